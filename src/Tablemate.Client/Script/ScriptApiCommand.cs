using Tablemate.Engine.Platform;
using Tablemate.Formats.IO;

namespace Tablemate.Client.Script;

/// <summary>
/// The script API's documents as the build generated them from the bindings: the Markdown reference
/// and the Lua language-server annotations, by path under the repository root.
/// </summary>
public static class ScriptApiFiles
{
    public const string Reference = "docs/script-api.md";
    public const string TypesFolder = "content/lua/types";

    public static IReadOnlyDictionary<string, string> Expected()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal) { [Reference] = LuaBindings.ApiMarkdown };
        foreach (var (name, text) in LuaBindings.LuaTypes) files[$"{TypesFolder}/{name}"] = text;
        return files;
    }

    /// <summary>The files under <paramref name="root"/> that differ from the bindings, are missing, or are left over.</summary>
    public static List<string> Stale(string root)
    {
        var expected = Expected();
        var stale = expected.Where(f => !File.Exists(Path.Combine(root, f.Key)) || File.ReadAllText(Path.Combine(root, f.Key)) != f.Value)
            .Select(f => f.Key).ToList();
        stale.AddRange(LeftOver(root, expected));
        return stale;
    }

    /// <summary>Writes every stale file (each whole or not at all) and removes annotation files no class has any more.</summary>
    public static List<string> Write(string root)
    {
        var expected = Expected();
        var leftOver = LeftOver(root, expected).ToList();
        var stale = Stale(root);
        foreach (var path in stale.Except(leftOver)) AtomicFile.WriteAllText(Path.Combine(root, path), expected[path]);
        foreach (var path in leftOver) File.Delete(Path.Combine(root, path));
        return stale;
    }

    static IEnumerable<string> LeftOver(string root, IReadOnlyDictionary<string, string> expected)
    {
        var folder = Path.Combine(root, TypesFolder);
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, "*.lua").Select(f => $"{TypesFolder}/{Path.GetFileName(f)}").Where(f => !expected.ContainsKey(f));
    }

    /// <summary>The repository root above <paramref name="start"/> (the folder holding Tablemate.slnx), or null.</summary>
    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tablemate.slnx"))) return dir.FullName;
        return null;
    }
}

/// <summary>"script-api": rewrites or checks the script API's documents against the bindings this build has.</summary>
public sealed class ScriptApiCommand : IToolCommand
{
    public string Name => "script-api";
    public string Summary => "write or check docs/script-api.md and content/lua/types/ from the script bindings";
    public string Usage => """
        usage: tablemate script-api write [--root DIR]
               tablemate script-api check [--root DIR]
          write   rewrites the files that differ from the bindings of this build and removes left-over annotation files
          check   lists the stale files and exits with 1 when there are any
          --root  the repository (default: the folder above the current one that holds Tablemate.slnx)
        """;

    public int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("write" or "check")) throw new UsageException("missing action: write or check");
        string? root = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] != "--root" || i + 1 >= args.Length) throw new UsageException($"unknown option '{args[i]}'");
            root = Path.GetFullPath(args[++i]);
        }
        root ??= ScriptApiFiles.FindRoot(Environment.CurrentDirectory) ?? throw new UsageException("no Tablemate.slnx above the current folder: pass --root");
        var stale = args[0] == "write" ? ScriptApiFiles.Write(root) : ScriptApiFiles.Stale(root);
        foreach (var path in stale) Console.WriteLine((args[0] == "write" ? "updated " : "stale ") + path);
        return args[0] == "check" && stale.Count > 0 ? 1 : 0;
    }
}
