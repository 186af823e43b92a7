/*
 * Runs the demo scripts from content/ end to end, with real client modules on a headless engine
 * and both dev servers on loopback. InitializeAsync starts the servers; the test copies the
 * scripts to a temporary folder, writes a config with the servers' actual ports and adds the
 * client node. It then clicks the demo's buttons by screen position and runs frames until the
 * status labels show the login, the HTTP answer and the disconnect. Debug mode and the folder
 * settings are static, so they are saved first and put back at the end.
 */
using System.Numerics;
using Corvane.TCP;
using Quillbox;
using Tablemate.Client.Tests.Core;
using Tablemate.DevServer.Http;
using Tablemate.DevServer.Tcp;
using Tablemate.Engine;
using Tablemate.Engine.Platform;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Script;

/// <summary>The demo scripts of content/ in the run state's real modules, against both dev servers on loopback.</summary>
[Collection(ClientStatics.Name)]
public sealed class DemoScriptTests : IAsyncLifetime
{
    readonly string folder = Directory.CreateTempSubdirectory("tablemate-demo-").FullName;
    TcpGameServer tcpServer = null!;
    HttpDevServer httpServer = null!;

    public async Task InitializeAsync()
    {
        tcpServer = new TcpGameServer();
        tcpServer.Start();
        httpServer = await HttpDevServer.StartAsync(root: null);
    }

    public async Task DisposeAsync()
    {
        // The client is a shared instance that outlives the test, so its connection is closed
        // before the servers stop.
        TcpClient.getInstance().disConnect();
        await tcpServer.DisposeAsync();
        await httpServer.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Walks up from the test's output folder until a parent contains content/lua/Main.lua, so the
    /// test does not depend on the build's output depth. It throws at the drive root rather than
    /// letting the test run without scripts.
    /// </summary>
    static string ContentScripts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "lua", "Main.lua"))) return Path.Combine(dir.FullName, "content", "lua");
        throw new DirectoryNotFoundException("content/lua not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_demo_buttons_log_in_over_tcp_fetch_hello_over_http_and_show_a_disconnect()
    {
        var engine = new GameEngine(new EnginePaths(folder, folder));
        Graphics.Install(engine, new HeadlessGraphics(800, 600));
        var foldersBefore = Util.Folders;
        var debugBefore = AppConst.DebugMode;
        // Plain script files, as in a debug build; release builds read them scrambled.
        AppConst.DebugMode = true;
        // Has to come before the copying below, which asks Util.LuaDirectory for its target.
        Util.Folders = AppFolders.From(engine.Paths);
        var client = new Node("PokerClient", null, engine);
        using var log = Tablemate.Engine.Diagnostics.EngineLog.Capture();
        try
        {
            var scripts = ContentScripts();
            foreach (var file in Directory.GetFiles(scripts, "*.lua", SearchOption.AllDirectories))
            {
                // Keeping the relative path preserves subfolders, so modules in them can still be
                // found by their names.
                var target = Path.Combine(Util.LuaDirectory, Path.GetRelativePath(scripts, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            // Written after the copy so that it replaces a DemoConfig.lua that came with the
            // scripts.
            File.WriteAllText(Path.Combine(Util.LuaDirectory, "DemoConfig.lua"),
                $"return {{ host = \"127.0.0.1\", port = {tcpServer.Port}, web = \"{httpServer.BaseUrl}/\" }}");
            var poker = (PokerClient)client.AddComponent(new PokerClient(new ServiceJournal().AsServices([.. ClientModules.RunState])));
            var host = new HeadlessHost(engine, 1f / 30, paced: true);
            // The client starts in the run state; its first frame enters it and builds the modules.
            Assert.True(host.RunUntil(() => poker.HasModule("NetModule"), 20));
            // Filters a fixed list by HasModule, so equality means that all four modules exist.
            Assert.Equal(["NativeModule", "InputModule", "LuaModule", "NetModule"],
                new[] { "NativeModule", "InputModule", "LuaModule", "NetModule" }.Where(poker.HasModule));
            Assert.Same(poker.FindModule(NativeModule.ModuleName), MicrophoneManager.FindCallbacks());
            // Returns "(no label)" for a missing node or label, so the polling conditions can run
            // before the UI is built and a failed assert prints something readable.
            string Status(string name) => engine.Find("DemoUI/NetDemo/" + name)?.GetComponent<UILabel>()?.Text ?? "(no label)";
            // If the scripts did not come up, the captured log becomes the failure message.
            Assert.True(Status("TcpStatus") == "Not connected", string.Join("\n", log.Entries.Select(e => e.Text)));

            // The points are tied to the demo's layout on the 800 by 600 surface; moving the
            // buttons in the scripts means changing these numbers.
            Click(engine, host, 60, 100);
            // Waits for the prefix only, so that a wrong ending fails at the exact comparison
            // below and shows the full text instead of timing out.
            Assert.True(host.RunUntil(() => Status("TcpStatus").StartsWith("Logged in as Alice", StringComparison.Ordinal), 300), Status("TcpStatus"));
            Assert.Equal("Logged in as Alice (player 1)", Status("TcpStatus"));

            Click(engine, host, 60, 200);
            Assert.True(host.RunUntil(() => Status("HttpStatus").StartsWith("Hello", StringComparison.Ordinal), 300), Status("HttpStatus"));
            Assert.Equal("Hello from the Tablemate dev server, Alice", Status("HttpStatus"));

#pragma warning disable xUnit1031 // the engine belongs to this thread, so the test cannot await
            // Stops the server under a live connection to cause the disconnect. DisposeAsync of
            // the class disposes it again later, so a second disposal must be harmless.
            tcpServer.DisposeAsync().AsTask().Wait();
#pragma warning restore xUnit1031
            Assert.True(host.RunUntil(() => Status("TcpStatus").StartsWith("Disconnected", StringComparison.Ordinal), 300), Status("TcpStatus"));
            Assert.Equal("Disconnected (Disconnect)", Status("TcpStatus"));
        }
        finally
        {
            // The client goes first, while the folders and debug mode it ran with are still in
            // force.
            engine.DestroyImmediate(client);
            Util.Folders = foldersBefore;
            AppConst.DebugMode = debugBefore;
        }
    }

    /// <summary>
    /// Press and release each get a frame of their own, since the engine would miss a press that
    /// was undone before the next frame.
    /// </summary>
    static void Click(GameEngine engine, HeadlessHost host, float x, float y)
    {
        engine.Input.SetPointer(new Vector2(x, y));
        engine.Input.SetPointerButton(0, true);
        host.Run(1);
        engine.Input.SetPointerButton(0, false);
        host.Run(1);
    }
}
