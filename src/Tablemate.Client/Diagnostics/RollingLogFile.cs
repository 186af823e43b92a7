using System.Text;
using System.Threading.Channels;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Diagnostics;

/// <summary>
/// The engine log kept in files a desktop user can read: "tablemate.log" plus a few older ones ("tablemate.1.log"
/// the most recent of those), rolled by size. Each entry starts with its time and level; further lines of a
/// message follow indented, and secrets are masked (<see cref="LogRedaction"/>). The sink only queues the entry;
/// one background task writes, so neither a frame nor a transport thread waits for the disk.
/// </summary>
public sealed class RollingLogFile : IDisposable
{
    public const string FileName = "tablemate.log";
    public const long DefaultMaxBytes = 10 << 20;
    public const int DefaultKeep = 5;
    const string Continuation = "    ";

    readonly Channel<string> queue = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    readonly string folder;
    readonly long maxBytes;
    readonly int keep;
    readonly Task writing;
    StreamWriter? file;
    long size;

    /// <exception cref="IOException">The folder or the file cannot be opened for writing.</exception>
    public RollingLogFile(string folder, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        this.folder = folder;
        this.maxBytes = maxBytes;
        this.keep = keep;
        Directory.CreateDirectory(folder);
        Open();
        writing = Task.Run(WriteQueuedLines);
    }

    public string CurrentPath => Path.Combine(folder, FileName);

    /// <summary>Writes the engine log to a rolling file in <paramref name="folder"/> until the result is disposed.</summary>
    public static IDisposable Install(string folder)
    {
        var log = new RollingLogFile(folder);
        EngineLog.AddSink(log.Write);
        return new Installed(log);
    }

    /// <summary>The engine log sink: callable from any thread.</summary>
    public void Write(LogEntry entry) => queue.Writer.TryWrite(Format(entry, DateTime.Now));

    /// <summary>The entry as the file shows it: "time level text", with any further lines of the text indented.</summary>
    public static string Format(LogEntry entry, DateTime time)
    {
        var severity = entry.Severity switch { LogSeverity.Warning => "warn ", LogSeverity.Error => "error", _ => "info " };
        var lines = LogRedaction.Redact(entry.Text).ReplaceLineEndings("\n").Split('\n');
        return $"{time:yyyy-MM-dd HH:mm:ss.fff} {severity} {lines[0]}" + string.Concat(lines.Skip(1).Select(l => "\n" + Continuation + l));
    }

    /// <summary>Writes what is queued and closes the file.</summary>
    public void Dispose()
    {
        if (!queue.Writer.TryComplete()) return;
        writing.Wait(TimeSpan.FromSeconds(5));
        file?.Dispose();
        file = null;
    }

    async Task WriteQueuedLines()
    {
        var reader = queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            try
            {
                while (reader.TryRead(out var line)) Append(line);
                file?.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The log cannot report its own failure through itself; the console still has every line.
                Console.Error.WriteLine($"log file {CurrentPath} stopped: {e.Message}");
                file?.Dispose();
                file = null;
                while (reader.TryRead(out _)) { }
            }
        }
    }

    void Append(string line)
    {
        if (file == null) return;
        var bytes = Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
        if (size > 0 && size + bytes > maxBytes) Roll();
        file.WriteLine(line);
        size += bytes;
    }

    void Roll()
    {
        file!.Dispose();
        for (var i = keep; i >= 1; i--)
        {
            var older = OldPath(i);
            if (i == keep) File.Delete(older);
            else if (File.Exists(older)) File.Move(older, OldPath(i + 1));
        }
        if (keep > 0) File.Move(CurrentPath, OldPath(1));
        else File.Delete(CurrentPath);
        Open();
    }

    void Open()
    {
        file = new StreamWriter(new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        size = file.BaseStream.Length;
    }

    string OldPath(int generation) => Path.Combine(folder, $"tablemate.{generation}.log");

    sealed class Installed(RollingLogFile log) : IDisposable
    {
        public void Dispose()
        {
            EngineLog.RemoveSink(log.Write);
            log.Dispose();
        }
    }
}
