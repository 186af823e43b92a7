/*
 * Checks that clip data wraps at the end of its buffer and that 16-bit samples convert to and from
 * floats on the 32767 scale.
 */
using Tablemate.Engine.Audio;

namespace Tablemate.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Writes_and_reads_wrap_at_the_clip_end()
    {
        var clip = new AudioClip("ring", 4, 1, 8000);

        // Sample 1 lands at index 3, then 2 and 3 wrap to indices 0 and 1; index 2 keeps its zero.
        clip.SetData([1f, 2f, 3f], offsetSamples: 3);
        var read = new float[4];
        clip.GetData(read, offsetSamples: 3);

        Assert.Equal([2f, 3f, 0f, 1f], clip.Data.ToArray());
        Assert.Equal([1f, 2f, 3f, 0f], read);
    }

    [Fact]
    public void Clip_from_16_bit_samples_scales_by_32767()
    {
        var clip = AudioClip.FromPcm16("pcm", [32767, -16384, 0, 1], channels: 2, frequency: 8000);

        Assert.Equal((2, 2), (clip.Channels, clip.Samples));
        Assert.Equal([1f, -16384 / 32767f, 0f, 1 / 32767f], clip.Data.ToArray());
    }

    /// <summary>
    /// -0.5 scales to -16383.5 and is cut toward zero, giving -16383.
    /// </summary>
    [Theory]
    [InlineData(2f, 32767)]
    [InlineData(-2f, -32767)]
    [InlineData(0.99999f, 32766)]
    [InlineData(-0.5f, -16383)]
    public void Pcm16_scales_truncates_and_clamps(float sample, short expected) =>
        Assert.Equal(expected, Pcm16.FromFloat(sample));
}
