/*
 * Subscribes to widget events through UiEventSubscriptions, drives a ScriptRig with pointer
 * positions or direct widget changes, and compares the script calls the rig recorded. TakeCalls
 * returns those calls joined by "|" and empties the record, so tests call it once before acting to
 * drop what the setup caused. AddEvtArg returns the id that later appears as the first argument of
 * UI.OnEvent and that DelEvtArg takes to end the subscription. Gestures take another path: they
 * arrive as UI.OnNotify, without an id, once a script has initialised GuestureCheck.
 */
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Script;

/// <summary>Widget events and gestures driven through the engine's UI camera, as a real script receives them.</summary>
public sealed class UiEventBridgeTests
{
    [Fact]
    public void A_click_subscription_reports_the_handle_id_and_node()
    {
        using var rig = new ScriptRig();
        var button = rig.Widget("Button", 10, 10);
        var id = UiEventSubscriptions.AddEvtArg(rig.UiRoot, "Button", "login", "onClick");
        rig.TakeCalls();
        rig.PointerAt(20, 20, down: true);
        rig.PointerAt(20, 20, down: false);
        Assert.Equal($"UI.OnEvent({id},Node(UIRoot/Button))", rig.TakeCalls());

        // Deleting the subscription silences the same click but leaves the UIEventHandle component
        // on the button, disabled.
        UiEventSubscriptions.DelEvtArg(id);
        rig.PointerAt(20, 20, down: true);
        rig.PointerAt(20, 20, down: false);
        Assert.Equal("", rig.TakeCalls());
        Assert.False(button.GetComponent<UIEventHandle>()!.Enabled);
    }

    [Fact]
    public void Press_drag_and_scroll_subscriptions_report_node_and_argument()
    {
        using var rig = new ScriptRig();
        var node = rig.Widget("Pad", 0, 0, 200, 200);
        var press = UiEventSubscriptions.AddEvtArg(node, "p", "onPress");
        var drag = UiEventSubscriptions.AddEvtArg(node, "d", "onDrag");
        Assert.NotEqual(press, drag);
        rig.TakeCalls();
        rig.PointerAt(50, 50, down: true);
        // The drag reports the movement since the last pointer position: 60 - 50 = 10 and 53 - 50
        // = 3. The release below happens at the same point, so it adds no second drag.
        rig.PointerAt(60, 53, down: true);
        rig.PointerAt(60, 53, down: false);
        Assert.Equal($"UI.OnEvent({press},Node(UIRoot/Pad),true)|UI.OnEvent({drag},Node(UIRoot/Pad),10,3)|UI.OnEvent({press},Node(UIRoot/Pad),false)",
            rig.TakeCalls());
    }

    /// <summary>
    /// For each event name, Add puts the widget that raises it on the node, and Fire makes that
    /// widget raise it. The toggle flips its current value, so each firing is a real change.
    /// </summary>
    static readonly Dictionary<string, (Func<Node, Component> Add, Action<Component> Fire)> WidgetEvents = new()
    {
        ["toggleOnChange"] = (n => n.AddComponent<UIToggle>(), c => ((UIToggle)c).Value = !((UIToggle)c).Value),
        ["onInputChange"] = (n => n.AddComponent<UIInput>(), c => ((UIInput)c).Value = "typed"),
        ["onSubmit"] = (n => n.AddComponent<UIInput>(), c => ((UIInput)c).Submit()),
        ["onProgressBarChange"] = (n => n.AddComponent<UIProgressBar>(), c => ((UIProgressBar)c).Value = 0.5f),
        ["OnClipMove"] = (n => n.AddComponent<UIPanel>(), c => ((UIPanel)c).MoveClip(new System.Numerics.Vector2(3, 0))),
    };

    /// <summary>
    /// The {0} in the expected text is filled with the subscription id once it is known. OnClipMove
    /// differs from the others in passing the panel as an additional argument.
    /// </summary>
    [Theory]
    [InlineData("toggleOnChange", "UI.OnEvent({0},Node(UIRoot/W))")]
    [InlineData("onInputChange", "UI.OnEvent({0},Node(UIRoot/W))")]
    [InlineData("onSubmit", "UI.OnEvent({0},Node(UIRoot/W))")]
    [InlineData("onProgressBarChange", "UI.OnEvent({0},Node(UIRoot/W))")]
    [InlineData("OnClipMove", "UI.OnEvent({0},Node(UIRoot/W),Tablemate.Engine.Ui.UIPanel)")]
    public void Widget_callback_lists_report_through_the_handle_until_detached(string evtStr, string expected)
    {
        using var rig = new ScriptRig();
        var node = rig.Widget("W", 0, 0);
        var (add, fire) = WidgetEvents[evtStr];
        // The widget has to be on the node before the subscription is made, because AddEvtArg
        // connects to a source that is already there.
        var source = add(node);
        var id = UiEventSubscriptions.AddEvtArg(node, "w", evtStr);
        rig.TakeCalls();
        fire(source);
        Assert.Equal(string.Format(expected, id), rig.TakeCalls());
        UiEventSubscriptions.DelEvtArg(id);
        fire(source);
        Assert.Equal("", rig.TakeCalls());
    }

    /// <summary>
    /// Both a known event whose widget is absent and an unknown event name still return a non-zero
    /// id. The warning is asserted for the unknown name.
    /// </summary>
    [Fact]
    public void An_event_without_a_source_on_the_node_connects_nothing_but_yields_an_id()
    {
        using var rig = new ScriptRig();
        var node = rig.Widget("W", 0, 0);
        using var log = Tablemate.Engine.Diagnostics.EngineLog.Capture();
        Assert.NotEqual(0, UiEventSubscriptions.AddEvtArg(node, "w", "toggleOnChange"));
        Assert.NotEqual(0, UiEventSubscriptions.AddEvtArg(node, "w", "noSuchEvent"));
        Assert.True(log.Contains("'noSuchEvent' has no source on W"));
    }

    /// <summary>
    /// Three subscriptions end with two UIEventHandle components, because the third takes over the
    /// one freed by the deletion, together with its id. The event may differ: the handle served
    /// onClick before and serves onHover afterwards. A script that keeps an id after deleting it
    /// may therefore hold the id of a newer subscription.
    /// </summary>
    [Fact]
    public void A_freed_handle_is_reused_and_gets_its_id_back()
    {
        using var rig = new ScriptRig();
        var node = rig.Widget("W", 0, 0);
        var first = UiEventSubscriptions.AddEvtArg(node, "a", "onClick");
        var second = UiEventSubscriptions.AddEvtArg(node, "b", "onClick");
        UiEventSubscriptions.DelEvtArg(first);
        Assert.Equal(first, UiEventSubscriptions.AddEvtArg(node, "c", "onHover"));
        Assert.Equal(2, node.GetComponents<UIEventHandle>().Count());
        Assert.NotEqual(first, second);
    }

    /// <summary>
    /// Zero is the answer for a node path that is not found, in contrast to an event without a
    /// source, which still gets an id.
    /// </summary>
    [Fact]
    public void A_missing_node_yields_no_subscription()
    {
        using var rig = new ScriptRig();
        Assert.Equal(0, UiEventSubscriptions.AddEvtArg(rig.UiRoot, "Nowhere", "x", "onClick"));
    }

    [Fact]
    public void Gestures_report_press_twice_and_drag_start_and_end_on_any_widget()
    {
        using var rig = new ScriptRig();
        rig.Widget("Card", 100, 100, 100, 100);
        // Scripts create the gesture check themselves.
        rig.Lua.lua!.DoString("GuestureCheck.Instance:Initialize()");
        // One frame runs after the initialisation, and TakeCalls then drops whatever was recorded,
        // so the comparison starts from an empty record.
        rig.Frame();
        rig.TakeCalls();
        rig.PointerAt(120, 120, down: true);
        rig.PointerAt(120, 120, down: false);
        Assert.Equal("UI.OnNotify(GuestureEvent.OnPress,true,Node(UIRoot/Card))|UI.OnNotify(GuestureEvent.OnPress,false,Node(UIRoot/Card))",
            rig.TakeCalls());

        // Moving 30 units while pressed turns the press into a drag. The order is part of the
        // contract: the drag starts after the press and ends before the release is reported.
        rig.PointerAt(120, 120, down: true);
        rig.PointerAt(150, 120, down: true);
        rig.PointerAt(150, 120, down: false);
        Assert.Equal("UI.OnNotify(GuestureEvent.OnPress,true,Node(UIRoot/Card))|UI.OnNotify(GuestureEvent.OnDragStart,Node(UIRoot/Card))|" +
                     "UI.OnNotify(GuestureEvent.OnDragEnd,Node(UIRoot/Card))|UI.OnNotify(GuestureEvent.OnPress,false,Node(UIRoot/Card))",
            rig.TakeCalls());
    }

    /// <summary>
    /// The counterpart of the test above: the same kind of press on a widget gives no call at all
    /// while no script has initialised GuestureCheck.
    /// </summary>
    [Fact]
    public void Without_the_gesture_check_presses_reach_no_gesture_listener()
    {
        using var rig = new ScriptRig();
        rig.Widget("Card", 0, 0);
        rig.TakeCalls();
        rig.PointerAt(10, 10, down: true);
        rig.PointerAt(10, 10, down: false);
        Assert.Equal("", rig.TakeCalls());
    }

    [Fact]
    public void Destroying_a_subscribed_node_drops_its_registrations()
    {
        using var rig = new ScriptRig();
        var node = rig.Widget("Gone", 0, 0);
        var id = UiEventSubscriptions.AddEvtArg(node, "g", "onClick");
        var second = UiEventSubscriptions.AddEvtArg(node, "g2", "onPress");
        Assert.True(UiEventSubscriptions.UIEventHandleMap.ContainsKey(id));
        // The capture opens after both subscriptions, so it holds only what destroying the node
        // logs.
        using var log = EngineLog.Capture();
        rig.Engine.DestroyImmediate(node);
        // Both ids must leave the map, which shows that the clean-up covers each handle on the
        // node and not just the first.
        Assert.False(UiEventSubscriptions.UIEventHandleMap.ContainsKey(id));
        Assert.False(UiEventSubscriptions.UIEventHandleMap.ContainsKey(second));
        // Closing a screen is no fault: its bridges go quietly.
        Assert.False(log.Contains(LogSeverity.Warning, "uieventhandler is nulll"));
    }
}
