/// <summary>
/// The three folders the shell works in: the package folder (what ships, read-only), the data folder
/// (writable, per user) and the temporary cache folder. Texts without a closing "/".
/// </summary>
public sealed record AppFolders(string PackageDir, string DataDir, string TempCacheDir)
{
    /// <summary>Desktop defaults: the package folder beside the binaries, the data and cache folders of the XDG base directories.</summary>
    public static AppFolders Desktop(string? packageDir = null, string? dataDir = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new AppFolders(
            Normalize(packageDir ?? Path.Combine(AppContext.BaseDirectory, "package")),
            Normalize(dataDir ?? Path.Combine(XdgFolder(environment, "XDG_DATA_HOME", home, ".local/share"), "tablemate")),
            Normalize(Path.Combine(XdgFolder(environment, "XDG_CACHE_HOME", home, ".cache"), "tablemate")));
    }

    // An XDG variable that is unset or relative is to be ignored, by the base directory rules.
    static string XdgFolder(Func<string, string?> environment, string variable, string home, string fallback) =>
        environment(variable) is { } value && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);

    static string Normalize(string folder) => Path.GetFullPath(folder).Replace('\\', '/').TrimEnd('/');
}
