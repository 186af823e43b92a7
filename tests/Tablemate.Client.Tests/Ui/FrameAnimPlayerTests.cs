/*
 * Plays small sprite animations in a headless shell and checks their timing, looping, early starts
 * and error handling. The constructor puts an atlas template into the fixture's package folder,
 * which has to happen before a player wakes and loads it. Player then builds a node that is fully
 * configured while inactive and wakes it, and Run advances the host frame by frame, noting sprite
 * changes and the finish. xunit creates a new instance for each case, so each has its own shell
 * and files.
 */
using Tablemate.Client.Tests.Core;
using Tablemate.Client.Tests.Resources;
using Tablemate.Engine;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Ui;

[Collection(GlobalSwitches.Name)]
public sealed class FrameAnimPlayerTests : IDisposable
{
    readonly ShellFixture shell = new(debug: true);

    public FrameAnimPlayerTests()
    {
        // A 2 × 1 atlas template with the frames "A" and "B".
        var dir = Path.Combine(shell.PackageDir, BuiltinResources.FolderName, "FrameEffect");
        Directory.CreateDirectory(dir);
        // At 8 × 4 pixels with two columns and one row, each atlas cell measures 4 × 4.
        File.WriteAllBytes(Path.Combine(dir, "CoinAtlas.png"), new Texture2D(8, 4).EncodeToPNG());
        File.WriteAllText(Path.Combine(dir, "Coin.node.json"), """
            { "name": "Coin", "components": [ { "type": "UIAtlasGrid", "Texture": { "$asset": "FrameEffect/CoinAtlas" }, "Columns": 2, "Rows": 1, "Names": ["A", "B"] } ] }
            """);
    }

    public void Dispose() => shell.Dispose();

    /// <summary>
    /// `loop` is pasted in as raw JSON members, so it needs quoted keys and no trailing comma. The
    /// default frames last 0.125 + 0.25 = 0.375 s for one pass.
    /// </summary>
    static string Config(string loop, string frames = """[{"Name": "A", "Delta": 0.125}, {"Name": "B", "Delta": 0.25}]""") =>
        $$"""{"Name": "Coin", "width": 64, "height": 48, {{loop}}, "EndRemove": true, "Frames": {{frames}}}""";

    FrameAnimPlayer Player(string? config, string animation = "Coin", bool autoPlay = true, bool playFirst = false)
    {
        var node = new Node("Flip", null, shell.Engine);
        // Inactive while it is being set up, so that the player's Awake finds the name, flags and
        // config already in place.
        node.SetActive(false);
        node.AddComponent<UISprite>();
        var player = node.AddComponent<FrameAnimPlayer>();
        player.AnimationName = animation;
        player.IsAutoPlay = autoPlay;
        if (config != null) player.ConfigText = new TextAsset("Coin", System.Text.Encoding.UTF8.GetBytes(config));
        // Calls Play on a node that is still inactive, which is before the player has woken or
        // loaded anything.
        if (playFirst) player.Play();
        node.SetActive(true);
        return player;
    }

    /// <summary>Runs the headless host and notes when the sprite changes and when the player finished, in seconds from the first frame.</summary>
    (List<(double Time, string? Frame)> Changes, double? FinishedAt) Run(FrameAnimPlayer player, double seconds)
    {
        var changes = new List<(double, string?)>();
        double? finished = null;
        var sprite = player.GetComponent<UISprite>()!;
        // `??=` keeps the time of the first finish, should the callback come again.
        player.onFinish = node => finished ??= shell.Engine.Time.Time;
        string? last = null;
        for (var t = 0.0; t < seconds; t += shell.Host.Step)
        {
            shell.Host.Run(1);
            // Notes a frame when the name differs from the previous one. As `last` starts as null,
            // the time before the first sprite leaves no entry.
            if (sprite.SpriteName == last) continue;
            last = sprite.SpriteName;
            changes.Add((shell.Engine.Time.Time, last));
        }
        return (changes, finished);
    }

    [Fact]
    public void Two_passes_keep_their_frame_times_pause_between_them_and_then_finish_once()
    {
        var player = Player(Config("\"IsLoop\": false, \"LoopTimes\": 2, \"LoopInterval\": 0.5"));
        var (changes, finished) = Run(player, 2);
        var sprite = player.GetComponent<UISprite>()!;
        Assert.Equal(["A", "B", "A", "B"], changes.Select(c => c.Frame));
        var start = changes[0].Time;
        // Changes land on frames, and the first playing frame counts twice: each is within two frames of its time.
        var frame = shell.Host.Step;
        // Second A: 0.375 s for the first pass plus the 0.5 s pause is 0.875. Second B: 0.125 s
        // later, at 1.0. The finish follows B's 0.25 s, at 1.25, with no pause after the last
        // pass.
        double[] expected = [0, 0.125, 0.875, 1.0];
        for (var i = 0; i < expected.Length; i++) Assert.InRange(changes[i].Time - start, expected[i] - 2 * frame, expected[i] + frame);
        Assert.NotNull(finished);
        Assert.InRange(finished!.Value - start, 1.25 - 2 * frame, 1.25 + frame);
        Assert.Equal(FrameAnimPlayer.Finished, player.state);
        Assert.Equal((64f, 48f), (sprite.Width, sprite.Height));
        // Config sets EndRemove, so the sprite must have lost its atlas once the player finished.
        Assert.Null(sprite.Atlas);
    }

    [Fact]
    public void A_looping_player_never_finishes_and_a_zero_frame_is_skipped()
    {
        var player = Player(Config("\"IsLoop\": true, \"LoopTimes\": 0",
            """[{"Name": "A", "Delta": 0.125}, {"Name": "B", "Delta": 0}, {"Name": "C", "Delta": 0.125}]"""));
        var (changes, finished) = Run(player, 1.5);
        Assert.Null(finished);
        Assert.DoesNotContain("B", changes.Select(c => c.Frame));
        // With B taking no time a pass lasts 0.25 s, so 1.5 s holds about six; asking for five
        // leaves slack for loading and frame rounding.
        Assert.True(changes.Count(c => c.Frame == "C") >= 5);
    }

    [Fact]
    public void Play_before_loading_ends_starts_as_soon_as_it_is_loaded()
    {
        var player = Player(Config("\"IsLoop\": false, \"LoopTimes\": 1"), autoPlay: false, playFirst: true);
        // Play before loading is remembered by switching IsAutoPlay on, though it was set to
        // false.
        Assert.True(player.IsAutoPlay);
        shell.Host.Run(3);
        Assert.True(player.isInited);
        Assert.NotEqual(FrameAnimPlayer.Idle, player.state);
    }

    /// <summary>
    /// In order: text that does not parse, no config at all, an animation with no template in the
    /// FrameEffect folder, and an empty animation name.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "Coin", "FrameAnimPlayer.Awake. Creating Animation Error.")]
    [InlineData(null, "Coin", "FrameAnimPlayer.Awake. Creating Animation Error.")]
    [InlineData("""{"Frames": [{"Name": "A", "Delta": 1}]}""", "Missing", "FrameAnimPlayer.Awake 没有打资源。FrameEffect/Missing")]
    [InlineData("""{"Frames": []}""", "", "FrameAnimPlayer.AnimationName must not be empty.")]
    public void A_bad_configuration_or_atlas_is_logged_and_the_player_never_plays(string? config, string animation, string error)
    {
        using var log = EngineLog.Capture();
        var player = Player(config, animation);
        shell.Host.Run(5);
        Assert.True(log.Contains(LogSeverity.Error, error), string.Join("\n", log.Entries.Select(e => e.Text)));
        Assert.False(player.isInited);
        // A later Play must not start a player whose setup failed; it stays Idle.
        player.Play();
        shell.Host.Run(2);
        Assert.Equal(FrameAnimPlayer.Idle, player.state);
    }
}
