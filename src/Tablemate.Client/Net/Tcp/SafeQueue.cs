using System.Runtime.CompilerServices;

namespace Tablemate.Client.Net.Tcp;

/// <summary>A FIFO queue that takes its lock around every operation.</summary>
public class SafeQueue<T>
{
    readonly Queue<T> queue = new();

    public int Count
    {
        get { lock (queue) return queue.Count; }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Enqueue(T item)
    {
        lock (queue) queue.Enqueue(item);
    }

    public bool TryDequeue(out T item)
    {
        lock (queue) return queue.TryDequeue(out item!);
    }

    /// <summary>Takes every item in order under one lock; false when there was none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryDequeueAll(out T[] items)
    {
        lock (queue)
        {
            items = queue.ToArray();
            queue.Clear();
            return items.Length > 0;
        }
    }

    public void Clear()
    {
        lock (queue) queue.Clear();
    }
}
