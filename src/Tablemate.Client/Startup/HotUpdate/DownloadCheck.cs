using Tablemate.Formats.Digests;
using System.Security.Cryptography;
using Tablemate.Engine.Web;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// How a download is kept and checked before anyone uses it: saved to a file (written aside and renamed when
/// complete) or held in memory; compared with the MD5 its version list gives (a bundle manifest carries its
/// bundle's MD5 inside instead); and, when signatures are required, checked against its detached signature.
/// </summary>
public sealed record DownloadCheck(string? SavePath = null, string? Md5 = null, bool IsManifest = false, bool Signed = false)
{
    public static readonly DownloadCheck None = new();

    /// <summary>Null when the finished download passes, else why it does not.</summary>
    public string? Problem(WebRequest request)
    {
        if (Md5 == null) return null;
        if (IsManifest)
        {
            var bundleMd5 = BundleManifestFile.BundleMd5(Body(request), request.Url);
            return bundleMd5 == Md5 ? null : $"the manifest names bundle MD5 {bundleMd5 ?? "(none)"}, the version list {Md5}";
        }
        var actual = SavePath != null ? Tablemate.Formats.Digests.Md5.OfFile(SavePath) : Convert.ToHexStringLower(MD5.HashData(request.Data ?? []));
        return string.Equals(actual, Md5, StringComparison.OrdinalIgnoreCase) ? null : $"MD5 {actual} differs from the listed {Md5}";
    }

    /// <summary>The body, from the saved file when there is one.</summary>
    public byte[] Body(WebRequest request) => SavePath != null ? File.ReadAllBytes(SavePath) : request.Data ?? [];

    /// <summary>Removes a saved download that must not be used.</summary>
    public void Discard()
    {
        if (SavePath != null && File.Exists(SavePath)) File.Delete(SavePath);
    }
}
