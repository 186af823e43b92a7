using System.Diagnostics;

namespace Tablemate.Bench;

/// <summary>
/// One measure printed beside its baseline. Ratio = value / baseline. <see cref="Goal"/> holds one or more
/// goals separated by commas, each judged by <see cref="BenchGoal"/> on the ratio ("&lt;= 0.50x") or on the value
/// in the measure's unit ("&gt;= 60 fps", "&lt; 0.5 ms").
/// </summary>
public sealed record Measure(string Name, double Value, string Unit, double? Baseline = null, string? BaselineName = null, string? Goal = null)
{
    /// <summary>The median of the ratios of runs taken in turns, when the line was timed so; it outweighs a drift in the machine's speed that the two medians would carry.</summary>
    public double? PairedRatio { get; init; }

    /// <summary>How far the paired ratio may be off: half the width of its median's 95% confidence interval, as a fraction.</summary>
    public double? Spread { get; init; }

    public double? Ratio => PairedRatio ?? (Baseline is { } b && b != 0 ? Value / b : null);

    /// <summary>This line with the ratio and spread of <paramref name="timing"/>, for a line in a unit of time.</summary>
    public Measure Timed(SideBySide timing) => this with { PairedRatio = timing.Ratio, Spread = timing.Spread };

    /// <summary>This line with the ratio and spread of <paramref name="timing"/>, for a line in a rate (work over time).</summary>
    public Measure Rated(SideBySide timing) => this with { PairedRatio = 1 / timing.Ratio, Spread = timing.Spread };
}

/// <summary>A benchmark group; every concrete type in this assembly is found and run by name.</summary>
public interface IBenchmark
{
    string Name { get; }
    IEnumerable<Measure> Run();
}

/// <summary>A bench whose work gave a wrong result: its time means nothing and the run fails.</summary>
public sealed class WrongResultException(string message) : Exception(message);

public static class Check
{
    /// <summary>Fails the bench line loudly unless the measured work did what it should.</summary>
    public static void That(bool holds, string what)
    {
        if (!holds) throw new WrongResultException(what);
    }

    /// <summary>
    /// Fails a line measured with LuaJIT's compiler on when the state turned it off (a process that leaves no room for
    /// machine code near the VM): its figure would be the interpreter's.
    /// </summary>
    public static void CompilerStayedOn(Tablemate.Lua.LuaState lua, string line) =>
        That(lua.DoString("return jit.status()")[0] is true, $"{line}: LuaJIT turned its compiler off (no room for machine code near it in this process)");
}

/// <summary>
/// A measure and its baseline timed in turns: each side's median time in milliseconds, the median of the pairs' time
/// ratios and differences, and the spread of that ratio (see <see cref="Measure.Spread"/>).
/// </summary>
public sealed record SideBySide(double Value, double Baseline, double Ratio, double Difference, double Spread);

public static class Measuring
{
    /// <summary>Measures repeat until they have run this long, and then until their median is known to <see cref="TargetSpread"/>.</summary>
    public const double MinimumTotalMs = 1500;

    /// <summary>A measure stops at this time whether or not its median is known as closely as it should be.</summary>
    const double MaximumTotalMs = 8000;

    /// <summary>Half the width of the median's 95% confidence interval a measure runs for: two runs then agree within a few percent unless the machine's speed changed between them.</summary>
    const double TargetSpread = 0.02;

    const int MaximumRuns = 400;

    /// <summary>
    /// Median wall time in milliseconds after one warm-up: at least <paramref name="runs"/> runs and
    /// <see cref="MinimumTotalMs"/>, then more until the median's spread is within <see cref="TargetSpread"/>.
    /// </summary>
    public static double MedianMs(Action action, int runs = 5)
    {
        action();
        var times = new List<double>();
        var total = Stopwatch.StartNew();
        while (!Settled(times, runs, total.Elapsed.TotalMilliseconds)) times.Add(Time(action));
        return Median(times);
    }

    /// <summary>
    /// A measure and its baseline run in turns (a, b, a, b...) after a warm-up each, so drift hits both alike: at least
    /// <paramref name="runs"/> pairs and <see cref="MinimumTotalMs"/>, then more until the ratio's spread is within
    /// <see cref="TargetSpread"/>; <paramref name="reset"/> runs untimed before each.
    /// </summary>
    public static SideBySide SideBySideMs(Action measure, Action baseline, int runs = 7, Action? reset = null)
    {
        reset ??= () => { };
        reset(); measure();
        reset(); baseline();
        var a = new List<double>();
        var b = new List<double>();
        var ratios = new List<double>();
        var differences = new List<double>();
        var total = 0.0;
        while (!Settled(ratios, runs, total))
        {
            reset();
            a.Add(Time(measure));
            reset();
            b.Add(Time(baseline));
            ratios.Add(a[^1] / b[^1]);
            differences.Add(a[^1] - b[^1]);
            total += a[^1] + b[^1];
        }
        return new SideBySide(Median(a), Median(b), Median(ratios), Median(differences), Spread(ratios));
    }

    static bool Settled(List<double> samples, int runs, double totalMs) =>
        samples.Count >= runs && totalMs >= MinimumTotalMs &&
        (Spread(samples) <= TargetSpread || totalMs >= MaximumTotalMs || samples.Count >= MaximumRuns);

    /// <summary>
    /// Half the width of the distribution-free 95% confidence interval of the median (the order statistics n/2 ∓ 0.98√n),
    /// relative to the median; the whole range below six samples.
    /// </summary>
    public static double Spread(IReadOnlyList<double> samples)
    {
        if (samples.Count == 0) return double.PositiveInfinity;
        var sorted = samples.Order().ToArray();
        var n = sorted.Length;
        var reach = 0.98 * Math.Sqrt(n);
        var low = n < 6 ? 0 : Math.Max(0, (int)Math.Floor(n / 2.0 - reach));
        var high = n < 6 ? n - 1 : Math.Min(n - 1, (int)Math.Ceiling(n / 2.0 + reach) - 1);
        var median = sorted[n / 2];
        return median == 0 ? 0 : (sorted[high] - sorted[low]) / 2 / Math.Abs(median);
    }

    public static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    static double Time(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalMilliseconds;
    }
}
