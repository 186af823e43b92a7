using System.Security.Cryptography;

namespace Tablemate.Formats.Updates;

/// <summary>
/// Detached ECDSA P-256 signatures (SHA-256, DER) of the hot-update information and the version lists, each in a
/// file named like the signed one plus ".sig".
/// </summary>
public static class UpdateSignatures
{
    public const string Suffix = ".sig";

    /// <summary>The signature's address: the file's path plus ".sig", the query kept.</summary>
    public static string UrlOf(string url)
    {
        var query = url.IndexOf('?');
        return query < 0 ? url + Suffix : url[..query] + Suffix + url[query..];
    }

    public static byte[] Sign(ECDsa key, ReadOnlySpan<byte> data) =>
        key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);

    /// <summary>Null when <paramref name="signature"/> signs <paramref name="data"/> with the base64 public key, else why not.</summary>
    public static string? Check(ReadOnlySpan<byte> data, byte[]? signature, string publicKeyBase64, string keyName)
    {
        if (signature is not { Length: > 0 }) return "no signature";
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKeyBase64), out _);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return $"the setting {keyName} is not a base64 ECDSA public key: " + e.Message;
        }
        if (key.KeySize != 256) return $"the setting {keyName} is not a P-256 key";
        return key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence) ? null : "the signature does not match";
    }
}
