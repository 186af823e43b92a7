namespace Tablemate.Client.Startup.Packs;

/// <summary>Reads the package folder's files; a missing or unreadable file reads as nothing, logged.</summary>
public static class PackageFiles
{
    public static string ReadText(string path) => ReadBytes(path) is { } bytes ? new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF') : "";

    public static byte[]? ReadBytes(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"package file {path} cannot be read: {e.Message}");
            return null;
        }
    }
}
