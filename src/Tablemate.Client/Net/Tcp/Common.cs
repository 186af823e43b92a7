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
    const int ReadBufferSize = 64 * 1024;
    /// <summary>Frames waiting to be sent go out through pooled buffers of this size, never one sized to the backlog.</summary>
    const int SendChunkSize = 64 * 1024;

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

    [ThreadStatic] static byte[]? header;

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
            // Buffered so that the length field and a small message usually come from one socket read.
            stream = new BufferedStream(client.GetStream(), ReadBufferSize);
            var lastWarning = Environment.TickCount64;
            receiveQueue.EnqueueEvent(new Message(connectionId, EventType.Connected, null));
            while ((end = ReadMessage(stream, MaxMessageSize, out var content)) == null)
            {
                if (!receiveQueue.EnqueueData(new Message(connectionId, EventType.Data, content) { receivedAt = Ticks(clock) })) break;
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
            receiveQueue.EnqueueEvent(new Message(connectionId, EventType.Disconnected, null, end ?? "closed by the client"));
        }
    }

    /// <summary>Reads one message (a frame without its length field); false at the end of the stream or for a length it refuses.</summary>
    public static bool ReadMessageBlocking(Stream stream, int MaxMessageSize, out byte[] content) =>
        ReadMessage(stream, MaxMessageSize, out content) == null;

    /// <summary>
    /// Reads one message; null when one came in, otherwise why the connection ends. The limit counts the
    /// length field, as the send side does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static string? ReadMessage(Stream stream, int maxFrameSize, out byte[] content)
    {
        content = [];
        header ??= new byte[Packet.PACK_LENGTH];
        try
        {
            if (!NetworkStreamExtensions.ReadExactly(stream, header, header.Length)) return "closed by the server";
            var size = BinaryPrimitives.ReadInt32LittleEndian(header);
            if (PacketFrame.RefuseLength(size, maxFrameSize - Packet.PACK_LENGTH) is { } refusal)
            {
                Logger.Error("ReadMessageBlocking: " + refusal);
                return "protocol error: a length field of " + size + " bytes";
            }
            // Allocated only after the size check, so a hostile length field cannot force a large allocation.
            content = new byte[size];
            return NetworkStreamExtensions.ReadExactly(stream, content, size) ? null : "closed by the server";
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
        {
            return "timed out: nothing received within the read time-out";
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SendLoop(int connectionId, System.Net.Sockets.TcpClient client, SafeQueue<OutgoingFrame> sendQueue, ManualResetEventSlim sendPending, TimeProvider clock)
    {
        Stream? stream = null;
        try
        {
            stream = client.GetStream();
            while (client.Connected)
            {
                // Reset before taking the queue, so a frame queued during the write is seen on the next pass.
                sendPending.Reset();
                if (sendQueue.TryDequeueAll(out var frames))
                {
                    if (!SendMessagesBlocking(stream, Array.ConvertAll(frames, f => f.Data))) break;
                    // One moment for the batch: the frames left in one write.
                    var written = Ticks(clock);
                    foreach (var frame in frames) frame.Packet?.MarkWritten(written);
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

    /// <summary>
    /// Writes the frames back to back in queue order, as few writes as fit a pooled 64 KiB buffer (one for a
    /// small backlog); no buffer grows with the backlog.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool SendMessagesBlocking(Stream stream, byte[][] messages)
    {
        var chunk = ArrayPool<byte>.Shared.Rent(SendChunkSize);
        try
        {
            var at = 0;
            foreach (var m in messages)
            {
                if (at + m.Length > chunk.Length && at > 0)
                {
                    stream.Write(chunk, 0, at);
                    at = 0;
                }
                if (m.Length > chunk.Length) stream.Write(m, 0, m.Length);
                else
                {
                    Buffer.BlockCopy(m, 0, chunk, at, m.Length);
                    at += m.Length;
                }
            }
            if (at > 0) stream.Write(chunk, 0, at);
            return true;
        }
        catch (Exception e)
        {
            Logger.Log("Send: stream.Write exception: " + e.Message);
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }
}

/// <summary>A frame waiting for the send thread, with the packet it came from when the send time matters.</summary>
public readonly record struct OutgoingFrame(byte[] Data, OutputPacket? Packet);
