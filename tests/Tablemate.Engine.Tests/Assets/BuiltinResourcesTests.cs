/*
 * Tests BuiltinResources against a temporary folder that the constructor fills with a few good,
 * ambiguous and broken files. Assets are asked for by path without extension, and the requested
 * type decides between files of the same name. The tests separate three outcomes: an asset not
 * found is null, a refused path is null with a warning, and a damaged file throws or, when loaded
 * asynchronously, sets the request's error.
 */
using Tablemate.Engine.Assets;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Tests.Assets;

public sealed class BuiltinResourcesTests : IDisposable
{
    /// <summary>Stands in for an audio clip: a type another part registers a loader for.</summary>
    sealed record FakeClip(string Name, int Samples);

    readonly string dir = Directory.CreateTempSubdirectory("tm-res-").FullName;
    readonly BuiltinResources resources;

    public BuiltinResourcesTests()
    {
        var loaders = AssetLoaders.CreateDefault();
        // Counts two bytes per sample, so the 800-byte file below becomes a clip of 400.
        loaders.Register([".wav"], (bytes, ctx) => new FakeClip(ctx.Path, bytes.Length / 2));
        resources = new BuiltinResources(dir, loaders);
        // Starts with a UTF-8 byte order mark, to show that it is kept in the bytes but left out
        // of the text.
        Write("Data/Channel.txt", [0xEF, 0xBB, 0xBF, .. "official,1.0"u8.ToArray()]);
        Write("UI/Icon.png", Pixel().EncodeToPNG());
        Write("UI/Icon.txt", "the icon's notes"u8.ToArray());
        Write("Sound/click.wav", new byte[800]);
        Write("UI/Broken.png", "not an image"u8.ToArray());
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    static Texture2D Pixel()
    {
        var t = new Texture2D(1, 1);
        t.SetPixel(0, 0, Color.Green);
        return t;
    }

    [Fact]
    public void Assets_load_by_path_without_extension_by_type_and_once()
    {
        var channel = resources.Load<TextAsset>("Data/Channel")!;
        Assert.Equal("official,1.0", channel.Text);
        // Three bytes of the mark and twelve of text.
        Assert.Equal(15, channel.Bytes.Length);
        // A backslash is treated as a slash and leads to the same cached object.
        Assert.Same(channel, resources.Load<TextAsset>("Data\\Channel"));

        Assert.Equal(Color.Green, resources.Load<Texture2D>("UI/Icon")!.GetPixel(0, 0));
        Assert.Equal("the icon's notes", resources.Load<TextAsset>("UI/Icon")!.Text);
        Assert.Equal(new FakeClip("Sound/click", 400), resources.Load<FakeClip>("Sound/click"));
        // With no type given, the image is chosen over the text of the same name.
        Assert.Same(resources.Load<Texture2D>("UI/Icon"), resources.Load("UI/Icon"));
    }

    /// <summary>
    /// Sound/click does exist, but only as a FakeClip, so asking for a texture finds nothing.
    /// </summary>
    [Theory]
    [InlineData("UI/Missing")]
    [InlineData("Sound/click")]
    public void A_missing_asset_of_the_type_is_null(string path) => Assert.Null(resources.Load<Texture2D>(path));

    /// <summary>
    /// Only the first path points outside. The other two would stay inside the folder, but empty
    /// and "." segments are refused as well.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("UI//Icon")]
    [InlineData("UI/./Icon")]
    public void Paths_leaving_the_folder_are_refused_with_a_warning(string path)
    {
        // Puts a real file where "../outside" leads, so that null cannot be explained by a missing
        // file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(dir)!, "outside.txt"), "secret");
        using var log = EngineLog.Capture();
        Assert.Null(resources.Load<TextAsset>(path));
        Assert.True(log.Contains(LogSeverity.Warning, "refused"));
    }

    [Fact]
    public void A_damaged_asset_throws_naming_its_file()
    {
        var e = Assert.Throws<AssetLoadException>(() => resources.Load<Texture2D>("UI/Broken"));
        Assert.Contains(Path.Combine(dir, "UI/Broken.png"), e.Message);
    }

    [Fact]
    public void An_asynchronous_load_completes_on_the_main_thread_at_a_later_frame()
    {
        var engine = new GameEngine();
        var mainThread = Environment.CurrentManagedThreadId;
        var good = resources.LoadAsync<Texture2D>("UI/Icon", engine);
        var broken = resources.LoadAsync<Texture2D>("UI/Broken", engine);
        var missing = resources.LoadAsync<TextAsset>("Nope", engine);
        // Stays null if the event does not fire, which then fails the thread comparison.
        int? completedOn = null;
        good.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        using var log = EngineLog.Capture();
        // Requests complete while this thread runs frames, and the short sleep gives background
        // work time. The bound of 500 turns a stuck load into a failed assertion instead of an
        // endless loop.
        for (var i = 0; i < 500 && !(good.IsDone && broken.IsDone && missing.IsDone); i++)
        {
            engine.RunFrame(0.02f);
            Thread.Sleep(2);
        }
        Assert.Equal(mainThread, completedOn);
        Assert.Same(resources.Load<Texture2D>("UI/Icon"), good.Asset);
        Assert.Null(broken.Asset);
        Assert.Contains("Broken.png", broken.Error);
        Assert.Null(missing.Asset);
        // A missing asset is not an error, whereas the broken one above carries a message.
        Assert.Null(missing.Error);
    }
}
