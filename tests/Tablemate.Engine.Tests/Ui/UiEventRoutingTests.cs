/*
 * Checks which node gets pointer events, in what order and with what arguments. Most of the work
 * is done by UiFixture: a test places widgets, attaches recorders to their nodes and then moves,
 * presses or releases the pointer, each step running a frame in which the engine routes the
 * events. The expected messages are compared with the fixture's log, which recorders share, so
 * order across nodes counts too. Listeners, the global hook and the button are checked through
 * their own callbacks.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Tests.Ui;

public class UiEventRoutingTests
{
    /// <summary>Two overlapping widgets A (0..100) and B (50..150) in one or two panels; where a click at x lands.</summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 75, "B")]      // higher widget depth wins the overlap
    [InlineData(1, 0, 0, 0, 75, "A")]
    [InlineData(5, 0, 1, 0, 75, "A")]      // a higher panel depth beats any widget depth below it
    [InlineData(0, 5, 0, 1, 75, "B")]
    [InlineData(0, 1, 0, 0, 25, "A")]      // outside the overlap only A is there
    [InlineData(0, 1, 0, 0, 125, "B")]
    [InlineData(0, 1, 0, 0, 175, "")]      // nothing
    public void A_click_goes_to_the_top_most_widget(int depthA, int depthB, int panelA, int panelB, float x, string expected)
    {
        var ui = new UiFixture();
        var pa = ui.Panel("PA", ui.Root, panelA);
        // Equal panel depths put both widgets in one panel, so widget depth alone decides.
        // Different depths need two panels, and then the panel's depth comes first.
        var pb = panelA == panelB ? pa : ui.Panel("PB", ui.Root, panelB);
        var a = ui.Widget<UISprite>("A", pa.Node, 0, 0, 100, 100, depthA);
        var b = ui.Widget<UISprite>("B", pb.Node, 50, 0, 100, 100, depthB);
        ui.Record(a.Node);
        ui.Record(b.Node);
        ui.Frame();
        ui.Click(x, 50);
        // A click also logs hover, press and select messages, which are dropped here. For the
        // point outside both widgets the list must be empty.
        var clicks = ui.Log.Where(l => l.EndsWith(":Click")).ToList();
        Assert.Equal(expected == "" ? [] : [$"{expected}:Click"], clicks);
    }

    [Fact]
    public void Widgets_that_do_not_accept_events_let_the_pointer_through()
    {
        var ui = new UiFixture();
        var below = ui.Widget<UISprite>("Below", ui.Root, 0, 0, 100, 100, 0);
        // The caption covers the same area at a higher depth, so it would take the click if it
        // accepted events.
        ui.Widget<UILabel>("Caption", ui.Root, 0, 0, 100, 100, 5, events: false);
        ui.Record(below.Node);
        ui.Frame();
        ui.Click(50, 50);
        Assert.Contains("Below:Click", ui.Log);
    }

    [Theory]
    [InlineData(50, 50, "Inner")]   // inside the clip window the clipped widget is hit
    [InlineData(150, 50, "Back")]   // its clipped part receives nothing; the widget behind gets it
    public void Clipped_parts_receive_nothing(float x, float y, string expected)
    {
        var ui = new UiFixture();
        var back = ui.Widget<UISprite>("Back", ui.Root, 0, 0, 300, 100, 0);
        // The window is 100 wide but the widget inside is 200 wide. At x = 150 the pointer is
        // within the widget's rectangle yet outside the window, so the hit must fall through to
        // Back.
        var clip = ui.Panel("Clip", ui.Root, 1, new Rect(0, 0, 100, 100));
        var inner = ui.Widget<UISprite>("Inner", clip.Node, 0, 0, 200, 100, 0);
        ui.Record(back.Node);
        ui.Record(inner.Node);
        ui.Frame();
        ui.Click(x, y);
        Assert.Equal([$"{expected}:Click"], ui.Log.Where(l => l.EndsWith(":Click")));
    }

    [Fact]
    public void A_nested_clipping_panel_is_cut_by_the_one_above()
    {
        var ui = new UiFixture();
        var outer = ui.Panel("Outer", ui.Root, 0, new Rect(0, 0, 100, 100));
        // This window spans x 50 to 250 and the outer one 0 to 100. Only their overlap, 50 to 100,
        // may show or take events, which gives the 50 wide ScreenClip below.
        var inner = ui.Panel("Inner", outer.Node, 1, new Rect(50, 0, 200, 100));
        var w = ui.Widget<UISprite>("W", inner.Node, 0, 0, 300, 100);
        ui.Record(w.Node);
        ui.Frame();
        ui.Click(150, 50); // inside the inner window, outside the outer one
        ui.Click(75, 50);
        // A single entry means that only the click at x = 75 arrived.
        Assert.Equal(["W:Click"], ui.Log.Where(l => l.EndsWith(":Click")));
        Assert.Equal(new Rect(50, 0, 50, 100), inner.ScreenClip);
    }

    [Fact]
    public void Press_and_release_in_place_is_a_click_with_press_and_select()
    {
        var ui = new UiFixture();
        var w = ui.Widget<UISprite>("W", ui.Root, 0, 0, 100, 100);
        ui.Record(w.Node);
        // Moving first gives the hover a frame of its own before the button goes down.
        ui.Move(10, 10);
        ui.Press(10, 10);
        ui.Release();
        // The whole log is compared, so an extra or reordered message fails the test. Selection
        // comes with the press; the click comes after the release message.
        Assert.Equal(["W:Hover(True)", "W:Press(True)", "W:Select(True)", "W:Press(False)", "W:Click"], ui.Log);
    }

    [Fact]
    public void Dragging_starts_past_the_threshold_ends_with_drop_and_gives_no_click()
    {
        var ui = new UiFixture();
        var source = ui.Widget<UISprite>("Source", ui.Root, 0, 0, 100, 100);
        var target = ui.Widget<UISprite>("Target", ui.Root, 200, 0, 100, 100);
        ui.Record(source.Node);
        ui.Record(target.Node);
        ui.Press(10, 10);
        ui.Move(12, 10); // below the 4 px threshold
        // The drag starts here, and its first delta counts from the press point: 30 - 10 = 20, not
        // 18 from the previous move. The next move gives 250 - 30 = 220.
        ui.Move(30, 10);
        ui.Move(250, 10);
        ui.Release();
        // Hover and selection messages are left out, as this test is about the order of the drag
        // messages only.
        var log = ui.Log.Where(l => !l.Contains("Hover") && !l.Contains("Select")).ToList();
        // The target hears of the drop before the source hears that the drag ended, and no click
        // follows the release.
        Assert.Equal(
        [
            "Source:Press(True)", "Source:DragStart", "Source:Drag(20,0)", "Source:Drag(220,0)",
            "Target:Drop(Source)", "Source:DragEnd", "Source:Press(False)",
        ], log);
    }

    [Fact]
    public void Events_reach_listeners_and_the_global_hook()
    {
        var ui = new UiFixture();
        // The widget starts with AcceptsEvents off, yet the click is expected to arrive once a
        // listener is attached to its node.
        var w = ui.Widget<UISprite>("W", ui.Root, 0, 0, 100, 100, events: false);
        var clicked = new List<Node>();
        UIEventListener.Get(w.Node).onClick = n => clicked.Add(n);
        var seen = new List<UiEventKind>();
        UiEvents.Of(ui.Engine).Raised += e => seen.Add(e.Kind);
        ui.Frame();
        ui.Click(50, 50);
        Assert.Equal([w.Node], clicked);
        // Press shows up twice, once for the button going down and once for it coming up. Hover
        // comes first although there was no separate move, because the press also brings the
        // pointer onto the widget.
        Assert.Equal([UiEventKind.Hover, UiEventKind.Press, UiEventKind.Select, UiEventKind.Press, UiEventKind.Click], seen);
    }

    [Fact]
    public void Wheel_scrolls_the_hovered_widget()
    {
        var ui = new UiFixture();
        var w = ui.Widget<UISprite>("W", ui.Root, 0, 0, 100, 100);
        ui.Record(w.Node);
        ui.Move(50, 50);
        // The wheel has no position of its own; the earlier move decides which widget gets it. The
        // y part, -2, is what OnScroll receives.
        ui.Engine.Input.AddWheel(new Vector2(0, -2));
        ui.Frame();
        Assert.Contains("W:Scroll(-2)", ui.Log);
    }

    [Fact]
    public void Button_shows_its_looks_and_a_disabled_button_ignores_clicks()
    {
        var ui = new UiFixture();
        var sprite = ui.Widget<UISprite>("Button", ui.Root, 0, 0, 100, 40, events: false);
        var button = sprite.Node.AddComponent<UIButton>();
        // With no transition time the sprite has its new colour after one frame, so it can be
        // compared exactly at each step.
        button.Duration = 0;
        var clicks = 0;
        button.onClick.Add(() => clicks++);
        ui.Move(50, 20);
        Assert.Equal(ButtonState.Hover, button.State);
        Assert.Equal(button.Hover, sprite.Color);
        ui.Press(50, 20);
        Assert.Equal(button.PressedColor, sprite.Color);
        ui.Release();
        Assert.Equal(1, clicks);
        // The pointer is still over the button. The click that follows must leave the count at 1
        // and the sprite in the disabled colour.
        button.IsEnabled = false;
        ui.Click(50, 20);
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, sprite.Color);
    }
}
