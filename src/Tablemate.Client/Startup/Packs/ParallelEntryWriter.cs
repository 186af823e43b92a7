using System.Buffers;
using Tablemate.Formats.Packs;

namespace Tablemate.Client.Startup.Packs;

/// <summary>
/// Decodes pack entries on the thread pool while the pack is read on, holding at most <see cref="MaxBytesInFlight"/>
/// compressed bytes; entries are committed (renamed to their target) in the order they were added, and the first
/// that fails ends the commits. Disposing drops whatever was not committed.
/// </summary>
sealed class ParallelEntryWriter : IDisposable
{
    /// <summary>Compressed bytes held in memory at once; larger entries are left to the caller to stream.</summary>
    const long MaxBytesInFlight = 64L << 20;

    /// <summary>Many tiny entries must not pile up unbounded tasks either.</summary>
    static readonly int MaxEntriesInFlight = Environment.ProcessorCount * 8;

    readonly Queue<InFlight> inFlight = new();
    long bytesInFlight;

    /// <summary>Whether an entry failed; nothing after it is committed.</summary>
    public bool Failed { get; private set; }

    /// <summary>Reads the entry's compressed bytes and starts decoding them; false, with nothing read, for an entry too large to hold.</summary>
    public bool TryAdd(PackReader reader, PackEntry entry, string target, string part)
    {
        if (entry.CompressedSize > MaxBytesInFlight / 4) return false;
        var size = (int)entry.CompressedSize;
        while (inFlight.Count > 0 && (bytesInFlight + size > MaxBytesInFlight || inFlight.Count >= MaxEntriesInFlight)) CommitOldest();
        var compressed = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            reader.ReadCompressed(entry, compressed.AsSpan(0, size));
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(compressed);
            throw;
        }
        var decoding = Task.Run(() =>
        {
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, BufferSize = 0, PreallocationSize = entry.Size };
                using var output = new FileStream(part, options);
                PackReader.Decode(entry, compressed.AsMemory(0, size), output);
            }
            catch
            {
                File.Delete(part);
                throw;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(compressed);
            }
        });
        inFlight.Enqueue(new InFlight(decoding, size, target, part));
        bytesInFlight += size;
        return true;
    }

    /// <summary>Waits for every entry in flight and commits them in order; the first failure is thrown.</summary>
    public void CommitAll()
    {
        while (inFlight.Count > 0) CommitOldest();
    }

    void CommitOldest()
    {
        var oldest = inFlight.Dequeue();
        bytesInFlight -= oldest.Size;
        try
        {
            oldest.Decoding.GetAwaiter().GetResult();
            File.Move(oldest.Part, oldest.Target, overwrite: true);
        }
        catch
        {
            Failed = true;
            File.Delete(oldest.Part);
            throw;
        }
    }

    public void Dispose()
    {
        while (inFlight.TryDequeue(out var dropped))
        {
            // Its outcome no longer matters: an earlier entry or the pack failed.
            try { dropped.Decoding.Wait(); } catch (AggregateException) { }
            File.Delete(dropped.Part);
        }
    }

    sealed record InFlight(Task Decoding, int Size, string Target, string Part);
}
