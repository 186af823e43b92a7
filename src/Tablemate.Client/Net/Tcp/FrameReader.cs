using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Net.Tcp;

/// <summary>
/// Reads a stream for the message loop. With read-ahead, reads go into a chunk whose bytes are never written twice:
/// a single large read usually brings in many small messages, and a body lying whole in the chunk is handed out in
/// place (its packet keeps the chunk alive), so a burst costs one socket read and no copy per message. When too little
/// room is left the unread bytes move to a fresh chunk. Without read-ahead, no byte past the one asked for is read.
/// </summary>
sealed class FrameReader
{
    // Below this much room a chunk takes no more reads: small reads cost a system call each.
    const int MinReadRoom = 16 * 1024;

    readonly Stream stream;
    readonly int chunkSize;
    readonly bool readAhead;
    byte[] buffer;
    int start, end;

    public FrameReader(Stream stream, int chunkSize, bool readAhead)
    {
        this.stream = stream;
        this.chunkSize = chunkSize;
        this.readAhead = readAhead;
        buffer = readAhead ? GC.AllocateUninitializedArray<byte>(chunkSize) : new byte[chunkSize];
    }

    /// <summary>How many socket reads brought bytes in so far.</summary>
    public long Reads { get; private set; }

    /// <summary>The largest body <see cref="TakeInPlace"/> hands out; larger ones are read into arrays of their own.</summary>
    public int MaxBodyInPlace => readAhead ? chunkSize / 4 : 0;

    /// <summary>Makes the next <paramref name="count"/> bytes ready to take; false when the stream ends first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Fill(int count)
    {
        if (end - start >= count) return true;
        if (readAhead)
        {
            if (buffer.Length - start < count || buffer.Length - end < MinReadRoom) NextChunk(count);
        }
        else if (start > 0)
        {
            // The few bytes left move to the front, so the read that follows has the whole buffer to fill.
            Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
            end -= start;
            start = 0;
        }
        while (end - start < count)
        {
            var n = NetworkStreamExtensions.ReadSafely(stream, buffer, end, readAhead ? buffer.Length - end : count - (end - start));
            if (n == 0) return false;
            end += n;
            Reads++;
        }
        return true;
    }

    /// <summary>The unread bytes move to a fresh chunk; the old one stays as it is for the bodies handed out of it.</summary>
    void NextChunk(int count)
    {
        var next = GC.AllocateUninitializedArray<byte>(Math.Max(chunkSize, count + MinReadRoom));
        buffer.AsSpan(start, end - start).CopyTo(next);
        end -= start;
        start = 0;
        buffer = next;
    }

    /// <summary>Whether a whole message is already buffered, so the next one needs no socket read.</summary>
    public bool HoldsWholeMessage =>
        end - start >= PacketFrame.LengthFieldSize &&
        end - start - PacketFrame.LengthFieldSize >= BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(start));

    /// <summary>
    /// Takes the next message when it lies whole in the buffer with a length field of at most
    /// <paramref name="maxMessage"/> and a body <see cref="TakeInPlace"/> hands out: the burst case, without the checks a
    /// message arriving in pieces needs. False, and nothing taken, otherwise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryTakeWhole(int maxMessage, out FrameHeader header, out ArraySegment<byte> body)
    {
        var held = end - start;
        if (held >= PacketFrame.LengthFieldSize + PacketFrame.HeaderSize)
        {
            var message = buffer.AsSpan(start);
            var size = BinaryPrimitives.ReadInt32LittleEndian(message);
            var bodyLength = size - PacketFrame.HeaderSize;
            if (size <= maxMessage && bodyLength >= 0 && bodyLength <= MaxBodyInPlace && held - PacketFrame.LengthFieldSize >= size)
            {
                header = FrameHeader.Read(message[PacketFrame.LengthFieldSize..]);
                body = new ArraySegment<byte>(buffer, start + PacketFrame.LengthFieldSize + PacketFrame.HeaderSize, bodyLength);
                start += PacketFrame.LengthFieldSize + size;
                return true;
            }
        }
        header = default;
        body = default;
        return false;
    }

    /// <summary>The next <paramref name="count"/> bytes, which <see cref="Fill"/> made ready; valid until the next fill.</summary>
    public ReadOnlySpan<byte> Take(int count)
    {
        var taken = buffer.AsSpan(start, count);
        start += count;
        if (start == end && !readAhead) start = end = 0;
        return taken;
    }

    /// <summary>The next <paramref name="count"/> bytes where they lie, which <see cref="Fill"/> made ready; they are never overwritten.</summary>
    public ArraySegment<byte> TakeInPlace(int count)
    {
        var taken = new ArraySegment<byte>(buffer, start, count);
        start += count;
        return taken;
    }

    /// <summary>Fills <paramref name="target"/>: first from the buffer, the rest straight from the stream; false when it ends first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool ReadExactly(byte[] target)
    {
        var read = Math.Min(end - start, target.Length);
        Take(read).CopyTo(target);
        while (read < target.Length)
        {
            var n = NetworkStreamExtensions.ReadSafely(stream, target, read, target.Length - read);
            if (n == 0) return false;
            read += n;
            Reads++;
        }
        return true;
    }
}
