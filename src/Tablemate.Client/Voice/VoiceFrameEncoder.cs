using Tablemate.Engine.Audio.Speex;

namespace Tablemate.Client.Voice;

/// <summary>Receives one encoded frame; the bytes are only valid during the call.</summary>
public delegate void EncodedFrameHandler(ReadOnlySpan<byte> frame);

/// <summary>Collects samples at a mode's rate and emits a Speex frame whenever a whole frame is in.</summary>
public sealed class VoiceFrameEncoder
{
    readonly VoiceCodecs codecs;
    readonly byte[] encoded = new byte[SpeexEncoder.MaxFrameBytes];
    SpeexEncoder? encoder;
    float[] pending = [];
    int count;

    public VoiceFrameEncoder(VoiceCodecs codecs) => this.codecs = codecs;

    public VoiceRecordingMode Mode { get; private set; } = VoiceRecordingMode.Default;

    /// <summary>Starts a new recording in <paramref name="mode"/>; samples left over from the last one are dropped.</summary>
    public void Begin(VoiceRecordingMode mode)
    {
        Mode = mode;
        encoder = codecs.Encoder(mode);
        if (pending.Length != mode.FrameSamples) pending = new float[mode.FrameSamples];
        count = 0;
    }

    /// <summary>Whole frames are encoded straight from <paramref name="samples"/>; only a frame split across pushes is gathered first.</summary>
    public void Push(ReadOnlySpan<float> samples, EncodedFrameHandler onFrame)
    {
        var speex = encoder ?? throw new InvalidOperationException("Begin a recording before pushing samples");
        var frame = pending.Length;
        if (count > 0)
        {
            var take = Math.Min(frame - count, samples.Length);
            samples[..take].CopyTo(pending.AsSpan(count));
            count += take;
            samples = samples[take..];
            if (count < frame) return;
            count = 0;
            onFrame(encoded.AsSpan(0, speex.Encode(pending, encoded)));
        }
        for (; samples.Length >= frame; samples = samples[frame..])
            onFrame(encoded.AsSpan(0, speex.Encode(samples[..frame], encoded)));
        samples.CopyTo(pending);
        count = samples.Length;
    }
}
