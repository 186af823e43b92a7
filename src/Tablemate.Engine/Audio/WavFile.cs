/*
 * Turns RIFF/WAVE bytes into an AudioClip and back. Reading walks the chunk list, keeps the fields
 * of the format chunk and hands the first data chunk to Decode, so the format chunk has to come
 * before it. Writing either builds a byte array or streams to a file in pieces; both routes share
 * WriteHeader and EncodeSamples, so the layout is defined in one place.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Tablemate.Formats.IO;

namespace Tablemate.Engine.Audio;

public enum WavSampleFormat { Pcm16, Float32 }

/// <summary>RIFF/WAVE files: reads integer PCM (8, 16, 24, 32 bit) and 32-bit float; writes 16-bit PCM or float.</summary>
public static class WavFile
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Read(string path) => Read(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <exception cref="InvalidDataException">The bytes are not a WAV file this reader understands.</exception>
    public static AudioClip Read(ReadOnlySpan<byte> file, string name)
    {
        // The length test comes first, so the slices stay in range. Bytes 4 to 7, the RIFF size,
        // are not looked at; the walk below goes by the real length.
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a RIFF/WAVE file");
        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            var body = file[(pos + 8)..];
            // An unsigned size against an int is compared as long, so 0xFFFFFFFF counts as too
            // large rather than as -1.
            if (size > body.Length)
            {
                // Writers that stream often leave the data size unset; take what is there.
                if (!id.SequenceEqual("data"u8)) throw new InvalidDataException($"'{name}': chunk '{Encoding.ASCII.GetString(id)}' runs past the end of the file");
                size = (uint)body.Length;
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"'{name}': format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // An extensible header keeps its actual format code in the first two bytes of the
                // sub-format field at offset 24, hence the 26 bytes. A shorter one keeps 0xFFFE,
                // which Decode rejects.
                if (format == FormatExtensible && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Also catches a format chunk that declares zero channels, which would make Decode
                // divide by zero.
                if (channels == 0) throw new InvalidDataException($"'{name}': data chunk before the format chunk");
                return Decode(body[..(int)size], name, format, channels, rate, bits);
            }
            // Chunks are padded to an even length and the pad byte is not counted in the size: a
            // 5-byte body moves pos by 8 + 5 + 1 = 14. The size is at most body.Length by now, so
            // the cast to int keeps its value.
            pos += 8 + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"'{name}' has no data chunk");
    }

    // Whole files go through these loops once each, too rarely for tiered compilation to optimize them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AudioClip Decode(ReadOnlySpan<byte> pcm, string name, ushort format, int channels, int rate, int bits)
    {
        if (rate <= 0) throw new InvalidDataException($"'{name}': sample rate {rate}");
        var width = bits / 8;
        // Passing this test also means that width is 1 to 4, so the division below has no zero
        // width.
        var supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!supported) throw new InvalidDataException($"'{name}': unsupported sample format {format} with {bits} bits");
        // Integer division drops an incomplete last frame: 1003 bytes of 16-bit stereo make 1003 /
        // 4 = 250 frames, with 3 bytes left over.
        var frames = pcm.Length / (width * channels);
        var clip = new AudioClip(name, frames, channels, rate);
        var samples = clip.Data;
        // Here the file's bytes already have the memory layout of shorts, so they are converted in
        // one call. On a big-endian machine 16-bit data takes the loop below, which reads each
        // sample in file order.
        if (format == FormatPcm && bits == 16 && BitConverter.IsLittleEndian)
        {
            Pcm16.ToFloats(MemoryMarshal.Cast<byte, short>(pcm[..(samples.Length * 2)]), samples);
            return clip;
        }
        for (var i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * width, width);
            // 8-bit samples are unsigned with silence at 128, so 0 becomes -1 and 128 becomes 0;
            // the wider ones are signed. In the 24-bit case the sbyte cast on the top byte carries
            // the sign upwards: FF FF FF reads as -1, not 16777215.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / Pcm16.Scale,
                (_, 24) => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388607f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483647f,
            };
        }
        return clip;
    }

    /// <summary>
    /// 12 bytes of RIFF and WAVE tags, 24 of format chunk and 8 of data chunk header.
    /// </summary>
    const int HeaderSize = 44;

    /// <summary>Samples converted per write: a file is streamed out rather than built whole in memory first.</summary>
    const int ChunkSamples = 16384;

    public static byte[] ToBytes(AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        var file = new byte[HeaderSize + clip.Data.Length * Width(format)];
        WriteHeader(file, clip, format);
        EncodeSamples(clip.Data, file.AsSpan(HeaderSize), format);
        return file;
    }

    /// <summary>Writes through a temporary file and a rename, so an existing file is never left half-written.</summary>
    public static void Write(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16) =>
        AtomicFile.Write(path, tmp =>
        {
            // No stream buffer, since each write below already hands over a whole block.
            using var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            Span<byte> header = stackalloc byte[HeaderSize];
            WriteHeader(header, clip, format);
            file.Write(header);
            var width = Width(format);
            var buffer = ArrayPool<byte>.Shared.Rent(ChunkSamples * width);
            try
            {
                var samples = clip.Data;
                for (var at = 0; at < samples.Length; at += ChunkSamples)
                {
                    var chunk = samples.Slice(at, Math.Min(ChunkSamples, samples.Length - at));
                    EncodeSamples(chunk, buffer, format);
                    // The rented array may be longer than asked for and hold old bytes, and the
                    // last chunk may be short, so just the bytes encoded in this round are
                    // written.
                    file.Write(buffer, 0, chunk.Length * width);
                }
            }
            finally { ArrayPool<byte>.Shared.Return(buffer); }
        });

    static int Width(WavSampleFormat format) => format == WavSampleFormat.Pcm16 ? 2 : 4;

    static void WriteHeader(Span<byte> w, AudioClip clip, WavSampleFormat format)
    {
        var width = Width(format);
        var dataSize = clip.Data.Length * width;
        "RIFF"u8.CopyTo(w);
        // Counts everything after the tag and this field, 44 - 8 = 36 bytes of header plus the
        // samples: 100 samples of 16 bits give 236.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataSize);
        "WAVEfmt "u8.CopyTo(w[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], format == WavSampleFormat.Pcm16 ? FormatPcm : FormatFloat);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], clip.Frequency);
        // Bytes per second, followed by bytes per frame: 44100 Hz stereo at 16 bits gives 176400
        // and 4.
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], clip.Frequency * clip.Channels * width);
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], (ushort)(clip.Channels * width));
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], (ushort)(width * 8));
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataSize);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void EncodeSamples(ReadOnlySpan<float> samples, Span<byte> body, WavSampleFormat format)
    {
        if (format == WavSampleFormat.Pcm16)
        {
            var pcm = MemoryMarshal.Cast<byte, short>(body[..(samples.Length * 2)]);
            Pcm16.FromFloats(samples, pcm);
            // The conversion leaves shorts in the machine's own order, while WAV wants
            // little-endian, so they are swapped in place.
            if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(pcm, pcm);
        }
        else
        {
            for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(body[(i * 4)..], samples[i]);
        }
    }
}
