/*
 * Starts the built program through dotnet and judges it by its exit code, its printed text and the
 * screenshots it writes. Run launches a process, with or without display variables, and returns
 * the code and joined output. MakePackage copies the content folder's assets into a temporary
 * package for each test instance, and Dispose deletes it. Tests that need a data folder or
 * screenshot create a temporary folder of their own and remove it in a finally block.
 */
using System.Diagnostics;
using Tablemate.App;

namespace Tablemate.Host.Raylib.Tests;

/// <summary>The tablemate executable run as a process, as the entry script runs it.</summary>
public class ExecutableTests : IDisposable
{
    static (int Code, string Output) Run(IEnumerable<string> args, bool withDisplay)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The assembly that holds AppOptions is the program itself, so its location is what dotnet
        // is told to run.
        start.ArgumentList.Add(typeof(AppOptions).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (!withDisplay)
        {
            // Both variables go, since either could lead the child to a display; only the child's
            // environment changes, not the test run's.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(start)!;
        // Both streams are read at the same time and before the wait. A child that fills an unread
        // pipe blocks, and would then run into the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("tablemate did not finish within a minute");
        }
        // Result waits until the stream has closed. Standard output comes first and errors after
        // it, whatever order they were printed in.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void Without_a_display_it_falls_back_to_headless_instead_of_crashing()
    {
        var data = Directory.CreateTempSubdirectory("tablemate-exe-");
        try
        {
            // The engine's own scene: this package is too small for a client start to end well.
            var (code, output) = Run(["--demo", "--frames", "5", "--package-dir", Package, "--data-dir", data.FullName], withDisplay: false);
            Assert.True(code == 0, output);
            Assert.Contains("no display", output);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    static readonly string ContentDir = FindContent();

    // The demo's built-in resources: enough of a package for a start to show its window.
    readonly string Package = MakePackage();

    public void Dispose() => Directory.Delete(Package, recursive: true);

    static string FindContent()
    {
        // Climbs from the test binaries towards the root and stops at the first folder that holds
        // content/bundles.json, so the depth of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "bundles.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the content folder is not above the test binaries");
    }

    static string MakePackage()
    {
        var package = Directory.CreateTempSubdirectory("tablemate-exe-package-").FullName;
        var assets = Path.Combine(ContentDir, "assets");
        foreach (var file in Directory.GetFiles(assets, "*", SearchOption.AllDirectories))
        {
            // The path below assets is kept: assets/a/b.png becomes Resources/a/b.png in the
            // package.
            var target = Path.Combine(package, "Resources", Path.GetRelativePath(assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        return package;
    }

    [Theory]
    // package folder, data folder (relative ones inside a fresh temporary folder), what the message names
    [InlineData("missing-package", "data", "The package folder", "missing-package")]
    [InlineData("empty-package", "data", "holds no app package", "empty-package")]
    [InlineData("PACKAGE", "data-file", "is a file, not a folder", "data-file")]
    [InlineData("PACKAGE", "/sys/tablemate-data", "cannot be written", "/sys/tablemate-data")]
    public void A_bad_folder_is_named_on_stderr_and_ends_the_run_with_exit_code_1(string package, string data, string says, string names)
    {
        var root = Directory.CreateTempSubdirectory("tablemate-exe-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "empty-package"));
            File.WriteAllText(Path.Combine(root.FullName, "data-file"), "not a folder");
            // "PACKAGE" is a marker for the valid package made for this instance; other names are
            // placed under the temporary root.
            var packageDir = package == "PACKAGE" ? Package : Path.Combine(root.FullName, package);
            // Path.Combine returns its second path alone when that is absolute, so
            // "/sys/tablemate-data" is passed unchanged while "data-file" lands under the root.
            var (code, output) = Run(["--headless", "--package-dir", packageDir, "--data-dir", Path.Combine(root.FullName, data)], withDisplay: false);
            Assert.True(code == 1, output);
            Assert.Contains(says, output);
            Assert.Contains(names.StartsWith('/') ? names : Path.Combine(root.FullName, names), output);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [DisplayFact]
    public void The_first_frame_of_a_fresh_start_shows_the_loading_panel_not_a_black_window()
    {
        var data = Directory.CreateTempSubdirectory("tablemate-exe-");
        try
        {
            var shot = Path.Combine(data.FullName, "frame1.png");
            var (code, output) = Run(["--frames", "2", "--screenshot", shot, "--screenshot-frame", "1", "--package-dir", Package,
                "--data-dir", Path.Combine(data.FullName, "data")], withDisplay: true);
            Assert.True(code == 0, output);
            var image = Engine.Texture2D.Decode(File.ReadAllBytes(shot));
            // The panel's dark blue ground fills the window, and its title is drawn in gold.
            var ground = new Engine.Color(0x12 / 255f, 0x16 / 255f, 0x1F / 255f);
            // Index i runs row by row: the remainder by the width is the column and the quotient
            // is the row.
            var pixels = Enumerable.Range(0, image.Width * image.Height).Select(i => image.GetPixel(i % image.Width, i / image.Width)).ToList();
            Assert.True(pixels.Count(p => Near(p, ground)) > pixels.Count / 2, "the loading panel's ground is not on screen");
            // Gold is taken as strong red and green with weaker blue; a single such pixel is
            // enough.
            Assert.Contains(pixels, p => p.R > 0.8f && p.G > 0.6f && p.B < 0.6f);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Each channel may be off by just under 0.03, about 7 steps of 255, which allows for rounding.
    /// </summary>
    static bool Near(Engine.Color a, Engine.Color b) => MathF.Abs(a.R - b.R) < 0.03f && MathF.Abs(a.G - b.G) < 0.03f && MathF.Abs(a.B - b.B) < 0.03f;

    [Fact]
    public void A_bad_option_exits_with_the_usage()
    {
        var (code, output) = Run(["--frames", "none"], withDisplay: false);
        // Bad usage ends with 2, which keeps it apart from the 1 given for a bad folder.
        Assert.Equal(2, code);
        Assert.Contains("usage: tablemate", output);
    }

    [DisplayFact]
    public void A_screenshot_of_a_chosen_frame_is_written_as_png()
    {
        var data = Directory.CreateTempSubdirectory("tablemate-exe-");
        try
        {
            // The "shots" folder does not exist yet, so the program has to create it before
            // writing.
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
