using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform;

namespace Tablemate.Client.Tests.Core;

// Boot points the player settings at its engine's store, which other tests must not see.
[Collection(GlobalSwitches.Name)]
public sealed class ClientBootTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tablemate-boot-" + Guid.NewGuid().ToString("N"));
    readonly IKeyValueStore storeBefore = PersistentDataMgr.Store;

    public void Dispose()
    {
        PersistentDataMgr.Store = storeBefore;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Boot_shows_the_splash_then_the_game_scene_whose_client_reaches_the_run_state()
    {
        var engine = new GameEngine(new EnginePaths(folder, folder));
        var host = new HeadlessHost(engine, 0.25f);
        using var log = EngineLog.Capture();
        using (ClientBoot.Start(engine))
        {
            host.Run(2);
            var splash = engine.FindFirst<StartGame>();
            Assert.NotNull(splash);
            Assert.Null(PokerClient.Instance);

            Assert.True(host.RunUntil(() => PokerClient.Instance?.FSM.CurState?.Name == "AppRun", 40));
            Assert.True(engine.Time.RealtimeSinceStartup >= 2);
            Assert.Equal(ClientBoot.GameScene, engine.Scenes.Active.Name);
            Assert.Equal(ClientBoot.ClientNodeName, PokerClient.Instance!.Node.Name);
            Assert.Equal(1f, splash.progressValue);
        }
        Assert.True(log.Contains(LogSeverity.Warning, "FSMState change AppUpdate --> AppRun"));
        Assert.Contains("FSMState change AppUpdate --> AppRun", File.ReadAllText(ClientBoot.LogFilePath(engine.Paths)));
    }
}
