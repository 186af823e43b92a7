using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tablemate.Formats.Updates;

namespace Tablemate.Formats.Services;

/// <summary>
/// A JSON claim set with its ECDSA P-256 signature, as one text: base64url(JSON) "." base64url(DER signature).
/// The services server issues sign-in tokens and purchase receipts in this form; the client checks them with the
/// server's public key before it believes a word of them.
/// </summary>
public static class SignedToken
{
    public static string Issue(ECDsa key, object claims)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(claims);
        return Base64Url(payload) + "." + Base64Url(UpdateSignatures.Sign(key, payload));
    }

    /// <summary>The claims of a token signed by the holder of <paramref name="publicKeyBase64"/>; null with the reason otherwise.</summary>
    public static JsonElement? Open(string token, string publicKeyBase64, string keyName, out string? refusal)
    {
        var dot = token.IndexOf('.');
        byte[] payload, signature;
        try
        {
            if (dot <= 0) throw new FormatException("not two parts");
            payload = FromBase64Url(token[..dot]);
            signature = FromBase64Url(token[(dot + 1)..]);
        }
        catch (FormatException)
        {
            refusal = "malformed token";
            return null;
        }
        if (publicKeyBase64.Length == 0)
        {
            refusal = $"no public key in the setting {keyName}";
            return null;
        }
        refusal = UpdateSignatures.Check(payload, signature, publicKeyBase64, keyName);
        if (refusal != null) return null;
        try
        {
            using var document = JsonDocument.Parse(payload);
            if (document.RootElement.ValueKind == JsonValueKind.Object) return document.RootElement.Clone();
        }
        catch (JsonException)
        {
        }
        refusal = "the signed claims are not a JSON object";
        return null;
    }

    static string Base64Url(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static byte[] FromBase64Url(string text)
    {
        var b = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(b.PadRight(b.Length + (4 - b.Length % 4) % 4, '='));
    }
}
