namespace Tablemate.Formats.Packs;

/// <summary>Turns a pack entry name into a path inside the target folder, refusing every name that would land outside it.</summary>
public static class PackEntryName
{
    /// <summary>The entry's relative path with "/" separators; a directory entry keeps its closing "/".</summary>
    public static string Normalize(string entryName)
    {
        var name = entryName.Replace('\\', '/');
        if (name.Length == 0) throw Refused(entryName, "it is empty");
        if (name[0] == '/') throw Refused(entryName, "it is rooted");
        if (name.Contains(':')) throw Refused(entryName, "it names a drive or stream");
        if (name.Contains('\0')) throw Refused(entryName, "it contains a NUL character");
        var segments = name.TrimEnd('/').Split('/');
        foreach (var segment in segments)
        {
            if (segment is "" or "." or "..") throw Refused(entryName, $"it has a '{segment}' segment");
        }
        return name;
    }

    /// <summary>The full target path of the entry under <paramref name="outputDir"/>, checked to lie inside it.</summary>
    public static string Resolve(string outputDir, string entryName)
    {
        var name = Normalize(entryName);
        var root = Path.GetFullPath(outputDir).TrimEnd('/', Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var target = Path.GetFullPath(Path.Combine(root, name));
        if (!target.StartsWith(root, StringComparison.Ordinal)) throw Refused(entryName, "it lies outside the target folder");
        return target;
    }

    static InvalidDataException Refused(string entryName, string why) => new($"entry name '{entryName}' refused: {why}");
}
