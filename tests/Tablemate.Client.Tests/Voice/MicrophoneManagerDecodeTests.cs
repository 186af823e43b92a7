/*
 * Checks how Manager.Decode turns a voice message, a run of Speex packets, back into an audio
 * clip. Tests record speech with VoiceTestRig, in many cases alter the packets or bytes, and
 * decode the result with a declared length in seconds. The clip's size follows from the packets
 * kept and not from that length: a 20 ms frame gives 160 samples at 8 kHz and 320 at 16 kHz.
 * Damage is logged as an error, and the packets before it still make up the clip.
 */
using Tablemate.Engine.Tests.Audio;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Voice;

public class MicrophoneManagerDecodeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Recorded_message_decodes_to_a_clip_of_its_length_and_loudness(int level)
    {
        var rig = new VoiceTestRig();
        rig.Manager.SetMicphoneRecordingMode(level);
        var data = rig.Record(2.0);

        var clip = rig.Manager.Decode(data.length, data.byteData);

        var rate = VoiceRecordingMode.FromLevel(level).Rate;
        Assert.Equal(("vc", 1, rate, 2 * rate), (clip.Name, clip.Channels, clip.Frequency, clip.Samples));
        Assert.Same(clip, rig.Manager.Player.Clip);
        // RMS values can be compared across different sample rates. The first tenth of a second of
        // the clip is left out, 800 samples at 8 kHz, and the wide range allows for lossy coding.
        var ratio = TestSignals.Rms(clip.Data[(rate / 10)..]) / TestSignals.Rms(VoiceTestRig.Speech.AsSpan(0, 2 * VoiceTestRig.SourceRate));
        Assert.InRange(ratio, 0.6, 1.4);
    }

    [Fact]
    public void Clip_holds_every_frame_when_the_length_is_rounded_down()
    {
        var rig = new VoiceTestRig();
        var data = rig.Record(2.5);

        var clip = rig.Manager.Decode(data.length, data.byteData);

        // 2.5 s reports 2; a 2 s clip would wrap the last half second over the start.
        Assert.Equal(40000, clip.Samples);
        // At 16 kHz these are the samples of the final half second, beyond the reported 2 s. Sound
        // in them proves that the tail was decoded and not just given room.
        Assert.True(TestSignals.Rms(clip.Data[^8000..]) > 0.2);
    }

    [Fact]
    public void Repeated_packet_plays_once_and_the_first_packet_sets_the_rate()
    {
        var rig = new VoiceTestRig();
        rig.Manager.SetMicphoneRecordingMode(1);
        var narrow = VoiceTestRig.Packets(rig.Record(0.1));
        rig.Manager.SetMicphoneRecordingMode(2);
        var wide = VoiceTestRig.Packets(rig.Record(0.1));
        // The doubled narrow[1] counts once. The wide frame is brought to the 8 kHz of the first
        // packet and so adds 160 samples, which makes three frames in all.
        var message = VoiceMessage.Write([narrow[0], narrow[1], narrow[1], wide[0]]);

        var clip = rig.Manager.Decode(0, message);

        Assert.Equal((8000, 3 * 160), (clip.Frequency, clip.Samples));
    }

    /// <summary>
    /// A packet here is 42 bytes: a 10-byte header, with the size in its first byte and the rate in
    /// its last, then a 32-byte frame. The number in each row is how many packets survive. In the
    /// first row, 210 - 5 = 205 bytes are left and packet 4 starts at 4 * 42 = 168, so 37 remain.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int, string> Damaged => new()
    {
        { "truncated last packet", m => m[..^5], 4, "packet 4 at byte 168 declares 42 bytes but only 37 remain" },
        { "unknown mode byte", m => Patch(m, 2 * 42 + 9, 11), 2, "packet 2 at byte 84 has the unknown rate 11 kHz" },
        { "size zero", m => Patch(m, 3 * 42, 0), 3, "packet 3 at byte 126 declares 0 bytes, less than its 10-byte header" },
        { "header only", m => Patch(m, 1 * 42, 10), 1, "packet 1 at byte 42 carries no frame" },
        { "stray bytes after the last packet", m => [.. m, 3, 1, 2], 5, "packet 5 at byte 210 declares 3 bytes" },
        { "size longer than the message", m => Patch(m, 0, 250), 0, "packet 0 at byte 0 declares 250 bytes but only 210 remain" },
        { "empty", _ => [], 0, "[Decode] the voice message is empty" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_message_logs_an_error_and_keeps_the_packets_before_the_damage(string _, Func<byte[], byte[]> damage, int kept, string error)
    {
        var rig = new VoiceTestRig();
        var message = damage(rig.Record(0.1).byteData); // five wide-band packets of 42 bytes
        using var log = EngineLog.Capture();

        var clip = rig.Manager.Decode(0, message);

        Assert.True(log.Contains(LogSeverity.Error, error), string.Join("\n", log.Entries));
        // With no packet kept, Decode still returns a clip, with 0 samples at 16000 Hz; the
        // loudness check is then skipped.
        Assert.Equal((16000, kept * 320), (clip.Frequency, clip.Samples));
        if (kept > 0) Assert.True(TestSignals.Rms(clip.Data) > 0.05);
    }

    [Fact]
    public void Length_far_from_the_packets_is_warned_about_and_the_clip_holds_the_packets()
    {
        var rig = new VoiceTestRig();
        var data = rig.Record(0.5);
        using var log = EngineLog.Capture();

        var clip = rig.Manager.Decode(5, data.byteData);

        Assert.True(log.Contains(LogSeverity.Warning, "the message says 5 s but its packets hold 0.5 s"));
        Assert.Equal(16000 / 2, clip.Samples);
    }

    /// <summary>
    /// The columns after the name are the declared seconds, the frame indices written into the
    /// packets, the number of frames kept and the error, null for none. Gaps such as 7, 9, 10, 14
    /// are accepted and add no silence, while a step back or a leap of 100,000 ends the clip there.
    /// The limit of 60 s at 20 ms a frame is 3000 frames.
    /// </summary>
    public static TheoryData<string, int, ulong[], int, string?> LyingHeaders => new()
    {
        { "hours declared, five frames held", int.MaxValue, [7, 8, 9, 10, 11], 5, null },
        { "a negative length", -60, [7, 8, 9, 10, 11], 5, null },
        { "frames lost on the way", 0, [7, 9, 10, 14, 15], 5, null },
        { "index jumps backwards", 0, [1000, 1001, 5, 6, 7], 2, "packet 2 goes back from frame 1001 to 5" },
        { "index leaps far ahead", 0, [1000, 1001, 1001 + 100_000, 100_002, 100_003], 2, "packet 2 leaps ahead from frame 1001 to 101001" },
        { "index at the end of its range", 0, [ulong.MaxValue - 1, ulong.MaxValue, 0, 1, 2], 2, "packet 2 goes back from frame 18446744073709551615 to 0" },
        { "more frames than the recording limit", 0, [.. Enumerable.Range(0, 3100).Select(i => (ulong)i)], 3000, "more than the recording limit of 60 s" },
    };

    [Theory]
    [MemberData(nameof(LyingHeaders))]
    public void A_message_with_lying_headers_decodes_what_it_holds_and_logs_the_damage(string _, int seconds, ulong[] indices, int kept, string? error)
    {
        var rig = new VoiceTestRig();
        var frames = VoiceTestRig.Packets(rig.Record(0.1));
        // Reuses the five recorded frames in turn and overwrites just the index, so the payloads
        // stay valid and the errors come from the indices or their count.
        var message = VoiceMessage.Write([.. indices.Select((index, i) => frames[i % frames.Count] with { FrameIndex = index })]);
        using var log = EngineLog.Capture();

        var clip = rig.Manager.Decode(seconds, message);

        Assert.Equal(kept * 320, clip.Samples);
        if (error == null) Assert.False(log.Contains(LogSeverity.Error, "[Decode]"));
        else Assert.True(log.Contains(LogSeverity.Error, error), string.Join("\n", log.Entries));
    }

    static byte[] Patch(byte[] message, int at, byte value)
    {
        var copy = message.ToArray();
        copy[at] = value;
        return copy;
    }
}
