using Tablemate.Engine;

namespace Tablemate.Client.Services;

/// <summary>The native module of the running client, looked up on each use until the run state has made it.</summary>
public static class NativeDispatch
{
    public static NativeModule? Module => PokerClient.Instance?.FindModule<NativeModule>(NativeModule.ModuleName);

    /// <summary>A native callback as JSON; dropped with the warning when the module does not exist yet.</summary>
    public static void Json(string json)
    {
        if (Module is { } native) native.NotifyHandle(json);
        else Tablemate.Engine.Diagnostics.EngineLog.Warning(string.Format("AndroidNotifyHandle :: not intit SDKMoudle ? notifyInfo = {0} ", json));
    }

    public static void Texture(string eventId, Texture2D? texture) => Module?.NotifyHandle(eventId, texture);
}
