using System.Text.Json;

namespace Tablemate.Client.Services.Sdk;

/// <summary>The options of an SDK call's JSON text, read as texts; the one the shell acts on is "_runOnUiThread".</summary>
public static class SdkOptions
{
    /// <summary>Empty or "null" carries no options; anything but an object of plain values is refused before the SDK sees it.</summary>
    public static Dictionary<string, string> Read(string? json)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(json)) return options;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"SDK options are not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind == JsonValueKind.Null) return options;
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ArgumentException("SDK options must be a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                options[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null => p.Value.GetRawText(),
                    _ => throw new ArgumentException($"SDK option '{p.Name}' must be a text, number, boolean or null"),
                };
        }
        return options;
    }

    public static bool RunOnUiThread(string? json) => Read(json).TryGetValue("_runOnUiThread", out var v) && v == "true";
}
