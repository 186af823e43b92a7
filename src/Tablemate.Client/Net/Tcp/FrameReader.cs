using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Net.Tcp;

/// <summary>
/// Reads a stream for the message loop. With read-ahead, reads go into a chunk whose bytes are never written twice:
/// a single large read usually brings in many small messages, and the frames lying whole in the chunk are handed out in
/// place (their packets keep the chunk alive), so a burst costs one socket read and no copy per message. When too little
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

    /// <summary>
    /// Takes the frames lying whole in the chunk from the read position on, each with a length field of at most
    /// <paramref name="maxMessage"/> and a body <see cref="TakeInPlace"/> would hand out: at most
    /// <paramref name="maxCount"/>, and only while fewer than <paramref name="maxBytes"/> bytes (length fields left
    /// out) were taken. How many; 0, and nothing taken, when the next frame is not such a one. Their bytes are never
    /// written again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int TakeWholeFrames(int maxMessage, int maxCount, long maxBytes, out byte[] chunk, out int first, out int stop)
    {
        var frames = buffer.AsSpan(0, end);
        var maxBody = (uint)MaxBodyInPlace;
        var at = start;
        var count = 0;
        long bytes = 0;
        while (count < maxCount && bytes < maxBytes && frames.Length - at >= PacketFrame.LengthFieldSize + PacketFrame.HeaderSize)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(frames[at..]);
            // One unsigned test refuses a negative length, one too short for the header and a body too large for the chunk.
            if ((uint)(size - PacketFrame.HeaderSize) > maxBody || size > maxMessage || frames.Length - at - PacketFrame.LengthFieldSize < size) break;
            at += PacketFrame.LengthFieldSize + size;
            bytes += size;
            count++;
        }
        chunk = buffer;
        first = start;
        stop = start = at;
        return count;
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
