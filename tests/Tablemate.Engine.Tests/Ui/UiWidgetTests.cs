/*
 * Checks the widgets a user works with (scroll views, toggles, sliders, text inputs) and the
 * layout of grids, tables and anchors. Each test builds a small tree on its own UiFixture, feeds
 * it pointer, text or key input or sets values directly, and then reads the widgets' state. Layout
 * is read after a frame has run, since that is when children are placed. Springs and momentum are
 * followed by running a number of frames, not by waiting.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Tests.Ui;

/// <summary>
/// The content is 500 tall and the window 100, so the panel's y runs from 0 at the start down to
/// 100 - 500 = -400 at the end. Scrolling forward makes it more negative.
/// </summary>
public class ScrollViewTests
{
    /// <summary>A 100×100 window over a column of 5 rows of 100 (500 tall), each row draggable.</summary>
    static (UiFixture, UIScrollView, UIPanel) Setup(DragEffect effect = DragEffect.MomentumAndSpring)
    {
        var ui = new UiFixture();
        var panel = ui.Panel("View", ui.Root, 1, new Rect(0, 0, 100, 100));
        var view = panel.Node.AddComponent<UIScrollView>();
        view.DragEffect = effect;
        for (var i = 0; i < 5; i++)
        {
            // The rows fill the window without gaps, so a press anywhere in it hits a row, whose
            // UIDragScrollView hands the drag on to the view.
            var row = ui.Widget<UISprite>($"Row{i}", panel.Node, 0, i * 100, 100, 100);
            row.Node.AddComponent<UIDragScrollView>();
        }
        ui.Frame();
        return (ui, view, panel);
    }

    [Fact]
    public void Dragging_moves_the_content_and_keeps_the_window_in_place()
    {
        var (ui, view, panel) = Setup();
        ui.Press(50, 90);
        ui.Move(50, 60);
        ui.Move(50, 40);
        Assert.True(view.IsDragging);
        // The pointer went from 90 to 40, so the content moved up by 50. The clip offset moves the
        // opposite way by the same amount, which is what keeps the window in place on the screen.
        Assert.Equal(-50, panel.Transform.LocalPosition.Y, 3);
        Assert.Equal(50, panel.ClipOffset.Y, 3);
        Assert.Equal(new Rect(0, 0, 100, 100), panel.ScreenClip);
        ui.Release();
        Assert.False(view.IsDragging);
    }

    [Fact]
    public void After_a_fling_the_content_keeps_moving_slows_down_and_stops()
    {
        var (ui, view, panel) = Setup();
        var stopped = 0;
        view.onStoppedMoving.Add(() => stopped++);
        ui.Press(50, 90);
        // Two moves of 10 pixels in consecutive frames give the content an upward speed when it is
        // released.
        ui.Move(50, 80);
        ui.Move(50, 70);
        ui.Release();
        var atRelease = panel.Transform.LocalPosition.Y;
        ui.Frame();
        var afterOne = panel.Transform.LocalPosition.Y;
        Assert.True(afterOne < atRelease, "momentum carries the content on");
        // 300 frames are five seconds, enough for the content to come to rest before its final
        // place is read.
        ui.Frame(300);
        var end = panel.Transform.LocalPosition.Y;
        Assert.True(end < afterOne);
        Assert.True(end >= -400, "the content never leaves the window empty");
        // The end of the movement is reported once for the whole fling, not once a frame.
        Assert.Equal(1, stopped);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void Content_pulled_past_its_start_springs_back()
    {
        var (ui, view, panel) = Setup();
        ui.Press(50, 10);
        ui.Move(50, 50);
        ui.Move(50, 80);
        // The pointer is pulled 70 pixels down from the very start of the content, so the panel
        // must follow, but by less than 70.
        Assert.True(panel.Transform.LocalPosition.Y > 0);
        // Past the edge the content follows at half speed.
        Assert.True(panel.Transform.LocalPosition.Y < 70);
        ui.Release();
        // Two seconds for the spring to bring the content back to its start.
        ui.Frame(120);
        Assert.Equal(0, panel.Transform.LocalPosition.Y, 2);
        Assert.Equal(Vector2.Zero, view.OutOfBounds());
    }

    [Fact]
    public void Without_spring_the_content_is_held_inside_its_bounds_while_dragging()
    {
        // Momentum alone has no spring, so the same 70 pixel pull must leave the content at 0
        // while the button is still down.
        var (ui, _, panel) = Setup(DragEffect.Momentum);
        ui.Press(50, 10);
        ui.Move(50, 80);
        Assert.Equal(0, panel.Transform.LocalPosition.Y, 3);
    }
}

public class ToggleTests
{
    /// <summary>
    /// Toggles are 40 wide and 50 apart, so clicks at x = 10, 60 and 110 hit the first, second and
    /// third. They start switched off. Group 0 leaves them independent of each other.
    /// </summary>
    static List<UIToggle> Group(UiFixture ui, int count, int group, bool canBeNone = false)
    {
        var list = new List<UIToggle>();
        for (var i = 0; i < count; i++)
        {
            var w = ui.Widget<UISprite>($"T{i}", ui.Root, i * 50, 0, 40, 40);
            var t = w.Node.AddComponent<UIToggle>();
            t.Group = group;
            t.OptionCanBeNone = canBeNone;
            list.Add(t);
        }
        ui.Frame();
        return list;
    }

    [Fact]
    public void Switching_one_toggle_of_a_group_on_switches_the_others_off()
    {
        var ui = new UiFixture();
        var g = Group(ui, 3, 1);
        ui.Click(10, 10);
        ui.Click(110, 10);
        Assert.Equal([false, false, true], g.Select(t => t.Value));
        // The active toggle is looked up by engine and group number, and must be the very instance
        // that was clicked last.
        Assert.Same(g[2], UIToggle.GetActiveToggle(ui.Engine, 1));
    }

    [Theory]
    [InlineData(false, true)]  // the active option of a group stays on when clicked
    [InlineData(true, false)]  // unless the group may have none
    public void Clicking_the_active_toggle_of_a_group(bool canBeNone, bool expected)
    {
        var ui = new UiFixture();
        var g = Group(ui, 2, 7, canBeNone);
        ui.Click(10, 10);
        // The first click switches the toggle on; this one tries to switch it off, which only a
        // group that may have none allows.
        ui.Click(10, 10);
        Assert.Equal(expected, g[0].Value);
    }

    [Fact]
    public void Ungrouped_toggles_are_independent_and_report_each_change()
    {
        var ui = new UiFixture();
        var g = Group(ui, 2, 0);
        var changes = 0;
        g[0].onChange.Add(() => changes++);
        ui.Click(10, 10);
        ui.Click(60, 10);
        ui.Click(10, 10);
        // The first toggle was clicked twice, on and off again, which makes its two changes. The
        // click on the second one in between must not count for it.
        Assert.Equal([false, true], g.Select(t => t.Value));
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Toggles_in_different_groups_do_not_affect_each_other()
    {
        var ui = new UiFixture();
        var a = Group(ui, 1, 1)[0];
        var b = ui.Widget<UISprite>("Other", ui.Root, 300, 0, 40, 40).Node.AddComponent<UIToggle>();
        b.Group = 2;
        ui.Frame();
        a.Value = true;
        // If groups were mixed up, switching this one on would switch the first one off.
        b.Value = true;
        Assert.True(a.Value);
    }
}

public class SliderAndInputTests
{
    [Fact]
    public void Slider_follows_the_pointer_and_reports_the_end_of_a_drag()
    {
        var ui = new UiFixture();
        var back = ui.Widget<UISprite>("Slider", ui.Root, 0, 0, 200, 20);
        var fg = ui.Widget<UISprite>("Fill", back.Node, 0, 0, 200, 20, 1, events: false);
        var slider = back.Node.AddComponent<UISlider>();
        slider.BackgroundWidget = back;
        slider.ForegroundWidget = fg;
        var finished = 0;
        slider.onDragFinished.Add(() => finished++);
        ui.Frame();
        // The press alone already sets the value, before any drag: 50 of 200 is 0.25.
        ui.Press(50, 10);
        Assert.Equal(0.25f, slider.Value, 3);
        ui.Move(150, 10);
        Assert.Equal(0.75f, slider.Value, 3);
        // The fill follows the value: 0.75 × 200 = 150.
        Assert.Equal(150, fg.Width, 3);
        // Far beyond the bar's right end the value stops at 1, and the drag goes on although the
        // pointer has left the widget.
        ui.Move(500, 10);
        Assert.Equal(1, slider.Value, 3);
        ui.Release();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Progress_bar_snaps_to_steps()
    {
        var ui = new UiFixture();
        var bar = ui.Root.AddComponent<UIProgressBar>();
        // The steps include both ends, so five of them are 0, 0.25, 0.5, 0.75 and 1; 0.3 goes to
        // the nearest, 0.25.
        bar.NumberOfSteps = 5;
        bar.Value = 0.3f;
        Assert.Equal(0.25f, bar.Value, 3);
    }

    [Fact]
    public void Text_input_types_edits_and_submits_with_a_caret()
    {
        var ui = new UiFixture();
        var box = ui.Widget<UISprite>("Input", ui.Root, 0, 0, 300, 40);
        var label = ui.Widget<UILabel>("Label", box.Node, 0, 0, 300, 40, 1, events: false);
        var input = box.Node.AddComponent<UIInput>();
        input.DefaultText = "name";
        var submitted = new List<string>();
        input.onSubmit.Add(() => submitted.Add(input.Value));
        ui.Frame();
        // While the input is empty and not selected, the label shows the default text.
        Assert.Equal("name", label.Text);
        // The click selects the input; text typed afterwards goes to it.
        ui.Click(10, 10);
        ui.Engine.Input.AddText("牌桌ab");
        ui.Frame();
        // After four characters the caret is at 4. Left moves it to 3, and Backspace then removes
        // the "a" before it, which leaves the caret at 2 in front of "b".
        Tap(ui, KeyCode.LeftArrow);
        Tap(ui, KeyCode.Backspace);
        Assert.Equal("牌桌b", input.Value);
        Assert.Equal(2, input.CaretPosition);
        Tap(ui, KeyCode.Return);
        Assert.Equal(["牌桌b"], submitted);
        Assert.Equal("牌桌b", label.Text);
    }

    [Fact]
    public void Text_input_keeps_to_its_character_limit()
    {
        var ui = new UiFixture();
        var box = ui.Widget<UISprite>("Input", ui.Root, 0, 0, 300, 40);
        ui.Widget<UILabel>("Label", box.Node, 0, 0, 300, 40, 1, events: false);
        var input = box.Node.AddComponent<UIInput>();
        input.CharacterLimit = 3;
        ui.Frame();
        ui.Click(10, 10);
        // Six characters arrive in one frame. The first three are kept and the rest dropped; the
        // text is not refused as a whole.
        ui.Engine.Input.AddText("abcdef");
        ui.Frame();
        Assert.Equal("abc", input.Value);
    }

    /// <summary>
    /// The key goes down and up before the frame runs, so this relies on the engine still seeing a
    /// press that began and ended between two frames.
    /// </summary>
    static void Tap(UiFixture ui, KeyCode key)
    {
        ui.Engine.Input.SetKey(key, true);
        ui.Engine.Input.SetKey(key, false);
        ui.Frame();
    }
}

public class LayoutTests
{
    /// <summary>
    /// Child 1 is hidden, so child 3 takes the third cell. With no limit (0) that is x = 2 × 100;
    /// with two a line it opens the second row (y = 50) or, for a vertical grid, the second column
    /// (x = 100).
    /// </summary>
    [Theory]
    [InlineData(GridArrangement.Horizontal, 0, 3, 200, 0)]
    [InlineData(GridArrangement.Horizontal, 2, 3, 0, 50)]
    [InlineData(GridArrangement.Vertical, 2, 3, 100, 0)]
    public void Grid_places_children_in_cells(GridArrangement arrangement, int maxPerLine, int index, float x, float y)
    {
        var ui = new UiFixture();
        var grid = new Node("Grid", ui.Root).AddComponent<UIGrid>();
        grid.Arrangement = arrangement;
        grid.MaxPerLine = maxPerLine;
        grid.CellWidth = 100;
        grid.CellHeight = 50;
        for (var i = 0; i < 5; i++) new Node($"C{i}", grid.Node);
        grid.Node.Children[1].SetActive(false); // hidden children take no cell
        ui.Frame();
        Assert.Equal(new Vector3(x, y, 0), grid.Node.Children[index].Transform.LocalPosition);
    }

    [Fact]
    public void Table_sizes_cells_by_their_largest_child()
    {
        var ui = new UiFixture();
        var table = new Node("Table", ui.Root).AddComponent<UITable>();
        table.Columns = 2;
        // The children fill two rows of two. The first column is max(50, 40) = 50 wide and the
        // first row max(20, 30) = 30 high, so the second column starts at x = 50 and the second
        // row at y = 30.
        float[][] sizes = [[50, 20], [80, 30], [40, 60], [10, 10]];
        foreach (var s in sizes) ui.Widget<UISprite>("c", table.Node, 0, 0, s[0], s[1]);
        ui.Frame();
        var pos = table.Node.Children.Select(c => (c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y)).ToList();
        Assert.Equal([(0f, 0f), (50f, 0f), (0f, 30f), (50f, 30f)], pos);
    }

    [Fact]
    public void Anchored_widget_follows_its_target()
    {
        var ui = new UiFixture();
        var frame = ui.Widget<UISprite>("Frame", ui.Root, 100, 100, 200, 100);
        // The 1 × 1 size is only a start; the size checked below has to come from the anchor.
        var inset = ui.Widget<UISprite>("Inset", frame.Node, 0, 0, 1, 1);
        inset.Pivot = Pivot.Center;
        inset.SetAnchor(frame.Node, 10, 10, 10, 10);
        ui.Frame();
        // Margins of 10 on each side leave 200 - 20 = 180 by 100 - 20 = 80. With a centre pivot
        // the position is the middle of the frame, (100, 50).
        Assert.Equal(new Vector2(180, 80), inset.Size);
        Assert.Equal(new Vector3(100, 50, 0), inset.Transform.LocalPosition);
        frame.Width = 300;
        // The anchor is worked out again in the next frame, so the new width of 300 gives 280 only
        // after it.
        ui.Frame();
        Assert.Equal(280, inset.Width);
    }
}
