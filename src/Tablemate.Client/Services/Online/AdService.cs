using System.Numerics;

namespace Tablemate.Client.Services.Online;

/// <summary>
/// Banner, interstitial and rewarded ads from the ad provider, shown as in-window placeholders. A rewarded ad
/// completes (with its user and reward ids) once its placeholder has been up for the time the provider gave;
/// closed sooner, it only closes. Each new ad of a kind takes down the previous one of that kind.
/// </summary>
public sealed class AdService(IAdProvider provider, NativeCallbackSink notify)
{
    readonly Dictionary<string, AdPlaceholderView> shown = new(StringComparer.Ordinal);
    (string Title, double Seconds, string UserId, string RewardId)? loadedReward;

    public bool IsRewardedLoaded => loadedReward != null;

    public void Banner(string placementId, string adSize, string adPos, float xPos, float yPos)
    {
        var height = adSize switch { "BANNER_HEIGHT_90" => 90f, "RECTANGLE_HEIGHT_250" => 250f, _ => 50f };
        var at = adPos switch { "TOP" => new Vector2(0, 0), "BOTTOM" => new Vector2(0, 720 - height), _ => new Vector2(xPos, yPos) };
        Load("banner", placementId, answer =>
        {
            Show("banner", answer.Text("title"), 0, new AdPlaceholderEvents(Clicked, () => { }, () => { }), at, height);
            Loaded();
        });
    }

    public void Interstitial(string placementId) => Load("interstitial", placementId, answer =>
    {
        Logger.Log("Interstitial ad loaded.");
        Show("interstitial", answer.Text("title"), 0, new AdPlaceholderEvents(Clicked, Closed, () => { }));
        Loaded();
    });

    public void RewardedVideo(string placementId, string userId, string rewardId)
    {
        loadedReward = null;
        Load("rewarded", placementId, answer =>
        {
            var seconds = answer.Body.TryGetProperty("seconds", out var s) && s.TryGetDouble(out var v) ? v : 0;
            loadedReward = (answer.Text("title"), seconds, userId, rewardId);
            Loaded();
        });
    }

    /// <summary>Shows the loaded rewarded ad and clears the loaded mark; nothing when none has loaded.</summary>
    public void ShowRewarded()
    {
        if (loadedReward is not var (title, seconds, userId, rewardId)) return;
        loadedReward = null;
        Show("rewarded", title, Math.Max(seconds, 0.01), new AdPlaceholderEvents(Clicked, Closed, () =>
            notify(NativeCallbacks.Of(NativeEventConst.FB_AD_COMPLETE, ("userID", userId), ("rewardID", rewardId)))));
    }

    void Load(string kind, string placementId, Action<ServiceAnswer> loaded)
    {
        if (shown.Remove(kind, out var previous) && !previous.IsDestroyed) previous.Node.Destroy();
        provider.Load(kind, placementId, answer =>
        {
            if (answer.Ok)
            {
                loaded(answer);
                return;
            }
            if (kind == "interstitial") Logger.Log("Interstitial ad failed to load with error: " + answer.Error);
            notify(NativeCallbacks.Of(NativeEventConst.FB_AD_Did_FAIL_WITH_ERROR, ("info", answer.Error)));
        });
    }

    void Show(string kind, string title, double seconds, AdPlaceholderEvents events, Vector2? stripAt = null, float height = 50) =>
        shown[kind] = AdPlaceholderView.Show(title, seconds, events, stripAt, height);

    void Loaded() => notify(NativeCallbacks.Of(NativeEventConst.FB_AD_DID_LOAD));
    void Clicked() => notify(NativeCallbacks.Of(NativeEventConst.FB_AD_DID_CLICK));
    void Closed() => notify(NativeCallbacks.Of(NativeEventConst.FB_AD_DID_CLOSE));
}
