namespace Tablemate.Client.ColorGame;

/// <summary>
/// Runs jobs on a fixed set of threads, first queued first run. A running job may queue further jobs (work that needs
/// its result); they run after those already waiting, and the run ends when nothing waits and nothing runs.
/// </summary>
/// <remarks>
/// Each thread takes the next job as soon as it is free, so the run ends within one job of the last thread: fixed
/// shares (or chunks) of the work leave one thread running several jobs at the end while the others idle.
/// </remarks>
sealed class TableJobQueue
{
    readonly Queue<Action> waiting = new();
    readonly List<Exception> failures = [];
    int running;

    public void Add(Action job)
    {
        lock (waiting)
        {
            waiting.Enqueue(job);
            Monitor.Pulse(waiting);
        }
    }

    /// <summary>Runs every job on <paramref name="threads"/> threads; the first failure stops the run and is thrown, with any others, once all threads stopped.</summary>
    public void Run(int threads, string name)
    {
        var all = Enumerable.Range(0, Math.Max(1, threads))
            .Select(i => new Thread(Work) { Name = $"{name} {i}", IsBackground = true })
            .ToList();
        foreach (var thread in all) thread.Start();
        foreach (var thread in all) thread.Join();
        if (failures.Count > 0) throw new AggregateException(failures);
    }

    void Work()
    {
        while (Next() is { } job)
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                lock (waiting) failures.Add(e);
            }
            finally
            {
                lock (waiting)
                {
                    running--;
                    // The run may be over, or the job may have queued work: waiting threads look again.
                    Monitor.PulseAll(waiting);
                }
            }
        }
    }

    Action? Next()
    {
        lock (waiting)
        {
            while (failures.Count == 0 && waiting.Count == 0 && running > 0) Monitor.Wait(waiting);
            if (failures.Count > 0 || waiting.Count == 0) return null;
            running++;
            return waiting.Dequeue();
        }
    }
}
