namespace Tablemate.Engine;

/// <summary>Time as the frame loop sees it. Real time is the sum of the hosts' frame steps, so headless runs repeat exactly.</summary>
public sealed class FrameTime
{
    float timeScale = 1;

    /// <summary>Scaled seconds of the current frame (clamped to <see cref="MaximumDeltaTime"/>).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get => timeScale; set => timeScale = Math.Max(0, value); }
    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup => UnscaledTime;
    public float FixedDeltaTime { get; set; } = 1f / 50f;
    /// <summary>A long stall (a debugger, a slow load) must not explode the simulation.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void BeginFrame(float unscaledDelta)
    {
        unscaledDelta = Math.Max(0, unscaledDelta);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = Math.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        Time += DeltaTime;
    }
}
