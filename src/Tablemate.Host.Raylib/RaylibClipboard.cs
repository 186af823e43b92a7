using Tablemate.Engine.Platform.Desktop;
using static Raylib_cs.Raylib;

namespace Tablemate.Host.Raylib;

/// <summary>The X clipboard through the window; called on the window's (main) thread as raylib requires.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => SetClipboardText(text ?? "");
    public string GetText() => GetClipboardText_() ?? "";
}
