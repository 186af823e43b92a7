using System.Text.Json;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// The small file kept beside each downloaded bundle (bundle name + ".manifest"): a JSON object with the bundle's
/// "name", its "md5", "dependencies" and "assets". Its "md5" ties it to the bundle, so it is checked with the bundle's entry.
/// </summary>
public static class BundleManifestFile
{
    public const string Suffix = ".manifest";

    /// <summary>The bundle MD5 the manifest names, or null (logged) when it is not a manifest.</summary>
    public static string? BundleMd5(byte[] manifest, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(manifest);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("md5", out var md5) && md5.ValueKind == JsonValueKind.String
                ? md5.GetString()
                : null;
        }
        catch (JsonException e)
        {
            Logger.Warning($"manifest {source} is not JSON: {e.Message}");
            return null;
        }
    }
}
