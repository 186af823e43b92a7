/*
 * Lays out a text and turns it into draw commands. Compute wraps the text, fits it to the widget
 * by the overflow mode and caches the result; the size and line properties, Arrange and Fill all
 * go through it. Arrange turns the cached lines into glyph positions and a caret position, and
 * Fill draws those with effect copies, gradient and caret. Setters invalidate nothing: a change is
 * noticed when the next read compares the current settings with the cached ones.
 */
using System.Numerics;

namespace Tablemate.Engine.Ui;

public enum TextAlignment { Left, Center, Right }
public enum LabelOverflow { ShrinkContent, ClampContent, ResizeFreely, ResizeHeight }
public enum LabelEffect { None, Shadow, Outline }

/// <summary>
/// A text widget: any Unicode text, wrapped to the widget's width (see <see cref="TextLayout"/>), aligned
/// horizontally by <see cref="Alignment"/> and vertically by the pivot's row, measured through the engine's
/// font metrics.
/// </summary>
public sealed class UILabel : UIWidget
{
    string text = "";
    Layout? cached;

    /// <summary>
    /// Null becomes an empty string, because Compute and Fill use the field without a null check.
    /// </summary>
    public string Text { get => text; set => text = value ?? ""; }
    public int FontSize { get; set; } = 20;
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;
    public LabelOverflow Overflow { get; set; } = LabelOverflow.ShrinkContent;
    /// <summary>0 for no limit.</summary>
    public int MaxLineCount { get; set; }
    public float SpacingX { get; set; }
    public float SpacingY { get; set; } = 2;
    public LabelEffect EffectStyle { get; set; } = LabelEffect.None;
    public Color EffectColor { get; set; } = Color.Black;
    public Vector2 EffectDistance { get; set; } = new(1, 1);
    public bool ApplyGradient { get; set; }
    public Color GradientTop { get; set; } = Color.White;
    public Color GradientBottom { get; set; } = new(0.7f, 0.7f, 0.7f);
    /// <summary>Character index at which a caret is drawn, or -1; text inputs set it.</summary>
    public int CaretIndex { get; set; } = -1;
    public Color CaretColor { get; set; } = Color.White;

    /// <summary>
    /// One cached result: the fields up to Metrics are the key it was computed from, the last three
    /// are the outcome.
    /// </summary>
    sealed record Layout(string Text, int Size, float Width, float Height, LabelOverflow Overflow, int MaxLines, float SpacingX, float SpacingY,
        int MetricsVersion, IFontMetrics Metrics, List<string> Lines, float FinalSize, Vector2 PrintedSize);

    IFontMetrics Metrics => UiSettings.Of(Engine).Fonts;

    /// <summary>The lines as shown, after wrapping, shrinking and clamping.</summary>
    public IReadOnlyList<string> Lines => Compute().Lines;

    /// <summary>The font size actually drawn (smaller than <see cref="FontSize"/> when the text was shrunk to fit).</summary>
    public float FinalFontSize => Compute().FinalSize;

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 PrintedSize => Compute().PrintedSize;

    /// <summary>
    /// In the two resize modes this also writes the widget's size, so merely reading Lines or
    /// PrintedSize can resize the widget.
    /// </summary>
    Layout Compute()
    {
        var metrics = Metrics;
        var c = cached;
        // A dimension that the overflow mode sets itself is left out of the comparison, since it
        // is a result of the layout and not an input.
        if (c != null && c.Text == text && c.Size == FontSize && c.Overflow == Overflow && c.MaxLines == MaxLineCount && c.SpacingX == SpacingX
            && c.SpacingY == SpacingY && c.Metrics == metrics && c.MetricsVersion == metrics.Version
            && (Overflow == LabelOverflow.ResizeFreely || c.Width == Width) && (Overflow is LabelOverflow.ResizeFreely or LabelOverflow.ResizeHeight || c.Height == Height))
            return c;
        metrics.Prepare(text);
        var size = (float)Math.Max(1, FontSize);
        List<string> lines;
        var maxWidth = Overflow == LabelOverflow.ResizeFreely ? 0 : Width;
        // Only ShrinkContent repeats: it wraps again one unit smaller until line count and height
        // fit, or the size is 4 or less. From size 6 it tries 6, 5 and 4, and keeps 4 even if the
        // text still overflows.
        while (true)
        {
            lines = TextLayout.Wrap(text, metrics, size, maxWidth, SpacingX);
            if (MaxLineCount > 0 && lines.Count > MaxLineCount && Overflow != LabelOverflow.ShrinkContent) lines = lines.Take(MaxLineCount).ToList();
            if (Overflow != LabelOverflow.ShrinkContent || size <= 4) break;
            var fitsLines = MaxLineCount <= 0 || lines.Count <= MaxLineCount;
            if (fitsLines && HeightOf(lines.Count, size, metrics) <= Height + 0.01f) break;
            size -= 1;
        }
        // Drops lines from the end but keeps at least one, however low the widget. With line
        // height 20, spacing 2 and a height of 50, three lines (64) become two (42).
        if (Overflow == LabelOverflow.ClampContent)
            while (lines.Count > 1 && HeightOf(lines.Count, size, metrics) > Height + 0.01f) lines.RemoveAt(lines.Count - 1);
        var widest = lines.Count == 0 ? 0 : lines.Max(l => TextLayout.Measure(l, metrics, size, SpacingX));
        var printed = new Vector2(widest, HeightOf(lines.Count, size, metrics));
        if (Overflow == LabelOverflow.ResizeFreely) Size = printed;
        else if (Overflow == LabelOverflow.ResizeHeight) Height = printed.Y;
        // Stores the requested FontSize, not the shrunk size, as the key; otherwise shrunk text
        // would never match and would be laid out on each read.
        cached = new Layout(text, FontSize, Width, Height, Overflow, MaxLineCount, SpacingX, SpacingY, metrics.Version, metrics, lines, size, printed);
        return cached;
    }

    /// <summary>
    /// Spacing goes only between lines, so a single line adds none.
    /// </summary>
    float HeightOf(int lineCount, float size, IFontMetrics metrics) =>
        lineCount == 0 ? 0 : lineCount * metrics.LineHeight(size) + (lineCount - 1) * SpacingY;

    /// <summary>Glyph cells in the widget's space, plus the top-left of the caret when one is shown.</summary>
    public (List<UiGlyph> Glyphs, Vector2? Caret) Arrange()
    {
        // Must run before LocalRect is read, as it may resize the widget.
        var layout = Compute();
        var metrics = layout.Metrics;
        var rect = LocalRect;
        var lineHeight = metrics.LineHeight(layout.FinalSize);
        // Shares out the spare height by the pivot: with 100 high, 40 printed and an offset of
        // 0.5, the text starts 30 below the top.
        var y = rect.Y + (rect.Height - layout.PrintedSize.Y) * PivotOffset.Y;
        var glyphs = new List<UiGlyph>();
        Vector2? caret = null;
        // Runs on across lines without restarting, and is what CaretIndex is matched against.
        var index = 0;
        foreach (var line in layout.Lines)
        {
            var cps = TextLayout.Codepoints(line);
            var w = TextLayout.Measure(cps, metrics, layout.FinalSize, SpacingX);
            var x = Alignment switch
            {
                TextAlignment.Center => rect.X + (rect.Width - w) / 2,
                TextAlignment.Right => rect.XMax - w,
                _ => rect.X,
            };
            foreach (var cp in cps)
            {
                if (index == CaretIndex) caret = new Vector2(x, y);
                glyphs.Add(new UiGlyph(cp, new Vector2(x, y)));
                x += metrics.Advance(cp, layout.FinalSize) + SpacingX;
                index++;
            }
            // Puts the caret at the line's end for now; a later line overrides it. With lines "ab"
            // and "cd", index 2 ends up before "c", while 4 or more stays after "d".
            if (CaretIndex >= index) caret = new Vector2(x, y);
            y += lineHeight + SpacingY;
        }
        // Reached only when there are no lines, so the caret is placed as one empty line would be.
        if (CaretIndex >= 0 && caret == null) caret = new Vector2(Alignment == TextAlignment.Center ? rect.Center.X : Alignment == TextAlignment.Right ? rect.XMax : rect.X, rect.Y + (rect.Height - lineHeight) * PivotOffset.Y);
        return (glyphs, caret);
    }

    public override void Fill(UiDrawList list)
    {
        // Empty text still goes on when a caret is set, so the caret shows without any glyphs.
        if (text.Length == 0 && CaretIndex < 0) return;
        var (glyphs, caret) = Arrange();
        var m = WorldMatrix;
        var size = FinalFontSize;
        var alpha = FinalAlpha;
        if (EffectStyle != LabelEffect.None && glyphs.Count > 0)
        {
            var effect = EffectColor with { A = EffectColor.A * alpha };
            Vector2[] offsets = EffectStyle == LabelEffect.Shadow
                ? [EffectDistance]
                : [new(EffectDistance.X, EffectDistance.Y), new(-EffectDistance.X, EffectDistance.Y), new(EffectDistance.X, -EffectDistance.Y), new(-EffectDistance.X, -EffectDistance.Y)];
            // The offset is applied before the widget's matrix, so it scales and rotates with the
            // widget.
            foreach (var o in offsets)
                list.AddText(this, glyphs, size, Matrix3x2.CreateTranslation(o) * m, effect, effect);
        }
        var top = ApplyGradient ? GradientTop * Color : Color;
        var bottom = ApplyGradient ? GradientBottom * Color : Color;
        // FinalAlpha replaces the alpha of the colours here, so the gradient colours' own alpha
        // has no influence.
        if (glyphs.Count > 0) list.AddText(this, glyphs, size, m, top with { A = alpha }, bottom with { A = alpha });
        if (caret is { } c)
        {
            var cmd = list.Begin(this, null);
            var h = Metrics.LineHeight(size);
            cmd.Quads.Add(UiDrawList.Quad(m, new Rect(c.X, c.Y, Math.Max(1, size / 12), h), Vector2.Zero, Vector2.One, CaretColor with { A = CaretColor.A * alpha }));
        }
    }
}
