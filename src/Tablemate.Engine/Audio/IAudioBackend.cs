namespace Tablemate.Engine.Audio;

/// <summary>Sound output of a window host. Called on the main thread.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> from its beginning.</summary>
    IPlayingSound Play(AudioClip clip, float volume, bool loop);
}

/// <summary>One clip being played by a backend.</summary>
public interface IPlayingSound
{
    bool IsPlaying { get; }
    float Volume { set; }
    bool Loop { set; }
    void Stop();
}

/// <summary>The backend new audio sources use; the window host replaces the silent default at start-up.</summary>
public static class AudioOutput
{
    static IAudioBackend backend = new NullAudioBackend();

    public static IAudioBackend Backend
    {
        get => Volatile.Read(ref backend);
        set => Volatile.Write(ref backend, value ?? throw new ArgumentNullException(nameof(value)));
    }
}

/// <summary>Used where no sound device exists (headless runs, CI): logs each request and plays nothing.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public IPlayingSound Play(AudioClip clip, float volume, bool loop)
    {
        Diagnostics.EngineLog.Info($"[Audio] no playback device: clip '{clip.Name}' ({clip.LengthSeconds:0.##} s) not played");
        return Silence.Instance;
    }

    sealed class Silence : IPlayingSound
    {
        public static readonly Silence Instance = new();
        public bool IsPlaying => false;
        public float Volume { set { } }
        public bool Loop { set { } }
        public void Stop() { }
    }
}
