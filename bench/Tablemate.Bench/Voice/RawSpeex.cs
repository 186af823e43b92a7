using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tablemate.Engine.Audio;

namespace Tablemate.Bench.Voice;

/// <summary>
/// The baseline of the voice path: libspeex called straight from this process, wide band at quality 4, constant bit
/// rate, 20 ms frames each written with a two-byte length, WAV read and written as the voice path does.
/// </summary>
static unsafe partial class RawSpeex
{
    const string Library = "libspeex.so.1";
    const int WideBand = 1, GetFrameSize = 3, SetQuality = 4, SetEnhancement = 0, SetVbr = 12, BitsSize = 64;

    [LibraryImport(Library)] private static partial IntPtr speex_lib_get_mode(int mode);
    [LibraryImport(Library)] private static partial IntPtr speex_encoder_init(IntPtr mode);
    [LibraryImport(Library)] private static partial void speex_encoder_destroy(IntPtr state);
    [LibraryImport(Library)] private static partial int speex_encoder_ctl(IntPtr state, int request, void* value);
    [LibraryImport(Library)] private static partial int speex_encode_int(IntPtr state, short* input, IntPtr bits);
    [LibraryImport(Library)] private static partial IntPtr speex_decoder_init(IntPtr mode);
    [LibraryImport(Library)] private static partial void speex_decoder_destroy(IntPtr state);
    [LibraryImport(Library)] private static partial int speex_decoder_ctl(IntPtr state, int request, void* value);
    [LibraryImport(Library)] private static partial int speex_decode_int(IntPtr state, IntPtr bits, short* output);
    [LibraryImport(Library)] private static partial void speex_bits_init(IntPtr bits);
    [LibraryImport(Library)] private static partial void speex_bits_destroy(IntPtr bits);
    [LibraryImport(Library)] private static partial void speex_bits_reset(IntPtr bits);
    [LibraryImport(Library)] private static partial int speex_bits_write(IntPtr bits, byte* output, int maxBytes);
    [LibraryImport(Library)] private static partial void speex_bits_read_from(IntPtr bits, byte* input, int length);

    /// <summary>Encodes the WAV into length-prefixed frames; returns the number of frames.</summary>
    // Fully optimized from the first call, as the voice path's own per-signal loops are.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Encode(string wav, string output)
    {
        var samples = WavFile.Read(wav).Data;
        var state = speex_encoder_init(speex_lib_get_mode(WideBand));
        var bits = (IntPtr)NativeMemory.AllocZeroed(BitsSize);
        speex_bits_init(bits);
        try
        {
            int frameSize, quality = 4, off = 0;
            speex_encoder_ctl(state, GetFrameSize, &frameSize);
            speex_encoder_ctl(state, SetVbr, &off);
            speex_encoder_ctl(state, SetQuality, &quality);
            using var file = new MemoryStream();
            var frame = new short[frameSize];
            Span<byte> encoded = stackalloc byte[258];
            var frames = 0;
            for (var start = 0; start + frameSize <= samples.Length; start += frameSize, frames++)
            {
                for (var i = 0; i < frameSize; i++) frame[i] = (short)Math.Clamp(samples[start + i] * 32767f, short.MinValue, short.MaxValue);
                speex_bits_reset(bits);
                fixed (short* input = frame) speex_encode_int(state, input, bits);
                int length;
                fixed (byte* o = encoded[2..]) length = speex_bits_write(bits, o, encoded.Length - 2);
                BinaryPrimitives.WriteUInt16LittleEndian(encoded, (ushort)length);
                file.Write(encoded[..(length + 2)]);
            }
            File.WriteAllBytes(output, file.ToArray());
            return frames;
        }
        finally
        {
            speex_bits_destroy(bits);
            NativeMemory.Free((void*)bits);
            speex_encoder_destroy(state);
        }
    }

    /// <summary>
    /// The decoding side, kept from call to call as the voice path keeps its decoder. It does the voice path's work and
    /// no more: frames counted first so the clip is sized once, each frame decoded and scaled straight into the clip
    /// by 32767 as the voice path scales, a frame that does not decode refused, the clip written as the voice path writes it.
    /// </summary>
    public sealed class Decoder : IDisposable
    {
        readonly IntPtr state = speex_decoder_init(speex_lib_get_mode(WideBand));
        readonly IntPtr bits = (IntPtr)NativeMemory.AllocZeroed(BitsSize);
        readonly short[] frame;

        public Decoder()
        {
            speex_bits_init(bits);
            int frameSize, on = 1;
            speex_decoder_ctl(state, GetFrameSize, &frameSize);
            speex_decoder_ctl(state, SetEnhancement, &on);
            frame = new short[frameSize];
        }

        /// <summary>Decodes length-prefixed frames into a WAV; returns the number of samples.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public int Decode(string input, string wav, int rate)
        {
            var bytes = File.ReadAllBytes(input);
            var frames = 0;
            for (var at = 0; at + 2 <= bytes.Length; at += 2 + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at))) frames++;
            var clip = new AudioClip("decoded", frames * frame.Length, 1, rate);
            var samples = clip.Data;
            for (int at = 0, f = 0; f < frames; f++)
            {
                var length = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));
                fixed (byte* data = &bytes[at + 2]) speex_bits_read_from(bits, data, length);
                at += 2 + length;
                int result;
                fixed (short* output = frame) result = speex_decode_int(state, bits, output);
                if (result != 0) throw new InvalidDataException($"frame {f} is not a valid Speex frame");
                Pcm16.ToFloats(frame, samples.Slice(f * frame.Length, frame.Length));
            }
            WavFile.Write(wav, clip);
            return samples.Length;
        }

        public void Dispose()
        {
            speex_bits_destroy(bits);
            NativeMemory.Free((void*)bits);
            speex_decoder_destroy(state);
        }
    }
}
