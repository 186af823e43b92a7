using System.Globalization;
using Tablemate.Engine;

namespace Tablemate.Client.Script;

/// <summary>Tells the script object bound to this node when the node's behaviour is created ("Start") and destroyed ("Destroy").</summary>
[LuaClass("LuaGameObjectBridge")]
public sealed class LuaGameObjectBridge : Behaviour
{
    public const int Unbound = -1;

    // Lists of the running client, which its script host joins.
    public static TablemateDelegates.ObjectDelegate? gameobjectNotify { get => ClientServices.Current.Hooks.NodeLifetime; set => ClientServices.Current.Hooks.NodeLifetime = value; }

    /// <summary>The script object's id, or -1 when none is bound; set by the scripts or stored with a template.</summary>
    public int LuaObjectID = Unbound;
    public LuaModule? luaModule;

    protected override void Awake()
    {
        luaModule = PokerClient.Instance?.FindModule<LuaModule>(LuaModule.ModuleName);
        Notify("Start");
    }

    protected override void OnDestroy() => Notify("Destroy");

    void Notify(string what)
    {
        if (LuaObjectID != Unbound) gameobjectNotify?.Invoke(LuaObjectID.ToString(CultureInfo.InvariantCulture), what);
    }
}
