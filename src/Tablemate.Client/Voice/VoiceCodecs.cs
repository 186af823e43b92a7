using Tablemate.Engine.Audio.Speex;

namespace Tablemate.Client.Voice;

/// <summary>One Speex encoder and one decoder per recording mode, made on first use and kept: their state carries across messages.</summary>
public sealed class VoiceCodecs : IDisposable
{
    public const int Quality = 4;

    readonly Dictionary<SpeexBandMode, SpeexEncoder> encoders = [];
    readonly Dictionary<SpeexBandMode, SpeexDecoder> decoders = [];

    public SpeexEncoder Encoder(VoiceRecordingMode mode)
    {
        if (!encoders.TryGetValue(mode.Band, out var encoder))
            encoders[mode.Band] = encoder = new SpeexEncoder(mode.Band, Quality);
        return encoder;
    }

    public SpeexDecoder Decoder(VoiceRecordingMode mode)
    {
        if (!decoders.TryGetValue(mode.Band, out var decoder))
            decoders[mode.Band] = decoder = new SpeexDecoder(mode.Band);
        return decoder;
    }

    public void Dispose()
    {
        foreach (var e in encoders.Values) e.Dispose();
        foreach (var d in decoders.Values) d.Dispose();
        encoders.Clear();
        decoders.Clear();
    }
}
