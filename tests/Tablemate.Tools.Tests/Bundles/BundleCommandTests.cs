/*
 * Runs the bundle packing command on a temporary folder and opens what it wrote. Assets lays out a
 * small source tree, WriteMap stores the bundle map as map.json, and Build passes both to the
 * command and returns its exit code. The tests then read the bundles under out, or check the error
 * text and that out was never made. xUnit creates a new instance for each case, so each has its
 * own root, which Dispose deletes.
 */
using Tablemate.Packer.Release;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Platform;
using Tablemate.Packer.Bundles;
using Tablemate.Formats.Bundles;
using Tablemate.Formats.Versions;

namespace Tablemate.Tools.Tests.Bundles;

/// <summary>
/// The faulty-map cases swap Console.Error, so the whole class runs in the collection that is kept
/// out of parallel runs.
/// </summary>
[Collection(ConsoleCapture.Name)]
public sealed class BundleCommandTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("bundler-");

    /// <summary>
    /// Without true, Delete throws on a folder that still has content.
    /// </summary>
    public void Dispose() => root.Delete(true);

    string In(string relative) => Path.Combine(root.FullName, relative);

    static int Pack(params string[] args) => CommandLine.Run("tablemate-pack", args, typeof(BundleCommand).Assembly);

    /// <summary>
    /// WriteAllText creates no folders, so the parent is made first. An existing file is
    /// overwritten.
    /// </summary>
    void Make(string relative, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(In(relative))!);
        File.WriteAllText(In(relative), content);
    }

    void Assets()
    {
        // The empty file is there only to create the Art folder; the next line replaces it with a
        // real 1 by 1 PNG.
        Make("assets/Art/Back.png", "");
        File.WriteAllBytes(In("assets/Art/Back.png"), new Tablemate.Engine.Texture2D(1, 1).EncodeToPNG());
        // Names its texture by asset path, without extension. This reference is what makes the ui
        // bundle depend on the one that holds Art/Back.
        Make("assets/UI/Card.node.json", """{ "name": "Card", "components": [ { "type": "UISprite", "Texture": { "$asset": "Art/Back" } } ] }""");
        Make("assets/UI/Table/Seat.node.json", """{ "name": "Seat" }""");
        Make("assets/Texts/Rules.txt", "rules");
        Make("assets/Loose/notes.md", "left out");
        Make("assets/Loose/ignored.xyz", "no loader");
    }

    /// <summary>
    /// WriteMap runs while the arguments are evaluated, so map.json exists before the command
    /// starts.
    /// </summary>
    int Build(string map) => Pack("bundle", "--assets", In("assets"), "--map", WriteMap(map), "--out", In("out"));

    string WriteMap(string map)
    {
        Make("map.json", map);
        return In("map.json");
    }

    [Fact]
    public void Builds_bundles_with_found_dependencies_the_manifest_and_the_information_bundle()
    {
        Assets();
        Assert.Equal(0, Build("""
            { "bundles": [
                { "name": "art", "base": true, "assets": ["Art/*"] },
                { "name": "ui", "assets": ["UI/**"], "depend": [] },
                { "name": "texts", "assets": ["Texts/Rule?"] } ] }
            """));

        var info = AssetBundle.OpenFile(In("out/Info.assetbundle"));
        var list = U4AssetbundleRoot.Parse(info.LoadAsset<TextAsset>("AssetBundles")!.Text, "AssetBundles");
        var versions = FileVersionStruct.ParseList(info.LoadAsset<TextAsset>("BundleVersion")!.Text, "BundleVersion");
        info.Unload(true);
        Assert.Equal(["art", "ui", "texts"], list.assetbundle.Keys);
        Assert.Equal(["UI/Card", "UI/Table/Seat"], list.assetbundle["ui"].assets);
        Assert.Equal(["art"], list.assetbundle["ui"].depend);
        Assert.True(list.assetbundle["art"].isbase);
        // The entries follow the map's order, with the manifest bundle AssetBundle as a fourth at
        // the end. That is why index 1 below is ui.
        Assert.Equal(["art", "ui", "texts", "AssetBundle"], versions.Select(v => v.name));
        Assert.Equal(Util.md5file(In("out/ui")), versions[1].md5);

        var manifestBundle = AssetBundle.OpenFile(In("out/AssetBundle"));
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        manifestBundle.Unload(true);
        Assert.Equal(["art"], manifest.GetAllDependencies("ui"));

        var art = AssetBundle.OpenFile(In("out/art"));
        var ui = AssetBundle.OpenFile(In("out/ui"));
        try
        {
            var engine = new Tablemate.Engine.GameEngine();
            var card = ui.LoadAsset<NodeTemplate>("UI/Card")!.Instantiate(null, engine);
            // Same, not Equal: the card has to use the very object that the art bundle loaded, so
            // both bundles stay open until here.
            Assert.Same(art.LoadAsset("Art/Back"), card.GetComponent<Tablemate.Engine.Ui.UISprite>()!.Texture);
        }
        finally
        {
            ui.Unload(true);
            art.Unload(true);
        }
        Assert.Contains("\"UI/Table/Seat\"", File.ReadAllText(In("out/ui.manifest")));
    }

    [Theory]
    [InlineData("""{ "bundles": [ { "name": "a", "assets": ["UI/**"], "depend": ["b"] }, { "name": "b", "assets": ["Art/*"], "depend": ["a"] } ] }""", "a -> b -> a")]
    [InlineData("""{ "bundles": [ { "name": "ui", "assets": ["UI/**"] } ] }""", "refers to the asset Art/Back, which no bundle holds")]
    [InlineData("""{ "bundles": [ { "name": "Info", "assets": ["**"] } ] }""", "is no bundle name")]
    [InlineData("""{ "bundles": [ { "name": "x", "assets": ["**"] }, { "name": "x" } ] }""", "named twice")]
    [InlineData("""{ "bundles": [ { "name": "x", "assets": ["**"], "depend": ["nope"] } ] }""", "does not name")]
    [InlineData("""{ "bundles": { } }""", "no \"bundles\" array")]
    public void A_faulty_map_fails_naming_the_fault_and_writes_nothing(string map, string message)
    {
        Assets();
        // A failed assertion on the exit code leaves through ConsoleCapture.Error, which puts the
        // old writer back first.
        var error = ConsoleCapture.Error(() => Assert.Equal(1, Build(map)));
        Assert.Contains(message, error);
        Assert.False(Directory.Exists(In("out")));
    }

    [Fact]
    public void Two_files_with_one_asset_path_are_refused()
    {
        Assets();
        Make("assets/Texts/Rules.json", "{}");
        // Rules.txt and Rules.json both become Texts/Rules once the extension is dropped. The plan
        // is made directly, so the exception itself arrives here and not an exit code.
        var e = Assert.Throws<InvalidDataException>(() => BundlePlan.Make(In("assets"), BundleMap.Read(WriteMap("""{ "bundles": [ { "name": "t", "assets": ["Texts/*"] } ] }"""))));
        Assert.Contains("both give the asset path Texts/Rules", e.Message);
    }

    [Fact]
    public void The_demo_content_builds_and_every_listed_asset_loads()
    {
        var content = FindContent();
        // The demo's templates name the shell's components, which are known once the shell's assembly is loaded.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(PokerClient).Module.ModuleHandle);
        // Made assets are written next to the shipped ones, so this works on a copy and leaves the
        // content folder as it is. They have to exist before the command runs.
        var assets = In("assets-made");
        ReleaseBuilder.CopyTree(Path.Combine(content, "assets"), assets);
        ReleaseBuilder.WriteMadeAssets(assets);
        Assert.Equal(0, Pack("bundle", "--assets", assets, "--map", Path.Combine(content, "bundles.json"), "--out", In("out")));
        var info = AssetBundle.OpenFile(In("out/Info.assetbundle"));
        var list = U4AssetbundleRoot.Parse(info.LoadAsset<TextAsset>("AssetBundles")!.Text, "AssetBundles");
        info.Unload(true);
        // Without one known path, the loop below would also pass on an empty list.
        Assert.Contains("UI/Reservation/Prefab/Loading", list.assetbundle.Values.SelectMany(b => b.assets));
        // Each bundle is opened and unloaded before the next, so its assets have to load without
        // this test opening the bundles it depends on.
        foreach (var record in list.assetbundle.Values)
        {
            var bundle = AssetBundle.OpenFile(In("out/" + record.name));
            try
            {
                Assert.All(record.assets, a => Assert.NotNull(bundle.LoadAsset(a)));
            }
            finally
            {
                bundle.Unload(true);
            }
        }
    }

    /// <summary>
    /// Climbs from the test binaries towards the root until a folder holds content/bundles.json.
    /// Parent is null above the root, which ends the loop and leads to the exception.
    /// </summary>
    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "bundles.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content folder above the test binaries");
    }
}
