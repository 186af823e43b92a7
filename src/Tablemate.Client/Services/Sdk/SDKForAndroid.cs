/*
 * Passes SDK calls on to plugin classes by two routes. Account, payment and float-button calls go
 * through Forward to the one SDK object fetched in the constructor, while sharing, the store page
 * and the system language are static plugin calls that work without that object. Forward also
 * reads the JSON's options to decide whether the call runs at once or is handed to the UI thread.
 */
using System.Text.Json;
using Tablemate.Engine.Platform.Plugins;

namespace Tablemate.Client.Services.Sdk;

/// <summary>
/// The bridge that calls the phone-side plugin classes by name (on the desktop, the desktop plugins stand there)
/// and hands them the scripts' JSON unchanged.
/// </summary>
public sealed class SDKForAndroid : SDKBase
{
    const string ShareClass = DesktopPlugins.Share;
    /// <summary>The app's own package identifier, which the store page is opened for.</summary>
    public const string AppPackage = "com.tablemate.client";

    readonly NativePlugins plugins;
    readonly PluginObject? javaObj;

    public SDKForAndroid() : this(DesktopPlatform.Plugins) { }

    public SDKForAndroid(NativePlugins plugins)
    {
        this.plugins = plugins;
        // Asked for once: if the call returns no plugin object, javaObj stays null for the life of
        // this bridge and Forward only warns.
        javaObj = plugins.CallStatic(DesktopPlugins.MainActivity, "getSDkObj") as PluginObject;
    }

    /// <summary>
    /// The first name is for the warning and the second is the plugin method called; they differ
    /// for Logout, which warns as "LogOut". Only InitSDK reports a missing object, as -1.
    /// </summary>
    public override int InitSDK(string json) => Forward("Init", "Init", json, -1);
    public override void Login(string json) => Forward("Login", "Login", json);
    public override void Logout(string json) => Forward("LogOut", "Logout", json);
    public override void Pay(string json) => Forward("Pay", "Pay", json);
    public override void SubmitExtendData(string json) => Forward("SubmitExtendData", "SubmitExtendData", json);
    public override void CreateFloatButton(string json) => Forward("CreateFloatButton", "CreateFloatButton", json);
    public override void DestoryFloatButton(string json) => Forward("DestoryFloatButton", "DestoryFloatButton", json);
    public override void Contact(string json) => Forward("Contact", "Contact", json);
    public void ExitGame(string json) => Forward("ExitGame", "ExitGame", json);

    public override void GetProductDetail(string productNos) => javaObj?.Call("getProductDetail", productNos);

    public override void GotoScorePage(string appId)
    {
        // Only the exact text "false" raises the reply event for the scripts; a null or any other
        // result ends here without one.
        if (plugins.CallStatic(DesktopPlugins.GoogleScore, "GoScorePage", AppPackage) as string != "false") return;
        NativeDispatch.Json(JsonSerializer.Serialize(new Dictionary<string, string> { [NativeEventConst.EVENT_ID_KEY] = NativeEventConst.GOOGLESCORE_REPLY }));
    }

    public override void ShareBySystem(string json) => plugins.CallStatic(ShareClass, "ShareBySystem", json);
    public override void ShareToApp(string json) => plugins.CallStatic(ShareClass, "ShareToApp", json);
    public override bool IsInstalled(string packageName) => plugins.CallStatic<bool>(ShareClass, "IsInstalled", packageName);
    public override string GetSystemLanguage() => plugins.CallStatic<string>(DesktopPlugins.Util, "getSystemLanguage");

    /// <summary>One SDK call with the scripts' JSON: at once, or handed to the UI thread when asked ("_runOnUiThread": "true").</summary>
    int Forward(string warningName, string method, string json, int missing = 0)
    {
        if (javaObj == null)
        {
            Logger.Warning($"[SDKForAndroid.{warningName}]javaObj is null!");
            return missing;
        }
        // Reading the option parses the whole JSON, so malformed text or a nested value throws
        // ArgumentException before the SDK is called.
        if (SdkOptions.RunOnUiThread(json))
        {
            // The call's own result is not waited for, so the caller gets 0 whatever the SDK later
            // returns.
            javaObj.Call("runOnUiThread", new Action(() => javaObj.Call(method, json)));
            return 0;
        }
        // A result that is not an int, null included, counts as 0.
        return javaObj.Call(method, json) is int result ? result : 0;
    }
}
