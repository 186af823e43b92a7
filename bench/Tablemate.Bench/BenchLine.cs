using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tablemate.Bench;

/// <summary>
/// One measure as a run reports it: printed, written to the JSON results, merged over the processes a group ran in,
/// and compared with another run's. <see cref="Processes"/> holds the figure each process gave, when there were several.
/// </summary>
public sealed record BenchLine(
    string Bench, string Name, double Value, string Unit, double? Baseline, string? BaselineName, double? Ratio,
    double? Spread, string? Goal, string Verdict, bool WithinSpread, double[]? Processes = null)
{
    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static BenchLine Of(string bench, Measure m) =>
        new(bench, m.Name, m.Value, m.Unit, m.Baseline, m.BaselineName, m.Ratio, m.Spread is { } s && double.IsFinite(s) ? s : null,
            m.Goal, BenchGoal.Verdict(m), BenchGoal.WithinSpread(m));

    /// <summary>A line is known by its group, name and baseline: a measure can stand beside several baselines.</summary>
    [JsonIgnore]
    public string Key => $"{Bench}: {Name}{(BaselineName is { Length: > 0 } b ? " vs " + b : "")}";

    /// <summary>Whether the line's goal is on its ratio, or, without a goal, whether it has a ratio at all.</summary>
    [JsonIgnore]
    public bool OnRatio
    {
        get
        {
            var goals = BenchGoal.ParseAll(Goal);
            return goals.Count == 0 ? Ratio != null : goals.Any(g => g.OnRatio);
        }
    }

    /// <summary>What the line's goal is judged on: its ratio, or its value for a goal in its unit.</summary>
    [JsonIgnore]
    public double? Figure => OnRatio ? Ratio : Value;

    public string FigureText(double figure) => (Math.Abs(figure) >= 100 ? $"{figure:0}" : $"{figure:0.###}") + (OnRatio ? "x" : " " + Unit);

    public void Print(TextWriter output)
    {
        var baseline = Baseline is { } b ? $"{b,10:0.###} {Unit}" : "";
        var ratio = Ratio is { } r ? $"{r:0.00}x" : "";
        var spread = Spread is { } s ? $"{s:0.0%}" : "";
        var against = BaselineName is null ? "" : $" vs {BaselineName}";
        var verdict = WithinSpread ? Verdict + " (the goal lies within the spread)" : Verdict;
        var processes = Processes is { Length: > 1 } f ? $"   processes: {string.Join(" ", f.Select(FigureText))}" : "";
        output.WriteLine($"{Name + against,-58} {Value,10:0.###} {Unit,-3} {baseline,14} {ratio,7} {spread,6}  {Goal} {verdict}{processes}".TrimEnd());
    }

    public static void PrintHeader(TextWriter output) =>
        output.WriteLine($"{"measure",-58} {"value",14} {"baseline",14} {"ratio",7} {"±",6}  goal");
}

/// <summary>What one process of a group reports: its lines, its failures and its host probes.</summary>
public sealed record GroupResult(List<BenchLine> Lines, List<string> Failures, List<double> HostProbeMs);
