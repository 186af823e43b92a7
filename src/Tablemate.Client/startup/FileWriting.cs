using System.Text;

/// <summary>Writes that never leave a half-written file: the data goes to a ".part" file that is renamed over the target.</summary>
public static class FileWriting
{
    public const string PartSuffix = ".part";

    public static void WriteAllTextAtomic(string path, string text) => WriteAllBytesAtomic(path, Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var part = path + PartSuffix;
        try
        {
            using (var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                stream.Write(bytes);
            File.Move(part, path, overwrite: true);
        }
        catch
        {
            File.Delete(part);
            throw;
        }
    }
}
