using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Services;

/// <summary>
/// The node the phone side sends its messages to, and the scripts' way to ask for native callbacks of a kind: both
/// go to the running client's native module.
/// </summary>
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

    static NativeModule? Native => PokerClient.Instance?.FindModule<NativeModule>(NativeModule.ModuleName);

    /// <summary>Native callbacks whose "Method" is <paramref name="type"/> go to the script event <paramref name="id"/>.</summary>
    public void RegisterOperateType(string type, string id) => Native?.RegisterOperationType(type, id);

    public void RemoveOperateType(string type, string id) => Native?.RemoveOperationType(type, id);

    /// <summary>A message of the phone side: a JSON object whose "Method" names the event.</summary>
    public void AndroidNotifyHandle(string jsonStr)
    {
        if (Native is { } native) native.NotifyHandle(jsonStr);
        else EngineLog.Warning(string.Format("AndroidNotifyHandle :: not intit SDKMoudle ? notifyInfo = {0} ", jsonStr));
    }
}
