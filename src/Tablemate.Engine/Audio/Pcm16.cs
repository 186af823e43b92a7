using System.Runtime.CompilerServices;

namespace Tablemate.Engine.Audio;

/// <summary>Conversion between float samples in −1..1 and 16-bit values, scaled by 32767.</summary>
public static class Pcm16
{
    public const float Scale = 32767f;

    /// <summary>Scales and truncates toward zero; values outside −1..1 are clamped instead of wrapping around.</summary>
    public static short FromFloat(float sample) => (short)Math.Clamp(sample * Scale, -Scale, Scale);

    public static float ToFloat(short sample) => sample / Scale;

    // Whole clips pass through these loops in one call, before tiered compilation would optimize them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FromFloats(ReadOnlySpan<float> source, Span<short> destination)
    {
        for (var i = 0; i < source.Length; i++) destination[i] = FromFloat(source[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ToFloats(ReadOnlySpan<short> source, Span<float> destination)
    {
        for (var i = 0; i < source.Length; i++) destination[i] = source[i] / Scale;
    }
}
