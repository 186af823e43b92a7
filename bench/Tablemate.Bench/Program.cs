using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tablemate.Bench;
using Tablemate.Formats.IO;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
if (args.Contains("--help"))
{
    Console.WriteLine("usage: tablemate bench [--json FILE] [name-filter ...]   runs every benchmark whose name contains a filter");
    return 0;
}
string? OptionValue(string option)
{
    var at = Array.IndexOf(args, option);
    if (at < 0) return null;
    if (at + 1 >= args.Length) throw new ArgumentException($"{option} needs a value");
    return args[at + 1];
}
string? jsonPath, group;
try
{
    jsonPath = OptionValue("--json");
    group = OptionValue(GroupProcess.Option);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
var filters = args.Where((a, i) => !a.StartsWith('-') && (i == 0 || !args[i - 1].StartsWith("--"))).ToArray();
var benches = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .Where(b => group != null ? b.Name == group : filters.Length == 0 || filters.Any(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase)))
    .OrderBy(b => b.Name)
    .ToList();
var results = new List<object>();
var failures = 0;
if (group == null) Console.WriteLine($"{"measure",-58} {"value",14} {"baseline",14} {"ratio",7}  goal");
foreach (var bench in benches)
{
    // Several groups: each runs in a process of its own, so the threads, heap, tiered code and native reservations
    // one group leaves do not weigh on the next group's figures (a group alone and the same group late in a long run
    // read apart by a tenth and more).
    if (group == null && benches.Count > 1)
    {
        var (lines, failed) = GroupProcess.Run(bench.Name);
        results.AddRange(lines.Cast<object>());
        if (failed) failures++;
        continue;
    }
    Console.WriteLine($"== {bench.Name}");
    try
    {
        foreach (var m in bench.Run())
        {
            var verdict = BenchGoal.Verdict(m);
            var baseline = m.Baseline is { } b ? $"{b,10:0.###} {m.Unit}" : "";
            var ratio = m.Ratio is { } r ? $"{r:0.00}x" : "";
            var against = m.BaselineName is null ? "" : $" vs {m.BaselineName}";
            Console.WriteLine($"{m.Name + against,-58} {m.Value,10:0.###} {m.Unit,-3} {baseline,14} {ratio,7}  {m.Goal} {verdict}".TrimEnd());
            results.Add(new
            {
                bench = bench.Name, name = m.Name, value = m.Value, unit = m.Unit, baseline = m.Baseline,
                baselineName = m.BaselineName, ratio = m.Ratio, goal = m.Goal, verdict,
            });
        }
    }
    catch (Exception e)
    {
        failures++;
        var kind = e is WrongResultException ? "WRONG RESULT" : "failed";
        Console.WriteLine($"   {kind}: {e.Message}");
        results.Add(new { bench = bench.Name, failed = $"{kind}: {e.Message}" });
    }
}
if (jsonPath != null)
    AtomicFile.WriteAllText(jsonPath, JsonSerializer.Serialize(results, new JsonSerializerOptions
    {
        WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    }));
return failures == 0 ? 0 : 1;

/// <summary>Runs one benchmark group in a child process of this program and takes back its results.</summary>
static class GroupProcess
{
    public const string Option = "--group";

    public static (List<JsonElement> Results, bool Failed) Run(string name)
    {
        var json = Path.Combine(Path.GetTempPath(), $"tablemate-bench-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            // Started as "dotnet tablemate-bench.dll": the child needs the assembly too.
            var self = Environment.GetCommandLineArgs()[0];
            if (self.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(self);
            foreach (var a in new[] { Option, name, "--json", json }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            child.WaitForExit();
            List<JsonElement> results = File.Exists(json) ? JsonSerializer.Deserialize<List<JsonElement>>(File.ReadAllText(json)) ?? [] : [];
            if (child.ExitCode is 0 or 1 && File.Exists(json)) return (results, child.ExitCode == 1);
            var failure = $"failed: its process ended with exit code {child.ExitCode}";
            Console.WriteLine($"   {failure}");
            results.Add(JsonSerializer.SerializeToElement(new { bench = name, failed = failure }));
            return (results, true);
        }
        finally
        {
            File.Delete(json);
        }
    }
}
