namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// Self-repair at start: what a kill or a damaged file left behind is found and put back on the download list,
/// instead of being trusted for ever because the record names it.
/// </summary>
public static class InstalledFilesRepair
{
    /// <summary>
    /// The record without every bundle whose manifest is missing, unreadable or names another MD5 than the one
    /// recorded for the bundle: bundle and manifest both leave it, so both are fetched again.
    /// </summary>
    public static Dictionary<string, string> Checked(Dictionary<string, string> record)
    {
        foreach (var manifest in record.Keys.Where(k => k.EndsWith(BundleManifestFile.Suffix, StringComparison.Ordinal)).ToList())
        {
            var bundle = manifest[..^BundleManifestFile.Suffix.Length];
            var path = ClientServices.Current.Folders.GetUnityBundleLocalPath(manifest);
            var named = File.Exists(path) ? BundleManifestFile.BundleMd5(File.ReadAllBytes(path), path) : null;
            if (named != null && record.TryGetValue(bundle, out var md5) && named == md5 && File.Exists(ClientServices.Current.Folders.GetUnityBundleLocalPath(bundle))) continue;
            Logger.Warning($"manifest {manifest} does not match its bundle {bundle}; both are fetched again");
            record.Remove(manifest);
            record.Remove(bundle);
        }
        return record;
    }

    /// <summary>Whether the installed record names a bundle that <see cref="Checked"/> would put back on the download list.</summary>
    public static bool HasDamage()
    {
        var record = VersionRecords.ReadInstalledFiles();
        var count = record.Count;
        return Checked(record).Count < count;
    }

    /// <summary>Removes partial and temporary files a kill left in the live folders (downloads, extractions, atomic writes).</summary>
    public static void RemoveLeftovers()
    {
        foreach (var folder in new[] { ClientServices.Current.Folders.LuaDirectory, ClientServices.Current.Folders.BundleDirectory, ClientServices.Current.Folders.LanguageDirectory })
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Where(IsLeftover).ToList())
            {
                Logger.Warning("removing " + file + ", left by an interrupted write");
                File.Delete(file);
            }
        }
    }

    static bool IsLeftover(string file)
    {
        var name = Path.GetFileName(file);
        return name.EndsWith(".part", StringComparison.Ordinal) || name.EndsWith(ResumableDownload.TagSuffix, StringComparison.Ordinal)
            || (name.StartsWith('.') && name.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
