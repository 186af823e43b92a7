using Tablemate.Engine.Assets;

namespace Tablemate.Engine.Tests.Assets;

/// <summary>A temporary folder of bundle files written from small in-test assets.</summary>
sealed class BundleFolder : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("tm-bundles-").FullName;

    public string PathOf(string name) => Path.Combine(Dir, name);

    public string Write(string name, string[] dependencies, params (string Path, string Ext, byte[] Bytes)[] assets)
    {
        AssetBundleFile.Write(PathOf(name), name, dependencies, assets);
        return PathOf(name);
    }

    public string WriteText(string name, string[] dependencies, params (string Path, string Text)[] texts) =>
        Write(name, dependencies, texts.Select(t => (t.Path, ".txt", System.Text.Encoding.UTF8.GetBytes(t.Text))).ToArray());

    /// <summary>Closes whatever a failed test left open, so the folder can go.</summary>
    public void Dispose()
    {
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles().Where(b => b.File.StartsWith(Dir, StringComparison.Ordinal)))
            b.Unload(true);
        Directory.Delete(Dir, recursive: true);
    }
}
