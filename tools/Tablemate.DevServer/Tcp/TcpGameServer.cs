using Tablemate.Formats.Tcp;
using Tablemate.Engine.Diagnostics;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tablemate.DevServer.Tcp;

/// <summary>
/// The local game server: accepts any number of clients on loopback, logs every frame and answers
/// through <see cref="DemoCommands"/>. Port 0 picks a free port; read it back from <see cref="Port"/>.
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

    public TcpGameServer(int port = 0)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public int SessionCount => sessions.Count;

    public void Start()
    {
        listener.Start();
        EngineLog.Info($"[tcp] game server listening on 127.0.0.1:{Port}");
        acceptLoop = AcceptLoop();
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
        try
        {
            while (await session.ReadMessageAsync(MaxMessageSize, stopping.Token) is { } message)
            {
                var header = FrameHeader.Read(message);
                var body = message.AsSpan(PacketFrame.HeaderSize).ToArray();
                EngineLog.Info($"[tcp] #{session.Id} recv cmd={header.CommandId} index={header.IndexId} mark={header.MarkCode} err={header.ErrorCode} body={body.Length} bytes");
                foreach (var reply in DemoCommands.Answer(session, header.CommandId, header.IndexId, header.MarkCode, header.ErrorCode, body))
                    await Deliver(session, reply);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
        finally
        {
            sessions.TryRemove(session.Id, out _);
            session.Dispose();
            EngineLog.Info($"[tcp] #{session.Id} disconnected");
        }
    }

    async Task Deliver(TcpSession from, Reply reply)
    {
        var targets = reply.ToEverySession ? sessions.Values.ToArray() : [from];
        foreach (var target in targets)
        {
            try
            {
                await target.SendAsync(reply, stopping.Token);
                EngineLog.Info($"[tcp] #{target.Id} send cmd={reply.CommandId} index={reply.IndexId} mark={reply.MarkCode} err={reply.ErrorCode} body={reply.Body.Length} bytes");
            }
            catch (Exception e) when (target != from && e is IOException or ObjectDisposedException)
            {
                // A session closing during a broadcast ends on its own; the others still get the notice.
            }
        }
    }

    /// <summary>Stops accepting, closes every session and waits for them to finish.</summary>
    public async ValueTask DisposeAsync()
    {
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        listener.Stop();
        foreach (var session in sessions.Values) session.Dispose();
        if (acceptLoop != null) await acceptLoop;
        await Task.WhenAll(sessionTasks.Keys);
        EngineLog.Info("[tcp] game server stopped");
    }
}
