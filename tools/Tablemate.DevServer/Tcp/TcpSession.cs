using Tablemate.Engine.Diagnostics;
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Threading.Channels;
using Tablemate.Formats.Tcp;

namespace Tablemate.DevServer.Tcp;

/// <summary>One connected client of the game server: reads its frames and writes what is posted to it, in order.</summary>
public sealed class TcpSession(int id, Socket socket) : IDisposable
{
    readonly NetworkStream stream = new(socket, ownsSocket: true);
    // Replies and pushes from any thread leave in the order they were posted.
    readonly Channel<Reply> outbox = Channel.CreateUnbounded<Reply>(new UnboundedChannelOptions { SingleReader = true });

    public int Id { get; } = id;

    /// <summary>Set by login; chat notices name the sender with it.</summary>
    public string PlayerName { get; set; } = "player" + id;

    /// <summary>The next message (frame without its length field); null at the end of the stream or for a refused length.</summary>
    public async Task<byte[]?> ReadMessageAsync(int maxMessageSize, CancellationToken cancel)
    {
        var header = new byte[PacketFrame.LengthFieldSize];
        if (!await ReadAllAsync(header, cancel)) return null;
        var size = BinaryPrimitives.ReadInt32LittleEndian(header);
        if (PacketFrame.RefuseLength(size, maxMessageSize) is { } reason)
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

    /// <summary>Queues a frame for <see cref="WriteLoopAsync"/>; dropped once the session is closed.</summary>
    public void Post(Reply reply) => outbox.Writer.TryWrite(reply);

    /// <summary>Writes the posted frames until the session closes.</summary>
    public async Task WriteLoopAsync(CancellationToken cancel)
    {
        try
        {
            await foreach (var reply in outbox.Reader.ReadAllAsync(cancel))
            {
                await stream.WriteAsync(PacketFrame.Frame(reply.CommandId, reply.IndexId, reply.MarkCode, reply.ErrorCode, reply.Body), cancel);
                EngineLog.Info($"[tcp] #{Id} send cmd={reply.CommandId} index={reply.IndexId} mark={reply.MarkCode} err={reply.ErrorCode} body={reply.Body.Length} bytes");
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        outbox.Writer.TryComplete();
        stream.Dispose();
    }
}
