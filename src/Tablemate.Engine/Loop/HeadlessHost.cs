namespace Tablemate.Engine;

/// <summary>
/// Runs frames with a fixed step and draws nothing: for tests and --headless. Paced, it waits out each step in
/// real time, so network answers and timers line up with the game clock as in a window.
/// </summary>
public sealed class HeadlessHost(GameEngine engine, float step = 1f / 30f, bool paced = false)
{
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    public GameEngine Engine { get; } = engine;
    public float Step { get; } = step;

    void Frame()
    {
        Engine.RunFrame(Step);
        if (!paced) return;
        var due = Engine.Time.UnscaledTime;
        var wait = due - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer when the app quits.</summary>
    public int Run(int frames)
    {
        var ran = 0;
        while (ran < frames && !Engine.QuitRequested)
        {
            Frame();
            ran++;
        }
        return ran;
    }

    /// <summary>Runs until the condition holds or the app quits; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames && !Engine.QuitRequested; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }
}
