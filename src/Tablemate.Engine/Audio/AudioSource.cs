namespace Tablemate.Engine.Audio;

/// <summary>Plays one clip at a time through the audio backend, with volume and looping; falls silent when disabled or destroyed.</summary>
public sealed class AudioSource : Behaviour
{
    readonly IAudioBackend? fixedBackend;
    IPlayingSound? playing;
    float volume = 1f;
    bool loop;

    /// <summary>Plays through the backend in <see cref="AudioOutput"/> at the time of each play.</summary>
    public AudioSource() { }

    public AudioSource(IAudioBackend backend) => fixedBackend = backend;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (playing != null) playing.Volume = volume;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (playing != null) playing.Loop = value;
        }
    }

    public bool IsPlaying => playing?.IsPlaying ?? false;

    /// <summary>Starts the clip from its beginning, ending what this source was playing.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null)
        {
            Diagnostics.EngineLog.Warning("[AudioSource.Play] no clip to play");
            return;
        }
        playing = (fixedBackend ?? AudioOutput.Backend).Play(Clip, volume, loop);
    }

    public void Stop()
    {
        playing?.Stop();
        playing = null;
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
}
