/*
 * Checks the geometry that rendering relies on: camera projection and its inverse, the orientation
 * of box faces, index validation in meshes, and the order and layers cameras draw. Nothing is
 * shown on a screen; the projection test installs headless graphics of 800 by 600 to give the
 * camera a size to work with. The remaining tests inspect mesh data or camera settings directly.
 */
using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Engine.Tests.Rendering;

public class CameraAndMeshTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_point_and_its_ray_agree(bool orthographic)
    {
        var engine = new GameEngine(new Platform.EnginePaths("/nonexistent", Path.GetTempPath()));
        Graphics.Install(engine, new HeadlessGraphics(800, 600));
        var node = new Node("Cam", null, engine);
        node.Transform.Position = new Vector3(0, 5, 10);
        // Looking straight at the world origin makes it project to the middle of the screen, (400,
        // 300), in both projections.
        node.Transform.LookAt(Vector3.Zero);
        var cam = node.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(400, centre.X, 2);
        Assert.Equal(300, centre.Y, 2);
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(above.Y < centre.Y, "higher points are higher on the screen (smaller Y)");
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(centre.X, centre.Y));
        // This is the distance along the ray to the point nearest the world origin. That point
        // must practically coincide with the origin, which shows the ray undoes the projection.
        var t = Vector3.Dot(-origin, dir);
        Assert.True((origin + dir * t).Length() < 1e-3f);
    }

    [Fact]
    public void Box_faces_point_outwards_and_wind_counter_clockwise()
    {
        var box = Mesh.CreateBox(new Vector3(2, 4, 6));
        Assert.Equal((new Vector3(-1, -2, -3), new Vector3(1, 2, 3)), box.Bounds);
        for (var t = 0; t < box.Indices.Length; t += 3)
        {
            var (a, b, c) = (box.Vertices[box.Indices[t]], box.Vertices[box.Indices[t + 1]], box.Vertices[box.Indices[t + 2]]);
            var n = box.Normals[box.Indices[t]];
            // The cross product follows the winding, so a positive dot product with the stored
            // normal means counter-clockwise seen from outside.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0);
            // The box is centred on zero, so a normal on the same side as the triangle's centre
            // points outwards.
            Assert.True(Vector3.Dot((a + b + c) / 3, n) > 0);
        }
    }

    [Fact]
    public void A_mesh_with_an_index_outside_its_vertices_is_refused()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first invalid one.
        var e = Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3]));
        Assert.Contains("index 3", e.Message);
    }

    [Fact]
    public void Cameras_draw_their_culling_layers_in_depth_order()
    {
        var engine = new GameEngine(new Platform.EnginePaths("/nonexistent", Path.GetTempPath()));
        var ui = new Node("UI", null, engine).AddComponent<Camera>();
        ui.Depth = 5;
        ui.CullingMask = 1 << 5;
        var world = new Node("World", null, engine).AddComponent<Camera>();
        world.Depth = -1;
        // The cameras were created in the opposite order, so depth and not creation order must
        // decide.
        Assert.Equal([world, ui], Graphics.CamerasInOrder(engine));
        Assert.True(ui.Draws(new Node("W", null, engine) { Layer = 5 }));
        Assert.False(ui.Draws(new Node("D", null, engine)));
    }
}
