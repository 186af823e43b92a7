using System.Diagnostics;

namespace Tablemate.Bench;

/// <summary>
/// One measure printed beside its baseline. Ratio = value / baseline. <see cref="Goal"/> holds one or more
/// goals separated by commas, each judged by <see cref="BenchGoal"/> on the ratio ("&lt;= 0.50x") or on the value
/// in the measure's unit ("&gt;= 60 fps", "&lt; 0.5 ms").
/// </summary>
public sealed record Measure(string Name, double Value, string Unit, double? Baseline = null, string? BaselineName = null, string? Goal = null)
{
    public double? Ratio => Baseline is { } b && b != 0 ? Value / b : null;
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

public static class Measuring
{
    /// <summary>Measures repeat until they have run this long, so two runs of the bench agree.</summary>
    public const double MinimumTotalMs = 1500;

    /// <summary>
    /// Median wall time in milliseconds after one warm-up: at least <paramref name="runs"/> runs, and more
    /// until <see cref="MinimumTotalMs"/> have passed (up to 200 runs).
    /// </summary>
    public static double MedianMs(Action action, int runs = 5)
    {
        action();
        var times = new List<double>();
        var total = Stopwatch.StartNew();
        while (times.Count < runs || (total.Elapsed.TotalMilliseconds < MinimumTotalMs && times.Count < 200))
        {
            var sw = Stopwatch.StartNew();
            action();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>
    /// Median times of a measure and its baseline run in turns (a, b, a, b...) after a warm-up each, so drift hits
    /// both alike: at least <paramref name="runs"/> pairs, and more until the timed runs add up to
    /// <see cref="MinimumTotalMs"/> (up to 200 pairs); <paramref name="reset"/> runs untimed before each.
    /// </summary>
    public static (double Value, double Baseline) SideBySideMs(Action measure, Action baseline, int runs = 7, Action? reset = null)
    {
        reset ??= () => { };
        reset(); measure();
        reset(); baseline();
        var a = new List<double>();
        var b = new List<double>();
        var total = 0.0;
        while (a.Count < runs || (total < MinimumTotalMs && a.Count < 200))
        {
            reset();
            a.Add(Time(measure));
            reset();
            b.Add(Time(baseline));
            total += a[^1] + b[^1];
        }
        a.Sort();
        b.Sort();
        return (a[a.Count / 2], b[b.Count / 2]);
    }

    static double Time(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalMilliseconds;
    }
}
