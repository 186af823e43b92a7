using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Ui;

namespace Tablemate.Host.Raylib;

/// <summary>
/// The UI font: glyphs rasterized once at <see cref="LoadSize"/> for only the code points in use. A text with new
/// code points reloads the font with the union (raylib cannot add glyphs). Glyphs are looked up through our own
/// map, not raylib's linear scan.
/// </summary>
public sealed unsafe class FontAtlas : IFontMetrics, IDisposable
{
    public const string DefaultFontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    readonly byte[]? fontData;
    readonly SortedSet<int> codepoints = [];
    readonly Dictionary<int, int> glyphIndex = new();
    Font font;
    bool loaded;

    public FontAtlas(string? path = DefaultFontPath, int loadSize = 48)
    {
        LoadSize = loadSize;
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        if (path != null && File.Exists(path))
        {
            try
            {
                fontData = FontFile.SingleFace(File.ReadAllBytes(path));
            }
            catch (InvalidDataException e)
            {
                EngineLog.Warning($"font '{path}' is unusable ({e.Message}); using raylib's built-in font");
            }
        }
        else EngineLog.Warning($"font '{path}' not found; only Latin text will show");
        Reload();
    }

    public int LoadSize { get; }
    public int Version { get; private set; }
    public int GlyphCount => glyphIndex.Count;
    public Texture2D Texture => font.Texture;
    /// <summary>The raylib font itself, for drawing with raylib's own text calls.</summary>
    public Font RaylibFont => font;
    public bool HasRealFont { get; private set; }

    public void Prepare(string text)
    {
        var added = false;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && codepoints.Add(r.Value)) added = true;
        if (added) Reload();
    }

    void Reload()
    {
        if (loaded) UnloadFont(font);
        var cps = codepoints.ToArray();
        font = fontData != null
            ? LoadFontFromMemory(".ttf", fontData, LoadSize, cps, cps.Length)
            : GetFontDefault();
        loaded = fontData != null;
        // A file raylib cannot read gives its 10 px default font; say so instead of drawing boxes.
        HasRealFont = fontData != null && font.BaseSize == LoadSize && font.GlyphCount == cps.Length;
        if (fontData != null && !HasRealFont) EngineLog.Warning($"font loaded {font.GlyphCount} glyphs at size {font.BaseSize}, not {cps.Length} at {LoadSize}");
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        glyphIndex.Clear();
        for (var i = 0; i < font.GlyphCount; i++) glyphIndex[font.Glyphs[i].Value] = i;
        Version++;
    }

    int IndexOf(int codepoint) =>
        glyphIndex.TryGetValue(codepoint, out var i) ? i : glyphIndex.TryGetValue('?', out var q) ? q : 0;

    float Scale(float fontSize) => fontSize / font.BaseSize;

    public float Advance(int codepoint, float fontSize)
    {
        var i = IndexOf(codepoint);
        var g = font.Glyphs[i];
        var advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        return advance * Scale(fontSize);
    }

    public float LineHeight(float fontSize) => fontSize;

    /// <summary>Where a glyph's image lies in the atlas (pixels) and on screen relative to its cell (label units).</summary>
    public (Rectangle Source, Vector2 Offset, Vector2 Size) Glyph(int codepoint, float fontSize)
    {
        var i = IndexOf(codepoint);
        var pad = font.GlyphPadding;
        var rec = font.Recs[i];
        var g = font.Glyphs[i];
        var s = Scale(fontSize);
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        return (source, new Vector2(g.OffsetX - pad, g.OffsetY - pad) * s, new Vector2(source.Width, source.Height) * s);
    }

    public void Dispose()
    {
        if (loaded) UnloadFont(font);
        loaded = false;
    }
}
