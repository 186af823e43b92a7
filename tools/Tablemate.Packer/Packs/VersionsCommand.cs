/*
 * Turns a folder of packs into a JSON version list. Run checks its arguments, has VersionList hash
 * and measure the packs, and only then writes the list, so a pack that cannot be read leaves an
 * existing list as it was. ReleaseBuilder calls VersionList directly for the script packs of both
 * its trees.
 */
using Tablemate.Engine.Platform;
using Tablemate.Formats.Versions;
using Tablemate.Formats.Digests;

namespace Tablemate.Packer.Packs;

/// <summary>Writes the version list of a folder of packs: name without ".zip", MD5 and size in megabytes.</summary>
public sealed class VersionsCommand : IToolCommand
{
    public string Name => "versions";
    public string Summary => "write the version list of a folder of packs";
    public string Usage => """
        usage: tablemate-pack versions <folder-of-packs> <list>
          Writes <list>: a JSON array with one {"name", "md5", "size"} per "*.zip" directly inside
          <folder-of-packs>, in name order. "name" is the pack's file name without ".zip", "md5" the
          lower-case hexadecimal MD5 of the pack, "size" its size in megabytes as text with two decimals.
        """;

    public int Run(string[] args)
    {
        if (args.Length != 2) throw new UsageException("expected <folder-of-packs> <list>");
        if (!Directory.Exists(args[0])) throw new UsageException($"no folder {args[0]}");
        var entries = VersionList(args[0]);
        var list = Path.GetFullPath(args[1]);
        Tablemate.Formats.IO.AtomicFile.WriteAllText(list, FileVersionStruct.ToJsonList(entries));
        Console.WriteLine($"{args[1]}: {entries.Count} packs");
        return 0;
    }

    /// <summary>
    /// Sorting compares paths with their extension by character code, so "a-b.zip" comes before
    /// "a.zip". The size is divided as float: 1572864 bytes give 1.5.
    /// </summary>
    public static List<FileVersionStruct> VersionList(string folder) =>
        Directory.GetFiles(folder, "*.zip").Order(StringComparer.Ordinal)
            .Select(pack => new FileVersionStruct(Path.GetFileNameWithoutExtension(pack), Md5.OfFile(pack), new FileInfo(pack).Length / 1024f / 1024f))
            .ToList();
}
