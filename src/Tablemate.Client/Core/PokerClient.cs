using System.Collections;
using System.Globalization;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Tasks;

namespace Tablemate.Client.Core;

/// <summary>
/// The one behaviour that hosts the client: starts the outside services, owns the application state machine,
/// keeps the client modules by name and turns app pause and resume into script events.
/// </summary>
public sealed partial class PokerClient : Behaviour, IGameModuleManager
{
    /// <summary>Script event codes sent through "LuaAPI.Tcp.OnSocket" on resume and pause.</summary>
    public const int ResumeEventCode = 60003;
    public const int PauseEventCode = 60004;
    const string ScriptSocketEntry = "LuaAPI.Tcp.OnSocket";

    // One client per engine thread, as GameEngine.Current is per thread.
    [ThreadStatic] static PokerClient? _instance;

    public TablemateFSMStateMachine FSM { get; private set; } = new();
    public Behaviour? logM;
    public bool mIsPause = true;
    public float mPauseTime = -1;
    readonly GameModuleRegistry modules = new();

    ClientServices? services;

    /// <summary>A client on the services composed for its engine.</summary>
    public PokerClient() { }

    public PokerClient(ClientServices services) => this.services = services;

    /// <summary>The client of the calling thread's engine; one left over from an earlier engine is not it.</summary>
    public static PokerClient? Instance =>
        _instance is { IsDestroyed: false } client && client.Engine == GameEngine.CurrentOrNull ? client : null;

    public ClientServices Services => services ??= ClientServices.Of(Engine);

    protected override void Awake()
    {
        _instance = this;
        Services.AttachTo(Engine);
        Initialize();
        InitThirdSDK();
        InitGameState();
        if (Services.NativeToolkit.GetAPILevel() > 25) CoroutineManager.AddCoroutine(BeginFix());
    }

    void Initialize()
    {
        mIsPause = false;
        EngineLog.ConsoleEnabled = Services.Switches.DebugMode;
        // Debug builds start with the frame rate on screen; F3 shows or hides it in any build.
        DebugOverlay.Of(Engine).ShowFrameRate = Services.Switches.DebugMode;
        Engine.TargetFrameRate = 30;
        Engine.KeepScreenOn = true;
    }

    void InitThirdSDK()
    {
        Services.Analytics.OnStart(Services.Settings.AnalyticsAppId, Services.Settings.AnalyticsChannel);
        Services.Journal.LogUrl = UploadUrl("{0}/{1}");
        Services.EventLog.AttachTo(Node);
        Services.Facebook.FacebookInit();
        Services.Push.StartOneSignal(Services.Settings.PushAppId);
        Services.CrashReporter.Start(Services.Settings.CrashReportAndroidAppId, Services.Switches.DebugMode);
        Services.CrashReporter.InstallExceptionHandler();
        Services.Crashes.OfferPending(Services.Dialogs, Services.Http, UploadUrl("crash"));
        if (Services.Switches.DebugMode && Engine.Find("LogManager") == null)
            logM = Services.OnScreenConsole.AttachTo(new Node("LogManager", null, Engine));
        Services.Firebase.Start();
    }

    void InitGameState()
    {
        FSM = new TablemateFSMStateMachine();
        FSM.AddState(new AppStartupState(this), Services.StartState == GameStateType.AppStartup);
        FSM.AddState(new AppUpdateState(this), Services.StartState == GameStateType.AppUpdate);
        FSM.AddState(new AppRunState(this), Services.StartState == GameStateType.AppRun);
    }

    string UploadUrl(string path) => Services.Settings.LogUploadURL.TrimEnd('/') + "/" + path;

    IEnumerator BeginFix()
    {
        while (true)
        {
            try
            {
                if (Services.NativeToolkit.FixAndroidOCrash())
                {
                    Logger.Log("FixAndroidOCrash Suceecss");
                    yield break;
                }
            }
            catch (Exception e)
            {
                Logger.Error("FixAndroidOCrash Error ! " + e);
                yield break;
            }
            yield return new WaitForSeconds(1);
        }
    }

    protected override void Update()
    {
        FSM.Update(Engine.Time.DeltaTime, Engine.Time.UnscaledDeltaTime);
        Services.Resources.Update();
    }

    public bool ChangeState(uint state) => FSM.ChangeState(state);

    protected override void OnApplicationPause(bool paused) => ApplicationStateChange(paused);

    internal void ApplicationStateChange(bool isPause)
    {
        Logger.Warning("ApplicationStateChange:" + isPause + (isPause != mIsPause));
        if (isPause != mIsPause)
        {
            mIsPause = isPause;
            var now = (float)Engine.Time.RealtimeSinceStartup;
            if (isPause)
            {
                mPauseTime = now;
                Logger.Log("暂停" + Decimal(now));
                CallScripts(PauseEventCode, mPauseTime);
            }
            else
            {
                Logger.Log("运行" + Decimal(now));
                var paused = now - mPauseTime;
                if (mPauseTime > 0 && paused > 0) CallScripts(ResumeEventCode, paused);
            }
        }
        if (!isPause) Services.Facebook.FacebookActivateApp();
    }

    // Only the script host hears it; before the run state there is none and nothing is sent.
    void CallScripts(int eventCode, float seconds) =>
        FindModule<LuaModule>(LuaModule.ModuleName)?.CallFunction(ScriptSocketEntry, eventCode, 0, Decimal(seconds));

    static string Decimal(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The analytics session ends with the app.</summary>
    public void OnRelease() => Services.Analytics.OnEnd();

    protected override void OnApplicationQuit() => OnRelease();

    protected override void OnDestroy()
    {
        Logger.Log("------OnDestroy------");
        RemoveAllModules();
        FSM.Release();
        Services.Tcp.disConnect();
        Services.GameLogs.CloseLogFile();
        if (_instance == this) _instance = null;
    }

    // The module registry.
    public bool AddModule(IGameModule module) => modules.AddModule(module);
    public void RemoveModule(string name) => modules.RemoveModule(name);
    public void RemoveAllModules() => modules.RemoveAllModules();
    public IGameModule? FindModule(string name) => modules.FindModule(name);
    public T? FindModule<T>(string name) where T : class => modules.FindModule<T>(name);
    public bool HasModule(string name) => modules.HasModule(name);
    public int ModuleCount => modules.ModuleCount;

    internal void InitializeModules() => modules.InitializeAll(this);
    internal void UpdateModules(float deltaTime, float uncaleTime) => modules.UpdateAll(deltaTime, uncaleTime);
}
