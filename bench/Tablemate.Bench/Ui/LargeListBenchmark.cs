/*
 * Measures the frame rate of a long list scrolled by simulated drags, once with a culling grid and
 * once with a plain one. For each, FramesPerSecond builds the scene in a fresh engine and
 * offscreen host, runs a few untimed frames, then times a loop of gesture and frame. Afterwards
 * Check confirms that the list really moved and that the right rows are active, so a figure from a
 * broken scene is not reported.
 */
using System.Diagnostics;
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Platform;
using Tablemate.Engine.Ui;
using Tablemate.Host.Raylib;

namespace Tablemate.Bench.Ui;

/// <summary>
/// A 10,000-row leaderboard (a bar and two labels a row) in a 600 × 480 window, scrolled in the window by drags
/// that are let go to coast on their momentum, with its rows culled to the window, against the same list laid out by
/// a plain grid that keeps every row.
/// </summary>
public sealed class LargeListBenchmark : IBenchmark
{
    const int Rows = 10_000;
    const float RowHeight = 40;
    /// <summary>
    /// A gesture takes 60 frames, so this holds four whole ones. The plain grid gets far fewer
    /// frames because each has all the rows to deal with; the rates stay comparable as both are per
    /// second.
    /// </summary>
    const int Frames = 240;
    const int BaselineFrames = 20;

    public string Name => "ui: 10,000-row list scrolling";

    public IEnumerable<Measure> Run()
    {
        if (!RaylibHost.DisplayAvailable) throw new InvalidOperationException("no display (run through ./tablemate bench, which starts Xvfb)");
        var culled = FramesPerSecond(cull: true, Frames);
        var all = FramesPerSecond(cull: false, BaselineFrames);
        yield return new Measure("frame rate, dragged and coasting, rows culled", culled, "fps", all, "every row drawn", ">= 60 fps");
    }

    static double FramesPerSecond(bool cull, int frames)
    {
        var data = Directory.CreateTempSubdirectory("tablemate-bench-list-");
        try
        {
            var engine = new GameEngine(new EnginePaths(data.FullName, data.FullName));
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder its engine was given.
            using var host = new RaylibHost(engine, new RaylibHostOptions { Width = 1280, Height = 720, Offscreen = true, Unpaced = true, Audio = false });
            var (view, grid) = Build(engine, cull ? new UIGridForLargeList() : new UIGrid());
            // Untimed frames, so that the first ones after building the scene do not weigh on the
            // rate.
            for (var i = 0; i < 5; i++) host.Frame(1f / 60);
            var clock = Stopwatch.StartNew();
            // Each frame is handed the same 1/60 s step however long it really took, so a slow
            // machine plays the same gestures as a fast one.
            for (var i = 0; i < frames; i++)
            {
                Gesture(view, i);
                host.Frame(1f / 60);
            }
            var fps = frames / clock.Elapsed.TotalSeconds;
            Check(view, grid, cull);
            return fps;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Every 60 frames: 20 frames of dragging upwards, 30 px a frame, then let go to coast.</summary>
    static void Gesture(UIScrollView view, int frame)
    {
        // Frames 0 to 19 drag by 600 px in all, frame 20 lets go, and 21 to 59 send no input,
        // leaving the list to its momentum. The press must come before the first drag, so step 0
        // does both in that order.
        var step = frame % 60;
        if (step == 0) view.Press(true);
        if (step < 20) view.Drag(new Vector2(0, -30));
        if (step == 20) view.Press(false);
    }

    static void Check(UIScrollView view, UIGrid grid, bool cull)
    {
        var panel = view.Panel;
        // Without this, a list that ignored the drags would pass as a very fast one.
        if (panel.ClipOffset.Y < 200) throw new InvalidOperationException($"the list did not scroll (clip offset {panel.ClipOffset.Y})");
        var clip = panel.FinalClipRect;
        var active = grid.Node.Children.Count(c => c.ActiveSelf);
        // With the plain grid every row must be active. With culling, exactly those less than one
        // row height outside the clip must be: for a clip from 1,000 to 1,480, a row at 980 is
        // active and one at 960 is not.
        var wrong = grid.Node.Children.Count(c =>
            c.ActiveSelf != (!cull || (c.Transform.LocalPosition.Y > clip.Y - RowHeight && c.Transform.LocalPosition.Y < clip.YMax + RowHeight)));
        if (wrong > 0) throw new InvalidOperationException($"{wrong} rows have the wrong active state ({active} active)");
    }

    /// <summary>The list, laid out by <paramref name="grid"/>: the culling grid, or a plain one as the baseline.</summary>
    static (UIScrollView View, UIGrid Grid) Build(GameEngine engine, UIGrid grid)
    {
        var root = new Node("UIRoot", null, engine);
        root.AddComponent<UIRoot>().Scaling = UIRootScaling.Flexible;
        root.AddComponent<UICamera>();
        var panelNode = new Node("Board", root);
        panelNode.Transform.LocalPosition = new Vector3(340, 120, 0);
        var panel = panelNode.AddComponent<UIPanel>();
        panel.Clipping = PanelClipping.SoftClip;
        panel.SetRect(0, 0, 600, 480);
        // Both runs use this scroll view, so the grid passed in is the only thing that differs
        // between them.
        var view = panelNode.AddComponent<UIScrollViewForLargeList>();
        var gridNode = new Node("Rows", panelNode);
        gridNode.AddComponent(grid);
        grid.Arrangement = GridArrangement.Vertical;
        grid.CellHeight = RowHeight;
        for (var i = 0; i < Rows; i++)
        {
            var row = new Node($"Row{i}", gridNode);
            var bar = row.AddComponent<UISprite>();
            (bar.Pivot, bar.Size, bar.Color) = (Pivot.TopLeft, new Vector2(600, RowHeight - 4), i % 2 == 0 ? new Color(0.16f, 0.2f, 0.3f) : new Color(0.2f, 0.25f, 0.36f));
            row.AddComponent<UIDragScrollView>();
            // 7919 shares no factor with 100,000, so all 10,000 rows get different player numbers:
            // row index 13 gives 102,947 and thus 02947.
            Label(row, "Name", 10, $"#{i + 1}  Player {i * 7919 % 100_000:00000}");
            // Scores fall by 37 a row, from 370,000 at the top to 37 at the bottom, as on a sorted
            // board.
            Label(row, "Score", 440, $"{(Rows - i) * 37:N0}");
        }
        return (view, grid);
    }

    static void Label(Node row, string name, float x, string text)
    {
        var node = new Node(name, row);
        node.Transform.LocalPosition = new Vector3(x, 8, 0);
        var label = node.AddComponent<UILabel>();
        (label.Pivot, label.Size, label.FontSize, label.Depth, label.Text) = (Pivot.TopLeft, new Vector2(300, 24), 20, 1, text);
    }
}
