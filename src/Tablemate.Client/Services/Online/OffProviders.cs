using Tablemate.Engine;

namespace Tablemate.Client.Services.Online;

/// <summary>
/// The providers of a build without online services: every call is logged and answered, on the next frame, as
/// failed, so the scripts take their failure paths; analytics events are only logged.
/// </summary>
public sealed class OffProviders : ISignInProvider, IStoreProvider, IAnalyticsProvider, ILinkProvider, IPushProvider, IAdProvider
{
    public const string Reason = "the online services are off (ServicesProvider is \"off\")";

    static void Refuse(string what, Action<ServiceAnswer> done)
    {
        Logger.Log($"[services] {what}: {Reason}");
        GameEngine.Current.MainThread.Post(() => done(ServiceAnswer.Failure(Reason)));
    }

    public void SignIn(string provider, string user, Action<ServiceAnswer> done) => Refuse(provider + " sign-in", done);
    public void Refresh(string token, Action<ServiceAnswer> done) => Refuse("token refresh", done);
    public void SignOut(string token, Action<ServiceAnswer> done) => Refuse("sign-out", done);
    public void Catalogue(Action<ServiceAnswer> done) => Refuse("store catalogue", done);
    public void Purchase(string token, string productId, Action<ServiceAnswer> done) => Refuse("purchase of " + productId, done);
    public void Consume(string token, string orderId, Action<ServiceAnswer> done) => Refuse("consumption of " + orderId, done);
    public void Query(string token, Action<ServiceAnswer> done) => Refuse("purchase query", done);
    /// <summary>Analytics has no failure callback: the events are logged as not collected, and taken as handled.</summary>
    public void Send(IReadOnlyList<System.Text.Json.Nodes.JsonObject> events, Action<ServiceAnswer> done)
    {
        Logger.Log($"[services] analytics not collected ({Reason}): {string.Join(", ", events.Select(e => (string?)e["name"]))}");
        GameEngine.Current.MainThread.Post(() => done(ServiceAnswer.Success()));
    }
    public void Shorten(string longUrl, Action<ServiceAnswer> done) => Refuse("short link", done);
    public void Poll(string userId, TimeSpan wait, Action<ServiceAnswer> done) => Refuse("push poll", done);
    public void Load(string kind, string placement, Action<ServiceAnswer> done) => Refuse(kind + " ad", done);
}
