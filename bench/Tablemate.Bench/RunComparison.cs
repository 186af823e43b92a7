using System.Text.Json;

namespace Tablemate.Bench;

/// <summary>
/// Two runs' results line by line: the figure each line's goal is on (its ratio, or its value for a goal in the
/// line's unit), how far it moved, and whether the runs agree within <see cref="Agreement"/>, beside each group's host
/// probe so that a line that moved with the machine shows as such.
/// </summary>
public static class RunComparison
{
    public const double Agreement = 0.10;

    public static List<JsonElement> Load(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<List<JsonElement>>(File.ReadAllText(path)) ?? throw new InvalidDataException("it holds no list");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            throw new InvalidDataException($"{path} is not the JSON of a bench run: {e.Message}");
        }
    }

    public static void Print(string earlierName, IReadOnlyList<JsonElement> earlier, IReadOnlyList<JsonElement> now, TextWriter output)
    {
        var before = Lines(earlier);
        output.WriteLine($"== against {earlierName} (runs agree on a line when its figure moved by {Agreement:0%} or less)");
        output.WriteLine($"{"measure",-78} {"earlier",10} {"now",10} {"change",8}");
        int agreed = 0, compared = 0, goalsAgreed = 0, goals = 0;
        foreach (var (key, line) in Lines(now))
        {
            if (!before.TryGetValue(key, out var old) || Figure(old) is not { } then || Figure(line) is not { } figure || then == 0) continue;
            var change = figure / then - 1;
            var agrees = Math.Abs(change) <= Agreement;
            compared++;
            if (agrees) agreed++;
            var hasGoal = !string.IsNullOrEmpty(Text(line, "goal"));
            if (hasGoal)
            {
                goals++;
                if (agrees) goalsAgreed++;
            }
            var suffix = OnRatio(line) ? "x" : " " + Text(line, "unit");
            output.WriteLine($"{key,-78} {Shown(then) + suffix,10} {Shown(figure) + suffix,10} {change,8:+0.0%;-0.0%;0.0%}  {(agrees ? "agree" : "differ")}");
        }
        var probesBefore = Probes(earlier);
        foreach (var (bench, probe) in Probes(now))
            if (probesBefore.TryGetValue(bench, out var old))
                output.WriteLine($"host probe before and after {bench}: {old:0.0} ms then, {probe:0.0} ms now ({probe / old - 1:+0%;-0%})");
        output.WriteLine($"{goalsAgreed} of {goals} lines with a goal agree within {Agreement:0%}; {agreed} of {compared} lines in all");
    }

    /// <summary>Lines keyed by group, name and baseline (a measure can stand beside several baselines).</summary>
    static List<(string Key, JsonElement Line)> LinesOf(IReadOnlyList<JsonElement> results) =>
        results.Where(r => r.TryGetProperty("name", out _))
            .Select(r => ($"{Text(r, "bench")}: {Text(r, "name")}{(Text(r, "baselineName") is { Length: > 0 } b ? " vs " + b : "")}", r))
            .ToList();

    static Dictionary<string, JsonElement> Lines(IReadOnlyList<JsonElement> results) =>
        LinesOf(results).GroupBy(l => l.Key).ToDictionary(g => g.Key, g => g.First().Line);

    static Dictionary<string, double> Probes(IReadOnlyList<JsonElement> results) =>
        results.Where(r => r.TryGetProperty("hostProbeMs", out var p) && p.ValueKind == JsonValueKind.Array)
            .GroupBy(r => Text(r, "bench"))
            .ToDictionary(g => g.Key, g => g.First().GetProperty("hostProbeMs").EnumerateArray().Average(p => p.GetDouble()));

    /// <summary>The ratio for a line whose goal is on it or that has no goal in its unit; its value otherwise.</summary>
    static double? Figure(JsonElement line) => OnRatio(line) ? Number(line, "ratio") : Number(line, "value");

    static bool OnRatio(JsonElement line)
    {
        var goals = BenchGoal.ParseAll(Text(line, "goal"));
        return goals.Count == 0 ? Number(line, "ratio") != null : goals.Any(g => g.OnRatio);
    }

    static string Shown(double figure) => Math.Abs(figure) >= 100 ? $"{figure:0}" : $"{figure:0.###}";

    static string Text(JsonElement line, string name) =>
        line.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    static double? Number(JsonElement line, string name) =>
        line.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;
}
