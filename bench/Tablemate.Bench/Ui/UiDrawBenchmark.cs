/*
 * Builds a grid of widgets in a scratch engine and measures how many frames per second the host
 * draws, then draws the same grid with plain raylib calls in the same window. Both sides take
 * position and text from one shared function, so they differ only in who does the drawing. The
 * direct side borrows the host's font and open window, so it has to run while the host is alive.
 * The two rates are then reported twice, as frames per second and as milliseconds per frame.
 */
using System.Diagnostics;
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Platform;
using Tablemate.Engine.Ui;
using Tablemate.Host.Raylib;
using static Raylib_cs.Raylib;

namespace Tablemate.Bench.Ui;

/// <summary>
/// 500 widgets (250 sprites, 250 labels) drawn in the window as fast as it goes, against raylib drawing the same
/// 250 rectangles and 250 texts directly with the same font.
/// </summary>
public sealed class UiDrawBenchmark : IBenchmark
{
    const int Pairs = 250;
    const int Frames = 300;
    const int Warmup = 30;

    public string Name => "ui: 500 widgets in the window";

    /// <summary>
    /// As an iterator it does nothing until enumerated. The host is disposed before the finally
    /// block deletes the folder its engine was given.
    /// </summary>
    public IEnumerable<Measure> Run()
    {
        if (!RaylibHost.DisplayAvailable) throw new InvalidOperationException("no display (run through ./tablemate bench, which starts Xvfb)");
        var data = Directory.CreateTempSubdirectory("tablemate-bench-ui-");
        try
        {
            var engine = new GameEngine(new EnginePaths(data.FullName, data.FullName));
            using var host = new RaylibHost(engine, new RaylibHostOptions { Width = 1280, Height = 720, Unpaced = true });
            BuildWidgets(engine);
            var toolkit = FramesPerSecond(() => host.Frame(1f / 60));
            var direct = FramesPerSecond(() => DrawDirect(host.Font));
            yield return new Measure("frame rate, 500 widgets through the toolkit", toolkit, "fps", direct, "raylib drawing them directly", ">= 60 fps");
            yield return new Measure("frame time, 500 widgets through the toolkit", 1000 / toolkit, "ms", 1000 / direct, "raylib drawing them directly", "<= 16.7 ms");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    static double FramesPerSecond(Action frame)
    {
        // Warm-up frames run before the clock starts, which keeps first-use costs such as JIT
        // compilation out of the rate.
        for (var i = 0; i < Warmup; i++) frame();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++) frame();
        return Frames / sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Ten columns, 126 apart, and 25 rows, 28 apart. For i = 37 the column is 7 and the row 3,
    /// giving (892, 94) and a text ending in 7. The last cell ends at (1264, 706), so all of them
    /// fit the 1280 x 720 window.
    /// </summary>
    static (Vector2 Position, string Text) Cell(int i) => (new Vector2(10 + i % 10 * 126, 10 + i / 10 * 28), $"Row {i} 牌{i % 10}");

    static void BuildWidgets(GameEngine engine)
    {
        var root = new Node("UIRoot", null, engine);
        var r = root.AddComponent<UIRoot>();
        r.Scaling = UIRootScaling.Flexible;
        root.AddComponent<UICamera>();
        for (var i = 0; i < Pairs; i++)
        {
            var (pos, text) = Cell(i);
            var cell = new Node($"Cell{i}", root);
            cell.Transform.LocalPosition = new Vector3(pos, 0);
            var s = cell.AddComponent<UISprite>();
            s.Pivot = Pivot.TopLeft;
            s.Size = new Vector2(120, 24);
            s.Color = new Color(0.2f, 0.3f, 0.5f);
            s.AcceptsEvents = true;
            var labelNode = new Node("Label", cell);
            labelNode.Transform.LocalPosition = new Vector3(4, 4, 0);
            var l = labelNode.AddComponent<UILabel>();
            l.Pivot = Pivot.TopLeft;
            l.Size = new Vector2(112, 16);
            l.FontSize = 16;
            l.Depth = 1;
            l.Text = text;
        }
    }

    static void DrawDirect(FontAtlas font)
    {
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        // The sprite colour of BuildWidgets in bytes: 0.2, 0.3 and 0.5 times 255, rounded to 51,
        // 77 and 128.
        var fill = new Raylib_cs.Color(51, 77, 128, 255);
        for (var i = 0; i < Pairs; i++)
        {
            var (pos, text) = Cell(i);
            DrawRectangle((int)pos.X, (int)pos.Y, 120, 24, fill);
            DrawTextEx(font.RaylibFont, text, pos + new Vector2(4, 4), 16, 0, Raylib_cs.Color.White);
        }
        EndDrawing();
    }
}
