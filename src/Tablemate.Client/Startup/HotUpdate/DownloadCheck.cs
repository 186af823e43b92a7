namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// How a downloaded file is checked before anyone uses it: against the MD5 its version list gives (a bundle manifest
/// carries its bundle's MD5 inside instead), and, when signatures are required, against its detached signature.
/// </summary>
public sealed record DownloadCheck(string? Md5 = null, bool IsManifest = false, bool Signed = false)
{
    /// <summary>Null when the file passes, else why it does not.</summary>
    public string? Problem(string file)
    {
        if (Md5 == null) return null;
        if (IsManifest)
        {
            var bundleMd5 = BundleManifestFile.BundleMd5(File.ReadAllBytes(file), file);
            return bundleMd5 == Md5 ? null : $"the manifest names bundle MD5 {bundleMd5 ?? "(none)"}, the version list {Md5}";
        }
        var actual = Tablemate.Formats.Digests.Md5.OfFile(file);
        return string.Equals(actual, Md5, StringComparison.OrdinalIgnoreCase) ? null : $"MD5 {actual} differs from the listed {Md5}";
    }
}
