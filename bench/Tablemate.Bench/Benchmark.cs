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
}
