using System.Buffers;
using System.Buffers.Binary;
using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Net.Tcp;

/// <summary>
/// Frames of body-only packets written back to back into one pooled buffer as they are queued, so a queued body
/// costs one copy and no packet object; the buffer goes to the transport whole. Packet objects are made from the
/// frames only for someone who asks to see them. A run fills one write.
/// </summary>
sealed class FrameRun
{
    const int Size = Common.SendChunkSize;

    byte[]? buffer;
    int length;

    FrameRun(int capacity) => buffer = ArrayPool<byte>.Shared.Rent(Math.Max(Size, capacity));

    /// <summary>Starts a run holding this frame.</summary>
    public static FrameRun Of(short cmdId, int indexId, short markCode, ReadOnlySpan<byte> body)
    {
        var run = new FrameRun(FrameLength(body));
        run.TryAppend(cmdId, indexId, markCode, body);
        return run;
    }

    /// <summary>The whole frame of a body: length field, header and body.</summary>
    public static int FrameLength(ReadOnlySpan<byte> body) => body.Length + PacketFrame.LengthFieldSize + PacketFrame.HeaderSize;

    /// <summary>Writes the frame after the others; false, and nothing written, when it does not fit.</summary>
    public bool TryAppend(short cmdId, int indexId, short markCode, ReadOnlySpan<byte> body)
    {
        var frameLength = FrameLength(body);
        if (buffer == null || length + frameLength > buffer.Length) return false;
        PacketFrame.Write(buffer.AsSpan(length, frameLength), cmdId, indexId, markCode, 0, body);
        length += frameLength;
        return true;
    }

    /// <summary>Queues the frames on the transport, which then owns the buffer; false, and nothing changed, when it refuses.</summary>
    public bool HandTo(Client transport, OutputPacket[]? packets)
    {
        if (buffer == null || !transport.SendFrames(buffer, length, packets)) return false;
        buffer = null;
        return true;
    }

    /// <summary>Gives the buffer back to the pool when the frames are dropped unsent.</summary>
    public void Drop()
    {
        if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
        buffer = null;
    }

    /// <summary>One packet per frame, as the queueing call would have made it, capacity included.</summary>
    public OutputPacket[] Packets(int bodyCapacitySlack)
    {
        var frames = buffer.AsSpan(0, length);
        var packets = new List<OutputPacket>();
        while (!frames.IsEmpty)
        {
            var messageLength = BinaryPrimitives.ReadInt32LittleEndian(frames);
            var message = frames.Slice(PacketFrame.LengthFieldSize, messageLength);
            var header = FrameHeader.Read(message);
            var body = message[PacketFrame.HeaderSize..];
            packets.Add(new OutputPacket(header, body, body.Length + bodyCapacitySlack));
            frames = frames[(PacketFrame.LengthFieldSize + messageLength)..];
        }
        return [.. packets];
    }
}
