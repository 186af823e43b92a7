using System.Collections;
using Tablemate.Engine;
using Tablemate.Engine.Tasks;

namespace Tablemate.Client.ColorGame;

/// <summary>Runs an action once a number of seconds of game time have passed, as a task owned by a behaviour.</summary>
public static class FrameDelay
{
    public static FrameTask After(this Behaviour owner, float seconds, Action action) => owner.StartTask(Run(seconds, action));

    static IEnumerator Run(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
