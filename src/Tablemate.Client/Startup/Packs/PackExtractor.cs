using Tablemate.Formats.Packs;
namespace Tablemate.Client.Startup.Packs;

/// <summary>
/// Extracts packs into a folder: after a free-space check, entries are read in order and decoded on every core,
/// each written to a temporary file that replaces the target, in pack order, only once its data has passed the
/// size and CRC checks. The first damaged entry ends it: the entries before it are kept, it and any after it are not.
/// </summary>
public sealed class PackExtractor(Func<string, long> freeBytes)
{
    /// <summary>Less free space than this and nothing is extracted.</summary>
    public const long MinimumFreeBytes = 104_857_600;

    const string PartSuffix = ".part";

    /// <summary>The name failed extractions are reported under.</summary>
    public const string CrashReportName = "ZipError";

    /// <summary>Told about every failed extraction (target folder, cause), for the crash report "ZipError".</summary>
    public event Action<string, Exception>? Failed;

    /// <summary>Free bytes for <paramref name="folder"/>, as this extractor sees them.</summary>
    public long FreeBytes(string folder) => freeBytes(folder);

    /// <summary>Extracts the pack file; less than <paramref name="minimumFree"/> bytes free and nothing is extracted.</summary>
    public DecompressReturnCode ExtractFile(string inputPath, string outputDirPath, long minimumFree = MinimumFreeBytes)
    {
        FileStream input;
        try
        {
            // The reader buffers; the file stream itself does not.
            input = new FileStream(inputPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        }
        catch (Exception e)
        {
            Report(outputDirPath, e);
            return DecompressReturnCode.FileError;
        }
        return Extract(input, outputDirPath, minimumFree);
    }

    /// <summary>Extracts the pack and closes <paramref name="input"/> in every case.</summary>
    public DecompressReturnCode Extract(Stream input, string outputDirPath, long minimumFree = MinimumFreeBytes)
    {
        using var reader = new PackReader(input);
        try
        {
            var free = freeBytes(outputDirPath);
            if (free < minimumFree)
            {
                Logger.Warning($"[ZipUtils]only {free} bytes free for {outputDirPath}, {minimumFree} needed; nothing extracted");
                return DecompressReturnCode.SpaceNotEnough;
            }
            // Per-run suffix: a temporary name can never be the name of another entry of the pack.
            var partSuffix = "." + Convert.ToHexStringLower(BitConverter.GetBytes(Random.Shared.Next())) + PartSuffix;
            using var writer = new ParallelEntryWriter();
            var folders = new HashSet<string>();
            try
            {
                for (var index = 0; reader.Next() is { } entry; index++)
                {
                    var target = PackEntryName.Resolve(outputDirPath, entry.Name);
                    if (entry.IsDirectory)
                    {
                        if (folders.Add(target)) Directory.CreateDirectory(target);
                        continue;
                    }
                    if (folders.Add(Path.GetDirectoryName(target)!)) Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    // The index keeps the temporary names of two entries of one name apart while both are in flight.
                    var part = $"{target}.{index}{partSuffix}";
                    if (!writer.TryAdd(reader, entry, target, part))
                    {
                        writer.CommitAll();
                        WriteEntry(reader, entry, target, part);
                    }
                }
                writer.CommitAll();
            }
            catch when (!writer.Failed)
            {
                // The pack itself broke off: the entries read before the break are whole and kept.
                writer.CommitAll();
                throw;
            }
            return DecompressReturnCode.OK;
        }
        catch (IOException e) when (FreeSpace.IsFull(e))
        {
            // The disk filled up on the way: the player must hear it is the space, not a broken file.
            Logger.Warning($"[ZipUtils]the disk filled up while extracting into {outputDirPath}: {e.Message}");
            return DecompressReturnCode.SpaceNotEnough;
        }
        catch (Exception e)
        {
            Report(outputDirPath, e);
            return DecompressReturnCode.FileError;
        }
    }

    /// <summary>The folder and reason of the last extraction that failed, until a fatal dialog takes it to show the user.</summary>
    public string? LastFailure { get; set; }

    void Report(string outputDirPath, Exception e)
    {
        LastFailure = outputDirPath + ": " + e.Message;
        Logger.Error("ZipError: outputDirPath = " + outputDirPath + "\n" + e);
        Failed?.Invoke(outputDirPath, e);
    }

    internal static void WriteEntry(PackReader reader, PackEntry entry, string target, string part)
    {
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, BufferSize = 0, PreallocationSize = entry.Size };
            using (var output = new FileStream(part, options))
                reader.CopyTo(entry, output);
            File.Move(part, target, overwrite: true);
        }
        catch
        {
            File.Delete(part);
            throw;
        }
    }
}
