using System.Diagnostics.CodeAnalysis;
using Tablemate.Engine;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Platform;

namespace Tablemate.Client.Core;

/// <summary>
/// The composition root: every service the client is made of, one set per engine. The vendor services and the
/// dialogs default to the desktop's own services and stand-ins and tests replace single members; the shell's own state (settings,
/// folders, player store, records, switches) is formed from the engine the set is attached to.
/// </summary>
public sealed class ClientServices
{
    // Code running before any engine exists (tools, early tests) shares one set.
    static readonly ClientServices Detached = new();

    GameEngine? engine;
    ClientFolders? folders;
    PlayerStore? store;
    AppRecords? records;
    AssetManager? resources;
    UiRootNodes? uiRoot;
    PanelManager? panels;
    TcpClient? tcp;
    Languages? languages;
    NetRTT? rtt;
    ClientSettings settings = ClientSettings.Defaults;

    public ClientServices()
    {
        LogUploads = new LogUploader(Http);
        Journal = new EventJournal(() => Folders.TempCachePath + EventJournal.FolderName, LogUploads);
        EventLog = Journal;
        GameLogs = new GameLogFiles(LogUploads, () => Folders.DataPath);
        Crashes = new CrashFiles(() => Path.Combine(Folders.Roots.DataDir, CrashFiles.FolderName), RecentLog,
            () => Settings.ToJson(withSecrets: false));
        // The web file cache the scripts use: results to the Lua host, its record in the data folder, limits from the settings.
        WebCache = new WebFileCache(new LuaDownloadResults(), () => Folders.DataPath + "webcache.json",
            () => Settings.WebCacheMaxMB * 1024L * 1024, () => TimeSpan.FromSeconds(Settings.WebCacheFreshSeconds));
    }

    OnlineServices? online;
    IAnalyticsService? analytics;
    IGameAnalytics? gameAnalytics;
    IFacebookService? facebook;
    IPushService? push;
    IFirebaseService? firebase;

    /// <summary>Sign-in, purchases, analytics, links, push and ads, composed on first use from the settings then in force.</summary>
    public OnlineServices Online { get => online ??= OnlineServices.FromSettings(this); init => online = value; }

    public IAnalyticsService Analytics { get => analytics ?? Online.SessionAnalytics; init => analytics = value; }
    public IGameAnalytics GameAnalytics { get => gameAnalytics ?? Online.GameAnalytics; init => gameAnalytics = value; }
    /// <summary>Uploads of log files through the scripts' HTTP client.</summary>
    public LogUploader LogUploads { get; init; }
    /// <summary>The event journal scripts write through ADLocalLog.</summary>
    public EventJournal Journal { get; init; }
    public IEventLogService EventLog { get; init; }
    /// <summary>The scripts' own log files (GameLogUtil).</summary>
    public GameLogFiles GameLogs { get; init; }
    /// <summary>The last log lines, for crash files.</summary>
    public RecentLogLines RecentLog { get; } = new();
    public CrashFiles Crashes { get; init; }
    public IFacebookService Facebook { get => facebook ?? Online.Facebook; init => facebook = value; }
    public IPushService Push { get => push ?? Online.Push; init => push = value; }
    public ICrashReporter CrashReporter { get; init; } = new DesktopCrashReporter();
    public IOnScreenConsole OnScreenConsole { get; init; } = new OnScreenConsole();
    public IFirebaseService Firebase { get => firebase ?? Online.Firebase; init => firebase = value; }
    public INativeToolkitService NativeToolkit { get; init; } = new DesktopNativeToolkit();
    public ITipsDialogs Dialogs { get; init; } = new TipsDialogs();
    public WebFileCache WebCache { get; init; }
    public ISkeletalAnimation SkeletalAnimation { get; init; } = new DesktopSkeletalAnimation();
    public IReadOnlyList<Func<IGameModule>> RunStateModules { get; init; } = ClientModules.RunState;
    public DeviceNetwork Network { get; init; } = new();
    public ProgressReports Progress { get; init; } = new();
    /// <summary>Extracts packs; a test may give one that sees a full disk.</summary>
    public PackExtractor Extractor { get; init; } = new(FreeSpace.Of);
    /// <summary>The state the machine enters first: the start-up checks, unless a test of a later state starts there.</summary>
    public GameStateType StartState { get; init; } = GameStateType.AppStartup;

    /// <summary>The build settings in force; setting them also sets the switches they decide.</summary>
    public ClientSettings Settings
    {
        get => settings;
        set
        {
            settings = value;
            Switches.DebugMode = value.DebugMode;
            foreach (var secret in value.SecretValues) LogRedaction.Keep(secret);
            // The TCP client starts with the configured key; scripts may still switch it through SetEncrypt.
            if (tcp != null) tcp.EncryptKey = value.TcpEncryptKey;
        }
    }

    public AppSwitches Switches { get; } = new() { DebugMode = ClientSettings.Defaults.DebugMode };

    /// <summary>The folders of the attached engine unless set (none sets it back).</summary>
    [AllowNull]
    public ClientFolders Folders
    {
        get => folders ??= new ClientFolders(AppFolders.From(EngineOrCurrent?.Paths ?? EnginePaths.Default()));
        set => folders = value;
    }

    /// <summary>The player settings in the attached engine's store unless set (none sets it back).</summary>
    [AllowNull]
    public PlayerStore Store
    {
        get => store ??= new PlayerStore(() => (EngineOrCurrent ?? GameEngine.Current).Store);
        set => store = value;
    }

    public AppRecords Records
    {
        get => records ??= new AppRecords(ReadBuiltinText);
        set => records = value;
    }

    public ScriptHooks Hooks { get; } = new();
    public Languages Languages => languages ??= new Languages(this);

    /// <summary>The game connection the scripts use.</summary>
    public TcpClient Tcp => tcp ??= new TcpClient { EncryptKey = Settings.TcpEncryptKey };
    public TablemateHttpClient Http { get; } = new();
    /// <summary>The round-trip monitor of <see cref="Tcp"/>.</summary>
    public NetRTT Rtt => rtt ??= new NetRTT(Tcp, TimeProvider.System);

    public AssetManager Resources => resources ??= new AssetManager(this);
    public UiRootNodes UiRoot => uiRoot ??= new UiRootNodes(Resources);
    public PanelManager Panels => panels ??= new PanelManager(this);

    /// <summary>The next use of <see cref="Panels"/> starts with no panels.</summary>
    public void ReleasePanels(PanelManager released)
    {
        if (panels == released) panels = null;
    }

    /// <summary>Forgets the UI root and the panels and closes every bundle; the next use starts afresh.</summary>
    public void ReleaseResources()
    {
        uiRoot?.Forget();
        panels = null;
        resources?.OnRelease();
    }

    /// <summary>Values scripts wrote over the shell's names; the shell itself keeps using its own.</summary>
    public ScriptValues ScriptValues { get; } = new();

    GameEngine? EngineOrCurrent => engine ?? GameEngine.CurrentOrNull;

    /// <summary>The set of the engine: the one attached to it, else one made for it on first use.</summary>
    public static ClientServices Of(GameEngine engine)
    {
        // Script calls reach their services through here many times a frame; the table behind it takes a lock.
        if (Volatile.Read(ref lastFound) is { } last && last.Engine == engine) return last.Services;
        lock (LastFoundGate)
        {
            var services = EngineServices.Get(engine, () => new ClientServices { engine = engine });
            Volatile.Write(ref lastFound, new EngineSet(engine, services));
            return services;
        }
    }

    sealed record EngineSet(GameEngine Engine, ClientServices Services);

    static EngineSet? lastFound;
    // A lookup and an attach never interleave, so the remembered set is never one an attach replaced.
    static readonly Lock LastFoundGate = new();

    /// <summary>The set of the calling thread's engine, or the shared one while there is no engine.</summary>
    public static ClientServices Current => GameEngine.CurrentOrNull is { } e ? Of(e) : Detached;

    /// <summary>Makes this the set of <paramref name="target"/>: what the client, its modules and the scripts of that engine use.</summary>
    public ClientServices AttachTo(GameEngine target)
    {
        engine = target;
        lock (LastFoundGate)
        {
            EngineServices.Set(target, this);
            Volatile.Write(ref lastFound, new EngineSet(target, this));
        }
        return this;
    }

    string ReadBuiltinText(string name) =>
        BuiltinResources.Of(EngineOrCurrent ?? GameEngine.Current).Load<TextAsset>(name)?.Text
        ?? throw new FileNotFoundException($"built-in text {name} not found under {BuiltinResources.FolderName}/ in the package folder");
}
