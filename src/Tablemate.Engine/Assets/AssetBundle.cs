using System.Collections.Concurrent;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Assets;

/// <summary>
/// An open bundle file (see <see cref="AssetBundleFile"/>). Only its header is read when it opens; each asset is
/// read, checked and decoded the first time it is asked for, and the same object is returned afterwards. A file
/// can be open once at a time. Assets are found by their full path ("UI/Login/LoginPanel") or by their name, the
/// last segment ("LoginPanel"). Asset references inside templates are looked up in this bundle, then in its open
/// dependencies.
/// </summary>
public sealed class AssetBundle : IAssetSource
{
    static readonly ConcurrentDictionary<string, AssetBundle> Open = new(StringComparer.Ordinal);
    [ThreadStatic] static HashSet<(AssetBundle, BundleEntry)>? loading;

    readonly FileStream stream;
    readonly long dataStart;
    readonly BundleHeader header;
    readonly AssetLoaders loaders;
    readonly ConcurrentDictionary<BundleEntry, object> loaded = new();

    AssetBundle(string file, FileStream stream, BundleHeader header, long dataStart, AssetLoaders loaders)
    {
        File = file;
        this.stream = stream;
        this.header = header;
        this.dataStart = dataStart;
        this.loaders = loaders;
    }

    /// <summary>The full path of the bundle file.</summary>
    public string File { get; }
    /// <summary>The bundle's own name, as written into it.</summary>
    public string Name => header.Name;
    public IReadOnlyList<string> Dependencies => header.Dependencies;
    public bool IsUnloaded { get; private set; }

    /// <summary>Told about the assets a bundle let go of when unloaded with its objects (hosts free their copies).</summary>
    public static event Action<AssetBundle, IReadOnlyCollection<object>>? AssetsUnloaded;

    public static IReadOnlyCollection<AssetBundle> GetAllLoadedAssetBundles() => Open.Values.ToArray();

    /// <summary>Opens a bundle file; throws <see cref="AssetLoadException"/> naming the file when it is missing, damaged or already open.</summary>
    public static AssetBundle OpenFile(string path, AssetLoaders? loaders = null)
    {
        var file = System.IO.Path.GetFullPath(path);
        if (Open.ContainsKey(file)) throw new AssetLoadException($"asset bundle {file} is already open");
        FileStream stream;
        try
        {
            stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException($"asset bundle {file} cannot be opened: {e.Message}", e);
        }
        try
        {
            var (header, dataStart) = AssetBundleFile.ReadHeader(stream, file);
            var bundle = new AssetBundle(file, stream, header, dataStart, loaders ?? AssetLoaders.Default);
            if (!Open.TryAdd(file, bundle)) throw new AssetLoadException($"asset bundle {file} is already open");
            return bundle;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Opens a bundle file, or logs why it cannot and returns null.</summary>
    public static AssetBundle? LoadFromFile(string path, AssetLoaders? loaders = null)
    {
        try
        {
            return OpenFile(path, loaders);
        }
        catch (AssetLoadException e)
        {
            EngineLog.Error(e.Message);
            return null;
        }
    }

    /// <summary>Opens the file on a worker thread; the request completes at a following frame of the engine (null bundle on failure, logged).</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, GameEngine? engine = null, AssetLoaders? loaders = null)
    {
        var request = new AssetBundleCreateRequest(path);
        var mainThread = (engine ?? GameEngine.Current).MainThread;
        Task.Run(() =>
        {
            AssetBundle? bundle = null;
            string? error = null;
            try
            {
                bundle = OpenFile(path, loaders);
            }
            catch (AssetLoadException e)
            {
                error = e.Message;
                EngineLog.Error(e.Message);
            }
            mainThread.Post(() => request.Finish(bundle, error));
        });
        return request;
    }

    /// <summary>Every asset path in the bundle, in its table's order.</summary>
    public string[] GetAllAssetNames() => header.Assets.Select(a => a.Path).ToArray();

    public bool Contains(string name) => Matching(name).Any();

    public T? LoadAsset<T>(string name) where T : class => (T?)LoadAsset(name, typeof(T));

    /// <summary>The first asset with this path or name that has the wanted type, or null.</summary>
    public object? LoadAsset(string name, Type? type = null)
    {
        foreach (var entry in Matching(name))
            if (Fits(entry, type ?? typeof(object)))
                return Get(entry);
        return null;
    }

    /// <summary>Every asset with this path or name (of the wanted type), in table order.</summary>
    public object[] LoadAssetWithSubAssets(string name, Type? type = null) =>
        Matching(name).Where(e => Fits(e, type ?? typeof(object))).Select(Get).ToArray();

    public object[] LoadAllAssets(Type? type = null) =>
        header.Assets.Where(e => Fits(e, type ?? typeof(object))).Select(Get).ToArray();

    /// <summary>Reads and decodes on a worker thread; completes at a following frame of the engine.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type? type = null, GameEngine? engine = null)
    {
        var request = new AssetBundleRequest(name);
        var mainThread = (engine ?? GameEngine.Current).MainThread;
        Task.Run(() =>
        {
            object? asset = null;
            string? error = null;
            try
            {
                asset = LoadAsset(name, type);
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

    object? IAssetSource.Load(string path, Type? type)
    {
        if (LoadAsset(path, type) is { } own) return own;
        foreach (var dep in header.Dependencies)
            if (FindOpen(dep) is { } bundle && bundle.LoadAsset(path, type) is { } found)
                return found;
        return null;
    }

    /// <summary>An open bundle of that name, from this bundle's folder first.</summary>
    AssetBundle? FindOpen(string name)
    {
        var sameFolder = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(File)!, name);
        if (Open.TryGetValue(System.IO.Path.GetFullPath(sameFolder), out var b)) return b;
        return Open.Values.FirstOrDefault(o => o.Name == name);
    }

    /// <summary>Closes the file. With <paramref name="unloadAllLoadedObjects"/> the assets taken from it are let go too; otherwise they stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        Open.TryRemove(new KeyValuePair<string, AssetBundle>(File, this));
        lock (stream) stream.Dispose();
        if (!unloadAllLoadedObjects) return;
        var objects = loaded.Values.ToArray();
        loaded.Clear();
        if (objects.Length > 0) AssetsUnloaded?.Invoke(this, objects);
    }

    IEnumerable<BundleEntry> Matching(string name)
    {
        var clean = name.Replace('\\', '/');
        return header.Assets.Where(a => a.Path == clean || a.Name == clean);
    }

    bool Fits(BundleEntry entry, Type type) =>
        type == typeof(object) || (loaders.ForExtension(entry.Extension) is { } l && type.IsAssignableFrom(l.AssetType));

    object Get(BundleEntry entry)
    {
        if (loaded.TryGetValue(entry, out var cached)) return cached;
        if (IsUnloaded) throw new AssetLoadException($"asset bundle {File} is unloaded; {entry.Path} cannot be read");
        var loader = loaders.ForExtension(entry.Extension)
                     ?? throw new AssetLoadException($"asset bundle {File}: no loader for {entry.Path}{entry.Extension}");
        var chain = loading ??= [];
        if (!chain.Add((this, entry))) throw new AssetLoadException($"asset bundle {File}: {entry.Path} refers to itself through its own asset references");
        try
        {
            byte[] bytes;
            lock (stream)
            {
                if (IsUnloaded) throw new AssetLoadException($"asset bundle {File} is unloaded; {entry.Path} cannot be read");
                bytes = AssetBundleFile.ReadAsset(stream, dataStart, entry, File);
            }
            object asset;
            try
            {
                asset = loader.Load(bytes, new AssetLoadContext(entry.Path, $"{File}:{entry.Path}{entry.Extension}", this));
            }
            catch (Exception e) when (e is not AssetLoadException and (InvalidDataException or FormatException or IOException))
            {
                throw new AssetLoadException($"asset bundle {File}: {entry.Path}: {e.Message}", e);
            }
            return loaded.GetOrAdd(entry, asset);
        }
        finally
        {
            chain.Remove((this, entry));
        }
    }

    public override string ToString() => $"AssetBundle({Name}, {File})";
}

/// <summary>An asynchronous bundle open; <see cref="assetBundle"/> is null when it failed (<see cref="Error"/> says why).</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    internal AssetBundleCreateRequest(string path) => Path = path;

    public string Path { get; }
    public AssetBundle? assetBundle { get; private set; }
    public string? Error { get; private set; }

    internal void Finish(AssetBundle? bundle, string? error)
    {
        assetBundle = bundle;
        Error = error;
        Complete();
    }
}

/// <summary>An asynchronous asset load from a bundle; <see cref="asset"/> is null when missing or damaged.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    internal AssetBundleRequest(string name) => Name = name;

    public string Name { get; }
    public object? asset { get; private set; }
    public string? Error { get; private set; }

    internal void Finish(object? value, string? error)
    {
        asset = value;
        Error = error;
        Complete();
    }
}
