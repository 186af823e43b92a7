/*
 * Works out the content and dependencies of each bundle without writing anything. Make first maps
 * the files to asset paths, then gives each asset to the first matching rule, and only when all
 * owners are known reads the templates for "$asset" references and turns them into dependencies.
 * AssetReferences and Collect supply those references. The finished graph is checked for cycles
 * before the plan is returned.
 */
using System.Text.Json;
using Tablemate.Engine.Assets;

namespace Tablemate.Packer.Bundles;

/// <summary>One source file as an asset: its asset path (no extension), its loader's extension and the file.</summary>
public sealed record SourceAsset(string Path, string Extension, string File);

/// <summary>A bundle to write: its rule, its assets in path order and its dependencies.</summary>
public sealed record PlannedBundle(BundleRule Rule, List<SourceAsset> Assets, List<string> Dependencies);

/// <summary>Which asset goes where and which bundle needs which, worked out before anything is written.</summary>
public sealed record BundlePlan(IReadOnlyList<PlannedBundle> Bundles, IReadOnlyList<string> Unassigned)
{
    /// <exception cref="InvalidDataException">Two files with one asset path, a reference to an asset no bundle holds, or a dependency cycle.</exception>
    public static BundlePlan Make(string assetsRoot, IReadOnlyList<BundleRule> rules)
    {
        var sources = new Dictionary<string, SourceAsset>(StringComparer.Ordinal);
        // Sorting makes the result independent of the order in which the file system lists files,
        // and it is what puts the assets of a bundle in path order.
        foreach (var file in Directory.GetFiles(assetsRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = System.IO.Path.GetRelativePath(assetsRoot, file).Replace('\\', '/');
            if (AssetLoaders.Default.ForFile(relative) is not { } loader) continue;
            // Cuts the loader's whole extension, which may hold two dots: "UI/Shop.node.json"
            // becomes "UI/Shop". A "UI/Shop.txt" beside it would then collide.
            var path = relative[..^loader.Extension.Length];
            if (!sources.TryAdd(path, new SourceAsset(path, loader.Extension, file)))
                throw new InvalidDataException($"{sources[path].File} and {file} both give the asset path {path}");
        }
        // Spreads Depend into a new list, because the loop over references adds to it and the
        // rule's own array must stay as declared.
        var bundles = rules.Select(r => new PlannedBundle(r, [], [.. r.Depend])).ToList();
        var owner = new Dictionary<string, PlannedBundle>(StringComparer.Ordinal);
        var unassigned = new List<string>();
        foreach (var asset in sources.Values)
        {
            if (bundles.FirstOrDefault(b => b.Rule.Takes(asset.Path)) is not { } bundle)
            {
                unassigned.Add(asset.Path);
                continue;
            }
            bundle.Assets.Add(asset);
            owner[asset.Path] = bundle;
        }
        foreach (var bundle in bundles)
        foreach (var asset in bundle.Assets.Where(a => a.Extension == ".node.json"))
        foreach (var reference in AssetReferences(asset.File))
        {
            if (!owner.TryGetValue(reference, out var holder))
                throw new InvalidDataException($"{asset.File} refers to the asset {reference}, which no bundle holds");
            // References within a bundle need no dependency, and Contains keeps a bundle that is
            // declared or referred to several times from being listed twice.
            if (holder != bundle && !bundle.Dependencies.Contains(holder.Rule.Name)) bundle.Dependencies.Add(holder.Rule.Name);
        }
        var manifest = new AssetBundleManifest(bundles.ToDictionary(b => b.Rule.Name, b => b.Dependencies.ToArray()));
        try
        {
            // The returned dependencies are not used; the call is made for the exception it throws
            // on a cycle.
            foreach (var b in bundles) manifest.GetAllDependencies(b.Rule.Name);
        }
        catch (AssetBundleCycleException e)
        {
            throw new InvalidDataException(e.Message);
        }
        return new BundlePlan(bundles, unassigned);
    }

    /// <summary>Every "$asset" path written in a template.</summary>
    static IEnumerable<string> AssetReferences(string templateFile)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(templateFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{templateFile}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            // Filled completely before the document is disposed; a lazy iterator would have to
            // keep the document open.
            var found = new List<string>();
            Collect(doc.RootElement, found);
            return found;
        }
    }

    /// <summary>
    /// Walks objects and arrays to any depth. A "$asset" whose value is not a string counts as an
    /// ordinary property and is searched in turn; repeated paths are kept.
    /// </summary>
    static void Collect(JsonElement e, List<string> found)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
                if (p.Name == "$asset" && p.Value.ValueKind == JsonValueKind.String) found.Add(p.Value.GetString()!);
                else Collect(p.Value, found);
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray()) Collect(item, found);
        }
    }
}
