using System.Diagnostics;
using System.Text.Json;

namespace Tablemate.Bench;

/// <summary>
/// Runs a benchmark group in child processes of this program, one after another, and merges what they report.
/// A group runs in processes of its own so that what another group leaves (threads, heap, tiered code, native
/// reservations) does not weigh on its figures; in several, because some figures move more from one process to the
/// next (where the code and its data landed, which cores its threads got) than within one.
/// </summary>
public static class GroupProcesses
{
    public const string Option = "--group";

    public const int DefaultCount = 3;

    public static GroupResult Run(string name, int count) => Merge(Enumerable.Range(0, count).Select(_ => RunOne(name)).ToList());

    /// <summary>The group in this process, between two host probes.</summary>
    public static GroupResult RunHere(IBenchmark bench)
    {
        var lines = new List<BenchLine>();
        var failures = new List<string>();
        var probes = new List<double> { HostProbe.Ms() };
        try
        {
            foreach (var m in bench.Run())
            {
                lines.Add(BenchLine.Of(bench.Name, m));
                lines[^1].Print(Console.Out);
            }
        }
        catch (Exception e)
        {
            failures.Add($"{(e is WrongResultException ? "WRONG RESULT" : "failed")}: {e.Message}");
            Console.WriteLine(e);
        }
        probes.Add(HostProbe.Ms());
        return new GroupResult(lines, failures, probes);
    }

    /// <summary>
    /// Each line from the process whose figure is the median of the processes' (the line stays whole: value, baseline
    /// and ratio from one process), with every process's figure beside it; every failure and probe.
    /// </summary>
    public static GroupResult Merge(IReadOnlyList<GroupResult> runs)
    {
        var lines = runs.SelectMany(r => r.Lines).GroupBy(l => l.Key).Select(same =>
        {
            var all = same.ToList();
            var median = all.OrderBy(l => l.Figure ?? double.NaN).ElementAt(all.Count / 2);
            return median with { Processes = all.Count > 1 ? all.Select(l => l.Figure ?? double.NaN).ToArray() : null };
        }).ToList();
        return new GroupResult(lines, runs.SelectMany(r => r.Failures).Distinct().ToList(), runs.SelectMany(r => r.HostProbeMs).ToList());
    }

    static GroupResult RunOne(string name)
    {
        var json = Path.Combine(Path.GetTempPath(), $"tablemate-bench-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
            // Started as "dotnet tablemate-bench.dll": the child needs the assembly too.
            var self = Environment.GetCommandLineArgs()[0];
            if (self.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(self);
            foreach (var a in new[] { Option, name, "--json", json }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            // What the group and the tools it runs print is kept for when it fails.
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            if (child.ExitCode is 0 or 1 && File.Exists(json))
            {
                var result = JsonSerializer.Deserialize<GroupResult>(File.ReadAllText(json), BenchLine.Json)!;
                if (result.Failures.Count > 0) Console.Write(Tail(output));
                return result;
            }
            Console.Write(Tail(output));
            return new GroupResult([], [$"failed: its process ended with exit code {child.ExitCode}"], []);
        }
        finally
        {
            File.Delete(json);
        }
    }

    static string Tail(string output)
    {
        var lines = output.Split('\n');
        return string.Join('\n', lines.TakeLast(40));
    }
}
