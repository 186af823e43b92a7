using System.Numerics;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Ui;

public enum UiEventKind { Hover, Press, Click, DoubleClick, Select, DragStart, Drag, DragOver, DragOut, DragEnd, Drop, Scroll, Key, Tooltip }

/// <summary>A pointer event as the UI camera raised it: the node it went to and its argument (bool, float, Vector2, Node or KeyCode).</summary>
public readonly record struct UiEvent(UiEventKind Kind, Node Target, object? Argument);

/// <summary>Every UI event of one engine, for listeners that watch all widgets at once (script bridges, gestures).</summary>
public sealed class UiEvents
{
    public event Action<UiEvent>? Raised;

    public static UiEvents Of(GameEngine engine) => EngineServices.Get(engine, () => new UiEvents());

    internal void Raise(UiEvent e) => Raised?.Invoke(e);
}

/// <summary>
/// Turns the pointer, wheel and keys into UI events on the top-most widget under the pointer that accepts
/// events (clipped parts are not hit). Each event is a node message to every behaviour on the widget's node:
/// OnHover(bool), OnPress(bool), OnClick(), OnDoubleClick(), OnSelect(bool), OnDragStart(), OnDrag(Vector2 delta),
/// OnDragOver(Node dragged), OnDragOut(Node dragged), OnDragEnd(), OnDrop(Node dragged), OnScroll(float), OnKey(KeyCode),
/// OnTooltip(bool) after the pointer rested on a widget for <see cref="TooltipDelay"/>;
/// then it goes to <see cref="UiEvents"/>.
/// </summary>
public sealed class UICamera : Behaviour
{
    static readonly KeyCode[] NavigationKeys =
    [
        KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Escape, KeyCode.Tab, KeyCode.UpArrow, KeyCode.DownArrow,
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Backspace, KeyCode.Delete,
    ];

    Vector2 pressPosition;
    Vector2 lastPosition;
    Node? lastClicked;
    double lastClickTime = double.NegativeInfinity;
    Node? dragOver;
    Node? tooltipShown;
    double hoverSince;

    int? eventReceiverMask;

    /// <summary>Only widgets on these layers receive events; by default the culling mask of a camera on the same node, else all.</summary>
    public int EventReceiverMask
    {
        get => eventReceiverMask ?? Node.GetComponent<Camera>()?.CullingMask ?? -1;
        set => eventReceiverMask = value;
    }
    /// <summary>Pixels the pointer must travel while pressed before a drag starts.</summary>
    public float DragThreshold { get; set; } = 4;
    /// <summary>A release farther than this from the press is no click.</summary>
    public float ClickThreshold { get; set; } = 10;
    public float DoubleClickTime { get; set; } = 0.25f;
    public bool UseKeyboard { get; set; } = true;
    /// <summary>Seconds the pointer rests on a widget before it is asked to show its tooltip.</summary>
    public float TooltipDelay { get; set; } = 1;

    public Node? Hovered { get; private set; }
    public Node? Pressed { get; private set; }
    public Node? Selected { get; private set; }
    public bool IsDragging { get; private set; }
    /// <summary>Where the pointer was for the event being raised.</summary>
    public Vector2 LastEventPosition { get; private set; }

    /// <summary>Whether the pointer is over a widget that takes events (so a game can leave such clicks alone).</summary>
    public bool IsPointerOverUi => Raycast(Engine.Input.MousePosition) != null;

    /// <summary>
    /// The top-most event-accepting widget under a screen point, or null. With several UI cameras the first one
    /// handles the pointer for all of them, over the layers of every one.
    /// </summary>
    public UIWidget? Raycast(Vector2 screen)
    {
        var mask = 0;
        foreach (var c in Engine.FindAll<UICamera>())
            if (c.Enabled) mask |= c.EventReceiverMask;
        var widgets = UiOrder.Widgets(Engine);
        for (var i = widgets.Count - 1; i >= 0; i--)
        {
            var w = widgets[i];
            if (!w.AcceptsEvents || (mask & (1 << (w.Node.Layer & 31))) == 0) continue;
            if (w.HitTest(screen)) return w;
        }
        return null;
    }

    protected internal override void Update()
    {
        if (Find(Engine) != this) return;
        // The on-screen error window is modal: it takes the pointer until it is closed.
        if (DebugOverlay.Of(Engine).Console != null) return;
        var input = Engine.Input;
        var pos = input.MousePosition;
        LastEventPosition = pos;
        var under = Raycast(pos)?.Node;
        Forget();

        if (Pressed == null && under != Hovered)
        {
            if (Hovered != null) Notify(UiEventKind.Hover, Hovered, false);
            Hovered = under;
            if (Hovered != null) Notify(UiEventKind.Hover, Hovered, true);
        }

        if (input.GetMouseButtonDown(0)) PressAt(pos, under);

        if (Pressed != null && input.GetMouseButton(0) && !input.GetMouseButtonUp(0)) DragTo(pos, under);

        if (input.GetMouseButtonUp(0)) ReleaseAt(pos, under);

        var wheel = input.MouseScrollDelta.Y;
        if (wheel != 0 && (Hovered ?? under) is { } scrolled) Notify(UiEventKind.Scroll, scrolled, wheel);

        if (UseKeyboard && Selected != null)
            foreach (var key in NavigationKeys)
                if (input.GetKeyDown(key)) Notify(UiEventKind.Key, Selected, key);

        UpdateTooltip(pos);
        lastPosition = pos;
    }

    void UpdateTooltip(Vector2 pos)
    {
        var now = Engine.Time.UnscaledTime;
        var resting = Pressed == null && Hovered != null && pos == lastPosition;
        if (!resting || tooltipShown != Hovered)
        {
            if (tooltipShown != null)
            {
                Notify(UiEventKind.Tooltip, tooltipShown, false);
                tooltipShown = null;
            }
            if (!resting) hoverSince = now;
            if (Hovered == null) return;
        }
        if (tooltipShown == null && resting && now - hoverSince >= TooltipDelay)
        {
            tooltipShown = Hovered;
            Notify(UiEventKind.Tooltip, Hovered!, true);
        }
    }

    void PressAt(Vector2 pos, Node? under)
    {
        if (Hovered != under)
        {
            if (Hovered != null) Notify(UiEventKind.Hover, Hovered, false);
            Hovered = under;
            if (Hovered != null) Notify(UiEventKind.Hover, Hovered, true);
        }
        Pressed = under;
        pressPosition = pos;
        lastPosition = pos;
        IsDragging = false;
        dragOver = null;
        if (Pressed != null) Notify(UiEventKind.Press, Pressed, true);
        if (Selected != under)
        {
            if (Selected != null) Notify(UiEventKind.Select, Selected, false);
            Selected = under;
            if (Selected != null) Notify(UiEventKind.Select, Selected, true);
        }
    }

    void DragTo(Vector2 pos, Node? under)
    {
        var pressed = Pressed!;
        if (!IsDragging && Vector2.Distance(pos, pressPosition) >= DragThreshold)
        {
            IsDragging = true;
            Notify(UiEventKind.DragStart, pressed, null);
            // The movement up to the threshold counts as the first drag step.
            lastPosition = pressPosition;
        }
        if (!IsDragging) return;
        var delta = pos - lastPosition;
        if (delta != Vector2.Zero && !pressed.IsDestroyed) Notify(UiEventKind.Drag, pressed, delta);
        if (under != dragOver)
        {
            if (dragOver != null) Notify(UiEventKind.DragOut, dragOver, pressed);
            dragOver = under;
            if (dragOver != null) Notify(UiEventKind.DragOver, dragOver, pressed);
        }
    }

    void ReleaseAt(Vector2 pos, Node? under)
    {
        var pressed = Pressed;
        Pressed = null;
        if (pressed == null) return;
        if (IsDragging)
        {
            if (under != null) Notify(UiEventKind.Drop, under, pressed);
            Notify(UiEventKind.DragEnd, pressed, null);
        }
        Notify(UiEventKind.Press, pressed, false);
        if (!IsDragging && under == pressed && Vector2.Distance(pos, pressPosition) <= ClickThreshold)
        {
            var now = Engine.Time.UnscaledTime;
            var isDouble = lastClicked == pressed && now - lastClickTime <= DoubleClickTime;
            Notify(UiEventKind.Click, pressed, null);
            if (isDouble) Notify(UiEventKind.DoubleClick, pressed, null);
            lastClicked = isDouble ? null : pressed;
            lastClickTime = now;
        }
        IsDragging = false;
        dragOver = null;
        if (under != Hovered)
        {
            if (Hovered != null) Notify(UiEventKind.Hover, Hovered, false);
            Hovered = under;
            if (Hovered != null) Notify(UiEventKind.Hover, Hovered, true);
        }
    }

    /// <summary>Drops nodes that went away or became inactive since the last frame.</summary>
    void Forget()
    {
        static bool Gone(Node? n) => n != null && (n.IsDestroyed || !n.ActiveInHierarchy);
        if (Gone(Hovered)) Hovered = null;
        if (Gone(Pressed)) { Pressed = null; IsDragging = false; }
        if (Gone(Selected)) Selected = null;
        if (Gone(dragOver)) dragOver = null;
        if (Gone(tooltipShown)) tooltipShown = null;
    }

    /// <summary>Deselects the current selection (a text field losing focus, for example).</summary>
    public void Select(Node? node)
    {
        if (Selected == node) return;
        if (Selected != null) Notify(UiEventKind.Select, Selected, false);
        Selected = node;
        if (node != null) Notify(UiEventKind.Select, node, true);
    }

    void Notify(UiEventKind kind, Node target, object? argument)
    {
        if (target.IsDestroyed) return;
        target.SendMessage(MessageName(kind), argument);
        UiEvents.Of(Engine).Raise(new UiEvent(kind, target, argument));
    }

    public static string MessageName(UiEventKind kind) => "On" + kind;

    /// <summary>The first enabled UI camera of the engine.</summary>
    public static UICamera? Find(GameEngine engine) => engine.FindAll<UICamera>().FirstOrDefault(c => c.Enabled);
}
