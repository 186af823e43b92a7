using System.Collections.Concurrent;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine;

/// <summary>Work that other threads hand to the main thread; drained at the start of every frame.</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> work = new();
    readonly int mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public int Pending => work.Count;

    public void Post(Action action) => work.Enqueue(action);

    /// <summary>Runs everything queued before the call; work queued meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        for (var n = work.Count; n > 0 && work.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                EngineLog.Error($"main-thread work failed: {e}");
            }
        }
    }
}
