using System.Runtime.CompilerServices;
using System.Buffers;
using System.Buffers.Binary;
using System.Net.Sockets;
using Tablemate.Client.Core;
using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Net.Tcp;

/// <summary>Settings, the received-event queue, and the blocking loops the connection threads run.</summary>
public abstract class Common
{
    /// <summary>Received events waiting beyond this many are logged as a warning (at most every 10 s).</summary>
    public const int messageQueueSizeWarning = 100000;

    const int QueueWarningIntervalMs = 10_000;
    // Below the large-object threshold: chunks die young, and large objects are only collected with the whole heap.
    const int ReadChunkSize = 64 * 1024;

    public bool NoDelay = true;
    /// <summary>Largest frame, length field included, both for sending and for receiving.</summary>
    public int MaxMessageSize = PacketFrame.MaxFrameSize;
    public int SendTimeout = 5000;
    /// <summary>Received packets and bytes held for the main thread before the receive thread stops reading.</summary>
    public int ReceiveQueueLimit = ClientServices.Current.Settings.TcpReceiveQueueLimit;
    public long ReceiveQueueBytes = ClientServices.Current.Settings.TcpReceiveQueueBytes;
    /// <summary>How long a connect may take, and how long the connection may stay silent (0: for ever).</summary>
    public TimeSpan ConnectTimeout = TimeSpan.FromSeconds(ClientServices.Current.Settings.TcpConnectTimeoutSeconds);
    public TimeSpan ReadTimeout = TimeSpan.FromSeconds(ClientServices.Current.Settings.TcpReadTimeoutSeconds);

    /// <summary>Where the connection threads take the moments a frame was written and a message was read.</summary>
    public TimeProvider Clock = TimeProvider.System;

    public static long Ticks(TimeProvider clock) => clock.GetElapsedTime(0, clock.GetTimestamp()).Ticks;

    /// <summary>Written by the receive thread, drained by the main thread.</summary>
    protected ReceiveQueue receiveQueue;

    protected Common() => receiveQueue = NewReceiveQueue();

    protected ReceiveQueue NewReceiveQueue() => new(ReceiveQueueLimit, ReceiveQueueBytes);

    /// <summary>Takes the oldest event; false when none is waiting.</summary>
    public bool GetNextMessage(out Message message) => receiveQueue.TryDequeue(out message);

    public int ReceiveQueueCount => receiveQueue.Count;

    // The per-message transport and packet paths are compiled fully optimized at once: under tiering, a
    // burst of traffic runs for a while on unoptimized code. The pump itself is left to tiering, whose
    // profile-guided code drains faster once warm.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ReceiveLoop(int connectionId, System.Net.Sockets.TcpClient client, ReceiveQueue receiveQueue, int MaxMessageSize, TimeProvider clock)
    {
        Stream? stream = null;
        string? end = null;
        try
        {
            stream = client.GetStream();
            // Chunks shared by the messages read into them, so the length field and a small message usually come
            // from one socket read and no body is copied.
            var reader = new FrameReader(stream, ReadChunkSize, readAhead: true);
            var lastWarning = Environment.TickCount64;
            receiveQueue.EnqueueEvent(new Message(connectionId, EventType.Connected));
            long receivedAt = 0, stampedReads = -1;
            // The messages one socket read completed were all had when it returned: one clock reading for them.
            long Stamp()
            {
                if (reader.Reads == stampedReads) return receivedAt;
                stampedReads = reader.Reads;
                return receivedAt = Ticks(clock);
            }
            while (receiveQueue.WaitForRoom(out var roomPackets, out var roomBytes))
            {
                var frames = reader.TakeWholeFrames(MaxMessageSize - Packet.PACK_LENGTH, roomPackets, roomBytes, out var chunk, out var first, out var stop);
                if (frames > 0) receiveQueue.EnqueueFrames(connectionId, chunk, first, stop, frames, Stamp());
                else
                {
                    // A message in pieces, a large body or a refused length goes the general way, which may block reading.
                    if ((end = ReadMessage(reader, MaxMessageSize, out var messageHeader, out var body)) != null) break;
                    if (!receiveQueue.EnqueueData(Message.Data(connectionId, messageHeader, body, Stamp()))) break;
                }
                // Looked at once a batch: a clock reading per message costs more than the message.
                if (Environment.TickCount64 - lastWarning > QueueWarningIntervalMs && receiveQueue.Count > messageQueueSizeWarning)
                {
                    Logger.Warning("ReceiveLoop: messageQueue is getting big(" + receiveQueue.Count +
                                   "), try calling GetNextMessage more often. You can call it more than once per frame!");
                    lastWarning = Environment.TickCount64;
                }
            }
        }
        catch (Exception e)
        {
            Logger.Log("ReceiveLoop: finished receive function for connectionId=" + connectionId + " reason: " + e.Message);
            end = "failed: " + e.Message;
        }
        finally
        {
            stream?.Close();
            client.Close();
            if (receiveQueue.IsClosed) end = "closed by the client";
            receiveQueue.EnqueueEvent(new Message(connectionId, EventType.Disconnected, end ?? "closed by the client"));
        }
    }

    /// <summary>Reads one message (a frame without its length field); false at the end of the stream or for a length it refuses.</summary>
    public static bool ReadMessageBlocking(Stream stream, int MaxMessageSize, out byte[] content)
    {
        var exact = new FrameReader(stream, Packet.PACK_LENGTH + Packet.HEAD_LENGTH, readAhead: false);
        var read = ReadMessage(exact, MaxMessageSize, out var messageHeader, out var body) == null;
        content = read ? Message.Data(0, messageHeader, body, 0).data! : [];
        return read;
    }

    /// <summary>
    /// Reads one message, its body where it lies in the reader's chunk or, when large, straight into an array of its
    /// own; null when one came in, otherwise why the connection ends. The limit counts the length field, as the send
    /// side does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static string? ReadMessage(FrameReader reader, int maxFrameSize, out FrameHeader messageHeader, out ArraySegment<byte> body)
    {
        messageHeader = default;
        body = default;
        try
        {
            if (!reader.Fill(Packet.PACK_LENGTH)) return "closed by the server";
            var size = BinaryPrimitives.ReadInt32LittleEndian(reader.Take(Packet.PACK_LENGTH));
            if (PacketFrame.RefuseLength(size, maxFrameSize - Packet.PACK_LENGTH) is { } refusal)
            {
                Logger.Error("ReadMessageBlocking: " + refusal);
                return "protocol error: a length field of " + size + " bytes";
            }
            if (!reader.Fill(Packet.HEAD_LENGTH)) return "closed by the server";
            messageHeader = FrameHeader.Read(reader.Take(Packet.HEAD_LENGTH));
            var bodyLength = size - Packet.HEAD_LENGTH;
            if (bodyLength <= reader.MaxBodyInPlace)
            {
                if (!reader.Fill(bodyLength)) return "closed by the server";
                body = reader.TakeInPlace(bodyLength);
                return null;
            }
            // Allocated only after the size check, so a hostile length field cannot force a large allocation; left
            // unzeroed, as the read fills it whole or it is dropped.
            var own = GC.AllocateUninitializedArray<byte>(bodyLength);
            body = own;
            return reader.ReadExactly(own) ? null : "closed by the server";
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
        {
            return "timed out: nothing received within the read time-out";
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SendLoop(int connectionId, System.Net.Sockets.TcpClient client, SafeQueue<OutgoingFrames> sendQueue, ManualResetEventSlim sendPending, TimeProvider clock)
    {
        Stream? stream = null;
        try
        {
            stream = client.GetStream();
            while (client.Connected)
            {
                // Reset before taking the queue, so a frame queued during the write is seen on the next pass.
                sendPending.Reset();
                if (sendQueue.TryDequeueAll(out var batches))
                {
                    // One moment for the batch, taken before the write: on a fast link the reply can be read before
                    // the write returns, and it must find its request stamped.
                    var written = Ticks(clock);
                    foreach (var batch in batches)
                        if (batch.Packets != null)
                            foreach (var packet in batch.Packets) packet.MarkWritten(written);
                    if (!SendMessagesBlocking(stream, batches)) break;
                    foreach (var batch in batches)
                        if (batch.Pooled) ArrayPool<byte>.Shared.Return(batch.Data);
                }
                sendPending.Wait();
            }
        }
        catch (Exception e)
        {
            Logger.Log("SendLoop Exception: connectionId=" + connectionId + " reason: " + e.Message);
        }
        finally
        {
            // Closing the socket ends the receive loop, which reports the disconnect.
            stream?.Close();
            client.Close();
        }
    }

    /// <summary>Writes the frames back to back in queue order, as few writes as fit a pooled 64 KiB buffer.</summary>
    public static bool SendMessagesBlocking(Stream stream, byte[][] messages) =>
        SendMessagesBlocking(stream, Array.ConvertAll(messages, m => new OutgoingFrames(m, m.Length, null, false)));

    /// <summary>
    /// Writes the batches back to back in queue order. Small ones are gathered into a pooled 64 KiB buffer (one
    /// write for a small backlog); a batch of half that or more goes out as it is, so a batch the main thread
    /// already packed is not copied again. No buffer grows with the backlog.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool SendMessagesBlocking(Stream stream, OutgoingFrames[] batches)
    {
        byte[]? chunk = null;
        try
        {
            var at = 0;
            foreach (var batch in batches)
            {
                var large = batch.Length >= SendChunkSize / 2;
                if (at > 0 && (large || at + batch.Length > SendChunkSize))
                {
                    stream.Write(chunk!, 0, at);
                    at = 0;
                }
                if (large) stream.Write(batch.Data, 0, batch.Length);
                else
                {
                    chunk ??= ArrayPool<byte>.Shared.Rent(SendChunkSize);
                    Buffer.BlockCopy(batch.Data, 0, chunk, at, batch.Length);
                    at += batch.Length;
                }
            }
            if (at > 0) stream.Write(chunk!, 0, at);
            return true;
        }
        catch (Exception e)
        {
            Logger.Log("Send: stream.Write exception: " + e.Message);
            return false;
        }
        finally
        {
            if (chunk != null) ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    /// <summary>
    /// Frames waiting to be sent go out through pooled buffers of this size, never one sized to the backlog: one write
    /// each. Half of what a loopback segment holds (65,483 bytes): a 64 KiB write went out as a full segment and a
    /// 53-byte one that cost the stack about as much, and 16 KiB frames crossed loopback about a third faster in 32 KiB
    /// writes.
    /// </summary>
    public const int SendChunkSize = 32 * 1024;
}

/// <summary>
/// Whole frames waiting for the send thread: the first <paramref name="Length"/> bytes of <paramref name="Data"/>, the
/// packets they came from (they learn when they were written), and whether the buffer goes back to the shared pool.
/// </summary>
public readonly record struct OutgoingFrames(byte[] Data, int Length, OutputPacket[]? Packets, bool Pooled);
