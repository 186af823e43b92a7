/*
 * Tests a scrolling list that keeps only the rows near its window active. List builds the panel,
 * the scroll view, the grid and 200 rows, then runs a frame so that the grid lays them out and
 * culls them. The tests scroll by pointer or by call and compare the active rows with Expected,
 * which works them out again from the clip rectangle.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Tests.Ui;

public class LargeListTests
{
    const int Rows = 200;
    const float RowHeight = 40;

    /// <summary>A 300 × 200 window over a column of 200 draggable rows of 40.</summary>
    static (UiFixture Ui, UIPanel Panel, UIScrollViewForLargeList View, UIGridForLargeList Grid, List<Node> Rows) List(bool withScrollView = true)
    {
        var ui = new UiFixture();
        var panel = ui.Panel("View", ui.Root, 1, new Rect(0, 0, 300, 200));
        var view = withScrollView ? panel.Node.AddComponent<UIScrollViewForLargeList>() : null;
        var gridNode = new Node("Grid", panel.Node);
        var grid = gridNode.AddComponent<UIGridForLargeList>();
        grid.Arrangement = GridArrangement.Vertical;
        grid.CellHeight = RowHeight;
        grid.AnimateSmoothly = true;
        var rows = new List<Node>();
        for (var i = 0; i < Rows; i++)
        {
            var row = ui.Widget<UISprite>($"Row{i}", gridNode, 0, 0, 300, RowHeight);
            row.Node.AddComponent<UIDragScrollView>();
            rows.Add(row.Node);
        }
        ui.Frame();
        // The view is null when the list is built without one, so callers passing false must not
        // use it.
        return (ui, panel, view!, grid, rows);
    }

    /// <summary>The rows within one row of the clipping window, by index.</summary>
    static int[] Expected(UIPanel panel, List<Node> rows)
    {
        // Both limits are strict. Unscrolled, the clip runs from 0 to 200, so rows at positions
        // above -40 and below 240 count: 0 to 5.
        var clip = panel.FinalClipRect;
        return rows.Select((r, i) => (r, i))
            .Where(t => t.r.Transform.LocalPosition.Y > clip.Y - RowHeight && t.r.Transform.LocalPosition.Y < clip.YMax + RowHeight)
            .Select(t => t.i).ToArray();
    }

    static int[] Active(List<Node> rows) => rows.Select((r, i) => (r, i)).Where(t => t.r.ActiveSelf).Select(t => t.i).ToArray();

    [Fact]
    public void Only_the_rows_near_the_window_stay_active_while_a_drag_and_its_momentum_scroll()
    {
        var (ui, panel, view, grid, rows) = List();
        Assert.Equal(Enumerable.Range(0, 6), Active(rows));
        // The grid turns itself off after laying out, so later changes of active rows cannot come
        // from its own per-frame update.
        Assert.False(grid.Enabled);
        Assert.Equal(new Vector3(0, 10 * RowHeight, 0), rows[10].Transform.LocalPosition);

        ui.Press(150, 190);
        // Eight moves of 20 take the pointer up by 160. The check below asks only for more than
        // 100.
        for (var y = 170; y >= 30; y -= 20) ui.Move(150, y);
        Assert.True(view.IsDragging);
        Assert.True(panel.ClipOffset.Y > 100);
        Assert.Equal(Expected(panel, rows), Active(rows));

        ui.Release();
        var atRelease = panel.ClipOffset.Y;
        ui.Frame(10);
        Assert.True(panel.ClipOffset.Y > atRelease + RowHeight, "momentum carries the list on");
        Assert.Equal(Expected(panel, rows), Active(rows));
        // The open range is 280 long, seven row heights. It holds six rows when its ends fall
        // exactly on rows and seven otherwise.
        Assert.InRange(Active(rows).Length, 6, 7);
    }

    [Fact]
    public void The_pressed_row_keeps_its_state_until_it_is_let_go()
    {
        var (ui, panel, view, _, rows) = List();
        view.DragEffect = DragEffect.None;
        ui.Press(150, 10);
        // The pointer goes 200 up, which leaves row 0 well outside the range of Expected.
        for (var y = -10; y >= -190; y -= 20) ui.Move(150, y);
        Assert.True(panel.ClipOffset.Y >= 150);
        Assert.True(rows[0].ActiveSelf, "the row under the pointer is never switched off");
        // Row 0 is active only because it is pressed, so it comes on top of the expected rows.
        Assert.Equal(Expected(panel, rows).Prepend(0), Active(rows));
        ui.Release();
        // The row is checked after one more scroll, which culls again now that nothing is pressed.
        view.Scroll(-1);
        Assert.False(rows[0].ActiveSelf);
    }

    [Fact]
    public void Bounds_cover_every_row_and_do_not_shrink_when_rows_are_culled()
    {
        var (_, _, view, _, rows) = List();
        // 200 rows of 40 make 8000, although only six of them are active when the bounds are read.
        Assert.Equal(new Rect(0, 0, 300, Rows * RowHeight), view.Bounds);
        Assert.True(rows.Count(r => !r.ActiveSelf) > 150);
    }

    [Fact]
    public void Without_a_scroll_view_the_grid_still_lays_out_once_and_culls_nothing()
    {
        var (ui, _, _, grid, rows) = List(withScrollView: false);
        Assert.False(grid.CacheScrollView());
        Assert.Equal(new Vector3(0, 199 * RowHeight, 0), rows[199].Transform.LocalPosition);
        Assert.All(rows, r => Assert.True(r.ActiveSelf));
        Assert.False(grid.Enabled);
    }
}
