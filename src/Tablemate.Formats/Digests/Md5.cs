using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Tablemate.Formats.Digests;

/// <summary>MD5 digests as the version lists write them: lower-case hexadecimal.</summary>
public static class Md5
{
    const int Chunk = 1 << 20;

    public static string OfText(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public static string OfBytes(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <exception cref="IOException">The file cannot be read.</exception>
    public static string OfFile(string file)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Chunk);
        try
        {
            // Unbuffered: the 1 MiB reads go straight to the file, no extra copy.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            int read;
            while ((read = stream.Read(buffer, 0, Chunk)) > 0) hash.AppendData(buffer, 0, read);
            return Convert.ToHexStringLower(hash.GetHashAndReset());
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
