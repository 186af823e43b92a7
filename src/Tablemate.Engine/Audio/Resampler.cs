namespace Tablemate.Engine.Audio;

public static class Resampler
{
    /// <summary>Nearest-lower pick: output sample k is input sample floor(k × inRate / outRate).</summary>
    public static float[] PickNearest(ReadOnlySpan<float> input, int inRate, int outRate)
    {
        var output = new float[OutputLength(input.Length, inRate, outRate)];
        PickNearest(input, inRate, outRate, output);
        return output;
    }

    /// <summary>Fills <paramref name="output"/> (of <see cref="OutputLength"/> samples) by the same pick.</summary>
    public static void PickNearest(ReadOnlySpan<float> input, int inRate, int outRate, Span<float> output)
    {
        if (inRate == outRate)
        {
            input.CopyTo(output);
            return;
        }
        for (var k = 0; k < output.Length; k++)
            output[k] = input[(int)((long)k * inRate / outRate)];
    }

    public static int OutputLength(int inputLength, int inRate, int outRate) => (int)((long)inputLength * outRate / inRate);
}
