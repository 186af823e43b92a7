/*
 * Defines the game events that can be reported for analytics, and an implementation that turns
 * each report into one log line through Asked of its base class. It keeps no state between calls,
 * so it does not check that a completed mission was begun or that a charge success matches an
 * earlier request.
 */
namespace Tablemate.Client.Services;

/// <summary>The game-event side of analytics (accounts, missions, items, charges) and the crash reporter's user, as the toolkit reports them.</summary>
public interface IGameAnalytics
{
    /// <summary>
    /// A null accountType means that the type is not known; the logged version writes it as
    /// "unset", which keeps it distinct from type 0.
    /// </summary>
    void SetAccount(string userId, string userName, int? accountType);
    void SetPlayer(string userId, string userName, int gender);
    void SetCrashReportUser(string userId, string channel, string version);
    void Reward(double amount, string reason);
    void BeginMission(string id);
    void CompleteMission(string id);
    void Purchase(string item, int itemNumber, double priceInVirtualCurrency);
    void Use(string item, int itemNumber);
    void Event(string actionId, string parameters);
    /// <summary>
    /// The orderId is what ties this request to a later ChargeSuccess, which carries nothing else.
    /// </summary>
    void ChargeRequest(string orderId, string name, double money, string currencyType, double gold, string payType);
    void ChargeSuccess(string orderId);
    void PushTag(string tag, string value);
}

/// <summary>Until a collector exists each report is a log line, so a desktop run shows what would be counted.</summary>
public sealed class LoggedGameAnalytics() : DesktopStandIn("game analytics"), IGameAnalytics
{
    public void SetAccount(string userId, string userName, int? accountType) => Asked($"account {userId} '{userName}' type {accountType?.ToString() ?? "unset"}");
    public void SetPlayer(string userId, string userName, int gender) => Asked($"player {userId} '{userName}' gender {gender}");
    public void SetCrashReportUser(string userId, string channel, string version) => Asked($"crash-report user {userId}, channel {channel}, version {version}");
    public void Reward(double amount, string reason) => Asked($"reward {amount} for {reason}");
    public void BeginMission(string id) => Asked("mission begun " + id);
    public void CompleteMission(string id) => Asked("mission completed " + id);
    /// <summary>
    /// Numbers are formatted by the current culture: 2 of "hat" at 1.5 logs "purchase 2 × hat for
    /// 1.5", or 1,5 where the decimal sign is a comma.
    /// </summary>
    public void Purchase(string item, int itemNumber, double priceInVirtualCurrency) => Asked($"purchase {itemNumber} × {item} for {priceInVirtualCurrency}");
    public void Use(string item, int itemNumber) => Asked($"use {itemNumber} × {item}");
    public void Event(string actionId, string parameters) => Asked($"event {actionId} {parameters}");
    public void ChargeRequest(string orderId, string name, double money, string currencyType, double gold, string payType) =>
        Asked($"charge request {orderId} '{name}' {money} {currencyType}, {gold} gold, by {payType}");
    public void ChargeSuccess(string orderId) => Asked("charge done " + orderId);
    public void PushTag(string tag, string value) => Asked($"push tag {tag}={value}");
}
