using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Net.Tcp;

/// <summary>
/// Reads a stream through one reusable buffer: with read-ahead, a single large read usually brings in many small
/// messages, which are then taken out of the buffer in place. Without it, no byte past the one asked for is read.
/// </summary>
sealed class FrameReader(Stream stream, int bufferSize, bool readAhead)
{
    readonly byte[] buffer = new byte[bufferSize];
    int start, end;

    /// <summary>How many socket reads brought bytes in so far.</summary>
    public long Reads { get; private set; }

    /// <summary>Makes the next <paramref name="count"/> bytes (at most the buffer's size) ready to take; false when the stream ends first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Fill(int count)
    {
        if (end - start >= count) return true;
        // The few bytes left move to the front, so the read that follows has the whole buffer to fill.
        if (start > 0)
        {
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

    /// <summary>Whether a whole message is already buffered, so the next one needs no socket read.</summary>
    public bool HoldsWholeMessage =>
        end - start >= PacketFrame.LengthFieldSize &&
        end - start - PacketFrame.LengthFieldSize >= BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(start));

    /// <summary>The next <paramref name="count"/> bytes, which <see cref="Fill"/> made ready; valid until the next fill.</summary>
    public ReadOnlySpan<byte> Take(int count)
    {
        var taken = buffer.AsSpan(start, count);
        start += count;
        if (start == end) start = end = 0;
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
