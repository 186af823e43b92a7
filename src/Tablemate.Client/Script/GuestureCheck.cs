using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Script;

/// <summary>Reports presses and drags on any widget to the scripts, as "GuestureEvent.…" notifications.</summary>
[LuaClass("GuestureCheck")]
public sealed class GuestureCheck : SingletonBehaviour<GuestureCheck>
{
    public const string PressEvent = "GuestureEvent.OnPress";
    public const string DragStartEvent = "GuestureEvent.OnDragStart";
    public const string DragEndEvent = "GuestureEvent.OnDragEnd";

    // Lists of the running client, which its script host joins.
    public static TablemateDelegates.BoolGameObjectDelegate? pressNotify { get => ClientServices.Current.Hooks.GesturePress; set => ClientServices.Current.Hooks.GesturePress = value; }
    public static TablemateDelegates.GameObjectDelegate? dragNotify { get => ClientServices.Current.Hooks.GestureDrag; set => ClientServices.Current.Hooks.GestureDrag = value; }

    UiEvents? joined;

    /// <summary>Scripts call it to create the singleton; there is nothing else to do.</summary>
    public new void Initialize() { }

    protected override void Start()
    {
        joined = UiEvents.Of(Engine);
        joined.Raised += OnUiEvent;
    }

    protected override void OnDestroy()
    {
        if (joined != null) joined.Raised -= OnUiEvent;
        joined = null;
        base.OnDestroy();
    }

    static void OnUiEvent(UiEvent e)
    {
        switch (e.Kind)
        {
            case UiEventKind.Press when e.Argument is bool pressed:
                pressNotify?.Invoke(PressEvent, pressed, e.Target);
                break;
            case UiEventKind.DragStart:
                dragNotify?.Invoke(DragStartEvent, e.Target);
                break;
            case UiEventKind.DragEnd:
                dragNotify?.Invoke(DragEndEvent, e.Target);
                break;
        }
    }
}
