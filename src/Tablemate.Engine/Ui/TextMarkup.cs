using System.Globalization;
using System.Text;

namespace Tablemate.Engine.Ui;

/// <summary>
/// Inline markup in label texts: "[rrggbb]" or "[rrggbbaa]" starts a colour, "[-]" returns to the one before;
/// style tags ([b], [i], [u], [s], [sub], [sup], [c], [url=…] and their closing forms) are accepted and dropped.
/// Anything else in brackets is ordinary text.
/// </summary>
public static class TextMarkup
{
    static readonly string[] StyleTags = ["b", "i", "u", "s", "sub", "sup", "c", "/b", "/i", "/u", "/s", "/sub", "/sup", "/c", "/url"];

    /// <summary>The text without markup, and for each of its code points the colour markup gave it (null: the label's own).</summary>
    public static (string Text, Color?[] Colors) Parse(string text)
    {
        var plain = new StringBuilder(text.Length);
        var colors = new List<Color?>(text.Length);
        var stack = new Stack<Color>();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[' && TryTag(text, i, out var length, out var color, out var pop))
            {
                if (pop) { if (stack.Count > 0) stack.Pop(); }
                else if (color is { } c) stack.Push(c);
                i += length;
                continue;
            }
            var rune = Rune.GetRuneAt(text, i);
            plain.Append(text, i, rune.Utf16SequenceLength);
            colors.Add(stack.Count > 0 ? stack.Peek() : null);
            i += rune.Utf16SequenceLength;
        }
        return (plain.ToString(), colors.ToArray());
    }

    static bool TryTag(string text, int start, out int length, out Color? color, out bool pop)
    {
        (length, color, pop) = (0, null, false);
        var end = text.IndexOf(']', start + 1);
        if (end < 0 || end - start > 12 && !text.AsSpan(start + 1).StartsWith("url=")) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        length = end - start + 1;
        if (body is "-") return pop = true;
        if (body.StartsWith("url=") || StyleTags.Contains(body.ToString())) return true;
        if (body.Length is 6 or 8 && uint.TryParse(body, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)
            && Color.TryParseHex(body.ToString(), out var c))
        {
            color = c;
            return true;
        }
        return false;
    }
}
