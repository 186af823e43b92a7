using System.Text.Json.Nodes;

namespace Tablemate.Client.Services.Online;

/// <summary>Sign-in with an outside account ("facebook", "google", "apple", "line"): a signed token, the user id and a profile.</summary>
public interface ISignInProvider
{
    void SignIn(string provider, string user, Action<ServiceAnswer> done);
    void Refresh(string token, Action<ServiceAnswer> done);
    void SignOut(string token, Action<ServiceAnswer> done);
}

/// <summary>The store: its catalogue, purchases answered with signed receipts, consumption, and the unconsumed purchases.</summary>
public interface IStoreProvider
{
    void Catalogue(Action<ServiceAnswer> done);
    void Purchase(string token, string productId, Action<ServiceAnswer> done);
    void Consume(string token, string orderId, Action<ServiceAnswer> done);
    void Query(string token, Action<ServiceAnswer> done);
}

/// <summary>Where app events, purchase events and user properties are collected.</summary>
public interface IAnalyticsProvider
{
    void Send(IReadOnlyList<JsonObject> events, Action<ServiceAnswer> done);
}

/// <summary>Short links that resolve to long ones.</summary>
public interface ILinkProvider
{
    void Shorten(string longUrl, Action<ServiceAnswer> done);
}

/// <summary>Push messages for a user id, fetched by a long poll that waits up to <c>wait</c> for one.</summary>
public interface IPushProvider
{
    void Poll(string userId, TimeSpan wait, Action<ServiceAnswer> done);
}

/// <summary>Ads: "banner", "interstitial" or "rewarded" for a placement; the answer says what to show and for how long.</summary>
public interface IAdProvider
{
    void Load(string kind, string placement, Action<ServiceAnswer> done);
}
