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
    /// <summary>For <see cref="EventType.Data"/>: the message's header.</summary>
    public FrameHeader header;
    /// <summary>
    /// For <see cref="EventType.Data"/>: the message's body, usually where it lies in a read chunk that other messages
    /// share; nothing writes to it again.
    /// </summary>
    public ArraySegment<byte> body;
    /// <summary>For <see cref="EventType.Data"/>: when the receive thread had the whole message, in 100-nanosecond ticks of the connection's clock.</summary>
    public long receivedAt;
    /// <summary>For <see cref="EventType.Disconnected"/>: why the connection ended ("refused", "timed out", "closed by the server", ...).</summary>
    public string? reason;

    public Message(int connectionId, EventType eventType, string? reason = null)
    {
        this.connectionId = connectionId;
        this.eventType = eventType;
        this.reason = reason;
    }

    public static Message Data(int connectionId, FrameHeader header, ArraySegment<byte> body, long receivedAt) =>
        new(connectionId, EventType.Data) { header = header, body = body, receivedAt = receivedAt };

    /// <summary>For <see cref="EventType.Data"/>: the message as it came, the frame without its length field (a new array).</summary>
    public readonly byte[]? data => eventType == EventType.Data
        ? PacketFrame.Frame(header.CommandId, header.IndexId, header.MarkCode, header.ErrorCode, body)[PacketFrame.LengthFieldSize..]
        : null;

    /// <summary>The bytes the message holds in the receive queue.</summary>
    internal readonly int Size => eventType == EventType.Data ? body.Count + PacketFrame.HeaderSize : 0;
}
