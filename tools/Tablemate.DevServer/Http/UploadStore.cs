using System.Globalization;
using System.Text;

namespace Tablemate.DevServer.Http;

/// <summary>One stored upload: its name in the folder, its size and when it arrived.</summary>
public sealed record StoredUpload(string Name, long Size, DateTime WrittenUtc);

/// <summary>
/// The folder that keeps uploaded log files. Every file gets a fresh name made of the arrival time, the upload
/// path's own segments and the sender's file name, all reduced to safe characters, so no sender can name a
/// place outside the folder or replace an earlier upload. Files above the size cap are refused.
/// </summary>
public sealed class UploadStore
{
    public const long DefaultMaxBytes = 16 << 20;
    const int MaxNameLength = 120;

    readonly Lock nameLock = new();
    long sequence;

    public UploadStore(string folder, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        Folder = Path.GetFullPath(folder);
        MaxBytes = maxBytes;
    }

    public string Folder { get; }
    public long MaxBytes { get; }

    /// <summary>Writes <paramref name="content"/> to a new file (through a temporary one); returns its stored name.</summary>
    /// <exception cref="UploadTooLargeException">The content is longer than <see cref="MaxBytes"/>; nothing is kept.</exception>
    public async Task<string> SaveAsync(string pathTail, string fileName, Stream content, CancellationToken cancel = default)
    {
        Directory.CreateDirectory(Folder);
        var name = NewName(pathTail, fileName);
        var final = Path.Combine(Folder, name);
        var temp = Path.Combine(Folder, $".{name}.{Guid.NewGuid():N}.part");
        try
        {
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                var buffer = new byte[81920];
                long total = 0;
                int n;
                while ((n = await content.ReadAsync(buffer, cancel)) > 0)
                {
                    total += n;
                    if (total > MaxBytes) throw new UploadTooLargeException(MaxBytes);
                    await file.WriteAsync(buffer.AsMemory(0, n), cancel);
                }
            }
            File.Move(temp, final);
            return name;
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>The stored files, newest first.</summary>
    public IReadOnlyList<StoredUpload> List()
    {
        if (!Directory.Exists(Folder)) return [];
        return new DirectoryInfo(Folder).EnumerateFiles()
            .Where(f => !f.Name.StartsWith('.'))
            .Select(f => new StoredUpload(f.Name, f.Length, f.LastWriteTimeUtc))
            .OrderByDescending(f => f.WrittenUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The full path of a stored file, or none for a name that is not one of them.</summary>
    public string? Find(string name)
    {
        if (name != SafePart(name) || name.StartsWith('.')) return null;
        var path = Path.Combine(Folder, name);
        return File.Exists(path) ? path : null;
    }

    string NewName(string pathTail, string fileName)
    {
        long n;
        lock (nameLock) n = ++sequence;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var parts = pathTail.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries).Select(SafePart).Where(p => p.Length > 0);
        var from = string.Join('-', parts);
        var file = SafePart(Path.GetFileName(fileName.Replace('\\', '/')));
        var name = $"{stamp}-{n:D4}" + (from.Length > 0 ? "_" + from : "") + "_" + (file.Length > 0 ? file : "upload");
        return name.Length <= MaxNameLength ? name : name[..MaxNameLength];
    }

    /// <summary>Letters, digits, '.', '-' and '_' survive; anything else becomes '_'; leading dots go.</summary>
    public static string SafePart(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_');
        return sb.ToString().TrimStart('.');
    }
}

public sealed class UploadTooLargeException(long maxBytes)
    : Exception($"the file is larger than the upload limit of {maxBytes} bytes")
{
    public long MaxBytes { get; } = maxBytes;
}
