using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Voice;

/// <summary>
/// A message must sound the same whichever client plays it, so the samples fixed messages decode to are pinned:
/// a change here means the decode path changed what the listener hears.
/// </summary>
public class VoiceDecodingTests
{
    /// <summary>Half a second recorded at each level; the bytes are pinned by the encoding tests.</summary>
    static List<VoicePacket> Recorded(int level)
    {
        var rig = new VoiceTestRig();
        rig.Manager.SetMicphoneRecordingMode(level);
        return VoiceTestRig.Packets(rig.Record(0.5));
    }

    public static TheoryData<string, Func<byte[]>, int, string?, string> Messages => new()
    {
        { "narrow band", () => VoiceMessage.Write(Recorded(1)), 24 * 160, null, "88742EBE7EA9894B2D4D5D34F38F3785C817B3954705FDF8B65DAD7E00CFCEAC" },
        { "wide band", () => VoiceMessage.Write(Recorded(2)), 25 * 320, null, "7AD6283563AD7C904C4E2ADF027FA0A47F3ECD5B6077CE059690E45F007C161D" },
        { "ultra-wide band", () => VoiceMessage.Write(Recorded(3)), 25 * 640, null, "6361B958D86C3DC24D2ECA67A791CEA21762FAF292549B14C63F98937FCB7265" },
        // The first packet sets the clip's rate; the others are brought to it, down and up.
        { "wide band with narrow and ultra-wide frames", () => VoiceMessage.Write([.. Recorded(2)[..8], .. Recorded(1)[8..16], .. Recorded(3)[16..24]]), 24 * 320, null, "54A010A93A2617880653DE5A559425E43759F60F48B9726BCB8950E9EDA59239" },
        // Decoding stops at the frame; what follows stays silent.
        { "a frame that does not decode", () => VoiceMessage.Write([.. Recorded(2)[..6], new VoicePacket(6, 16, [.. Enumerable.Repeat((byte)0xFF, 32)]), .. Recorded(2)[7..10]]), 10 * 320, "frame 6 is not a valid Speex frame", "5451C8C3E384B6DA10FD68A8D6DF40AB47337D449D7477B9034A069BEB8A1621" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Fixed_message_decodes_to_the_same_samples(string _, Func<byte[]> message, int samples, string? error, string sha256)
    {
        var rig = new VoiceTestRig();
        var bytes = message();
        using var log = EngineLog.Capture();

        var clip = rig.Manager.Decode(0, bytes);

        Assert.Equal(samples, clip.Samples);
        Assert.Equal(error != null, log.Contains(LogSeverity.Error, error ?? "[Decode]"));
        Assert.Equal(sha256, Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(clip.Data))));
    }
}
