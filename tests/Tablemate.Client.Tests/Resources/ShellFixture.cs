using System.Text;
using Tablemate.Engine;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Platform;
using Tablemate.Engine.Storage;
using Tablemate.Formats.Bundles;

namespace Tablemate.Client.Tests.Resources;

/// <summary>
/// The shell's process-wide state for one test: folders in a temporary directory, the demo content as built-in
/// resources and language files, a fresh store, a channel record, the debug switch, and empty resource and language
/// caches. Bundles are written into the downloaded bundle folder with <see cref="Bundle"/> and <see cref="Install"/>.
/// </summary>
public sealed class ShellFixture : IDisposable
{
    public static readonly string ContentDir = FindContent();

    readonly string root = Directory.CreateTempSubdirectory("tm-shell-").FullName;
    readonly bool debugBefore = AppConst.DebugMode;
    readonly ClientFolders foldersBefore = ClientServices.Current.Folders;
    readonly Func<string> systemLanguageBefore = ClientServices.Current.Languages.SystemLanguage;
    readonly List<U4AssetBundle> records = [];
    readonly Dictionary<string, string[]> dependencies = [];

    public readonly GameEngine Engine;
    public readonly HeadlessHost Host;
    public string PackageDir => Path.Combine(root, "package");
    public string DataDir => Path.Combine(root, "data");

    /// <summary>The client services of the fixture's engine.</summary>
    public ClientServices Services { get; private set; }

    public ShellFixture(bool debug, string systemLanguage = "en", bool languageFiles = true)
    {
        CopyTree(Path.Combine(ContentDir, "assets"), Path.Combine(PackageDir, BuiltinResources.FolderName));
        Engine = new GameEngine(new EnginePaths(PackageDir, DataDir));
        Services = new ClientServices().AttachTo(Engine);
        AppConst.DebugMode = debug;
        Host = new HeadlessHost(Engine);
        ClientServices.Current.Folders = new ClientFolders(AppFolders.From(Engine.Paths));
        if (languageFiles) CopyTree(Path.Combine(ContentDir, "CSLanguage"), Util.LanguageDirectory);
        ClientServices.Current.Store = new PlayerStore(new KeyValueStore(Path.Combine(DataDir, "prefs.json")));
        AppData.ChannelData = new LocalChannelData { AppName = "Card Club", Version = "1.2", Branch = "dev", Svn = 7, ChannelID = "1" };
        ClientServices.Current.Languages.SystemLanguage = () => systemLanguage;
        ResetCaches();
    }

    /// <summary>Makes <paramref name="services"/> the engine's, with the fixture's folders, store, records, debug switch and device language.</summary>
    public ClientServices Compose(ClientServices services)
    {
        services.AttachTo(Engine);
        services.Folders = Services.Folders;
        services.Store = Services.Store;
        services.Records = Services.Records;
        services.Switches.DebugMode = Services.Switches.DebugMode;
        services.Languages.SystemLanguage = Services.Languages.SystemLanguage;
        return Services = services;
    }

    static void ResetCaches()
    {
        IMO.OnRelease();
        ResourceManager.InitCallBack = null;
        ClientServices.Current.Resources.unloadAssetbundles.Clear();
        ClientServices.Current.Resources.ResetConfig();
        ClientServices.Current.Languages.labelLanguageDataMap.Clear();
        ClientServices.Current.Languages.csLocalizableMap.Clear();
        ClientServices.Current.Languages.supportLanguage.Clear();
    }

    public void Dispose()
    {
        ResetCaches();
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles().Where(b => b.File.StartsWith(root, StringComparison.Ordinal))) b.Unload(true);
        AppConst.DebugMode = debugBefore;
        ClientServices.Current.Folders = foldersBefore;
        ClientServices.Current.Languages.SystemLanguage = systemLanguageBefore;
        ClientServices.Current.Store = null;
        AppData.ChannelData = null;
        Directory.Delete(root, recursive: true);
    }

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "bundles.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the content folder is not above the test binaries");
    }

    public static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>A template with one label per given path below its root ("Bg/Title").</summary>
    public static byte[] Template(string name, params string[] labels)
    {
        string Node(string[] parts) => parts.Length == 1
            ? $$"""{ "name": "{{parts[0]}}", "components": [ { "type": "UILabel", "Text": "template text" } ] }"""
            : $$"""{ "name": "{{parts[0]}}", "children": [ {{Node(parts[1..])}} ] }""";
        return Utf8($$"""{ "name": "{{name}}", "children": [ {{string.Join(", ", labels.Select(l => Node(l.Split('/'))))}} ] }""");
    }

    /// <summary>Writes a bundle into the downloaded bundle folder and lists it (in call order) for <see cref="Install"/>.</summary>
    public void Bundle(string name, bool isBase, string[] depend, params (string Path, string Ext, byte[] Bytes)[] assets)
    {
        AssetBundleFile.Write(Util.GetUnityBundleLocalPath(name), name, depend, assets);
        records.Add(new U4AssetBundle { name = name, isbase = isBase, depend = depend, assets = assets.Select(a => a.Path).Distinct().ToArray() });
        dependencies[name] = depend;
    }

    /// <summary>Lists a bundle without writing its file (a missing bundle).</summary>
    public void ListOnly(string name, bool isBase, string[] depend, params string[] assets)
    {
        records.Add(new U4AssetBundle { name = name, isbase = isBase, depend = depend, assets = assets });
        dependencies[name] = depend;
    }

    /// <summary>Writes the installed information bundle with the bundle list and the bundle manifest.</summary>
    public void Install()
    {
        var list = new U4AssetbundleRoot();
        foreach (var r in records) list.assetbundle[r.name] = r;
        AssetBundleFile.Write(Util.GetBundleLocalPathByName(PokerConst.LocalInfoBundleName), PokerConst.LocalInfoBundleName, [],
            [(TablemateU4AssetbundleConfig.BundleListAsset, ".json", Utf8(list.ToJson()))]);
        AssetBundleFile.Write(Util.GetUnityBundleLocalPath(AssetBundleManifest.BundleName), AssetBundleManifest.BundleName, [],
            [(AssetBundleManifest.AssetName, AssetBundleManifest.Extension, new AssetBundleManifest(dependencies).ToJson())]);
    }

    /// <summary>Bundle files of this test that are open now.</summary>
    public string[] OpenBundleNames() => AssetBundle.GetAllLoadedAssetBundles()
        .Where(b => b.File.StartsWith(root, StringComparison.Ordinal)).Select(b => b.Name).Order(StringComparer.Ordinal).ToArray();
}
