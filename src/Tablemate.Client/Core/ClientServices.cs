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
    public IReadOnlyList<Func<IGameModule>> RunStateModules { get; init; } = ClientModules.RunState;
    /// <summary>The state the machine enters first: the start-up checks, unless a test of a later state starts there.</summary>
    public GameStateType StartState { get; init; } = GameStateType.AppStartup;
}
