using Tablemate.Engine.Audio;

namespace Tablemate.Client.Voice;

/// <summary>Collects samples at a mode's rate and emits a Speex frame whenever a whole frame is in.</summary>
public sealed class VoiceFrameEncoder
{
    readonly VoiceCodecs codecs;
    short[] pending = [];
    int count;

    public VoiceFrameEncoder(VoiceCodecs codecs) => this.codecs = codecs;

    public VoiceRecordingMode Mode { get; private set; } = VoiceRecordingMode.Default;

    /// <summary>Starts a new recording in <paramref name="mode"/>; samples left over from the last one are dropped.</summary>
    public void Begin(VoiceRecordingMode mode)
    {
        Mode = mode;
        pending = new short[mode.FrameSamples];
        count = 0;
    }

    public void Push(ReadOnlySpan<float> samples, Action<byte[]> onFrame)
    {
        foreach (var sample in samples)
        {
            pending[count++] = Pcm16.FromFloat(sample);
            if (count < pending.Length) continue;
            count = 0;
            onFrame(codecs.Encoder(Mode).Encode(pending));
        }
    }
}
