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
    public const int MaxMessageSize = 65536;

    readonly TcpListener listener;
    readonly CancellationTokenSource stopping = new();
    readonly ConcurrentDictionary<int, TcpSession> sessions = new();
    readonly ConcurrentDictionary<Task, byte> sessionTasks = new();
    Task? acceptLoop;
    int lastSessionId;

    public TcpGameServer(int port = 0, IReadOnlyList<TableConfig>? tables = null)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        Holdem = new HoldemService(tables ?? TableConfig.DemoTables);
    }

    public HoldemService Holdem { get; }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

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
            var session = new TcpSession(Interlocked.Increment(ref lastSessionId), socket);
            sessions[session.Id] = session;
            var task = Serve(session);
            sessionTasks[task] = 0;
            _ = task.ContinueWith(t => sessionTasks.TryRemove(t, out _), TaskScheduler.Default);
        }
    }

    async Task Serve(TcpSession session)
    {
        EngineLog.Info($"[tcp] #{session.Id} connected");
        var writer = session.WriteLoopAsync(stopping.Token);
        try
        {
            while (await session.ReadMessageAsync(MaxMessageSize, stopping.Token) is { } message)
            {
                var header = FrameHeader.Read(message);
                var body = message.AsSpan(PacketFrame.HeaderSize).ToArray();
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
            await writer;
            EngineLog.Info($"[tcp] #{session.Id} disconnected");
        }
    }

    void Deliver(TcpSession from, Reply reply)
    {
        foreach (var target in reply.ToEverySession ? sessions.Values.ToArray() : [from]) target.Post(reply);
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
