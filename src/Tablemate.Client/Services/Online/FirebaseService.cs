using System.Globalization;
using System.Text.Json;

namespace Tablemate.Client.Services.Online;

/// <summary>
/// Firebase's analytics, dynamic links and topic subscription on the desktop: events and user properties go to the
/// analytics collector, short links to the link provider. The dependency check passes when the services are on;
/// until it has, analytics and messaging calls are dropped.
/// </summary>
public sealed class FirebaseService(ILinkProvider links, AnalyticsCollector analytics, Func<string?> signedInUser, Func<bool> servicesOn,
    NativeCallbackSink notify) : IFirebaseService
{
    const string Source = "firebase";
    string? userId;

    public bool IsSuccess { get; private set; }

    public void Start()
    {
        if (servicesOn()) IsSuccess = true;
        else Logger.Error(string.Format("Could not resolve all Firebase dependencies: {0}", "UnavailableOther"));
    }

    public void LogEvent(string name, Dictionary<string, string>? parameters = null)
    {
        if (IsSuccess) analytics.Add(Source, name, userId ?? signedInUser(), parameters);
    }

    public void SetUserId(string id)
    {
        if (!IsSuccess) return;
        userId = id;
        analytics.Add(Source, "user_property", id, new() { ["userId"] = id });
    }

    public void Subscribe(string topic)
    {
        if (!IsSuccess) return;
        Logger.Log($"firebase: subscribed to the topic {topic}");
        analytics.Add(Source, "topic_subscribe", userId ?? signedInUser(), new() { ["topic"] = topic });
    }

    public void CreateShortLink(string jsonData)
    {
        Logger.Log(string.Format("CreateAndDisplayShortLinkAsync {0}", jsonData));
        var longLink = DynamicLinkComponents.Parse(jsonData).LongLink;
        links.Shorten(longLink, answer =>
        {
            if (!answer.Ok)
            {
                Logger.Log(string.Format("Short link creation failed {0}", answer.Error));
                notify(NativeCallbacks.Of(NativeEventConst.CREATE_DEEP_LINK, ("error", 2)));
                return;
            }
            var shortLink = answer.Text("shortLink");
            Logger.Log(string.Format("Generated short link {0}", shortLink));
            notify(NativeCallbacks.Of(NativeEventConst.CREATE_DEEP_LINK, ("url", shortLink), ("error", 0)));
            var warnings = answer.Body.TryGetProperty("warnings", out var w) && w.ValueKind == JsonValueKind.Array
                ? w.EnumerateArray().Select(x => x.ToString()).ToList() : [];
            Logger.Log(string.Format("Generated short link warnings count:{0}", warnings.Count));
            if (warnings.Count > 0) Logger.Log("Warnings:\n" + string.Join("\n", warnings.Select(x => "  " + x)));
        });
    }
}

/// <summary>A dynamic link's description: its target, domain, per-platform parameters and social preview.</summary>
public sealed record DynamicLinkComponents(string LongLink)
{
    /// <summary>The app's own package identifier, which is the Android package, the iOS and the iPad bundle alike.</summary>
    public const string AppIdentifier = Sdk.SDKForAndroid.AppPackage;

    /// <exception cref="ArgumentException">The description is not a JSON object of texts or lacks a required member.</exception>
    public static DynamicLinkComponents Parse(string jsonData)
    {
        Dictionary<string, string> m;
        try
        {
            m = JsonSerializer.Deserialize<Dictionary<string, string>>(jsonData) ?? throw new JsonException("null");
        }
        catch (JsonException e)
        {
            throw new ArgumentException("[CreateDynamicLinkComponents] the link description must be a JSON object of texts: " + e.Message);
        }
        string Required(string key) => m.TryGetValue(key, out var v) ? v : throw new ArgumentException($"[CreateDynamicLinkComponents] the link description lacks \"{key}\"");
        var query = new List<(string, string)> { ("link", Required("url")) };
        var prefix = Required("DomainUriPrefix");
        if (int.TryParse(Required("AndroidMinimumVersion"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var android) && android > 0)
            query.AddRange([("apn", AppIdentifier), ("amv", android.ToString(CultureInfo.InvariantCulture)), ("afl", Required("AndroidFallbackUrl"))]);
        if (m.TryGetValue("IOSMinimumVersion", out var ios) && ios is not ("" or "0"))
            query.AddRange([("ibi", AppIdentifier), ("imv", ios), ("ifl", Required("IOSFallbackUrl")), ("ius", Required("IOSCustomScheme")),
                ("ipfl", Required("IOSIPadFallbackUrl")), ("ipbi", AppIdentifier)]);
        query.AddRange([("st", Required("Title")), ("sd", Required("Description"))]);
        if (m.TryGetValue("ImageUrl", out var image)) query.Add(("si", image));
        return new(prefix.TrimEnd('/') + "/?" + string.Join("&", query.Select(q => q.Item1 + "=" + Uri.EscapeDataString(q.Item2))));
    }
}
