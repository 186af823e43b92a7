using Tablemate.Engine;
using Tablemate.Engine.Ui;

/// <summary>
/// The scripts' subscriptions to widget events: a <see cref="UIEventHandle"/> on the node, connected to the
/// node's pointer listener, reports the event under its id.
/// </summary>
public static partial class UITools
{
    // Per engine thread, as the nodes it refers to.
    [ThreadStatic] static Dictionary<int, EvtData>? handleMap;

    public static Dictionary<int, EvtData> UIEventHandleMap => handleMap ??= [];

    /// <summary>How one event name is connected to, and disconnected from, the node's pointer listener.</summary>
    sealed record ListenerEvent(Func<UIEventListener, UIEventHandle, Delegate> Connect, Action<UIEventListener, Delegate> Disconnect);

    static readonly Dictionary<string, ListenerEvent> ListenerEvents = new(StringComparer.Ordinal)
    {
        ["onClick"] = On(l => l.onClick, (l, d) => l.onClick = d, h => h.HandleGoCallBack),
        ["onDoubleClick"] = On(l => l.onDoubleClick, (l, d) => l.onDoubleClick = d, h => h.HandleGoCallBack),
        ["onHover"] = On(l => l.onHover, (l, d) => l.onHover = d, h => h.HandleBoolCallBack),
        ["onPress"] = On(l => l.onPress, (l, d) => l.onPress = d, h => h.HandleBoolCallBack),
        ["onSelect"] = On(l => l.onSelect, (l, d) => l.onSelect = d, h => h.HandleBoolCallBack),
        ["onScroll"] = On(l => l.onScroll, (l, d) => l.onScroll = d, h => h.HandleFloatCallBack),
        // Drag start reports where the pointer was when the drag began.
        ["onDragStart"] = On(l => l.onDragStart, (l, d) => l.onDragStart = d, h => n =>
        {
            var at = UICamera.Find(n.Engine)?.LastEventPosition ?? default;
            h.HandleVectorCallBack(n, at.X, at.Y);
        }),
        ["onDrag"] = On(l => l.onDrag, (l, d) => l.onDrag = d, h => (n, delta) => h.HandleVectorCallBack(n, delta.X, delta.Y)),
        ["onDragOver"] = On(l => l.onDragOver, (l, d) => l.onDragOver = d, h => (_, dragged) => h.HandleGoCallBack(dragged)),
        ["onDragOut"] = On(l => l.onDragOut, (l, d) => l.onDragOut = d, h => (_, dragged) => h.HandleGoCallBack(dragged)),
        ["onDragEnd"] = On(l => l.onDragEnd, (l, d) => l.onDragEnd = d, h => h.HandleGoCallBack),
        ["onDrop"] = On(l => l.onDrop, (l, d) => l.onDrop = d, h => h.HandleObjectCallBack),
        ["onKey"] = On(l => l.onKey, (l, d) => l.onKey = d, h => h.HandleKeyCodeCallBack),
    };

    static ListenerEvent On<TDel>(Func<UIEventListener, TDel?> get, Action<UIEventListener, TDel?> set, Func<UIEventHandle, TDel> make)
        where TDel : Delegate => new(
        (listener, handle) =>
        {
            var d = make(handle);
            set(listener, (TDel)Delegate.Combine(get(listener), d));
            return d;
        },
        (listener, d) => set(listener, (TDel?)Delegate.Remove(get(listener), d)));

    /// <summary>Attaches a subscription to the node at <paramref name="path"/> below <paramref name="root"/> (the root itself for an empty path); 0 when there is no such node.</summary>
    public static int AddEvtArg(Node root, string path, string id, string evtStr)
    {
        var go = string.IsNullOrEmpty(path) ? root : root?.Find(path);
        if (go == null)
        {
            Logger.Warning(string.Format("[UITools.AddEvtArg] the gameobject is not found! ({0})", path));
            return 0;
        }
        return AddEvtArg(go, id, evtStr);
    }

    /// <summary>Connects the event <paramref name="evtStr"/> of the node to a bridge and returns the bridge's event id.</summary>
    public static int AddEvtArg(Node go, string id, string evtStr)
    {
        var handle = go.GetComponents<UIEventHandle>().FirstOrDefault(h => !h.Enabled) ?? go.AddComponent<UIEventHandle>();
        if (UIEventHandleMap.ContainsKey(handle.EvtID))
        {
            Logger.Warning(string.Format("(UIToools.AddEvtArg)repeat id ={0}!", id));
            DelEvtArg(handle.EvtID);
        }
        handle.Enabled = true;
        Delegate? connected = null;
        if (ListenerEvents.TryGetValue(evtStr ?? "", out var evt)) connected = evt.Connect(UIEventListener.Get(go), handle);
        else Logger.Warning($"[UITools.AddEvtArg] the event '{evtStr}' is not connected on {go.Name}");
        UIEventHandleMap[handle.EvtID] = new EvtData(handle, evtStr ?? "", go, connected);
        return handle.EvtID;
    }

    public static void DelEvtArg(int id)
    {
        if (!UIEventHandleMap.Remove(id, out var data)) return;
        if (data.evtHandle.IsDestroyed || data.go.IsDestroyed)
            Logger.Warning(string.Format("(UITools.DelEvtArg) the uieventhandler is nulll! id = {0}", id));
        else
            data.evtHandle.Enabled = false;
        // A listener that outlives its bridge must not keep calling it.
        if (!data.go.IsDestroyed && data.evtDel != null && ListenerEvents.TryGetValue(data.evtStr, out var evt) &&
            data.go.GetComponent<UIEventListener>() is { IsDestroyed: false } listener)
            evt.Disconnect(listener, data.evtDel);
    }

    /// <summary>Detaches the subscriptions of every enabled bridge on the node.</summary>
    public static void DelGameEvtArg(Node go)
    {
        foreach (var handle in go.GetComponents<UIEventHandle>().Where(h => h.Enabled).ToArray()) DelEvtArg(handle.EvtID);
    }
}
