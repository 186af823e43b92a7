using System.Collections.Concurrent;

namespace Tablemate.Client.Net.Tcp;

/// <summary>
/// The received-event queue of one connection, bounded in packets and bytes. When it is full the
/// receive thread waits instead of reading the socket, so TCP flow control holds the server back;
/// nothing is dropped or reordered. Connected and Disconnected events are never held back.
/// Data comes in on one thread (the receive thread) and goes out on one (the main thread).
/// </summary>
public sealed class ReceiveQueue(int packetLimit, long byteLimit)
{
    static readonly TimeSpan RecheckInterval = TimeSpan.FromMilliseconds(200);

    readonly ConcurrentQueue<Message> items = new();
    readonly ManualResetEventSlim room = new(true);
    // Each count has one writer, so no packet costs an atomic update of a line both threads share: the receive
    // thread counts what it put in and looks at the main thread's count of what it took out only when its last look
    // says the queue is full. Either side's view of the difference is never below the true content.
    long packetsIn, bytesIn, packetsOut, bytesOut;
    long seenPacketsOut, seenBytesOut;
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
        Volatile.Write(ref packetsIn, packetsIn + 1);
        Volatile.Write(ref bytesIn, bytesIn + message.Size);
        items.Enqueue(message);
        return true;
    }

    bool HasRoom()
    {
        if (packetsIn - seenPacketsOut < packetLimit && bytesIn - seenBytesOut < byteLimit) return true;
        seenPacketsOut = Volatile.Read(ref packetsOut);
        seenBytesOut = Volatile.Read(ref bytesOut);
        return packetsIn - seenPacketsOut < packetLimit && bytesIn - seenBytesOut < byteLimit;
    }

    // A waiting receive thread is woken once a quarter of the queue has drained, not for every packet taken,
    // so a full queue costs one wake-up per many packets instead of a thread switch for each.
    bool HasRoomToResume() =>
        Volatile.Read(ref packetsIn) - packetsOut <= packetLimit - Math.Max(1, packetLimit / 4) &&
        Volatile.Read(ref bytesIn) - bytesOut <= byteLimit - byteLimit / 4;

    public bool TryDequeue(out Message message)
    {
        if (!items.TryDequeue(out message))
        {
            // An empty queue is where a take could have passed a receive thread just starting to wait unseen.
            Interlocked.MemoryBarrier();
            if (!room.IsSet) room.Set();
            return false;
        }
        if (message.eventType == EventType.Data)
        {
            Volatile.Write(ref bytesOut, bytesOut + message.Size);
            Volatile.Write(ref packetsOut, packetsOut + 1);
            if (!room.IsSet && HasRoomToResume()) room.Set();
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
