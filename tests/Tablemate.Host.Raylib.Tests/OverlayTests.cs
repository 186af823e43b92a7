/*
 * Checks the debug overlay by reading back the pixels of a drawn frame. Each test sets the
 * overlay's state, runs one host frame and captures the picture, then changes the state and
 * repeats, since a change has to be drawn before a capture can show it.
 */
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Host.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class OverlayTests
{
    [DisplayFact]
    public void The_frame_rate_is_drawn_in_its_colour_only_while_shown()
    {
        Offscreen.Run(320, 200, (engine, host) =>
        {
            var overlay = DebugOverlay.Of(engine);
            // No second has been measured yet: the value is 0, which is red.
            overlay.ShowFrameRate = true;
            host.Frame(1f / 60);
            Assert.True(CountNear(host.CapturePicture(), Color.Red) > 20);

            overlay.ShowFrameRate = false;
            host.Frame(1f / 60);
            Assert.Equal(0, CountNear(host.CapturePicture(), Color.Red));
        });
    }

    [DisplayFact]
    public void The_error_window_covers_the_screen_centre_until_it_is_hidden()
    {
        Offscreen.Run(640, 400, (engine, host) =>
        {
            var overlay = DebugOverlay.Of(engine);
            overlay.ShowConsole(new ConsoleWindow("Exception\n\nNullReferenceException: 空引用\n  at A.B()", () => { }, () => { }));
            host.Frame(1f / 60);
            // The layout is computed for the same 640 by 400 as the host, so the pixel sampled 8
            // past the X and Y of its window lies inside the drawn error window.
            var layout = ConsoleLayout.For(640, 400);
            var inside = host.CapturePicture().GetPixel((int)layout.Window.X + 8, (int)layout.Window.Y + 8);
            Assert.NotEqual(Color.Black, inside);

            overlay.HideConsole();
            host.Frame(1f / 60);
            Assert.Equal(Color.Black, host.CapturePicture().GetPixel((int)layout.Window.X + 8, (int)layout.Window.Y + 8));
        });
    }

    /// <summary>Pixels of the frame-rate corner close to <paramref name="colour"/>.</summary>
    static int CountNear(Texture2D picture, Color colour)
    {
        var n = 0;
        for (var y = 32; y < 90; y++)
        for (var x = 0; x < 200; x++)
        {
            var p = picture.GetPixel(x, y);
            // The three channel differences are summed, so a pixel blended halfway between black
            // and red is off by 0.5 and is not counted.
            if (Math.Abs(p.R - colour.R) + Math.Abs(p.G - colour.G) + Math.Abs(p.B - colour.B) < 0.15f) n++;
        }
        return n;
    }
}
