/*
 * Turns analytics calls into JSON events and hands them to the provider in batches. Add queues an
 * event and posts one Flush to the main thread; Flush moves the queue into a batch, and the
 * provider's answer either starts the next batch or puts the events back. The queue and both flags
 * are shared state, touched only under the lock on the queue. The two classes after the collector
 * translate their interfaces' calls into its events.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tablemate.Engine;

namespace Tablemate.Client.Services.Online;

/// <summary>
/// Gathers the app events, purchase events and user properties of every analytics-style call and sends them to
/// the provider in batches, one request at a time. Events that could not be sent wait for the next batch, up to a
/// bound past which the oldest are dropped (with a warning).
/// </summary>
public sealed class AnalyticsCollector(IAnalyticsProvider provider)
{
    const int MostWaiting = 1000;
    readonly List<JsonObject> waiting = [];
    /// <summary>
    /// True from the taking of a batch until its answer arrives, so that no second request starts
    /// meanwhile; without an answer nothing more would be sent.
    /// </summary>
    bool sending;
    bool flushPosted;

    /// <summary>Queues one event: its source ("facebook", "firebase", "game", "store"...), name, user and text parameters.</summary>
    public void Add(string source, string name, string? userId, Dictionary<string, string>? parameters = null)
    {
        var parameterObject = new JsonObject();
        foreach (var (key, value) in parameters ?? []) parameterObject[key] = value;
        var e = new JsonObject
        {
            ["source"] = source,
            ["name"] = name,
            ["userId"] = userId ?? "",
            ["params"] = parameterObject,
            ["time"] = DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture),
        };
        lock (waiting)
        {
            waiting.Add(e);
            if (waiting.Count > MostWaiting)
            {
                // One goes for the one just added: with 1000 waiting, the new event makes 1001 and
                // the first is removed.
                waiting.RemoveAt(0);
                Logger.Warning("[services] analytics: too many events waiting to be sent; the oldest was dropped");
            }
            if (flushPosted) return;
            flushPosted = true;
        }
        // Events of the same frame go out together.
        GameEngine.Current.MainThread.Post(Flush);
    }

    void Flush()
    {
        List<JsonObject> batch;
        lock (waiting)
        {
            flushPosted = false;
            // Returning while a request is out loses nothing: the events stay queued, and a
            // successful answer calls Flush again.
            if (sending || waiting.Count == 0) return;
            sending = true;
            batch = [.. waiting];
            waiting.Clear();
        }
        provider.Send(batch, answer =>
        {
            bool more;
            lock (waiting)
            {
                sending = false;
                // A failed batch goes back in front of the newer events, cut to the room left:
                // with 1000 in the batch and 10 newer ones, its first 990 return and the queue
                // holds 1000.
                if (!answer.Ok) waiting.InsertRange(0, batch.Take(MostWaiting - Math.Min(waiting.Count, MostWaiting)));
                // No new attempt follows a failure from here, as a provider that fails at once
                // would be called over and over; the next Add posts a Flush that sends them again.
                more = answer.Ok && waiting.Count > 0;
            }
            if (!answer.Ok) Logger.Warning($"[services] analytics: {batch.Count} events not sent ({answer.Error}); they wait for the next event");
            if (more) Flush();
        });
    }
}

/// <summary>The client host's analytics session, as events of the collector.</summary>
public sealed class CollectedAnalytics(AnalyticsCollector collector) : IAnalyticsService
{
    public void OnStart(string appId, string channelId) => collector.Add("analytics", "session_start", null, new() { ["channel"] = channelId });
    public void OnEnd() => collector.Add("analytics", "session_end", null);
}

/// <summary>The toolkit's game events (accounts, missions, items, charges) as events of the collector.</summary>
public sealed class CollectedGameAnalytics(AnalyticsCollector collector, Func<string?> userId) : IGameAnalytics
{
    /// <summary>
    /// The invariant culture keeps the decimal point, so 1.5 goes out as "1.5" even where the
    /// system writes 1,5.
    /// </summary>
    static string N(double v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Asks for the user on each call, so an event carries the id current at that moment; the
    /// collector turns null into empty text.
    /// </summary>
    void Add(string name, Dictionary<string, string> parameters) => collector.Add("game", name, userId(), parameters);

    /// <summary>
    /// This userId parameter hides the constructor's function of the same name and goes out as
    /// "account"; the event's own user still comes from the private Add.
    /// </summary>
    public void SetAccount(string userId, string userName, int? accountType) =>
        Add("set_account", new() { ["account"] = userId, ["name"] = userName, ["type"] = accountType?.ToString(CultureInfo.InvariantCulture) ?? "" });
    public void SetPlayer(string userId, string userName, int gender) =>
        Add("set_player", new() { ["account"] = userId, ["name"] = userName, ["gender"] = gender.ToString(CultureInfo.InvariantCulture) });
    public void SetCrashReportUser(string userId, string channel, string version) =>
        Add("crash_report_user", new() { ["account"] = userId, ["channel"] = channel, ["version"] = version });
    public void Reward(double amount, string reason) => Add("reward", new() { ["amount"] = N(amount), ["reason"] = reason });
    public void BeginMission(string id) => Add("mission_begin", new() { ["mission"] = id });
    public void CompleteMission(string id) => Add("mission_complete", new() { ["mission"] = id });
    public void Purchase(string item, int itemNumber, double priceInVirtualCurrency) =>
        Add("item_purchase", new() { ["item"] = item, ["count"] = itemNumber.ToString(CultureInfo.InvariantCulture), ["price"] = N(priceInVirtualCurrency) });
    public void Use(string item, int itemNumber) => Add("item_use", new() { ["item"] = item, ["count"] = itemNumber.ToString(CultureInfo.InvariantCulture) });
    public void Event(string actionId, string parameters) => Add(actionId, new() { ["params"] = parameters });
    public void ChargeRequest(string orderId, string name, double money, string currencyType, double gold, string payType) =>
        Add("charge_request", new() { ["order"] = orderId, ["item"] = name, ["money"] = N(money), ["currency"] = currencyType, ["gold"] = N(gold), ["payType"] = payType });
    public void ChargeSuccess(string orderId) => Add("charge_success", new() { ["order"] = orderId });
    public void PushTag(string tag, string value) => Add("push_tag", new() { ["tag"] = tag, ["value"] = value });
}
