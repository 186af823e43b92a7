/*
 * Turns each wait into an enumerator handed to the start delegate, which runs the resume action
 * once its yields are over.
 */
using System.Collections;
using Tablemate.Engine.Tasks;

namespace Tablemate.Lua;

/// <summary>Resumes waiting script coroutines from frame tasks, started by the given runner.</summary>
public sealed class FrameTaskScheduler(Action<IEnumerator> start) : ICoroutineScheduler
{
    public FrameTaskScheduler(TaskRunner runner) : this(task => runner.Start(task)) { }

    public void AfterSeconds(double seconds, Action resume) => start(Seconds((float)seconds, resume));

    public void AfterFrames(int frames, Action resume) => start(Frames(frames, resume));

    static IEnumerator Seconds(float seconds, Action resume)
    {
        yield return new WaitForSeconds(seconds);
        resume();
    }

    static IEnumerator Frames(int frames, Action resume)
    {
        // One yield per frame: 3 yields three times before resuming, while 0 or less resumes on
        // the enumerator's first step.
        for (var i = 0; i < frames; i++) yield return null;
        resume();
    }
}
