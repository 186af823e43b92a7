namespace Tablemate.Engine.Audio.Speex;

/// <summary>Decodes Speex frames to 16-bit samples; a missing frame is concealed from the previous ones.</summary>
public sealed unsafe class SpeexDecoder : SpeexState
{
    public SpeexDecoder(SpeexBandMode mode)
        : base(mode, SpeexNative.speex_decoder_init, (s, r, v) => SpeexNative.speex_decoder_ctl(s, r, (void*)v))
    {
        var on = 1;
        SpeexNative.speex_decoder_ctl(State, SpeexNative.SetEnhancement, &on);
    }

    /// <summary>
    /// Decodes one frame into <paramref name="output"/> (at least <see cref="SpeexState.FrameSize"/> samples).
    /// Returns false when the bytes are not a valid frame; the output then holds concealment.
    /// </summary>
    public bool Decode(ReadOnlySpan<byte> frame, Span<short> output)
    {
        ThrowIfDisposed();
        CheckOutput(output);
        if (frame.IsEmpty)
        {
            DecodeLost(output);
            return false;
        }
        int result;
        fixed (byte* input = frame)
            SpeexNative.speex_bits_read_from(Bits, input, frame.Length);
        fixed (short* o = output)
            result = SpeexNative.speex_decode_int(State, Bits, o);
        if (result == 0) return true;
        DecodeLost(output);
        return false;
    }

    /// <summary>Packet-loss concealment: a plausible continuation for a frame that never arrived.</summary>
    public void DecodeLost(Span<short> output)
    {
        ThrowIfDisposed();
        CheckOutput(output);
        fixed (short* o = output)
            SpeexNative.speex_decode_int(State, IntPtr.Zero, o);
    }

    void CheckOutput(Span<short> output)
    {
        if (output.Length < FrameSize) throw new ArgumentException($"a {Mode}-band frame needs {FrameSize} samples of room", nameof(output));
    }

    private protected override void DestroyState() => SpeexNative.speex_decoder_destroy(State);
}
