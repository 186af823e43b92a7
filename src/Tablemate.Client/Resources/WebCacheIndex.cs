using System.Text.Json;
using Tablemate.Formats.IO;

namespace Tablemate.Client.Resources;

/// <summary>What the web cache knows of a file it wrote: where it came from, its validators, size and last use.</summary>
public sealed class WebCacheEntry
{
    public string Url { get; set; } = "";
    public string? ETag { get; set; }
    public string? LastModified { get; set; }
    public long Size { get; set; }
    /// <summary>Unix milliseconds of the last delivery from or into the file.</summary>
    public long LastUsed { get; set; }
    /// <summary>Unix milliseconds of the last time the server confirmed (or sent) the content.</summary>
    public long Validated { get; set; }
}

/// <summary>
/// The web cache's record of its files, one JSON file saved atomically after each change. Files the cache did not
/// write are not in it, so they are never evicted. An unreadable record is logged and started afresh.
/// </summary>
public sealed class WebCacheIndex(string file)
{
    Dictionary<string, WebCacheEntry>? entries;

    Dictionary<string, WebCacheEntry> Entries => entries ??= Read();

    public string File { get; } = file;

    static string Key(string path) => Path.GetFullPath(path);

    public WebCacheEntry? Get(string path) => Entries.GetValueOrDefault(Key(path));

    public void Put(string path, WebCacheEntry entry)
    {
        Entries[Key(path)] = entry;
        Save();
    }

    public void Remove(string path)
    {
        if (Entries.Remove(Key(path))) Save();
    }

    public void Touch(string path, long now, bool validated = false)
    {
        if (Get(path) is not { } e) return;
        e.LastUsed = now;
        if (validated) e.Validated = now;
        Save();
    }

    /// <summary>
    /// Deletes the least recently used files until the files on record fit in <paramref name="maxBytes"/>;
    /// <paramref name="keep"/> (the file just used) stays. Records of files gone from the disk are dropped.
    /// </summary>
    public void Evict(long maxBytes, string keep)
    {
        var kept = Key(keep);
        foreach (var gone in Entries.Keys.Where(p => !System.IO.File.Exists(p)).ToArray()) Entries.Remove(gone);
        var total = Entries.Values.Sum(e => e.Size);
        foreach (var (path, entry) in Entries.OrderBy(e => e.Value.LastUsed).ToArray())
        {
            if (total <= maxBytes) break;
            if (path == kept) continue;
            try
            {
                System.IO.File.Delete(path);
                Entries.Remove(path);
                total -= entry.Size;
                Logger.Log($"web cache: {path} evicted to stay within {maxBytes} bytes");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.Warning($"web cache: {path} cannot be evicted: {e.Message}");
            }
        }
        Save();
    }

    Dictionary<string, WebCacheEntry> Read()
    {
        if (!System.IO.File.Exists(File)) return new(StringComparer.Ordinal);
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, WebCacheEntry>>(System.IO.File.ReadAllText(File)) is { } read
                ? new(read, StringComparer.Ordinal)
                : new(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"web cache record {File} cannot be read ({e.Message}); starting a new one");
            return new(StringComparer.Ordinal);
        }
    }

    void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(File)!);
            AtomicFile.WriteAllText(File, JsonSerializer.Serialize(Entries));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"web cache record {File} cannot be written: {e.Message}");
        }
    }
}
