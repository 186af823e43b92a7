using Tablemate.Engine.Diagnostics;
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Threading.Channels;
using Tablemate.Formats.Tcp;

namespace Tablemate.DevServer.Tcp;

/// <summary>
/// One connected client of the game server: reads its frames, and writes to it from its own bounded
/// queue on its own task, so a client that stops reading is closed and never holds up the others.
/// </summary>
public sealed class TcpSession : IDisposable
{
    readonly NetworkStream stream;
    readonly Channel<byte[]> outgoing;
    readonly TimeSpan writeTimeout;
    readonly CancellationTokenSource closing = new();
    int closed;

    public TcpSession(int id, Socket socket, int queueLimit, TimeSpan writeTimeout)
    {
        Id = id;
        PlayerName = "player" + id;
        stream = new NetworkStream(socket, ownsSocket: true);
        this.writeTimeout = writeTimeout;
        outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(queueLimit) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        Writer = WriteLoop();
    }

    public int Id { get; }

    /// <summary>Set by login; chat notices name the sender with it.</summary>
    public string PlayerName { get; set; }

    /// <summary>Ends when the session is closed.</summary>
    public Task Writer { get; }

    /// <summary>The next message (frame without its length field); null at the end of the stream or for a refused length.</summary>
    public async Task<byte[]?> ReadMessageAsync(CancellationToken cancel)
    {
        var header = new byte[PacketFrame.LengthFieldSize];
        if (!await ReadAllAsync(header, cancel)) return null;
        var size = BinaryPrimitives.ReadInt32LittleEndian(header);
        // Counted like the frames the server sends: the length field is part of the limit.
        if (PacketFrame.RefuseLength(size, PacketFrame.MaxFrameSize - PacketFrame.LengthFieldSize) is { } reason)
        {
            EngineLog.Error($"[tcp] #{Id} {reason}");
            return null;
        }
        var message = new byte[size];
        return await ReadAllAsync(message, cancel) ? message : null;
    }

    async Task<bool> ReadAllAsync(byte[] buffer, CancellationToken cancel)
    {
        try
        {
            await stream.ReadExactlyAsync(buffer, cancel);
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>Queues a reply as a frame, as <see cref="TrySend"/> does.</summary>
    public bool Post(Reply reply) => TrySend(PacketFrame.Frame(reply.CommandId, reply.IndexId, reply.MarkCode, reply.ErrorCode, reply.Body));

    /// <summary>Queues a frame without waiting; a client whose queue is full is not reading, and is closed.</summary>
    public bool TrySend(byte[] frame)
    {
        if (outgoing.Writer.TryWrite(frame)) return true;
        Close("its send queue is full: the client is not reading");
        return false;
    }

    async Task WriteLoop()
    {
        try
        {
            await foreach (var frame in outgoing.Reader.ReadAllAsync(closing.Token))
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(closing.Token);
                timeout.CancelAfter(writeTimeout);
                try
                {
                    await stream.WriteAsync(frame, timeout.Token);
                }
                catch (OperationCanceledException) when (!closing.IsCancellationRequested)
                {
                    Close($"a write took longer than {writeTimeout.TotalSeconds:0.###} s: the client is not reading");
                    return;
                }
            }
        }
        catch (Exception e)
        {
            Close(e is OperationCanceledException or IOException or ObjectDisposedException ? null : "a write failed: " + e.Message);
        }
    }

    /// <summary>Closes the connection once (the read loop then ends); a reason is logged.</summary>
    public void Close(string? reason)
    {
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        if (reason != null) EngineLog.Warning($"[tcp] #{Id} closed: {reason}");
        outgoing.Writer.TryComplete();
        closing.Cancel();
        stream.Dispose();
    }

    public void Dispose() => Close(null);
}
