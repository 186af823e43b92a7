using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tablemate.Formats.Versions;

/// <summary>How the shell's JSON records are read: keys without regard to case, numbers also given as texts.</summary>
public static class JsonRecords
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>How the shell writes its records: compact, with names and texts in other scripts (Chinese) kept readable.</summary>
    public static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Parses one record; a null, empty or malformed text fails with <see cref="InvalidDataException"/> naming <paramref name="source"/>.</summary>
    public static T Parse<T>(string? json, string source) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json ?? "", Options) ?? throw new InvalidDataException($"{source} holds null instead of a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source} is not a valid {typeof(T).Name} record: {e.Message}", e);
        }
    }
}
