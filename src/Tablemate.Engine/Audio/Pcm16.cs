using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tablemate.Engine.Audio;

/// <summary>Conversion between float samples in −1..1 and 16-bit values, scaled by 32767.</summary>
public static class Pcm16
{
    public const float Scale = 32767f;

    /// <summary>Scales and truncates toward zero; values outside −1..1 are clamped instead of wrapping around, NaN is silence.</summary>
    public static short FromFloat(float sample) => (short)Math.Clamp(sample * Scale, -Scale, Scale);

    public static float ToFloat(short sample) => sample / Scale;

    // Whole clips pass through these loops in one call, before tiered compilation would optimize them. The vector
    // bodies give exactly what the scalar forms give: truncating then clamping equals clamping then truncating, and
    // the vector conversion saturates and turns NaN into 0 as the scalar cast does.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FromFloats(ReadOnlySpan<float> source, Span<short> destination)
    {
        CheckRoom(source.Length, destination.Length);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var width = Vector<float>.Count;
            for (; i <= source.Length - 2 * width; i += 2 * width)
                Vector.Narrow(Quantized(new Vector<float>(source[i..])), Quantized(new Vector<float>(source[(i + width)..]))).CopyTo(destination[i..]);
        }
        for (; i < source.Length; i++) destination[i] = FromFloat(source[i]);
    }

    /// <summary>The values <see cref="FromFloat"/> gives, held as floats: the form libspeex's float entry point takes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Quantize(ReadOnlySpan<float> source, Span<float> destination)
    {
        CheckRoom(source.Length, destination.Length);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= source.Length - Vector<float>.Count; i += Vector<float>.Count)
                Vector.ConvertToSingle(Quantized(new Vector<float>(source[i..]))).CopyTo(destination[i..]);
        }
        for (; i < source.Length; i++) destination[i] = FromFloat(source[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ToFloats(ReadOnlySpan<short> source, Span<float> destination)
    {
        CheckRoom(source.Length, destination.Length);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var scale = new Vector<float>(Scale);
            for (; i <= source.Length - Vector<short>.Count; i += Vector<short>.Count)
            {
                Vector.Widen(new Vector<short>(source[i..]), out var low, out var high);
                (Vector.ConvertToSingle(low) / scale).CopyTo(destination[i..]);
                (Vector.ConvertToSingle(high) / scale).CopyTo(destination[(i + Vector<int>.Count)..]);
            }
        }
        for (; i < source.Length; i++) destination[i] = ToFloat(source[i]);
    }

    /// <summary>
    /// Rounds values on the 16-bit scale to 16-bit values the way libspeex's 16-bit decode does (halves up, clamped to
    /// the 16-bit range, NaN to silence) and gives them as <see cref="ToFloats"/> would; the spans may be the same.
    /// </summary>
    // libspeex adds the half in double precision; in float, 0.49999997 + 0.5 would round up to 1. The vector body
    // compares the part above the floor with a half instead, which is exact: that part is computed without rounding,
    // except between −0.5 and 0, where it rounds within 0.5..1 and so stays on the same side of the half.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RoundToFloats(ReadOnlySpan<float> source, Span<float> destination)
    {
        CheckRoom(source.Length, destination.Length);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var low = new Vector<float>(short.MinValue);
            var high = new Vector<float>(short.MaxValue);
            var half = new Vector<float>(0.5f);
            var scale = new Vector<float>(Scale);
            for (; i <= source.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                var values = new Vector<float>(source[i..]);
                var clamped = Vector.Min(Vector.Max(values, low), high);
                var floor = Vector.Floor(clamped);
                var rounded = floor + Vector.ConditionalSelect(Vector.GreaterThanOrEqual(clamped - floor, half), Vector<float>.One, Vector<float>.Zero);
                (Vector.ConditionalSelect(Vector.Equals(values, values), rounded, Vector<float>.Zero) / scale).CopyTo(destination[i..]);
            }
        }
        for (; i < source.Length; i++) destination[i] = ToFloat(Round(source[i]));
    }

    static short Round(float value) =>
        float.IsNaN(value) ? (short)0 : (short)Math.Floor(Math.Clamp((double)value, short.MinValue, short.MaxValue) + 0.5);

    static Vector<int> Quantized(Vector<float> samples)
    {
        var full = new Vector<int>((int)Scale);
        return Vector.Min(Vector.Max(Vector.ConvertToInt32(samples * new Vector<float>(Scale)), -full), full);
    }

    static void CheckRoom(int source, int destination)
    {
        if (destination < source) throw new ArgumentException($"{source} samples do not fit in {destination}", nameof(destination));
    }
}
