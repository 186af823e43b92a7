/*
 * Fills the plugin registry with desktop bodies for the class and method names that scripts call.
 * Install runs three installers, each adding methods to the classes that Register returns. A call
 * gets its direct result from the method's body, while anything that arrives later goes through
 * NativePlugins.Reply as a message to a scene node: ToolkitNode for dialogs and pickers, SdkNode
 * for JSON answers. The bodies keep no state of their own and work on the DesktopDevice they
 * captured at installation.
 */
using System.Globalization;
using System.Text.Json;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform.Desktop;

namespace Tablemate.Engine.Platform.Plugins;

/// <summary>
/// The phone-side classes, done the desktop's way: real device answers where a desktop has them, the desktop's
/// own programs (opener, chooser, notifications) where it has those, and a logged answer a script can act on
/// ("not available", "Cancelled") where it has neither.
/// </summary>
public static class DesktopPlugins
{
    /// <summary>
    /// Scripts reach these classes by exact, case-sensitive name, so a changed letter here ends
    /// their calls in "no such class".
    /// </summary>
    public const string Toolkit = "com.tablemate.nativetoolkit.NativeToolKitCtr";
    public const string Clipboard = "com.tablemate.platform.util.ClipboardTools";
    public const string Util = "com.tablemate.platform.util.Util";
    public const string Share = "com.tablemate.platform.social.Share";
    public const string GoogleScore = "com.tablemateol.play.sdk.GoogleScore";
    public const string MainActivity = "com.tablemate.nativetoolkit.MainActivity";
    public const string FixAndroidOCrash = "com.tablemate.nativetoolkit.FixAndroidOCrash";
    public const string LineSdk = "com.corvane.sdk.LineSDK";

    /// <summary>The scene nodes the phone side answers to.</summary>
    public const string ToolkitNode = "NativeToolkit";
    /// <summary>
    /// Replies to a node missing from the scene are dropped with a warning, so the scripts' scene
    /// must contain a node of this name to hear the answers.
    /// </summary>
    public const string SdkNode = "SDKMgr";

    public static NativePlugins Install(GameEngine engine) => Install(NativePlugins.Of(engine), DesktopDevice.Of(engine));

    /// <summary>
    /// Takes registry and device separately, so both can be supplied without an engine lookup; the
    /// registry passed in is the one returned.
    /// </summary>
    public static NativePlugins Install(NativePlugins plugins, DesktopDevice device)
    {
        InstallDeviceQueries(plugins, device);
        InstallToolkit(plugins, device);
        InstallSdk(plugins, device);
        return plugins;
    }

    static void InstallDeviceQueries(NativePlugins plugins, DesktopDevice device)
    {
        // Answers for this node share one handler, AndroidNotifyHandle; the "Method" entry inside
        // the JSON tells the receiver which answer it has got.
        void Sdk(object answer) => plugins.Reply(SdkNode, "AndroidNotifyHandle", JsonSerializer.Serialize(answer));
        // Register returns the existing class when the name is known, so InstallToolkit adds to
        // this same class later. A method name used in both would be replaced by the later
        // registration.
        plugins.Register(Toolkit)
            .Method("initBattery", _ => { })
            .Method("getBattery", _ => device.Machine.BatteryLevel())
            .Method("initWifi", _ => { })
            .Method("getWifiState", _ =>
            {
                var state = device.Machine.Wifi();
                // The state goes out twice: as a message for scripts that listen, and as the
                // return value for the one that asked.
                Sdk(new Dictionary<string, object> { ["Method"] = "OnWifiState", ["state"] = state.ToString(), ["connected"] = state == WifiState.Connected });
                return state.ToString();
            })
            .Method("getContact", _ => StandIn("the address book", ""))
            .Method("openPhoneMessage", a =>
            {
                StandIn("text messages", a.Text(0));
                Sdk(new Dictionary<string, object> { ["Method"] = "OnPhoneMessage", ["res"] = false, ["error"] = "not available" });
            })
            .Method("GetLocation", _ => Sdk(LocationAnswer(device)))
            .Method("getSysLocation", _ => Sdk(LocationAnswer(device)))
            .Method("isGpsEnable", _ => device.Location != null)
            .Method("openGPS", _ => OpenSettings(device, "location"))
            .Method("openAppDetailsSetting", _ => OpenSettings(device, "applications"))
            .Method("getAndroidID", _ => device.InstallId)
            .Method("GetFreeDiskSpace", _ => device.FreeDiskSpace())
            .Method("getLocale", _ => LocaleCodes.Current().Country)
            .Method("getLanuageCode", _ => LocaleCodes.Current().Language)
            .Method("getAPILevel", _ => 0);
        plugins.Register(Clipboard)
            .Method("copyTextToClipboard", a => device.Clipboard.SetText(a.Text(0)))
            .Method("getTextFromClipboard", _ => device.Clipboard.GetText());
        plugins.Register(Util)
            .Method("getSystemLanguage", _ => LocaleCodes.Current().Language)
            .Method("RequestRecordPermission", _ => { });
        plugins.Register(FixAndroidOCrash).Method("TryFix", _ => true);
    }

    static void InstallToolkit(NativePlugins plugins, DesktopDevice device)
    {
        void Reply(string method, string text) => plugins.Reply(ToolkitNode, method, text);
        // The call returns at once without a result; the path, or the word "Cancelled" in its
        // place, comes later as the text of OnPickImage.
        void PickImage(string title) => _ = ChooseImageAsync(device, title, path => Reply("OnPickImage", path));
        void CameraShot()
        {
            EngineLog.Info("no camera on this desktop: a picture file is chosen instead");
            // The answer keeps the camera's own callback name, so a script waiting for
            // OnCameraFinished is served by the chosen file.
            _ = ChooseImageAsync(device, "Choose a picture (no camera)", path => Reply("OnCameraFinished", path));
        }
        plugins.Register(Toolkit)
            .Method("pickImageFromGallery", _ => PickImage("Choose a picture"))
            .Method("takeCameraShot", _ => CameraShot())
            .Method("pickContact", _ =>
            {
                StandIn("the address book", "");
                // An empty JSON object is still sent, so a script waiting for the contact gets its
                // callback.
                Reply("OnPickContactFinished", "{}");
            })
            .Method("sendEmail", a => SendEmail(device, a.Text(0), a.Text(1), a.Text(2), a.Text(3), a.Text(4), a.Text(5)))
            .Method("showConfirm", a => device.Prompts.Ask(a.Text(0), a.Text(1), [a.Text(2), a.Text(3)],
                pressed => Reply("OnDialogPress", pressed == 0 ? "Yes" : "No")))
            .Method("showAlert", a => device.Prompts.Ask(a.Text(0), a.Text(1), [a.Text(2)], _ => Reply("OnDialogPress", "Yes")))
            .Method("rateThisApp", a =>
            {
                // The reply carries the label the script itself supplied, unlike showConfirm's
                // fixed "Yes" and "No". With the labels "Rate", "Later", "Never" and pressed = 1,
                // OnRatePress receives "Later".
                string[] buttons = [a.Text(2), a.Text(3), a.Text(4)];
                device.Prompts.Ask(a.Text(0), a.Text(1), buttons, pressed => Reply("OnRatePress", buttons[pressed]));
            })
            .Method("scheduleLocalNotification", a => Delay(Minutes(a, 3)) is { } delay
                ? device.Notifications.Schedule(a.Int(2), a.Text(0), a.Text(1), delay)
                : false)
            .Method("clearLocalNotification", a => device.Notifications.Clear(a.Int(0)))
            .Method("clearAllLocalNotifications", _ => device.Notifications.ClearAll())
            .Method("wasLaunchedFromNotification", _ => device.Notifications.LaunchedFromNotification)
            .Method("downloadApp", a =>
            {
                // A reply is sent only when the opener was started; a refused address or a missing
                // opener leaves just the log line written by UrlOpener.
                if (device.Opener.Open(a.Text(0))) Reply("OnDownloadChange", "opened in the browser");
            })
            .Method("installApk", a => StandIn("installing app packages", a.Text(0)));
    }

    static void InstallSdk(NativePlugins plugins, DesktopDevice device)
    {
        // One object serves the whole installation: each getSDkObj call hands out this same
        // instance.
        var sdk = new PluginObject("DesktopSdk");
        void Answer(string method, string json, string what)
        {
            // The request's JSON is only logged. The script gets a failed result under the given
            // method name, so its flow can go on instead of waiting for a callback.
            StandIn(what, json);
            plugins.Reply(SdkNode, "AndroidNotifyHandle", JsonSerializer.Serialize(new Dictionary<string, object>
                { ["Method"] = method, ["res"] = false, ["error"] = "not available on the desktop" }));
        }
        sdk.Method("Init", a =>
            {
                EngineLog.Info("channel SDK (desktop): init " + a.Text(0));
                return 0;
            })
            .Method("Login", a => Answer("OnSdkLogin", a.Text(0), "channel login"))
            .Method("Pay", a => Answer("Pay", a.Text(0), "channel payment"))
            .Method("getProductDetail", a => Answer("getProductDetails", a.Text(0), "store product details"))
            .Method("runOnUiThread", a => RunOnMainThread(device, a.Length > 0 && a[0] is Action run ? run : throw new ArgumentException("no runnable given")));
        // These are logged and post no answer. The names are matched letter for letter, so their
        // spelling must stay as the scripts use it.
        foreach (var logged in new[] { "Logout", "SubmitExtendData", "CreateFloatButton", "DestoryFloatButton", "Contact" })
            sdk.Method(logged, a => StandIn("channel " + logged, a.Text(0)));
        sdk.Method("ExitGame", _ => device.Engine.Quit());
        plugins.Register(MainActivity).Method("getSDkObj", _ => sdk);
        // Line login answers under the same "OnSdkLogin" name as the channel login, so one script
        // handler receives both.
        plugins.Register(LineSdk)
            .Method("LineLogin", a => Answer("OnSdkLogin", "", "Line login"))
            .Method("LineLogout", _ => StandIn("Line logout", ""));
        plugins.Register(GoogleScore).Method("GoScorePage", a => StandIn("the store page of " + a.Text(0), "false"));
        plugins.Register(Share)
            .Method("ShareBySystem", a => Answer("OnShareFinish", a.Text(0), "system sharing"))
            .Method("ShareToApp", a => Answer("OnShareFinish", a.Text(0), "sharing to an app"))
            .Method("IsInstalled", _ => false);
    }

    /// <summary>The phone's UI thread is the main thread here: the work runs at the next frame, its failure logged.</summary>
    static void RunOnMainThread(DesktopDevice device, Action run) => device.Engine.MainThread.Post(() =>
    {
        // The work runs after the plugin call has returned, so PluginClass.Call can no longer wrap
        // its exception. A missing runnable is different: it is detected before posting and
        // reaches the script as a PluginCallException.
        try
        {
            run();
        }
        catch (Exception e)
        {
            EngineLog.Error("channel SDK call on the UI thread failed: " + e.Message);
        }
    });

    /// <summary>
    /// Calls answer with a path or with "Cancelled", whichever way the choice was made.
    /// </summary>
    static async Task ChooseImageAsync(DesktopDevice device, string title, Action<string> answer)
    {
        var choice = await device.Chooser.ChooseImageAsync(title);
        switch (choice.Outcome)
        {
            case ChoiceOutcome.Chosen:
                answer(choice.Path);
                break;
            case ChoiceOutcome.Cancelled:
                answer("Cancelled");
                break;
            default:
                // Any other outcome falls back to the app's own prompt, listing the images of the
                // pictures folder. It is posted because the code after the await may be running on
                // another thread.
                device.Engine.MainThread.Post(() =>
                    device.Prompts.PickFile(title, XdgUserDirs.ImagesIn(device.PicturesFolder), path => answer(path ?? "Cancelled")));
                break;
        }
    }

    static void SendEmail(DesktopDevice device, string to, string cc, string bcc, string subject, string body, string attachment)
    {
        var query = new List<string>();
        void Add(string key, string value)
        {
            // Empty fields are left out, and escaping keeps characters such as & from splitting a
            // value. Subject "Hi all" and body "1&2" become "subject=Hi%20all&body=1%262".
            if (value.Length > 0) query.Add(key + "=" + Uri.EscapeDataString(value));
        }
        Add("cc", cc);
        Add("bcc", bcc);
        Add("subject", subject);
        Add("body", body);
        if (attachment.Length > 0) EngineLog.Warning($"e-mail attachment {attachment} left out: mail addresses cannot carry files");
        // Escaping also encodes the @ and the commas between several recipients; these two are put
        // back so that the address list stays readable to the mail program.
        device.Opener.Open("mailto:" + Uri.EscapeDataString(to).Replace("%40", "@").Replace("%2C", ",") + (query.Count > 0 ? "?" + string.Join("&", query) : ""));
    }

    static void OpenSettings(DesktopDevice device, string page)
    {
        if (device.Programs.Find("gnome-control-center") is { } settings) device.Programs.Start(settings, page);
        else StandIn($"the {page} settings page", "");
    }

    /// <summary>
    /// The positional pattern does not match null, so an unknown location takes the second branch
    /// and reports res = false.
    /// </summary>
    static Dictionary<string, object> LocationAnswer(DesktopDevice device) => device.Location is var (lat, lon)
        ? new() { ["Method"] = "OnLocation", ["res"] = true, ["latitude"] = lat, ["longitude"] = lon }
        : new() { ["Method"] = "OnLocation", ["res"] = false, ["error"] = "not available" };

    /// <summary>Whole or fractional minutes: a script's number is kept rather than cut to whole minutes.</summary>
    static double Minutes(object?[] a, int i) => a.Length > i && a[i] is { } v
        ? Convert.ToDouble(v, CultureInfo.InvariantCulture)
        : throw new ArgumentException($"argument {i + 1} (the delay in minutes) is missing");

    /// <summary>The delay of a number of minutes; null (logged) for one that is no finite number or beyond any timer.</summary>
    static TimeSpan? Delay(double minutes)
    {
        // The limit is checked before FromMinutes, which throws on values a TimeSpan cannot hold.
        // 0.5 gives 30 seconds; NaN and infinities fail; a negative number within the limit passes
        // on to Schedule.
        if (double.IsFinite(minutes) && Math.Abs(minutes) <= DesktopNotifications.MaxDelay.TotalMinutes) return TimeSpan.FromMinutes(minutes);
        EngineLog.Warning($"notification not scheduled: a delay of {minutes} minutes cannot be waited for");
        // Null makes scheduleLocalNotification return false to the script.
        return null;
    }

    static T StandIn<T>(string what, T answer)
    {
        EngineLog.Info($"{what}: not available on the desktop (stand-in answer '{answer}')");
        return answer;
    }

    /// <summary>
    /// Returns nothing, so a plugin method whose body is just this call gives its caller null.
    /// </summary>
    static void StandIn(string what, string detail) =>
        EngineLog.Info($"{what}: not available on the desktop{(detail.Length > 0 ? " (" + detail + ")" : "")}");
}
