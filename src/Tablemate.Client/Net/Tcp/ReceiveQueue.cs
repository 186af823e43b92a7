using System.Collections.Concurrent;

namespace Tablemate.Client.Net.Tcp;

/// <summary>
/// The received-event queue of one connection, bounded in packets and bytes. When it is full the
/// receive thread waits instead of reading the socket, so TCP flow control holds the server back;
/// nothing is dropped or reordered. Connected and Disconnected events are never held back.
/// </summary>
public sealed class ReceiveQueue(int packetLimit, long byteLimit)
{
    static readonly TimeSpan RecheckInterval = TimeSpan.FromMilliseconds(200);

    readonly ConcurrentQueue<Message> items = new();
    readonly ManualResetEventSlim room = new(true);
    int packets;
    long bytes;
    volatile bool closed;

    public int Count => items.Count;

    /// <summary>True once the connection's owner closed it; a waiting receive thread gives up.</summary>
    public bool IsClosed => closed;

    public void EnqueueEvent(Message message) => items.Enqueue(message);

    /// <summary>Queues a received message, first waiting while the queue is full; false when the queue was closed meanwhile.</summary>
    public bool EnqueueData(Message message)
    {
        while (!HasRoom())
        {
            room.Reset();
            Interlocked.MemoryBarrier(); // the reset before the re-check, against the consumer's take-then-set
            if (closed) return false;
            if (!HasRoom()) room.Wait(RecheckInterval);
        }
        if (closed) return false;
        Interlocked.Increment(ref packets);
        Interlocked.Add(ref bytes, message.data?.Length ?? 0);
        items.Enqueue(message);
        return true;
    }

    bool HasRoom() => Volatile.Read(ref packets) < packetLimit && Interlocked.Read(ref bytes) < byteLimit;

    public bool TryDequeue(out Message message)
    {
        if (!items.TryDequeue(out message)) return false;
        if (message.eventType == EventType.Data)
        {
            Interlocked.Decrement(ref packets);
            Interlocked.Add(ref bytes, -(message.data?.Length ?? 0));
            if (!room.IsSet) room.Set();
        }
        return true;
    }

    /// <summary>Releases a receive thread waiting for room; it then ends the connection.</summary>
    public void Close()
    {
        closed = true;
        room.Set();
    }
}
