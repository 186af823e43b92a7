using System.Collections;
using Tablemate.Engine.Tasks;

namespace Tablemate.Client.Core;

/// <summary>The shared runner of the start-up and update tasks, so one abort stops the whole pipeline.</summary>
public sealed class CoroutineManager : SingletonBehaviour<CoroutineManager>
{
    /// <summary>Starts the task on the runner; the handle can be waited on by another task.</summary>
    public static FrameTask AddCoroutine(IEnumerator task) => Instance.StartTask(task);

    /// <summary>Stops every task started here; a task that calls this ends at its next wait.</summary>
    public static void StopAllCoroutine()
    {
        if (IsValid) Instance.StopAllTasks();
    }
}
