/*
 * Gives scripts the device features around the games: pictures, contacts, dialogs, location,
 * notifications and analytics. Static methods send requests out, mostly to the platform plugins by
 * class and method name. Replies come back later as text to the public instance methods whose
 * names begin with On, on the node "NativeToolkit", and go from there to the scripts as native
 * callbacks. The toolkit component, the screenshot camera and the last position are static, so the
 * first two are checked against the running engine before use.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Tablemate.Client.Services;
using Tablemate.Engine;
using Tablemate.Engine.Platform.Plugins;
using Tablemate.Engine.Ui;
using Tablemate.Lua;

namespace Tablemate.Client.Script.Api;

/// <summary>
/// The phone features around the games, on its own node "NativeToolkit", where the phone side also posts its
/// replies; the replies reach the scripts as native callbacks.
/// </summary>
[LuaClass("NativeToolkit")]
public sealed class NativeToolkit : Behaviour
{
    /// <summary>
    /// The replies are addressed to a node of this name, so it is taken from DesktopPlugins and
    /// must stay equal to the name used there.
    /// </summary>
    public const string NodeName = DesktopPlugins.ToolkitNode;
    const string Java = DesktopPlugins.Toolkit;

    /// <summary>
    /// Can outlive the engine it was made in, so read it through Instance, which checks that.
    /// </summary>
    static NativeToolkit? instance;
    /// <summary>
    /// Null until StartLocation has succeeded and again after StopLocation; the getters then answer
    /// 0.
    /// </summary>
    static (double Latitude, double Longitude)? position;

    /// <summary>The toolkit on its own node kept across scene loads, created on first use.</summary>
    public static NativeToolkit Instance
    {
        get
        {
            // A toolkit that was destroyed or belongs to another engine is not reused; a new node
            // is made for the running engine instead.
            if (instance is { IsDestroyed: false } live && live.Engine == GameEngine.CurrentOrNull) return live;
            var node = new Node(NodeName);
            node.DontDestroyOnLoad();
            return instance = node.AddComponent<NativeToolkit>();
        }
    }

    /// <summary>
    /// Read it through ScreenshotCameraObj, which hides a camera that is destroyed or belongs to
    /// another engine.
    /// </summary>
    static Node? screenshotCamera;

    /// <summary>The screenshot camera of the running engine, once created.</summary>
    internal static Node? ScreenshotCameraObj =>
        screenshotCamera is { IsDestroyed: false } live && live.Engine == GameEngine.CurrentOrNull ? live : null;

    /// <summary>Listeners of the download progress text.</summary>
    public static Action<string>? OnDownload { get => ClientServices.Current.Hooks.DownloadProgress; set => ClientServices.Current.Hooks.DownloadProgress = value; }

    /// <summary>Listeners of a finished in-app web page load (the desktop opens pages in the browser, so it is never raised).</summary>
    public static Action<string>? OnWebLoadComplete { get => ClientServices.Current.Hooks.WebPageLoaded; set => ClientServices.Current.Hooks.WebPageLoaded = value; }

    static NativePlugins Plugins => DesktopPlatform.Plugins;
    static IGameAnalytics Analytics => ClientServices.Current.GameAnalytics;

    protected override void Awake()
    {
        // Keeps one toolkit per engine: a second one destroys its own node and leaves the first in
        // place, while one in a new engine takes over the field.
        if (instance is { IsDestroyed: false } other && other != this && other.Engine == Engine) Node.Destroy();
        else instance = this;
    }

    protected override void OnDestroy()
    {
        // A duplicate removed by Awake also passes here; the test stops it from clearing the field
        // of the toolkit that stays.
        if (instance == this) instance = null;
    }

    // ---- pictures ----

    public static void SaveImage(Texture2D? texture, string fileName, string fileType)
    {
        Logger.Log("Save image to gallery " + fileName);
        if (texture == null)
        {
            Logger.Warning("[NativeToolkit.SaveImage] no picture given");
            return;
        }
        // Without a path nothing is saved. The saving itself runs as a coroutine, so the file need
        // not exist yet when this method returns.
        if (ImageFiles.ImagePath(fileName, fileType) is { } path)
            CoroutineManager.AddCoroutine(ImageFiles.Save(texture, fileType, path, ImageType.IMAGE));
    }

    public static void SaveScreenshot(string fileName, string albumName, string fileType, Rect screenArea)
    {
        Logger.Log("Save screenshot to gallery " + fileName);
        // The path, which takes in the current time, is settled before the capture, so a null path
        // ends the call without capturing anything.
        if (ImageFiles.ScreenshotPath(fileName, albumName, fileType, DateTime.Now) is not { } path) return;
        // The screen is only complete at the end of the frame, so cropping and saving wait in the
        // callback, after this method has returned.
        DesktopPlatform.Device.Screen.CaptureAtEndOfFrame(screen => CoroutineManager.AddCoroutine(
            ImageFiles.Save(ImageFiles.Crop(screen, screenArea.X, screenArea.Y, screenArea.Width, screenArea.Height), fileType, path, ImageType.SCREENSHOT)));
    }

    public static void CreateScreenShotCamera()
    {
        // Repeated calls keep the existing camera; a new one is made only when the engine has
        // changed or the old one was destroyed.
        if (ScreenshotCameraObj != null) return;
        var node = new Node("ScreenShotCamera") { Layer = 8 };
        node.Transform.LocalPosition = Vector3.Zero;
        // The factor is 1/360, so 360 local units below this node make one unit outside it.
        node.Transform.LocalScale = new Vector3(0.002777778f);
        var camera = node.AddComponent<Camera>();
        camera.Depth = -1;
        // 256 is 1 << 8, the bit of layer 8 set on the node above. Change the layer, this mask and
        // the event mask below together.
        camera.CullingMask = 256;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.Orthographic = true;
        camera.OrthographicSize = 1;
        camera.NearClipPlane = -5;
        camera.FarClipPlane = 5;
        camera.Viewport = new Rect(0, 0, 1, 1);
        camera.DrawsUi = true;
        node.AddComponent<UICamera>().EventReceiverMask = 256;
        // Set last, so ScreenshotCameraObj does not return a half-configured camera.
        screenshotCamera = node;
    }

    public static void ScreenShotCameraSaveImage(string fileName, string albumName, string fileType, Rect screenArea)
    {
        // Unlike SaveScreenshot, this renders only what the screenshot camera sees, at once and
        // off screen, so CreateScreenShotCamera must have run in this engine.
        if (ScreenshotCameraObj?.GetComponent<Camera>() is not { } camera)
        {
            Logger.Warning("[NativeToolkit.ScreenShotCameraSaveImage] no screenshot camera: call CreateScreenShotCamera first");
            return;
        }
        // Checked before the render target is made, so leaving here has nothing to release.
        if (ImageFiles.ScreenshotPath(fileName, albumName, fileType, DateTime.Now) is not { } path) return;
        var engine = camera.Engine;
        var graphics = Graphics.Of(engine);
        // The target has the size of the screen, so screenArea is measured in the same pixels as
        // in SaveScreenshot.
        var target = new RenderTexture(graphics.ScreenWidth, graphics.ScreenHeight, 24);
        Texture2D picture;
        camera.TargetTexture = target;
        try
        {
            graphics.RenderCamera(camera);
            // The pixels must be read before the finally block releases the target.
            picture = target.ReadPixels(engine);
        }
        finally
        {
            // Runs also when rendering or reading throws. The camera is detached first, so it does
            // not keep a released target and draws to its normal output again.
            camera.TargetTexture = null;
            target.Release(engine);
        }
        // Works on the picture read back above, so the slower saving can go on in a coroutine
        // after the target is gone.
        CoroutineManager.AddCoroutine(ImageFiles.Save(ImageFiles.Crop(picture, screenArea.X, screenArea.Y, screenArea.Width, screenArea.Height),
            fileType, path, ImageType.SCREENSHOT));
    }

    public static Texture2D? LoadImageFromFile(string path) => ImageFiles.Load(path);

    public static void PickImage(string json) => Plugins.CallStatic(Java, "pickImageFromGallery", json);
    public static void TakeCameraShot(string json) => Plugins.CallStatic(Java, "takeCameraShot", json);
    /// <summary>
    /// Gallery and camera replies end in the same IMAGE_PICKED event, so scripts cannot tell from
    /// the event which one supplied the picture.
    /// </summary>
    public void OnPickImage(string path) => DeliverPicture(path);
    public void OnCameraFinished(string path) => DeliverPicture(path);

    static void DeliverPicture(string path) => CoroutineManager.AddCoroutine(LoadAndSend(path));

    static IEnumerator LoadAndSend(string path)
    {
        // Puts the loading off to a later step of the coroutine, out of the one that starts it.
        yield return null;
        // A file that gives no picture sends no event, so a script waiting for IMAGE_PICKED hears
        // nothing.
        if (ImageFiles.Load(path) is { } picture) SDKMgr.Instance.TextureNotifyHandle(NativeEventConst.IMAGE_PICKED, picture);
    }

    // ---- contacts, dialogs, mail ----

    public static void PickContact() => Plugins.CallStatic(Java, "pickContact");

    /// <summary>
    /// Sends PICK_CONTACT with name, number and email even when the data is malformed or
    /// incomplete; what is missing arrives as "".
    /// </summary>
    public void OnPickContactFinished(string data)
    {
        var contact = new Dictionary<string, string>();
        try
        {
            // Only string members are kept: {"name":"Ann","number":5} gives the name "Ann" and an
            // empty number. The JSON text null deserializes to null, and the empty dictionary is
            // kept.
            contact = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(data)?
                .Where(p => p.Value.ValueKind == JsonValueKind.String).ToDictionary(p => p.Key, p => p.Value.GetString()!) ?? contact;
        }
        catch (JsonException e)
        {
            Logger.Warning($"[NativeToolkit.OnPickContactFinished] contact is not a JSON object: {e.Message}");
        }
        Send(NativeEventConst.PICK_CONTACT, ("name", contact.GetValueOrDefault("name", "")),
            ("number", contact.GetValueOrDefault("number", "")), ("email", contact.GetValueOrDefault("email", "")));
    }

    /// <summary>
    /// The contact text is not parsed here; it travels as one string under the key "josnData",
    /// which the receiver must look up in just this spelling.
    /// </summary>
    public static void OnIOSContact(string JsonStr) =>
        SDKMgr.Instance.AndroidNotifyHandle(JsonSerializer.Serialize(new Dictionary<string, string>
            { [NativeEventConst.EVENT_ID_KEY] = NativeEventConst.IOS_CONTACT, ["josnData"] = JsonStr }));

    /// <summary>
    /// The plugin takes the addresses first and then subject, body and attachment, so the order
    /// differs from this method's own parameters.
    /// </summary>
    public static void SendEmail(string subject, string body, string pathToImageAttachment, string to, string cc, string bcc) =>
        Plugins.CallStatic(Java, "sendEmail", to, cc, bcc, subject, body, pathToImageAttachment);

    public static void ShowConfirm(string title, string message, object? callback, string positiveBtnText, string negativeBtnText) =>
        Plugins.CallStatic(Java, "showConfirm", title, message, positiveBtnText, negativeBtnText);

    public static void ShowAlert(string title, string message, object? callback, string btnText) =>
        Plugins.CallStatic(Java, "showAlert", title, message, btnText);

    /// <summary>
    /// Only the exact text "Yes" gives true; any other reply, including "yes", counts as a refusal.
    /// </summary>
    public void OnDialogPress(string result) => Send(NativeEventConst.DIALOG_PRESS, ("res", result == "Yes"));

    public static void RateApp(string title, string message, string positiveBtnText, string neutralBtnText, string negativeBtnText, string appleId, object? callback) =>
        Plugins.CallStatic(Java, "rateThisApp", title, message, positiveBtnText, neutralBtnText, negativeBtnText);

    /// <summary>
    /// Passes the reply on as text, since the rating dialog has three buttons and a bool could not
    /// tell them apart.
    /// </summary>
    public void OnRatePress(string result) => Send(NativeEventConst.RATE_PRESS, ("res", result));

    // ---- location and locale ----

    public static bool StartLocation()
    {
        // Without a device location the method answers false and leaves any position taken earlier
        // as it was.
        if (DesktopPlatform.Device.Location is not { } given)
        {
            Logger.Log("Location service disabled");
            return false;
        }
        // Logged only on the first start; calling again while started just refreshes the stored
        // position, which does not follow the device by itself.
        if (position == null) Logger.Log("Start location service");
        position = given;
        return true;
    }

    /// <summary>
    /// The value is that of the last successful StartLocation; 0 stands for no position.
    /// </summary>
    public static double GetLongitude() => position?.Longitude ?? 0;
    public static double GetLatitude() => position?.Latitude ?? 0;
    public static void StopLocation() => position = null;

    public static string GetCountryCode() => Plugins.CallStatic<string>(Java, "getLocale");
    public static string GetLanguageCode() => Plugins.CallStatic<string>(Java, "getLanuageCode");

    // ---- sign-in ----

    public static void LineLogin() => Plugins.CallStatic(DesktopPlugins.LineSdk, "LineLogin");
    public static void LineLogout() => Plugins.CallStatic(DesktopPlugins.LineSdk, "LineLogout");

    // ---- notifications ----

    /// <summary>Fractional minutes are kept, so a script can ask for seconds.</summary>
    public static void ScheduleLocalNotification(string title, string message, int id, double delayInMinutes, string sound, bool vibrate, string smallIcon, string largeIcon) =>
        Plugins.CallStatic(Java, "scheduleLocalNotification", title, message, id, delayInMinutes, sound, vibrate, smallIcon, largeIcon);

    public static void ClearLocalNotification(int id) => Plugins.CallStatic(Java, "clearLocalNotification", id);
    public static void ClearAllLocalNotifications() => Plugins.CallStatic(Java, "clearAllLocalNotifications");
    public static bool WasLaunchedFromNotification() => Plugins.CallStatic<bool>(Java, "wasLaunchedFromNotification");

    // ---- app packages and addresses ----

    public static void DownloadApp(string url, string savePath) => Plugins.CallStatic(Java, "downloadApp", url, savePath);
    public static void InstallApk(string apkPath) => Plugins.CallStatic(Java, "installApk", apkPath);
    /// <summary>
    /// Comes from the plugin during a download; with no listener set the progress text is dropped.
    /// </summary>
    public void OnDownloadChange(string progress) => OnDownload?.Invoke(progress);
    public static int GetAPILevel() => Plugins.CallStatic<int>(Java, "getAPILevel");
    /// <summary>
    /// True from API level 21 upwards.
    /// </summary>
    public static bool CheckVersion() => GetAPILevel() > 20;
    public static void OpenURL(string url) => DesktopPlatform.Device.Opener.Open(url);
    /// <summary>
    /// The page opens outside the app through OpenURL, so the four margins have no effect.
    /// </summary>
    public static void LoadUrl(string url, int top, int left, int bottom, int right) => OpenURL(url);
    public static bool FixAndroidOCrash() => Plugins.CallStatic<bool>(DesktopPlugins.FixAndroidOCrash, "TryFix", true);

    // ---- analytics and crash reports ----

    public static void talkingDataInit(string userid, string username, int usertype) =>
        Analytics.SetAccount(userid, username, usertype switch { 0 => 1, 1 => 11, 2 => 3, _ => null });

    public static void GameInfoInit(string userid, string username, string channel, int userType, string version)
    {
        // The user type is recoded on the way: 0 becomes 1, 1 becomes 11, 2 becomes 3, and any
        // other value is passed as null.
        talkingDataInit(userid, username, userType);
        Analytics.SetCrashReportUser(userid, channel, version);
    }

    /// <summary>
    /// Only 1 stays 1; every other value, 0 included, is reported as 2.
    /// </summary>
    public static void talkingDataPlayerInfo(string userid, string username, int sex) => Analytics.SetPlayer(userid, username, sex == 1 ? 1 : 2);
    public static void onReward(double amount, string reason) => Analytics.Reward(amount, reason);
    public static void onBeginMission(string id) => Analytics.BeginMission(id);
    public static void onCompletedMission(string id) => Analytics.CompleteMission(id);
    public static void onPurchase(string item, int itemNumber, double priceInVirtualCurrency) => Analytics.Purchase(item, itemNumber, priceInVirtualCurrency);
    public static void OnUse(string item, int itemNumber) => Analytics.Use(item, itemNumber);
    public static void OnEvent(string actionId, string parameters) => Analytics.Event(actionId, parameters);
    /// <summary>
    /// The currency is fixed to "CNY", so money has to be given in it. The same order id must later
    /// go to talkingDataPayDone to report the success.
    /// </summary>
    public static void talkingDataPay(string orderid, string name, double money, double gold, string paytype) => Analytics.ChargeRequest(orderid, name, money, "CNY", gold, paytype);
    public static void talkingDataPayDone(string orderid) => Analytics.ChargeSuccess(orderid);
    public static void TalkingDataAppCpaRegister() { }
    public static void TalkingDataAppCpaLogin() { }
    public static void TalkingDataAppCpaOnPay() { }
    public static void SendAndroidPushTag(string tags, string tagValue) => Analytics.PushTag(tags, tagValue);

    /// <summary>
    /// Puts the event id first and the members after it, so Send(RATE_PRESS, ("res", "x")) reaches
    /// the scripts as two pairs: the event id and res.
    /// </summary>
    static void Send(string method, params (string Key, object Value)[] members) =>
        NativeUtilsForAndroid.CallBackToLua([new(NativeEventConst.EVENT_ID_KEY, method), .. members.Select(m => new KeyValuePair<string, object?>(m.Key, m.Value))]);
}
