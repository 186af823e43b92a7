/*
 * Checks what the player sees of the color game: the plates on a die, the room's camera and light,
 * and whether the camera frames the tray and the dice for several view areas. The framing test
 * takes its dice positions from RestingDice, many throws simulated once in hidden scenes, and uses
 * SegmentMeetsBox to find walls between camera and die.
 */
using System.Numerics;
using Tablemate.Engine;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because a test
/// destroys the generator behind a static Instance.
/// </summary>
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
            // Plates sit 0.495 from the model's centre along their panel's direction.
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
        // The generator is reached through a static Instance, so it could outlive this test's
        // engine if left in place.
        ColorGameDataGenerater.Instance?.Node.Destroy();
        engine.RunFrame(0);

        var camera = demo.Scene!.Node.FindDeep("ColorCamera")!;
        // A dot product above 0.8 means the camera looks within about 37 degrees of straight down.
        Assert.True(Vector3.Dot(camera.Transform.Forward, -Vector3.UnitY) > 0.8f);
        Assert.Equal(new Rect(0, 0, 1, 1), camera.GetComponent<Camera>()!.Viewport);
        Assert.NotNull(demo.Scene.topLight!.GetComponent<Light>());

        var hidden = ColorGameSceneTemplate.BuildHidden();
        // Inactive nodes are searched too, so a renderer that is merely switched off would also
        // fail.
        Assert.Empty(hidden.Node.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
    }

    /// <summary>Where dice come to rest: the last frame of throws recorded with fixed seeds, in the scene's space.</summary>
    static readonly Lazy<Vector3[]> RestingDice = new(() =>
    {
        // The workers add to it at the same time, which a plain list does not allow.
        var rests = new System.Collections.Concurrent.ConcurrentBag<Vector3>();
        Parallel.For(0, 8, worker =>
        {
            var scene = ColorGameSceneTemplate.BuildHidden();
            // Each worker has its own scene and seed, 1000 to 1007, so no random sequence is
            // shared between threads.
            scene.Dice = new Random(1000 + worker);
            for (var i = 0; i < 30; i++)
            {
                scene.StartGame();
                Assert.True(scene.WaitForThrow(TimeSpan.FromSeconds(30)));
                if (scene.GetAnimData() is not { } data) continue;
                // Frame positions are relative to the dice's parent; adding its position brings
                // them into the scene's space.
                for (var die = 0; die < 3; die++) rests.Add(data.frames[^1].Position(die) + scene.cubeParent!.Transform.LocalPosition);
            }
        });
        return rests.ToArray();
    });

    /// <summary>
    /// Each row is x, y, width and height as fractions of the screen. The second reaches the far
    /// edges, as 0.234 + 0.766 and 0.256 + 0.744 are both 1.
    /// </summary>
    public static TheoryData<float, float, float, float> ViewAreas() => new()
    {
        { 0, 0, 1, 1 },
        // The demo's: right of the lobby's buttons, below the color game's bar.
        { 0.234f, 0.256f, 0.766f, 0.744f },
        { 0, 0, 0.3f, 1 },
    };

    [Theory, MemberData(nameof(ViewAreas))]
    public void The_camera_frames_the_whole_tray_and_every_resting_die_in_its_view_area_with_no_wall_in_between(float x, float y, float w, float h)
    {
        var engine = new GameEngine();
        var scene = ColorGameSceneTemplate.Build(null, hidden: false, engine);
        ColorGameSceneTemplate.SetViewArea(scene, x, y, w, h);
        new HeadlessHost(engine).Run(2);
        var camera = scene.Node.FindDeep("ColorCamera")!.GetComponent<Camera>()!;

        Assert.Equal(new Rect(x, y, w, h), camera.Viewport);
        Assert.All(ColorGameView.TrayCorners(), c => Assert.True(ColorGameView.InsideView(camera, c, margin: 0), $"tray corner {c}"));
        var rests = RestingDice.Value;
        // 8 workers with 30 throws of 3 dice give at most 720; 400 means that at least 134 throws
        // ended correctly, so the check below cannot pass on a handful of dice.
        Assert.True(rests.Length >= 400, $"{rests.Length} resting dice");
        var walls = new[] { "WallLeft", "WallRight", "WallBack", "WallFront" }
            .Select(n => scene.Node.Find(n)!).Select(n => (Centre: n.Transform.Position, Half: n.GetComponent<Tablemate.Engine.Physics.BoxCollider>()!.Size / 2)).ToArray();
        foreach (var rest in rests)
        {
            // The middle of the die's upper side, half a die above its centre, is the point the
            // player has to see.
            var top = rest + new Vector3(0, DiceTableLayout.DieSize / 2, 0);
            Assert.True(ColorGameView.InsideView(camera, top, margin: 0), $"die resting at {rest}");
            Assert.DoesNotContain(walls, wall => SegmentMeetsBox(camera.Position, top, wall.Centre, wall.Half));
        }
    }

    /// <summary>Slab test: whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box.</summary>
    static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 centre, Vector3 half)
    {
        // Starting from 0 and 1 keeps the test to the stretch between the two points; a box beyond
        // either end does not count.
        float enter = 0, leave = 1;
        var d = b - a;
        for (var axis = 0; axis < 3; axis++)
        {
            var (o, dir, lo, hi) = (a[axis], d[axis], centre[axis] - half[axis], centre[axis] + half[axis]);
            // Parallel to this pair of faces the division below is useless: the segment is either
            // between them all along or misses the box.
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var t1 = (lo - o) / dir;
            var t2 = (hi - o) / dir;
            // Min and Max put the two crossings in order for either direction. Going from 0 to 10
            // through a slab from 4 to 6 gives 0.4 and 0.6; if another axis is entered only at
            // 0.7, enter exceeds leave and the box is missed.
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
            if (enter > leave) return false;
        }
        return true;
    }

    sealed class Vector3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Points within the tolerance count as equal but could hash differently, so all share one
        /// hash value.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
