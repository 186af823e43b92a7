using Tablemate.Engine.Storage;
using Tablemate.Formats.IO;

namespace Tablemate.Engine.Platform.Desktop;

/// <summary>
/// The id of this installation: made once at random and kept in the data folder, so it names the install and
/// never the machine (no hardware id leaves the app).
/// </summary>
public static class InstallId
{
    public const string FileName = "install_id";

    public static string Of(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (Read(path) is { } kept) return kept;
        var made = Guid.NewGuid().ToString("D");
        Directory.CreateDirectory(dataDir);
        AtomicFile.WriteAllText(path, made);
        return made;
    }

    static string? Read(string path)
    {
        try
        {
            var text = File.ReadAllText(path).Trim();
            return Guid.TryParse(text, out _) ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
