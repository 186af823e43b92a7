/*
 * Boots the client with ClientBoot.Start on a package and data folder under the temp path, steps
 * it with a HeadlessHost, and checks the scene, the log and the calls made to outside services.
 * Each test keeps its engine in a field so that Dispose can destroy the scene roots before the
 * process-wide settings and records are put back. The two failure tests first run until
 * PokerClient.Instance exists, then provoke one error and read the result from a ServiceJournal.
 */
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform;
using Tablemate.Client.Tests.Resources;

namespace Tablemate.Client.Tests.Core;

// Boot applies the build settings, which are process-wide.
[Collection(ClientStatics.Name)]
public sealed class ClientBootTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance a folder of its own, so files left by one boot cannot
    /// affect another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tablemate-boot-" + Guid.NewGuid().ToString("N"));
    string PackageDir => Path.Combine(folder, "package");
    string DataDir => Path.Combine(folder, "data");

    // The built-in resources of the demo content are all a package needs here.
    public ClientBootTests() => ShellFixture.CopyTree(Path.Combine(ShellFixture.ContentDir, "assets"), Path.Combine(PackageDir, "Resources"));
    /// <summary>
    /// Field initializers run before the constructor body and the test, so this holds the loader as
    /// it was before a test replaces it.
    /// </summary>
    readonly Func<string, string> builtinTextBefore = ClientServices.Current.Records.LoadBuiltinText;
    GameEngine? engine;

    /// <summary>
    /// The roots are copied to an array first, so nothing is being enumerated while nodes are
    /// destroyed. If a test fails before it creates an engine, the array is empty and the loop body
    /// never runs.
    /// </summary>
    public void Dispose()
    {
        // The run state's real modules join process-wide callback lists; releasing them leaves those as found.
        foreach (var root in engine?.Scenes.All.SelectMany(s => s.Roots).ToArray() ?? []) engine!.DestroyImmediate(root);
        ClientServices.Current.Settings = ClientSettings.Defaults;
        ClientServices.Current.Records.LoadBuiltinText = builtinTextBefore;
        // Null makes the next reader load the record again instead of seeing this test's data.
        AppData.ChannelData = null;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A splash animation that plays until the test ends.</summary>
    sealed class EndlessAnimation : ISkeletalAnimation
    {
        public SpineTrackEntry Play(Node node, int trackIndex, string animationName, bool loop) => new(node, trackIndex, animationName, loop, 0);
        public SpineTrackEntry Add(Node node, int trackIndex, string animationName, bool loop, float delay) => Play(node, trackIndex, animationName, loop);
        public string CurrentAnimation(Node node) => "";
    }

    [Theory]
    // splash animation setting, an animation that keeps playing, whether the splash stays its 2 seconds
    [InlineData("", false, false)]
    [InlineData("intro", true, true)]
    [InlineData("intro", false, false)]
    public void Boot_shows_the_splash_with_the_loading_panel_at_once_then_the_game_scene_whose_client_reaches_the_run_state(
        string animation, bool endless, bool staysTwoSeconds)
    {
        engine = new GameEngine(new EnginePaths(PackageDir, DataDir));
        var host = new HeadlessHost(engine, 0.25f);
        // Capturing starts before the boot and ends with the method, so the checks made after the
        // boot handle is disposed still see its entries.
        using var log = EngineLog.Capture();
        // Straight to the run state: the package folder here is empty, and start-up has its own end-to-end tests.
        var services = new ClientServices { StartState = GameStateType.AppRun, SkeletalAnimation = endless ? new EndlessAnimation() : new DesktopSkeletalAnimation() };
        using (ClientBoot.Start(engine, ["--set", "SplashAnimation=" + animation], services))
        {
            var splash = engine.FindFirst<StartGame>();
            Assert.NotNull(splash);
            // One step is enough for the loading panel but must not yet create the client, which
            // proves the order of the two.
            host.Run(1);
            Assert.True(engine.FindFirst<LoadingView>() != null, string.Join("\n", log.Entries));
            Assert.Null(PokerClient.Instance);

            // Waiting for the module, not just for the instance, makes sure the client has got as
            // far as the run state.
            Assert.True(host.RunUntil(() => PokerClient.Instance?.HasModule("LuaModule") == true, 40));
            // The comparison works both ways: the endless animation must hold the scene back to 2
            // seconds or later, and the other two rows must get there sooner.
            Assert.Equal(staysTwoSeconds, engine.Time.RealtimeSinceStartup >= 2);
            Assert.Equal(ClientBoot.GameScene, engine.Scenes.Active.Name);
            Assert.Equal(ClientBoot.ClientNodeName, PokerClient.Instance!.Node.Name);
            Assert.Equal(1f, splash.progressValue);
            Assert.IsType<LuaModule>(PokerClient.Instance.FindModule("LuaModule"));
        }
        Assert.True(log.Contains("游戏开始运行"));
        Assert.Contains("游戏开始运行", File.ReadAllText(ClientBoot.LogFilePath(engine.Paths)));
    }

    [Fact]
    public void A_channel_record_that_cannot_be_read_shows_the_quit_dialog_and_reports_AppData()
    {
        engine = new GameEngine(new EnginePaths(PackageDir, DataDir));
        var journal = new ServiceJournal();
        using (ClientBoot.Start(engine, [], journal.AsServices()))
        {
            Assert.True(new HeadlessHost(engine, 0.5f).RunUntil(() => PokerClient.Instance != null, 20));
            // Clearing the record comes after the boot, which needs a working loader. The read in
            // the assertion below then calls the throwing loader, so that assertion is also what
            // triggers the dialog and the report.
            AppData.ChannelData = null;
            ClientServices.Current.Records.LoadBuiltinText = _ => throw new FileNotFoundException("Data/Channel is not in the package");

            Assert.Null(AppData.ChannelData);
        }

        var dialog = Assert.Single(journal.Dialogs);
        Assert.Equal(("InitFaild", "Failed initialization! Code:1"), (dialog.Id, dialog.Content));
        // Only the start and end are compared, which leaves the text between the AppData prefix
        // and the exception message free.
        Assert.Contains(journal.Calls, c => c.StartsWith("crash report InitFaild: AppData:") && c.EndsWith("Data/Channel is not in the package"));
    }

    [Fact]
    public void A_pack_that_cannot_be_extracted_is_reported_as_ZipError_naming_the_target_folder()
    {
        engine = new GameEngine(new EnginePaths(PackageDir, DataDir));
        var journal = new ServiceJournal();
        var target = Path.Combine(DataDir, "unpacked");
        using (ClientBoot.Start(engine, [], journal.AsServices()))
        {
            Assert.True(new HeadlessHost(engine, 0.5f).RunUntil(() => PokerClient.Instance != null, 20));

            // The archive is never written, so extraction fails on its source, yet the report is
            // expected to name the target folder.
            Assert.Equal(DecompressReturnCode.FileError, ZipUtils.DecompressFileGZip(Path.Combine(DataDir, "missing.zip"), target));
        }

        Assert.Contains("crash report ZipError: outputDirPath = " + target, journal.Calls);
    }
}
