/*
 * Tests microphone capture from a file-like source, the chunk reader that follows a capture
 * buffer, and the refusal of an unknown OpenAL device. Time comes from a clock the tests move by
 * hand, so positions are exact and nothing waits. A test starts the microphone, advances the
 * clock, then reads the position or data, which reflect the time passed since the start.
 */
using Tablemate.Engine.Audio;

namespace Tablemate.Engine.Tests.Audio;

public class MicrophoneTests
{
    /// <summary>
    /// Sample i holds (i + 1) / 1000, so no sample is zero and silence can be told from source
    /// data.
    /// </summary>
    static readonly float[] Ramp = Enumerable.Range(1, 1000).Select(i => i / 1000f).ToArray();

    sealed class ManualClock
    {
        public TimeSpan Now;
        public void Advance(double seconds) => Now += TimeSpan.FromSeconds(seconds);
    }

    static (FileMicrophone, ManualClock) FileMic(double speed = 1)
    {
        var clock = new ManualClock();
        // The lambda reads the clock at each call, so the microphone sees advances made after it
        // was built.
        return (new FileMicrophone(AudioClip.FromFloats("ramp", Ramp, 1, 1000), speed, () => clock.Now), clock);
    }

    [Fact]
    public void File_microphone_writes_the_source_as_time_passes_then_silence()
    {
        var (mic, clock) = FileMic(speed: 2);
        Assert.True(mic.Start(null, loop: false, lengthSec: 3, frequency: 1000, out _));

        clock.Advance(0.25);
        // 0.25 s at double speed and 1000 Hz gives 500 samples.
        Assert.Equal(500, mic.Position);
        clock.Advance(0.5);
        var data = new float[1500];
        mic.GetData(data, 0);

        Assert.Equal(1500, mic.Position);
        Assert.Equal(Ramp, data[..1000]);
        Assert.All(data[1000..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Capture_without_loop_ends_when_full_and_keeps_its_position()
    {
        var (mic, clock) = FileMic();
        mic.Start(null, loop: false, lengthSec: 1, frequency: 1000, out _);

        // Five seconds would be 5000 samples, but the one-second buffer ends the capture at 1000.
        clock.Advance(5);

        Assert.False(mic.IsRecording);
        Assert.Equal(1000, mic.Position);
    }

    [Fact]
    public void Looping_capture_wraps_its_position()
    {
        var (mic, clock) = FileMic();
        mic.Start(null, loop: true, lengthSec: 1, frequency: 1000, out _);

        clock.Advance(1.25);

        Assert.True(mic.IsRecording);
        Assert.Equal(250, mic.Position);
    }

    [Fact]
    public void Stereo_wav_source_is_mixed_down_and_resampled_to_the_capture_rate()
    {
        var dir = Directory.CreateTempSubdirectory("mic");
        try
        {
            var path = Path.Combine(dir.FullName, "speech.wav");
            // The frames mix to 0.3, 0.2, -0.4 and 0.5; halving the rate leaves the first and
            // third. Float32 keeps 16-bit rounding out of the result.
            WavFile.Write(path, AudioClip.FromFloats("speech", [0.5f, 0.1f, 0.2f, 0.2f, -0.5f, -0.3f, 0f, 1f], 2, 1000), WavSampleFormat.Float32);
            var clock = new ManualClock();
            var mic = FileMicrophone.FromWav(path, clock: () => clock.Now);
            mic.Start(mic.Devices[0], loop: false, lengthSec: 1, frequency: 500, out _);
            clock.Advance(1);
            var data = new float[2];

            mic.GetData(data, 0);

            Assert.Equal([0.3f, -0.4f], data);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void Chunk_reader_hands_over_whole_chunks_only_following_the_buffer_around()
    {
        var (mic, clock) = FileMic();
        mic.Start(null, loop: true, lengthSec: 1, frequency: 1000, out _);
        var reader = new CaptureChunkReader(mic, 320);
        var chunks = new List<float[]>();

        clock.Advance(0.7);
        reader.ReadChunks(c => chunks.Add(c.ToArray()));
        // 700 samples hold two chunks of 320; the other 60 wait for the next call.
        Assert.Equal(2, chunks.Count);
        clock.Advance(0.6); // position wraps to 300; 960 + 320 runs past the end
        reader.ReadChunks(c => chunks.Add(c.ToArray()));

        Assert.Equal(4, chunks.Count);
        // The fourth chunk covers samples 960 to 1279: 40 from the end of the ramp, then 280 from
        // the start of the buffer.
        Assert.Equal(Ramp[960..], chunks[3][..40]);
        Assert.Equal(0f, chunks[3][40]); // silence after the source ended
    }

    [Fact]
    public void OpenAl_refuses_an_unknown_device_with_a_reason()
    {
        using var mic = new OpenAlMicrophone();

        var started = mic.Start("no such capture device", loop: false, lengthSec: 1, frequency: 16000, out var error);

        Assert.False(started);
        Assert.False(mic.IsRecording);
        Assert.Contains("no such capture device", error);
        Assert.NotNull(mic.Devices);
    }
}
