namespace Tablemate.Engine.Audio.Speex;

/// <summary>Encodes whole frames of 16-bit samples into Speex frames, constant bit rate.</summary>
public sealed unsafe class SpeexEncoder : SpeexState
{
    /// <summary>Largest frame any mode produces, with room to spare.</summary>
    public const int MaxFrameBytes = 256;

    public SpeexEncoder(SpeexBandMode mode, int quality = 4)
        : base(mode, SpeexNative.speex_encoder_init, (s, r, v) => SpeexNative.speex_encoder_ctl(s, r, (void*)v))
    {
        ArgumentOutOfRangeException.ThrowIfNegative(quality);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quality, 10);
        var off = 0;
        SpeexNative.speex_encoder_ctl(State, SpeexNative.SetVbr, &off);
        SpeexNative.speex_encoder_ctl(State, SpeexNative.SetQuality, &quality);
    }

    /// <summary>Encodes one frame of exactly <see cref="SpeexState.FrameSize"/> samples; returns the bytes written.</summary>
    public int Encode(ReadOnlySpan<short> frame, Span<byte> output)
    {
        ThrowIfDisposed();
        if (frame.Length != FrameSize) throw new ArgumentException($"a {Mode}-band frame has {FrameSize} samples, not {frame.Length}", nameof(frame));
        // speex_encode_int may modify its input, so it works on a copy.
        Span<short> work = stackalloc short[FrameSize];
        frame.CopyTo(work);
        SpeexNative.speex_bits_reset(Bits);
        fixed (short* input = work)
            SpeexNative.speex_encode_int(State, input, Bits);
        fixed (byte* o = output)
            return SpeexNative.speex_bits_write(Bits, o, output.Length);
    }

    public byte[] Encode(ReadOnlySpan<short> frame)
    {
        Span<byte> buffer = stackalloc byte[MaxFrameBytes];
        return buffer[..Encode(frame, buffer)].ToArray();
    }

    private protected override void DestroyState() => SpeexNative.speex_encoder_destroy(State);
}
