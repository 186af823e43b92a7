using Raylib_cs;
using Tablemate.Engine.Audio;
using Tablemate.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Tablemate.Host.Raylib;

/// <summary>
/// Plays engine audio clips through raylib's audio device. Each play loads the clip's current samples into a
/// sound of its own, so a clip changed later does not change what is already playing; finished sounds are freed
/// by <see cref="Update"/>, which also restarts looping ones.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    readonly List<Playing> active = [];

    RaylibAudio() { }

    /// <summary>Opens the sound device; null (with a warning) when there is none, so playback stays silent.</summary>
    public static RaylibAudio? TryOpen()
    {
        InitAudioDevice();
        if (IsAudioDeviceReady()) return new RaylibAudio();
        EngineLog.Warning("[Audio] no sound device could be opened: playback is silent");
        return null;
    }

    public IPlayingSound Play(AudioClip clip, float volume, bool loop)
    {
        var pcm = new short[clip.Data.Length];
        Pcm16.FromFloats(clip.Data, pcm);
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            sound = LoadSoundFromWave(wave);
        }
        var playing = new Playing(sound, loop);
        playing.Volume = volume;
        PlaySound(sound);
        active.Add(playing);
        return playing;
    }

    /// <summary>Once a frame: restarts finished looping sounds and frees the others.</summary>
    public void Update()
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var p = active[i];
            if (!p.Stopped && !IsSoundPlaying(p.Sound))
            {
                if (p.Looping)
                {
                    PlaySound(p.Sound);
                    continue;
                }
                p.Stopped = true;
            }
            if (!p.Stopped) continue;
            UnloadSound(p.Sound);
            active.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var p in active)
        {
            p.Stopped = true;
            UnloadSound(p.Sound);
        }
        active.Clear();
        CloseAudioDevice();
    }

    sealed class Playing(Sound sound, bool loop) : IPlayingSound
    {
        public readonly Sound Sound = sound;
        public bool Looping = loop;
        public bool Stopped;

        public bool IsPlaying => !Stopped && (Looping || IsSoundPlaying(Sound));
        public float Volume { set { if (!Stopped) SetSoundVolume(Sound, Math.Clamp(value, 0, 1)); } }
        public bool Loop { set => Looping = value; }

        public void Stop()
        {
            if (Stopped) return;
            StopSound(Sound);
            Stopped = true;
        }
    }
}
