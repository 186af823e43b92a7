/*
 * Throws the same dice twice, through nodes, colliders and rigidbodies in a hidden engine and
 * directly on a Jitter2 world, so the ratio shows what the component layer costs. Both paths read
 * the same tables of solids and dice and take the same number of steps, so a change to one path
 * needs its counterpart in the other. A second measure uses the component path alone and compares
 * 100 throws run in parallel with 100 run in sequence.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tablemate.Engine;
using Tablemate.Engine.Physics;

namespace Tablemate.Bench.Engine;

/// <summary>Three dice thrown onto a walled table for 300 fixed steps: through our components and on a bare Jitter2 world.</summary>
public sealed class DiceBenchmark : IBenchmark
{
    const int Steps = 300;
    /// <summary>
    /// 0.02 s per step, so 300 steps simulate 6 seconds.
    /// </summary>
    const float Step = 1f / 50f;

    /// <summary>
    /// Position is the centre and Size the full edge lengths: the floor's centre at y -0.5 with
    /// height 1 puts its top at y 0, and the wall at z 6 has its inner face at 5.5.
    /// </summary>
    static readonly (Vector3 Position, Vector3 Size)[] Solids =
    [
        (new(0, -0.5f, 0), new(20, 1, 20)),
        (new(0, 2, 6), new(12, 4, 1)), (new(0, 2, -6), new(12, 4, 1)),
        (new(6, 2, 0), new(1, 4, 12)), (new(-6, 2, 0), new(1, 4, 12)),
    ];

    static readonly (Vector3 Position, Vector3 Impulse)[] Dice =
    [
        (new(-1.5f, 3, -1), new(1.5f, -2, 3)), (new(0, 3.4f, -1), new(-2, -1, 2.5f)), (new(1.5f, 3.8f, -1), new(0.5f, -3, -2)),
    ];

    public string Name => "engine physics";

    public IEnumerable<Measure> Run()
    {
        // Creating the bodies and tearing the world down fall inside the timing on both sides, not
        // just the steps.
        var steps = Measuring.SideBySideMs(() => GameEngine.RunHidden(ThrowWithComponents), ThrowOnBareWorld);
        yield return new Measure($"3 dice, {Steps} steps with nodes and components", steps.Value, "ms", steps.Baseline, "bare Jitter2 world").Timed(steps);

        // The color game pre-simulates throws in hidden engines, one per task.
        const int throws = 100;
        var batch = Measuring.SideBySideMs(() => Parallel.For(0, throws, _ => GameEngine.RunHidden(ThrowWithComponents)), () =>
        {
            for (var i = 0; i < throws; i++) GameEngine.RunHidden(ThrowWithComponents);
        }, runs: 3);
        yield return new Measure($"{throws} throws, one hidden engine per task ({Environment.ProcessorCount} cores)", batch.Value, "ms", batch.Baseline, "one after another").Timed(batch);
    }

    static bool ThrowWithComponents(GameEngine engine)
    {
        foreach (var (position, size) in Solids)
        {
            var node = new Node("solid", null, engine);
            node.Transform.Position = position;
            node.AddComponent<BoxCollider>().Size = size;
        }
        foreach (var (position, impulse) in Dice)
        {
            var die = new Node("die", null, engine);
            die.Transform.Position = position;
            die.AddComponent<BoxCollider>();
            die.AddComponent<Rigidbody>().AddForce(impulse, ForceMode.Impulse);
        }
        var world = PhysicsWorld.Of(engine);
        for (var i = 0; i < Steps; i++) world.Simulate(Step);
        PhysicsWorld.Release(engine);
        return true;
    }

    static void ThrowOnBareWorld()
    {
        using var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 2, Gravity = new JVector(0, -9.81f, 0) };
        foreach (var (position, size) in Solids)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(size.X, size.Y, size.Z));
            body.Position = new JVector(position.X, position.Y, position.Z);
            // Without this the floor and walls would be dynamic bodies and fall under gravity with
            // the dice.
            body.MotionType = MotionType.Static;
        }
        foreach (var (position, impulse) in Dice)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1));
            body.Position = new JVector(position.X, position.Y, position.Z);
            // With mass 1, an impulse of (1.5, -2, 3) changes the velocity by exactly those
            // numbers.
            body.SetMassInertia(1);
            var j = new JVector(impulse.X, impulse.Y, impulse.Z);
            body.ApplyImpulse(j, true);
        }
        for (var i = 0; i < Steps; i++) world.Step(Step, multiThread: false);
    }
}
