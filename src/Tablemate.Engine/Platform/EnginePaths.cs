namespace Tablemate.Engine.Platform;

/// <summary>
/// The two folders of a running app: the package folder (read-only, what ships with the app) and the data folder
/// (writable, per user). Nothing is written next to the binaries.
/// </summary>
public sealed record EnginePaths(string PackageDir, string DataDir)
{
    /// <summary>"$XDG_DATA_HOME/tablemate", or "~/.local/share/tablemate".</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "tablemate");
    }

    /// <summary>The package folder shipped beside the binaries ("package"), used when none is given.</summary>
    public static string DefaultPackageDir() => Path.Combine(AppContext.BaseDirectory, "package");

    public static EnginePaths Default() => new(DefaultPackageDir(), DefaultDataDir());
}
