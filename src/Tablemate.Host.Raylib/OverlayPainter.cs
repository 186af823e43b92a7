/*
 * Paints the console window, when there is one, and then the frame rate on top, using the shared
 * font atlas. Prepare has to run before Paint and outside drawing, since new characters make the
 * atlas reload its font. The wrapped console lines are kept between frames, and the scroll
 * position lives in the overlay, where painting corrects it to the range that fits.
 */
using System.Numerics;
using Raylib_cs;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Ui;
using static Raylib_cs.Raylib;
using EngineRect = Tablemate.Engine.Rect;

namespace Tablemate.Host.Raylib;

/// <summary>Draws the debug overlay over the UI: the on-screen console's error window, then the frame rate.</summary>
public sealed class OverlayPainter(FontAtlas font)
{
    static readonly Raylib_cs.Color WindowFill = new(24, 24, 28, 238);
    static readonly Raylib_cs.Color WindowEdge = new(200, 60, 60, 255);
    static readonly Raylib_cs.Color ButtonFill = new(70, 70, 80, 255);
    static readonly Raylib_cs.Color TextColor = new(235, 235, 235, 255);

    /// <summary>
    /// The text and width that the lines below were wrapped for; null at first, so the first window
    /// text is wrapped.
    /// </summary>
    string? wrappedFor;
    float wrappedWidth;
    List<string> lines = [];

    /// <summary>Before drawing starts: loads the glyphs of the window's text (the atlas cannot grow mid-frame).</summary>
    public void Prepare(DebugOverlay overlay)
    {
        // Only the console text is prepared here; the atlas loads the printable ASCII characters
        // when it is built.
        if (overlay.Console is { } window) font.Prepare(window.Text);
    }

    public void Paint(DebugOverlay overlay, int width, int height)
    {
        if (overlay.Console is { } window) PaintWindow(overlay, window, ConsoleLayout.For(width, height));
        if (overlay.ShowFrameRate)
        {
            var r = DebugOverlay.FrameRateRect;
            Text(overlay.FrameRateText, new Vector2(r.X, r.Y), DebugOverlay.FrameRateFontSize, SceneRenderer.ToRaylib(overlay.FrameRateColor));
        }
    }

    void PaintWindow(DebugOverlay overlay, ConsoleWindow window, ConsoleLayout layout)
    {
        DrawRectangleRec(ToRaylib(layout.Window), WindowFill);
        DrawRectangleLinesEx(ToRaylib(layout.Window), 2, WindowEdge);

        var size = ConsoleLayout.FontSize;
        var lineHeight = font.LineHeight(size) + 4;
        var area = layout.Text;
        var all = Wrapped(window.Text, area.Width, size);
        // Counts whole lines but at least one, so an area lower than a line still shows some text,
        // cut off by the scissor.
        var visible = Math.Max(1, (int)(area.Height / lineHeight));
        // The limited value is written back, so scrolling past the end does not build up. With 40
        // lines and 12 visible, the range is 0 to 28; when everything fits, it is 0.
        overlay.ConsoleScroll = Math.Clamp(overlay.ConsoleScroll, 0, Math.Max(0, all.Count - visible));
        BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        for (var i = 0; i < visible && overlay.ConsoleScroll + i < all.Count; i++)
            Text(all[overlay.ConsoleScroll + i], new Vector2(area.X, area.Y + i * lineHeight), size, TextColor);
        EndScissorMode();

        // Draws one button for each ConsoleButton value, labelled with the value's name and
        // centred by its measured width, so a new value needs a rectangle in the layout as well.
        foreach (var button in Enum.GetValues<ConsoleButton>())
        {
            var r = layout[button];
            DrawRectangleRec(ToRaylib(r), ButtonFill);
            var label = button.ToString();
            var w = TextLayout.Measure(label, font, size);
            Text(label, new Vector2(r.X + (r.Width - w) / 2, r.Y + (r.Height - size) / 2), size, TextColor);
        }
    }

    /// <summary>
    /// Compares the text by reference, which avoids comparing a long log each frame; an equal text
    /// in a new string is just wrapped again. The font size is not part of the check, as the only
    /// caller passes ConsoleLayout.FontSize.
    /// </summary>
    List<string> Wrapped(string text, float width, float size)
    {
        if (!ReferenceEquals(text, wrappedFor) || width != wrappedWidth)
        {
            lines = TextLayout.Wrap(text, font, size, width);
            wrappedFor = text;
            wrappedWidth = width;
        }
        return lines;
    }

    void Text(string text, Vector2 at, float size, Raylib_cs.Color color) =>
        DrawTextEx(font.RaylibFont, text, at, size, 0, color);

    static Rectangle ToRaylib(EngineRect r) => new(r.X, r.Y, r.Width, r.Height);
}
