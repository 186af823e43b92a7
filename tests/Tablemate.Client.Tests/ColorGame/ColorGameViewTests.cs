using System.Numerics;
using Tablemate.Engine;

[Collection(GeneratorCollection.Name)]
public class ColorGameViewTests
{
    [Fact]
    public void Each_face_plate_of_a_die_shows_the_color_the_orientation_table_expects()
    {
        var scene = ColorGameSceneTemplate.Build(null, hidden: false, new GameEngine());
        var model = scene.CubeMid!.childModel!;

        for (var panel = 1; panel <= 6; panel++)
        {
            var plate = model.Find($"face{panel}")!;
            Assert.Equal(ColorOrientationTable.PanelDirection(panel) * 0.495f, plate.Transform.LocalPosition, new Vector3Tolerance());
            Assert.Equal(ColorGameView.ColorOf(ColorOrientationTable.UnturnedColor(panel)), plate.GetComponent<MeshRenderer>()!.Color);
        }
    }

    [Fact]
    public void The_room_has_a_camera_over_the_table_and_hidden_copies_draw_nothing()
    {
        var engine = new GameEngine();
        var demo = ColorGameRoom.Build(engine);
        new HeadlessHost(engine).Run(1);
        demo.Enabled = false;
        ColorGameDataGenerater.Instance?.Node.Destroy();
        engine.RunFrame(0);

        var camera = demo.Scene!.Node.FindDeep("ColorCamera")!;
        Assert.Equal(ColorGameView.CameraPosition, camera.Transform.Position);
        Assert.True(Vector3.Dot(camera.Transform.Forward, -Vector3.UnitY) > 0.8f);
        Assert.Equal(new Rect(0, 0, 1, 1), camera.GetComponent<Camera>()!.Viewport);
        Assert.NotNull(demo.Scene.topLight!.GetComponent<Light>());

        var hidden = ColorGameSceneTemplate.BuildHidden();
        Assert.Empty(hidden.Node.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
    }

    sealed class Vector3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
