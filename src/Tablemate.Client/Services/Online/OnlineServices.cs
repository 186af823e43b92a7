namespace Tablemate.Client.Services.Online;

/// <summary>
/// The online services composed over one set of providers: sign-in (Facebook, Google, Apple), purchases and coins,
/// analytics, links, push and ads. The purchase records are opened on first use.
/// </summary>
public sealed class OnlineServices
{
    readonly OnlineProviders providers;
    readonly TokenCheck check;
    readonly Func<string> recordsPath;
    readonly NativeCallbackSink notify;
    PurchaseService? purchases;

    /// <param name="on">False for the "off" providers: the sign-in services then say they are not supported.</param>
    /// <param name="showNotification">Shows a push message as a desktop notification.</param>
    public OnlineServices(OnlineProviders providers, bool on, TokenCheck check, Func<string> recordsPath, NativeCallbackSink notify, Action<string> showNotification)
    {
        this.providers = providers;
        this.check = check;
        this.recordsPath = recordsPath;
        this.notify = notify;
        SignIn = new SignInService(providers.SignIn, check);
        Collector = new AnalyticsCollector(providers.Analytics);
        Ads = new AdService(providers.Ads, notify);
        Facebook = new FacebookToolkit(SignIn, Collector, Ads, notify);
        Firebase = new FirebaseService(providers.Links, Collector, () => SignIn.Current?.UserId, () => on, notify);
        Push = new PushService(providers.Push, SignIn, notify, showNotification);
        Apple = new AppleSignIn(SignIn, () => on, notify);
        Google = new GoogleSignIn(SignIn, notify);
        SessionAnalytics = new CollectedAnalytics(Collector);
        GameAnalytics = new CollectedGameAnalytics(Collector, () => SignIn.Current?.UserId);
    }

    /// <summary>The services the settings ask for: ServicesProvider, ServicesURL, ServicesSigningKey, ServicesTimeoutSeconds.</summary>
    public static OnlineServices FromSettings(ClientServices services)
    {
        var on = services.Settings.ServicesProvider != "off";
        var shown = 0;
        return new OnlineServices(on ? OnlineProviders.Dev(new ServicesHttp()) : OnlineProviders.Off(), on, new TokenCheck(),
            () => Path.Combine(services.Folders.Roots.DataDir, "services", PurchaseRecords.FileName), NativeCallbacks.ToScripts,
            text => DesktopPlatform.Device.Notifications.Schedule(Interlocked.Increment(ref shown), "Tablemate", text, TimeSpan.Zero));
    }

    /// <summary>The running client's services; with no client running a script call is logged and dropped.</summary>
    public static OnlineServices? Running(string caller)
    {
        if (PokerClient.Instance != null) return ClientServices.Current.Online;
        Logger.Warning($"[{caller}] no client is running; the call is dropped");
        return null;
    }

    public SignInService SignIn { get; }
    public AnalyticsCollector Collector { get; }
    public AdService Ads { get; }
    public FacebookToolkit Facebook { get; }
    public FirebaseService Firebase { get; }
    public PushService Push { get; }
    public AppleSignIn Apple { get; }
    public GoogleSignIn Google { get; }
    public IAnalyticsService SessionAnalytics { get; }
    public IGameAnalytics GameAnalytics { get; }

    public PurchaseService Purchases =>
        purchases ??= new PurchaseService(providers.Store, SignIn, check, new PurchaseRecords(recordsPath()), Collector, notify);
}
