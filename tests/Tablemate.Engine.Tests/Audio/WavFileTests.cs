/*
 * Tests WAV reading and writing, both in memory and through files on disk. Round trips compare a
 * clip with what is read back, and hand-built files cover integer widths and damage. Those files
 * come from a helper that lays out a minimal 44-byte header, which the tests then fill with
 * samples or cut short. Disk tests work in a temporary directory that is deleted even when an
 * assertion fails.
 */
using System.Buffers.Binary;
using Tablemate.Engine.Audio;

namespace Tablemate.Engine.Tests.Audio;

public class WavFileTests
{
    /// <summary>
    /// Pcm16 cuts off the fraction, so a sample can be off by up to one step of 1/32767; Float32
    /// must come back exactly.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Pcm16, 1.0 / 32767)]
    [InlineData(WavSampleFormat.Float32, 0.0)]
    public void Written_file_reads_back_with_rate_channels_and_samples(WavSampleFormat format, double tolerance)
    {
        var clip = AudioClip.FromFloats("stereo", [0f, 0.5f, -0.5f, 1f, 0.25f, -1f], channels: 2, frequency: 22050);

        var back = WavFile.Read(WavFile.ToBytes(clip, format), "back");

        // Samples counts per channel: six values in two channels make 3.
        Assert.Equal((2, 22050, 3), (back.Channels, back.Frequency, back.Samples));
        for (var i = 0; i < 6; i++) Assert.Equal(clip.Data[i], back.Data[i], tolerance);
    }

    /// <summary>
    /// 8-bit data is unsigned around 0x80, so 0xC0 is 64/128 = 0.5. 24-bit data is signed and
    /// little-endian: FF FF 7F is 8388607, the largest value.
    /// </summary>
    [Theory]
    [InlineData(8, new byte[] { 0x80, 0xC0, 0x40 }, new[] { 0f, 0.5f, -0.5f })]
    [InlineData(24, new byte[] { 0, 0, 0, 0xFF, 0xFF, 0x7F, 0x01, 0x00, 0x80 }, new[] { 0f, 1f, -1f })]
    public void Reads_other_integer_widths(int bits, byte[] pcm, float[] expected)
    {
        var back = WavFile.Read(Build(format: 1, bits, pcm), "w");

        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], back.Data[i], 1e-4);
    }

    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "not RIFF", "RIFX0000WAVE"u8.ToArray(), "not a RIFF/WAVE" },
        { "no data", Build(1, 16, [])[..36], "no data chunk" },
        { "12-bit", Build(1, 12, [1, 2]), "unsupported sample format" },
        { "data first", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVEdata"u8, 2, 0, 0, 0, 1, 2], "before the format chunk" },
    };

    /// <summary>
    /// The first value of each row only labels the case in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Damaged_files_are_refused_with_a_reason(string _, byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(file, "bad"));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData(WavSampleFormat.Pcm16)]
    [InlineData(WavSampleFormat.Float32)]
    public void Written_file_holds_the_bytes_of_the_clip_however_long(WavSampleFormat format)
    {
        // Longer than the pieces the file is written in, and not a whole number of them.
        var clip = AudioClip.FromFloats("long", TestSignals.Sweep(16000, 2.5, 200, 3400), 1, 16000);
        var dir = Directory.CreateTempSubdirectory("wav");
        try
        {
            var path = Path.Combine(dir.FullName, "long.wav");

            WavFile.Write(path, clip, format);

            Assert.Equal(WavFile.ToBytes(clip, format), File.ReadAllBytes(path));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void Write_replaces_an_existing_file_and_leaves_no_temporary()
    {
        var dir = Directory.CreateTempSubdirectory("wav");
        try
        {
            var path = Path.Combine(dir.FullName, "a.wav");
            File.WriteAllText(path, "old");

            WavFile.Write(path, AudioClip.FromFloats("a", [0.5f, -0.5f], 1, 8000));

            Assert.Equal(2, WavFile.Read(path).Samples);
            // The directory listing would show any leftover file beside the target.
            Assert.Equal(["a.wav"], dir.GetFiles().Select(f => f.Name));
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>A mono 8 kHz file with the given sample format and data bytes.</summary>
    static byte[] Build(ushort format, int bits, byte[] pcm)
    {
        // The header is 12 bytes of RIFF/WAVE, 24 of format chunk and 8 of data chunk header.
        var file = new byte[44 + pcm.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out its own first 8 bytes, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 36 + pcm.Length);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(20), format);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), 8000);
        // Byte rate at 28 and block align at 32 stay zero.
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), pcm.Length);
        pcm.CopyTo(file, 44);
        return file;
    }
}
