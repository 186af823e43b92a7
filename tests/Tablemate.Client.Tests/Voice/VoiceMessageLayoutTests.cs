/*
 * Pins the byte layout of a voice message in both directions against one hand-written fixture,
 * then checks a message recorded through VoiceTestRig. The size byte counts itself, eight index
 * bytes, one rate byte and the frame, so a two-byte frame gives 12 and a one-byte frame gives 11.
 */
namespace Tablemate.Client.Tests.Voice;

public class VoiceMessageLayoutTests
{
    // Two packets written out by hand: size, frame index (u64 little-endian), rate in kHz, frame bytes.
    static readonly byte[] Fixture =
    [
        12, 5, 0, 0, 0, 0, 0, 0, 0, 16, 0xAA, 0xBB,
        11, 0x08, 0x07, 0x06, 0x05, 0x04, 0x03, 0x02, 0x01, 8, 0x01,
    ];

    static readonly VoicePacket[] FixturePackets =
    [
        new(5, 16, [0xAA, 0xBB]),
        new(0x0102030405060708, 8, [0x01]),
    ];

    [Fact]
    public void Packets_are_written_in_the_message_layout() =>
        Assert.Equal(Fixture, VoiceMessage.Write(FixturePackets));

    [Fact]
    public void Message_reads_back_into_its_packets()
    {
        var packets = VoiceMessage.Read(Fixture, out var error);

        Assert.Null(error);
        Assert.Equal(FixturePackets.Select(p => (p.FrameIndex, p.RateKHz)), packets.Select(p => (p.FrameIndex, p.RateKHz)));
        Assert.Equal(FixturePackets.Select(p => p.Payload), packets.Select(p => p.Payload));
    }

    /// <summary>
    /// The ten bytes in front of the frame bring 246 payload bytes to 256, one more than the size
    /// byte can hold.
    /// </summary>
    [Fact]
    public void Frame_too_large_for_the_size_byte_is_refused() =>
        Assert.Throws<ArgumentException>(() => VoiceMessage.Write([new VoicePacket(0, 16, new byte[246])]));

    [Fact]
    public void Recorded_wide_band_message_has_consecutive_indices_and_32_byte_frames()
    {
        var rig = new VoiceTestRig();

        var packets = VoiceTestRig.Packets(rig.Record(1.0));

        // One recorded second makes 50 packets, so a frame lasts 20 ms.
        Assert.Equal(50, packets.Count);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (ulong)i), packets.Select(p => p.FrameIndex));
        Assert.All(packets, p => Assert.Equal((16, 32), (p.RateKHz, p.Payload.Length)));
    }
}
