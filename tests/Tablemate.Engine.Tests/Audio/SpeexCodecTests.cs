/*
 * Tests the Speex encoder and decoder by running generated signals through both, frame by frame,
 * in the three band modes. Encoder and decoder carry state from one frame to the next, so each
 * test uses its own pair and feeds frames in order. The lossy result is judged by energy, duration
 * and correlation, while the scaling to float is compared exactly with a decoder that calls
 * libspeex directly. An empty frame stands for a lost one throughout.
 */
using System.Runtime.InteropServices;
using Tablemate.Engine.Audio;
using Tablemate.Engine.Audio.Speex;

namespace Tablemate.Engine.Tests.Audio;

public class SpeexCodecTests
{
    [Theory]
    [InlineData(SpeexBandMode.Narrow, 160, 20)]
    [InlineData(SpeexBandMode.Wide, 320, 32)]
    [InlineData(SpeexBandMode.UltraWide, 640, 37)]
    public void Sweep_survives_encode_and_decode_with_its_energy_and_duration(SpeexBandMode mode, int frameSize, int frameBytes)
    {
        using var encoder = new SpeexEncoder(mode, quality: 4);
        using var decoder = new SpeexDecoder(mode);
        var rate = mode.SampleRate();
        // Silence around the sweep, so the decoded sound has to start and end in the right place.
        var input = new float[rate * 3 / 2];
        // The sweep fills 0.2 s to 1.2 s of the 1.5 s input, which is 75 whole frames in each
        // mode.
        TestSignals.Sweep(rate, 1.0, 200, 3400).CopyTo(input, rate / 5);
        var output = new float[input.Length];
        var sizes = new HashSet<int>();
        for (var at = 0; at + frameSize <= input.Length; at += frameSize)
        {
            var frame = encoder.Encode(input.AsSpan(at, frameSize));
            // The set ends with one entry only if all frames had the same size.
            sizes.Add(frame.Length);
            Assert.True(decoder.Decode(frame, output.AsSpan(at, frameSize)));
        }

        Assert.Equal(frameSize, encoder.FrameSize);
        Assert.Equal([frameBytes], sizes); // constant bit rate at quality 4
        var sweep = new Range(rate / 5, rate / 5 + rate);
        var energyRatio = TestSignals.Rms(output.AsSpan(sweep)) / TestSignals.Rms(input.AsSpan(sweep));
        Assert.InRange(energyRatio, 0.6, 1.4);
        Assert.InRange(TestSignals.SoundingSeconds(output, rate), 0.95, 1.1);
        // The codec delays the sound, so the match is searched over lags up to 800 samples. The
        // output span runs on past the sweep to leave room for the lag.
        var correlation = TestSignals.BestCorrelation(input.AsSpan(sweep), output.AsSpan(rate / 5), 800);
        Assert.True(correlation > 0.6, $"correlation {correlation:0.###}");
    }

    [Fact]
    public void Lost_frame_is_concealed_from_the_frames_before_it()
    {
        using var encoder = new SpeexEncoder(SpeexBandMode.Wide);
        using var decoder = new SpeexDecoder(SpeexBandMode.Wide);
        // Equal start and end frequencies turn the sweep into a steady 440 Hz tone.
        var tone = TestSignals.Sweep(16000, 0.4, 440, 440);
        var concealed = new float[320];
        for (var at = 0; at + 320 <= tone.Length; at += 320)
            decoder.Decode(encoder.Encode(tone.AsSpan(at, 320)), concealed);

        // False says no frame was decoded, yet the buffer is still filled with concealment sound.
        Assert.False(decoder.Decode([], concealed));
        Assert.True(TestSignals.Rms(concealed) > 0.1, "a lost frame in the middle of a tone should not fall silent");
    }

    [Theory]
    [InlineData(SpeexBandMode.Narrow)]
    [InlineData(SpeexBandMode.Wide)]
    [InlineData(SpeexBandMode.UltraWide)]
    public void Decoded_samples_are_the_16_bit_decode_of_libspeex_scaled(SpeexBandMode mode)
    {
        using var encoder = new SpeexEncoder(mode);
        using var decoder = new SpeexDecoder(mode);
        using var reference = new SixteenBitDecoder(mode);
        // Driven past full scale, so the decoded sound overshoots and has to be clamped; every eighth frame is lost.
        var input = TestSignals.Sweep(mode.SampleRate(), 0.5, 100, 3000).Select(s => 3 * s).ToArray();
        var frameSize = decoder.FrameSize;
        var pcm = new short[frameSize];
        var expected = new float[input.Length / frameSize * frameSize];
        var actual = new float[expected.Length];
        for (var at = 0; at < expected.Length; at += frameSize)
        {
            // Frames 7, 15 and 23 are lost. The encoder skips them too, so its state does not
            // advance there.
            var frame = at / frameSize % 8 == 7 ? Array.Empty<byte>() : encoder.Encode(input.AsSpan(at, frameSize));
            Assert.Equal(frame.Length > 0, decoder.Decode(frame, actual.AsSpan(at, frameSize)));
            reference.Decode(frame, pcm);
            Pcm16.ToFloats(pcm, expected.AsSpan(at, frameSize));
        }

        Assert.Equal(expected, actual);
        // Without a full-scale sample the comparison above would not have exercised the clamp.
        Assert.Contains(expected, s => Math.Abs(s) >= 1f);
    }

    /// <summary>libspeex's own 16-bit decode, set up as <see cref="SpeexDecoder"/> sets up its state.</summary>
    sealed unsafe class SixteenBitDecoder : IDisposable
    {
        readonly IntPtr state;
        /// <summary>
        /// The bit reader's struct lives in unmanaged memory because libspeex keeps using it by
        /// address between calls; Dispose has to free it.
        /// </summary>
        readonly IntPtr bits = (IntPtr)NativeMemory.AllocZeroed(SpeexNative.BitsSize);

        public SixteenBitDecoder(SpeexBandMode mode)
        {
            state = SpeexNative.speex_decoder_init(SpeexNative.speex_lib_get_mode((int)mode));
            SpeexNative.speex_bits_init(bits);
            var on = 1;
            // Enhancement alters the decoded samples, so this setting must match the one in the
            // decoder under test or the exact comparison fails.
            SpeexNative.speex_decoder_ctl(state, SpeexNative.SetEnhancement, &on);
        }

        public void Decode(byte[] frame, short[] output)
        {
            if (frame.Length > 0)
                fixed (byte* input = frame) SpeexNative.speex_bits_read_from(bits, input, frame.Length);
            // A null bit reader tells libspeex that the frame was lost, and it extrapolates from
            // its state.
            fixed (short* o = output) SpeexNative.speex_decode_int(state, frame.Length > 0 ? bits : IntPtr.Zero, o);
        }

        public void Dispose()
        {
            // The struct's own buffer is released first, while the memory holding its pointer
            // still exists.
            SpeexNative.speex_bits_destroy(bits);
            NativeMemory.Free((void*)bits);
            SpeexNative.speex_decoder_destroy(state);
        }
    }

    [Fact]
    public void Frame_of_the_wrong_size_is_refused()
    {
        using var encoder = new SpeexEncoder(SpeexBandMode.Narrow);
        Assert.Throws<ArgumentException>(() => encoder.Encode(new float[320]));
    }
}
