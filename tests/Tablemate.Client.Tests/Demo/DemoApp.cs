using System.Numerics;
using Tablemate.Client.Tests.Core;
using Tablemate.Client.Tests.Resources;
using Tablemate.Client.Services.Online;
using Tablemate.DevServer.Http;
using Tablemate.DevServer.Services;
using Tablemate.DevServer.Tcp;
using Tablemate.Engine;
using Tablemate.Engine.Platform;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Demo;

/// <summary>
/// The demo app of content/ as a debug build runs it: plain scripts in the data folder's script directory, the
/// templates and label files as built-in resources, the client host in its run state, both dev servers on loopback.
/// </summary>
sealed class DemoApp : IAsyncDisposable
{
    readonly ShellFixture shell = new(debug: true);
    readonly Node client;

    public TcpGameServer TcpServer { get; }
    public HttpDevServer HttpServer { get; }
    /// <summary>Where the dev server keeps uploaded logs.</summary>
    public UploadStore Uploads => HttpServer.Uploads!;
    public GameEngine Engine => shell.Engine;
    public HeadlessHost Host { get; }
    public PokerClient Poker { get; }
    public OnlineServices Online { get; }

    DemoApp(TcpGameServer tcp, HttpDevServer http)
    {
        TcpServer = tcp;
        HttpServer = http;
        Graphics.Install(Engine, new HeadlessGraphics(1280, 720));
        ShellFixture.CopyTree(Path.Combine(ShellFixture.ContentDir, "lua"), Util.LuaDirectory);
        File.WriteAllText(Path.Combine(Util.LuaDirectory, "DemoConfig.lua"),
            $"return {{ host = \"127.0.0.1\", port = {tcp.Port}, web = \"{http.BaseUrl}/\" }}");
        client = new Node(ClientBoot.ClientNodeName, null, Engine);
        // The online services of this run's dev server, their tokens checked with its key.
        Online = new OnlineServices(OnlineProviders.Dev(new ServicesHttp(() => http.BaseUrl + "/services", () => TimeSpan.FromSeconds(5))), true,
            new TokenCheck(() => http.Services!.PublicKey), () => Path.Combine(Engine.Paths.DataDir, "services", PurchaseRecords.FileName),
            NativeCallbacks.ToScripts, _ => { });
        var services = shell.Compose(new ServiceJournal().AsServices([.. ClientModules.RunState], Online));
        Poker = (PokerClient)client.AddComponent(new PokerClient(services));
        // The real event journal, uploading to this run's dev server.
        services.Journal.AttachTo(client);
        services.Journal.LogUrl = http.BaseUrl + "/upload/{0}/{1}";
        // Paced: the servers answer in real time.
        Host = new HeadlessHost(Engine, 1f / 30, paced: true);
    }

    public static async Task<DemoApp> StartAsync()
    {
        var tcp = new TcpGameServer();
        tcp.Start();
        var uploads = new UploadStore(Directory.CreateTempSubdirectory("tm-demo-uploads-").FullName);
        var services = ServicesSide.WithFreshKey(Directory.CreateTempSubdirectory("tm-demo-events-").FullName);
        services.RewardSeconds = 1;
        return new DemoApp(tcp, await HttpDevServer.StartAsync(root: null, uploads: uploads, services: services));
    }

    public bool RunUntil(Func<bool> done, int frames = 300) => Host.RunUntil(done, frames);

    /// <summary>The text of the label at the path below the UI root ("LobbyPanel/PlayerName"), or a note when there is none.</summary>
    public string Text(string path) =>
        IMO.UIRoot.Find(path)?.GetComponent<UILabel>() is { IsDestroyed: false } label ? label.Text : $"(no label {path})";

    /// <summary>A press and release at the centre of the widget at the path below the UI root.</summary>
    public void Click(string path)
    {
        var widget = IMO.UIRoot.Find(path)?.GetComponent<UIWidget>() ?? throw new InvalidOperationException($"no widget {path}");
        var corners = widget.WorldCorners;
        Engine.Input.SetPointer((corners[0] + corners[2]) / 2);
        Engine.Input.SetPointerButton(0, true);
        Host.Run(1);
        Engine.Input.SetPointerButton(0, false);
        Host.Run(1);
    }

    public async ValueTask DisposeAsync()
    {
        Engine.DestroyImmediate(client);
        // The recorder is a process-wide singleton: leave none behind on this engine.
        if (Engine.Find(MicrophoneManager.NodeName) is { } recorder) Engine.DestroyImmediate(recorder);
        TcpClient.getInstance().disConnect();
        await TcpServer.DisposeAsync();
        Online.Push.Stop();
        await HttpServer.DisposeAsync();
        HttpServer.Services!.Dispose();
        Directory.Delete(Uploads.Folder, recursive: true);
        Directory.Delete(HttpServer.Services.Events.Folder, recursive: true);
        shell.Dispose();
    }
}
