namespace Tablemate.Lua;

/// <summary>Where waiting script coroutines get resumed: the host's frame-task runner.</summary>
public interface ICoroutineScheduler
{
    void AfterSeconds(double seconds, Action resume);
    void AfterFrames(int frames, Action resume);
}

/// <summary>A scheduler driven by explicit ticks, for hosts without a frame-task runner and for tests.</summary>
public sealed class TickScheduler : ICoroutineScheduler
{
    readonly List<(double Seconds, int Frames, Action Resume)> waiting = [];

    public int Waiting => waiting.Count;

    public void AfterSeconds(double seconds, Action resume) => waiting.Add((seconds, 0, resume));
    public void AfterFrames(int frames, Action resume) => waiting.Add((0, frames, resume));

    /// <summary>One frame of deltaTime seconds: resumes what is due, in scheduling order.</summary>
    public void Tick(double deltaTime)
    {
        var due = new List<Action>();
        for (var i = 0; i < waiting.Count; i++)
        {
            var (seconds, frames, resume) = waiting[i];
            if (frames > 0) frames--;
            else seconds -= deltaTime;
            if (frames <= 0 && seconds <= 0)
            {
                due.Add(resume);
                waiting.RemoveAt(i--);
            }
            else waiting[i] = (seconds, frames, resume);
        }
        foreach (var resume in due) resume();
    }
}
