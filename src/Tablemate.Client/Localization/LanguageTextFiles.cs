using System.Globalization;
using System.Text;

namespace Tablemate.Client.Localization;

/// <summary>
/// Reads the two kinds of per-language text files: built-in text files (one "key = "text"" entry a line) and
/// label files (sections of label entries, one per UI template).
/// </summary>
public static class LanguageTextFiles
{
    const string Separator = " = ";
    const string SectionHead = "-------- Prefab:";

    /// <summary>
    /// Parses a built-in text file. Every line is an entry; a line without the separator or a repeated key is an
    /// error naming the line.
    /// </summary>
    public static Dictionary<string, string> ParseBuiltinTexts(string text, string fileName)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = SplitLines(text);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (i == lines.Length - 1 && line.Length == 0) break; // the final line end
            if (!TrySplitEntry(line, out var key, out var value))
                throw new FormatException($"{fileName}:{i + 1}: no \"{Separator}\" in line \"{line}\"");
            if (!map.TryAdd(key, value))
                throw new FormatException($"{fileName}:{i + 1}: key \"{key}\" appears twice");
        }
        return map;
    }

    /// <summary>Parses a label file into template path → (label node path → text).</summary>
    public static Dictionary<string, Dictionary<string, string>> ParseLabels(string text, string fileName)
    {
        var result = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        Dictionary<string, string>? section = null;
        var lines = SplitLines(text);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.StartsWith(SectionHead, StringComparison.Ordinal))
            {
                var path = line.Replace(SectionHead, "", StringComparison.Ordinal).Replace(".prefab", "", StringComparison.Ordinal);
                section = new Dictionary<string, string>(StringComparer.Ordinal);
                if (!result.TryAdd(path, section))
                    throw new FormatException($"{fileName}:{i + 1}: section \"{path}\" appears twice");
                continue;
            }
            if (section == null) continue;
            if (line.Length == 0 || !TrySplitEntry(line, out var nodePath, out var raw))
            {
                section = null;
                continue;
            }
            if (!section.TryAdd(nodePath, Unescape(raw)))
                throw new FormatException($"{fileName}:{i + 1}: label \"{nodePath}\" appears twice in its section");
        }
        return result;
    }

    /// <summary>CR LF separates lines; a text without any CR LF is split at LF.</summary>
    static string[] SplitLines(string text) =>
        text.Contains("\r\n", StringComparison.Ordinal) ? text.Split("\r\n") : text.Split('\n');

    /// <summary>Key before the first separator; the text after it less one enclosing character at each end.</summary>
    static bool TrySplitEntry(string line, out string key, out string value)
    {
        var at = line.IndexOf(Separator, StringComparison.Ordinal);
        if (at < 0)
        {
            key = value = "";
            return false;
        }
        key = line[..at];
        var quoted = line[(at + Separator.Length)..];
        value = quoted.Length >= 2 ? quoted[1..^1] : "";
        return true;
    }

    /// <summary>Backslash escapes (\n, \t, \r, \\, \", \', \uXXXX) become the characters they stand for.</summary>
    public static string Unescape(string text)
    {
        if (!text.Contains('\\')) return text;
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\' || i == text.Length - 1)
            {
                sb.Append(c);
                continue;
            }
            var e = text[++i];
            switch (e)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case '\\': sb.Append('\\'); break;
                case '"': sb.Append('"'); break;
                case '\'': sb.Append('\''); break;
                case 'u' when i + 4 < text.Length
                               && int.TryParse(text.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default:
                    // An unknown escape is kept as written, so a stray backslash never loses text.
                    sb.Append('\\').Append(e);
                    break;
            }
        }
        return sb.ToString();
    }
}
