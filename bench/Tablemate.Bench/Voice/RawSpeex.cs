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

    /// <summary>Decodes length-prefixed frames into a WAV; returns the number of samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Decode(string input, string wav, int rate)
    {
        var bytes = File.ReadAllBytes(input);
        var state = speex_decoder_init(speex_lib_get_mode(WideBand));
        var bits = (IntPtr)NativeMemory.AllocZeroed(BitsSize);
        speex_bits_init(bits);
        try
        {
            int frameSize, on = 1;
            speex_decoder_ctl(state, GetFrameSize, &frameSize);
            speex_decoder_ctl(state, SetEnhancement, &on);
            var samples = new List<float>();
            var frame = new short[frameSize];
            for (var at = 0; at + 2 <= bytes.Length;)
            {
                var length = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));
                fixed (byte* data = &bytes[at + 2]) speex_bits_read_from(bits, data, length);
                at += 2 + length;
                fixed (short* output = frame) speex_decode_int(state, bits, output);
                foreach (var s in frame) samples.Add(s / 32768f);
            }
            WavFile.Write(wav, AudioClip.FromFloats("decoded", samples.ToArray(), 1, rate));
            return samples.Count;
        }
        finally
        {
            speex_bits_destroy(bits);
            NativeMemory.Free((void*)bits);
            speex_decoder_destroy(state);
        }
    }
}
