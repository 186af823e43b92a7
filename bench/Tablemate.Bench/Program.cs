using System.Globalization;
using System.Text.Json;
using Tablemate.Bench;
using Tablemate.Formats.IO;

Tablemate.Lua.NativeHeaps.KeepFew();
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
if (args.Contains("--help"))
{
    Console.WriteLine("usage: tablemate bench [--json FILE] [name-filter ...]   runs every benchmark whose name contains a filter");
    return 0;
}
var jsonAt = Array.IndexOf(args, "--json");
if (jsonAt >= 0 && jsonAt + 1 >= args.Length)
{
    Console.Error.WriteLine("--json needs a file name");
    return 2;
}
var jsonPath = jsonAt >= 0 ? args[jsonAt + 1] : null;
var filters = args.Where((a, i) => !a.StartsWith('-') && (jsonAt < 0 || i != jsonAt + 1)).ToArray();
var benches = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .Where(b => filters.Length == 0 || filters.Any(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase)))
    .OrderBy(b => b.Name)
    .ToList();
var results = new List<object>();
var failures = 0;
Console.WriteLine($"{"measure",-58} {"value",14} {"baseline",14} {"ratio",7}  goal");
foreach (var bench in benches)
{
    // Each group starts on a collected, compacted heap: the garbage and the heap shape one group leaves are not
    // collected on the next one's time.
    System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    GC.WaitForPendingFinalizers();
    GC.Collect();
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
