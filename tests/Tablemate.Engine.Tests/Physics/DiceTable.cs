/*
 * Builds a repeatable dice throw and reports where the dice end up, so that runs on other threads
 * or in another process can be compared exactly. Throw sets up the scene in a hidden engine, steps
 * its physics world by hand, writes the poses as text and releases the world before it returns.
 */
using System.Numerics;
using Tablemate.Engine.Physics;

namespace Tablemate.Engine.Tests.Physics;

/// <summary>A floor, four walls and three dice thrown with fixed impulses, in an engine of its own.</summary>
static class DiceTable
{
    public static void Build(GameEngine engine)
    {
        var table = new Node("table", null, engine);
        // The centre is half the height below zero, which puts the floor's upper surface at y = 0.
        Solid(table, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Solid(table, "wallN", new Vector3(0, 2, 6), new Vector3(12, 4, 1));
        Solid(table, "wallS", new Vector3(0, 2, -6), new Vector3(12, 4, 1));
        Solid(table, "wallE", new Vector3(6, 2, 0), new Vector3(1, 4, 12));
        Solid(table, "wallW", new Vector3(-6, 2, 0), new Vector3(1, 4, 12));
        var impulses = new[] { new Vector3(1.5f, -2, 3), new Vector3(-2, -1, 2.5f), new Vector3(0.5f, -3, -2) };
        for (var i = 0; i < 3; i++)
        {
            var die = new Node($"die{i}", table);
            // The dice start 1.5 apart at x = -1.5, 0 and 1.5, at heights 3, 3.4 and 3.8, so they
            // do not overlap at the start.
            die.Transform.Position = new Vector3(i * 1.5f - 1.5f, 3 + i * 0.4f, -1);
            die.Transform.EulerAngles = new Vector3(15 * i, 30 + 40 * i, 10);
            die.AddComponent<BoxCollider>().Material = new PhysicMaterial { Friction = 0.5f, Bounciness = 0.3f };
            var body = die.AddComponent<Rigidbody>();
            body.AddForce(impulses[i], ForceMode.Impulse);
            body.AddTorque(new Vector3(0.3f * i, 0.2f, -0.1f), ForceMode.Impulse);
        }
    }

    static void Solid(Node parent, string name, Vector3 position, Vector3 size)
    {
        var node = new Node(name, parent);
        node.Transform.Position = position;
        node.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Steps the table and returns the float bits of every die pose, one line.</summary>
    public static string Throw(int steps) => GameEngine.RunHidden(engine =>
    {
        Build(engine);
        var world = PhysicsWorld.Of(engine);
        // With zero steps the loop is skipped and the result holds the starting poses.
        for (var i = 0; i < steps; i++) world.Simulate(1f / 50f);
        var bits = new List<string>();
        foreach (var body in engine.FindAll<Rigidbody>())
        {
            var p = body.Position;
            var r = body.Rotation;
            // Three position and four rotation values give seven words of eight hex digits for
            // each body. Comparing bits reveals differences that rounded decimals would hide.
            foreach (var f in new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W })
                bits.Add(BitConverter.SingleToInt32Bits(f).ToString("x8"));
        }
        PhysicsWorld.Release(engine);
        return string.Join(" ", bits);
    });
}
