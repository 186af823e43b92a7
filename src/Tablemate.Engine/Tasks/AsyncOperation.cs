namespace Tablemate.Engine;

/// <summary>Something that finishes over several frames (a load, a web request). Frame tasks may wait on it.</summary>
public class AsyncOperation
{
    Action<AsyncOperation>? completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1.</summary>
    public float Progress { get; set; }

    /// <summary>Called once when the operation completes (at once when it already has).</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Marks the operation done; must be called on the main thread.</summary>
    protected internal void Complete()
    {
        if (IsDone) return;
        Progress = 1;
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}
