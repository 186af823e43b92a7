namespace Tablemate.Engine.Audio;

public static class Resampler
{
    /// <summary>Nearest-lower pick: output sample k is input sample floor(k × inRate / outRate).</summary>
    public static float[] PickNearest(ReadOnlySpan<float> input, int inRate, int outRate)
    {
        if (inRate == outRate) return input.ToArray();
        var output = new float[(int)((long)input.Length * outRate / inRate)];
        for (var k = 0; k < output.Length; k++)
            output[k] = input[(int)((long)k * inRate / outRate)];
        return output;
    }
}
