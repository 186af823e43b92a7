using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Net.Tcp;

public enum EventType
{
    Connected = 0,
    Data = 1,
    Disconnected = 2,
}

/// <summary>One event from a connection's receive thread.</summary>
public struct Message
{
    /// <summary>Always 0 on the client.</summary>
    public int connectionId;
    public EventType eventType;
    /// <summary>
    /// For <see cref="EventType.Data"/>: the received packet, made on the receive thread so the main thread only hands
    /// it on; nothing reaches it before the main thread takes the message.
    /// </summary>
    public InputPacket? packet;
    /// <summary>For <see cref="EventType.Disconnected"/>: why the connection ended ("refused", "timed out", "closed by the server", ...).</summary>
    public string? reason;

    public Message(int connectionId, EventType eventType, string? reason = null)
    {
        this.connectionId = connectionId;
        this.eventType = eventType;
        this.reason = reason;
    }

    public static Message Data(int connectionId, InputPacket packet) => new(connectionId, EventType.Data) { packet = packet };

    /// <summary>For <see cref="EventType.Data"/>: the message as it came, the frame without its length field (a new array).</summary>
    public readonly byte[]? data => packet is { } p ? Unframed(p) : null;

    static byte[] Unframed(InputPacket p) =>
        PacketFrame.Frame(p.CommandID, p.IndexID, p.MarkCode, (short)p.ErrorCode, p.Body.AsSpan(0, p.BodyLength))[PacketFrame.LengthFieldSize..];

    /// <summary>The bytes the message holds in the receive queue.</summary>
    internal readonly int Size => packet is { } p ? p.BodyLength + PacketFrame.HeaderSize : 0;
}
