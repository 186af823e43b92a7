namespace Tablemate.Engine.Diagnostics;

public enum LogSeverity { Info, Warning, Error }

public readonly record struct LogEntry(LogSeverity Severity, string Text);

/// <summary>
/// The engine's log. Every line goes to the registered sinks (console by default) and to any
/// capture opened in the writer's execution flow, so parallel tests only see their own lines.
/// </summary>
public static class EngineLog
{
    static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    static readonly object SinkLock = new();
    static Action<LogEntry>[] sinks = [WriteToConsole];

    /// <summary>Mirrors the engine's "log output enabled" switch; when off, only captures and extra sinks hear lines.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string text) => Write(LogSeverity.Info, text);
    public static void Warning(string text) => Write(LogSeverity.Warning, text);
    public static void Error(string text) => Write(LogSeverity.Error, text);

    public static void Write(LogSeverity severity, string text)
    {
        var entry = new LogEntry(severity, text);
        for (var c = CurrentCapture.Value; c != null; c = c.Outer)
            c.Add(entry);
        foreach (var sink in Volatile.Read(ref sinks))
            sink(entry);
    }

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (SinkLock) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (SinkLock) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Collects the lines written from this execution flow (and threads started from it) until disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value, c => CurrentCapture.Value = c);
        CurrentCapture.Value = capture;
        return capture;
    }

    static void WriteToConsole(LogEntry entry)
    {
        if (!ConsoleEnabled) return;
        var prefix = entry.Severity switch { LogSeverity.Warning => "[warn] ", LogSeverity.Error => "[error] ", _ => "" };
        Console.Out.WriteLine(prefix + entry.Text);
    }
}

public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = [];
    readonly Action<LogCapture?> restore;
    internal LogCapture? Outer { get; }

    internal LogCapture(LogCapture? outer, Action<LogCapture?> restore)
    {
        Outer = outer;
        this.restore = restore;
    }

    internal void Add(LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public bool Contains(LogSeverity severity, string fragment) =>
        Entries.Any(e => e.Severity == severity && e.Text.Contains(fragment, StringComparison.Ordinal));

    public bool Contains(string fragment) => Entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => restore(Outer);
}
