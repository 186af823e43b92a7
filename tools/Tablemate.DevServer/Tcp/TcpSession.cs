using Tablemate.Engine.Diagnostics;
using System.Buffers.Binary;
using System.Net.Sockets;
using Tablemate.Formats.Tcp;

namespace Tablemate.DevServer.Tcp;

/// <summary>One connected client of the game server: reads its frames and serialises writes to it.</summary>
public sealed class TcpSession(int id, Socket socket) : IDisposable
{
    readonly NetworkStream stream = new(socket, ownsSocket: true);
    readonly SemaphoreSlim writeLock = new(1, 1);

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

    public async Task SendAsync(Reply reply, CancellationToken cancel)
    {
        var frame = PacketFrame.Frame(reply.CommandId, reply.IndexId, reply.MarkCode, reply.ErrorCode, reply.Body);
        await writeLock.WaitAsync(cancel);
        try
        {
            await stream.WriteAsync(frame, cancel);
        }
        finally
        {
            writeLock.Release();
        }
    }

    public void Dispose() => stream.Dispose();
}
