using System.Numerics;
using Jitter2.Dynamics;
using Tablemate.Engine;

/// <summary>
/// The physical set-up both dice tables share: a floor in a walled box, a rail that flips under the dice, and dice
/// with a box hull and six face markers. Sizes are in metres, y is up.
/// </summary>
public static class DiceTableLayout
{
    public const float DieSize = 1f;
    public const float DieMass = 8f;
    public const float BoxInner = 7f;
    public const float WallHeight = 4f;
    public const float StartHeight = 3f;
    public static readonly Vector3 RailPosition = new(0, 2.25f, -2f);
    public static readonly Vector3 RailSize = new(5.5f, 0.2f, 1.6f);
    static readonly Vector3 MarkerSize = new(0.3f, 0.3f, 0.3f);
    const float MarkerDepth = 0.06f;
    const float MarkerOffset = 0.44f;

    /// <summary>Floor (top face at y = 0) named <paramref name="floorName"/>, and four walls.</summary>
    public static Node AddFloorAndWalls(TablePhysics physics, Node parent, string floorName)
    {
        var floor = new Node(floorName, parent) { Transform = { LocalPosition = new Vector3(0, -0.5f, 0) } };
        physics.AddBody(floor, new Vector3(BoxInner + 2, 1, BoxInner + 2), MotionType.Static, friction: 0.9f, restitution: 0.3f);
        var half = BoxInner / 2 + 0.25f;
        (string Name, Vector3 Position, Vector3 Size)[] walls =
        [
            ("WallLeft", new(-half, WallHeight / 2, 0), new(0.5f, WallHeight, BoxInner + 1)),
            ("WallRight", new(half, WallHeight / 2, 0), new(0.5f, WallHeight, BoxInner + 1)),
            ("WallBack", new(0, WallHeight / 2, -half), new(BoxInner + 1, WallHeight, 0.5f)),
            ("WallFront", new(0, WallHeight / 2, half), new(BoxInner + 1, WallHeight, 0.5f)),
        ];
        foreach (var w in walls)
            physics.AddBody(new Node(w.Name, parent) { Transform = { LocalPosition = w.Position } }, w.Size, MotionType.Static, friction: 0.3f, restitution: 0.3f);
        return floor;
    }

    /// <summary>The rail: a kinematic plate the dice start above; code turns it through its node.</summary>
    public static handdrail AddRail(TablePhysics physics, Node parent, string name)
    {
        var node = new Node(name, parent) { Transform = { LocalPosition = RailPosition } };
        physics.AddBody(node, RailSize, MotionType.Kinematic, friction: 0.4f, restitution: 0.2f);
        return node.AddComponent<handdrail>();
    }

    /// <summary>A die body with gravity off and face markers named by <paramref name="markerName"/>(panel 1..6).</summary>
    public static TableBody AddDie(TablePhysics physics, Node parent, string name, Vector3 localPosition, Func<int, string> markerName)
    {
        var node = new Node(name, parent) { Transform = { LocalPosition = localPosition } };
        var body = physics.AddBody(node, new Vector3(DieSize), MotionType.Dynamic, DieMass, friction: 0.5f, restitution: 0.3f);
        body.UseGravity = false;
        for (var panel = 1; panel <= 6; panel++)
        {
            var normal = ColorOrientationTable.PanelDirection(panel);
            var centre = normal * MarkerOffset;
            var size = Vector3.Abs(normal) * (MarkerDepth - MarkerSize.X) + MarkerSize;
            var marker = new Node(markerName(panel), node) { Transform = { LocalPosition = centre } };
            body.AddMarker(marker, centre, size);
        }
        return body;
    }
}
