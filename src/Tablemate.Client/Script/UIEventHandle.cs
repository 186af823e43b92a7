using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Script;

/// <summary>
/// Reports one widget event of its node to the scripts under <see cref="EvtID"/>, through the class-wide lists the
/// Lua host joins. The UI tools connect a widget event to one of the Handle… callbacks.
/// </summary>
public sealed class UIEventHandle : Behaviour
{
    static int lastId;

    // Lists of the running client, which its script host joins.
    public static TablemateDelegates.UIObjectHandle? objectHandle { get => ClientServices.Current.Hooks.WidgetEvent; set => ClientServices.Current.Hooks.WidgetEvent = value; }
    public static TablemateDelegates.UIObject2Handle? object2Handle { get => ClientServices.Current.Hooks.WidgetNodeEvent; set => ClientServices.Current.Hooks.WidgetNodeEvent = value; }
    public static TablemateDelegates.UIGameObjectVector2? objectVector2Handle { get => ClientServices.Current.Hooks.WidgetDrag; set => ClientServices.Current.Hooks.WidgetDrag = value; }
    public static TablemateDelegates.UIGameObject2Handle? onCollisionEnter { get => ClientServices.Current.Hooks.WidgetCollision; set => ClientServices.Current.Hooks.WidgetCollision = value; }

    /// <summary>The scripts' own data; the handle does not read it.</summary>
    public Dictionary<string, object?> Args = [];

    /// <summary>Unique among the handles of this process; the event id the scripts receive.</summary>
    public int EvtID { get; } = Interlocked.Increment(ref lastId);

    public void HandleGoCallBack(Node go) => objectHandle?.Invoke(EvtID, go);
    public void HandleNonCallBack() => objectHandle?.Invoke(EvtID, Node);
    public void HandleSpringDirectionCallBack(object? direction) => objectHandle?.Invoke(EvtID, direction);
    public void HandleIntCallBack(int value) => objectHandle?.Invoke(EvtID, value);
    public void HandleBoolCallBack(Node go, bool value) => object2Handle?.Invoke(EvtID, go, value);
    public void HandleFloatCallBack(Node go, float value) => object2Handle?.Invoke(EvtID, go, value);
    public void HandleObjectCallBack(Node go, Node? second) => object2Handle?.Invoke(EvtID, go, second);
    public void HandleKeyCodeCallBack(Node go, KeyCode key) => object2Handle?.Invoke(EvtID, go, key);
    public void HandlePanelCallBack(UIPanel panel) => object2Handle?.Invoke(EvtID, Node, panel);
    public void HandleVectorCallBack(Node go, float x, float y) => objectVector2Handle?.Invoke(EvtID, go, x, y);
    public void HandleCollisionEnter() => onCollisionEnter?.Invoke("OnCollisionEnter", Node, null);

    /// <summary>Drops this handle's own registration (no longer listed on the node while it goes) and those of the node's other enabled handles.</summary>
    protected override void OnDestroy()
    {
        UiEventSubscriptions.ForgetDestroyed(this);
    }
}

/// <summary>The registration the UI tools keep per event id.</summary>
public sealed class EvtData(UIEventHandle evtHandle, string evtStr, Node go, Delegate? evtDel)
{
    public UIEventHandle evtHandle = evtHandle;
    public string evtStr = evtStr;
    public Node go = go;
    public Delegate? evtDel = evtDel;
}
