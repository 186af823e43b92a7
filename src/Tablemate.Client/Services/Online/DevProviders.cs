/*
 * Each class here carries out one provider interface by turning a call into a single request
 * through ServicesHttp and passing the caller's callback along, so answers and failures reach the
 * caller as ServicesHttp reports them. The classes keep no state of their own, and tokens come in
 * with each call.
 */
namespace Tablemate.Client.Services.Online;

// The providers of the dev server's /services/ side, on loopback.

public sealed class DevSignIn(ServicesHttp http) : ISignInProvider
{
    /// <summary>
    /// Escaping keeps the provider's name a single path segment: "a/b" would become "a%2Fb".
    /// </summary>
    public void SignIn(string provider, string user, Action<ServiceAnswer> done) =>
        http.Post("/signin/" + Uri.EscapeDataString(provider), new { user }, done);

    public void Refresh(string token, Action<ServiceAnswer> done) => http.Post("/signin/refresh", new { token }, done);
    public void SignOut(string token, Action<ServiceAnswer> done) => http.Post("/signin/logout", new { token }, done);
}

public sealed class DevStoreProvider(ServicesHttp http) : IStoreProvider
{
    public void Catalogue(Action<ServiceAnswer> done) => http.Get("/store/catalogue", done);
    public void Purchase(string token, string productId, Action<ServiceAnswer> done) => http.Post("/store/purchase", new { token, productId }, done);
    public void Consume(string token, string orderId, Action<ServiceAnswer> done) => http.Post("/store/consume", new { token, orderId }, done);
    public void Query(string token, Action<ServiceAnswer> done) => http.Post("/store/query", new { token }, done);
}

public sealed class DevAnalytics(ServicesHttp http) : IAnalyticsProvider
{
    public void Send(IReadOnlyList<System.Text.Json.Nodes.JsonObject> events, Action<ServiceAnswer> done) => http.Post("/events", new { events }, done);
}

public sealed class DevLinks(ServicesHttp http) : ILinkProvider
{
    public void Shorten(string longUrl, Action<ServiceAnswer> done) => http.Post("/links", new { url = longUrl }, done);
}

public sealed class DevPush(ServicesHttp http) : IPushProvider
{
    /// <summary>
    /// The query carries whole seconds, with any fraction cut off (2.9 s is sent as 2), while
    /// extraWait gets the full span, telling ServicesHttp of the time the poll may be held.
    /// </summary>
    public void Poll(string userId, TimeSpan wait, Action<ServiceAnswer> done) =>
        http.Get($"/push?user={Uri.EscapeDataString(userId)}&wait={(int)wait.TotalSeconds}", done, extraWait: wait);
}

public sealed class DevAds(ServicesHttp http) : IAdProvider
{
    public void Load(string kind, string placement, Action<ServiceAnswer> done) => http.Post("/ads/" + kind, new { placement }, done);
}
