using System.Text.Json;

namespace Tablemate.Engine.Assets;

/// <summary>
/// The dependencies of every bundle of a build, kept as the asset "AssetBundleManifest" in the bundle "AssetBundle":
/// a JSON object {"bundles": {"name": ["direct dependency", ...]}}.
/// </summary>
public sealed class AssetBundleManifest
{
    public const string Extension = ".abmanifest";
    public const string BundleName = "AssetBundle";
    public const string AssetName = "AssetBundleManifest";

    readonly Dictionary<string, string[]> direct;

    public AssetBundleManifest(IReadOnlyDictionary<string, string[]> directDependencies) =>
        direct = directDependencies.ToDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal);

    /// <exception cref="InvalidDataException">Not a manifest; names <paramref name="source"/>.</exception>
    public static AssetBundleManifest Parse(byte[] json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"manifest {source} has no \"bundles\" object");
            var map = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var p in bundles.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Array || p.Value.EnumerateArray().Any(d => d.ValueKind != JsonValueKind.String))
                    throw new InvalidDataException($"manifest {source}: the dependencies of {p.Name} are not a list of names");
                map[p.Name] = p.Value.EnumerateArray().Select(d => d.GetString()!).ToArray();
            }
            return new AssetBundleManifest(map);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"manifest {source} is not valid JSON: {e.Message}", e);
        }
    }

    public byte[] ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("bundles");
            foreach (var (name, deps) in direct.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartArray(name);
                foreach (var d in deps) w.WriteStringValue(d);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public string[] GetAllAssetBundles() => direct.Keys.Order(StringComparer.Ordinal).ToArray();

    public string[] GetDirectDependencies(string name) => direct.TryGetValue(name, out var d) ? d.ToArray() : [];

    /// <summary>
    /// Every bundle <paramref name="name"/> needs, directly or not, each after its own dependencies (the order to open
    /// them in); the bundle itself is not listed.
    /// </summary>
    /// <exception cref="AssetBundleCycleException">The dependencies lead back to a bundle on the way.</exception>
    public string[] GetAllDependencies(string name)
    {
        var order = new List<string>();
        Visit(name, [], order);
        order.Remove(name);
        return order.ToArray();
    }

    void Visit(string name, List<string> path, List<string> order)
    {
        if (path.Contains(name)) throw new AssetBundleCycleException([.. path[path.IndexOf(name)..], name]);
        if (order.Contains(name)) return;
        path.Add(name);
        foreach (var d in GetDirectDependencies(name)) Visit(d, path, order);
        path.RemoveAt(path.Count - 1);
        order.Add(name);
    }
}

/// <summary>Bundles that depend on each other in a circle; <see cref="Cycle"/> starts and ends with the same name.</summary>
public sealed class AssetBundleCycleException(IReadOnlyList<string> cycle)
    : AssetLoadException("asset bundle dependency cycle: " + string.Join(" -> ", cycle))
{
    public IReadOnlyList<string> Cycle { get; } = cycle;
}
