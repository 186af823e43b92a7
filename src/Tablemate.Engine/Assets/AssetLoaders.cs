namespace Tablemate.Engine.Assets;

/// <summary>What a loader gets besides the bytes: the asset's path (without extension), its file and where it came from (for references to other assets).</summary>
public sealed record AssetLoadContext(string Path, string FileName, IAssetSource Resources);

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
        // Templates and clips first: "X.node.json" must not be read as the text asset "X.node".
        l.Register([".node.json"], (bytes, ctx) => NodeTemplate.Parse(bytes, ctx.FileName, ctx.Resources));
        l.Register([Animation.AnimationClip.Extension], (bytes, ctx) => Animation.AnimationClip.Parse(bytes, ctx.FileName));
        l.Register([".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif"], (bytes, ctx) => Texture2D.Decode(bytes, ctx.Path));
        l.Register([".txt", ".json", ".bytes", ".lua", ".xml", ".csv", ".yaml", ".md", ".html", ".proto"], (bytes, ctx) =>
            new TextAsset(System.IO.Path.GetFileName(ctx.Path), bytes));
        l.Register([".wav"], (bytes, ctx) => Audio.WavFile.Read(bytes, System.IO.Path.GetFileName(ctx.Path)));
        l.Register([AssetBundleManifest.Extension], (bytes, ctx) => AssetBundleManifest.Parse(bytes, ctx.FileName));
        return l;
    }

    /// <summary>Adds a loader for <typeparamref name="T"/>; later registrations of an extension come after earlier ones.</summary>
    public void Register<T>(IEnumerable<string> extensions, Func<byte[], AssetLoadContext, T> load) where T : class
    {
        lock (gate)
            foreach (var ext in extensions)
                loaders.Add(new Loader(typeof(T), ext.StartsWith('.') ? ext : "." + ext, (b, c) => load(b, c)));
    }

    /// <summary>The loader for a file extension, or null.</summary>
    public Loader? ForExtension(string extension)
    {
        lock (gate) return loaders.FirstOrDefault(l => l.Extension.Equals(extension, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The loader whose extension ends <paramref name="fileName"/>, longest extension first ("a.node.json" is a template).</summary>
    public Loader? ForFile(string fileName)
    {
        lock (gate)
            return loaders.Where(l => fileName.EndsWith(l.Extension, StringComparison.OrdinalIgnoreCase))
                .OrderByDescending(l => l.Extension.Length).FirstOrDefault();
    }

    /// <summary>Loaders whose asset can be assigned to <paramref name="wanted"/> (every loader for object).</summary>
    public IReadOnlyList<Loader> For(Type wanted)
    {
        lock (gate) return loaders.Where(l => wanted.IsAssignableFrom(l.AssetType)).ToArray();
    }
}
