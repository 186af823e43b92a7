/*
 * Exercises a single AssetBundle from file to unloading. The tests write small bundles through
 * BundleFolder, open them directly, and check lookup by path, name and type, damage reports,
 * asynchronous loading and references into another bundle. Open bundles are registered
 * process-wide, so tests unload what they open, and BundleFolder closes what is left before its
 * folder is deleted.
 */
using System.Text;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Audio;

namespace Tablemate.Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    readonly BundleFolder folder = new();

    public void Dispose() => folder.Dispose();

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    static byte[] Png()
    {
        var t = new Texture2D(2, 1);
        t.SetPixel(1, 0, Color.Red);
        return t.EncodeToPNG();
    }

    static byte[] Wav()
    {
        return WavFile.ToBytes(AudioClip.FromFloats("beep", [0f, 0.5f, -0.5f, 0f], 1, 8000));
    }

    /// <summary>
    /// Two assets share the path UI/Panel and differ only in extension, so that lookups must tell
    /// them apart by type. The dependency "base" is only a name here; no such file is written, and
    /// opening the bundle does not need it.
    /// </summary>
    string Mixed() => folder.Write("mixed", ["base"],
        ("UI/Panel", ".node.json", Utf8("""{ "name": "Panel", "children": [ { "name": "Title" } ] }""")),
        ("UI/Panel", ".png", Png()),
        ("Texts/Hello", ".txt", Utf8("héllo")),
        ("Sounds/Beep", ".wav", Wav()));

    [Fact]
    public void Assets_load_by_path_or_name_typed_and_once()
    {
        var bundle = AssetBundle.OpenFile(Mixed());
        try
        {
            Assert.Equal("mixed", bundle.Name);
            Assert.Equal(["base"], bundle.Dependencies);
            // A name appears once per asset, so the shared path is listed twice.
            Assert.Equal(["UI/Panel", "UI/Panel", "Texts/Hello", "Sounds/Beep"], bundle.GetAllAssetNames());
            Assert.Equal("héllo", bundle.LoadAsset<TextAsset>("Texts/Hello")!.Text);
            // The short name and the full path lead to the same object, so an asset is built once
            // and then reused.
            Assert.Same(bundle.LoadAsset("Hello"), bundle.LoadAsset("Texts/Hello"));
            Assert.Equal(2, bundle.LoadAsset<Texture2D>("Panel")!.Width);
            Assert.Equal("Panel", bundle.LoadAsset<NodeTemplate>("UI/Panel")!.Name);
            Assert.Equal(4, bundle.LoadAsset<AudioClip>("Beep")!.Samples);
            // Without a type, both assets called Panel are returned.
            Assert.Equal(2, bundle.LoadAssetWithSubAssets("Panel").Length);
            // An asset of another type counts as not found and gives null, just like an unknown
            // name.
            Assert.Null(bundle.LoadAsset<AudioClip>("Texts/Hello"));
            Assert.Null(bundle.LoadAsset("Nothing"));
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>Where a byte is flipped or the file cut, the error names the file and what broke.</summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "not a bundle", _ => Utf8("PK\u0003\u0004 a zip, not a bundle"), "not an asset bundle" },
        { "empty", _ => [], "not an asset bundle" },
        { "header byte", b => Flip(b, 20), "header fails its checksum" },
        { "format", b => Flip(b, 4), "bundle format" },
        { "cut", b => b[..(b.Length - 10)], "lies outside the file" },
    };

    /// <summary>
    /// Works on a copy and leaves its input alone. XOR with a nonzero value changes the byte
    /// whatever it held, so the damage is certain to take effect.
    /// </summary>
    static byte[] Flip(byte[] b, int at)
    {
        var copy = b.ToArray();
        copy[at] ^= 0x55;
        return copy;
    }

    /// <summary>
    /// The cases show the order of the checks: a changed byte 4 is reported as a format problem,
    /// not as a failed checksum, while byte 20 reaches the checksum. Cutting ten bytes off the end
    /// leaves the header whole, so the error comes from an asset whose range runs past the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_naming_it(string what, Func<byte[], byte[]> damage, string message)
    {
        var file = Mixed();
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));
        var e = Assert.Throws<AssetLoadException>(() => AssetBundle.OpenFile(file));
        Assert.Contains(file, e.Message);
        Assert.Contains(message, e.Message);
        // A refused file must not stay registered as open.
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.File == file);
        _ = what;
    }

    [Fact]
    public void One_damaged_asset_fails_alone_and_the_others_still_load()
    {
        var file = folder.WriteText("texts", [], ("A", "first"), ("B", "second"));
        var bytes = File.ReadAllBytes(file);
        bytes[^1] ^= 0x20; // inside "second", the last asset
        File.WriteAllBytes(file, bytes);
        // Opening succeeds because the header is intact. An asset's bytes are checked when that
        // asset is loaded, so the damage to B shows only there.
        var bundle = AssetBundle.OpenFile(file);
        try
        {
            Assert.Equal("first", bundle.LoadAsset<TextAsset>("A")!.Text);
            var e = Assert.Throws<AssetLoadException>(() => bundle.LoadAsset("B"));
            Assert.Contains($"{file} is damaged: asset B fails its checksum", e.Message);
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>
    /// LoadFromFile reports failure by null and a log entry, where OpenFile throws. The capture has
    /// to start before the call to see the entry.
    /// </summary>
    [Fact]
    public void A_missing_file_gives_null_with_a_logged_error_naming_it()
    {
        using var log = Diagnostics.EngineLog.Capture();
        Assert.Null(AssetBundle.LoadFromFile(folder.PathOf("absent")));
        Assert.Contains(log.Entries, l => l.Severity == Diagnostics.LogSeverity.Error && l.Text.Contains(folder.PathOf("absent")));
    }

    [Fact]
    public void A_file_opens_once_at_a_time_and_unloading_keeps_or_drops_the_assets()
    {
        var file = folder.WriteText("texts", [], ("A", "first"));
        var bundle = AssetBundle.OpenFile(file);
        var text = bundle.LoadAsset<TextAsset>("A")!;
        // While a file is open, a second open is refused rather than given the same bundle.
        Assert.Contains("already open", Assert.Throws<AssetLoadException>(() => AssetBundle.OpenFile(file)).Message);
        bundle.Unload(false);
        Assert.Equal("first", text.Text);
        Assert.Same(text, bundle.LoadAsset("A")); // taken objects stay usable after an unload without objects

        // The file can be opened again once it has been unloaded, and the new bundle builds its
        // own objects instead of finding the earlier ones.
        var again = AssetBundle.OpenFile(file);
        var second = again.LoadAsset<TextAsset>("A")!;
        Assert.NotSame(text, second);
        IReadOnlyCollection<object>? dropped = null;
        void OnUnloaded(AssetBundle b, IReadOnlyCollection<object> objects)
        {
            // The event is static and reports unloads of other bundles too, so only the one under
            // test is kept.
            if (b == again) dropped = objects;
        }
        AssetBundle.AssetsUnloaded += OnUnloaded;
        try
        {
            again.Unload(true);
        }
        finally
        {
            // Unsubscribing in the finally block keeps a failed unload from leaving the handler
            // attached for later tests.
            AssetBundle.AssetsUnloaded -= OnUnloaded;
        }
        // Unloading with objects reports exactly those this bundle had loaded. After that even an
        // asset loaded before can no longer be fetched, unlike after Unload(false) above.
        Assert.Equal([second], dropped!);
        Assert.Throws<AssetLoadException>(() => again.LoadAsset("A"));
    }

    [Fact]
    public void Async_open_and_async_load_complete_on_later_frames()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var file = folder.WriteText("texts", [], ("A", "first"));
        var open = AssetBundle.LoadFromFileAsync(file, engine);
        // The host has to run frames for the request to finish. The limit keeps a request that
        // never completes from hanging the test.
        Assert.True(host.RunUntil(() => open.IsDone, 500));
        var bundle = open.assetBundle!;
        var load = bundle.LoadAssetAsync("A", typeof(TextAsset), engine);
        Assert.True(host.RunUntil(() => load.IsDone, 500));
        Assert.Equal("first", ((TextAsset)load.asset!).Text);
        bundle.Unload(true);

        // A missing file still completes the request: the bundle is null and the error text on the
        // request names the file.
        var failed = AssetBundle.LoadFromFileAsync(folder.PathOf("absent"), engine);
        Assert.True(host.RunUntil(() => failed.IsDone, 500));
        Assert.Null(failed.assetBundle);
        Assert.Contains(folder.PathOf("absent"), failed.Error);
    }

    [Fact]
    public void A_template_finds_its_referenced_asset_in_an_open_dependency()
    {
        // The name must be registered before the template is used, since the JSON below finds the
        // component type by it.
        ComponentTypes.Register<Skin>("BundleTests.Skin");
        folder.Write("art", [], ("Art/Back", ".png", Png()));
        folder.Write("cards", ["art"], ("UI/Card", ".node.json", Utf8("""{ "name": "Card", "components": [ { "type": "BundleTests.Skin", "Texture": { "$asset": "Art/Back" } } ] }""")));
        // The template gives only the asset's path. It is found because cards lists art as a
        // dependency and art is open by the time the template is loaded.
        var art = AssetBundle.OpenFile(folder.PathOf("art"));
        var cards = AssetBundle.OpenFile(folder.PathOf("cards"));
        try
        {
            var engine = new GameEngine();
            var card = cards.LoadAsset<NodeTemplate>("Card")!.Instantiate(null, engine);
            // The component holds the very texture that art hands out, not a second decoded copy.
            Assert.Same(art.LoadAsset("Art/Back"), card.GetComponent<Skin>()!.Texture);
        }
        finally
        {
            cards.Unload(true);
            art.Unload(true);
        }
    }

    public sealed class Skin : Component
    {
        public Texture2D? Texture { get; set; }
    }
}
