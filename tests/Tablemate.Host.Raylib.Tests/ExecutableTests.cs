using System.Diagnostics;
using Tablemate.App;

namespace Tablemate.Host.Raylib.Tests;

/// <summary>The tablemate executable run as a process, as the entry script runs it.</summary>
public class ExecutableTests
{
    static (int Code, string Output) Run(IEnumerable<string> args, bool withDisplay)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(AppOptions).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (!withDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("tablemate did not finish within a minute");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void Without_a_display_it_falls_back_to_headless_instead_of_crashing()
    {
        var data = Directory.CreateTempSubdirectory("tablemate-exe-");
        try
        {
            var (code, output) = Run(["--frames", "5", "--data-dir", data.FullName], withDisplay: false);
            Assert.Equal(0, code);
            Assert.Contains("no display", output);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_bad_option_exits_with_the_usage()
    {
        var (code, output) = Run(["--frames", "none"], withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("usage: tablemate", output);
    }

    [DisplayFact]
    public void A_screenshot_of_a_chosen_frame_is_written_as_png()
    {
        var data = Directory.CreateTempSubdirectory("tablemate-exe-");
        try
        {
            var shot = Path.Combine(data.FullName, "shots", "frame2.png");
            var (code, output) = Run(["--demo", "--frames", "4", "--screenshot", shot, "--screenshot-frame", "2", "--width", "320", "--height", "200", "--data-dir", data.FullName], withDisplay: true);
            Assert.True(code == 0, output);
            var image = Engine.Texture2D.Decode(File.ReadAllBytes(shot));
            Assert.Equal((320, 200), (image.Width, image.Height));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
