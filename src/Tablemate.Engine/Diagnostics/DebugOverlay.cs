namespace Tablemate.Engine.Diagnostics;

/// <summary>The error window's content and what its Close and Clear buttons do; Copy puts <see cref="Text"/> on the clipboard.</summary>
public sealed record ConsoleWindow(string Text, Action Close, Action Clear);

public enum ConsoleButton { Copy, Clear, Close }

/// <summary>Where the error window and its parts lie on a screen of a given size, for drawing and for clicks alike.</summary>
public readonly record struct ConsoleLayout(Rect Window, Rect Text, Rect Copy, Rect Clear, Rect Close)
{
    public const float Margin = 16;
    public const float FontSize = 20;
    const float ButtonWidth = 120, ButtonHeight = 40;

    public static ConsoleLayout For(int screenWidth, int screenHeight)
    {
        var w = Math.Max(200, Math.Min(960, screenWidth - 2 * Margin));
        var h = Math.Max(160, Math.Min(560, screenHeight - 2 * Margin));
        var window = new Rect((screenWidth - w) / 2, (screenHeight - h) / 2, w, h);
        var buttonY = window.YMax - Margin - ButtonHeight;
        var text = new Rect(window.X + Margin, window.Y + Margin, w - 2 * Margin, buttonY - Margin - (window.Y + Margin));
        Rect Button(int fromRight) =>
            new(window.XMax - (Margin + ButtonWidth) * (fromRight + 1), buttonY, ButtonWidth, ButtonHeight);
        return new ConsoleLayout(window, text, Button(2), Button(1), Button(0));
    }

    public Rect this[ConsoleButton button] => button switch
    {
        ConsoleButton.Copy => Copy,
        ConsoleButton.Clear => Clear,
        _ => Close,
    };
}

/// <summary>
/// What the window host draws over everything else: the frame rate in the top-left corner (shown or hidden with
/// F3 in any build) and the error window of the on-screen console. While the window is open it takes the pointer
/// and the UI receives no events. Fed once a frame by the host, after the engine's update.
/// </summary>
public sealed class DebugOverlay
{
    public const KeyCode FrameRateKey = KeyCode.F3;
    public const float FrameRateFontSize = 50;
    public static readonly Rect FrameRateRect = new(0, 32, 64, 48);
    const int WheelLines = 3;

    public static DebugOverlay Of(GameEngine engine) => EngineServices.Get(engine, () => new DebugOverlay());

    public FrameRateMeter FrameRate { get; } = new();
    public bool ShowFrameRate { get; set; }
    public string FrameRateText => "fps: " + FrameRate.LastFps;
    public Color FrameRateColor => FrameRateMeter.ColorOf(FrameRate.LastFps);

    public ConsoleWindow? Console { get; private set; }

    /// <summary>The first text line the window shows; the host keeps it within the text's lines.</summary>
    public int ConsoleScroll { get; set; }

    /// <summary>The host's clipboard; without one, Copy only logs that it cannot.</summary>
    public Action<string>? Clipboard { get; set; }

    public void ShowConsole(ConsoleWindow window)
    {
        Console = window;
        ConsoleScroll = 0;
    }

    public void HideConsole() => Console = null;

    /// <summary>Counts the frame, toggles the frame rate on F3 and presses the window button released under the pointer.</summary>
    public void OnFrame(InputState input, long nowMs, int screenWidth, int screenHeight)
    {
        FrameRate.CountFrame(nowMs);
        if (input.GetKeyDown(FrameRateKey)) ShowFrameRate = !ShowFrameRate;
        if (Console is not { } window) return;
        var layout = ConsoleLayout.For(screenWidth, screenHeight);
        var pointer = input.MousePosition;
        if (layout.Text.Contains(pointer) && input.MouseScrollDelta.Y != 0)
            ConsoleScroll = Math.Max(0, ConsoleScroll - (int)MathF.Round(input.MouseScrollDelta.Y * WheelLines));
        if (!input.GetMouseButtonUp(0)) return;
        foreach (var button in Enum.GetValues<ConsoleButton>())
        {
            if (!layout[button].Contains(pointer)) continue;
            Press(window, button);
            return;
        }
    }

    public void Press(ConsoleWindow window, ConsoleButton button)
    {
        switch (button)
        {
            case ConsoleButton.Copy when Clipboard is { } clipboard:
                clipboard(window.Text);
                break;
            case ConsoleButton.Copy:
                EngineLog.Warning("no clipboard here: the error text was not copied");
                break;
            case ConsoleButton.Clear:
                window.Clear();
                break;
            case ConsoleButton.Close:
                window.Close();
                break;
        }
    }
}
