using Tablemate.Engine.Audio;

namespace Tablemate.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Writes_and_reads_wrap_at_the_clip_end()
    {
        var clip = new AudioClip("ring", 4, 1, 8000);

        clip.SetData([1f, 2f, 3f], offsetSamples: 3);
        var read = new float[4];
        clip.GetData(read, offsetSamples: 3);

        Assert.Equal([2f, 3f, 0f, 1f], clip.Data.ToArray());
        Assert.Equal([1f, 2f, 3f, 0f], read);
    }

    [Theory]
    [InlineData(2f, 32767)]
    [InlineData(-2f, -32767)]
    [InlineData(0.99999f, 32766)]
    [InlineData(-0.5f, -16383)]
    public void Pcm16_scales_truncates_and_clamps(float sample, short expected) =>
        Assert.Equal(expected, Pcm16.FromFloat(sample));
}
