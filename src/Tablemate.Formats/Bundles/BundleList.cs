/*
 * Converts the bundle list between JSON text and an editable in-memory map. Parse checks the outer
 * shape and hands each record to U4AssetBundle.Read, which fills the fields or throws with the
 * source and bundle name in the message. ToJson walks the same map and writes all four fields of
 * each record, so a field left out of the input comes back as false or an empty array.
 */
using System.Text.Json;

namespace Tablemate.Formats.Bundles;

/// <summary>The name of the bundle list asset in the information bundle.</summary>
public static class BundleListNames
{
    public const string ListAsset = "AssetBundles";
    public const string VersionListAsset = "BundleVersion";
}

/// <summary>The bundle list document: {"assetbundle": {"name": {"name", "isbase", "depend", "assets"}}}, in document order.</summary>
public class U4AssetbundleRoot
{
    public Dictionary<string, U4AssetBundle> assetbundle = new(StringComparer.Ordinal);

    /// <exception cref="InvalidDataException">The text is not a bundle list; names <paramref name="source"/> and the faulty record.</exception>
    public static U4AssetbundleRoot Parse(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            // The kind test must come first, because TryGetProperty throws
            // InvalidOperationException on an element that is not an object, such as a top-level
            // array.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("assetbundle", out var bundles) || bundles.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"bundle list {source} has no \"assetbundle\" object");
            var root = new U4AssetbundleRoot();
            // The indexer lets a repeated bundle name replace the earlier record, where Add would
            // throw. The key and the record's own "name" are kept separately and never compared.
            foreach (var p in bundles.EnumerateObject())
                root.assetbundle[p.Name] = U4AssetBundle.Read(p.Value, $"{source}: bundle {p.Name}");
            return root;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"bundle list {source} is not valid JSON: {e.Message}", e);
        }
    }

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartObject("assetbundle");
            foreach (var (key, b) in assetbundle)
            {
                w.WriteStartObject(key);
                w.WriteString("name", b.name);
                w.WriteBoolean("isbase", b.isbase);
                Strings(w, "depend", b.depend);
                Strings(w, "assets", b.assets);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Read the buffer only after the writer's using block has closed, since disposing the
        // writer flushes its pending bytes into the stream.
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void Strings(Utf8JsonWriter w, string name, IEnumerable<string> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }
}

/// <summary>One bundle record of the list.</summary>
public class U4AssetBundle
{
    public string name = "";
    public bool isbase;
    public string[] depend = [];
    public string[] assets = [];

    internal static U4AssetBundle Read(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where} is not an object");
        // Only "name" is mandatory. A missing "isbase", or any value but a JSON true, such as 1 or
        // "true", reads as false.
        return new U4AssetBundle
        {
            name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new InvalidDataException($"{where} has no text \"name\""),
            isbase = e.TryGetProperty("isbase", out var b) && b.ValueKind == JsonValueKind.True,
            depend = Names(e, "depend", where),
            assets = Names(e, "assets", where),
        };
    }

    static string[] Names(JsonElement e, string key, string where)
    {
        // A missing or null list counts as empty, but one non-text item, as in ["a", 1], rejects
        // the whole record below.
        if (!e.TryGetProperty(key, out var a) || a.ValueKind == JsonValueKind.Null) return [];
        if (a.ValueKind != JsonValueKind.Array || a.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String))
            throw new InvalidDataException($"{where}: \"{key}\" is not a list of texts");
        return a.EnumerateArray().Select(x => x.GetString()!).ToArray();
    }
}
