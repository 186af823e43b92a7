/*
 * Converts version lists between JSON text and entries. ParseList parses the array and hands each
 * element to ParseEntry, which takes the two texts and the size through strict helpers and builds
 * the entry with the constructor; ToJsonList writes entries back in their given order. One bad
 * element fails the whole list with InvalidDataException, whose message carries the source and the
 * element's index.
 */
using System.Globalization;
using System.Text.Json;

namespace Tablemate.Formats.Versions;

/// <summary>One entry of a version list: a file or bundle name, its MD5 and its size in megabytes as text.</summary>
public class FileVersionStruct
{
    public string name;
    public string md5;
    public string size;

    public FileVersionStruct(string name, string md5, float size)
    {
        this.name = name;
        this.md5 = md5;
        // Rounds to two decimals with a point in any culture: 1.239f becomes "1.24", and 0.004f
        // becomes "0.00", so a small file can show no size at all.
        this.size = size.ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a version list: a JSON array of {"name", "md5", "size"}, the size a number or a numeric text.</summary>
    public static List<FileVersionStruct> ParseList(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"version list {source} is not a JSON array");
            // ToList runs the lazy query while the document is still open; returned unevaluated,
            // it would read elements of a disposed JsonDocument.
            return document.RootElement.EnumerateArray().Select((entry, i) => ParseEntry(entry, $"{source}[{i}]")).ToList();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"version list {source} is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Writes size as JSON text, not as a number; ParseList takes both forms, so the output can be
    /// read back.
    /// </summary>
    public static string ToJsonList(IEnumerable<FileVersionStruct> entries)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var e in entries)
            {
                writer.WriteStartObject();
                writer.WriteString("name", e.name);
                writer.WriteString("md5", e.md5);
                writer.WriteString("size", e.size);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        // The writer's using block has to end first, because disposing it flushes its last bytes
        // into the buffer.
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    static FileVersionStruct ParseEntry(JsonElement entry, string where)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where} is not an object");
        return new FileVersionStruct(Text(entry, "name", where), Text(entry, "md5", where), Size(entry, where));
    }

    static string Text(JsonElement entry, string key, string where) =>
        entry.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new InvalidDataException($"{where} has no text \"{key}\"");

    /// <summary>
    /// Tries a JSON number, then a numeric text in invariant form, so both 1.5 and "1.5" give 1.5f.
    /// The finite checks turn away texts such as "NaN", which TryParse accepts.
    /// </summary>
    static float Size(JsonElement entry, string where)
    {
        if (entry.TryGetProperty("size", out var v))
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var number) && float.IsFinite(number)) return number;
            if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && float.IsFinite(parsed)) return parsed;
        }
        throw new InvalidDataException($"{where} has no numeric \"size\"");
    }
}
