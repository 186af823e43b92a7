/*
 * Tests how an audio source drives its backend, without playing real sound. A recording backend
 * keeps each sound the source starts, and the sound objects store whatever the source sets on them
 * later. The tests act on the source, then read those objects to see clip, volume, looping and
 * stopping. Two tests read the captured engine log instead, for a missing clip and for the silent
 * backend.
 */
using Tablemate.Engine.Audio;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Tests.Audio;

public class AudioSourceTests
{
    sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Sounds stay listed in the order of the Play calls, even once stopped, so a test can
        /// still inspect an earlier one.
        /// </summary>
        public readonly List<Sound> Played = [];

        public IPlayingSound Play(AudioClip clip, float volume, bool loop)
        {
            var sound = new Sound { Clip = clip, CurrentVolume = volume, Looping = loop };
            Played.Add(sound);
            return sound;
        }

        public sealed class Sound : IPlayingSound
        {
            public AudioClip Clip = null!;
            public float CurrentVolume;
            public bool Looping;
            public bool Stopped;
            /// <summary>
            /// Only Stop ends a sound here; it never runs out by itself, however short the clip.
            /// </summary>
            public bool IsPlaying => !Stopped;
            public float Volume { set => CurrentVolume = value; }
            public bool Loop { set => Looping = value; }
            public void Stop() => Stopped = true;
        }
    }

    [Fact]
    public void Play_hands_clip_volume_and_loop_to_the_backend_and_replays_from_the_start()
    {
        var backend = new RecordingBackend();
        var source = new AudioSource(backend) { Clip = new AudioClip("c", 10, 1, 8000), Volume = 3f, Loop = true };

        source.Play();
        var first = backend.Played[0];
        Assert.Equal((1f, true), (first.CurrentVolume, first.Looping)); // volume clamped to 1
        // A volume change must reach the sound already playing and also carry over to the next
        // Play.
        source.Volume = 0.25f;
        Assert.Equal(0.25f, first.CurrentVolume);
        source.Play();

        Assert.Equal(2, backend.Played.Count);
        Assert.True(first.Stopped);
        Assert.Equal(0.25f, backend.Played[1].CurrentVolume);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_without_a_clip_warns()
    {
        using var log = EngineLog.Capture();
        var backend = new RecordingBackend();

        new AudioSource(backend).Play();

        Assert.Empty(backend.Played);
        Assert.True(log.Contains(LogSeverity.Warning, "no clip"));
    }

    [Fact]
    public void Silent_backend_logs_what_it_did_not_play()
    {
        using var log = EngineLog.Capture();
        var source = new AudioSource(new NullAudioBackend()) { Clip = new AudioClip("beep", 8000, 1, 8000) };

        source.Play();

        Assert.False(source.IsPlaying);
        // 8000 samples at 8000 Hz make the 1 s in the message.
        Assert.True(log.Contains("clip 'beep' (1 s) not played"));
    }

    [Fact]
    public void Sound_stops_when_its_node_is_deactivated()
    {
        var engine = new GameEngine();
        var backend = new RecordingBackend();
        var node = new Node("speaker", null, engine);
        var source = (AudioSource)node.AddComponent(new AudioSource(backend) { Clip = new AudioClip("c", 10, 1, 8000) });

        source.Play();
        node.SetActive(false);

        Assert.True(backend.Played[0].Stopped);
    }
}
