namespace Tablemate.Engine.Platform.Desktop;

/// <summary>The app's own in-window dialogs and picker, shown where the desktop has nothing of its own.</summary>
public interface IDesktopPrompts
{
    /// <summary>A modal question; <paramref name="answer"/> gets the index of the pressed button (0 is the first).</summary>
    void Ask(string title, string message, IReadOnlyList<string> buttons, Action<int> answer);

    /// <summary>A picker over <paramref name="files"/>; <paramref name="chosen"/> gets the path, or null when cancelled.</summary>
    void PickFile(string title, IReadOnlyList<string> files, Action<string?> chosen);
}

/// <summary>Where no window shows dialogs (headless runs): every question is answered with its last button, every pick cancelled, each logged.</summary>
public sealed class LoggedPrompts : IDesktopPrompts
{
    public void Ask(string title, string message, IReadOnlyList<string> buttons, Action<int> answer)
    {
        Diagnostics.EngineLog.Info($"dialog '{title}' cannot be shown here, answered '{buttons.LastOrDefault()}': {message}");
        answer(Math.Max(0, buttons.Count - 1));
    }

    public void PickFile(string title, IReadOnlyList<string> files, Action<string?> chosen)
    {
        Diagnostics.EngineLog.Info($"picker '{title}' cannot be shown here, cancelled");
        chosen(null);
    }
}
