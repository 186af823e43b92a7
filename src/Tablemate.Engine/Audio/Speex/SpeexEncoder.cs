namespace Tablemate.Engine.Audio.Speex;

/// <summary>Encodes whole frames of samples in −1..1 into Speex frames, constant bit rate.</summary>
public sealed unsafe class SpeexEncoder : SpeexState
{
    /// <summary>Largest frame any mode produces, with room to spare.</summary>
    public const int MaxFrameBytes = 256;

    /// <summary>The frame on the 16-bit scale, in the encoder's float form; libspeex may overwrite it.</summary>
    readonly float[] input;

    public SpeexEncoder(SpeexBandMode mode, int quality = 4)
        : base(mode, SpeexNative.speex_encoder_init, (s, r, v) => SpeexNative.speex_encoder_ctl(s, r, (void*)v))
    {
        ArgumentOutOfRangeException.ThrowIfNegative(quality);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quality, 10);
        var off = 0;
        SpeexNative.speex_encoder_ctl(State, SpeexNative.SetVbr, &off);
        SpeexNative.speex_encoder_ctl(State, SpeexNative.SetQuality, &quality);
        input = new float[FrameSize];
    }

    /// <summary>
    /// Encodes one frame of exactly <see cref="SpeexState.FrameSize"/> samples, taken as 16-bit values the way
    /// <see cref="Pcm16.FromFloat"/> makes them; returns the bytes written.
    /// </summary>
    public int Encode(ReadOnlySpan<float> frame, Span<byte> output)
    {
        ThrowIfDisposed();
        if (frame.Length != FrameSize) throw new ArgumentException($"a {Mode}-band frame has {FrameSize} samples, not {frame.Length}", nameof(frame));
        // The 16-bit values handed over as floats are what speex_encode_int would make of them, without the 16-bit pass.
        Pcm16.Quantize(frame, input);
        SpeexNative.speex_bits_reset(Bits);
        fixed (float* i = input)
            SpeexNative.speex_encode(State, i, Bits);
        fixed (byte* o = output)
            return SpeexNative.speex_bits_write(Bits, o, output.Length);
    }

    public byte[] Encode(ReadOnlySpan<float> frame)
    {
        Span<byte> buffer = stackalloc byte[MaxFrameBytes];
        return buffer[..Encode(frame, buffer)].ToArray();
    }

    private protected override void DestroyState() => SpeexNative.speex_encoder_destroy(State);
}
