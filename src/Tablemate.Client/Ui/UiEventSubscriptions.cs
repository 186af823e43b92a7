using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Ui;

/// <summary>
/// The scripts' subscriptions to widget events: a <see cref="UIEventHandle"/> on the node, connected to the
/// node's pointer listener, reports the event under its id.
/// </summary>
public static class UiEventSubscriptions
{
    // Per engine thread, as the nodes it refers to.
    [ThreadStatic] static Dictionary<int, EvtData>? handleMap;

    public static Dictionary<int, EvtData> UIEventHandleMap => handleMap ??= [];

    /// <summary>How one event name is connected to a node's event source, and disconnected again; null when the node has no such source.</summary>
    sealed record NodeEvent(Func<Node, UIEventHandle, Delegate?> Connect, Action<Node, Delegate> Disconnect);

    static readonly Dictionary<string, NodeEvent> NodeEvents = new(StringComparer.Ordinal)
    {
        ["onClick"] = Pointer(l => l.onClick, (l, d) => l.onClick = d, h => h.HandleGoCallBack),
        ["onDoubleClick"] = Pointer(l => l.onDoubleClick, (l, d) => l.onDoubleClick = d, h => h.HandleGoCallBack),
        ["onHover"] = Pointer(l => l.onHover, (l, d) => l.onHover = d, h => h.HandleBoolCallBack),
        ["onPress"] = Pointer(l => l.onPress, (l, d) => l.onPress = d, h => h.HandleBoolCallBack),
        ["onSelect"] = Pointer(l => l.onSelect, (l, d) => l.onSelect = d, h => h.HandleBoolCallBack),
        ["onTooltip"] = Pointer(l => l.onTooltip, (l, d) => l.onTooltip = d, h => h.HandleBoolCallBack),
        ["onScroll"] = Pointer(l => l.onScroll, (l, d) => l.onScroll = d, h => h.HandleFloatCallBack),
        // Drag start reports where the pointer was when the drag began.
        ["onDragStart"] = Pointer(l => l.onDragStart, (l, d) => l.onDragStart = d, h => n =>
        {
            var at = UICamera.Find(n.Engine)?.LastEventPosition ?? default;
            h.HandleVectorCallBack(n, at.X, at.Y);
        }),
        ["onDrag"] = Pointer(l => l.onDrag, (l, d) => l.onDrag = d, h => (n, delta) => h.HandleVectorCallBack(n, delta.X, delta.Y)),
        ["onDragOver"] = Pointer(l => l.onDragOver, (l, d) => l.onDragOver = d, h => (_, dragged) => h.HandleGoCallBack(dragged)),
        ["onDragOut"] = Pointer(l => l.onDragOut, (l, d) => l.onDragOut = d, h => (_, dragged) => h.HandleGoCallBack(dragged)),
        ["onDragEnd"] = Pointer(l => l.onDragEnd, (l, d) => l.onDragEnd = d, h => h.HandleGoCallBack),
        ["onDrop"] = Pointer(l => l.onDrop, (l, d) => l.onDrop = d, h => h.HandleObjectCallBack),
        ["onKey"] = Pointer(l => l.onKey, (l, d) => l.onKey = d, h => h.HandleKeyCodeCallBack),
        ["onSubmit"] = Listed<UIInput, Action>(c => c.onSubmit, h => h.HandleNonCallBack),
        ["onInputChange"] = Listed<UIInput, Action>(c => c.onChange, h => h.HandleNonCallBack),
        ["toggleOnChange"] = Listed<UIToggle, Action>(c => c.onChange, h => h.HandleNonCallBack),
        ["onProgressBarChange"] = Listed<UIProgressBar, Action>(c => c.onChange, h => h.HandleNonCallBack),
        ["onProgressBarDragFinish"] = Listed<UIProgressBar, Action>(c => c.onDragFinished, h => h.HandleNonCallBack),
        ["onFinished"] = Listed<UITweener, Action>(c => c.OnFinished, h => h.HandleNonCallBack),
        ["ScrollViewOnDragStarted"] = Listed<UIScrollView, Action>(c => c.onDragStarted, h => h.HandleNonCallBack),
        ["ScrollViewOnDragFinish"] = Listed<UIScrollView, Action>(c => c.onDragFinished, h => h.HandleNonCallBack),
        ["ScrollViewOnStoppedMoving"] = Listed<UIScrollView, Action>(c => c.onStoppedMoving, h => h.HandleNonCallBack),
        ["OnMomentumMove"] = Listed<UIScrollView, Action>(c => c.onMomentumMove, h => h.HandleNonCallBack),
        ["SpringPanelOnFinish"] = Listed<SpringPanel, Action>(c => c.onFinished, h => h.HandleNonCallBack),
        ["onCenter"] = Listed<UICenterOnChild, Action<Node>>(c => c.onCenter, h => h.HandleGoCallBack),
        ["CenterOnChildOnFinish"] = Listed<UICenterOnChild, Action>(c => c.onFinished, h => h.HandleNonCallBack),
        ["OnTableReposition"] = Listed<UITable, Action>(c => c.onReposition, h => h.HandleNonCallBack),
        ["OnClipMove"] = Listed<UIPanel, Action<UIPanel>>(c => c.OnClipMove, h => h.HandlePanelCallBack),
    };

    /// <summary>An event of the node's pointer listener (added when missing).</summary>
    static NodeEvent Pointer<TDel>(Func<UIEventListener, TDel?> get, Action<UIEventListener, TDel?> set, Func<UIEventHandle, TDel> make)
        where TDel : Delegate => new(
        (go, handle) =>
        {
            var listener = UIEventListener.Get(go);
            var d = make(handle);
            set(listener, (TDel)Delegate.Combine(get(listener), d));
            return d;
        },
        (go, d) =>
        {
            if (go.GetComponent<UIEventListener>() is { IsDestroyed: false } listener) set(listener, (TDel?)Delegate.Remove(get(listener), d));
        });

    /// <summary>A callback list of one of the node's widgets.</summary>
    static NodeEvent Listed<TSource, TDel>(Func<TSource, List<TDel>> list, Func<UIEventHandle, TDel> make)
        where TSource : Component where TDel : Delegate => new(
        (go, handle) =>
        {
            if (go.GetComponent<TSource>() is not { } source) return null;
            var d = make(handle);
            list(source).Add(d);
            return d;
        },
        (go, d) =>
        {
            if (go.GetComponent<TSource>() is { IsDestroyed: false } source) list(source).Remove((TDel)d);
        });

    /// <summary>Attaches a subscription to the node at <paramref name="path"/> below <paramref name="root"/> (the root itself for an empty path); 0 when there is no such node.</summary>
    public static int AddEvtArg(Node root, string path, string id, string evtStr)
    {
        var go = string.IsNullOrEmpty(path) ? root : NodeLookup.Descend(root, path);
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
        if (go is not { IsDestroyed: false })
        {
            Logger.Warning(string.Format("[UITools.AddEvtArg] the gameobject is not found! ({0})", id));
            return 0;
        }
        var handle = go.GetComponents<UIEventHandle>().FirstOrDefault(h => !h.Enabled) ?? go.AddComponent<UIEventHandle>();
        if (UIEventHandleMap.ContainsKey(handle.EvtID))
        {
            Logger.Warning(string.Format("(UIToools.AddEvtArg)repeat id ={0}!", id));
            DelEvtArg(handle.EvtID);
        }
        handle.Enabled = true;
        var connected = NodeEvents.TryGetValue(evtStr ?? "", out var evt) ? evt.Connect(go, handle) : null;
        if (connected == null) Logger.Warning($"[UITools.AddEvtArg] the event '{evtStr}' has no source on {go.Name}; nothing is connected");
        UIEventHandleMap[handle.EvtID] = new EvtData(handle, evtStr ?? "", go, connected);
        return handle.EvtID;
    }

    public static void DelEvtArg(int id) => Detach(id, warnIfGone: true);

    /// <param name="warnIfGone">False while the bridge itself is being destroyed: then a gone node or bridge is expected.</param>
    static void Detach(int id, bool warnIfGone)
    {
        if (!UIEventHandleMap.Remove(id, out var data)) return;
        if (!data.evtHandle.IsDestroyed && !data.go.IsDestroyed)
            data.evtHandle.Enabled = false;
        else if (warnIfGone)
            Logger.Warning(string.Format("(UITools.DelEvtArg) the uieventhandler is nulll! id = {0}", id));
        // A source that outlives its bridge must not keep calling it.
        if (!data.go.IsDestroyed && data.evtDel != null && NodeEvents.TryGetValue(data.evtStr, out var evt))
            evt.Disconnect(data.go, data.evtDel);
    }

    /// <summary>Detaches the subscriptions of every enabled bridge on the node.</summary>
    public static void DelGameEvtArg(Node go) => DetachAll(go, warnIfGone: true);

    /// <summary>What a bridge does as it is destroyed: its own registration and its node's go, without warnings.</summary>
    public static void ForgetDestroyed(UIEventHandle bridge)
    {
        if (bridge.Enabled) Detach(bridge.EvtID, warnIfGone: false);
        DetachAll(bridge.Node, warnIfGone: false);
    }

    static void DetachAll(Node go, bool warnIfGone)
    {
        foreach (var handle in go.GetComponents<UIEventHandle>().Where(h => h.Enabled).ToArray()) Detach(handle.EvtID, warnIfGone);
    }
}
