/*
 * Loads saved benchmark results and prints how far each line's figure moved between two runs. Load
 * turns a file into raw JSON elements; Print picks the measure lines and the host probes out of
 * both lists by their properties and matches them by key and by group name. Only what both runs
 * hold is compared, and the closing summary counts just those lines.
 */
using System.Text.Json;

namespace Tablemate.Bench;

/// <summary>
/// Two runs' results line by line: the figure each line's goal is on, how far it moved, and whether the runs agree
/// within <see cref="Agreement"/>, beside each group's host probes so that a line that moved with the machine shows as such.
/// </summary>
public static class RunComparison
{
    public const double Agreement = 0.10;

    public static List<JsonElement> Load(string path)
    {
        try
        {
            // A file holding the JSON word null deserializes to null, so it is turned into the
            // same error as malformed text, with the path added below. Errors from reading the
            // file pass through unchanged.
            return JsonSerializer.Deserialize<List<JsonElement>>(File.ReadAllText(path)) ?? throw new InvalidDataException("it holds no list");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            throw new InvalidDataException($"{path} is not the JSON of a bench run: {e.Message}");
        }
    }

    public static void Print(string earlierName, IReadOnlyList<JsonElement> earlier, IReadOnlyList<JsonElement> now, TextWriter output)
    {
        // Should a key occur twice in the earlier run, its first line counts, since ToDictionary
        // would throw on duplicates.
        var before = Lines(earlier).GroupBy(l => l.Key).ToDictionary(g => g.Key, g => g.First());
        output.WriteLine($"== against {earlierName} (runs agree on a line when its figure moved by {Agreement:0%} or less)");
        output.WriteLine($"{"measure",-78} {"earlier",10} {"now",10} {"change",8}");
        int agreed = 0, compared = 0, goalsAgreed = 0, goals = 0;
        foreach (var line in Lines(now))
        {
            // Skips a line that is new, lacks a figure on either side, or was zero before, as the
            // change divides by the earlier figure.
            if (!before.TryGetValue(line.Key, out var old) || old.Figure is not { } then || line.Figure is not { } figure || then == 0) continue;
            // From 200 to 215 is +7.5% and agrees; from 200 to 230 is +15% and differs. The sign
            // plays no part, so a large gain differs as much as a large loss.
            var change = figure / then - 1;
            var agrees = Math.Abs(change) <= Agreement;
            compared++;
            if (agrees) agreed++;
            if (!string.IsNullOrEmpty(line.Goal))
            {
                goals++;
                if (agrees) goalsAgreed++;
            }
            output.WriteLine($"{line.Key,-78} {line.FigureText(then),10} {line.FigureText(figure),10} {change,8:+0.0%;-0.0%;0.0%}  {(agrees ? "agree" : "differ")}");
        }
        var probesBefore = Probes(earlier);
        foreach (var (bench, probe) in Probes(now))
            if (probesBefore.TryGetValue(bench, out var old))
                output.WriteLine($"host probe around {bench}: {old:0.0} ms then, {probe:0.0} ms now ({probe / old - 1:+0%;-0%;0%})");
        output.WriteLine($"{goalsAgreed} of {goals} lines with a goal agree within {Agreement:0%}; {agreed} of {compared} lines in all");
    }

    /// <summary>
    /// Failure and probe entries share the list with the measures but have no "name" property,
    /// which is how they are left out.
    /// </summary>
    static List<BenchLine> Lines(IReadOnlyList<JsonElement> results) =>
        results.Where(r => r.TryGetProperty("name", out _)).Select(r => r.Deserialize<BenchLine>(BenchLine.Json)!).ToList();

    /// <summary>The mean of each group's probes.</summary>
    static Dictionary<string, double> Probes(IReadOnlyList<JsonElement> results) =>
        results.Where(r => r.TryGetProperty("hostProbeMs", out var p) && p.ValueKind == JsonValueKind.Array && p.GetArrayLength() > 0)
            .GroupBy(r => r.GetProperty("bench").GetString() ?? "")
            .ToDictionary(g => g.Key, g => g.First().GetProperty("hostProbeMs").EnumerateArray().Average(p => p.GetDouble()));
}
