using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Net.Tcp;

/// <summary>
/// The received-event queue of one connection, bounded in packets and bytes. When it is full the
/// receive thread waits instead of reading the socket, so TCP flow control holds the server back;
/// nothing is dropped or reordered. Connected and Disconnected events are never held back.
/// Data comes in on one thread (the receive thread) and goes out on one (the main thread).
/// </summary>
/// <remarks>
/// Small messages cross between the threads as runs: the frames one socket read brought, left where they lie in the
/// read chunk, and parsed into messages by the main thread as it takes them. A burst of small packets then costs the
/// receive thread one hand-over per read and a look at each length field, and no per-message record is written on
/// one core to be read on another. Each side's counters sit in their own padded object, so the two threads never
/// write to one cache line per message.
/// </remarks>
public sealed class ReceiveQueue(int packetLimit, long byteLimit)
{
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

    /// <summary>Publishes the event at once, whatever the queue holds.</summary>
    public void EnqueueEvent(Message message) => Publish(Batch.Of(message), 1, 0, 0);

    /// <summary>Publishes a received message, first waiting while the queue is full; false when the queue was closed meanwhile.</summary>
    public bool EnqueueData(Message message)
    {
        if (!WaitForRoom(out _, out _)) return false;
        Publish(Batch.Of(message), 1, 1, message.Size);
        return true;
    }

    /// <summary>
    /// Waits while the queue is full; then how many more packets it takes, and how many bytes may still come in before
    /// one more packet would be refused. False when the queue was closed meanwhile.
    /// </summary>
    public bool WaitForRoom(out int packets, out long bytes)
    {
        while (!closed)
        {
            // Read afresh once a hand-over: a stale view would cut the runs short.
            var queued = Queued();
            if (queued.Packets < packetLimit && queued.Bytes < byteLimit)
            {
                packets = (int)Math.Min(int.MaxValue, packetLimit - queued.Packets);
                bytes = byteLimit - queued.Bytes;
                return true;
            }
            room.Reset();
            Interlocked.MemoryBarrier(); // the reset before the re-check, against the consumer's take-then-set
            queued = Queued();
            if (queued.Packets >= packetLimit || queued.Bytes >= byteLimit) room.Wait(RecheckInterval);
        }
        packets = 0;
        bytes = 0;
        return false;
    }

    (long Packets, long Bytes) Queued() => (producer.Packets - Volatile.Read(ref takenPackets), producer.Bytes - Volatile.Read(ref takenBytes));

    /// <summary>
    /// Publishes <paramref name="count"/> whole frames lying back to back in <paramref name="chunk"/> from
    /// <paramref name="start"/> to <paramref name="end"/>, which nothing writes to again; the caller kept to the room
    /// <see cref="WaitForRoom"/> gave.
    /// </summary>
    public void EnqueueFrames(int connectionId, byte[] chunk, int start, int end, int count, long receivedAt)
    {
        var template = Message.Data(connectionId, default, default, receivedAt);
        Publish(new Batch(chunk, start, end, template), count, count, end - start - (long)count * PacketFrame.LengthFieldSize);
    }

    void Publish(Batch batch, int messages, int packets, long bytes)
    {
        var p = producer;
        batches.Enqueue(batch);
        p.Messages += messages;
        p.Packets += packets;
        p.Bytes += bytes;
        Volatile.Write(ref publishedPackets, p.Packets);
        Volatile.Write(ref publishedBytes, p.Bytes);
        Volatile.Write(ref publishedMessages, p.Messages);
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
        if (c.At == c.Current.End && !NextBatch(c))
        {
            message = default;
            return false;
        }
        ref readonly var batch = ref c.Current;
        if (batch.Frames is { } chunk)
        {
            var at = c.At;
            var size = BinaryPrimitives.ReadInt32LittleEndian(chunk.AsSpan(at));
            message = batch.Single;
            message.header = FrameHeader.Read(chunk.AsSpan(at + PacketFrame.LengthFieldSize));
            message.body = new ArraySegment<byte>(chunk, at + PacketFrame.LengthFieldSize + PacketFrame.HeaderSize, size - PacketFrame.HeaderSize);
            c.At = at + PacketFrame.LengthFieldSize + size;
        }
        else
        {
            message = batch.Single;
            c.At = batch.End;
        }
        Volatile.Write(ref c.Messages, c.Messages + 1);
        if (message.eventType == EventType.Data)
        {
            c.Packets++;
            c.Bytes += message.Size;
        }
        return true;
    }

    bool NextBatch(Consumer c)
    {
        c.Current = Batch.None;
        c.At = 0;
        ShareProgress(c);
        // A waiting receive thread published all it had, so the end of a batch is where room is made.
        if (!room.IsSet && HasRoomToResume(c)) room.Set();
        if (batches.TryDequeue(out var next))
        {
            c.Current = next;
            c.At = next.Start;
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

    /// <summary>
    /// What one hand-over brings: whole frames from <see cref="Start"/> to <see cref="End"/> of <see cref="Frames"/>,
    /// each taken as <see cref="Single"/> with its header and body; or, without frames, <see cref="Single"/> itself.
    /// </summary>
    readonly record struct Batch(byte[]? Frames, int Start, int End, Message Single)
    {
        public static readonly Batch None = new(null, 0, 0, default);

        public static Batch Of(Message message) => new(null, 0, 1, message);
    }

    // Each side's fields sit a cache line away from anything else on the heap, so the two threads never write to one
    // line per message.
    const int Line = 64;

    /// <summary>The receive thread's side: what it has put in so far.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 3 * Line)]
    sealed class Producer
    {
        [FieldOffset(Line)] public long Messages;
        [FieldOffset(Line + 8)] public long Packets;
        [FieldOffset(Line + 16)] public long Bytes;
    }

    /// <summary>The main thread's side: the batch being taken, where in it, and what it has taken so far.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 5 * Line)]
    sealed class Consumer
    {
        [FieldOffset(Line)] public Batch Current = Batch.None;
        [FieldOffset(3 * Line)] public long Messages;
        [FieldOffset(3 * Line + 8)] public long Packets;
        [FieldOffset(3 * Line + 16)] public long Bytes;
        [FieldOffset(3 * Line + 24)] public int At;
    }
}
