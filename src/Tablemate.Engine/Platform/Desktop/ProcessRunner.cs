using System.Diagnostics;

namespace Tablemate.Engine.Platform.Desktop;

/// <summary>Starts desktop programs with their arguments as a list (never through a shell) and finds them on the PATH.</summary>
public class ProcessRunner
{
    public static readonly ProcessRunner Default = new();

    /// <summary>The full path of <paramref name="program"/> on the PATH (or itself when it is a path), null when absent.</summary>
    public virtual string? Find(string program)
    {
        if (program.Contains('/')) return File.Exists(program) ? program : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>Starts the program and leaves it running; false (logged) when it cannot be started.</summary>
    public virtual bool Start(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(Info(program, args, capture: false));
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Diagnostics.EngineLog.Warning($"{program} could not be started: {e.Message}");
            return false;
        }
    }

    /// <summary>Runs the program to its end in the background; its exit code and first line of output, or null when it could not start.</summary>
    public virtual async Task<(int ExitCode, string Output)?> RunAsync(string program, string[] args, CancellationToken cancel = default)
    {
        try
        {
            using var p = Process.Start(Info(program, args, capture: true))!;
            var output = await p.StandardOutput.ReadToEndAsync(cancel);
            await p.WaitForExitAsync(cancel);
            return (p.ExitCode, output.Split('\n')[0].Trim());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Diagnostics.EngineLog.Warning($"{program} could not be run: {e.Message}");
            return null;
        }
    }

    static ProcessStartInfo Info(string program, string[] args, bool capture)
    {
        // Only the answer on standard output is read; the program's warnings go to our own error stream, so a
        // chatty program can never fill a pipe nobody reads.
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = capture };
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }
}
