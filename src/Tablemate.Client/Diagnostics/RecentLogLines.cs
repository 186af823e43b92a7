using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Diagnostics;

/// <summary>The last lines of the engine log as the log file shows them (secrets masked), for crash files; safe from any thread.</summary>
public sealed class RecentLogLines(int capacity = RecentLogLines.DefaultCapacity)
{
    public const int DefaultCapacity = 200;

    readonly Queue<string> lines = new();

    public void Write(LogEntry entry)
    {
        var line = RollingLogFile.Format(entry, DateTime.Now);
        lock (lines)
        {
            lines.Enqueue(line);
            while (lines.Count > capacity) lines.Dequeue();
        }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }
}
