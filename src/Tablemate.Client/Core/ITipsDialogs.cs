namespace Tablemate.Client.Core;

/// <summary>The one built-in modal dialog, shown one at a time from a queue; empty button texts mean the defaults.</summary>
public interface ITipsDialogs
{
    void Push(string id, string content, Action? confirmEvent, Action? cancelEvent, string confirmBtnText, string cancenlBtnText);
}
