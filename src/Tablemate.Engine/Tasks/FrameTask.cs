using System.Collections;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Tasks;

/// <summary>
/// A step-wise task (a C# iterator) resumed by the frame loop. It yields what it waits for: null (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitUntil"/>, an <see cref="AsyncOperation"/>, another <see cref="FrameTask"/>, or a nested iterator.
/// </summary>
public sealed class FrameTask
{
    readonly Stack<IEnumerator> stack = new();
    object? waitingOn;
    int resumeFrame;
    double resumeTime;

    internal FrameTask(IEnumerator routine, Behaviour? owner)
    {
        stack.Push(routine);
        Owner = owner;
    }

    public Behaviour? Owner { get; }
    public bool IsDone { get; private set; }
    public bool WasStopped { get; private set; }
    public Exception? Error { get; private set; }

    internal bool WantsEndOfFrame => waitingOn is WaitForEndOfFrame;

    internal void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        IsDone = true;
        stack.Clear();
    }

    /// <summary>Whether the task's current wait is over at this point of the frame.</summary>
    internal bool IsReady(FrameTime time, bool endOfFrame)
    {
        return waitingOn switch
        {
            null => time.FrameCount >= resumeFrame,
            WaitForEndOfFrame => endOfFrame && time.FrameCount >= resumeFrame,
            WaitForSeconds => time.Time >= resumeTime,
            WaitForSecondsRealtime => time.RealtimeSinceStartup >= resumeTime,
            WaitUntil w => time.FrameCount >= resumeFrame && w.Condition(),
            AsyncOperation op => op.IsDone,
            FrameTask t => t.IsDone,
            _ => time.FrameCount >= resumeFrame,
        };
    }

    /// <summary>Runs the task until its next wait.</summary>
    internal void Step(FrameTime time, bool endOfFrame = false)
    {
        while (stack.Count > 0 && !IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Error = e;
                IsDone = true;
                stack.Clear();
                EngineLog.Error($"frame task failed: {e}");
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            Wait(yielded, time, endOfFrame);
            return;
        }
        IsDone = true;
    }

    void Wait(object? yielded, FrameTime time, bool endOfFrame)
    {
        waitingOn = yielded;
        // An end-of-frame wait taken during the frame resumes at this frame's end; everything else next frame.
        resumeFrame = yielded is WaitForEndOfFrame && !endOfFrame ? time.FrameCount : time.FrameCount + 1;
        resumeTime = yielded switch
        {
            WaitForSeconds w => time.Time + w.Seconds,
            WaitForSecondsRealtime w => time.RealtimeSinceStartup + w.Seconds,
            _ => 0,
        };
    }
}

/// <summary>Runs every frame task of one engine.</summary>
public sealed class TaskRunner
{
    readonly List<FrameTask> tasks = [];
    readonly FrameTime time;

    internal TaskRunner(FrameTime time) => this.time = time;

    public int Count => tasks.Count;

    /// <summary>Starts a task and runs it at once up to its first wait.</summary>
    public FrameTask Start(IEnumerator routine, Behaviour? owner = null)
    {
        var task = new FrameTask(routine, owner);
        tasks.Add(task);
        task.Step(time);
        return task;
    }

    public void Stop(FrameTask? task) => task?.Stop();

    public void StopAll()
    {
        foreach (var t in tasks.ToArray()) t.Stop();
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var t in tasks.ToArray())
            if (t.Owner == owner) t.Stop();
    }

    /// <summary>Resumes every task whose wait is over; at the end of the frame only those waiting for it.</summary>
    internal void Tick(bool endOfFrame)
    {
        // Tasks started during this pass wait for their own next frame.
        var count = tasks.Count;
        for (var i = 0; i < count && i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (t.IsDone) continue;
            if (t.Owner is { } o && (o.IsDestroyed || !o.Node.ActiveInHierarchy))
            {
                t.Stop();
                continue;
            }
            if (endOfFrame != t.WantsEndOfFrame) continue;
            if (t.IsReady(time, endOfFrame)) t.Step(time, endOfFrame);
        }
        tasks.RemoveAll(t => t.IsDone);
    }
}
