using System.Text;

namespace Tablemate.Engine.Ui;

/// <summary>
/// Breaks text into lines that fit a width. Lines break between any two CJK characters and at spaces; Latin
/// words stay whole unless a single word is wider than the line. Closing punctuation never starts a line and
/// opening punctuation never ends one: each is kept with its neighbour.
/// </summary>
public static class TextLayout
{
    const string Closing = "，。！？；：、）」』】》〉”’,.!?;:)]}%";
    const string Opening = "（「『【《〈“‘([{";

    public static bool IsClosing(int cp) => cp < 0x10000 && Closing.Contains((char)cp);
    public static bool IsOpening(int cp) => cp < 0x10000 && Opening.Contains((char)cp);

    /// <summary>CJK ideographs, kana, hangul, full-width forms and CJK punctuation.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0x303E or >= 0x3041 and <= 0x33FF or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF or >= 0xA000 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;

    /// <summary>Characters that may be broken after on their own (each CJK character is its own word).</summary>
    static bool BreaksAlone(int cp) => IsWide(cp) && !IsClosing(cp) && !IsOpening(cp);

    public static int[] Codepoints(string text)
    {
        var list = new List<int>(text.Length);
        foreach (var r in text.EnumerateRunes()) list.Add(r.Value);
        return list.ToArray();
    }

    /// <summary>
    /// Splits into lines no wider than <paramref name="maxWidth"/> (no limit when 0 or less). Explicit line breaks
    /// are kept; spaces at a wrap point are dropped.
    /// </summary>
    public static List<string> Wrap(string text, IFontMetrics metrics, float fontSize, float maxWidth, float spacingX = 0)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            WrapParagraph(Codepoints(paragraph), metrics, fontSize, maxWidth, spacingX, lines);
        return lines;
    }

    public static float Measure(ReadOnlySpan<int> cps, IFontMetrics metrics, float fontSize, float spacingX = 0)
    {
        var w = 0f;
        foreach (var cp in cps) w += metrics.Advance(cp, fontSize) + spacingX;
        return cps.Length > 0 ? w - spacingX : 0;
    }

    public static float Measure(string text, IFontMetrics metrics, float fontSize, float spacingX = 0) =>
        Measure(Codepoints(text), metrics, fontSize, spacingX);

    static void WrapParagraph(int[] cps, IFontMetrics metrics, float size, float maxWidth, float spacingX, List<string> lines)
    {
        if (maxWidth <= 0 || cps.Length == 0)
        {
            lines.Add(ToText(cps, 0, cps.Length));
            return;
        }
        var line = new List<int>();
        var lineWidth = 0f;
        foreach (var (start, end, isSpace) in Words(cps))
        {
            var wordWidth = Measure(cps.AsSpan(start, end - start), metrics, size, spacingX);
            var gap = line.Count > 0 ? spacingX : 0;
            if (isSpace)
            {
                if (line.Count == 0) continue;
                if (lineWidth + gap + wordWidth > maxWidth)
                {
                    Flush(lines, line, ref lineWidth);
                    continue;
                }
            }
            else if (line.Count > 0 && lineWidth + gap + wordWidth > maxWidth)
            {
                Flush(lines, line, ref lineWidth);
                gap = 0;
            }
            if (!isSpace && line.Count == 0 && wordWidth > maxWidth)
            {
                // A word wider than the line is cut where it must be.
                for (var i = start; i < end; i++)
                {
                    var w = metrics.Advance(cps[i], size);
                    var g = line.Count > 0 ? spacingX : 0;
                    if (line.Count > 0 && lineWidth + g + w > maxWidth) Flush(lines, line, ref lineWidth);
                    lineWidth += (line.Count > 0 ? spacingX : 0) + w;
                    line.Add(cps[i]);
                }
                continue;
            }
            for (var i = start; i < end; i++) line.Add(cps[i]);
            lineWidth += gap + wordWidth;
        }
        TrimEnd(line);
        if (line.Count > 0 || lines.Count == 0) lines.Add(ToText(line));
    }

    static void Flush(List<string> lines, List<int> line, ref float width)
    {
        TrimEnd(line);
        lines.Add(ToText(line));
        line.Clear();
        width = 0;
    }

    static void TrimEnd(List<int> line)
    {
        while (line.Count > 0 && line[^1] == ' ') line.RemoveAt(line.Count - 1);
    }

    /// <summary>
    /// Unbreakable units: a run of spaces, a single CJK character, or a run of other characters; closing
    /// punctuation joins the unit before it and opening punctuation the unit after it.
    /// </summary>
    static IEnumerable<(int Start, int End, bool IsSpace)> Words(int[] cps)
    {
        var i = 0;
        while (i < cps.Length)
        {
            var start = i;
            if (cps[i] == ' ')
            {
                while (i < cps.Length && cps[i] == ' ') i++;
                yield return (start, i, true);
                continue;
            }
            while (i < cps.Length && IsOpening(cps[i])) i++;
            if (i < cps.Length && BreaksAlone(cps[i])) i++;
            else
                while (i < cps.Length && cps[i] != ' ' && !BreaksAlone(cps[i]) && !(IsOpening(cps[i]) && i > start && !IsOpening(cps[i - 1])))
                    i++;
            while (i < cps.Length && IsClosing(cps[i])) i++;
            if (i == start) i++;
            yield return (start, i, false);
        }
    }

    static string ToText(List<int> cps) => ToText(cps.ToArray(), 0, cps.Count);

    static string ToText(int[] cps, int start, int end)
    {
        var sb = new StringBuilder();
        for (var i = start; i < end; i++) sb.Append(char.ConvertFromUtf32(cps[i]));
        return sb.ToString();
    }
}
