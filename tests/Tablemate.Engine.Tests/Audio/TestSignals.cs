namespace Tablemate.Engine.Tests.Audio;

/// <summary>Generated signals and measures for codec and microphone tests.</summary>
public static class TestSignals
{
    /// <summary>A linear sweep from <paramref name="fromHz"/> to <paramref name="toHz"/> at amplitude 0.5.</summary>
    public static float[] Sweep(int rate, double seconds, double fromHz, double toHz)
    {
        var n = (int)(rate * seconds);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var phase = 2 * Math.PI * (fromHz * t + (toHz - fromHz) * t * t / (2 * seconds));
            samples[i] = (float)(0.5 * Math.Sin(phase));
        }
        return samples;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return samples.IsEmpty ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Highest normalised correlation of <paramref name="b"/> delayed by 0..maxLag against <paramref name="a"/>.</summary>
    public static double BestCorrelation(ReadOnlySpan<float> a, ReadOnlySpan<float> b, int maxLag)
    {
        var best = 0.0;
        for (var lag = 0; lag <= maxLag; lag++)
        {
            double ab = 0, aa = 0, bb = 0;
            for (var i = 0; i + lag < b.Length && i < a.Length; i++)
            {
                ab += a[i] * b[i + lag];
                aa += a[i] * a[i];
                bb += b[i + lag] * b[i + lag];
            }
            if (aa > 0 && bb > 0) best = Math.Max(best, ab / Math.Sqrt(aa * bb));
        }
        return best;
    }

    /// <summary>Seconds covered by 20 ms windows louder than −26 dBFS (RMS 0.05).</summary>
    public static double SoundingSeconds(ReadOnlySpan<float> samples, int rate)
    {
        var window = rate / 50;
        var loud = 0;
        for (var at = 0; at + window <= samples.Length; at += window)
            if (Rms(samples.Slice(at, window)) > 0.05) loud++;
        return loud * 0.02;
    }
}
