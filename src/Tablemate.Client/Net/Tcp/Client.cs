using System.Buffers;
using System.Runtime.CompilerServices;
using System.Net.Sockets;
using SocketClient = System.Net.Sockets.TcpClient;

namespace Tablemate.Client.Net.Tcp;

/// <summary>
/// One connection to a game server: a background receive thread (which also makes the blocking connect)
/// and a background send thread. The main thread only queues frames and drains events.
/// </summary>
public class Client : Common
{
    SocketClient? client;
    volatile bool _Connecting;
    // Each connection gets its own send queue and wake-up event, so a closing connection's
    // threads can never take frames meant for the next one.
    SafeQueue<OutgoingFrames> sendQueue = new();
    ManualResetEventSlim sendPending = new(false);
    // The main thread's batch: packets' frames written straight into a pooled buffer, handed over by Flush.
    byte[]? batch;
    int batchLength;
    readonly List<OutputPacket> batchPackets = [];

    public bool Connected => client?.Client is { Connected: true };

    public bool Connecting => _Connecting;

    public void Connect(string ip, int port) => Connect(false, ip, port);

    /// <summary>Starts a connection attempt and returns at once; does nothing while connecting or connected.</summary>
    public void Connect(bool ipv6, string ip, int port)
    {
        if (_Connecting || Connected) return;
        _Connecting = true;
        var socketClient = new SocketClient(ipv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork);
        client = socketClient;
        receiveQueue = NewReceiveQueue();
        sendQueue = new SafeQueue<OutgoingFrames>();
        sendPending = new ManualResetEventSlim(false);
        var events = receiveQueue;
        var frames = sendQueue;
        var pending = sendPending;
        var receiveThread = new Thread(() => ReceiveThreadFunction(socketClient, ip, port, events, frames, pending))
        {
            IsBackground = true,
            Name = "tcp receive",
        };
        receiveThread.Start();
    }

    void ReceiveThreadFunction(SocketClient socketClient, string ip, int port, ReceiveQueue events,
        SafeQueue<OutgoingFrames> frames, ManualResetEventSlim pending)
    {
        try
        {
            if (!ConnectWithin(socketClient, ip, port, ConnectTimeout))
            {
                Logger.Log("Client Recv: failed to connect to ip=" + ip + " port=" + port + " reason=no answer within " + ConnectTimeout.TotalSeconds + " s");
                events.EnqueueEvent(new Message(0, EventType.Disconnected, "timed out"));
                return;
            }
            if (client == socketClient) _Connecting = false;
            socketClient.NoDelay = NoDelay;
            socketClient.SendTimeout = SendTimeout;
            socketClient.ReceiveTimeout = (int)ReadTimeout.TotalMilliseconds;
            socketClient.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
            var sendThread = new Thread(() => SendLoop(0, socketClient, frames, pending, Clock)) { IsBackground = true, Name = "tcp send" };
            sendThread.Start();
            ReceiveLoop(0, socketClient, events, MaxMessageSize, Clock);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // ObjectDisposedException: Disconnect closed the socket during the connect.
            Logger.Log("Client Recv: failed to connect to ip=" + ip + " port=" + port + " reason=" + e.Message);
            events.EnqueueEvent(new Message(0, EventType.Disconnected, ConnectFailure(e, events)));
        }
        catch (Exception e)
        {
            // A bad port or address ends the attempt too; the caller must hear that it is over.
            Logger.Error("Client Recv Exception: " + e.Message);
            events.EnqueueEvent(new Message(0, EventType.Disconnected, ConnectFailure(e, events)));
        }
        finally
        {
            // Wakes the send thread, which then sees the closed socket and ends; an interrupt could
            // instead land in whatever lock that thread holds next.
            socketClient.Close();
            pending.Set();
            if (client == socketClient) _Connecting = false;
        }
    }

    /// <summary>The blocking connect, given up after <paramref name="timeout"/> (zero or less: the system's own); its failures are rethrown as they are.</summary>
    /// <remarks>
    /// Blocking on purpose: after an asynchronous connect the runtime keeps the socket non-blocking and routes every
    /// later read and write through its event thread, a thread hand-over per socket read. A timer closes the socket
    /// of a connect that takes too long.
    /// </remarks>
    static bool ConnectWithin(SocketClient socketClient, string ip, int port, TimeSpan timeout)
    {
        const int connecting = 0, connected = 1, gaveUp = 2;
        var state = connecting;
        using var timer = timeout > TimeSpan.Zero
            ? new Timer(_ =>
            {
                if (Interlocked.CompareExchange(ref state, gaveUp, connecting) == connecting) socketClient.Close();
            }, null, timeout, Timeout.InfiniteTimeSpan)
            : null;
        try
        {
            socketClient.Connect(ip, port);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException && Volatile.Read(ref state) == gaveUp)
        {
            return false;
        }
        return Interlocked.CompareExchange(ref state, connected, connecting) == connecting;
    }

    static string ConnectFailure(Exception e, ReceiveQueue events) => e switch
    {
        _ when events.IsClosed => "closed by the client",
        SocketException { SocketErrorCode: SocketError.ConnectionRefused } => "refused",
        SocketException { SocketErrorCode: SocketError.TimedOut } => "timed out",
        _ => "failed: " + e.Message,
    };

    /// <summary>Queues one complete frame; false (and nothing queued) when not connected or the frame is over the limit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Send(byte[] data) => Send(data, null);

    /// <summary>As <see cref="Send(byte[])"/>; the packet learns when its frame was written.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Send(byte[] data, OutputPacket? packet)
    {
        if (!CanSend(data.Length)) return false;
        Flush();
        Submit(new OutgoingFrames(data, data.Length, packet == null ? null : [packet], false));
        return true;
    }

    /// <summary>
    /// Writes the packet's frame into the current batch; it leaves with the batch at the next <see cref="Flush"/>
    /// (or sooner, when the batch is full). False, and nothing written, as for <see cref="Send(byte[])"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Send(OutputPacket packet)
    {
        var length = packet.PacketLength;
        if (!CanSend(length)) return false;
        if (batch != null && batchLength + length > batch.Length) Flush();
        batch ??= ArrayPool<byte>.Shared.Rent(Math.Max(SendChunkSize, length));
        packet.WriteFrame(batch.AsSpan(batchLength, length));
        batchLength += length;
        batchPackets.Add(packet);
        return true;
    }

    /// <summary>
    /// Queues frames already written back to back into a pooled buffer, which the transport now owns; the packets, if
    /// given, learn when they were written. False, and the buffer still the caller's, when not connected.
    /// </summary>
    public bool SendFrames(byte[] pooled, int length, OutputPacket[]? packets)
    {
        if (!CanSend(0)) return false;
        Flush();
        Submit(new OutgoingFrames(pooled, length, packets, true));
        return true;
    }

    /// <summary>Hands the current batch to the send thread.</summary>
    public void Flush()
    {
        if (batch == null) return;
        Submit(new OutgoingFrames(batch, batchLength, [.. batchPackets], true));
        batch = null;
        batchLength = 0;
        batchPackets.Clear();
    }

    bool CanSend(int frameLength)
    {
        if (!Connected)
        {
            Logger.Warning("Client.Send: not connected!");
            return false;
        }
        if (frameLength > MaxMessageSize)
        {
            Logger.Error("Client.Send: message too big: " + frameLength + ". Limit: " + MaxMessageSize);
            return false;
        }
        return true;
    }

    void Submit(OutgoingFrames frames)
    {
        sendQueue.Enqueue(frames);
        // An event still set will wake the send thread anyway; skipping Set spares a contended atomic
        // per batch. The fence orders the enqueue before the read, against the send thread's
        // reset-then-take, so a frame is never left waiting.
        Interlocked.MemoryBarrier();
        if (!sendPending.IsSet) sendPending.Set();
    }

    /// <summary>Closes the connection; its receive loop then reports Disconnected.</summary>
    public void Disconnect()
    {
        if (!_Connecting && !Connected) return;
        var closing = client;
        client = null;
        _Connecting = false;
        receiveQueue.Close();
        closing?.Close();
        sendQueue.Clear();
        batch = null;
        batchLength = 0;
        batchPackets.Clear();
        sendPending.Set();
    }
}
