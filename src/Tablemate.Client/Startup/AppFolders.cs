using Tablemate.Engine.Platform;

namespace Tablemate.Client.Startup;

/// <summary>
/// The three folders the shell works in: the package folder (what ships, read-only), the data folder
/// (writable, per user) and the temporary cache folder. Texts without a closing "/".
/// </summary>
public sealed record AppFolders(string PackageDir, string DataDir, string TempCacheDir)
{
    /// <summary>The engine's package and data folders, and "$XDG_CACHE_HOME/tablemate" (or "~/.cache/tablemate") for the cache.</summary>
    public static AppFolders From(EnginePaths paths, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        // An unset or relative XDG variable is to be ignored, by the base directory rules.
        var cacheHome = environment("XDG_CACHE_HOME") is { } xdg && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(environment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return new AppFolders(Normalize(paths.PackageDir), Normalize(paths.DataDir), Normalize(Path.Combine(cacheHome, "tablemate")));
    }

    static string Normalize(string folder) => Path.GetFullPath(folder).Replace('\\', '/').TrimEnd('/');
}
