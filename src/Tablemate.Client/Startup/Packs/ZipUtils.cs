using System.IO.Compression;
using Tablemate.Formats.Packs;

namespace Tablemate.Client.Startup.Packs;

/// <summary>Pack extraction into the writable folders and the matching pack writers.</summary>
public static class ZipUtils
{
    public static DecompressReturnCode DecompressFileGZip(Stream inputStream, string outputDirPath) =>
        ClientServices.Current.Extractor.Extract(inputStream, outputDirPath);

    /// <summary>Extracts a pack held in memory, read in place.</summary>
    public static DecompressReturnCode DecompressFileGZipBytes(byte[] buffer, string outputDirpath) =>
        DecompressFileGZip(new MemoryStream(buffer, writable: false), outputDirpath);

    public static DecompressReturnCode DecompressFileGZip(string inputPath, string outputDirPath) =>
        ClientServices.Current.Extractor.ExtractFile(inputPath, outputDirPath);

    /// <summary>Extracts every "*.zip" directly inside <paramref name="inputDir"/> in name order; the first result that is not OK ends it.</summary>
    public static DecompressReturnCode DecompressFileByDirGZip(string inputDir, string outputDirPath)
    {
        foreach (var pack in Directory.GetFiles(inputDir, "*.zip").Order(StringComparer.Ordinal))
        {
            var result = DecompressFileGZip(pack, outputDirPath);
            if (result != DecompressReturnCode.OK) return result;
        }
        return DecompressReturnCode.OK;
    }

    /// <summary>One pack of many files, each named by its path without <paramref name="prefix"/>. False (logged) on failure.</summary>
    public static bool CompressFileGZip(string prefix, IEnumerable<string> filenames, string outFile) =>
        Logged(() => PackWriter.WriteFiles(prefix, filenames, outFile));

    /// <summary>One pack of the files directly inside <paramref name="inDic"/>.</summary>
    public static bool CompressFileGZip(string inDic, string outFile) =>
        CompressFileGZip(inDic, Directory.GetFiles(inDic).Order(StringComparer.Ordinal), outFile);

    public static bool CompressSingleFileGZip(string prefix, string inFile, string outFile) =>
        CompressFileGZip(prefix, [inFile], outFile);

    /// <summary>One pack per file directly inside <paramref name="inDic"/> (or <paramref name="inDic"/> itself when it is a file), named after the file with ".zip" for its extension.</summary>
    public static bool CompressFileGZipToMultiFile(string inDic, string outDic)
    {
        Directory.CreateDirectory(outDic);
        var files = File.Exists(inDic) ? [inDic] : Directory.GetFiles(inDic).Order(StringComparer.Ordinal).ToArray();
        foreach (var file in files.Where(PackWriter.IsPackable))
        {
            var name = Path.GetFileName(file);
            var extension = Path.GetExtension(name);
            // A name without an extension gets ".zip" appended rather than failing on an empty pattern.
            var packName = extension.Length == 0 ? name + ".zip" : name.Replace(extension, ".zip");
            if (!Logged(() => PackWriter.Write(Path.Combine(outDic, packName), [(file, name)]))) return false;
        }
        return true;
    }

    static bool Logged(Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e)
        {
            Logger.Error($"Exception during processing {e}");
            return false;
        }
    }
}
