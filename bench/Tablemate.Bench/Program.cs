/*
 * Runs the chosen benchmark groups and prints their lines, or compares two saved result files
 * without running anything. Without a group option it acts as the parent: GroupProcesses.Run is
 * called for each group in turn, and the lines, failures and host probes are collected in one list
 * for the JSON and the comparison. With that option it runs a single group in this process and
 * leaves the result in the --json file. It returns 0 on success, 1 when a group failed, and 2 for
 * bad arguments or a file that cannot be loaded.
 */
using System.Globalization;
using System.Text.Json;
using Tablemate.Bench;
using Tablemate.Formats.IO;

// The invariant culture keeps printed figures in one format whatever the machine's locale.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
if (args.Contains("--help"))
{
    Console.WriteLine($"""
        usage: tablemate bench [--json FILE] [--against EARLIER.json] [--processes N] [name-filter ...]
                 runs every benchmark whose name contains a filter, each group in N processes one after another
                 (default {GroupProcesses.DefaultCount}), and reports each line from the process whose figure is the median;
                 --json writes the results, --against compares them line by line with an earlier run's
               tablemate bench --compare EARLIER.json LATER.json
                 compares two runs' results without running anything
        """);
    return 0;
}
string? OptionValue(string option)
{
    var at = Array.IndexOf(args, option);
    // An absent option gives null, while one that ends the command line throws, which the catch
    // below turns into a message and exit code 2.
    if (at < 0) return null;
    if (at + 1 >= args.Length) throw new ArgumentException($"{option} needs a value");
    return args[at + 1];
}
string? jsonPath, group, earlierPath;
List<JsonElement>? earlier = null;
int processes;
try
{
    jsonPath = OptionValue("--json");
    group = OptionValue(GroupProcesses.Option);
    if (OptionValue("--compare") is { } first)
    {
        var at = Array.IndexOf(args, "--compare");
        if (at + 2 >= args.Length) throw new ArgumentException("--compare needs two files: the earlier run's and the later one's");
        RunComparison.Print(first, RunComparison.Load(first), RunComparison.Load(args[at + 2]), Console.Out);
        return 0;
    }
    earlierPath = OptionValue("--against");
    // Loaded before any benchmark starts, so a bad file ends the program at once and not after a
    // long run.
    if (earlierPath != null) earlier = RunComparison.Load(earlierPath);
    var count = OptionValue("--processes");
    processes = count == null ? GroupProcesses.DefaultCount
        : int.TryParse(count, out var n) && n is >= 1 and <= 99 ? n : throw new ArgumentException($"--processes takes a number from 1 to 99, not '{count}'");
}
catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
// Drops the options and the word after each one: "--json out.json tcp" leaves only "tcp". A new
// option that takes no value would swallow the filter behind it.
var filters = args.Where((a, i) => !a.StartsWith('-') && (i == 0 || !args[i - 1].StartsWith("--"))).ToArray();
// Groups are found by reflection, so a new one needs only a parameterless constructor. Every group
// is constructed just to read its name, even if it is then filtered out, so constructors should
// stay cheap. A group option must match the whole name; filters match any part, ignoring case.
var benches = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .Where(b => group != null ? b.Name == group : filters.Length == 0 || filters.Any(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase)))
    .OrderBy(b => b.Name)
    .ToList();

if (group != null)
{
    // A process of the group the parent named: the parent prints and merges what it writes.
    if (benches.Count != 1 || jsonPath == null)
    {
        Console.Error.WriteLine($"{GroupProcesses.Option} needs the name of one group and --json FILE");
        return 2;
    }
    var result = GroupProcesses.RunHere(benches[0]);
    AtomicFile.WriteAllText(jsonPath, JsonSerializer.Serialize(result, BenchLine.Json));
    return result.Failures.Count == 0 ? 0 : 1;
}

var results = new List<object>();
var failures = 0;
BenchLine.PrintHeader(Console.Out);
foreach (var bench in benches)
{
    Console.WriteLine($"== {bench.Name}");
    var result = GroupProcesses.Run(bench.Name, processes);
    foreach (var line in result.Lines)
    {
        line.Print(Console.Out);
        results.Add(line);
    }
    foreach (var failure in result.Failures)
    {
        Console.WriteLine($"   {failure}");
        results.Add(new { bench = bench.Name, failed = failure });
    }
    // Counts groups with failures, not the failures themselves; the exit code needs only zero or
    // more.
    if (result.Failures.Count > 0) failures++;
    if (result.HostProbeMs.Count > 0)
    {
        Console.WriteLine($"   host probe: {result.HostProbeMs.Min():0.0} to {result.HostProbeMs.Max():0.0} ms before and after each process (more on a slower or busier machine)");
        results.Add(new { bench = bench.Name, hostProbeMs = result.HostProbeMs });
    }
}
// The entries differ in shape and are told apart by their properties. The comparison below reads
// this text back, so that fresh results take the same form as those loaded from a file.
var json = JsonSerializer.Serialize(results, BenchLine.Json);
if (jsonPath != null) AtomicFile.WriteAllText(jsonPath, json);
if (earlier != null) RunComparison.Print(earlierPath!, earlier, JsonSerializer.Deserialize<List<JsonElement>>(json)!, Console.Out);
return failures == 0 ? 0 : 1;
