namespace Tablemate.Client.Core;

/// <summary>
/// Everything outside the client core that <see cref="PokerClient"/> drives: the vendor services, the fatal dialog
/// and the modules of the run state. Defaults are the desktop stand-ins; tests replace single members.
/// </summary>
public sealed class ClientServices
{
    public ClientServices()
    {
        LogUploads = new LogUploader(TablemateHttpClient.getInstance());
        Journal = new EventJournal(() => Util.TempCachePath + EventJournal.FolderName, LogUploads);
        EventLog = Journal;
        GameLogs = new GameLogFiles(LogUploads, () => Util.DataPath);
        Crashes = new CrashFiles(() => Path.Combine(Util.Folders.DataDir, CrashFiles.FolderName), RecentLog,
            () => ClientSettings.Current.ToJson(withSecrets: false));
    }

    public IAnalyticsService Analytics { get; init; } = new DesktopAnalytics();
    public IGameAnalytics GameAnalytics { get; init; } = new LoggedGameAnalytics();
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
    public IFacebookService Facebook { get; init; } = new DesktopFacebook();
    public IPushService Push { get; init; } = new DesktopPush();
    public ICrashReporter CrashReporter { get; init; } = new DesktopCrashReporter();
    public IOnScreenConsole OnScreenConsole { get; init; } = new OnScreenConsole();
    public IFirebaseService Firebase { get; init; } = new DesktopFirebase();
    public INativeToolkitService NativeToolkit { get; init; } = new DesktopNativeToolkit();
    public ITipsDialogs Dialogs { get; init; } = new TipsDialogs();
    public WebFileCache WebCache { get; init; } = DefaultWebCache();
    public ISkeletalAnimation SkeletalAnimation { get; init; } = new DesktopSkeletalAnimation();
    public IReadOnlyList<Func<IGameModule>> RunStateModules { get; init; } = ClientModules.RunState;
    /// <summary>The state the machine enters first: the start-up checks, unless a test of a later state starts there.</summary>
    public GameStateType StartState { get; init; } = GameStateType.AppStartup;

    /// <summary>The web file cache the scripts use: results to the Lua host, its record in the data folder, limits from the settings.</summary>
    public static WebFileCache DefaultWebCache() => new(
        new LuaDownloadResults(),
        () => Util.DataPath + "webcache.json",
        () => ClientSettings.Current.WebCacheMaxMB * 1024L * 1024,
        () => TimeSpan.FromSeconds(ClientSettings.Current.WebCacheFreshSeconds));
}
