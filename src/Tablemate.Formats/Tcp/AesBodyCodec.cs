using System.Security.Cryptography;
using System.Text;

namespace Tablemate.Formats.Tcp;

/// <summary>AES in ECB mode with PKCS7 padding; the key is the UTF-8 encoding of a text of 16, 24 or 32 bytes.</summary>
public static class AesBodyCodec
{
    public static byte[] Encrypt(byte[] bytes, string key)
    {
        using var aes = Create(key);
        return aes.EncryptEcb(bytes, PaddingMode.PKCS7);
    }

    /// <summary>Throws <see cref="CryptographicException"/> for a body this key did not encrypt (bad length or padding).</summary>
    public static byte[] Decrypt(byte[] bytes, string key)
    {
        using var aes = Create(key);
        return aes.DecryptEcb(bytes, PaddingMode.PKCS7);
    }

    static Aes Create(string key)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        if (keyBytes.Length is not (16 or 24 or 32))
            throw new ArgumentException($"an AES key must encode to 16, 24 or 32 UTF-8 bytes, not {keyBytes.Length}", nameof(key));
        var aes = Aes.Create();
        aes.Key = keyBytes;
        return aes;
    }
}
