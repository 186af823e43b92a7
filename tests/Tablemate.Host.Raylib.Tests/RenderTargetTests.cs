/*
 * Builds small scenes from nodes, cameras, unlit boxes and sprites, draws one frame in an
 * offscreen window, and checks single pixels to prove where a camera or panel drew. Colours are
 * compared exactly, so the boxes are unlit and the sample points sit well inside the areas they
 * stand for. Eye and Box build the cameras and cubes of the two-camera test, where the layer of a
 * box and the mask of a camera decide who draws what.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Host.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class RenderTargetTests
{
    [DisplayFact]
    public void A_camera_with_a_target_texture_draws_there_and_reads_back()
    {
        Offscreen.Run(64, 64, (engine, host) =>
        {
            var camNode = new Node("Cam", null, engine);
            camNode.Transform.Position = new Vector3(0, 0, -5);
            camNode.Transform.LookAt(Vector3.Zero);
            var cam = camNode.AddComponent<Camera>();
            cam.BackgroundColor = new Color(0, 0, 1);
            // The target is 32 by 16, a different size and shape from the 64 by 64 window, so the
            // size check below would notice a read of the wrong surface.
            cam.TargetTexture = new RenderTexture(32, 16);
            var box = new Node("Box", null, engine);
            box.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(new Vector3(1, 1, 1));
            var r = box.AddComponent<MeshRenderer>();
            r.Color = Color.Red;
            r.Lit = false;
            host.Frame(1f / 60);
            var pixels = cam.TargetTexture.ReadPixels(engine);
            Assert.Equal((32, 16), (pixels.Width, pixels.Height));
            // (1, 1) is near a corner the unit box does not reach and shows the background; (16,
            // 8) is the centre, where the camera looks straight at the box.
            Assert.Equal(Color.Blue, pixels.GetPixel(1, 1));
            Assert.Equal(Color.Red, pixels.GetPixel(16, 8));
            // The screen itself only shows what no camera drew there: black.
            Assert.Equal(Color.Black, host.CapturePicture().GetPixel(32, 32));
            cam.TargetTexture.Release(engine);
            Assert.True(cam.TargetTexture.IsReleased);
        });
    }

    [DisplayFact]
    public void A_camera_clearing_depth_only_draws_over_the_camera_before_it()
    {
        Offscreen.Run(64, 64, (engine, host) =>
        {
            Box(engine, "Near", new Vector3(0, 0, -1), Color.Red, layer: 0);
            Box(engine, "Far", new Vector3(0, 0, 3), Color.Green, layer: 1);
            // Mask bits 0 and 1 match layers 0 and 1, so First draws the red box and Second the
            // green one; the camera with the lower Depth draws first.
            var first = Eye(engine, "First", depth: 0, mask: 1 << 0);
            first.BackgroundColor = Color.Blue;
            var second = Eye(engine, "Second", depth: 1, mask: 1 << 1);
            second.ClearFlags = CameraClearFlags.Depth;
            host.Frame(1f / 60);
            var picture = host.CapturePicture();
            // The far box is behind the near one, but the second camera starts from a fresh depth buffer.
            Assert.Equal(Color.Green, picture.GetPixel(32, 32));
            // The corner keeps First's blue because Second cleared depth and left colour alone.
            Assert.Equal(Color.Blue, picture.GetPixel(1, 1));
        });
    }

    static Camera Eye(GameEngine engine, string name, int depth, int mask)
    {
        var node = new Node(name, null, engine);
        node.Transform.Position = new Vector3(0, 0, -5);
        node.Transform.LookAt(Vector3.Zero);
        var cam = node.AddComponent<Camera>();
        cam.Depth = depth;
        cam.CullingMask = mask;
        return cam;
    }

    static void Box(GameEngine engine, string name, Vector3 position, Color color, int layer)
    {
        var node = new Node(name, null, engine) { Layer = layer };
        node.Transform.Position = position;
        node.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(new Vector3(1, 1, 1));
        var r = node.AddComponent<MeshRenderer>();
        r.Color = color;
        r.Lit = false;
    }

    [DisplayFact]
    public void A_camera_draws_only_into_its_viewport()
    {
        Offscreen.Run(100, 50, (engine, host) =>
        {
            var cam = new Node("Cam", null, engine).AddComponent<Camera>();
            cam.BackgroundColor = Color.Blue;
            // The right half of a 100 pixel wide window is x 50 to 99, so 25 falls outside the
            // viewport and 75 inside it.
            cam.Viewport = new Rect(0.5f, 0, 0.5f, 1);
            host.Frame(1f / 60);
            var picture = host.CapturePicture();
            Assert.Equal(Color.Black, picture.GetPixel(25, 25));
            Assert.Equal(Color.Blue, picture.GetPixel(75, 25));
        });
    }

    [DisplayFact]
    public void Ui_is_drawn_in_depth_order_and_clipped_by_its_panel()
    {
        Offscreen.Run(100, 100, (engine, host) =>
        {
            var root = new Node("UIRoot", null, engine);
            root.AddComponent<UIRoot>().Scaling = UIRootScaling.Flexible;
            var clip = new Node("Clip", root);
            var panel = clip.AddComponent<UIPanel>();
            panel.Depth = 1;
            panel.Clipping = PanelClipping.SoftClip;
            panel.SetRect(0, 0, 50, 100);
            Square(clip, Color.Green, depth: 0, x: 0, width: 100);  // half of it clipped away
            Square(root, Color.Red, depth: 5, x: 0, width: 100);   // under the higher panel despite its depth
            // Red's sprite depth 5 is above green's 0, so green at x 25 shows that panel order
            // comes first; red at x 75 shows that green, though 100 wide, stopped at the panel's
            // edge.
            host.Frame(1f / 60);
            var picture = host.CapturePicture();
            Assert.Equal(Color.Green, picture.GetPixel(25, 50));
            Assert.Equal(Color.Red, picture.GetPixel(75, 50));
        });
    }

    static void Square(Node parent, Color color, int depth, float x, float width) =>
        UiNodes.Sprite(parent, "Square", new Vector2(x, 0), new Vector2(width, 100), color, depth);
}
