using Tablemate.Formats.Bundles;
using System.Text.Json;
using Tablemate.Engine.Storage;
using Tablemate.Formats.Versions;
using Tablemate.Formats.IO;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// The records of what is installed: "Info_Version" (name → MD5 of every installed script pack, bundle and
/// manifest) and the bundle version list "BundleVersion" carried by an information bundle.
/// </summary>
public static class VersionRecords
{
    public const string BundleVersionAsset = BundleListNames.VersionListAsset;

    public static string InstalledFilesPath => ClientServices.Current.Folders.GetUnityBundleLocalPath(ShellNames.LocalFileVersionName);

    /// <summary>The installed-files record; empty when missing or empty. A damaged record counts as empty (logged), so everything is fetched again.</summary>
    public static Dictionary<string, string> ReadInstalledFiles()
    {
        var path = InstalledFilesPath;
        var text = File.Exists(path) ? File.ReadAllText(path) : "";
        if (string.IsNullOrWhiteSpace(text)) return [];
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? [];
        }
        catch (JsonException e)
        {
            Logger.Error($"{path} is not a name → MD5 record ({e.Message}); every listed file counts as changed");
            return [];
        }
    }

    /// <summary>Replaces the record as a whole, so a reader never sees half of it.</summary>
    public static void SaveInstalledFiles(IReadOnlyDictionary<string, string> record) =>
        AtomicFile.WriteAllText(InstalledFilesPath, JsonSerializer.Serialize(record, JsonRecords.Compact));

    /// <summary>The bundle version list of the information bundle at <paramref name="bundlePath"/>.</summary>
    /// <exception cref="InvalidDataException">The bundle or its list cannot be read.</exception>
    public static List<FileVersionStruct> ReadBundleVersionList(string bundlePath)
    {
        var text = ClientServices.Current.Resources.LoadTextAssetBundle(bundlePath, BundleVersionAsset);
        if (text.Length == 0) throw new InvalidDataException($"information bundle {bundlePath} has no readable {BundleVersionAsset}");
        return FileVersionStruct.ParseList(text, bundlePath + ":" + BundleVersionAsset);
    }

    /// <summary>Name → entry in list order; a name listed twice fails.</summary>
    public static Dictionary<string, FileVersionStruct> ByName(IEnumerable<FileVersionStruct> list, string source)
    {
        var map = new Dictionary<string, FileVersionStruct>(StringComparer.Ordinal);
        foreach (var entry in list)
            if (!map.TryAdd(entry.name, entry)) throw new InvalidDataException($"{source} lists {entry.name} twice");
        return map;
    }
}
