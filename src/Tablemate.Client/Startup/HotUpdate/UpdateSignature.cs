using System.Security.Cryptography;
using Tablemate.Engine.Web;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// Detached ECDSA P-256 signatures (SHA-256, DER) of the hot-update information and the version lists, each in a
/// file named like the signed one plus ".sig". Checked only when a signing key is set in the settings.
/// </summary>
public static class UpdateSignature
{
    public const string Suffix = ".sig";

    public static bool Required => ClientSettings.Current.HotUpdateSigningKey.Length > 0;

    /// <summary>The signature's address: the file's path plus ".sig", the query kept.</summary>
    public static string UrlOf(string url)
    {
        var query = url.IndexOf('?');
        return query < 0 ? url + Suffix : url[..query] + Suffix + url[query..];
    }

    /// <summary>Starts the GET of the signature of the file at <paramref name="url"/>; none when signatures are not required.</summary>
    public static WebRequest? Fetch(string url) => Required ? UpdateRequest.Send(WebRequest.Get(UrlOf(url))) : null;

    /// <summary>Null when the finished signature request <paramref name="signature"/> signs <paramref name="data"/>, else why not.</summary>
    public static string? Problem(WebRequest signature, ReadOnlySpan<byte> data) =>
        UpdateRequest.Failed(signature) ? "signature not available: " + signature.Error
        : Check(data, signature.Data) is { } why ? "signature refused: " + why
        : null;

    /// <summary>Null when <paramref name="signature"/> signs <paramref name="data"/> with the configured key, else why not.</summary>
    public static string? Check(ReadOnlySpan<byte> data, byte[]? signature)
    {
        if (signature is not { Length: > 0 }) return "no signature";
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(ClientSettings.Current.HotUpdateSigningKey), out _);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return "the setting HotUpdateSigningKey is not a base64 ECDSA public key: " + e.Message;
        }
        if (key.KeySize != 256) return "the setting HotUpdateSigningKey is not a P-256 key";
        return key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence) ? null : "the signature does not match";
    }
}
