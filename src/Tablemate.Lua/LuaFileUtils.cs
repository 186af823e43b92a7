namespace Tablemate.Lua;

/// <summary>
/// Finds script files under search roots (patterns "root/?.lua") and reads them. Subclasses
/// change how bytes are read (a release build de-scrambles them).
/// </summary>
public class LuaFileUtils
{
    const string Extension = ".lua";
    readonly List<string> patterns = [];
    readonly Dictionary<string, object> bundles = new(StringComparer.Ordinal);

    public IReadOnlyList<string> SearchPatterns => patterns;

    /// <summary>Adds root + "/?.lua" at the end; a root that is not a full path is refused.</summary>
    public void AddSearchPath(string root)
    {
        if (!Path.IsPathFullyQualified(root)) throw new LuaException(root + " is not a full path");
        var dir = root.Replace('\\', '/');
        var pattern = (dir.EndsWith('/') ? dir : dir + "/") + "?" + Extension;
        if (!patterns.Contains(pattern)) patterns.Add(pattern);
    }

    /// <summary>The first existing file for a name ("Main.lua", "Game/Logic/x"), or null.</summary>
    public string? FindFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        if (Path.IsPathFullyQualified(fileName))
        {
            var full = fileName.EndsWith(Extension, StringComparison.Ordinal) ? fileName : fileName + Extension;
            return File.Exists(full) ? full : null;
        }
        var name = fileName.EndsWith(Extension, StringComparison.Ordinal) ? fileName[..^Extension.Length] : fileName;
        foreach (var pattern in patterns)
        {
            var path = pattern.Replace("?", name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The bytes of a found file, as the chunk to load.</summary>
    public virtual byte[] ReadFile(string path) => File.ReadAllBytes(path);

    /// <summary>Script bundles registered by name; reading never consults them.</summary>
    public void AddBundle(string name, object bundle) => bundles[name] = bundle;

    public IReadOnlyDictionary<string, object> Bundles => bundles;

    internal string DescribeRoots() => patterns.Count == 0 ? "no script roots" : string.Join(";", patterns);
}
