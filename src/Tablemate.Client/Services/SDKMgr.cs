using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Services;

/// <summary>
/// The node the phone side sends its messages to, and the scripts' way to ask for native callbacks of a kind: both
/// go to the running client's native module. It also hears the install-attribution callbacks, which are only logged.
/// </summary>
[LuaClass("SDKMgr")]
public sealed class SDKMgr : Behaviour
{
    public const string NodeName = "SDKMgr";

    static SDKMgr? instance;

    /// <summary>The manager on its own node kept across scene loads, created on first use.</summary>
    public static SDKMgr Instance
    {
        get
        {
            if (instance is { IsDestroyed: false } live && live.Engine == GameEngine.CurrentOrNull) return live;
            var node = new Node(NodeName);
            node.DontDestroyOnLoad();
            return instance = node.AddComponent<SDKMgr>();
        }
    }

    /// <summary>Native callbacks whose "Method" is <paramref name="type"/> go to the script event <paramref name="id"/>.</summary>
    public void RegisterOperateType(string type, string id) => NativeDispatch.Module?.RegisterOperationType(type, id);

    public void RemoveOperateType(string type, string id) => NativeDispatch.Module?.RemoveOperationType(type, id);

    /// <summary>A message of the phone side: a JSON object whose "Method" names the event.</summary>
    public void AndroidNotifyHandle(string jsonStr) => NativeDispatch.Json(jsonStr);

    /// <summary>A picture for the scripts registered under <paramref name="eventId"/>; nothing happens without one.</summary>
    public void TextureNotifyHandle(string eventId, Texture2D? texture) => NativeDispatch.Texture(eventId, texture);

    public void didReceiveConversionData(string data) => EngineLog.Info("AppsFlyerTrackerCallbacks:: got conversion data = " + data);

    public void didReceiveConversionDataWithError(string error) => EngineLog.Info("AppsFlyerTrackerCallbacks:: got conversion data error = " + error);

    public void onAppOpenAttribution(string result) => EngineLog.Info("AppsFlyerTrackerCallbacks:: got onAppOpenAttribution  = " + result);

    public void onAppOpenAttributionFailure(string error) => EngineLog.Info("AppsFlyerTrackerCallbacks:: got onAppOpenAttributionFailure error = " + error);

    public void SetDebugLevel(int level) { }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
