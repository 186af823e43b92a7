using System.Diagnostics;

namespace Tablemate.Lua.Safety;

/// <summary>
/// One background thread for every state with a script time limit: it looks at each state's running
/// call a few times per limit and has the state arm its hook once that call is past its deadline.
/// </summary>
static class ScriptWatchdog
{
    static readonly List<LuaState> Watched = [];
    static readonly Lock Gate = new();
    static Thread? thread;

    public static void Watch(LuaState state)
    {
        lock (Gate)
        {
            if (!Watched.Contains(state)) Watched.Add(state);
            if (thread != null) return;
            thread = new Thread(Run) { IsBackground = true, Name = "Lua time limit watchdog" };
            thread.Start();
        }
    }

    /// <summary>After this returns the watchdog never touches the state again.</summary>
    public static void Unwatch(LuaState state)
    {
        lock (Gate) Watched.Remove(state);
    }

    static void Run()
    {
        while (true)
        {
            TimeSpan tick;
            lock (Gate)
            {
                var now = Stopwatch.GetTimestamp();
                var shortest = TimeSpan.MaxValue;
                foreach (var state in Watched)
                {
                    state.CheckDeadline(now);
                    if (state.ScriptTimeLimit < shortest) shortest = state.ScriptTimeLimit;
                }
                // A tenth of the shortest limit: a call is stopped at most that late.
                tick = TimeSpan.FromTicks(Math.Clamp(shortest.Ticks / 10, TimeSpan.FromMilliseconds(5).Ticks, TimeSpan.FromMilliseconds(100).Ticks));
            }
            Thread.Sleep(tick);
        }
    }
}
