using System.Text.Json;

namespace Tablemate.Client.Services.Online;

/// <summary>What an online service answered: its JSON body on success, else why it failed.</summary>
/// <param name="Status">The HTTP status, 0 when no server answered.</param>
public sealed record ServiceAnswer(bool Ok, JsonElement Body, string Error, long Status = 0)
{
    static readonly JsonElement Empty = JsonDocument.Parse("{}").RootElement.Clone();

    public static ServiceAnswer Success(JsonElement? body = null) => new(true, body ?? Empty, "");
    public static ServiceAnswer Failure(string error, long status = 0) => new(false, Empty, error, status);

    /// <summary>A text member of the body, or "".</summary>
    public string Text(string name) =>
        Body.ValueKind == JsonValueKind.Object && Body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
}
