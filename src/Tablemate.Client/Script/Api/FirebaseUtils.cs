/*
 * Forwards script calls to the Firebase service of the running online services. The event, user
 * id, topic and short link methods look the service up through Firebase at the time of the call,
 * and do nothing when it is not there. Event parameters travel as text, so numbers and JSON
 * members are turned to strings first. CreateDynamicLinkComponents stands apart: it only parses
 * its argument and works without the service.
 */
using System.Text.Json;
using Tablemate.Client.Services.Online;

namespace Tablemate.Client.Script.Api;

/// <summary>The scripts' Firebase entry: analytics events, the user id, topic subscription and short dynamic links.</summary>
[LuaClass("FirebaseUtils")]
public sealed class FirebaseUtils
{
    static FirebaseUtils? instance;

    FirebaseUtils() { }

    public static FirebaseUtils Instance => instance ??= new FirebaseUtils();

    /// <summary>
    /// The caller's name is passed to Running as "FirebaseUtils." plus the method name. On a null
    /// result the callers' ?. also skips building the arguments.
    /// </summary>
    static FirebaseService? Firebase(string caller) => OnlineServices.Running("FirebaseUtils." + caller)?.Firebase;

    public static void FirebaseLoginEvent(string eventGroup, string eventValue) =>
        Firebase(nameof(FirebaseLoginEvent))?.LogEvent("login", new() { [eventGroup] = eventValue });

    public static void FirebaseSignUpEvent(string eventGroup, string eventValue) =>
        Firebase(nameof(FirebaseSignUpEvent))?.LogEvent("sign_up", new() { [eventGroup] = eventValue });

    public static void FirebaseLogEvent(string eventName, string eventGroup, string eventValue) =>
        Firebase(nameof(FirebaseLogEvent))?.LogEvent(eventName, new() { [eventGroup] = eventValue });

    /// <summary>
    /// Invariant text keeps the value the same under every system culture; the float overload turns
    /// 1.5 into "1.5", not "1,5".
    /// </summary>
    public static void FirebaseLogEvent(string eventName, string eventGroup, int eventValue) =>
        FirebaseLogEvent(eventName, eventGroup, eventValue.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void FirebaseLogEvent(string eventName, string eventGroup, float eventValue) =>
        FirebaseLogEvent(eventName, eventGroup, eventValue.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void LogEvent(string eventName, string jsonStr)
    {
        // Empty text means an event without parameters; it must be caught here because it is not
        // valid JSON.
        if (jsonStr.Length == 0)
        {
            Firebase(nameof(LogEvent))?.LogEvent(eventName);
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(jsonStr);
            // Only top-level members become parameters: {"a":1,"b":true} gives "1" and "True", and
            // a nested object is passed as its JSON text. The strings are built before the
            // document is disposed.
            Firebase(nameof(LogEvent))?.LogEvent(eventName, document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString()));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Malformed text raises JsonException, and a root that is not an object, such as [1],
            // makes EnumerateObject raise InvalidOperationException; either way the script gets a
            // log line and no exception.
            Logger.Error(e.Message);
        }
    }

    public static void FirebaseCharge(float price, string currency) =>
        Firebase(nameof(FirebaseCharge))?.LogEvent("ecommerce_purchase", new()
            { ["price"] = price.ToString(System.Globalization.CultureInfo.InvariantCulture), ["item_brand"] = currency });

    public static void SetUserId(string userId) => Firebase(nameof(SetUserId))?.SetUserId(userId);
    public static void FirebaseSubrise(string account) => Firebase(nameof(FirebaseSubrise))?.Subscribe(account);

    public void CreateAndDisplayShortLinkAsync(string jsonData) => Firebase(nameof(CreateAndDisplayShortLinkAsync))?.CreateShortLink(jsonData);

    /// <summary>The long dynamic link the description makes.</summary>
    /// <exception cref="ArgumentException">A required member is missing.</exception>
    public static string CreateDynamicLinkComponents(string jsonData) => DynamicLinkComponents.Parse(jsonData).LongLink;
}
