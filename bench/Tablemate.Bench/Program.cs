using System.Globalization;
using Tablemate.Bench;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var filters = args.Where(a => !a.StartsWith('-')).ToArray();
if (args.Contains("--help"))
{
    Console.WriteLine("usage: tablemate bench [name-filter ...]   runs every benchmark whose name contains a filter");
    return 0;
}
var benches = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .Where(b => filters.Length == 0 || filters.Any(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase)))
    .OrderBy(b => b.Name)
    .ToList();
Console.WriteLine($"{"measure",-58} {"value",14} {"baseline",14} {"ratio",7}  goal");
foreach (var bench in benches)
{
    Console.WriteLine($"== {bench.Name}");
    try
    {
        foreach (var m in bench.Run())
        {
            var baseline = m.Baseline is { } b ? $"{b,10:0.###} {m.Unit}" : "";
            var ratio = m.Baseline is { } bb && bb != 0 ? $"{m.Value / bb:0.00}x" : "";
            var against = m.BaselineName is null ? "" : $" vs {m.BaselineName}";
            Console.WriteLine($"{m.Name + against,-58} {m.Value,10:0.###} {m.Unit,-3} {baseline,14} {ratio,7}  {m.Goal}{GoalVerdict(m)}");
        }
    }
    catch (Exception e)
    {
        Console.WriteLine($"   failed: {e.Message}");
    }
}
return 0;

// A goal "<= 1.30x" or "< 2x" is judged on the ratio; other goals are printed as they are.
static string GoalVerdict(Measure m)
{
    var goal = m.Goal?.Trim() ?? "";
    if (m.Baseline is not { } baseline || baseline == 0 || !goal.EndsWith('x')) return "";
    var strict = !goal.StartsWith("<=");
    var limit = goal.TrimStart('<', '=', ' ').TrimEnd('x');
    if (!double.TryParse(limit, NumberStyles.Float, CultureInfo.InvariantCulture, out var bound)) return "";
    var ratio = m.Value / baseline;
    return (strict ? ratio < bound : ratio <= bound) ? " met" : " missed";
}
