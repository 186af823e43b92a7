/*
 * Builds small zip packs in memory and finds where an entry's data starts, so that a test can
 * change chosen bytes. Build writes entries in argument order, and DataOffset depends on that
 * order because it counts local headers from offset zero.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tablemate.Client.Tests.Startup;

/// <summary>Small packs built in memory, with the offsets needed to damage them.</summary>
static class PackFixture
{
    public sealed record Entry(string Name, byte[] Data, bool Stored = false)
    {
        public Entry(string name, string text, bool stored = false) : this(name, System.Text.Encoding.UTF8.GetBytes(text), stored) { }
    }

    public static byte[] Build(params Entry[] entries)
    {
        var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var e in entries)
            {
                var entry = archive.CreateEntry(e.Name, e.Stored ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                using var s = entry.Open();
                s.Write(e.Data);
            }
        }
        // Taken after the archive is disposed, because disposal writes the central directory;
        // leaveOpen keeps the buffer readable until then.
        return buffer.ToArray();
    }

    /// <summary>Offset of the first data byte of the <paramref name="index"/>-th entry, walking the local headers.</summary>
    public static int DataOffset(byte[] pack, int index)
    {
        var offset = 0;
        for (var i = 0; ; i++)
        {
            // A local header has 30 fixed bytes, then the name and the extra field. A first entry
            // with a 5-byte name and no extra field has its data at 35.
            var compressed = BinaryPrimitives.ReadInt32LittleEndian(pack.AsSpan(offset + 18));
            var data = offset + 30 + BinaryPrimitives.ReadUInt16LittleEndian(pack.AsSpan(offset + 26)) + BinaryPrimitives.ReadUInt16LittleEndian(pack.AsSpan(offset + 28));
            if (i == index) return data;
            offset = data + compressed;
        }
    }

    public static byte[] Text(int length, char c) => System.Text.Encoding.ASCII.GetBytes(new string(c, length));
}
