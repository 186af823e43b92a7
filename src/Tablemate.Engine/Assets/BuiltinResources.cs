using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Assets;

/// <summary>
/// Assets shipped in the package folder under "Resources/", loaded by path without extension ("UI/UIRoot").
/// A path loads once: later loads return the same object. Safe to use from any thread; asynchronous loads read
/// and decode on a worker thread and complete on the main thread.
/// </summary>
public sealed class BuiltinResources : IAssetSource
{
    public const string FolderName = "Resources";

    static readonly ConditionalWeakTable<GameEngine, BuiltinResources> PerEngine = new();
    [ThreadStatic] static HashSet<string>? loading;

    // An asset is cached by its file, so loads by any type that fits give the same object.
    readonly ConcurrentDictionary<string, object> byFile = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<(string Path, Type Type), string> resolved = new();

    public BuiltinResources(string root, AssetLoaders? loaders = null)
    {
        Root = Path.GetFullPath(root);
        Loaders = loaders ?? AssetLoaders.Default;
    }

    /// <summary>The engine's resources: "Resources/" in its package folder.</summary>
    public static BuiltinResources Of(GameEngine engine) =>
        PerEngine.GetValue(engine, e => new BuiltinResources(Path.Combine(e.Paths.PackageDir, FolderName)));

    public string Root { get; }
    public AssetLoaders Loaders { get; }

    public T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    /// <summary>
    /// The asset at <paramref name="path"/> of the wanted type, or null when there is none. A file that exists
    /// but cannot be read throws <see cref="AssetLoadException"/> naming it.
    /// </summary>
    public object? Load(string path, Type? type = null)
    {
        type ??= typeof(object);
        if (Normalize(path) is not { } clean) return null;
        if (resolved.TryGetValue((clean, type), out var known) && byFile.TryGetValue(known, out var cached)) return cached;
        if (Find(clean, type) is not var (file, loader)) return null;
        var asset = byFile.TryGetValue(file, out var loaded) ? loaded : byFile.GetOrAdd(file, Read(clean, file, loader));
        resolved[(clean, type)] = file;
        return asset;
    }

    public bool Exists(string path, Type? type = null) =>
        Normalize(path) is { } clean && (resolved.ContainsKey((clean, type ?? typeof(object))) || Find(clean, type ?? typeof(object)) != null);

    public ResourceRequest LoadAsync<T>(string path, GameEngine? engine = null) where T : class => LoadAsync(path, typeof(T), engine);

    /// <summary>Loads off the main thread; the request completes at a following frame of <paramref name="engine"/> (the current one by default).</summary>
    public ResourceRequest LoadAsync(string path, Type? type = null, GameEngine? engine = null)
    {
        var request = new ResourceRequest(path);
        var mainThread = (engine ?? GameEngine.Current).MainThread;
        Task.Run(() =>
        {
            object? asset = null;
            string? error = null;
            try
            {
                asset = Load(path, type);
            }
            catch (AssetLoadException e)
            {
                error = e.Message;
                EngineLog.Error(e.Message);
            }
            mainThread.Post(() => request.Finish(asset, error));
        });
        return request;
    }

    /// <summary>Turns '\' into '/', drops leading slashes; refuses rooted paths and "." or ".." segments.</summary>
    static string? Normalize(string path)
    {
        var p = path.Replace('\\', '/').TrimStart('/');
        var parts = p.Split('/');
        if (p.Length == 0 || Path.IsPathRooted(p) || parts.Any(s => s is "" or "." or ".."))
        {
            EngineLog.Warning($"resource path '{path}' refused");
            return null;
        }
        return p;
    }

    (string File, AssetLoaders.Loader Loader)? Find(string path, Type type)
    {
        foreach (var loader in Loaders.For(type))
        {
            var file = Path.Combine(Root, path + loader.Extension);
            if (File.Exists(file)) return (file, loader);
        }
        return null;
    }

    object Read(string path, string file, AssetLoaders.Loader loader)
    {
        var chain = loading ??= [];
        if (!chain.Add(path)) throw new AssetLoadException($"{file}: refers to itself through its own asset references");
        try
        {
            var bytes = File.ReadAllBytes(file);
            return loader.Load(bytes, new AssetLoadContext(path, file, this));
        }
        catch (Exception e) when (e is not AssetLoadException and (InvalidDataException or IOException or UnauthorizedAccessException or FormatException))
        {
            throw new AssetLoadException($"{file}: {e.Message}", e);
        }
        finally
        {
            chain.Remove(path);
        }
    }
}

/// <summary>An asynchronous resource load; <see cref="Asset"/> is set when it completes (null when missing or damaged).</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(string path) => Path = path;

    public string Path { get; }
    public object? Asset { get; private set; }
    public string? Error { get; private set; }

    public T? As<T>() where T : class => Asset as T;

    internal void Finish(object? asset, string? error)
    {
        Asset = asset;
        Error = error;
        Complete();
    }
}
