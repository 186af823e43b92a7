using System.Buffers.Binary;

namespace Tablemate.Client.Voice;

/// <summary>One encoded frame with its place in the sequence and its rate.</summary>
public readonly record struct VoicePacket(ulong FrameIndex, byte RateKHz, byte[] Payload);

/// <summary>Where a packet's frame lies in its message, with the packet's place in the sequence and its mode.</summary>
public readonly record struct VoicePacketLocation(ulong FrameIndex, VoiceRecordingMode Mode, int FrameStart, int FrameLength)
{
    public ReadOnlySpan<byte> FrameIn(ReadOnlySpan<byte> message) => message.Slice(FrameStart, FrameLength);
}

/// <summary>
/// The voice message layout: packets back to back, each
/// [N: total size, 1 byte][frame index: u64 little-endian][rate in kHz: 1 byte][N − 10 bytes of Speex frame].
/// </summary>
public static class VoiceMessage
{
    public const int HeaderSize = 10;
    public const int MaxPayload = byte.MaxValue - HeaderSize;

    public static byte[] Write(IReadOnlyList<VoicePacket> packets)
    {
        var message = new byte[packets.Sum(p => HeaderSize + p.Payload.Length)];
        var at = 0;
        foreach (var packet in packets)
        {
            if (packet.Payload.Length > MaxPayload)
                throw new ArgumentException($"frame {packet.FrameIndex} has {packet.Payload.Length} bytes; a packet holds at most {MaxPayload}");
            message[at] = (byte)(HeaderSize + packet.Payload.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(message.AsSpan(at + 1), packet.FrameIndex);
            message[at + 9] = packet.RateKHz;
            packet.Payload.CopyTo(message, at + HeaderSize);
            at += HeaderSize + packet.Payload.Length;
        }
        return message;
    }

    /// <summary>
    /// Reads packets up to the first damage; <paramref name="error"/> then says what is wrong and where.
    /// Packets with a rate no recording mode uses count as damage, since nothing can decode them.
    /// </summary>
    public static List<VoicePacket> Read(ReadOnlySpan<byte> message, out string? error)
    {
        var located = Locate(message, out error);
        var packets = new List<VoicePacket>(located.Count);
        foreach (var packet in located)
            packets.Add(new VoicePacket(packet.FrameIndex, packet.Mode.RateKHz, packet.FrameIn(message).ToArray()));
        return packets;
    }

    /// <summary>As <see cref="Read"/>, but the frames stay in the message: nothing is copied per packet.</summary>
    public static List<VoicePacketLocation> Locate(ReadOnlySpan<byte> message, out string? error)
    {
        var packets = new List<VoicePacketLocation>();
        error = null;
        var at = 0;
        while (at < message.Length)
        {
            var size = message[at];
            var rest = message.Length - at;
            if (size < HeaderSize) error = $"packet {packets.Count} at byte {at} declares {size} bytes, less than its {HeaderSize}-byte header";
            else if (size > rest) error = $"packet {packets.Count} at byte {at} declares {size} bytes but only {rest} remain";
            else if (size == HeaderSize) error = $"packet {packets.Count} at byte {at} carries no frame";
            else if (VoiceRecordingMode.FromRateKHz(message[at + 9]) is not { } mode) error = $"packet {packets.Count} at byte {at} has the unknown rate {message[at + 9]} kHz";
            else
            {
                packets.Add(new VoicePacketLocation(BinaryPrimitives.ReadUInt64LittleEndian(message[(at + 1)..]), mode, at + HeaderSize, size - HeaderSize));
                at += size;
                continue;
            }
            return packets;
        }
        return packets;
    }
}
