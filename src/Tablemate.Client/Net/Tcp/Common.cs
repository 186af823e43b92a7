using System.Runtime.CompilerServices;
using System.Buffers.Binary;
using System.Collections.Concurrent;
using Tablemate.Formats.Tcp;
using SocketClient = System.Net.Sockets.TcpClient;

namespace Tablemate.Client.Net.Tcp;

/// <summary>Settings, the received-event queue, and the blocking loops the connection threads run.</summary>
public abstract class Common
{
    /// <summary>Received events waiting beyond this many are logged as a warning (at most every 10 s).</summary>
    public const int messageQueueSizeWarning = 100000;

    const int QueueWarningIntervalMs = 10_000;
    const int ReadBufferSize = 64 * 1024;

    /// <summary>Written by the receive thread, drained by the main thread.</summary>
    protected ConcurrentQueue<Message> receiveQueue = new();

    public bool NoDelay = true;
    /// <summary>Largest message accepted (received) and largest frame accepted for sending.</summary>
    public int MaxMessageSize = 65536;
    public int SendTimeout = 5000;

    [ThreadStatic] static byte[]? header;
    [ThreadStatic] static byte[]? payload;

    /// <summary>Takes the oldest event; false when none is waiting.</summary>
    public bool GetNextMessage(out Message message) => receiveQueue.TryDequeue(out message);

    public int ReceiveQueueCount => receiveQueue.Count;

    // The per-message transport and packet paths are compiled fully optimized at once: under tiering, a
    // burst of traffic runs for a while on unoptimized code. The pump itself is left to tiering, whose
    // profile-guided code drains faster once warm.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ReceiveLoop(int connectionId, SocketClient client, ConcurrentQueue<Message> receiveQueue, int MaxMessageSize)
    {
        Stream? stream = null;
        try
        {
            // Buffered so that the length field and a small message usually come from one socket read.
            stream = new BufferedStream(client.GetStream(), ReadBufferSize);
            var lastWarning = Environment.TickCount64;
            receiveQueue.Enqueue(new Message(connectionId, EventType.Connected, null));
            while (ReadMessageBlocking(stream, MaxMessageSize, out var content))
            {
                receiveQueue.Enqueue(new Message(connectionId, EventType.Data, content));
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
        }
        finally
        {
            stream?.Close();
            client.Close();
            receiveQueue.Enqueue(new Message(connectionId, EventType.Disconnected, null));
        }
    }

    /// <summary>Reads one message (a frame without its length field); false at the end of the stream or for a length it refuses.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool ReadMessageBlocking(Stream stream, int MaxMessageSize, out byte[] content)
    {
        header ??= new byte[Packet.PACK_LENGTH];
        if (PacketFrame.TryReadMessage(stream, header, MaxMessageSize, out content, out var refusal)) return true;
        if (refusal != null) Logger.Error("ReadMessageBlocking: " + refusal);
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SendLoop(int connectionId, SocketClient client, SafeQueue<byte[]> sendQueue, ManualResetEventSlim sendPending)
    {
        Stream? stream = null;
        try
        {
            stream = client.GetStream();
            while (client.Connected)
            {
                // Reset before taking the queue, so a frame queued during the write is seen on the next pass.
                sendPending.Reset();
                if (sendQueue.TryDequeueAll(out var frames) && !SendMessagesBlocking(stream, frames)) break;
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

    /// <summary>Writes all frames back to back in one write from this thread's reused buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool SendMessagesBlocking(Stream stream, byte[][] messages)
    {
        try
        {
            var total = 0;
            foreach (var m in messages) total += m.Length;
            if (payload == null || payload.Length < total) payload = new byte[total];
            var at = 0;
            foreach (var m in messages)
            {
                Buffer.BlockCopy(m, 0, payload, at, m.Length);
                at += m.Length;
            }
            stream.Write(payload, 0, total);
            return true;
        }
        catch (Exception e)
        {
            Logger.Log("Send: stream.Write exception: " + e.Message);
            return false;
        }
    }
}
