using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Physics;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// The physical set-up both dice tables share: a floor in a walled box, a rail that flips under the dice, and dice
/// with a box hull and six face markers (triggers: rays meet them, nothing collides with them). Metres, y up.
/// </summary>
public static class DiceTableLayout
{
    public const float StepSeconds = 1f / 60f;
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

    /// <summary>Steps of 1/60 s without sub-steps, and a lighter solver: enough for three dice, and fast to pre-simulate.</summary>
    public static void PrepareEngine(GameEngine engine)
    {
        engine.Time.FixedDeltaTime = StepSeconds;
        var world = PhysicsWorld.Of(engine);
        world.Substeps = 1;
        world.SolverIterations = (4, 2);
    }

    /// <summary>Floor (top face at y = 0) named <paramref name="floorName"/>, and four walls.</summary>
    /// <remarks>
    /// Contacts take the larger friction of the two bodies. With a grippy floor a die thrown into a wall stays wedged
    /// between wall and floor, leaning, and reads no color; felt-like 0.4 on floor and dice lets it drop flat.
    /// </remarks>
    public static Node AddFloorAndWalls(Node parent, string floorName)
    {
        var floor = Solid(parent, floorName, new Vector3(0, -0.5f, 0), new Vector3(BoxInner + 2, 1, BoxInner + 2), new PhysicMaterial { Friction = 0.4f, Bounciness = 0.3f });
        var half = BoxInner / 2 + 0.25f;
        var wall = new PhysicMaterial { Friction = 0.3f, Bounciness = 0.3f };
        Solid(parent, "WallLeft", new(-half, WallHeight / 2, 0), new(0.5f, WallHeight, BoxInner + 1), wall);
        Solid(parent, "WallRight", new(half, WallHeight / 2, 0), new(0.5f, WallHeight, BoxInner + 1), wall);
        Solid(parent, "WallBack", new(0, WallHeight / 2, -half), new(BoxInner + 1, WallHeight, 0.5f), wall);
        Solid(parent, "WallFront", new(0, WallHeight / 2, half), new(BoxInner + 1, WallHeight, 0.5f), wall);
        return floor;
    }

    static Node Solid(Node parent, string name, Vector3 position, Vector3 size, PhysicMaterial material)
    {
        var node = new Node(name, parent) { Transform = { LocalPosition = position } };
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = material;
        return node;
    }

    /// <summary>The rail: a kinematic plate the dice start above; code turns it through its node.</summary>
    public static DiceTableRail AddRail(Node parent, string name)
    {
        var node = Solid(parent, name, RailPosition, RailSize, new PhysicMaterial { Friction = 0.4f, Bounciness = 0.2f });
        node.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
        return node.AddComponent<DiceTableRail>();
    }

    /// <summary>A die held still at its place, with face markers named by <paramref name="markerName"/>(panel 1..6).</summary>
    public static Rigidbody AddDie(Node parent, string name, Vector3 localPosition, Func<int, string> markerName)
    {
        var node = Solid(parent, name, localPosition, new Vector3(DieSize), new PhysicMaterial { Friction = 0.4f, Bounciness = 0.3f });
        for (var panel = 1; panel <= 6; panel++)
        {
            var normal = ColorOrientationTable.PanelDirection(panel);
            var marker = new Node(markerName(panel), node) { Transform = { LocalPosition = normal * MarkerOffset } };
            var box = marker.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = Vector3.Abs(normal) * (MarkerDepth - MarkerSize.X) + MarkerSize;
        }
        var body = node.AddComponent<Rigidbody>();
        body.Mass = DieMass;
        Hold(body);
        return body;
    }

    /// <summary>
    /// Keeps a die still where code puts it, gravity off. Its body leaves the world meanwhile and comes back fresh,
    /// so nothing pushes a held die and a released one enters the world in the order recorded throws assume.
    /// </summary>
    public static void Hold(Rigidbody body)
    {
        body.Enabled = false;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Lets a held die fall and move again.</summary>
    public static void Release(Rigidbody body)
    {
        body.UseGravity = true;
        body.Enabled = true;
    }

    /// <summary>Speed of the body on the node; 0 for a node without one or a body at rest.</summary>
    public static float Speed(Node? node) => node?.GetComponent<Rigidbody>()?.Velocity.Length() ?? 0;

    /// <summary>Rays of the node's physics world, with the collider's node name and position.</summary>
    public static RayCaster RaysOf(GameEngine engine) => (origin, direction, maxDistance) =>
        PhysicsWorld.Of(engine).Raycast(origin, direction, out var hit, maxDistance)
            ? new RayHit(hit.Node.Name, hit.Node.Transform.Position)
            : null;
}
