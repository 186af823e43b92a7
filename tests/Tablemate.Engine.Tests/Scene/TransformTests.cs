/*
 * Checks how transforms combine under a parent and how Euler angles, in degrees, convert to
 * quaternions and back. The transform tests share a rotated parent and child from Nested and
 * compare through Near, because the trigonometry leaves small float errors. The Euler tests pin
 * the angle range and the order of the axes, on which the transform results also rest.
 */
using System.Numerics;

namespace Tablemate.Engine.Tests.Scene;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent is both moved and turned, so a result that skips the parent's rotation or applies
    /// it in the wrong order gives different numbers.
    /// </summary>
    static (Node Parent, Node Child) Nested()
    {
        var engine = new GameEngine();
        var parent = new Node("p", null, engine);
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new Node("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        return (parent, child);
    }

    [Fact]
    public void World_rotation_applies_the_local_rotation_first_then_the_parents_like_the_matrices()
    {
        var (_, child) = Nested();
        var t = child.Transform;
        // Pitching the child's forward down gives -Y; the parent's yaw leaves that alone.
        Near(-Vector3.UnitY, t.Forward);
        // TransformNormal leaves out the translation, so only the direction is compared with
        // Forward.
        Near(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, t.LocalToWorld)), t.Forward);
        // The parent's yaw of 90 turns the child's offset (0, 0, 1) into (1, 0, 0); adding the
        // parent's (1, 2, 3) gives (2, 2, 3).
        Near(new Vector3(2, 2, 3), t.Position);
    }

    [Fact]
    public void Setting_the_world_rotation_and_position_under_a_rotated_parent_reads_back_the_same()
    {
        var (_, child) = Nested();
        var wanted = Euler.ToQuaternion(new Vector3(10, 20, 30));
        child.Transform.Rotation = wanted;
        child.Transform.Position = new Vector3(-4, 5, 6);
        // A quaternion and its negative are the same rotation, so the size of the dot product
        // counts and not its sign.
        Assert.True(Math.Abs(Quaternion.Dot(wanted, child.Transform.Rotation)) > 0.99999f);
        Near(new Vector3(-4, 5, 6), child.Transform.Position);
    }

    [Theory]
    [InlineData(Space.Self, 0, 0, 1)]
    [InlineData(Space.World, -1, 0, 0)]
    public void Rotate_turns_about_the_node_own_axes_or_the_world_axes(Space space, float x, float y, float z)
    {
        var engine = new GameEngine();
        var node = new Node("n", null, engine);
        node.Transform.EulerAngles = new Vector3(0, 0, 90);
        // Up now points at world -X. About its own X axis (world +Y) it swings to +Z; world X leaves it alone.
        node.Transform.Rotate(new Vector3(90, 0, 0), space);
        Near(new Vector3(x, y, z), node.Transform.Up);
    }
}

public class EulerTests
{
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 90)]
    [InlineData(300, 10, 20)]
    [InlineData(45, 300, 0)]
    public void Euler_angles_survive_a_round_trip_through_a_quaternion(float x, float y, float z)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(new Vector3(x, y, z)));
        var same = Euler.ToQuaternion(back);
        // The rotation is compared first, then the angles themselves: 300 must come back as 300
        // and not as -60.
        Assert.True(Math.Abs(Quaternion.Dot(same, Euler.ToQuaternion(new Vector3(x, y, z)))) > 0.99999f, $"{back}");
        Assert.Equal(new Vector3(x, y, z), back, new Tolerance());
    }

    sealed class Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-2f;
        /// <summary>
        /// Values equal within a tolerance must not differ in hash, so all of them share one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var q = Euler.ToQuaternion(new Vector3(90, 90, 0));
        // Pitch 90 turns forward down to -Y, the yaw about Y then leaves it there; up (Y) goes to +Z, then yaw takes it to +X.
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(Vector3.Distance(Vector3.UnitX, up) < 1e-4f, $"{up}");
    }
}
