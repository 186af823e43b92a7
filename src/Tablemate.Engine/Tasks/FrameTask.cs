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

    internal bool WaitsOnFinishedTask => !IsDone && waitingOn is FrameTask { IsDone: true };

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
        // No wait ends in the frame it was taken in (end of frame excepted), so a zero wait still yields a frame.
        if (time.FrameCount < resumeFrame) return false;
        return waitingOn switch
        {
            WaitForEndOfFrame => endOfFrame,
            WaitForSeconds => time.Time >= resumeTime,
            WaitForSecondsRealtime => time.RealtimeSinceStartup >= resumeTime,
            WaitUntil w => w.Condition(),
            AsyncOperation op => op.IsDone,
            FrameTask t => t.IsDone,
            _ => true,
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
            Resume(tasks[i], endOfFrame);
        // A task waiting on another resumes in the frame the other ends, whichever of them came first in the list.
        for (var again = true; again;)
        {
            again = false;
            for (var i = 0; i < count && i < tasks.Count; i++)
                if (tasks[i].WaitsOnFinishedTask) again |= Resume(tasks[i], endOfFrame);
        }
        tasks.RemoveAll(t => t.IsDone);
    }

    bool Resume(FrameTask t, bool endOfFrame)
    {
        if (t.IsDone) return false;
        if (t.Owner is { } o && (o.IsDestroyed || !o.Node.ActiveInHierarchy))
        {
            t.Stop();
            return false;
        }
        if (endOfFrame != t.WantsEndOfFrame || !t.IsReady(time, endOfFrame)) return false;
        t.Step(time, endOfFrame);
        return true;
    }
}
