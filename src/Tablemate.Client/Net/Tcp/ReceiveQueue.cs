using System.Buffers;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Tablemate.Client.Net.Tcp;

/// <summary>
/// The received-event queue of one connection, bounded in packets and bytes. When it is full the
/// receive thread waits instead of reading the socket, so TCP flow control holds the server back;
/// nothing is dropped or reordered. Connected and Disconnected events are never held back.
/// Data comes in on one thread (the receive thread) and goes out on one (the main thread).
/// </summary>
/// <remarks>
/// Messages cross between the threads in batches: the receive thread gathers what one socket read brought and
/// publishes it with <see cref="Publish"/> before it reads again, so a burst of small packets costs one hand-over
/// per read instead of one per packet, and no message waits for a later read. Each side's per-message state sits in
/// its own padded object, so the two threads never write to one cache line per message.
/// </remarks>
public sealed class ReceiveQueue(int packetLimit, long byteLimit)
{
    const int BatchSize = 256, PrefetchDistance = 4;
    static readonly TimeSpan RecheckInterval = TimeSpan.FromMilliseconds(200);

    readonly ConcurrentQueue<Batch> batches = new();
    readonly ManualResetEventSlim room = new(true);
    readonly Producer producer = new();
    readonly Consumer consumer = new();
    // Written once per batch: what the receive thread published, and what the main thread is done with. Either
    // side's view of the difference is never below the true content.
    long publishedMessages, publishedPackets, publishedBytes, takenPackets, takenBytes;
    volatile bool closed;

    /// <summary>Events published and not yet taken.</summary>
    public int Count => (int)(Volatile.Read(ref publishedMessages) - Volatile.Read(ref consumer.Messages));

    /// <summary>True once the connection's owner closed it; a waiting receive thread gives up.</summary>
    public bool IsClosed => closed;

    /// <summary>Publishes what is gathered, then the event on its own.</summary>
    public void EnqueueEvent(Message message)
    {
        Publish();
        batches.Enqueue(new Batch([message], 1, Pooled: false));
        Volatile.Write(ref publishedMessages, ++producer.Messages);
    }

    /// <summary>
    /// Gathers a received message for the next <see cref="Publish"/>, first waiting while the queue is full; false when
    /// the queue was closed meanwhile.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool EnqueueData(Message message)
    {
        var p = producer;
        while (!HasRoom(p))
        {
            // What is gathered must be visible before waiting, or the main thread could never make room.
            Publish();
            room.Reset();
            Interlocked.MemoryBarrier(); // the reset before the re-check, against the consumer's take-then-set
            if (closed) return false;
            if (!HasRoom(p)) room.Wait(RecheckInterval);
        }
        if (closed) return false;
        p.Gathered ??= ArrayPool<Message>.Shared.Rent(BatchSize);
        p.Gathered[p.GatheredCount++] = message;
        p.Packets++;
        p.Bytes += message.Size;
        if (p.GatheredCount == p.Gathered.Length) Publish();
        return true;
    }

    /// <summary>Hands what was gathered to the main thread; the receive thread calls it before a read that may block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Publish()
    {
        var p = producer;
        if (p.GatheredCount == 0) return;
        batches.Enqueue(new Batch(p.Gathered!, p.GatheredCount, Pooled: true));
        p.Messages += p.GatheredCount;
        p.Gathered = null;
        p.GatheredCount = 0;
        Volatile.Write(ref publishedPackets, p.Packets);
        Volatile.Write(ref publishedBytes, p.Bytes);
        Volatile.Write(ref publishedMessages, p.Messages);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool HasRoom(Producer p)
    {
        if (p.Packets - p.SeenTakenPackets < packetLimit && p.Bytes - p.SeenTakenBytes < byteLimit) return true;
        p.SeenTakenPackets = Volatile.Read(ref takenPackets);
        p.SeenTakenBytes = Volatile.Read(ref takenBytes);
        return p.Packets - p.SeenTakenPackets < packetLimit && p.Bytes - p.SeenTakenBytes < byteLimit;
    }

    // A waiting receive thread is woken once a quarter of the queue has drained, not for every packet taken,
    // so a full queue costs one wake-up per many packets instead of a thread switch for each.
    bool HasRoomToResume(Consumer c) =>
        Volatile.Read(ref publishedPackets) - c.Packets <= packetLimit - Math.Max(1, packetLimit / 4) &&
        Volatile.Read(ref publishedBytes) - c.Bytes <= byteLimit - byteLimit / 4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryDequeue(out Message message)
    {
        var c = consumer;
        if (c.At == c.Current.Count && !NextBatch(c))
        {
            message = default;
            return false;
        }
        var items = c.Current.Items;
        if (Sse.IsSupported) Prefetch(items, c.At, c.Current.Count);
        message = items[c.At++];
        Volatile.Write(ref c.Messages, c.Messages + 1);
        if (message.eventType == EventType.Data)
        {
            c.Packets++;
            c.Bytes += message.Size;
        }
        return true;
    }

    /// <summary>
    /// The bodies were just written on the receive thread's core; asking for one a few messages ahead hides most of
    /// the wait for it to come across. A hint only: an array the collector moved meanwhile costs nothing.
    /// </summary>
    static unsafe void Prefetch(Message[] items, int at, int count)
    {
        if (at + PrefetchDistance < count && items[at + PrefetchDistance].body is { Array: { } chunk } body)
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk), body.Offset)));
    }

    bool NextBatch(Consumer c)
    {
        if (c.Current.Pooled) ArrayPool<Message>.Shared.Return(c.Current.Items, clearArray: true);
        c.Current = default;
        c.At = 0;
        ShareProgress(c);
        // A waiting receive thread published all it had, so the end of a batch is where room is made.
        if (!room.IsSet && HasRoomToResume(c)) room.Set();
        if (batches.TryDequeue(out var next))
        {
            c.Current = next;
            return true;
        }
        // An empty queue is where a take could have passed a receive thread just starting to wait unseen.
        Interlocked.MemoryBarrier();
        if (!room.IsSet) room.Set();
        return false;
    }

    void ShareProgress(Consumer c)
    {
        Volatile.Write(ref takenBytes, c.Bytes);
        Volatile.Write(ref takenPackets, c.Packets);
    }

    /// <summary>Releases a receive thread waiting for room; it then ends the connection.</summary>
    public void Close()
    {
        closed = true;
        room.Set();
    }

    readonly record struct Batch(Message[] Items, int Count, bool Pooled);

    // Each side's fields sit a cache line away from anything else on the heap, so the two threads never write to one
    // line per message.
    const int Line = 64;

    /// <summary>The receive thread's side: the batch being gathered and what it has put in so far.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 3 * Line)]
    sealed class Producer
    {
        [FieldOffset(Line)] public Message[]? Gathered;
        [FieldOffset(Line + 8)] public long Messages;
        [FieldOffset(Line + 16)] public long Packets;
        [FieldOffset(Line + 24)] public long Bytes;
        [FieldOffset(Line + 32)] public long SeenTakenPackets;
        [FieldOffset(Line + 40)] public long SeenTakenBytes;
        [FieldOffset(Line + 48)] public int GatheredCount;
    }

    /// <summary>The main thread's side: the batch being taken and what it has taken so far.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 3 * Line)]
    sealed class Consumer
    {
        [FieldOffset(Line)] public Batch Current = new([], 0, false);
        [FieldOffset(Line + 24)] public long Messages;
        [FieldOffset(Line + 32)] public long Packets;
        [FieldOffset(Line + 40)] public long Bytes;
        [FieldOffset(Line + 48)] public int At;
    }
}
