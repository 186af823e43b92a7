using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tablemate.Packer.Bundles;

/// <summary>One bundle of the map: its name, whether it stays open, the asset path patterns it takes and its declared dependencies.</summary>
public sealed record BundleRule(string Name, bool IsBase, string[] Patterns, string[] Depend)
{
    readonly Regex[] patterns = Patterns.Select(Glob).ToArray();

    public bool Takes(string assetPath) => patterns.Any(p => p.IsMatch(assetPath));

    /// <summary>"*" stands for any text within one path segment, "**" for any text across segments, "?" for one character.</summary>
    static Regex Glob(string pattern)
    {
        var regex = Regex.Escape(pattern).Replace(@"\*\*", "\u0001").Replace(@"\*", "[^/]*").Replace(@"\?", "[^/]").Replace("\u0001", ".*");
        return new Regex("^" + regex + "$", RegexOptions.CultureInvariant);
    }
}

/// <summary>The bundle map file: which assets go into which bundle (the first rule that matches takes an asset).</summary>
public static class BundleMap
{
    static readonly string[] Reserved = ["AssetBundle", "Info", "Info_Local", "Info_Version"];

    /// <exception cref="InvalidDataException">The map is not readable or breaks a rule; names the file and the bundle.</exception>
    public static IReadOnlyList<BundleRule> Read(string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{file}: no \"bundles\" array");
            var rules = bundles.EnumerateArray().Select((b, i) => Rule(b, $"{file}: bundles[{i}]")).ToList();
            var twice = rules.GroupBy(r => r.Name).FirstOrDefault(g => g.Count() > 1);
            if (twice != null) throw new InvalidDataException($"{file}: bundle {twice.Key} is named twice");
            foreach (var r in rules)
            foreach (var d in r.Depend)
                if (rules.All(o => o.Name != d)) throw new InvalidDataException($"{file}: bundle {r.Name} depends on {d}, which the map does not name");
            return rules;
        }
    }

    static BundleRule Rule(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where} is not an object");
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        if (name.Length == 0 || name.IndexOfAny(['/', '\\', ':']) >= 0 || name.StartsWith('.') || Reserved.Contains(name) || name.EndsWith(".manifest", StringComparison.Ordinal))
            throw new InvalidDataException($"{where}: \"{name}\" is no bundle name (a plain file name, not {string.Join(", ", Reserved)})");
        var isBase = e.TryGetProperty("base", out var b) && b.ValueKind == JsonValueKind.True;
        return new BundleRule(name, isBase, Texts(e, "assets", where), Texts(e, "depend", where));
    }

    static string[] Texts(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var a)) return [];
        if (a.ValueKind != JsonValueKind.Array || a.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String))
            throw new InvalidDataException($"{where}: \"{key}\" is not a list of texts");
        return a.EnumerateArray().Select(x => x.GetString()!).ToArray();
    }
}
