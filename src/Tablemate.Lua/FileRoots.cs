namespace Tablemate.Lua;

/// <summary>The folders scripts may open files in: some only for reading, some for reading and writing.</summary>
public sealed class FileRoots
{
    public static readonly FileRoots None = new([], []);

    readonly string[] readOnly;
    readonly string[] readWrite;

    public FileRoots(IEnumerable<string> readOnly, IEnumerable<string> readWrite)
    {
        this.readOnly = readOnly.Select(Root).ToArray();
        this.readWrite = readWrite.Select(Root).ToArray();
    }

    static string Root(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    /// <summary>The full path of a file inside an allowed folder; anything else is a LuaException naming the path.</summary>
    public string Resolve(string path, bool write)
    {
        if (!Path.IsPathFullyQualified(path)) throw new LuaException($"'{path}' is not a full path");
        var full = Path.GetFullPath(path);
        if (Inside(full, readWrite) || (!write && Inside(full, readOnly))) return full;
        throw new LuaException($"'{path}' is outside the folders scripts may {(write ? "write" : "read")}");
    }

    static bool Inside(string full, string[] roots) =>
        roots.Any(root => full.StartsWith(root, StringComparison.Ordinal) &&
                          (full.Length == root.Length || full[root.Length] == Path.DirectorySeparatorChar));
}
