using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tablemate.Bench;
using Tablemate.Formats.IO;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
if (args.Contains("--help"))
{
    Console.WriteLine("""
        usage: tablemate bench [--json FILE] [--against EARLIER.json] [name-filter ...]
                 runs every benchmark whose name contains a filter; --json writes the results, --against compares them
                 line by line with an earlier run's
               tablemate bench --compare EARLIER.json LATER.json
                 compares two runs' results without running anything
        """);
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
List<JsonElement>? earlier = null;
string? earlierPath;
try
{
    jsonPath = OptionValue("--json");
    group = OptionValue(GroupProcess.Option);
    if (OptionValue("--compare") is { } first)
    {
        var at = Array.IndexOf(args, "--compare");
        if (at + 2 >= args.Length) throw new ArgumentException("--compare needs two files: the earlier run's and the later one's");
        RunComparison.Print(first, RunComparison.Load(first), RunComparison.Load(args[at + 2]), Console.Out);
        return 0;
    }
    earlierPath = OptionValue("--against");
    if (earlierPath != null) earlier = RunComparison.Load(earlierPath);
}
catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or UnauthorizedAccessException)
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
if (group == null) Console.WriteLine($"{"measure",-58} {"value",14} {"baseline",14} {"ratio",7} {"±",6}  goal");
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
    var probeBefore = HostProbe.Ms();
    try
    {
        foreach (var m in bench.Run())
        {
            var verdict = BenchGoal.Verdict(m);
            var baseline = m.Baseline is { } b ? $"{b,10:0.###} {m.Unit}" : "";
            var ratio = m.Ratio is { } r ? $"{r:0.00}x" : "";
            var against = m.BaselineName is null ? "" : $" vs {m.BaselineName}";
            var spread = m.Spread is { } sp && double.IsFinite(sp) ? $"{sp:0.0%}" : "";
            var withinSpread = BenchGoal.WithinSpread(m);
            var shownVerdict = withinSpread ? verdict + " (the goal lies within the spread)" : verdict;
            Console.WriteLine($"{m.Name + against,-58} {m.Value,10:0.###} {m.Unit,-3} {baseline,14} {ratio,7} {spread,6}  {m.Goal} {shownVerdict}".TrimEnd());
            results.Add(new
            {
                bench = bench.Name, name = m.Name, value = m.Value, unit = m.Unit, baseline = m.Baseline,
                baselineName = m.BaselineName, ratio = m.Ratio, spread = m.Spread, goal = m.Goal, verdict, withinSpread,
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
    var probeAfter = HostProbe.Ms();
    Console.WriteLine($"   host probe: {probeBefore:0.0} ms before the group, {probeAfter:0.0} ms after (more on a slower or busier machine)");
    results.Add(new { bench = bench.Name, hostProbeMs = new[] { probeBefore, probeAfter } });
}
var json = JsonSerializer.Serialize(results, new JsonSerializerOptions
{
    WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
});
if (jsonPath != null) AtomicFile.WriteAllText(jsonPath, json);
if (earlier != null) RunComparison.Print(earlierPath!, earlier, JsonSerializer.Deserialize<List<JsonElement>>(json)!, Console.Out);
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
