using System.Security.Cryptography;

namespace Tablemate.Client.Tests.Voice;

/// <summary>
/// Stored and relayed messages must decode the same on every client, so the bytes a fixed sound encodes to are
/// pinned: a change here means old and new clients disagree about what was said.
/// </summary>
public class VoiceEncodingTests
{
    /// <summary>
    /// A sawtooth over a square wave, built from exact float steps so it is the same on every machine; it
    /// overshoots ±1 (clamped) and holds a NaN and an infinity, which must encode as silence and full scale.
    /// </summary>
    static float[] Signal(int length)
    {
        var samples = new float[length];
        for (var i = 0; i < length; i++)
            samples[i] = ((i * 7 % 160) - 80) / 96f + ((i * 3 % 50) < 25 ? 0.25f : -0.25f);
        samples[100] = float.NaN;
        samples[200] = float.PositiveInfinity;
        samples[300] = float.NegativeInfinity;
        return samples;
    }

    static string Encode(VoiceRecordingMode mode, float[] samples, int chunk)
    {
        using var codecs = new VoiceCodecs();
        var encoder = new VoiceFrameEncoder(codecs);
        encoder.Begin(mode);
        var packets = new List<VoicePacket>();
        for (var at = 0; at < samples.Length; at += chunk)
            encoder.Push(samples.AsSpan(at, Math.Min(chunk, samples.Length - at)), frame => packets.Add(new VoicePacket((ulong)packets.Count, mode.RateKHz, frame.ToArray())));
        return Convert.ToHexString(SHA256.HashData(VoiceMessage.Write(packets)));
    }

    [Theory]
    [InlineData(1, "1FAC384957B114C088249787BCF0DDF7D0099E568AD08E198D383E9C9D4254C2")]
    [InlineData(2, "95C0089EFA6C480F2D537FF922B343C095237CD57E54427F4453CFB569DB6B1F")]
    [InlineData(3, "1A5C836D3070AA1F3416C3B0DDE0B752F57CA600912BA40EDA19A3C50F1785C8")]
    public void Fixed_sound_encodes_to_the_same_message_in_any_chunking(int level, string sha256)
    {
        var mode = VoiceRecordingMode.FromLevel(level);
        // Four whole frames and a partial one, which must wait for more samples rather than be sent.
        var samples = Signal(mode.FrameSamples * 4 + 37);

        Assert.Equal(sha256, Encode(mode, samples, samples.Length));
        Assert.Equal(sha256, Encode(mode, samples, 97));
    }

    [Theory]
    [InlineData(1, "4177A8C7CBA35399B1D9AC8D196188D46D7E01879FEC1DB62AC2CB9129E8D06A")]
    [InlineData(2, "783FF42ABE0B0D3E5ACF9413247B67B36E5A72AA3E649036AFEA96C1B6124083")]
    [InlineData(3, "081A9524C1543753E89E266C51654CF8DA0A5AD82A3C258B5016FB6958F0E776")]
    public void Recording_from_the_microphone_encodes_to_the_same_message(int level, string sha256)
    {
        var rig = new VoiceTestRig();
        rig.Manager.SetMicphoneRecordingMode(level);

        Assert.Equal(sha256, Convert.ToHexString(SHA256.HashData(rig.Record(1.0).byteData)));
    }
}
