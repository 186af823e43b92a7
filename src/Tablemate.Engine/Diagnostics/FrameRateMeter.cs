namespace Tablemate.Engine.Diagnostics;

/// <summary>
/// Frames per second over wall-clock time: frames are counted until at least a second has passed since the
/// start time, then the count over the elapsed seconds, truncated, becomes <see cref="LastFps"/>.
/// </summary>
public sealed class FrameRateMeter
{
    long frameCount;
    long? startMs;

    public long LastFps { get; private set; }

    /// <summary>One frame at <paramref name="nowMs"/> (milliseconds of any steady clock); the first frame only sets the start.</summary>
    public void CountFrame(long nowMs)
    {
        frameCount++;
        if (startMs is not { } start)
        {
            startMs = nowMs;
            return;
        }
        var elapsed = nowMs - start;
        if (elapsed < 1000) return;
        LastFps = (long)(frameCount / (elapsed / 1000.0));
        frameCount = 0;
        startMs = nowMs;
    }

    /// <summary>Green above 20, red below 16, yellow from 16 to 20.</summary>
    public static Color ColorOf(long fps) => fps > 20 ? Color.Green : fps < 16 ? Color.Red : Color.Yellow;
}
