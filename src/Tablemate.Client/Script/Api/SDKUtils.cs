using Tablemate.Client.Services.Sdk;
using Tablemate.Lua;

namespace Tablemate.Client.Script.Api;

/// <summary>The scripts' channel SDK calls, forwarded with their JSON to the platform's bridge.</summary>
[LuaClass("SDKUtils")]
public sealed class SDKUtils
{
    static SDKBase? bridge;
    static Tablemate.Engine.GameEngine? bridgeEngine;

    /// <summary>The bridge of the running engine, made on its first use; a test may put its own in place.</summary>
    internal static SDKBase? sdk
    {
        get
        {
            if (bridge == null || bridgeEngine != Tablemate.Engine.GameEngine.CurrentOrNull) sdk = new SDKForAndroid();
            return bridge;
        }
        set
        {
            bridge = value;
            bridgeEngine = Tablemate.Engine.GameEngine.CurrentOrNull;
        }
    }

    public static int InitSDK(string json) => sdk?.InitSDK(json) ?? -1;
    public static void Login(string json) => sdk?.Login(json);
    public static void Logout(string json) => sdk?.Logout(json);
    public static void SetDebugLevel(int level) => sdk?.SetDebugLevel(level);
    public static void Pay(string json) => sdk?.Pay(json);
    public static void SubmitExtendData(string json) => sdk?.SubmitExtendData(json);
    public static void CreateFloatButton(string json) => sdk!.CreateFloatButton(json);
    public static void DestoryFloatButton(string json) => sdk!.DestoryFloatButton(json);

    /// <summary>Only the phone-side bridge can end the game; elsewhere this does nothing.</summary>
    public static void ExitGame(string json)
    {
        if (sdk is SDKForAndroid android) android.ExitGame(json);
    }

    public static void ShareBySystem(string json) => sdk?.ShareBySystem(json);
    public static void ShareToApp(string json) => sdk?.ShareToApp(json);
    public static void CustomShare(string text) => sdk?.CustomShare(text);
    public static void Contact(string json) => sdk?.Contact(json);
    public static void GotoScorePage(string appId) => sdk?.GotoScorePage(appId);
    public static void GetProductDetail(string productNos) => sdk?.GetProductDetail(productNos);
    public static string GetSystemLanguage() => sdk?.GetSystemLanguage() ?? "";
    public static bool IsInstalled(string packageName) => sdk?.IsInstalled(packageName) ?? true;
}
