using Tablemate.Engine.Audio;

namespace Tablemate.Engine.Tests.Audio;

public class Pcm16Tests
{
    // 37 copies of a value: the bulk conversions take most in whole vectors and the rest one by one, and both must agree.
    const int Length = 37;

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16383)] // 16383.5 truncates toward zero
    [InlineData(-0.5f, -16383)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.5f, 32767)]
    [InlineData(-1.5f, -32767)]
    [InlineData(0.99999f, 32766)]
    [InlineData(2e-5f, 0)]
    [InlineData(-2e-5f, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32767)]
    [InlineData(float.NaN, 0)]
    public void Floats_scale_truncate_and_clamp_to_16_bits(float sample, short expected)
    {
        var source = Enumerable.Repeat(sample, Length).ToArray();
        var pcm = new short[Length];
        var quantized = new float[Length];

        Pcm16.FromFloats(source, pcm);
        Pcm16.Quantize(source, quantized);

        Assert.Equal(expected, Pcm16.FromFloat(sample));
        Assert.All(pcm, v => Assert.Equal(expected, v));
        Assert.All(quantized, v => Assert.Equal(expected, v));
    }

    [Fact]
    public void Every_16_bit_value_turns_into_the_same_float_in_bulk_and_comes_back()
    {
        // All but -32768, which clamps to -32767; the odd length leaves a tail after the whole vectors.
        var all = Enumerable.Range(short.MinValue + 1, ushort.MaxValue).Select(v => (short)v).ToArray();
        var floats = new float[all.Length];
        var back = new short[all.Length];

        Pcm16.ToFloats(all, floats);
        Pcm16.FromFloats(floats, back);

        Assert.Equal(all.Select(v => v / 32767f), floats);
        Assert.Equal(all, back);
    }

    [Theory]
    [InlineData(0.49999997f, 0)] // adding the half in float would round this up to 1
    [InlineData(0.5f, 1)]
    [InlineData(-0.5f, 0)]
    [InlineData(-0.50000006f, -1)]
    [InlineData(-0.49999997f, 0)]
    [InlineData(2.5f, 3)]
    [InlineData(32766.6f, 32767)]
    [InlineData(40000f, 32767)]
    [InlineData(-32768.4f, -32768)]
    [InlineData(float.NegativeInfinity, -32768)]
    [InlineData(float.NaN, 0)]
    public void Values_on_the_16_bit_scale_round_halves_up_and_clamp(float value, short expected)
    {
        var source = Enumerable.Repeat(value, Length).ToArray();
        var rounded = new float[Length];

        Pcm16.RoundToFloats(source, rounded);

        Assert.All(rounded, v => Assert.Equal(Pcm16.ToFloat(expected), v));
    }

    [Fact]
    public void Bulk_rounding_agrees_with_adding_the_half_in_double_precision_around_every_half()
    {
        // Each half of the 16-bit range and beyond, with its float neighbours on either side.
        var values = Enumerable.Range(-33000, 66000)
            .SelectMany(k => new[] { MathF.BitDecrement(k + 0.5f), k + 0.5f, MathF.BitIncrement(k + 0.5f) })
            .ToArray();
        var rounded = new float[values.Length];

        Pcm16.RoundToFloats(values, rounded);

        var expected = values.Select(v => Pcm16.ToFloat((short)Math.Floor(Math.Clamp((double)v, short.MinValue, short.MaxValue) + 0.5)));
        Assert.Equal(expected, rounded);
    }

    [Fact]
    public void Destination_too_short_is_refused() =>
        Assert.Throws<ArgumentException>(() => Pcm16.ToFloats(new short[20], new float[19]));
}
