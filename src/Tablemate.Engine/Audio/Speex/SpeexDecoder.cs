namespace Tablemate.Engine.Audio.Speex;

/// <summary>
/// Decodes Speex frames to samples in −1..1, the 16-bit values libspeex's 16-bit decode gives, scaled as
/// <see cref="Pcm16.ToFloat"/> scales them; a missing frame is concealed from the previous ones.
/// </summary>
public sealed unsafe class SpeexDecoder : SpeexState
{
    public SpeexDecoder(SpeexBandMode mode)
        : base(mode, SpeexNative.speex_decoder_init, (s, r, v) => SpeexNative.speex_decoder_ctl(s, r, (void*)v))
    {
        var on = 1;
        SpeexNative.speex_decoder_ctl(State, SpeexNative.SetEnhancement, &on);
    }

    /// <summary>
    /// Decodes one frame into the first <see cref="SpeexState.FrameSize"/> samples of <paramref name="output"/>.
    /// Returns false when the bytes are not a valid frame, or are none (a frame that never arrived); the output then
    /// holds packet-loss concealment, a plausible continuation of the frames before.
    /// </summary>
    public bool Decode(ReadOnlySpan<byte> frame, Span<float> output)
    {
        ThrowIfDisposed();
        if (output.Length < FrameSize) throw new ArgumentException($"a {Mode}-band frame needs {FrameSize} samples of room", nameof(output));
        var samples = output[..FrameSize];
        if (frame.IsEmpty)
        {
            Conceal(samples);
            return false;
        }
        int result;
        fixed (byte* input = frame)
            SpeexNative.speex_bits_read_from(Bits, input, frame.Length);
        // Straight into the output on the 16-bit scale, rounded there: no 16-bit pass in between.
        fixed (float* o = samples)
            result = SpeexNative.speex_decode(State, Bits, o);
        if (result != 0)
        {
            Conceal(samples);
            return false;
        }
        Pcm16.RoundToFloats(samples, samples);
        return true;
    }

    void Conceal(Span<float> samples)
    {
        fixed (float* o = samples)
            SpeexNative.speex_decode(State, IntPtr.Zero, o);
        Pcm16.RoundToFloats(samples, samples);
    }

    private protected override void DestroyState() => SpeexNative.speex_decoder_destroy(State);
}
