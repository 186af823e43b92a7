using Tablemate.DevServer.Holdem;
using Tablemate.Formats.Tcp;
using Tablemate.Engine.Diagnostics;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tablemate.DevServer.Tcp;

/// <summary>
/// The local game server: accepts any number of clients on loopback, logs every frame and answers
/// through <see cref="DemoCommands"/>, and hosts the Hold'em tables (<see cref="HoldemService"/>). Port 0 picks a free port; read it back from <see cref="Port"/>.
/// </summary>
public sealed class TcpGameServer : IAsyncDisposable
{
    readonly TcpListener listener;
    readonly bool logPackets;
    readonly int sendQueueLimit;
    readonly TimeSpan writeTimeout;
    readonly int socketSendBuffer;
    readonly CancellationTokenSource stopping = new();
    readonly ConcurrentDictionary<int, TcpSession> sessions = new();
    readonly ConcurrentDictionary<Task, byte> sessionTasks = new();
    Task? acceptLoop;
    int lastSessionId;

    /// <param name="logPackets">log every frame received and sent (connections are always logged)</param>
    /// <param name="sendQueueLimit">frames waiting for one client before it counts as not reading and is closed</param>
    /// <param name="writeTimeout">how long one write to a client may take before it is closed (default 5 s)</param>
    /// <param name="socketSendBuffer">the kernel's send buffer per client in bytes; 0 leaves the system's own</param>
    /// <param name="tables">the Hold'em tables to open (default: the demo's)</param>
    public TcpGameServer(int port = 0, bool logPackets = true, int sendQueueLimit = 256, TimeSpan? writeTimeout = null, int socketSendBuffer = 0,
        IReadOnlyList<TableConfig>? tables = null)
    {
        Holdem = new HoldemService(tables ?? TableConfig.DemoTables);
        this.socketSendBuffer = socketSendBuffer;
        listener = new TcpListener(IPAddress.Loopback, port);
        this.logPackets = logPackets;
        this.sendQueueLimit = sendQueueLimit;
        this.writeTimeout = writeTimeout ?? TimeSpan.FromSeconds(5);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public HoldemService Holdem { get; }

    public int SessionCount => sessions.Count;

    public void Start()
    {
        listener.Start();
        EngineLog.Info($"[tcp] game server listening on 127.0.0.1:{Port}");
        acceptLoop = AcceptLoop();
        Holdem.Start();
    }

    async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            socket.NoDelay = true;
            if (socketSendBuffer > 0) socket.SendBufferSize = socketSendBuffer;
            var session = new TcpSession(Interlocked.Increment(ref lastSessionId), socket, sendQueueLimit, writeTimeout);
            sessions[session.Id] = session;
            var task = Serve(session);
            sessionTasks[task] = 0;
            _ = task.ContinueWith(t => sessionTasks.TryRemove(t, out _), TaskScheduler.Default);
        }
    }

    async Task Serve(TcpSession session)
    {
        EngineLog.Info($"[tcp] #{session.Id} connected");
        try
        {
            while (await session.ReadMessageAsync(stopping.Token) is { } message)
            {
                var header = FrameHeader.Read(message);
                var body = message.AsSpan(PacketFrame.HeaderSize).ToArray();
                if (logPackets)
                    EngineLog.Info($"[tcp] #{session.Id} recv cmd={header.CommandId} index={header.IndexId} mark={header.MarkCode} err={header.ErrorCode} body={body.Length} bytes");
                if (HoldemService.Handles(header.CommandId)) Holdem.Handle(session, header.CommandId, header.IndexId, body);
                else
                    foreach (var reply in DemoCommands.Answer(session, header.CommandId, header.IndexId, header.MarkCode, header.ErrorCode, body))
                        Deliver(session, reply);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
        finally
        {
            sessions.TryRemove(session.Id, out _);
            Holdem.Disconnected(session);
            session.Dispose();
            await session.Writer;
            EngineLog.Info($"[tcp] #{session.Id} disconnected");
        }
    }

    /// <summary>Queues a reply; nobody waits for a client that does not read.</summary>
    void Deliver(TcpSession from, Reply reply)
    {
        var frame = PacketFrame.Frame(reply.CommandId, reply.IndexId, reply.MarkCode, reply.ErrorCode, reply.Body);
        foreach (var target in reply.ToEverySession ? sessions.Values.ToArray() : [from])
            if (target.TrySend(frame) && logPackets)
                EngineLog.Info($"[tcp] #{target.Id} send cmd={reply.CommandId} index={reply.IndexId} mark={reply.MarkCode} err={reply.ErrorCode} body={reply.Body.Length} bytes");
    }

    /// <summary>Stops accepting, closes every session and waits for them to finish.</summary>
    public async ValueTask DisposeAsync()
    {
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        listener.Stop();
        await Holdem.DisposeAsync();
        foreach (var session in sessions.Values) session.Dispose();
        if (acceptLoop != null) await acceptLoop;
        await Task.WhenAll(sessionTasks.Keys);
        EngineLog.Info("[tcp] game server stopped");
    }
}
