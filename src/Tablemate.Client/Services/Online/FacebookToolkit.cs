/*
 * Answers the Facebook calls of the desktop client by passing them to the shared sign-in service,
 * the analytics collector and the ad service. Results go back through the notify callback, mostly
 * as JSON text under "info". Initialisation comes first for the activation event, and calls that
 * need a login check that the current session is a Facebook one, since the sign-in service may
 * hold another provider's session.
 */
using System.Globalization;
using System.Text.Json;

namespace Tablemate.Client.Services.Online;

/// <summary>
/// The Facebook side of the desktop: login and token refresh through the "facebook" sign-in, the user's details
/// from the signed-in profile, app events into the analytics collector, and ads through the ad service. Sharing
/// and app requests have no desktop counterpart: they answer with an error in "info".
/// </summary>
public sealed class FacebookToolkit(SignInService signIn, AnalyticsCollector analytics, AdService ads, NativeCallbackSink notify) : IFacebookService
{
    public const string Provider = "facebook";
    const string NotLoggedIn = "User not logged in!";
    const string NoSharing = "sharing is not available on the desktop";

    /// <summary>
    /// Set as soon as initialisation is asked for, while IsInitialized waits for the posted step;
    /// it stops a second request in between from posting again.
    /// </summary>
    bool initRequested;
    public bool IsInitialized { get; private set; }

    public AdService Ads => ads;

    bool LoggedIn => signIn.Current?.Provider == Provider;

    public void FacebookInit()
    {
        if (IsInitialized || initRequested) return;
        initRequested = true;
        Tablemate.Engine.GameEngine.Current.MainThread.Post(() =>
        {
            // Must be set before FacebookActivateApp runs: otherwise that method would call
            // FacebookInit, which returns at once because initRequested is set, and the activation
            // event would be lost.
            IsInitialized = true;
            FacebookActivateApp();
            notify(NativeCallbacks.Of(NativeEventConst.FB_INIT));
        });
    }

    public void FacebookActivateApp()
    {
        if (!IsInitialized)
        {
            // The event is not lost by returning: the posted initialisation step calls this method
            // again. Several calls before that step still give one event.
            FacebookInit();
            return;
        }
        analytics.Add(Provider, "fb_mobile_activate_app", signIn.Current?.UserId);
    }

    public void LogAppEvent(string name) => LogAppEvent(name, null, []);

    /// <summary>
    /// The permissions asked for are reported as the granted ones in a successful answer; no part
    /// of the session is consulted for them.
    /// </summary>
    public void Login(IReadOnlyList<string> permissions) => signIn.SignIn(Provider, "", (session, error) =>
        notify(NativeCallbacks.Of(NativeEventConst.FB_LOGIN, ("info", LoginResult(session, error, permissions)))));

    public void RefreshAccessToken()
    {
        if (!LoggedIn)
        {
            Logger.Log(NotLoggedIn);
            notify(NativeCallbacks.Of(NativeEventConst.FB_REFRESH_ACCESS_TOKEN, ("info", Error("not logged in"))));
            return;
        }
        // A refresh asks for no permissions, so "granted_permissions" is an empty list in its
        // answer.
        signIn.Refresh((session, error) => notify(NativeCallbacks.Of(NativeEventConst.FB_REFRESH_ACCESS_TOKEN, ("info", LoginResult(session, error, [])))));
    }

    public void Logout()
    {
        // Another provider's session is left signed in, and no callback is sent in either case.
        if (LoggedIn) signIn.SignOut();
    }

    /// <summary>Sharing kinds that need login: logged out they only log; logged in they answer with the desktop's refusal.</summary>
    public void Share(string method, string what)
    {
        if (!LoggedIn)
        {
            Logger.Log(NotLoggedIn);
            return;
        }
        Logger.Log($"facebook: {what}: {NoSharing}");
        analytics.Add(Provider, "share_attempt", signIn.Current?.UserId, new() { ["kind"] = method });
        // The method text serves twice, as the "kind" in analytics and as the id of the callback
        // that answers.
        notify(NativeCallbacks.Of(method, ("info", Error(NoSharing))));
    }

    public void GetUserDetails()
    {
        // The pattern compares the session's Provider with the constant "facebook"; it fails for
        // no session as well as for another provider's.
        if (signIn.Current is not { Provider: Provider } session)
        {
            Logger.Log(NotLoggedIn);
            return;
        }
        notify(NativeCallbacks.Of(NativeEventConst.FB_GET_USER_DETAILS, ("info", session.Profile.GetRawText())));
    }

    public void DelAppRequest(string requestId)
    {
        if (signIn.Current is not { Provider: Provider } session)
        {
            Logger.Warning(string.Format("FacebookDelAppRequest 找不到自己的Facebook ID info ={0}", Error("not logged in")));
            return;
        }
        Logger.Log($"facebook: app request {requestId}_{session.UserId} cannot be deleted: {NoSharing}");
        notify(NativeCallbacks.Of(NativeEventConst.FB_DEL_APP_REQUEST, ("info", Error("app requests are not available on the desktop"))));
    }

    /// <summary>The desktop was not opened from a link: the answers carry none.</summary>
    public void AppLink() => notify(NativeCallbacks.Of(NativeEventConst.FB_APP_LINK, ("info", JsonSerializer.Serialize(new { url = "" }))));

    public void DeferredAppLinkData() => notify(NativeCallbacks.Of(NativeEventConst.FB_DEFERRED_APP_LINK, ("info", "{}")));

    public void LogPurchase(float priceAmount, string priceCurrency, string packageName) =>
        analytics.Add(Provider, "fb_mobile_purchase", signIn.Current?.UserId, new()
        {
            ["amount"] = priceAmount.ToString(CultureInfo.InvariantCulture), ["currency"] = priceCurrency, ["mygame_packagename"] = packageName,
        });

    public void LogAppEvent(string name, float? valueToSum, Dictionary<string, string> parameters)
    {
        // The value is written into the caller's dictionary and replaces an entry of that key: 2.5
        // becomes "_valueToSum" = "2.5".
        if (valueToSum is { } v) parameters["_valueToSum"] = v.ToString(CultureInfo.InvariantCulture);
        analytics.Add(Provider, name, signIn.Current?.UserId, parameters);
    }

    /// <summary>
    /// Gives text such as {"error":"not logged in","cancelled":false}, the shape that failed
    /// logins, refreshes and refusals share.
    /// </summary>
    static string Error(string error) => JsonSerializer.Serialize(new { error, cancelled = false });

    /// <summary>
    /// A null session decides for the error form. Otherwise the profile is nested as JSON rather
    /// than quoted as text.
    /// </summary>
    static string LoginResult(SignInSession? session, string error, IReadOnlyList<string> permissions) => session == null
        ? Error(error)
        : JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["user_id"] = session.UserId,
            ["access_token"] = session.Token,
            ["granted_permissions"] = permissions,
            ["profile"] = session.Profile,
        });
}
