/// <summary>The one built-in modal dialog, shown one at a time from a queue; empty button texts mean the defaults.</summary>
public interface ITipsDialogs
{
    void Push(string id, string content, Action? confirmEvent, Action? cancelEvent, string confirmBtnText, string cancenlBtnText);
}

/// <summary>Until the dialog panel exists, a dialog is an error line naming its id and content.</summary>
public sealed class LoggedTipsDialogs : ITipsDialogs
{
    public void Push(string id, string content, Action? confirmEvent, Action? cancelEvent, string confirmBtnText, string cancenlBtnText) =>
        Logger.Error($"dialog {id}: {content}");
}
