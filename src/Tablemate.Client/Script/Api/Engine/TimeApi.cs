/*
 * Reads the frame clock of the current engine afresh on each access, so scripts see its live
 * values and no copy.
 */
using Tablemate.Engine;

namespace Tablemate.Client.Script.Api;

/// <summary>The running engine's frame clock.</summary>
[LuaClass("Time")]
public static class TimeApi
{
    static FrameTime Clock => GameEngine.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>
    /// The one value here that scripts can set; it changes the engine's own clock.
    /// </summary>
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static int FrameCount => Clock.FrameCount;
    public static double Time => Clock.Time;
    public static double UnscaledTime => Clock.UnscaledTime;
    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
}
