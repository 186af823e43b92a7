using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Platform;
using Tablemate.Engine.Ui;

namespace Tablemate.Host.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class RenderTargetTests
{
    [DisplayFact]
    public void A_camera_with_a_target_texture_draws_there_and_reads_back()
    {
        var data = Directory.CreateTempSubdirectory("tablemate-rt-");
        try
        {
            var engine = new GameEngine(new EnginePaths(data.FullName, data.FullName));
            using var host = new RaylibHost(engine, new RaylibHostOptions { Width = 64, Height = 64, Offscreen = true, FixedStep = 1f / 60 });
            var camNode = new Node("Cam", null, engine);
            camNode.Transform.Position = new Vector3(0, 0, -5);
            camNode.Transform.LookAt(Vector3.Zero);
            var cam = camNode.AddComponent<Camera>();
            cam.BackgroundColor = new Color(0, 0, 1);
            cam.TargetTexture = new RenderTexture(32, 16);
            var box = new Node("Box", null, engine);
            box.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(new Vector3(1, 1, 1));
            var r = box.AddComponent<MeshRenderer>();
            r.Color = Color.Red;
            r.Lit = false;
            host.Frame(1f / 60);
            var pixels = cam.TargetTexture.ReadPixels(engine);
            Assert.Equal((32, 16), (pixels.Width, pixels.Height));
            Assert.Equal(Color.Blue, pixels.GetPixel(1, 1));
            Assert.Equal(Color.Red, pixels.GetPixel(16, 8));
            // The screen itself only shows what no camera drew there: black.
            Assert.Equal(Color.Black, host.CapturePicture().GetPixel(32, 32));
            cam.TargetTexture.Release(engine);
            Assert.True(cam.TargetTexture.IsReleased);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [DisplayFact]
    public void Ui_is_drawn_in_depth_order_and_clipped_by_its_panel()
    {
        var data = Directory.CreateTempSubdirectory("tablemate-ui-");
        try
        {
            var engine = new GameEngine(new EnginePaths(data.FullName, data.FullName));
            using var host = new RaylibHost(engine, new RaylibHostOptions { Width = 100, Height = 100, Offscreen = true });
            var root = new Node("UIRoot", null, engine);
            root.AddComponent<UIRoot>().Scaling = UIRootScaling.Flexible;
            var clip = new Node("Clip", root);
            var panel = clip.AddComponent<UIPanel>();
            panel.Depth = 1;
            panel.Clipping = PanelClipping.SoftClip;
            panel.SetRect(0, 0, 50, 100);
            Square(clip, Color.Green, depth: 0, x: 0, width: 100);  // half of it clipped away
            Square(root, Color.Red, depth: 5, x: 0, width: 100);   // under the higher panel despite its depth
            host.Frame(1f / 60);
            var picture = host.CapturePicture();
            Assert.Equal(Color.Green, picture.GetPixel(25, 50));
            Assert.Equal(Color.Red, picture.GetPixel(75, 50));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    static void Square(Node parent, Color color, int depth, float x, float width)
    {
        var n = new Node("Square", parent);
        n.Transform.LocalPosition = new Vector3(x, 0, 0);
        var s = n.AddComponent<UISprite>();
        s.Pivot = Pivot.TopLeft;
        s.Size = new Vector2(width, 100);
        s.Color = color;
        s.Depth = depth;
    }
}
