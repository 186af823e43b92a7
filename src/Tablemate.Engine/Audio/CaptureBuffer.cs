namespace Tablemate.Engine.Audio;

/// <summary>The buffer a microphone writes into; safe for one writer thread and readers on other threads.</summary>
internal sealed class CaptureBuffer
{
    readonly AudioClip ring;
    readonly object gate = new();
    int position;

    public CaptureBuffer(int lengthSamples, int frequency, bool loop)
    {
        ring = new AudioClip("capture", lengthSamples, 1, frequency);
        Loop = loop;
    }

    public bool Loop { get; }
    public int Length => ring.Samples;
    public bool Full => !Loop && Volatile.Read(ref position) >= Length;
    public int Position => Volatile.Read(ref position);

    /// <summary>Appends samples; without looping only what still fits is taken. Returns how many were taken.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        lock (gate)
        {
            var take = Loop ? samples.Length : Math.Min(samples.Length, Length - position);
            if (take <= 0 || Length == 0) return 0;
            ring.SetData(samples[..take], position);
            position = Loop ? (int)((position + (long)take) % Length) : position + take;
            return take;
        }
    }

    public void Read(Span<float> destination, int offsetSamples)
    {
        lock (gate) ring.GetData(destination, offsetSamples);
    }
}
