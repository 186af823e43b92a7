using System.Collections.Concurrent;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Diagnostics;

/// <summary>An error as the console shows it: the message, its stack trace and its kind ("Error" or "Exception").</summary>
public sealed record LogInfo(string Condition, string StackTrace, string Type);

/// <summary>
/// The on-screen error console: every error that reaches the engine log, except a few known harmless ones, waits
/// in a queue and is shown one at a time in the overlay's error window, which the tester closes (next one) or
/// clears (all). Errors may come from any thread; they are shown on the main thread.
/// </summary>
public sealed class LogManager(bool listenToEngineLog) : Behaviour
{
    static readonly string[] Ignored = ["下载头像失败", "HeardBeatUpdate", "下载分享配置信息失败", "AddData error", "error[TCP]send packet error"];
    const string StackMarker = "\n   at ";

    readonly ConcurrentQueue<LogInfo> arrived = new();
    readonly Queue<LogInfo> waiting = new();
    DebugOverlay? overlay;

    /// <summary>Whether an error window is open.</summary>
    public bool IsWindowOpen { get; private set; }

    /// <summary>The text of the open window, empty when none is open.</summary>
    public string WindowText { get; private set; } = "";

    public int Waiting => waiting.Count + arrived.Count;

    protected override void Awake()
    {
        overlay = DebugOverlay.Of(Engine);
        if (listenToEngineLog) EngineLog.AddSink(Receive);
    }

    protected override void OnDestroy()
    {
        if (listenToEngineLog) EngineLog.RemoveSink(Receive);
        if (IsWindowOpen) overlay?.HideConsole();
    }

    /// <summary>Takes one log line; callable from any thread.</summary>
    public void Receive(LogEntry entry)
    {
        if (entry.Severity != LogSeverity.Error) return;
        if (Ignored.Any(text => entry.Text.Contains(text, StringComparison.Ordinal))) return;
        // An exception written into the log carries its stack after the first "at" line.
        var stack = entry.Text.IndexOf(StackMarker, StringComparison.Ordinal);
        arrived.Enqueue(stack < 0
            ? new LogInfo(entry.Text, "", "Error")
            : new LogInfo(entry.Text[..stack], entry.Text[(stack + 1)..], "Exception"));
    }

    protected override void Update()
    {
        while (arrived.TryDequeue(out var info)) waiting.Enqueue(info);
        if (!IsWindowOpen) ShowNext();
    }

    void ShowNext()
    {
        WindowText = "";
        if (!waiting.TryDequeue(out var info)) return;
        IsWindowOpen = true;
        WindowText = info.Type + "\n\n" + info.Condition + "\n\n" + info.StackTrace;
        overlay!.ShowConsole(new ConsoleWindow(WindowText, OnClickClose, OnClickClear));
    }

    public void OnClickClose()
    {
        overlay!.HideConsole();
        IsWindowOpen = false;
        ShowNext();
    }

    public void OnClickClear()
    {
        overlay!.HideConsole();
        waiting.Clear();
        arrived.Clear();
        IsWindowOpen = false;
        WindowText = "";
    }
}
