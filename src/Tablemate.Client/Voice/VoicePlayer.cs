using Tablemate.Engine.Audio;

namespace Tablemate.Client.Voice;

/// <summary>The audio source received messages are decoded into, with the clip's write position.</summary>
public sealed class VoicePlayer
{
    public const string ClipName = "vc";

    int writePosition;

    public VoicePlayer(AudioSource source) => Source = source;

    public AudioSource Source { get; }
    public AudioClip? Clip => Source.Clip;

    /// <summary>Replaces the clip with a silent single-channel one, stopped, not looping, written from its start.</summary>
    public AudioClip Prepare(int frequency, int samples)
    {
        Source.Stop();
        var clip = new AudioClip(ClipName, samples, 1, frequency);
        Source.Clip = clip;
        Source.Loop = false;
        writePosition = 0;
        return clip;
    }

    /// <summary>Writes at the write position and advances it, wrapping at the clip's end.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        if (Source.Clip is not { Samples: > 0 } clip) return;
        clip.SetData(samples, writePosition);
        writePosition = (int)((writePosition + (long)samples.Length) % clip.Samples);
    }

    public void Play() => Source.Play();
}
