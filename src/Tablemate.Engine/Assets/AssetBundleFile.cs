using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tablemate.Formats.IO;

namespace Tablemate.Engine.Assets;

/// <summary>One asset inside a bundle file: its path without extension, the extension that tells its loader, and where its bytes are.</summary>
public sealed record BundleEntry(
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("ext")] string Extension,
    [property: JsonPropertyName("offset")] long Offset,
    [property: JsonPropertyName("length")] int Length,
    [property: JsonPropertyName("crc")] uint Crc)
{
    /// <summary>The last segment of the path: the name the asset is looked up by.</summary>
    [JsonIgnore] public string Name => Path[(Path.LastIndexOf('/') + 1)..];
}

/// <summary>The table at the start of a bundle file.</summary>
public sealed record BundleHeader(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("dependencies")] string[] Dependencies,
    [property: JsonPropertyName("assets")] BundleEntry[] Assets);

/// <summary>
/// The bundle file layout: "TMAB", format version (u16), reserved (u16), header length (u32), header CRC-32 (u32),
/// the header as UTF-8 JSON (<see cref="BundleHeader"/>), then the asset bytes one after another. Offsets count
/// from the end of the header; each asset carries its own CRC-32, checked when it is read, so one asset is read
/// without touching the rest and damage is found where it is.
/// </summary>
public static class AssetBundleFile
{
    public const ushort FormatVersion = 1;
    const int PreambleSize = 16;
    static ReadOnlySpan<byte> Magic => "TMAB"u8;

    /// <summary>Reads the header of an open bundle file; the data start is returned with it.</summary>
    /// <exception cref="AssetLoadException">Not a bundle, another format version, or a damaged header; names the file.</exception>
    public static (BundleHeader Header, long DataStart) ReadHeader(Stream stream, string file)
    {
        Span<byte> pre = stackalloc byte[PreambleSize];
        if (stream.ReadAtLeast(pre, PreambleSize, throwOnEndOfStream: false) < PreambleSize || !pre[..4].SequenceEqual(Magic))
            throw Damaged(file, "not an asset bundle (no TMAB header)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(pre[4..]);
        if (version != FormatVersion) throw Damaged(file, $"bundle format {version} is not {FormatVersion}");
        var length = BinaryPrimitives.ReadUInt32LittleEndian(pre[8..]);
        var crc = BinaryPrimitives.ReadUInt32LittleEndian(pre[12..]);
        if (length > stream.Length - PreambleSize) throw Damaged(file, "the header runs past the end of the file");
        var json = new byte[length];
        stream.ReadExactly(json);
        if (Crc32.HashToUInt32(json) != crc) throw Damaged(file, "the header fails its checksum");
        BundleHeader? header;
        try
        {
            header = JsonSerializer.Deserialize<BundleHeader>(json);
        }
        catch (JsonException e)
        {
            throw Damaged(file, "the header is not readable: " + e.Message);
        }
        if (header?.Name == null || header.Dependencies == null || header.Assets == null || header.Assets.Any(a => a?.Path == null || a.Extension == null))
            throw Damaged(file, "the header lacks its name, dependencies or asset table");
        var dataStart = PreambleSize + length;
        var dataLength = stream.Length - dataStart;
        foreach (var a in header.Assets)
            if (a.Offset < 0 || a.Length < 0 || a.Offset + a.Length > dataLength)
                throw Damaged(file, $"asset {a.Path} lies outside the file (truncated?)");
        return (header, dataStart);
    }

    /// <summary>The bytes of one asset, checked against its CRC-32.</summary>
    public static byte[] ReadAsset(Stream stream, long dataStart, BundleEntry entry, string file)
    {
        var bytes = new byte[entry.Length];
        stream.Position = dataStart + entry.Offset;
        if (stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) < bytes.Length)
            throw Damaged(file, $"asset {entry.Path} is cut short");
        if (Crc32.HashToUInt32(bytes) != entry.Crc) throw Damaged(file, $"asset {entry.Path} fails its checksum");
        return bytes;
    }

    static AssetLoadException Damaged(string file, string problem) => new($"asset bundle {file} is damaged: {problem}");

    /// <summary>Writes a bundle (through a temporary file, so a reader never sees half of one).</summary>
    public static void Write(string file, string name, IEnumerable<string> dependencies, IEnumerable<(string Path, string Extension, byte[] Bytes)> assets)
    {
        var entries = new List<BundleEntry>();
        var blobs = new List<byte[]>();
        long offset = 0;
        foreach (var (path, ext, bytes) in assets)
        {
            if (entries.Any(e => e.Path == path && e.Extension == ext)) throw new ArgumentException($"asset {path}{ext} is added twice to bundle {name}");
            entries.Add(new BundleEntry(path, ext, offset, bytes.Length, Crc32.HashToUInt32(bytes)));
            blobs.Add(bytes);
            offset += bytes.Length;
        }
        var header = JsonSerializer.SerializeToUtf8Bytes(new BundleHeader(name, dependencies.ToArray(), entries.ToArray()));
        AtomicFile.Write(file, tmp =>
        {
            using var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write);
            Span<byte> pre = stackalloc byte[PreambleSize];
            Magic.CopyTo(pre);
            BinaryPrimitives.WriteUInt16LittleEndian(pre[4..], FormatVersion);
            BinaryPrimitives.WriteUInt16LittleEndian(pre[6..], 0);
            BinaryPrimitives.WriteUInt32LittleEndian(pre[8..], (uint)header.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(pre[12..], Crc32.HashToUInt32(header));
            fs.Write(pre);
            fs.Write(header);
            foreach (var b in blobs) fs.Write(b);
        });
    }
}
