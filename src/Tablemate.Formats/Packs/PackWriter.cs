using System.IO.Compression;
using Tablemate.Formats.IO;

namespace Tablemate.Formats.Packs;

/// <summary>
/// Writes packs: zip files of deflated entries named with "/" and never starting with one. The same files always
/// give the same bytes (entries in the given order, one fixed time stamp), so an unchanged build downloads nothing.
/// </summary>
public static class PackWriter
{
    /// <summary>The time stamp of every entry: the earliest a zip can hold.</summary>
    public static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Whether a file belongs in a pack; editor side files never do.</summary>
    public static bool IsPackable(string path) => !path.Contains(".meta") && !path.Contains(".DS_Store");

    /// <summary>The entry name of <paramref name="path"/>: the path without <paramref name="prefix"/>, with "/" separators.</summary>
    public static string EntryName(string path, string prefix) =>
        (prefix.Length == 0 ? path : path.Replace(prefix, "")).Replace('\\', '/').TrimStart('/');

    /// <summary>One pack of many files, each named by its path without <paramref name="prefix"/>; editor side files left out.</summary>
    public static void WriteFiles(string prefix, IEnumerable<string> files, string outFile) =>
        Write(outFile, files.Where(IsPackable).Select(f => (f, EntryName(f, prefix))));

    /// <summary>Writes the pack atomically: a reader sees the old pack or the whole new one.</summary>
    public static void Write(string outFile, IEnumerable<(string File, string Name)> entries) =>
        AtomicFile.Write(outFile, part =>
        {
            using var output = new FileStream(part, FileMode.Create, FileAccess.Write);
            using var archive = new ZipArchive(output, ZipArchiveMode.Create);
            foreach (var (file, name) in entries)
            {
                var entry = archive.CreateEntry(name, CompressionLevel.SmallestSize);
                entry.LastWriteTime = EntryTime;
                using var source = File.OpenRead(file);
                using var target = entry.Open();
                source.CopyTo(target, 4096);
            }
        });
}
