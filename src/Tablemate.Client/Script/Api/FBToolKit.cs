/*
 * Turns the scripts' Facebook calls into calls on the Facebook toolkit of the online services.
 * Nearly every method first asks Toolkit for it under its own name and does nothing more when
 * there is none. Shares are passed on as a callback constant with a short description, while
 * logins, events and ads pass their values. Methods taking JSON parse it before that lookup, so
 * bad input throws even when no toolkit is available. The ad flags live on the shared object that
 * Instance makes on first use.
 */
using System.Text.Json;
using Tablemate.Client.Services.Online;
using Tablemate.Engine;

namespace Tablemate.Client.Script.Api;

/// <summary>The scripts' Facebook entry: login, details, app events, ads; every result comes back as a native callback.</summary>
[LuaClass("FBToolKit")]
public sealed class FBToolKit
{
    static FBToolKit? instance;

    public bool adDidClose;
    public bool isLoaded;

    /// <summary>
    /// Reads the client settings, so the first use of Instance needs the current client services to
    /// be in place.
    /// </summary>
    public FBToolKit() => Logger.Log("facebook ads: test device " + ClientServices.Current.Settings.FacebookTestDeviceId);

    public static FBToolKit Instance => instance ??= new FBToolKit();

    /// <summary>
    /// Null when the online services give none; callers use "?." on the result, which then also
    /// skips evaluating the call's arguments.
    /// </summary>
    static FacebookToolkit? Toolkit(string caller) => OnlineServices.Running("FBToolKit." + caller)?.Facebook;

    public static void FacebookInit() => Toolkit(nameof(FacebookInit))?.FacebookInit();
    public static void FacebookActivateApp() => Toolkit(nameof(FacebookActivateApp))?.FacebookActivateApp();

    public void FacebookLogin() => Toolkit(nameof(FacebookLogin))?.Login(["public_profile", "email"]);

    /// <exception cref="ArgumentException">The permissions are not a JSON array of texts.</exception>
    public void FacebookLogin(string json)
    {
        string[] permissions;
        try
        {
            // The text "null" parses without error but yields no array, so it is thrown as a
            // JsonException to end in the same ArgumentException as malformed text. For example,
            // ["email"] passes, while {} and null are refused.
            permissions = JsonSerializer.Deserialize<string[]>(json) ?? throw new JsonException("null");
        }
        catch (JsonException e)
        {
            throw new ArgumentException("[FBToolKit.FacebookLogin] the permissions must be a JSON array of texts: " + e.Message);
        }
        Toolkit(nameof(FacebookLogin))?.Login(permissions);
    }

    public void FacebookRefreshAccessToken() => Toolkit(nameof(FacebookRefreshAccessToken))?.RefreshAccessToken();

    public void FacebookFeedShare(string toId, string link, string linkName, string linkCaption, string linkDescription, string picture, string mediaSource) =>
        Toolkit(nameof(FacebookFeedShare))?.Share(NativeEventConst.FB_FEED_SHARE, "feed share of " + link);

    /// <summary>
    /// The description depends on image and link together: only when both are empty is it "post to
    /// me/feed"; otherwise it names the link.
    /// </summary>
    public void FacebookPostToWall(string title, string caption, string description, string image, string link) =>
        Toolkit(nameof(FacebookPostToWall))?.Share(NativeEventConst.FB_POST_TO_WALL, image.Length == 0 && link.Length == 0 ? "post to me/feed" : "share dialog for " + link);

    public void FacebookUploadImage(Texture2D image, string message) =>
        Toolkit(nameof(FacebookUploadImage))?.Share(NativeEventConst.FB_UPLOAD_IMAGE, "photo upload to me/photos");

    public void FacebookShareWithFriends(string title, string message, string data, string toListJson, string filtersStr, int maxRecipients) =>
        Toolkit(nameof(FacebookShareWithFriends))?.Share(NativeEventConst.FB_SHARE_WITH_FRIENDS, "app request to friends");

    public void FacebookGetProfilePic() =>
        Toolkit(nameof(FacebookGetProfilePic))?.Share(NativeEventConst.FB_GET_PROFILE_PIC, "profile picture");

    public void FacebookGetUserDetails() => Toolkit(nameof(FacebookGetUserDetails))?.GetUserDetails();
    public void FacebookLogout() => Toolkit(nameof(FacebookLogout))?.Logout();

    /// <summary>
    /// The toolkit takes the amount before the currency, the reverse of the order scripts use.
    /// </summary>
    public void FacebookLogPurchase(string priceCurrency, float priceAmount, string packageName) =>
        Toolkit(nameof(FacebookLogPurchase))?.LogPurchase(priceAmount, priceCurrency, packageName);

    /// <summary>
    /// The gold amount becomes the event's value and the item its single parameter: 50 and "chips"
    /// log a value of 50 with mygame_purchased_item set to "chips".
    /// </summary>
    public void FacebookLogAppEvent(int numGold, string storeItem) =>
        Toolkit(nameof(FacebookLogAppEvent))?.LogAppEvent("fb_mobile_spent_credits", numGold, new() { ["mygame_purchased_item"] = storeItem });

    public void FacebookLogAppEvent(string evtName, float valToSum, string paramsMapJson)
    {
        Dictionary<string, string> parameters = [];
        // An empty text means no parameters and skips parsing, which would throw on it.
        if (paramsMapJson.Length > 0)
        {
            using var document = JsonDocument.Parse(paramsMapJson);
            // The root must be a JSON object, or the enumeration throws. Values are flattened to
            // text, so {"level":3,"vip":true} gives "3" and "True"; when a name is repeated, the
            // last value wins.
            foreach (var p in document.RootElement.EnumerateObject()) parameters[p.Name] = p.Value.ToString();
        }
        Toolkit(nameof(FacebookLogAppEvent))?.LogAppEvent(evtName, valToSum, parameters);
    }

    public void LogCompleteRegistrationEvent(string registrationMethod) =>
        Toolkit(nameof(LogCompleteRegistrationEvent))?.LogAppEvent("fb_mobile_complete_registration", 0, new() { ["fb_registration_method"] = registrationMethod });

    /// <summary>
    /// Only logs a warning; the toolkit is not asked, so no invite is sent from here.
    /// </summary>
    public void FacebookInviteApp(string applinkurl, string previewImageUrl) => Logger.Warning("facebook 已经移除 App Invite 接口");

    public void FacebookAppLink() => Toolkit(nameof(FacebookAppLink))?.AppLink();
    public void FacebookDeferredAppLinkData() => Toolkit(nameof(FacebookDeferredAppLinkData))?.DeferredAppLinkData();
    public void FacebookDelAppRequest(string requestID) => Toolkit(nameof(FacebookDelAppRequest))?.DelAppRequest(requestID);

    // The phone's share class; a desktop has none, so these only say so.
    public static void InitFacebookShare() => NotOnThisPlatform(nameof(InitFacebookShare));
    public void FacebookImageShare(string url) => NotOnThisPlatform(nameof(FacebookImageShare));
    public void FacebookLocalImageShare(string localUrl) => NotOnThisPlatform(nameof(FacebookLocalImageShare));
    public void FacebookVideoShare(string url) => NotOnThisPlatform(nameof(FacebookVideoShare));
    public void FacebookTextShare(string text, string url) => NotOnThisPlatform(nameof(FacebookTextShare));

    public void BannerAd(string placementID, string adSize, string adPos, float xPos, float yPos) =>
        Toolkit(nameof(BannerAd))?.Ads.Banner(placementID, adSize, adPos, xPos, yPos);

    public void InterstitialAd(string placementID) => Toolkit(nameof(InterstitialAd))?.Ads.Interstitial(placementID);

    public void RewardedVideoAd(string placementID, string userID, string rewardID)
    {
        // Both flags are cleared before the request, so a state left from an earlier ad is not
        // taken for this one's; this happens even when no toolkit is available.
        adDidClose = false;
        isLoaded = false;
        Toolkit(nameof(RewardedVideoAd))?.Ads.RewardedVideo(placementID, userID, rewardID);
    }

    public void ShowRewardedVideoAD()
    {
        // The ads object's own IsRewardedLoaded decides, not the isLoaded field that scripts see.
        // A missing toolkit and an ad that is not loaded both fail the pattern, and the flags then
        // stay as they were.
        if (Toolkit(nameof(ShowRewardedVideoAD))?.Ads is not { IsRewardedLoaded: true } ads) return;
        // Cleared before the ad is shown, so code that runs during the call already sees the
        // loaded ad as used up.
        isLoaded = false;
        ads.ShowRewarded();
    }

    static void NotOnThisPlatform(string caller) => Logger.Log($"[FBToolKit.{caller}] the share class exists on Android only; nothing shared");
}
