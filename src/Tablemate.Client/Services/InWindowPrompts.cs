using Tablemate.Engine.Platform.Desktop;

namespace Tablemate.Client.Services;

/// <summary>
/// The desktop's dialogs and picture picker drawn in the app's window with its one modal dialog. A question of
/// three buttons offers the first and the last; the picker steps through the pictures one dialog at a time.
/// </summary>
public sealed class InWindowPrompts(ITipsDialogs dialogs) : IDesktopPrompts
{
    public void Ask(string title, string message, IReadOnlyList<string> buttons, Action<int> answer)
    {
        var content = title.Length > 0 ? title + "\n" + message : message;
        if (buttons.Count <= 1) dialogs.Push("native-alert", content, null, () => answer(0), buttons.FirstOrDefault() ?? "", "");
        else dialogs.Push("native-confirm", content, () => answer(0), () => answer(buttons.Count - 1), buttons[0], buttons[^1]);
    }

    public void PickFile(string title, IReadOnlyList<string> files, Action<string?> chosen)
    {
        if (files.Count == 0)
        {
            Logger.Warning($"[InWindowPrompts] no pictures to pick from ({XdgUserDirs.Pictures()} has no PNG or JPEG file)");
            dialogs.Push("native-pick", title + "\n" + "No pictures found", null, () => chosen(null), "", "");
            return;
        }
        void Offer(int i)
        {
            var last = i == files.Count - 1;
            dialogs.Push("native-pick", $"{title}\n{i + 1}/{files.Count}: {Path.GetFileName(files[i])}",
                () => chosen(files[i]), () =>
                {
                    if (last) chosen(null);
                    else Offer(i + 1);
                }, "Choose", last ? Localizable.Cancel : "Next");
        }
        Offer(0);
    }
}
