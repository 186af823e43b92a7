using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Tablemate.Bench;

/// <summary>
/// A fixed piece of work timed before and after each group, so a run on a slower or busier machine shows as such:
/// the lines with an absolute goal follow it, and the ratios move less. It chases indices through an array the size
/// of a core's second-level cache, as much of the app's work does, on one thread.
/// </summary>
public static class HostProbe
{
    const int Slots = 1 << 16, Steps = 1 << 22;

    static readonly int[] Chain = MakeChain();

    /// <summary>Median milliseconds of nine probes after a warm-up, in code compiled once, fully optimized.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Ms()
    {
        var times = new List<double>();
        Chase();
        for (var run = 0; run < 9; run++)
        {
            var sw = Stopwatch.StartNew();
            var sum = Chase();
            times.Add(sw.Elapsed.TotalMilliseconds);
            Check.That(sum != 0, "the host probe did no work");
        }
        return Measuring.Median(times);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static long Chase()
    {
        var chain = Chain;
        var at = 0;
        var sum = 0L;
        for (var i = 0; i < Steps; i++)
        {
            at = chain[at];
            sum += at ^ i;
        }
        return sum;
    }

    /// <summary>One cycle through every slot in an order fixed by a seed, so each step depends on the one before.</summary>
    static int[] MakeChain()
    {
        var order = Enumerable.Range(1, Slots - 1).ToArray();
        new Random(7).Shuffle(order);
        var chain = new int[Slots];
        var from = 0;
        foreach (var to in order)
        {
            chain[from] = to;
            from = to;
        }
        chain[from] = 0;
        return chain;
    }
}
