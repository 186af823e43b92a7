/*
 * Checks how assets are found, loaded, cached and released, with bundles when the debug switch is
 * off and with built-in resources when it is on. A ShellFixture gives a test temporary folders, an
 * engine and cleared caches; the test writes bundles or built-in files into them, loads through
 * ResourceManager or queries the bundle configuration, then inspects the result, the open bundle
 * files and the captured log. Bundles must be declared before Install, which writes the list and
 * manifest that lookups read. The fixture changes process-wide state, so the three classes share
 * one collection, which keeps xUnit from running them in parallel.
 */
using Tablemate.Client.Tests.Core;
using Tablemate.Engine;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Ui;
using static Tablemate.Client.Tests.Resources.ShellFixture;

namespace Tablemate.Client.Tests.Resources;

[Collection(GlobalSwitches.Name)]
public sealed class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so folders, caches and the debug
    /// switch are set up afresh and Dispose puts the earlier state back.
    /// </summary>
    readonly ShellFixture shell = new(debug: false);

    public void Dispose() => shell.Dispose();

    /// <summary>
    /// Writes a base bundle and a non-base bundle that depends on it. The difference matters to the
    /// tests: an update closes lobby but leaves common open. Install comes last because it writes
    /// out only what was declared before it.
    /// </summary>
    void UiBundles()
    {
        shell.Bundle("common", isBase: true, [], ("Text/Common", ".txt", Utf8("shared")));
        shell.Bundle("lobby", isBase: false, ["common"],
            ("UI/Lobby/Panel", ".node.json", Template("Panel", "Bg/Title")),
            ("UI/Lobby/Hint", ".txt", Utf8("hint")));
        shell.Install();
    }

    [Fact]
    public void A_non_base_bundle_indexes_all_its_assets_and_closes_at_the_next_update_while_its_base_dependency_stays()
    {
        UiBundles();
        var panel = ResourceManager.LoadAsync("UI/Lobby/Panel") as Node;
        Assert.NotNull(panel);
        // Only the panel was requested, yet its neighbour in the same bundle and the asset of the
        // dependency are indexed as well. The keys are sorted because the order of the index is
        // not part of the check.
        Assert.Equal(["Text/Common", "UI/Lobby/Hint", "UI/Lobby/Panel"], ClientServices.Current.Resources.loadedAssets.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["common", "lobby"], shell.OpenBundleNames());

        // The bundle stays open until this update, and the indexed assets outlive its closing.
        ClientServices.Current.Resources.Update();
        Assert.Equal(["common"], shell.OpenBundleNames());
        Assert.Equal(["common"], ClientServices.Current.Resources.loadedAssetbundles.Keys);
        // The other asset of the closed bundle comes from the index; the bundle is not opened again.
        Assert.Equal("hint", (ResourceManager.LoadAsync("UI/Lobby/Hint") as TextAsset)?.Text);
        Assert.Equal(["common"], shell.OpenBundleNames());
    }

    [Fact]
    public void Every_template_load_is_a_new_instance_reported_to_the_scripts()
    {
        UiBundles();
        var heard = new List<(string, object?)>();
        // Needs no matching removal: the fixture clears this callback when it is disposed.
        ResourceManager.InitCallBack += (id, args) => heard.Add((id, args));
        var first = ResourceManager.LoadAndInstanceInBundle("UI/Lobby/Panel");
        var second = ResourceManager.LoadAndInstanceInBundle("UI/Lobby/Panel", "Named", first!.Transform);
        Assert.NotSame(first, second);
        // The id passed on is the asset path, even for the second instance, which was renamed to
        // "Named" and placed under the first.
        Assert.Equal([("UI/Lobby/Panel", (object?)first), ("UI/Lobby/Panel", second)], heard);
        Assert.Equal("Named", second!.Name);
        Assert.Same(first, second.Parent);
        Assert.True(second.ActiveInHierarchy);
    }

    /// <summary>
    /// A row holds a label for the failure message, the step that builds the broken state, and a
    /// text the error log must contain. ListOnly declares a bundle without writing its file; the
    /// damaged row overwrites a bundle file that was written properly, so the listing is still
    /// valid.
    /// </summary>
    public static TheoryData<string, Action<ShellFixture>, string> Missing => new()
    {
        { "no bundle lists it", s => s.Install(), "LoadAsync error: no found =UI/Lobby/Panel" },
        { "bundle file missing", s => { s.Bundle("common", true, [], ("Text/Common", ".txt", Utf8("x"))); s.ListOnly("lobby", false, ["common"], "UI/Lobby/Panel"); s.Install(); }, "lobby" },
        { "dependency cycle", s => { s.Bundle("lobby", false, ["other"], ("UI/Lobby/Panel", ".txt", Utf8("x"))); s.Bundle("other", true, ["lobby"], ("Text/Other", ".txt", Utf8("y"))); s.Install(); }, "lobby -> other -> lobby" },
        { "damaged bundle", s => { s.Bundle("lobby", false, [], ("UI/Lobby/Panel", ".txt", Utf8("x"))); s.Install(); File.WriteAllText(Util.GetUnityBundleLocalPath("lobby"), "garbage"); }, "is damaged" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void An_asset_that_cannot_be_had_is_none_with_an_error_naming_why_and_nothing_stays_open(string what, Action<ShellFixture> setUp, string reason)
    {
        setUp(shell);
        // Capturing starts after the set-up, so only messages of the load itself are checked.
        using var log = EngineLog.Capture();
        Assert.Null(ResourceManager.LoadAsync("UI/Lobby/Panel"));
        Assert.True(log.Contains(LogSeverity.Error, reason), what + ": " + string.Join(" | ", log.Entries));
        // Besides the specific reason, the general "no found" line is expected in all four cases.
        // In the first case the two are the same text.
        Assert.True(log.Contains(LogSeverity.Error, "LoadAsync error: no found =UI/Lobby/Panel"));
        // In the missing-file case the dependency common does exist on disk, so this also shows
        // that a failed load leaves no dependency open.
        Assert.Empty(shell.OpenBundleNames());
        Assert.Empty(ClientServices.Current.Resources.loadedAssetbundles);
    }

    [Fact]
    public void Text_from_a_bundle_file_and_a_missing_text_asset_leave_the_file_closed()
    {
        shell.Bundle("texts", false, [], ("Data/BundleVersion", ".json", Utf8("[]")));
        var file = Util.GetUnityBundleLocalPath("texts");
        // The file is addressed by its path and the asset by its last name part, BundleVersion for
        // Data/BundleVersion. No list is consulted, which is why the test works without Install.
        Assert.Equal("[]", ResourceManager.LoadTextAssetBundle(file, "BundleVersion"));
        using var log = EngineLog.Capture();
        // An asset missing from a readable file gives empty text and a warning, whereas a missing
        // file, below, gives empty text and an error.
        Assert.Equal("", ResourceManager.LoadTextAssetBundle(file, "Nope"));
        Assert.True(log.Contains(LogSeverity.Warning, $"在当前assetbundle（{file}）找不到文本资源Nope!"));
        Assert.Empty(shell.OpenBundleNames());
        Assert.Equal("", ResourceManager.LoadTextAssetBundle(file + ".absent", "BundleVersion"));
        Assert.True(log.Contains(LogSeverity.Error, file + ".absent"));
    }

    [Fact]
    public void Labels_come_from_the_language_bundle_outside_debug_builds()
    {
        var zh = File.ReadAllBytes(Path.Combine(ContentDir, "assets", "Language", "PrefabLabelIn_ZH.txt"));
        shell.Bundle("language", false, [], ("Language/PrefabLabelIn_ZH", ".txt", zh));
        shell.Install();
        // The language has to be chosen before the view is loaded, because the label text is
        // expected on the finished instance.
        PersistentDataMgr.SetString("SelectLanguage", "zh");
        // The only installed bundle holds labels, so the template itself comes from the built-in
        // resources the fixture copied; just its text is taken from the bundle.
        var loading = ResourceManager.LoadAndInstance(PokerConst.LoadingViewPath)!;
        Assert.Equal("牌桌伙伴", loading.Find("Title")!.GetComponent<UILabel>()!.Text);
        Assert.Empty(shell.OpenBundleNames());
    }

    [Fact]
    public void A_collected_asset_is_forgotten_two_seconds_later()
    {
        UiBundles();
        ResourceManager.LoadAsync("UI/Lobby/Hint");
        ResourceManager.GCPrefab("UI/Lobby/Hint");
        // Collection is delayed: the entry must survive the first 30 frames and be gone after 70
        // in all. The panel, indexed from the same bundle, stays, so only the named asset is
        // dropped.
        shell.Host.Run(30);
        Assert.True(ClientServices.Current.Resources.loadedAssets.ContainsKey("UI/Lobby/Hint"));
        shell.Host.Run(40);
        Assert.False(ClientServices.Current.Resources.loadedAssets.ContainsKey("UI/Lobby/Hint"));
        Assert.True(ClientServices.Current.Resources.loadedAssets.ContainsKey("UI/Lobby/Panel"));
    }

    [Fact]
    public void Release_closes_every_bundle_and_forgets_the_index()
    {
        UiBundles();
        ResourceManager.LoadAsync("UI/Lobby/Panel");
        // No update has run, so both lobby and common are open here. Release must close the base
        // bundle too, which an ordinary update leaves open.
        ResourceManager.OnRelease();
        Assert.Empty(shell.OpenBundleNames());
        Assert.Empty(ClientServices.Current.Resources.loadedAssets);
        Assert.Empty(ClientServices.Current.Resources.loadedAssetbundles);
    }

    [Fact]
    public void An_asset_listed_by_name_alone_takes_the_ui_template_among_several_of_that_name()
    {
        // Written directly instead of through the fixture's Bundle, which would list the real
        // paths. The listed name Lobby/Panel matches neither stored path, so only the last part,
        // Panel, can be matched. The picture stands first, so taking the first match would return
        // a texture instead of the template.
        AssetBundleFile.Write(Util.GetUnityBundleLocalPath("mixed"), "mixed", [],
        [
            ("Art/Panel", ".png", new Texture2D(1, 1).EncodeToPNG()),
            ("UI/Panel", ".node.json", Template("Panel", "Title")),
        ]);
        shell.ListOnly("mixed", false, [], "Lobby/Panel");
        shell.Install();
        var panel = ResourceManager.LoadAsync("Lobby/Panel") as Node;
        Assert.NotNull(panel?.Find("Title")?.GetComponent<UILabel>());
    }
}

/// <summary>
/// Runs with the debug switch on, where assets are read from the package's built-in folder and no
/// bundle has to be installed.
/// </summary>
[Collection(GlobalSwitches.Name)]
public sealed class ResourceManagerDebugTests : IDisposable
{
    readonly ShellFixture shell = new(debug: true);

    public void Dispose() => shell.Dispose();

    /// <summary>
    /// The relative path includes the extension, while loads leave it out: UI/X/Panel.node.json is
    /// loaded as UI/X/Panel. The file must be written before the asset is first requested.
    /// </summary>
    void Builtin(string relative, byte[] bytes)
    {
        var file = Path.Combine(shell.PackageDir, BuiltinResources.FolderName, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    [Theory]
    [InlineData(true, "UI/X/Panel@@cardclub")]
    [InlineData(false, "UI/X/Panel")]
    public void The_app_variant_of_a_builtin_asset_wins_when_it_exists(bool variantExists, string expected)
    {
        Builtin("UI/X/Panel.node.json", Template("Panel", "Title"));
        if (variantExists) Builtin("UI/X/Panel@@cardclub.node.json", Template("PanelVariant", "Title"));
        Assert.Equal(expected, ResourceManager.GetRealAssetPath("UI/X/Panel"));
        // The variant's root node has a different name inside the template, so the loaded name
        // tells which of the two files was read.
        Assert.Equal(variantExists ? "PanelVariant" : "Panel", ResourceManager.getInstance().Load("UI/X/Panel")!.Name);
    }

    [Fact]
    public void Debug_loads_come_from_the_builtin_resources_through_the_finishing_step()
    {
        var heard = new List<string>();
        ResourceManager.InitCallBack += (id, _) => heard.Add(id);
        var root = IMO.UIRoot;
        var loading = ResourceManager.LoadAndInstanceInBundle(PokerConst.LoadingViewPath, "Loading", root.Transform);
        Assert.NotNull(loading);
        Assert.Equal([PokerConst.LoadingViewPath], heard);
        Assert.NotNull(loading!.GetComponent<LoadingView>());
        Assert.Same(root, loading.Parent);
        Assert.NotNull(IMO.guiCamera?.GetComponent<UICamera>());
    }

    [Fact]
    public void Playing_an_animation_adds_the_player_and_the_clip_once_under_its_key()
    {
        Builtin("Anim/Grow.anim.json", Utf8("""{"length": 1, "curves": [{"property": "scale.x", "keys": [[0, 0], [1, 2]]}]}"""));
        var node = new Node("Card", null, shell.Engine);
        ResourceManager.PlayAnimation(node, "grow", "Anim/Grow");
        var player = node.GetComponent<Tablemate.Engine.Animation.AnimationPlayer>()!;
        Assert.Equal(("grow", true), (player.PlayingName, player.IsPlaying));
        var clip = player.GetClip("grow");
        // No Anim/Other exists, and none is needed: the key "grow" is already taken, so the clip
        // held under it is used and the path has no effect.
        ResourceManager.PlayAnimation(node, "grow", "Anim/Other");
        Assert.Same(clip, player.GetClip("grow"));
        Assert.Single(node.GetComponents<Tablemate.Engine.Animation.AnimationPlayer>());
        using var log = EngineLog.Capture();
        // A new key with a path that cannot be loaded is not registered on the player, and the
        // failure is logged.
        ResourceManager.PlayAnimation(node, "shrink", "Anim/None");
        Assert.False(player.HasClip("shrink"));
        Assert.True(log.Contains(LogSeverity.Error, "[ResourceManager.PlayAnimation]no animation clip Anim/None"));
    }

    [Fact]
    public void Scripts_reach_the_ui_root_and_cameras_and_may_name_the_scene_camera()
    {
        var root = IMO.UIRoot;
        Assert.Same(root, IMO.UIRoot);
        Assert.NotNull(IMO.guiCamera);
        var other = new Node("Elsewhere", null, shell.Engine);
        // The camera is set through one property and read back through another, so both must refer
        // to the same stored node.
        IMO._3dCamera = other;
        Assert.Same(other, IMO.SceneCamera);
        Assert.Same(ResourceManager.getInstance(), IMO.ResourcesManager);
        var panels = IMO.PanelManager;
        Assert.Same(PanelManager.getInstance(), panels);
        // The panel manager is one shared instance until release; the next access has to create a
        // new one.
        IMO.OnRelease();
        Assert.NotSame(panels, IMO.PanelManager);
    }

    [Fact]
    public void A_missing_builtin_template_is_none_with_the_error_line()
    {
        using var log = EngineLog.Capture();
        Assert.Null(ResourceManager.LoadAndInstance("UI/None"));
        // The cast selects the overload that takes a parent. The two overloads log slightly
        // different lines, with two spaces after "path =" in the first and one in the second, so
        // both are checked separately.
        Assert.Null(ResourceManager.LoadAndInstance("UI/None", "x", (Transform?)null));
        Assert.True(log.Contains(LogSeverity.Error, "[ResourceManager.LoadAndInstance] the game(path =  UI/None) is null! "));
        Assert.True(log.Contains(LogSeverity.Error, "[ResourceManager.LoadAndInstance] the game(path = UI/None) is null! "));
        Assert.Equal("", ResourceManager.LoadTextAsset("UI/None"));
    }
}

[Collection(GlobalSwitches.Name)]
public sealed class BundleConfigTests : IDisposable
{
    readonly ShellFixture shell = new(debug: false);

    public void Dispose() => shell.Dispose();

    /// <summary>
    /// Install keeps the order of the Bundle calls, and Shared/A is listed in both bundles, so the
    /// earlier one owns it. Unknown names give an empty string, false or an empty list rather than
    /// an exception.
    /// </summary>
    [Fact]
    public void The_first_bundle_that_lists_an_asset_owns_it_and_the_rest_answers_from_the_list()
    {
        shell.Bundle("first", true, [], ("Shared/A", ".txt", Utf8("1")));
        shell.Bundle("second", false, ["first"], ("Shared/A", ".txt", Utf8("2")), ("Own/B", ".txt", Utf8("3")));
        shell.Install();
        var config = TablemateAssetbundleConfig.getInstance();
        Assert.Equal("first", config.GetAssetBundleName("Shared/A"));
        Assert.Equal("second", config.GetAssetBundleName("Own/B"));
        Assert.Equal("", config.GetAssetBundleName("Other"));
        Assert.True(config.HasPrefab("Own/B"));
        Assert.Equal(["first"], config.GetAllDependencies("second"));
        Assert.True(config.IsBaseBundle("first"));
        Assert.False(config.IsBaseBundle("unknown"));
        Assert.Equal([], config.GetAssetsList("unknown"));
        // The answers come from the installed list, so no bundle file, including the one holding
        // that list, may remain open.
        Assert.Empty(shell.OpenBundleNames());
    }

    [Fact]
    public void Without_installed_bundles_the_configuration_is_empty_and_says_why()
    {
        // Capturing begins before the configuration is fetched, so the error is caught whether it
        // is logged on creation or on the first query.
        using var log = EngineLog.Capture();
        var config = TablemateAssetbundleConfig.getInstance();
        Assert.False(config.HasPrefab("UI/X"));
        Assert.True(log.Contains(LogSeverity.Error, Util.GetBundleLocalPathByName("Info_Local")));
    }

    [Fact]
    public void In_debug_builds_the_configuration_stays_empty()
    {
        shell.Bundle("first", true, [], ("Shared/A", ".txt", Utf8("1")));
        shell.Install();
        // The bundles are installed and listed, so the empty answers can only come from the
        // switch. It has to be turned on before the configuration is fetched; the fixture restores
        // it afterwards.
        AppConst.DebugMode = true;
        var config = TablemateAssetbundleConfig.getInstance();
        Assert.Equal("", config.GetAssetBundleName("Shared/A"));
        Assert.False(config.HasPrefab("Shared/A"));
    }

    [Fact]
    public void PlayAnimation_gives_the_node_a_player_with_the_bundled_clip_once_and_plays_it()
    {
        shell.Bundle("anims", isBase: false, [], ("Anim/Pop", ".anim.json",
            Utf8("""{"length": 1, "curves": [{"property": "scale.x", "keys": [[0, 0], [1, 2]]}]}""")));
        shell.Install();
        var node = new Node("Coin", null, shell.Engine);
        ResourceManager.PlayAnimation(node, "pop", "Anim/Pop");
        var player = node.GetComponent<Tablemate.Engine.Animation.AnimationPlayer>();
        Assert.NotNull(player);
        Assert.True(player!.IsPlaying);
        Assert.Equal("pop", player.PlayingName);
        var clip = player.GetClip("pop");
        shell.Host.Run(15);
        // The curve takes scale.x from 0 at time 0 to 2 at time 1. After 15 frames the value
        // should be about 1, the middle of the clip, with 0.1 of tolerance for frame timing.
        Assert.InRange(node.Transform.LocalScale.X, 0.9f, 1.1f);
        ResourceManager.PlayAnimation(node, "pop", "Anim/Other");
        Assert.Same(clip, player.GetClip("pop"));
        // Playing the same key again restarts the clip and applies its first value at once: the
        // scale is back at 0 although no frame has run since the call.
        Assert.Equal(0, node.Transform.LocalScale.X);
        Assert.Single(node.GetComponents<Tablemate.Engine.Animation.AnimationPlayer>());
    }
}
