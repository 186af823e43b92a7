using System.Collections;
using Tablemate.Engine.Tasks;

namespace Tablemate.Lua;

/// <summary>Resumes waiting script coroutines from frame tasks of the engine's task runner.</summary>
public sealed class FrameTaskScheduler(TaskRunner runner) : ICoroutineScheduler
{
    public void AfterSeconds(double seconds, Action resume) => runner.Start(Seconds((float)seconds, resume));

    public void AfterFrames(int frames, Action resume) => runner.Start(Frames(frames, resume));

    static IEnumerator Seconds(float seconds, Action resume)
    {
        yield return new WaitForSeconds(seconds);
        resume();
    }

    static IEnumerator Frames(int frames, Action resume)
    {
        for (var i = 0; i < frames; i++) yield return null;
        resume();
    }
}
