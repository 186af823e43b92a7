namespace Tablemate.Engine.Assets;

/// <summary>What a loader gets besides the bytes: the asset's path (without extension), its file and the resources it came from.</summary>
public sealed record AssetLoadContext(string Path, string FileName, BuiltinResources Resources);

/// <summary>
/// Turns files into assets by type. Each asset type has file extensions tried in order when a path without
/// extension is loaded; other parts register their own types (audio clips from WAV files, for instance).
/// </summary>
public sealed class AssetLoaders
{
    readonly object gate = new();
    readonly List<Loader> loaders = [];

    public sealed record Loader(Type AssetType, string Extension, Func<byte[], AssetLoadContext, object> Load);

    /// <summary>The registry every <see cref="BuiltinResources"/> uses unless given another.</summary>
    public static AssetLoaders Default { get; } = CreateDefault();

    public static AssetLoaders CreateDefault()
    {
        var l = new AssetLoaders();
        // Templates first: "X.node.json" must not be read as the text asset "X.node".
        l.Register([".node.json"], (bytes, ctx) => NodeTemplate.Parse(bytes, ctx.FileName, ctx.Resources));
        l.Register([".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif"], (bytes, ctx) => Texture2D.Decode(bytes, ctx.Path));
        l.Register([".txt", ".json", ".bytes", ".lua", ".xml", ".csv", ".yaml", ".md", ".html", ".proto"], (bytes, ctx) =>
            new TextAsset(System.IO.Path.GetFileName(ctx.Path), bytes));
        return l;
    }

    /// <summary>Adds a loader for <typeparamref name="T"/>; later registrations of an extension come after earlier ones.</summary>
    public void Register<T>(IEnumerable<string> extensions, Func<byte[], AssetLoadContext, T> load) where T : class
    {
        lock (gate)
            foreach (var ext in extensions)
                loaders.Add(new Loader(typeof(T), ext.StartsWith('.') ? ext : "." + ext, (b, c) => load(b, c)));
    }

    /// <summary>Loaders whose asset can be assigned to <paramref name="wanted"/> (every loader for object).</summary>
    public IReadOnlyList<Loader> For(Type wanted)
    {
        lock (gate) return loaders.Where(l => wanted.IsAssignableFrom(l.AssetType)).ToArray();
    }
}
