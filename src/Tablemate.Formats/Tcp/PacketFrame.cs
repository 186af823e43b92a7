using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Tablemate.Formats.Tcp;

/// <summary>The fixed header of every game packet after the length field.</summary>
public readonly record struct FrameHeader(short CommandId, int IndexId, short MarkCode, short ErrorCode)
{
    /// <summary>The header at the start of a message (a frame without its length field).</summary>
    public static FrameHeader Read(ReadOnlySpan<byte> message) => new(
        BinaryPrimitives.ReadInt16LittleEndian(message),
        BinaryPrimitives.ReadInt32LittleEndian(message[2..]),
        BinaryPrimitives.ReadInt16LittleEndian(message[6..]),
        BinaryPrimitives.ReadInt16LittleEndian(message[8..]));
}

/// <summary>
/// The game packet frame: a 4-byte length (header + body), then command id, index id, mark code and error code,
/// all little-endian, then the body.
/// </summary>
public static class PacketFrame
{
    /// <summary>The length field in front of every frame.</summary>
    public const int LengthFieldSize = 4;
    /// <summary>Command id, index id, mark code and error code after the length field.</summary>
    public const int HeaderSize = 10;
    /// <summary>The largest frame either side sends or accepts, its length field included.</summary>
    public const int MaxFrameSize = 65536;
    /// <summary>The largest body that fits a frame of <see cref="MaxFrameSize"/>.</summary>
    public const int MaxBodySize = MaxFrameSize - LengthFieldSize - HeaderSize;

    /// <summary>A new frame: length field, header and body.</summary>
    public static byte[] Frame(short cmdId, int indexId, short markCode, short errCode, ReadOnlySpan<byte> body)
    {
        var frame = new byte[body.Length + LengthFieldSize + HeaderSize];
        Write(frame, cmdId, indexId, markCode, errCode, body);
        return frame;
    }

    /// <summary>Writes length field, header and body into <paramref name="frame"/>, which must be exactly body + 14 bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Write(Span<byte> frame, short cmdId, int indexId, short markCode, short errCode, ReadOnlySpan<byte> body)
    {
        if (frame.Length != body.Length + LengthFieldSize + HeaderSize)
            throw new ArgumentException($"a frame for a {body.Length}-byte body is {body.Length + LengthFieldSize + HeaderSize} bytes, not {frame.Length}");
        BinaryPrimitives.WriteInt32LittleEndian(frame, body.Length + HeaderSize);
        BinaryPrimitives.WriteInt16LittleEndian(frame[4..], cmdId);
        BinaryPrimitives.WriteInt32LittleEndian(frame[6..], indexId);
        BinaryPrimitives.WriteInt16LittleEndian(frame[10..], markCode);
        BinaryPrimitives.WriteInt16LittleEndian(frame[12..], errCode);
        body.CopyTo(frame[(LengthFieldSize + HeaderSize)..]);
    }

    /// <summary>Why a length field cannot start a message, or null when it can.</summary>
    public static string? RefuseLength(int size, int maxMessageSize)
    {
        if (size > maxMessageSize)
            return "possible allocation attack with a header of: " + size + " bytes.";
        if (size < HeaderSize)
            return "protocol error: a length field of " + size + " bytes cannot hold the " + HeaderSize +
                   "-byte header; closing the connection.";
        return null;
    }
}
