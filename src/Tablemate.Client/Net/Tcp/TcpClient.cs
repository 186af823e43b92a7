using System.Security.Cryptography;
using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Net.Tcp;

public delegate void TcpOutputDelegate(OutputPacket outputPacket);
public delegate void TcpInputDelegate(InputPacket inputPacket);
public delegate void TcpEventDelegate(string err);

/// <summary>
/// The game connection as scripts see it: queues packets on the main thread and, once per frame in
/// <see cref="TickClient"/>, delivers the transport's events to the callback lists and hands the queue over.
/// </summary>
[LuaClass("Corvane.TCP.TcpClient")]
public class TcpClient
{
    /// <summary>Error code of the answer the client makes up for a packet too large to send; it never left.</summary>
    public const short PacketTooLargeErrorCode = -32767;
    /// <summary>Error code of a received packet whose encrypted body could not be decrypted; its body is then empty.</summary>
    public const short UndecryptableBodyErrorCode = -32768;
    /// <summary>Room the body buffer keeps beyond the body; only the body reaches the wire.</summary>
    const int BodyCapacitySlack = 28;
    const short EncryptedMark = 1;
    /// <summary>At most this many received packets reach the scripts in one frame; the rest wait for the next frames.</summary>
    public const int MaxPacketsPerTick = 1000;
    /// <summary>About this much of a frame goes to handing received packets to the scripts.</summary>
    public static readonly TimeSpan TickBudget = TimeSpan.FromMilliseconds(4);
    const int BudgetCheckInterval = 16, MaxBudgetCheckInterval = 256;
    static readonly long budgetTicks = (long)(TickBudget.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
    // Packets handed within this long since the last reading count as quick.
    static readonly long quickStrideTicks = System.Diagnostics.Stopwatch.Frequency / 10_000;

    string encryptKey = "";

    public bool IsEncrypt { get; private set; }

    /// <summary>The body key (a setting; empty by default). Scripts replace it through <see cref="SetEncrypt"/>.</summary>
    public string EncryptKey
    {
        get => encryptKey;
        set
        {
            encryptKey = value;
            LogRedaction.Keep(value);
        }
    }

    Client? client;
    // In queueing order: a body-only packet's frame is written into the last run at once (the script's bytes are
    // copied then, as a packet would copy them), while a packet the script built waits as itself, since its frame is
    // taken at the pump.
    readonly Queue<PendingSend> sendQueue = new();
    FrameRun? openRun;

    /// <summary>Called after a packet has been handed to the transport.</summary>
    public TcpOutputDelegate? SendTcpHanler { get; set; }

    /// <summary>The clock of the connections' write and read moments; the round-trip monitor measures with it too.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;
    /// <summary>Called for each received packet.</summary>
    public TcpInputDelegate? ReceiveTcpHanler { get; set; }
    /// <summary>Called with "Disconnect: " and the reason when the connection ends ("refused", "timed out", "closed by the server", ...).</summary>
    public TcpEventDelegate? TcpErrorHandler { get; set; }
    /// <summary>Called with an empty text when the connection is established.</summary>
    public TcpEventDelegate? TcpConnectHandler { get; set; }

    /// <summary>Last server address or host name.</summary>
    public string ip { get; private set; } = "";
    /// <summary>Last server port; -1 before the first connect.</summary>
    public int port { get; private set; } = -1;

    /// <summary>The running client's connection.</summary>
    public static TcpClient getInstance() => ClientServices.Current.Tcp;

    public static void SetEncrypt(bool encrypt, string key) => getInstance().UseEncryption(encrypt, key);

    /// <summary>Turns body encryption on or off for this connection and sets its key.</summary>
    public void UseEncryption(bool encrypt, string key)
    {
        IsEncrypt = encrypt;
        EncryptKey = key;
    }

    /// <summary>Starts connecting; packets queued before this call are dropped, and encryption is off until the script sets it again.</summary>
    public void connectWithIP(string serverIP, int serverPort)
    {
        IsEncrypt = false;
        DropQueue();
        ip = serverIP;
        port = serverPort;
        // A transport left running here could never be reached again, yet would keep its socket and threads.
        client?.Disconnect();
        client = new Client { Clock = Clock };
        client.Connect(false, ip, port);
    }

    public void connectWithName(string serverName, int serverPort) => connectWithIP(serverName, serverPort);

    public void disConnect()
    {
        DropQueue();
        if (client == null) return;
        client.Disconnect();
        client = null;
    }

    public bool isConnected() => client?.Connected ?? false;

    /// <summary>Received events the transport holds for the next pumps.</summary>
    internal int ReceivedWaiting => client?.ReceiveQueueCount ?? 0;

    public static void send(short id) => getInstance().Enqueue(new OutputPacket(id, 0, OutputPacket.DefaultPacketSize));

    public static void send(OutputPacket pack) => getInstance().Enqueue(pack);

    /// <summary>Queues a packet with the script's body, encrypted (mark 1) while encryption is on.</summary>
    public static void sendPbf(short id, byte[] mes) => getInstance().EnqueueBody(id, mes);

    public static byte[] Encrypt(byte[] bytes, string key) => AesBodyCodec.Encrypt(bytes, key);

    internal void EnqueueBody(short id, byte[] mes)
    {
        ArgumentNullException.ThrowIfNull(mes);
        var body = IsEncrypt ? Encrypt(mes, EncryptKey) : mes;
        var mark = IsEncrypt ? EncryptedMark : (short)0;
        // A frame over the limit keeps the packet path, where the pump refuses it in its turn.
        if (id == 0 || FrameRun.FrameLength(body) > (client?.MaxMessageSize ?? PacketFrame.MaxFrameSize))
        {
            Enqueue(new OutputPacket(id, mark, body, body.Length + BodyCapacitySlack));
            return;
        }
        var index = OutputPacket.GetNextIndexID();
        if (openRun?.TryAppend(id, index, mark, body) == true) return;
        openRun = FrameRun.Of(id, index, mark, body);
        sendQueue.Enqueue(new PendingSend(null, openRun));
    }

    internal void Enqueue(OutputPacket pack)
    {
        if (pack.CommandID == 0)
        {
            Logger.Error("[TCP]send refused: command id 0 is reserved and has no frame");
            return;
        }
        sendQueue.Enqueue(new PendingSend(pack, null));
        openRun = null;
    }

    void DropQueue()
    {
        foreach (var pending in sendQueue) pending.Run?.Drop();
        sendQueue.Clear();
        openRun = null;
    }

    /// <summary>The per-frame pump; every callback runs here, on the calling (main) thread.</summary>
    public void TickClient()
    {
        if (client == null) return;
        // Read when the first packet is handed: a pump with nothing to hand costs no clock reading.
        long started = 0;
        var handed = 0;
        long lastCheck = 0;
        var stride = BudgetCheckInterval;
        var nextBudgetCheck = stride;
        // The transport is read again on every pass: a callback may have dropped or replaced it.
        while (client is { } events && events.GetNextMessage(out var message))
        {
            switch (message.eventType)
            {
                case EventType.Disconnected:
                    TcpErrorHandler?.Invoke("Disconnect: " + (message.reason ?? "closed"));
                    break;
                case EventType.Data:
                    if (handed++ == 0) lastCheck = started = System.Diagnostics.Stopwatch.GetTimestamp();
                    ParseMessage(message.header, message.body, message.receivedAt);
                    break;
                case EventType.Connected:
                    TcpConnectHandler?.Invoke("");
                    break;
            }
            // A server that sends faster than the scripts handle must not stall the frame loop.
            if (handed >= MaxPacketsPerTick) break;
            if (handed == nextBudgetCheck)
            {
                var now = System.Diagnostics.Stopwatch.GetTimestamp();
                if (now - started >= budgetTicks) break;
                // A clock reading can cost as much as handing over dozens of packets, so quick handlers are timed
                // less often; a slow one is timed every few packets.
                stride = now - lastCheck < quickStrideTicks ? Math.Min(stride * 2, MaxBudgetCheckInterval) : BudgetCheckInterval;
                nextBudgetCheck = handed + stride;
                lastCheck = now;
            }
        }
        if (sendQueue.Count == 0 || client is not { Connected: true }) return;
        try
        {
            while (sendQueue.Count > 0 && client is { } transport)
            {
                var (pack, run) = sendQueue.Peek();
                if (run != null)
                {
                    if (!HandOver(transport, run)) break;
                    continue;
                }
                if (pack!.PacketLength > transport.MaxMessageSize)
                {
                    // The transport would refuse it every frame and hold back everything behind it.
                    sendQueue.Dequeue();
                    RefuseOversized(pack, transport.MaxMessageSize);
                    continue;
                }
                if (!transport.Send(pack)) break;
                sendQueue.Dequeue();
                Sent(pack);
            }
        }
        finally
        {
            // The frames packed this frame leave together; a throwing send callback must not hold them back.
            client?.Flush();
        }
    }

    /// <summary>Hands a run's frames over whole; packets for them are made only when the log or a callback shows them.</summary>
    bool HandOver(Client transport, FrameRun run)
    {
        var packets = SendTcpHanler != null || Logger.Level <= LogLevel.InformationLevel ? run.Packets(BodyCapacitySlack) : null;
        if (!run.HandTo(transport, packets)) return false;
        sendQueue.Dequeue();
        if (run == openRun) openRun = null;
        if (packets != null)
            foreach (var pack in packets) Sent(pack);
        return true;
    }

    void Sent(OutputPacket pack)
    {
        if (Logger.Level <= LogLevel.InformationLevel)
            Logger.Infor("[TCP]send packet success\nID" + pack.CommandID + "\tmsgLen = " + pack.PacketLength + "\tindex = " + pack.IndexID);
        SendTcpHanler?.Invoke(pack);
    }

    /// <summary>Hands one received packet to <see cref="ReceiveTcpHanler"/>; dropped when nobody listens.</summary>
    void ParseMessage(FrameHeader header, ArraySegment<byte> body, long receivedAt)
    {
        if (ReceiveTcpHanler == null) return;
        var packet = new InputPacket(header, body) { ReceivedAt = receivedAt };
        if (Logger.Level <= LogLevel.InformationLevel)
            Logger.Infor("input packet command id : " + packet.CommandID + ". index:" + packet.IndexID);
        if (packet.MarkCode == EncryptedMark) packet = Decrypted(packet);
        ReceiveTcpHanler?.Invoke(packet);
    }

    /// <summary>The packet with its body decrypted, or an empty-bodied protocol-error packet; the connection stays up either way.</summary>
    InputPacket Decrypted(InputPacket packet)
    {
        try
        {
            packet.ReplaceBody(AesBodyCodec.Decrypt(packet.Body, EncryptKey));
            return packet;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            Logger.Error("[TCP]protocol error: the body of command " + packet.CommandID + " index " + packet.IndexID +
                         " could not be decrypted (" + e.Message + "); delivered with error code " + UndecryptableBodyErrorCode);
            return new InputPacket(packet.CommandID, packet.IndexID, UndecryptableBodyErrorCode) { ReceivedAt = packet.ReceivedAt };
        }
    }

    void RefuseOversized(OutputPacket pack, int limit)
    {
        Logger.Error("[TCP]send packet dropped: ID" + pack.CommandID + " index " + pack.IndexID + " frame of " + pack.PacketLength +
                     " bytes is over the limit of " + limit + "; answered with error code " + PacketTooLargeErrorCode);
        ReceiveTcpHanler?.Invoke(new InputPacket(pack.CommandID, pack.IndexID, PacketTooLargeErrorCode));
    }
}

/// <summary>One entry of the send queue: a packet the script built, or a run of body-only frames.</summary>
readonly record struct PendingSend(OutputPacket? Packet, FrameRun? Run);
