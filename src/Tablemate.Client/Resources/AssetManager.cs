using System.Collections;
using Tablemate.Engine;
using Tablemate.Engine.Animation;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Audio;
using Tablemate.Engine.Tasks;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Resources;

/// <summary>
/// Loads the shell's and the scripts' assets: from the built-in resources in debug builds, otherwise from the
/// installed bundles with their dependencies. Base bundles stay open; any other bundle closes at the next frame,
/// its assets staying usable. Every asset passed through the finishing step is reported on <see cref="InitCallBack"/>.
/// One per client (see <see cref="ClientServices"/>).
/// </summary>
public sealed class AssetManager(ClientServices services)
{
    public TablemateDelegates.ObjectDelegate? InitCallBack { get; set; }
    string appName = "";
    public Dictionary<string, object> loadedAssets = new(StringComparer.Ordinal);
    public Dictionary<string, AssetBundle> loadedAssetbundles = new(StringComparer.Ordinal);
    public readonly List<AssetBundle> unloadAssetbundles = [];

    AssetBundleLoader? bundles;
    TablemateAssetbundleConfig? config;
    bool initialized;

    static BuiltinResources Builtins => BuiltinResources.Of(GameEngine.Current);

    /// <summary>The bundle list in use, read on first use.</summary>
    public TablemateAssetbundleConfig Config => config ??= TablemateAssetbundleConfig.Read();

    /// <summary>Forgets the bundle list, so the next use reads the installed one again (after an update).</summary>
    public void ResetConfig() => config = null;

    /// <summary>Holds on open bundles, counted so a dependency closes only when nothing needs it.</summary>
    AssetBundleLoader Bundles => bundles ??= new AssetBundleLoader(BundleFile, name => Config.GetAllDependencies(name));

    /// <summary>Computes the debug-build application name once; without a channel record the app cannot go on.</summary>
    void EnsureInitialized()
    {
        if (initialized) return;
        initialized = true;
        if (!services.Switches.DebugMode) return;
        if (services.Records.ChannelData is { } channel) appName = channel.AppName.Replace(" ", "").ToLowerInvariant();
        else TipsManager.Push("VFileNotFound", Localizable.VFileNotFound, Quit, Quit, "", "");
    }

    void Quit() => GameEngine.Current.Quit();

    /// <summary>In debug builds the per-app variant "Name@@app" of a built-in asset when one exists; otherwise the path.</summary>
    public string GetRealAssetPath(string path)
    {
        EnsureInitialized();
        if (!services.Switches.DebugMode) return path;
        var name = Path.GetFileNameWithoutExtension(path);
        if (name.Length == 0) return path;
        var variant = path.Replace(name, name + "@@" + appName);
        return Builtins.Exists(variant) ? variant : path;
    }

    object? LoadBuiltin(string path, Type? type = null)
    {
        try
        {
            return Builtins.Load(GetRealAssetPath(path), type);
        }
        catch (AssetLoadException e)
        {
            Logger.Error("[ResourceManager]" + e.Message);
            return null;
        }
    }

    // Built-in resources.

    /// <summary>
    /// The template built in, or else (release builds) from the bundles, where a game that arrived by hot update
    /// keeps its panels.
    /// </summary>
    public NodeTemplate? Load(string path) => LoadBuiltin(path, typeof(NodeTemplate)) as NodeTemplate ?? BundledTemplate(path);

    NodeTemplate? BundledTemplate(string path)
    {
        if (services.Switches.DebugMode) return null;
        EnsureInitialized();
        if (!loadedAssets.ContainsKey(path)) LoadBundleFor(path);
        return loadedAssets.GetValueOrDefault(path) as NodeTemplate;
    }

    public Node? LoadAndInstance(string path)
    {
        if (Load(path) is not { } template)
        {
            Logger.Error(string.Format("[ResourceManager.LoadAndInstance] the game(path =  {0}) is null! ", path));
            return null;
        }
        return InstanceLocalized(path, template, "", null);
    }

    public Node? LoadAndInstance(string path, string name, Transform? parentTransform)
    {
        if (Load(path) is not { } template)
        {
            Logger.Error(string.Format("[ResourceManager.LoadAndInstance] the game(path = {0}) is null! ", path));
            return null;
        }
        return InstanceLocalized(path, template, name, parentTransform?.Node);
    }

    public Node? LoadAndInstance(string path, string name, Node? parentObject) => LoadAndInstance(path, name, parentObject?.Transform);

    /// <summary>Labels are matched by their path from the instance's root, so the language goes on before the instance is parented.</summary>
    Node? InstanceLocalized(string path, NodeTemplate template, string name, Node? parent)
    {
        var instance = Instantiate(template);
        if (instance == null) return null;
        services.Languages.ChangeGameObjectLanuage(path, instance, services.Languages.GetPlayerLanguageShort());
        Place(instance, name, parent);
        return instance;
    }

    Node? Instantiate(NodeTemplate template)
    {
        try
        {
            var instance = template.Instantiate(null, GameEngine.Current);
            instance.SetActive(true);
            return instance;
        }
        catch (TemplateException e)
        {
            Logger.Error("[ResourceManager]" + e.Message);
            return null;
        }
    }

    void Place(Node instance, string? name, Node? parent)
    {
        if (!string.IsNullOrEmpty(name)) instance.Name = name;
        if (parent != null)
        {
            instance.SetParent(parent);
            instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            instance.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        instance.SetActive(true);
    }

    public string LoadTextAsset(string path) => (LoadBuiltin(path, typeof(TextAsset)) as TextAsset)?.Text ?? "";

    /// <summary>The built-in texture as JPEG bytes at quality 100, or none.</summary>
    public byte[]? LoadTexture2D(string path) => (LoadBuiltin(path, typeof(Texture2D)) as Texture2D)?.EncodeToJPG(100);

    public AudioClip? LoadAudio(string path, bool isAB)
    {
        if (isAB) return LoadAsync(path) as AudioClip;
        var clip = LoadBuiltin(path, typeof(AudioClip));
        return clip == null ? null : LoadAssetFinish(path, clip) as AudioClip;
    }

    public Node? InstanceGameObject(NodeTemplate template, string name, Transform? parentTransform)
    {
        var instance = Instantiate(template);
        if (instance != null) Place(instance, name, parentTransform?.Node);
        return instance;
    }

    // Bundles in release builds, built-in resources in debug builds.

    public object? LoadAsync(string name, string typeStr = "")
    {
        EnsureInitialized();
        if (services.Switches.DebugMode)
        {
            if (LoadBuiltin(name) is { } builtin) return LoadAssetFinish(name, builtin);
        }
        else
        {
            if (!loadedAssets.ContainsKey(name)) LoadBundleFor(name);
            if (loadedAssets.TryGetValue(name, out var asset)) return LoadAssetFinish(name, asset);
        }
        Logger.Error("LoadAsync error: no found =" + name);
        return null;
    }

    void LoadBundleFor(string assetPath)
    {
        var bundle = Config.GetAssetBundleName(assetPath);
        if (bundle.Length == 0) return;
        try
        {
            AsyncLoadCoroutine(bundle);
        }
        catch (AssetLoadException e)
        {
            Logger.Error($"LoadAsync error: bundle {bundle} of {assetPath}: {e.Message}");
        }
    }

    public Node? LoadAndInstanceInBundle(string path) => LoadAsync(path) as Node;

    public Node? LoadAndInstanceInBundle(string path, string name) => LoadAndInstanceInBundle(path, name, null);

    public Node? LoadAndInstanceInBundle(string path, string name, Transform? parentTransform)
    {
        var instance = LoadAndInstanceInBundle(path);
        if (instance != null) Place(instance, name, parentTransform?.Node);
        return instance;
    }

    public Texture2D? LoadTexture(string path) => LoadAsync(path) as Texture2D;

    public AnimationClip? LoadAnimation(string path) => LoadAsync(path) as AnimationClip;

    /// <summary>Gives the node an animation player if it has none, adds the clip under the key if the key has none, and plays it.</summary>
    public void PlayAnimation(Node obj, string animationKey, string animationPath)
    {
        var player = obj.GetComponent<AnimationPlayer>() ?? obj.AddComponent<AnimationPlayer>();
        if (!player.HasClip(animationKey))
        {
            if (LoadAnimation(animationPath) is not { } clip)
            {
                Logger.Error($"[ResourceManager.PlayAnimation]no animation clip {animationPath}");
                return;
            }
            player.AddClip(clip, animationKey);
        }
        player.Play(animationKey);
    }

    /// <summary>The downloaded copy of a bundle when there is one, else the one shipped in the package.</summary>
    string BundleFile(string name)
    {
        var local = services.Folders.GetUnityBundleLocalPath(name);
        return File.Exists(local) ? local : services.Folders.GetUnityBundleStreamingPath(name);
    }

    /// <summary>
    /// Opens the bundle (its dependencies as base bundles first) and indexes its assets. A bundle that is not a base
    /// bundle is queued to close at the next frame. When the bundle cannot be opened, the dependencies this call
    /// opened are closed again.
    /// </summary>
    public void AsyncLoadCoroutine(string assetbundleName)
    {
        if (loadedAssetbundles.ContainsKey(assetbundleName)) return;
        var dependencies = Config.GetAllDependencies(assetbundleName);
        var openedHere = new List<string>();
        AssetBundle bundle;
        try
        {
            foreach (var dep in dependencies) LoadBase(dep, openedHere);
            bundle = Bundles.Acquire(assetbundleName);
        }
        catch (AssetLoadException)
        {
            for (var i = openedHere.Count - 1; i >= 0; i--) CloseBase(openedHere[i]);
            throw;
        }
        loadedAssetbundles[assetbundleName] = bundle;
        Exception? indexError = null;
        try
        {
            LoadABAssets(assetbundleName, bundle);
        }
        catch (AssetLoadException e)
        {
            indexError = e;
        }
        if (!Config.IsBaseBundle(assetbundleName))
        {
            loadedAssetbundles.Remove(assetbundleName);
            unloadAssetbundles.Add(bundle);
        }
        foreach (var dep in dependencies)
            if (!loadedAssetbundles.ContainsKey(dep)) Logger.Error("UnloadBase error:" + dep + " not found.");
        if (indexError != null) throw indexError;
    }

    /// <summary>Opens a base bundle with its dependencies and loads all its assets; base bundles stay open until release.</summary>
    public void LoadBase(string assetbundleName) => LoadBase(assetbundleName, []);

    void LoadBase(string assetbundleName, List<string> openedHere)
    {
        if (loadedAssetbundles.ContainsKey(assetbundleName)) return;
        foreach (var dep in Config.GetAllDependencies(assetbundleName)) LoadBase(dep, openedHere);
        var bundle = Bundles.Acquire(assetbundleName);
        loadedAssetbundles[assetbundleName] = bundle;
        openedHere.Add(assetbundleName);
        LoadABAssets(assetbundleName, bundle);
    }

    void CloseBase(string assetbundleName)
    {
        loadedAssetbundles.Remove(assetbundleName);
        Bundles.Release(assetbundleName, unloadAllLoadedObjects: false);
    }

    /// <summary>Indexes the listed assets of a bundle under their full paths (an asset already known keeps its first copy).</summary>
    public void LoadABAssets(string assetbundleName, AssetBundle assetBundle)
    {
        foreach (var path in Config.GetAssetsList(assetbundleName))
        {
            if (loadedAssets.ContainsKey(path)) continue;
            if (PickAsset(path, assetBundle) is { } asset) loadedAssets[path] = asset;
        }
    }

    /// <summary>
    /// The asset at exactly this path; otherwise by its name, and among several of that name the first template that
    /// holds UI widgets.
    /// </summary>
    object? PickAsset(string path, AssetBundle bundle)
    {
        if (bundle.GetAllAssetNames().Contains(path)) return bundle.LoadAsset(path);
        var name = Path.GetFileNameWithoutExtension(path);
        var found = bundle.LoadAssetWithSubAssets(name);
        if (found.Length == 0) return bundle.LoadAsset(name);
        if (found.Length == 1) return found[0];
        return found.OfType<NodeTemplate>().FirstOrDefault(t => t.HasComponent(typeof(UIWidget)) || t.HasComponent(typeof(UIPanel)));
    }

    /// <summary>A template becomes a new active instance in the player's language; then the scripts hear of it.</summary>
    public object LoadAssetFinish(string path, object obj)
    {
        var result = obj;
        if (obj is NodeTemplate template && Instantiate(template) is { } instance)
            result = services.Languages.ChangeGameObjectLanuage(path, instance, services.Languages.GetPlayerLanguageShort());
        InitCallBack?.Invoke(path, result);
        return result;
    }

    /// <summary>
    /// Opens a bundle file, returns the text of one of its text assets and closes it with all its objects; the empty
    /// text when the asset is missing or anything fails.
    /// </summary>
    public string LoadTextAssetBundle(string filePath, string textassetName)
    {
        AssetBundle? bundle = null;
        try
        {
            bundle = AssetBundle.OpenFile(filePath);
            if (bundle.LoadAsset<TextAsset>(textassetName) is { } text) return text.Text;
            Logger.Warning(string.Format("在当前assetbundle（{0}）找不到文本资源{1}!", filePath, textassetName));
            return "";
        }
        catch (AssetLoadException e)
        {
            Logger.Error("[ResourceManager.LoadTextAssetBundle]" + e.Message);
            return "";
        }
        finally
        {
            bundle?.Unload(true);
        }
    }

    // Housekeeping.

    /// <summary>At the end of the frame: a garbage collection (assets nothing references go with it).</summary>
    public void GCPrefab() => StartTask(CollectAtEndOfFrame());

    /// <summary>After 2 seconds forgets the loaded asset <paramref name="name"/>, so it can be collected.</summary>
    public void GCPrefab(string name) => StartTask(ForgetLater(name));

    void StartTask(IEnumerator task)
    {
        if (PokerClient.Instance is { } client) client.StartTask(task);
        else CoroutineManager.AddCoroutine(task);
    }

    IEnumerator CollectAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        GC.Collect();
    }

    IEnumerator ForgetLater(string name)
    {
        yield return new WaitForSeconds(2);
        loadedAssets.Remove(name);
        GC.Collect();
    }

    /// <summary>Closes the bundles queued for closing; once per frame.</summary>
    public void Update()
    {
        if (unloadAssetbundles.Count == 0) return;
        var closing = unloadAssetbundles.ToArray();
        unloadAssetbundles.Clear();
        foreach (var bundle in closing) Bundles.Release(bundle, unloadAllLoadedObjects: false);
    }

    public void OnRelease()
    {
        Update();
        loadedAssets = new Dictionary<string, object>(StringComparer.Ordinal);
        bundles?.ReleaseAll(unloadAllLoadedObjects: false);
        bundles = null;
        loadedAssetbundles = new Dictionary<string, AssetBundle>(StringComparer.Ordinal);
        initialized = false;
    }

    /// <summary>The reference-counted holds on open bundles (for diagnostics and tests).</summary>
    internal AssetBundleLoader OpenBundles => Bundles;
}
