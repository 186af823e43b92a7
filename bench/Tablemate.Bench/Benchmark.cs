using System.Diagnostics;

namespace Tablemate.Bench;

/// <summary>One measure printed beside its baseline. Ratio = value / baseline (below 1 is better for times).</summary>
public sealed record Measure(string Name, double Value, string Unit, double? Baseline = null, string? BaselineName = null, string? Goal = null);

/// <summary>A benchmark group; every concrete type in this assembly is found and run by name.</summary>
public interface IBenchmark
{
    string Name { get; }
    IEnumerable<Measure> Run();
}

public static class Measuring
{
    /// <summary>Median wall time of <paramref name="runs"/> runs after one warm-up, in milliseconds.</summary>
    public static double MedianMs(Action action, int runs = 5)
    {
        action();
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            action();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[runs / 2];
    }

    /// <summary>Median times of a measure and its baseline run in turns (a, b, a, b...) after a warm-up each, so drift hits both alike.</summary>
    public static (double Value, double Baseline) SideBySideMs(Action measure, Action baseline, int runs = 7)
    {
        measure();
        baseline();
        var a = new double[runs];
        var b = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            measure();
            a[i] = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            baseline();
            b[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(a);
        Array.Sort(b);
        return (a[runs / 2], b[runs / 2]);
    }

    /// <summary>"met" or "missed" beside a goal, for lines whose ratio must stay at or below a limit.</summary>
    public static string Goal(double value, double baseline, double limit) =>
        $"<= {limit:0.0#}x {(value <= baseline * limit ? "met" : "missed")}";
}
