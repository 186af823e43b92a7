/*
 * Asks the script toolkit for a screenshot, runs a few frames so that the file gets written, and
 * checks that the decoded PNG equals the window's own picture. The client folders are shared
 * through ClientServices.Current, so they are pointed at the throw-away data folder for the test
 * and put back afterwards even on failure.
 */
using Tablemate.Client.Script.Api;
using Tablemate.Engine;

namespace Tablemate.Host.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class ToolkitScreenshotTests
{
    [DisplayFact]
    public void A_script_screenshot_is_the_frame_the_window_drew()
    {
        var previous = ClientServices.Current.Folders;
        try
        {
            Offscreen.Run(64, 32, (engine, host) =>
            {
                ClientServices.Current.Folders = new ClientFolders(new AppFolders(engine.Paths.PackageDir, engine.Paths.DataDir, engine.Paths.DataDir));
                new Node("Cam", null, engine).AddComponent<Camera>().BackgroundColor = new Color(0.8f, 0.2f, 0.1f);
                NativeToolkit.SaveScreenshot("frame", "", "png", new Rect(0, 0, 0, 0));
                for (var i = 0; i < 4; i++) host.Frame(1f / 60);
                var file = Assert.Single(Directory.GetFiles(Util.DataPath, "frame_*.png"));
                var shot = Texture2D.Decode(File.ReadAllBytes(file));
                var frame = host.CapturePicture();
                // With a tolerance of 0, a difference of one step in a channel counts.
                Assert.Equal(0, ImageDiff.Compare(frame, shot, channelTolerance: 0).DifferingFraction);
                Assert.Equal(new Color(0.8f, 0.2f, 0.1f).ToBytes(), shot.GetPixel(10, 10).ToBytes());
            });
        }
        finally
        {
            ClientServices.Current.Folders = previous;
        }
    }
}
