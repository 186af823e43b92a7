namespace Tablemate.Engine.Audio;

/// <summary>
/// Sampled sound held in memory as interleaved floats in −1..1. Reads and writes wrap at the
/// clip's end so a clip can serve as a ring (capture buffers, streamed voice).
/// </summary>
public sealed class AudioClip
{
    readonly float[] data;

    public AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        Name = name;
        Channels = channels;
        Frequency = frequency;
        data = new float[checked(lengthSamples * channels)];
    }

    public string Name { get; set; }
    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Length in sample frames (one value per channel each).</summary>
    public int Samples => data.Length / Channels;

    public double LengthSeconds => (double)Samples / Frequency;

    /// <summary>The interleaved samples; writes through this span change the clip.</summary>
    public Span<float> Data => data;

    public static AudioClip FromFloats(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        var clip = new AudioClip(name, interleaved.Length / channels, channels, frequency);
        interleaved[..clip.data.Length].CopyTo(clip.data);
        return clip;
    }

    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int channels, int frequency)
    {
        var clip = new AudioClip(name, interleaved.Length / channels, channels, frequency);
        Pcm16.ToFloats(interleaved[..clip.data.Length], clip.data);
        return clip;
    }

    /// <summary>Copies values from <paramref name="source"/> starting at sample frame <paramref name="offsetSamples"/>, wrapping at the end.</summary>
    public void SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        if (data.Length == 0) return;
        var start = Wrap(offsetSamples);
        var remaining = source;
        while (!remaining.IsEmpty)
        {
            var n = Math.Min(remaining.Length, data.Length - start);
            remaining[..n].CopyTo(data.AsSpan(start));
            remaining = remaining[n..];
            start = 0;
        }
    }

    /// <summary>Fills <paramref name="destination"/> from sample frame <paramref name="offsetSamples"/>, wrapping at the end.</summary>
    public void GetData(Span<float> destination, int offsetSamples)
    {
        if (data.Length == 0) { destination.Clear(); return; }
        var start = Wrap(offsetSamples);
        var remaining = destination;
        while (!remaining.IsEmpty)
        {
            var n = Math.Min(remaining.Length, data.Length - start);
            data.AsSpan(start, n).CopyTo(remaining);
            remaining = remaining[n..];
            start = 0;
        }
    }

    int Wrap(int offsetSamples)
    {
        var index = (int)((long)offsetSamples * Channels % data.Length);
        return index < 0 ? index + data.Length : index;
    }
}
