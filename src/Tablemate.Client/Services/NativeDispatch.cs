using Tablemate.Engine;

namespace Tablemate.Client.Services;

/// <summary>The native module of the running client, looked up on each use until the run state has made it.</summary>
public static class NativeDispatch
{
    public static NativeModule? Module => PokerClient.Instance?.FindModule<NativeModule>(NativeModule.ModuleName);

    /// <summary>At most this many callbacks wait for the native module; later ones are dropped with the warning.</summary>
    public const int EarlyMessageLimit = 64;

    /// <summary>
    /// A native callback as JSON. Before the native module exists it waits for it (a service that answers at start,
    /// like the Facebook init, would otherwise never reach the scripts), up to a limit.
    /// </summary>
    public static void Json(string json)
    {
        if (Module is { } native)
        {
            native.NotifyHandle(json);
            return;
        }
        var early = ClientServices.Current.Hooks.EarlyNativeMessages;
        if (early.Count < EarlyMessageLimit) early.Enqueue(json);
        else Tablemate.Engine.Diagnostics.EngineLog.Warning(string.Format("AndroidNotifyHandle :: not intit SDKMoudle ? notifyInfo = {0} ", json));
    }

    public static void Texture(string eventId, Texture2D? texture) => Module?.NotifyHandle(eventId, texture);
}
