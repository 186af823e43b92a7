using System.Runtime.CompilerServices;
using System.Buffers.Binary;
using System.Text;
using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Net.Tcp;

/// <summary>A received packet with a read cursor over its body. Multi-byte reads are little-endian.</summary>
[LuaClass("Corvane.TCP.InputPacket")]
public class InputPacket : Packet
{
    /// <summary>When the receive thread had the whole message, in ticks of the connection's clock; 0 for a packet made on this side.</summary>
    internal long ReceivedAt { get; set; }

    /// <summary>Parses a message as the transport delivers it: the frame without its length field.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public InputPacket(byte[] message, int length)
        : base(
            BinaryPrimitives.ReadInt16LittleEndian(HeaderOf(message, length)),
            BinaryPrimitives.ReadInt32LittleEndian(message.AsSpan(2)),
            BinaryPrimitives.ReadInt16LittleEndian(message.AsSpan(6)),
            BinaryPrimitives.ReadInt16LittleEndian(message.AsSpan(8)),
            message.AsSpan(HEAD_LENGTH, length - HEAD_LENGTH).ToArray(),
            length - HEAD_LENGTH)
    {
    }

    /// <summary>
    /// A received message's packet over its body where it lies: a whole array it owns from now on, or a slice of a read
    /// chunk, which nothing writes to again.
    /// </summary>
    internal InputPacket(FrameHeader header, ArraySegment<byte> body)
        : base(header.CommandId, header.IndexId, header.MarkCode, header.ErrorCode, body.Array ?? [], body.Count)
    {
        m_iBodyOffset = body.Offset;
        m_bSharedBuffer = body.Array != null && (body.Offset != 0 || body.Count != body.Array.Length);
    }

    /// <summary>A packet made on this side, answering a request the client could not complete.</summary>
    internal InputPacket(short cmdId, int indexId, short errCode)
        : base(cmdId, indexId, 0, errCode, [], 0)
    {
    }

    static ReadOnlySpan<byte> HeaderOf(byte[] message, int length)
    {
        if (length < HEAD_LENGTH || length > message.Length)
            throw new ArgumentException(
                $"a message of {length} bytes cannot hold the {HEAD_LENGTH}-byte header (buffer {message.Length} bytes)");
        return message;
    }

    /// <summary>Swaps in the decrypted body; the cursor starts over.</summary>
    internal void ReplaceBody(byte[] body)
    {
        m_pBuffer = body;
        m_iBodyOffset = 0;
        m_bSharedBuffer = false;
        m_iBodyLen = body.Length;
        m_iBufferIdx = 0;
    }

    public byte ReadByte() => m_pBuffer[Take(BYTE_LENGTH)];
    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(m_pBuffer.AsSpan(Take(SHORT_LENGTH)));
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(m_pBuffer.AsSpan(Take(INT_LENGTH)));
    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(m_pBuffer.AsSpan(Take(LONG_LENGTH)));
    public byte[] ReadByteBuffer(int size) => m_pBuffer.AsSpan(Take(size), size).ToArray();

    /// <summary>An int32 byte count, then that many UTF-8 bytes; the cursor stays put when either part is missing.</summary>
    public string ReadString()
    {
        var start = m_iBufferIdx;
        var count = ReadInt();
        try
        {
            return Encoding.UTF8.GetString(m_pBuffer, Take(count), count);
        }
        catch
        {
            m_iBufferIdx = start;
            throw;
        }
    }

    /// <summary>Where the next <paramref name="count"/> body bytes lie in the buffer.</summary>
    int Take(int count) => m_iBodyOffset + Advance(count, m_iBodyLen, "InputPacket read");
}
