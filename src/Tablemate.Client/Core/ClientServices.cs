namespace Tablemate.Client.Core;

/// <summary>
/// Everything outside the client core that <see cref="PokerClient"/> drives: the vendor services, the fatal dialog
/// and the modules of the run state. Defaults are the desktop stand-ins; tests replace single members.
/// </summary>
public sealed class ClientServices
{
    public IAnalyticsService Analytics { get; init; } = new DesktopAnalytics();
    public IEventLogService EventLog { get; init; } = new DesktopEventLog();
    public IFacebookService Facebook { get; init; } = new DesktopFacebook();
    public IPushService Push { get; init; } = new DesktopPush();
    public ICrashReporter CrashReporter { get; init; } = new DesktopCrashReporter();
    public IOnScreenConsole OnScreenConsole { get; init; } = new DesktopOnScreenConsole();
    public IFirebaseService Firebase { get; init; } = new DesktopFirebase();
    public INativeToolkitService NativeToolkit { get; init; } = new DesktopNativeToolkit();
    public ITipsDialogs Dialogs { get; init; } = new TipsDialogs();
    public WebFileCache WebCache { get; init; } = DefaultWebCache();
    public IReadOnlyList<Func<IGameModule>> RunStateModules { get; init; } = ClientModules.RunState;
    /// <summary>The state the machine enters first: the start-up checks, unless a test of a later state starts there.</summary>
    public GameStateType StartState { get; init; } = GameStateType.AppStartup;

    /// <summary>The web file cache the scripts use: results to the Lua host, its record in the data folder, limits from the settings.</summary>
    public static WebFileCache DefaultWebCache() => new(
        new LuaDownloadResults(),
        () => Util.DataPath + "webcache.json",
        () => ClientSettings.Current.WebCacheMaxMB * 1024 * 1024,
        () => TimeSpan.FromSeconds(ClientSettings.Current.WebCacheFreshSeconds));
}
