using System.Runtime.CompilerServices;
using System.Buffers.Binary;
using System.Text;
using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Net.Tcp;

/// <summary>A packet to send. Typed appends write big-endian, unlike the little-endian header.</summary>
public class OutputPacket : Packet
{
    public const int DefaultPacketSize = 8192;
    const int FirstIndexID = 10000;

    static int s_indexid = FirstIndexID;

    /// <summary>When the round-trip monitor sampled this packet: 100-nanosecond ticks; 0 otherwise.</summary>
    public long time;

    /// <summary>When the send thread began writing the packet's frame to the socket, in ticks of the connection's clock; 0 until then.</summary>
    public long WrittenAt => Volatile.Read(ref writtenAt);

    long writtenAt;

    internal void MarkWritten(long ticks) => Volatile.Write(ref writtenAt, ticks);

    public OutputPacket(short cmdId, short markCode, int capacity)
        : base(cmdId, GetNextIndexID(), markCode, 0, new byte[capacity], 0)
    {
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public OutputPacket(short cmdId, short markCode, byte[] body, int capacity)
        : base(cmdId, GetNextIndexID(), markCode, 0, BufferFor(body, capacity), body.Length)
    {
        m_iBufferIdx = body.Length;
    }

    /// <summary>The packet a queued frame stands for, its index id included.</summary>
    internal OutputPacket(FrameHeader header, ReadOnlySpan<byte> body, int capacity)
        : base(header.CommandId, header.IndexId, header.MarkCode, header.ErrorCode, BufferFor(body, capacity), body.Length)
    {
        m_iBufferIdx = body.Length;
    }

    /// <summary>A copy of <paramref name="body"/> with zeroed room up to <paramref name="capacity"/>; only the room is cleared.</summary>
    static byte[] BufferFor(ReadOnlySpan<byte> body, int capacity)
    {
        if (capacity < body.Length)
            throw new ArgumentOutOfRangeException(nameof(capacity), $"capacity {capacity} is smaller than the {body.Length}-byte body");
        var buffer = GC.AllocateUninitializedArray<byte>(capacity);
        body.CopyTo(buffer);
        buffer.AsSpan(body.Length).Clear();
        return buffer;
    }

    /// <summary>Process-wide sequence: 10001 first, and back to 10000 after int.MaxValue.</summary>
    /// <remarks>
    /// Each thread takes its ids from a block it reserved in one atomic step: a locked instruction per packet waited
    /// for the frames just written to leave the core, a fifth of a burst's cost. A thread alone still gets every id
    /// in turn; ids from several threads stay unique.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int GetNextIndexID()
    {
        // One thread-local read: each costs a call into the runtime's thread-local storage here.
        if (t_ids is { Left: > 0 } ids && ids.Epoch == Volatile.Read(ref s_epoch))
        {
            ids.Left--;
            return ids.Next++;
        }
        return ReserveBlock();
    }

    const int IdBlock = 256;

    /// <summary>The ids a thread reserved and has not handed out yet.</summary>
    sealed class IdRange
    {
        public int Next, Left, Epoch;
    }

    [ThreadStatic] static IdRange? t_ids;
    // Moved on by SetIndexCounter, so every thread drops the block it holds.
    static int s_epoch;

    static int ReserveBlock()
    {
        var ids = t_ids ??= new IdRange();
        while (true)
        {
            var epoch = Volatile.Read(ref s_epoch);
            var current = Volatile.Read(ref s_indexid);
            var first = IndexIdAfter(current);
            var last = first + Math.Min(IdBlock - 1, int.MaxValue - first);
            if (Interlocked.CompareExchange(ref s_indexid, last, current) != current) continue;
            ids.Next = first + 1;
            ids.Left = last - first;
            ids.Epoch = epoch;
            return first;
        }
    }

    internal static int IndexIdAfter(int current) => current == int.MaxValue ? FirstIndexID : current + 1;

    /// <summary>Lets tests start the sequence anywhere.</summary>
    internal static void SetIndexCounter(int value)
    {
        Volatile.Write(ref s_indexid, value);
        Interlocked.Increment(ref s_epoch);
    }

    /// <summary>The frame to put on the wire; null for command id 0, which is never sent.</summary>
    public byte[]? BufferData
    {
        get => m_iCmdId == 0 ? null : PacketFrame.Frame(m_iCmdId, m_iIndexId, m_iMarkCode, m_iErrCode, m_pBuffer.AsSpan(0, m_iBodyLen));
    }

    /// <summary>Writes the frame into <paramref name="frame"/>, exactly <see cref="Packet.PacketLength"/> bytes.</summary>
    internal void WriteFrame(Span<byte> frame) =>
        PacketFrame.Write(frame, m_iCmdId, m_iIndexId, m_iMarkCode, m_iErrCode, m_pBuffer.AsSpan(0, m_iBodyLen));

    public void WriteByte(byte value) => Append(BYTE_LENGTH)[0] = value;
    public void WriteShort(short value) => BinaryPrimitives.WriteInt16BigEndian(Append(SHORT_LENGTH), value);
    public void WriteInt(int value) => BinaryPrimitives.WriteInt32BigEndian(Append(INT_LENGTH), value);
    public void WriteUint(uint value) => BinaryPrimitives.WriteUInt32BigEndian(Append(INT_LENGTH), value);
    public void WriteLong(long value) => BinaryPrimitives.WriteInt64BigEndian(Append(LONG_LENGTH), value);

    public void WriteByteBuffer(byte[] array, int size)
    {
        if (size < 0 || size > array.Length)
            throw new ArgumentOutOfRangeException(nameof(size), $"size {size} is outside the {array.Length}-byte array");
        array.AsSpan(0, size).CopyTo(Append(size));
    }

    /// <summary>A 4-byte byte count, then the UTF-8 bytes.</summary>
    public void WriteString(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        var span = Append(INT_LENGTH + bytes.Length);
        BinaryPrimitives.WriteInt32BigEndian(span, bytes.Length);
        bytes.CopyTo(span[INT_LENGTH..]);
    }

    Span<byte> Append(int count)
    {
        var start = Advance(count, m_pBuffer.Length, "OutputPacket append");
        m_iBodyLen += count;
        return m_pBuffer.AsSpan(start, count);
    }
}
