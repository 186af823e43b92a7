using System.Diagnostics;
using System.Globalization;
using Tablemate.Bench.Packs;
using Tablemate.Bench.Update;

namespace Tablemate.Bench.Core;

/// <summary>
/// The app started as a user starts it, a whole process (headless), from launch until its log says the scripts ran
/// their first frame: on a fresh data folder (release, hot update from the dev server on loopback) and on a start
/// with nothing to update, each beside a dotnet hello-world start run in turn with it. The log's own time stamps
/// also give the time from its first line to the run state.
/// </summary>
public sealed class ColdStartBenchmark : IBenchmark
{
    const int Runs = 5;
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    public string Name => "cold start";

    public IEnumerable<Measure> Run()
    {
        using var data = new BenchData();
        using var release = new ServedRelease(data);
        var package = release.Package;
        var dataDir = data.PathOf("data");
        void Fresh()
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }

        var freshToRun = new List<double>();
        var fresh = Measuring.SideBySideMs(() => freshToRun.Add(Start(package, dataDir, updates: true)), Hello, Runs, Fresh);
        // The fresh round ends with its folder removed: one untimed start installs the update again.
        Fresh();
        Start(package, dataDir, updates: true);
        var againToRun = new List<double>();
        var again = Measuring.SideBySideMs(() => againToRun.Add(Start(package, dataDir, updates: false)), Hello, Runs);

        // 1.5 s and 1 s to the lobby where a hello world takes 45 ms.
        yield return new Measure("launch to first Lua frame, fresh data folder", fresh.Value, "ms", fresh.Baseline, "dotnet hello world", "< 33x").Timed(fresh);
        yield return new Measure("launch to first Lua frame, nothing to update", again.Value, "ms", again.Baseline, "dotnet hello world", "< 22x").Timed(again);
        yield return new Measure("first log line to run state, fresh data folder", Measuring.Median(freshToRun), "ms", fresh.Baseline, "dotnet hello world", "< 1000 ms");
        yield return new Measure("first log line to run state, nothing to update", Measuring.Median(againToRun), "ms", again.Baseline, "dotnet hello world", "< 500 ms");
    }

    static void Hello()
    {
        using var process = Process.Start(Dotnet(Path.Combine(AppContext.BaseDirectory, "hello.dll")))!;
        if (process.StandardOutput.ReadToEnd().Trim() != "hello") throw new InvalidOperationException("the hello-world program did not greet");
        process.WaitForExit();
    }

    /// <summary>One start until its first script frame; the milliseconds its log shows from its first line to the run state.</summary>
    static double Start(string package, string dataDir, bool updates)
    {
        var log = Path.Combine(dataDir, "logs", "tablemate.log");
        // The log of a data folder goes on from start to start: this start's part begins where it ends now.
        var from = File.Exists(log) ? new FileInfo(log).Length : 0;
        using var process = Process.Start(Dotnet(Path.Combine(AppContext.BaseDirectory, "tablemate.dll"), "--headless", "--package-dir", package, "--data-dir", dataDir))!;
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        string text;
        try
        {
            while (!(text = Read(log, from)).Contains(LuaModule.FirstFrameLogLine, StringComparison.Ordinal))
            {
                if (process.HasExited || clock.Elapsed > Limit) throw new InvalidOperationException("the app did not reach its first script frame:\n" + text);
                Thread.Sleep(2);
            }
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        return Checked(text, updates);
    }

    // The start went the way it is measured for: no error, downloads only on the fresh folder, the run state reached.
    static double Checked(string log, bool updates)
    {
        var lines = log.Split('\n');
        if (lines.FirstOrDefault(l => l.Length > 24 && l[24..].StartsWith("error", StringComparison.Ordinal)) is { } error)
            throw new InvalidOperationException("the start logged an error: " + error);
        if (log.Contains("ReloadRes = ", StringComparison.Ordinal) != updates)
            throw new InvalidOperationException((updates ? "the fresh start did not update:\n" : "the second start downloaded something:\n") + log);
        var run = lines.FirstOrDefault(l => l.Contains("游戏开始运行", StringComparison.Ordinal)) ?? throw new InvalidOperationException("no run state in the log");
        return (Stamp(run) - Stamp(lines[0])).TotalMilliseconds;
    }

    static DateTime Stamp(string line) => DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    static string Read(string file, long from)
    {
        if (!File.Exists(file)) return "";
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        stream.Position = Math.Min(from, stream.Length);
        return new StreamReader(stream).ReadToEnd();
    }

    static ProcessStartInfo Dotnet(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
