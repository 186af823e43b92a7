/*
 * Packs a folder tree into one zip. Run makes both paths absolute, refuses a target inside the
 * source folder, and lists the files before PackWriter writes anything. Wrong arguments end in a
 * UsageException before the disk is changed.
 */
using Tablemate.Engine.Platform;
using Tablemate.Formats.Packs;

namespace Tablemate.Packer.Packs;

/// <summary>Packs every file under a folder, named by its path relative to the folder.</summary>
public sealed class ZipCommand : IToolCommand
{
    public string Name => "zip";
    public string Summary => "pack the files under a folder into one pack";
    public string Usage => """
        usage: tablemate-pack zip <folder> <pack>
          Writes <pack>, a zip with one deflated entry per file under <folder> (subfolders included),
          named by the file's path relative to <folder> with "/" separators. Files whose paths contain
          ".meta" or ".DS_Store" are left out. An existing <pack> is replaced only when the new one is complete.
        """;

    public int Run(string[] args)
    {
        if (args.Length != 2) throw new UsageException("expected <folder> <pack>");
        var folder = Path.GetFullPath(args[0]);
        if (!Directory.Exists(folder)) throw new UsageException($"no folder {args[0]}");
        var pack = Path.GetFullPath(args[1]);
        // The added separator keeps siblings out of the match: for folder /a/b, /a/b/c.zip is
        // refused but /a/bc.zip passes.
        if (pack.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new UsageException("the pack must not be written inside the folder it packs");
        // Ordinal order makes the sequence of files independent of how the file system lists them.
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        Directory.CreateDirectory(Path.GetDirectoryName(pack)!);
        PackWriter.WriteFiles(folder + Path.DirectorySeparatorChar, files, pack);
        Console.WriteLine($"{args[1]}: {files.Count} files");
        return 0;
    }
}
