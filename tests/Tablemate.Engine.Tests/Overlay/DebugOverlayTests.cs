/*
 * Checks the debug overlay: the frame rate meter, the F3 key that shows it, and the console window
 * with its buttons. The overlay gets its turn through OnFrame after the engine's frame and reads
 * the same input as the UI. While the console is open, the overlay must keep clicks from the
 * widgets below it. The meter is tested alone with given times, so its results do not depend on a
 * clock.
 */
using System.Numerics;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Tests.Ui;
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Tests.Overlay;

public class DebugOverlayTests
{
    const int Width = 800, Height = 600;

    /// <summary>
    /// Each row holds frames, elapsed ms, expected rate and colour. The rate is frames * 1000 /
    /// elapsed, rounded down: 31 frames in 2000 ms give 15.5, so 15. The rows fix the borders: 21
    /// is green, 20 down to 16 yellow, and 15 red.
    /// </summary>
    public static TheoryData<int, long, long, string> Rates => new()
    {
        { 30, 1200, 25, "green" },
        { 21, 1000, 21, "green" },
        { 20, 1000, 20, "yellow" },
        { 18, 1000, 18, "yellow" },
        { 16, 1000, 16, "yellow" },
        { 15, 1000, 15, "red" },
        { 31, 2000, 15, "red" },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void Frames_over_the_elapsed_second_give_the_value_and_its_colour(int frames, long elapsedMs, long fps, string colour)
    {
        var meter = new FrameRateMeter();
        // The frame at 0 opens the measure and counts too: with 30 frames, this one, 28 in the
        // loop and the closing one. The loop's last time is then 28 * 900 / 30 = 840 ms.
        meter.CountFrame(0);
        // Every frame but the last falls within the first 900 ms, so only the last one closes the measure.
        for (var i = 1; i < frames - 1; i++) meter.CountFrame(i * 900L / frames);
        Assert.Equal(0, meter.LastFps);
        meter.CountFrame(elapsedMs);
        Assert.Equal(fps, meter.LastFps);
        var expected = colour switch { "green" => Color.Green, "red" => Color.Red, _ => Color.Yellow };
        Assert.Equal(expected, FrameRateMeter.ColorOf(meter.LastFps));
    }

    [Fact]
    public void F3_shows_and_hides_the_frame_rate()
    {
        var ui = new UiFixture();
        var overlay = DebugOverlay.Of(ui.Engine);
        // Presses and releases F3 within one frame, which counts as one key press, then lets the
        // overlay read it. OnFrame has to follow the frame, as the press is gone after the next
        // one.
        bool Toggle()
        {
            ui.Engine.Input.SetKey(KeyCode.F3, true);
            ui.Engine.Input.SetKey(KeyCode.F3, false);
            ui.Frame();
            overlay.OnFrame(ui.Engine.Input, 0, Width, Height);
            return overlay.ShowFrameRate;
        }
        Assert.True(Toggle());
        Assert.False(Toggle());
    }

    [Theory]
    [InlineData(ConsoleButton.Copy, "copy:Error\n\nboom")]
    [InlineData(ConsoleButton.Clear, "clear")]
    [InlineData(ConsoleButton.Close, "close")]
    public void A_window_button_does_its_job_and_the_ui_below_hears_nothing_until_the_window_goes(ConsoleButton button, string expected)
    {
        var ui = new UiFixture();
        // The widget fills the whole screen, so a click that the console does not hold back is
        // bound to hit it, wherever the button lies.
        var below = ui.Widget<UISprite>("Below", ui.Root, 0, 0, Width, Height);
        ui.Record(below.Node);
        var overlay = DebugOverlay.Of(ui.Engine);
        var done = new List<string>();
        overlay.Clipboard = text => done.Add("copy:" + text);
        // The callbacks only record their call, so the console stays open until HideConsole below,
        // even for the Close button.
        overlay.ShowConsole(new ConsoleWindow("Error\n\nboom", () => done.Add("close"), () => done.Add("clear")));
        ui.Frame();

        // The button is found with the same width and height that OnFrame gets, so layout and
        // click agree.
        var at = ConsoleLayout.For(Width, Height)[button].Center;
        Click(ui, overlay, at);
        Assert.Equal([expected], done);
        Assert.DoesNotContain("Below:Click", ui.Log);

        overlay.HideConsole();
        Click(ui, overlay, at);
        // The click at the same point now reaches the widget, and the hidden button adds nothing
        // to the list.
        Assert.Single(done);
        Assert.Contains("Below:Click", ui.Log);
    }

    /// <summary>
    /// The overlay gets a turn after the press and another after the release, so it sees both
    /// halves of the click.
    /// </summary>
    static void Click(UiFixture ui, DebugOverlay overlay, Vector2 at)
    {
        ui.Press(at.X, at.Y);
        overlay.OnFrame(ui.Engine.Input, 0, Width, Height);
        ui.Release();
        overlay.OnFrame(ui.Engine.Input, 0, Width, Height);
    }
}
