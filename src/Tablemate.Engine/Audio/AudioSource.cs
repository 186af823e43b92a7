namespace Tablemate.Engine.Audio;

/// <summary>
/// Plays one clip at a time through the audio backend, with volume and looping.
/// A plain object for now; it becomes a scene-node component with the scene layer.
/// </summary>
public sealed class AudioSource
{
    readonly IAudioBackend? fixedBackend;
    IPlayingSound? playing;
    float volume = 1f;
    bool loop;

    /// <param name="backend">Fixed backend; by default the one in <see cref="AudioOutput"/> at the time of each play.</param>
    public AudioSource(IAudioBackend? backend = null) => fixedBackend = backend;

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
}
