namespace Tablemate.Client.Services.Online;

/// <summary>The providers of the online services, chosen together by the setting ServicesProvider.</summary>
public sealed record OnlineProviders(ISignInProvider SignIn, IStoreProvider Store, IAnalyticsProvider Analytics,
    ILinkProvider Links, IPushProvider Push, IAdProvider Ads)
{
    public static OnlineProviders Dev(ServicesHttp http) =>
        new(new DevSignIn(http), new DevStoreProvider(http), new DevAnalytics(http), new DevLinks(http), new DevPush(http), new DevAds(http));

    public static OnlineProviders Off()
    {
        var off = new OffProviders();
        return new(off, off, off, off, off, off);
    }

    /// <summary>"dev" or "off" as the setting names it, read when the services are composed.</summary>
    public static OnlineProviders FromSettings() => ClientServices.Current.Settings.ServicesProvider == "off" ? Off() : Dev(new ServicesHttp());
}
