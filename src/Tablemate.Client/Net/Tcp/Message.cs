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
    /// <summary>For <see cref="EventType.Data"/>: one message, the frame without its length field.</summary>
    public byte[]? data;
    /// <summary>For <see cref="EventType.Disconnected"/>: why the connection ended ("refused", "timed out", "closed by the server", ...).</summary>
    public string? reason;
    /// <summary>For <see cref="EventType.Data"/>: when the receive thread had the whole message, in 100-nanosecond ticks of the connection's clock.</summary>
    public long receivedAt;

    public Message(int connectionId, EventType eventType, byte[]? data, string? reason = null)
    {
        this.connectionId = connectionId;
        this.eventType = eventType;
        this.data = data;
        this.reason = reason;
    }
}
