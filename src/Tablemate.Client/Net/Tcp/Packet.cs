using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Net.Tcp;

/// <summary>
/// The fields every game packet has. On the wire: a 4-byte length (header + body), then command id,
/// index id, mark code and error code, all little-endian, then the body.
/// </summary>
public class Packet : IScriptObject
{
    // A script handler is handed a new packet per received message: packets keep their own slot in the scripts' object table.
    ScriptSlot scriptSlot;
    ref ScriptSlot IScriptObject.ScriptSlot => ref scriptSlot;

    public const int BYTE_LENGTH = 1;
    public const int SHORT_LENGTH = 2;
    public const int INT_LENGTH = 4;
    public const int LONG_LENGTH = 8;
    public const int PACK_LENGTH = PacketFrame.LengthFieldSize;
    public const int HEAD_LENGTH = PacketFrame.HeaderSize;

    protected int m_iBodyLen;
    protected short m_iCmdId;
    protected int m_iIndexId;
    protected short m_iMarkCode;
    protected short m_iErrCode;
    protected int m_iBufferIdx;
    protected byte[] m_pBuffer;
    /// <summary>Where the body starts in <see cref="m_pBuffer"/>: above 0 only while a received packet shares its read chunk.</summary>
    protected int m_iBodyOffset;
    /// <summary>True while a received packet's body lies in a read chunk other packets share.</summary>
    protected bool m_bSharedBuffer;

    /// <summary>An empty packet (command id 0, no body); scripts may create one.</summary>
    public Packet() : this(0, 0, 0, 0, [], 0)
    {
    }

    protected Packet(short cmdId, int indexId, short markCode, short errCode, byte[] buffer, int bodyLength)
    {
        m_iCmdId = cmdId;
        m_iIndexId = indexId;
        m_iMarkCode = markCode;
        m_iErrCode = errCode;
        m_pBuffer = buffer;
        m_iBodyLen = bodyLength;
    }

    /// <summary>The whole frame: length field, header and body.</summary>
    public int PacketLength => m_iBodyLen + PACK_LENGTH + HEAD_LENGTH;
    public int BodyLength => m_iBodyLen;
    public short CommandID => m_iCmdId;
    public int IndexID => m_iIndexId;
    public short MarkCode => m_iMarkCode;
    /// <summary>The body buffer itself, not a copy; a received packet moves its body out of the shared read chunk first.</summary>
    public byte[] Body => m_bSharedBuffer ? OwnBody() : m_pBuffer;

    /// <summary>
    /// The body where it lies, for C# code that only reads it: no copy, even of a body in a shared read chunk (whose
    /// bytes are never written twice), where <see cref="Body"/> moves it into an array of its own. Not for scripts,
    /// which cannot hold a span.
    /// </summary>
    [LuaHidden]
    public ReadOnlySpan<byte> BodySpan => m_pBuffer.AsSpan(m_iBodyOffset, m_iBodyLen);

    byte[] OwnBody()
    {
        m_pBuffer = m_pBuffer.AsSpan(m_iBodyOffset, m_iBodyLen).ToArray();
        m_iBodyOffset = 0;
        m_bSharedBuffer = false;
        return m_pBuffer;
    }

    public int ErrorCode
    {
        get => m_iErrCode;
        set => m_iErrCode = unchecked((short)value);
    }

    /// <summary>Moves the cursor past <paramref name="count"/> bytes and returns where they start; refuses to pass <paramref name="limit"/>.</summary>
    protected int Advance(int count, int limit, string operation)
    {
        if (count < 0 || count > limit - m_iBufferIdx)
            throw new InvalidOperationException(
                $"{operation}: {count} bytes at position {m_iBufferIdx} pass the end of the {limit}-byte buffer");
        var start = m_iBufferIdx;
        m_iBufferIdx += count;
        return start;
    }
}
