using System.Security.Cryptography;
using Tablemate.Formats.IO;

namespace Tablemate.Formats.Updates;

/// <summary>An ECDSA P-256 private key kept as PKCS #8 in a file readable by its owner only, made on first use.</summary>
public static class SigningKeyFile
{
    public static ECDsa LoadOrCreate(string keyFile)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        if (File.Exists(keyFile)) key.ImportPkcs8PrivateKey(File.ReadAllBytes(keyFile), out _);
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(keyFile))!);
            AtomicFile.WriteAllBytes(keyFile, key.ExportPkcs8PrivateKey());
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(keyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        return key;
    }

    /// <summary>The public half as the client's key settings take it: base64 SubjectPublicKeyInfo.</summary>
    public static string PublicKeyOf(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
}
