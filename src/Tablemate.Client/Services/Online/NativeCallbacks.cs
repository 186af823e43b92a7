namespace Tablemate.Client.Services.Online;

/// <summary>
/// Where the online services send their results: native callbacks, a map with "Method" first. The running client
/// sends them through the SDK manager to the scripts; tests keep them.
/// </summary>
public delegate void NativeCallbackSink(IReadOnlyList<KeyValuePair<string, object?>> members);

public static class NativeCallbacks
{
    public static readonly NativeCallbackSink ToScripts = members => NativeUtilsForAndroid.CallBackToLua(members);

    /// <summary>The callback's members as a list whose order the JSON keeps.</summary>
    public static IReadOnlyList<KeyValuePair<string, object?>> Of(string method, params (string Key, object? Value)[] members) =>
        [new(NativeEventConst.EVENT_ID_KEY, method), .. members.Select(m => new KeyValuePair<string, object?>(m.Key, m.Value))];
}

/// <summary>The "Method" names of the desktop plugin's replies that the native event table does not list.</summary>
public static class OnlineEvents
{
    public const string ConsumeProduct = "OnConsumeProduct";
    public const string QueryPurchases = "OnQueryPurchases";
    public const string RefreshLocalPurchases = "OnRefreshLocalPurchases";
    public const string CoinsChanged = "OnCoinsChanged";
    public const string GoogleLogin = "OnGoogleLogin";
    public const string GoogleLogout = "OnGoogleLogout";
    public const string PushReceived = "OnPushReceived";
}
