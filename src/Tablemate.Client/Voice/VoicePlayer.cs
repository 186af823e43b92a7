using Tablemate.Engine.Audio;

namespace Tablemate.Client.Voice;

/// <summary>The audio source received messages are decoded into.</summary>
public sealed class VoicePlayer
{
    public const string ClipName = "vc";

    public VoicePlayer(AudioSource source) => Source = source;

    public AudioSource Source { get; }
    public AudioClip? Clip => Source.Clip;

    /// <summary>Replaces the clip with a silent single-channel one, stopped, not looping, for the decoder to fill.</summary>
    public AudioClip Prepare(int frequency, int samples)
    {
        Source.Stop();
        var clip = new AudioClip(ClipName, samples, 1, frequency);
        Source.Clip = clip;
        Source.Loop = false;
        return clip;
    }

    public void Play() => Source.Play();
}
