/*
 * Runs an offscreen engine and host and looks at the DesktopDevice found through DesktopDevice.Of.
 * The tests share an xUnit collection, whose tests do not run in parallel with one another.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Platform.Desktop;

namespace Tablemate.Host.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class DesktopDeviceTests
{
    [DisplayFact]
    public void The_window_gives_the_system_clipboard_and_hands_it_back_when_closed()
    {
        DesktopDevice? device = null;
        Offscreen.Run(32, 32, (engine, host) =>
        {
            device = DesktopDevice.Of(engine);
            Assert.IsType<RaylibClipboard>(device.Clipboard);
            device.Clipboard.SetText("下注 100 — copy");
            host.Frame(1f / 60);
            // A second clipboard object reads the text back, so it cannot have come from a field
            // of the device's own instance.
            Assert.Equal("下注 100 — copy", new RaylibClipboard().GetText());
        });
        Assert.IsType<ProcessClipboard>(device!.Clipboard);
    }

    [DisplayFact]
    public void A_capture_is_the_drawn_frame_delivered_after_it()
    {
        Offscreen.Run(48, 24, (engine, host) =>
        {
            var camNode = new Node("Cam", null, engine);
            camNode.AddComponent<Camera>().BackgroundColor = new Color(0, 1, 0);
            Texture2D? picture = null;
            DesktopDevice.Of(engine).Screen.CaptureAtEndOfFrame(p => picture = p);
            host.Frame(1f / 60);
            // The request is made before the first frame, yet the picture arrives only during the
            // second.
            Assert.Null(picture);
            host.Frame(1f / 60);
            Assert.NotNull(picture);
            Assert.Equal((48, 24), (picture.Width, picture.Height));
            Assert.Equal(new Color(0, 1, 0), picture.GetPixel(24, 12));
        });
    }
}
