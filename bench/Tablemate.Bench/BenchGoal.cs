using System.Globalization;

namespace Tablemate.Bench;

/// <summary>
/// One goal: a comparison ("&lt;", "&lt;=", "&gt;", "&gt;=", or "≤", "≥") with a bound, either a ratio ("0.7x")
/// or a value in the measure's unit ("60 fps").
/// </summary>
public sealed record BenchGoal(string Comparison, double Bound, bool OnRatio, string Text)
{
    public static IReadOnlyList<BenchGoal> ParseAll(string? text) =>
        string.IsNullOrWhiteSpace(text) ? [] : text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToList();

    public static BenchGoal Parse(string text)
    {
        var rest = text.Trim().Replace('≤', '\u0001').Replace('≥', '\u0002');
        var comparison = rest.StartsWith("<=") || rest.StartsWith('\u0001') ? "<="
            : rest.StartsWith(">=") || rest.StartsWith('\u0002') ? ">="
            : rest.StartsWith('<') ? "<"
            : rest.StartsWith('>') ? ">"
            : throw new FormatException($"goal '{text}' does not start with a comparison");
        rest = rest.TrimStart('<', '>', '=', '\u0001', '\u0002', ' ');
        var number = new string(rest.TakeWhile(c => char.IsDigit(c) || c == '.').ToArray());
        if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var bound))
            throw new FormatException($"goal '{text}' has no bound");
        var unit = rest[number.Length..].Trim();
        return new BenchGoal(comparison, bound, unit == "x", text.Trim());
    }

    /// <summary>Whether the measure meets this goal; a value goal must be in the measure's own unit.</summary>
    public bool IsMet(Measure measure)
    {
        double value;
        if (OnRatio)
            value = measure.Ratio ?? throw new FormatException($"goal '{Text}' needs a baseline");
        else
        {
            var unit = Text.TrimStart('<', '>', '=', '≤', '≥', ' ').SkipWhile(c => char.IsDigit(c) || c == '.').ToArray();
            if (new string(unit).Trim() != measure.Unit) throw new FormatException($"goal '{Text}' is not in the measure's unit {measure.Unit}");
            value = measure.Value;
        }
        return Comparison switch
        {
            "<" => value < Bound,
            "<=" => value <= Bound,
            ">" => value > Bound,
            _ => value >= Bound,
        };
    }

    /// <summary>
    /// Whether a goal on the ratio lies within the measure's spread of it: its "met" or "missed" then rests on the
    /// machine's noise, and another run may read the other way.
    /// </summary>
    public static bool WithinSpread(Measure measure) =>
        measure is { Ratio: { } ratio, Spread: { } spread } && double.IsFinite(spread) &&
        ParseAll(measure.Goal).Any(g => g.OnRatio && Math.Abs(ratio / g.Bound - 1) <= spread);

    /// <summary>"met" when every goal holds, "missed" when one does not, empty without goals.</summary>
    public static string Verdict(Measure measure)
    {
        var goals = ParseAll(measure.Goal);
        return goals.Count == 0 ? "" : goals.All(g => g.IsMet(measure)) ? "met" : "missed";
    }
}
