using Tablemate.Engine;
using Tablemate.Engine.Platform;

namespace Tablemate.Client.Tests.Core;

/// <summary>Outside services that write what they were asked into one journal, in call order.</summary>
sealed class ServiceJournal : IAnalyticsService, IEventLogService, IFacebookService, IPushService, ICrashReporter,
    IOnScreenConsole, IFirebaseService, INativeToolkitService, ITipsDialogs
{
    public readonly List<string> Calls = [];
    public readonly List<(string Id, string Content, Action? Confirm, Action? Cancel)> Dialogs = [];
    public int ApiLevel;
    public Func<bool> FixResult = () => false;
    public int FixCalls;
    // These tests drive the host and its run state; the start-up and update flow has its own end-to-end tests.
    public GameStateType StartState = GameStateType.AppRun;

    public void OnStart(string appId, string channelId) => Calls.Add($"analytics start {appId} {channelId}");
    public void OnEnd() => Calls.Add("analytics end");
    public void AttachTo(Node clientNode) => Calls.Add($"event log on {clientNode.Path}");
    public void FacebookInit() => Calls.Add("facebook init");
    public void FacebookActivateApp() => Calls.Add("facebook activate");
    public void StartOneSignal(string appId) => Calls.Add($"push start {appId}");
    public void Start(string appId, bool debugOutput) => Calls.Add($"crash start {appId} {debugOutput}");
    public void InstallExceptionHandler() => Calls.Add("crash handler");
    public void ReportException(string name, string message, string stackTrace) => Calls.Add($"crash report {name}: {message}");
    Behaviour? IOnScreenConsole.AttachTo(Node logManagerNode)
    {
        Calls.Add($"console on {logManagerNode.Path}");
        return null;
    }
    public void Start() => Calls.Add("firebase start");
    public int GetAPILevel() => ApiLevel;
    public bool FixAndroidOCrash()
    {
        FixCalls++;
        return FixResult();
    }
    public void Push(string id, string content, Action? confirmEvent, Action? cancelEvent, string confirmBtnText, string cancenlBtnText) =>
        Dialogs.Add((id, content, confirmEvent, cancelEvent));

    public ClientServices AsServices(params Func<IGameModule>[] modules) => AsServices(modules, null);

    /// <param name="online">The online services; null composes them from the settings on first use.</param>
    public ClientServices AsServices(Func<IGameModule>[] modules, Tablemate.Client.Services.Online.OnlineServices? online) => new()
    {
        Online = online!,
        Analytics = this, EventLog = this, Facebook = this, Push = this, CrashReporter = this,
        OnScreenConsole = this, Firebase = this, NativeToolkit = this, Dialogs = this,
        RunStateModules = modules,
        StartState = StartState,
    };
}

/// <summary>The real script host running a Main.lua whose "LuaAPI.Tcp.OnSocket" records each call with its argument types.</summary>
sealed class RecordingScriptHost : IDisposable
{
    const string MainLua = """
        LuaAPI = { Tcp = {} }
        function LuaAPI.GameUpdate() end
        local calls = {}
        function LuaAPI.Tcp.OnSocket(code, err, text)
            calls[#calls + 1] = type(code) .. ":" .. code .. "," .. type(err) .. ":" .. err .. "," .. type(text) .. ":" .. text
        end
        function Recorded() return table.concat(calls, "|") end
        """;

    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tablemate-scripts-");

    public RecordingScriptHost()
    {
        File.WriteAllText(Path.Combine(folder.FullName, "Main.lua"), MainLua);
        Module = new LuaModule(new LuaModuleOptions { ScriptDirectory = folder.FullName, DataPath = folder.FullName, ReleaseMode = false });
    }

    public LuaModule Module { get; }

    /// <summary>The calls so far, "number:60004,number:0,string:1" each, joined by "|".</summary>
    public string Recorded => Module.CallFunction("Recorded")?[0] as string ?? "(script host gone)";

    public void Dispose()
    {
        Module.OnRelease();
        folder.Delete(true);
    }
}

/// <summary>An engine on the test's thread with a client host on its node, driven by a headless host.</summary>
sealed class ClientFixture
{
    public readonly GameEngine Engine;
    public readonly HeadlessHost Host;
    public readonly ServiceJournal Journal = new();
    public readonly PokerClient Client;

    /// <param name="precreate">A root node to place in the scene before the client is created.</param>
    /// <param name="debug">The debug switch the client starts with.</param>
    public ClientFixture(float step = 0.5f, int apiLevel = 0, string? precreate = null, Func<IGameModule>[]? modules = null,
        GameStateType startState = GameStateType.AppRun, bool debug = false)
    {
        Journal.StartState = startState;
        var dir = Path.Combine(Path.GetTempPath(), "tablemate-client-tests");
        Engine = new GameEngine(new EnginePaths(dir, dir));
        if (precreate != null) _ = new Node(precreate, null, Engine);
        Host = new HeadlessHost(Engine, step);
        Journal.ApiLevel = apiLevel;
        var services = Journal.AsServices(modules ?? []);
        services.Switches.DebugMode = debug;
        Client = (PokerClient)new Node("PokerClient", null, Engine).AddComponent(new PokerClient(services));
    }
}
