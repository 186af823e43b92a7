/*
 * Resolves the user's picture folder from the desktop's own configuration and lists the image
 * files in a folder, the latter serving as the choices when DesktopPlugins has no file chooser to
 * ask.
 */
namespace Tablemate.Engine.Platform.Desktop;

/// <summary>The user's named folders from "user-dirs.dirs" ($XDG_CONFIG_HOME), with the usual defaults.</summary>
public static class XdgUserDirs
{
    static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

    public static string Pictures(string? configHome = null, string? home = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // An empty XDG_CONFIG_HOME counts as unset, and an argument passed in wins over both the
        // variable and the default.
        configHome ??= Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        var file = Path.Combine(configHome, "user-dirs.dirs");
        if (File.Exists(file))
            foreach (var line in File.ReadLines(file))
            {
                var t = line.Trim();
                if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = t["XDG_PICTURES_DIR=".Length..].Trim('"');
                // The first matching line decides. With home "/home/u", the line
                // XDG_PICTURES_DIR="$HOME/Bilder" gives "/home/u/Bilder"; a value without a
                // leading $HOME is returned unchanged.
                return value.StartsWith("$HOME", StringComparison.Ordinal) ? home + value["$HOME".Length..] : value;
            }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>The PNG and JPEG files directly in <paramref name="folder"/>, by name; none when it does not exist.</summary>
    public static IReadOnlyList<string> ImagesIn(string folder) => Directory.Exists(folder)
        ? Directory.EnumerateFiles(folder).Where(f => ImageExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Order(StringComparer.OrdinalIgnoreCase).ToList()
        : [];
}
