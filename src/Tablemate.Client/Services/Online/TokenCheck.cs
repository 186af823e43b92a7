using System.Text.Json;
using Tablemate.Formats.Services;

namespace Tablemate.Client.Services.Online;

/// <summary>
/// Believes a sign-in token or a purchase receipt only when the services server's key signed it (the setting
/// ServicesSigningKey), it is of the expected kind, and a token has not expired.
/// </summary>
public sealed class TokenCheck(Func<string> publicKey, TimeProvider? clock = null)
{
    public TokenCheck() : this(() => ClientServices.Current.Settings.ServicesSigningKey) { }

    public JsonElement? Claims(string token, string kind, out string refusal)
    {
        var claims = SignedToken.Open(token, publicKey(), "ServicesSigningKey", out var why);
        refusal = why ?? "";
        if (claims is not { } c) return null;
        if (!c.TryGetProperty("kind", out var k) || k.GetString() != kind)
        {
            refusal = $"not a {kind}";
            return null;
        }
        if (c.TryGetProperty("expires", out var e) && e.TryGetInt64(out var expires)
            && expires < (clock ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds())
        {
            refusal = "expired";
            return null;
        }
        return c;
    }

    public static string Text(JsonElement claims, string name) =>
        claims.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
}
