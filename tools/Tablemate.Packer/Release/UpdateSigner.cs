using System.Security.Cryptography;
using Tablemate.Formats.IO;
using Tablemate.Formats.Updates;

namespace Tablemate.Packer.Release;

/// <summary>
/// The release's signing key (ECDSA P-256, PKCS #8, kept out of every served tree) and the detached ".sig" files it
/// writes beside the hot-update information and the version lists.
/// </summary>
public sealed class UpdateSigner : IDisposable
{
    readonly ECDsa key;

    UpdateSigner(ECDsa key) => this.key = key;

    /// <summary>The key in <paramref name="keyFile"/>, made and saved there first when the file does not exist.</summary>
    public static UpdateSigner LoadOrCreate(string keyFile) => new(SigningKeyFile.LoadOrCreate(keyFile));

    /// <summary>The public half as the client's setting HotUpdateSigningKey takes it.</summary>
    public string PublicKey => SigningKeyFile.PublicKeyOf(key);

    public byte[] Sign(byte[] data) => UpdateSignatures.Sign(key, data);

    /// <summary>Writes FILE.sig for FILE.</summary>
    public void SignFile(string file) => AtomicFile.WriteAllBytes(file + UpdateSignatures.Suffix, Sign(File.ReadAllBytes(file)));

    public void Dispose() => key.Dispose();
}
