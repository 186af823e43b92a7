using Tablemate.Formats.Bundles;
using System.Text.Json;
using Tablemate.Engine.Assets;

namespace Tablemate.Client.Resources;

/// <summary>Which bundle holds an asset, which bundles a bundle needs, what it holds and whether it stays open.</summary>
public abstract class TablemateAssetbundleConfig
{
    /// <summary>The configuration of the running client.</summary>
    public static TablemateAssetbundleConfig getInstance() => ClientServices.Current.Resources.Config;

    /// <summary>Reads the installed bundle list.</summary>
    public static TablemateAssetbundleConfig Read()
    {
        var config = new TablemateU4AssetbundleConfig();
        config.LoadConfig();
        return config;
    }

    public abstract void LoadConfig();
    public abstract string[] GetAllDependencies(string name);
    public abstract bool HasPrefab(string assetPath);
    public abstract string GetAssetBundleName(string assetPath);
    public abstract string[] GetAssetsList(string assetbundle);
    public abstract bool IsBaseBundle(string assetbundle);
}

/// <summary>The bundle list read from the installed information bundle, with the dependencies of the bundle manifest.</summary>
public class TablemateU4AssetbundleConfig : TablemateAssetbundleConfig
{
    public const string BundleListAsset = BundleListNames.ListAsset;

    public AssetBundleManifest? mainfest;
    public U4AssetbundleRoot assetbundles = new();
    public Dictionary<string, string> assetMap = new(StringComparer.Ordinal);

    public override void LoadConfig()
    {
        if (ClientServices.Current.Switches.DebugMode) return;
        var infoFile = ClientServices.Current.Folders.GetBundleLocalPathByName(ShellNames.LocalInfoBundleName);
        var manifestFile = ClientServices.Current.Folders.GetUnityBundleLocalPath(AssetBundleManifest.BundleName);
        try
        {
            var listText = ReadFromBundle<TextAsset>(infoFile, BundleListAsset).Text;
            mainfest = ReadFromBundle<AssetBundleManifest>(manifestFile, AssetBundleManifest.AssetName);
            Apply(U4AssetbundleRoot.Parse(listText, $"{infoFile}:{BundleListAsset}"));
        }
        catch (Exception e) when (e is AssetLoadException or InvalidDataException)
        {
            // Without a list every asset is reported missing by name; the app itself keeps running.
            Logger.Error("[TablemateU4AssetbundleConfig.LoadConfig]" + e.Message);
        }
    }

    /// <summary>Takes a parsed bundle list; the first bundle that lists an asset owns it.</summary>
    public void Apply(U4AssetbundleRoot root)
    {
        assetbundles = root;
        assetMap = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var record in root.assetbundle.Values)
        foreach (var asset in record.assets)
            assetMap.TryAdd(asset, record.name);
    }

    static T ReadFromBundle<T>(string file, string asset) where T : class
    {
        var bundle = AssetBundle.OpenFile(file);
        try
        {
            return bundle.LoadAsset<T>(asset) ?? throw new AssetLoadException($"asset bundle {file} has no {typeof(T).Name} {asset}");
        }
        finally
        {
            bundle.Unload(false);
        }
    }

    public override string[] GetAllDependencies(string name) => mainfest?.GetAllDependencies(name) ?? [];
    public override bool HasPrefab(string assetPath) => assetMap.ContainsKey(assetPath);
    public override string GetAssetBundleName(string assetPath) => assetMap.GetValueOrDefault(assetPath, "");
    public override string[] GetAssetsList(string assetbundle) =>
        assetbundles.assetbundle.TryGetValue(assetbundle, out var b) ? b.assets : [];
    public override bool IsBaseBundle(string assetbundle) =>
        assetbundles.assetbundle.TryGetValue(assetbundle, out var b) && b.isbase;
}

/// <summary>A variant that knows nothing and answers yes; nothing selects it.</summary>
public class U5AssetbundleConfig : TablemateAssetbundleConfig
{
    public override void LoadConfig() { }
    public override string[] GetAllDependencies(string name) => [];
    public override bool HasPrefab(string assetPath) => true;
    public override string GetAssetBundleName(string assetPath) => "";
    public override string[] GetAssetsList(string assetbundle) => [];
    public override bool IsBaseBundle(string assetbundle) => true;
}
