using Tablemate.Engine.Platform.Desktop;

namespace Tablemate.Client.Services;

/// <summary>
/// The desktop's dialogs and picture picker drawn in the app's window: questions in the app's one modal dialog (a
/// question of three buttons offers the first and the last), pictures in the app's own picker.
/// </summary>
public sealed class InWindowPrompts(ITipsDialogs dialogs) : IDesktopPrompts
{
    public void Ask(string title, string message, IReadOnlyList<string> buttons, Action<int> answer)
    {
        var content = title.Length > 0 ? title + "\n" + message : message;
        if (buttons.Count <= 1) dialogs.Push("native-alert", content, null, () => answer(0), buttons.FirstOrDefault() ?? "", "");
        else dialogs.Push("native-confirm", content, () => answer(0), () => answer(buttons.Count - 1), buttons[0], buttons[^1]);
    }

    public void PickFile(string title, IReadOnlyList<string> files, Action<string?> chosen) => InWindowPicker.Show(title, files, chosen);
}
