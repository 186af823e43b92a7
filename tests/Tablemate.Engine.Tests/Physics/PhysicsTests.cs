/*
 * Checks the physics world through the components that feed it: forces, drag, gravity, sleep,
 * contact callbacks, ray casts, and what happens when bodies leave or the world is released. Most
 * tests build boxes in a new engine, advance the world by hand in steps of 1/50 s, and then read
 * node positions, body state or a log of contact events. The last ones let the engine's own frames
 * drive the steps, or repeat a simulation on worker threads and in a child process to show that
 * results do not depend on where it runs.
 */
using System.Diagnostics;
using System.Numerics;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Physics;

namespace Tablemate.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Records the contact callbacks its node receives as "kind:other node", so a test can compare
    /// the whole history with a short list.
    /// </summary>
    sealed class ContactLog : Behaviour
    {
        public readonly List<string> Events = [];
        public Collision? LastEnter;
        protected internal override void OnCollisionEnter(Collision c) { Events.Add("enter:" + c.Node.Name); LastEnter = c; }
        protected internal override void OnCollisionStay(Collision c)
        {
            // A resting contact can report a stay on step after step. Repeats directly after each
            // other are folded into one entry, so the expected lists do not depend on the number
            // of steps.
            if (Events.Count == 0 || Events[^1] != "stay:" + c.Node.Name) Events.Add("stay:" + c.Node.Name);
        }
        protected internal override void OnCollisionExit(Collision c) => Events.Add("exit:" + c.Node.Name);
    }

    /// <summary>
    /// The node gets a collider but no Rigidbody. Used as it is, it serves as fixed scenery such as
    /// a floor; tests add a Rigidbody when the box should move.
    /// </summary>
    static Node Box(GameEngine engine, string name, Vector3 position, Vector3 size, Node? parent = null)
    {
        var node = new Node(name, parent, engine);
        node.Transform.Position = position;
        node.AddComponent<BoxCollider>().Size = size;
        return node;
    }

    /// <summary>
    /// Advances only the physics world, without running an engine frame. 50 steps make one
    /// simulated second.
    /// </summary>
    static void Steps(GameEngine engine, int count)
    {
        var world = PhysicsWorld.Of(engine);
        for (var i = 0; i < count; i++) world.Simulate(1f / 50f);
    }

    [Fact]
    public void A_box_falls_onto_the_floor_rests_on_it_and_both_nodes_hear_enter_stay_and_exit()
    {
        var engine = new GameEngine();
        var floor = Box(engine, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.AddComponent<ContactLog>();
        var die = Box(engine, "die", new Vector3(0, 2, 0), Vector3.One);
        var body = die.AddComponent<Rigidbody>();
        var dieLog = die.AddComponent<ContactLog>();

        // Three seconds are ample for the fall: the underside of the die starts 1.5 above the
        // floor, which takes a little over half a second.
        Steps(engine, 150);
        // The floor's surface is at y = 0 and the die is 1 high, so its centre rests near 0.5. The
        // range leaves room for slight sinking or hovering.
        Assert.InRange(die.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(["enter:Floor", "stay:Floor"], dieLog.Events);
        Assert.Equal(["enter:die", "stay:die"], floorLog.Events);
        Assert.Same(body, floorLog.LastEnter!.Body);
        Assert.NotEmpty(dieLog.LastEnter!.Contacts);
        // The normal the die sees points from the floor towards the die.
        Assert.True(dieLog.LastEnter.Contacts[0].Normal.Y > 0.9f, $"normal {dieLog.LastEnter.Contacts[0].Normal}");

        // Placing the node high in the air breaks the contact without any force, and the following
        // steps must deliver the exit to both sides.
        die.Transform.Position = new Vector3(0, 5, 0);
        Steps(engine, 2);
        Assert.Equal("exit:Floor", dieLog.Events[^1]);
        Assert.Equal("exit:die", floorLog.Events[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lasting_touch_reaches_a_listener_on_either_side_when_the_other_does_not_listen(bool onFloor)
    {
        var engine = new GameEngine();
        var floor = Box(engine, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var die = Box(engine, "die", new Vector3(0, 2, 0), Vector3.One);
        die.AddComponent<Rigidbody>();
        // Only one of the two nodes gets a log, so the events must arrive without a listener on
        // the opposite side.
        var log = (onFloor ? floor : die).AddComponent<ContactLog>();
        var other = onFloor ? "die" : "Floor";

        Steps(engine, 150);

        Assert.Equal(["enter:" + other, "stay:" + other], log.Events);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void Instant_forces_change_the_velocity_by_the_mass_rule(ForceMode mode, float push, float expectedSpeed)
    {
        var engine = new GameEngine();
        var node = Box(engine, "b", Vector3.Zero, Vector3.One);
        var body = node.AddComponent<Rigidbody>();
        // A mass other than 1 is what tells the modes apart: an impulse of 2 on mass 2 gives speed
        // 1, while a velocity change of 2 gives speed 2.
        body.Mass = 2;
        body.UseGravity = false;
        body.AngularDrag = 0;
        body.AddForce(new Vector3(push, 0, 0), mode);
        // The velocity is read before any step, so the force must take effect at once and not wait
        // for the next simulation.
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        // After exactly one second the distance travelled equals the speed, so the same expected
        // number serves for both.
        Steps(engine, 50);
        Assert.InRange(node.Transform.Position.X, expectedSpeed * 0.99f, expectedSpeed * 1.01f);
    }

    [Fact]
    public void Bodies_pass_through_triggers_and_a_kinematic_body_moving_by_velocity_takes_its_node_along()
    {
        var engine = new GameEngine();
        var floor = Box(engine, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // As a trigger, the floor must neither stop the die nor raise collision callbacks on it.
        floor.GetComponent<BoxCollider>()!.IsTrigger = true;
        var die = Box(engine, "die", new Vector3(0, 1, 0), Vector3.One);
        die.AddComponent<Rigidbody>();
        var log = die.AddComponent<ContactLog>();
        var platform = Box(engine, "platform", new Vector3(5, 0, 0), Vector3.One);
        var kinematic = platform.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        kinematic.Velocity = new Vector3(0, 1, 0);
        Steps(engine, 50);
        // A free fall of one second covers almost 5 units from y = 1, so a die that was not held
        // up is well below -1.
        Assert.True(die.Transform.Position.Y < -1, $"die at {die.Transform.Position}");
        Assert.Empty(log.Events);
        Assert.Equal(1f, platform.Transform.Position.Y, 0.01f);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 0.736f)]
    public void Drag_takes_away_about_that_fraction_of_the_velocity_each_second(float drag, float speedAfterOneSecond)
    {
        var engine = new GameEngine();
        var body = Box(engine, "b", Vector3.Zero, Vector3.One).AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = drag;
        body.Velocity = new Vector3(2, 0, 0);
        Steps(engine, 50);
        Assert.Equal(speedAfterOneSecond, body.Velocity.X, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turning_gravity_off_stops_its_pull_from_the_next_step(bool asleepOnTheFloor)
    {
        var engine = new GameEngine();
        Box(engine, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // From 0.6 the die drops 0.1 and has 200 steps to fall asleep; from 8 it is still falling
        // after 10 steps. The two cases cover a body at rest and one in motion.
        var body = Box(engine, "die", new Vector3(0, asleepOnTheFloor ? 0.6f : 8, 0), Vector3.One).AddComponent<Rigidbody>();
        Steps(engine, asleepOnTheFloor ? 200 : 10);
        Assert.Equal(asleepOnTheFloor, body.IsSleeping);
        var before = body.Velocity;

        body.UseGravity = false;
        // Waking the body makes the sleeping case meaningful, since a body left asleep would keep
        // its velocity whatever gravity did.
        body.WakeUp();
        Steps(engine, 5);
        // One step of gravity is about 0.2 m/s; a sleeping body has none queued, so it must not be lifted either.
        Assert.True(Vector3.Distance(before, body.Velocity) < 1e-3f, $"velocity {before} became {body.Velocity}");
    }

    [Fact]
    public void Kinematic_and_static_bodies_ignore_gravity_and_follow_their_node()
    {
        var engine = new GameEngine();
        var kinematic = Box(engine, "k", new Vector3(0, 5, 0), Vector3.One);
        kinematic.AddComponent<Rigidbody>().IsKinematic = true;
        var fixedBody = Box(engine, "s", new Vector3(3, 5, 0), Vector3.One);
        fixedBody.AddComponent<Rigidbody>().Type = BodyType.Static;
        Steps(engine, 20);
        // Exact equality is intended: not even a tiny drift is accepted for bodies that ignore
        // gravity.
        Assert.Equal(new Vector3(0, 5, 0), kinematic.Transform.Position);
        Assert.Equal(new Vector3(3, 5, 0), fixedBody.Transform.Position);

        kinematic.Transform.Position = new Vector3(0, 8, 0);
        Steps(engine, 1);
        // The ray shows that the body in the world moved too, not just the node. The box centred
        // at y = 8 has its underside at 7.5, and the static box at x = 3 is out of the ray's way.
        Assert.True(PhysicsWorld.Of(engine).Raycast(new Vector3(0, 0, 0), Vector3.UnitY, out var hit));
        Assert.Equal("k", hit.Node.Name);
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    /// <summary>A die with six face markers named by panel, as the color game lays them out.</summary>
    static (GameEngine, Node) MarkedDie()
    {
        var engine = new GameEngine();
        var die = Box(engine, "die", new Vector3(0, 1, 0), Vector3.One);
        die.AddComponent<Rigidbody>().UseGravity = false;
        // Opposite faces are three places apart, so panels 1 and 4, 2 and 5, and 3 and 6 face each
        // other. The panel name is the index plus one.
        var faces = new[] { Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitZ };
        for (var i = 0; i < 6; i++)
        {
            // Each marker is a 0.2 cube centred on the face, so it reaches from 0.4 to 0.6 from
            // the die's centre, half inside the hull.
            var marker = Box(engine, (i + 1).ToString(), die.Transform.Position + faces[i] * 0.5f, new Vector3(0.2f), die);
            marker.GetComponent<BoxCollider>()!.IsTrigger = true;
        }
        return (engine, die);
    }

    /// <summary>
    /// A roll about Z decides which face looks up: 90 degrees carries +X to the top, which is panel
    /// 2, 180 brings up -Y, panel 4, and -90 brings up -X, panel 5.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(90, "2")]
    [InlineData(180, "4")]
    [InlineData(-90, "5")]
    public void An_upward_ray_from_inside_a_die_hits_the_top_face_marker_not_the_hull(float rollDegrees, string topPanel)
    {
        var (engine, die) = MarkedDie();
        die.Transform.EulerAngles = new Vector3(0, 0, rollDegrees);
        Steps(engine, 1);
        Assert.True(PhysicsWorld.Of(engine).Raycast(die.Transform.Position, Vector3.UnitY, out var hit));
        Assert.Equal(topPanel, hit.Node.Name);
        // The marker's inner side is at 0.5 - 0.1 = 0.4. The hull's surface at 0.5 would give a
        // larger distance.
        Assert.Equal(0.4f, hit.Distance, 3);
        // The marker has no Rigidbody of its own, so the hit must name the one on its parent.
        Assert.Same(die.GetComponent<Rigidbody>(), hit.Body);
    }

    [Fact]
    public void Ray_casts_respect_the_layer_mask_and_the_distance_and_report_point_and_normal()
    {
        var engine = new GameEngine();
        var near = Box(engine, "near", new Vector3(0, 0, 5), Vector3.One);
        near.Layer = 3;
        Box(engine, "far", new Vector3(0, 0, 10), Vector3.One);
        var world = PhysicsWorld.Of(engine);

        // The direction has length 7, yet the distance must be 4.5 in world units: the result may
        // not scale with the length of the direction.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ * 7, out var hit));
        Assert.Equal("near", hit.Node.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // The mask has every bit set except bit 3, the layer of the near box, so the ray goes
        // through to the far one.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: ~(1 << 3)));
        Assert.Equal("far", hit.Node.Name);
        // The nearest surface is at 4.5, just beyond the limit of 4.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 4));
        Assert.False(world.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_resting_body_falls_asleep_with_zero_velocity_and_a_push_wakes_it()
    {
        var engine = new GameEngine();
        Box(engine, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var body = Box(engine, "die", new Vector3(0, 0.6f, 0), Vector3.One).AddComponent<Rigidbody>();
        Steps(engine, 200);
        Assert.True(body.IsSleeping);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // A sleeping body must still be found by ray casts.
        Assert.True(PhysicsWorld.Of(engine).Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.Body);
        body.AddForce(new Vector3(0, 3, 0), ForceMode.Impulse);
        // No step runs after the push, so waking and the new velocity must both be visible at
        // once.
        Assert.False(body.IsSleeping);
        Assert.True(body.Velocity.Y > 2);
    }

    /// <summary>
    /// Each row holds a name for the failure message, a change that ends the contact and the change
    /// that reverses it. The undo must restore a dynamic, enabled body, because the test expects
    /// the contact to begin again.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>, Action<Rigidbody>> BodyChanges => new()
    {
        { "kinematic", b => b.IsKinematic = true, b => b.IsKinematic = false },
        { "static", b => b.Type = BodyType.Static, b => b.Type = BodyType.Dynamic },
        { "disabled", b => b.Enabled = false, b => b.Enabled = true },
    };

    [Theory]
    [MemberData(nameof(BodyChanges))]
    public void A_body_that_stops_touching_by_a_change_of_type_or_by_leaving_the_world_ends_the_contact(
        string change, Action<Rigidbody> apply, Action<Rigidbody> undo)
    {
        var engine = new GameEngine();
        var floor = Box(engine, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.AddComponent<ContactLog>();
        var die = Box(engine, "die", new Vector3(0, 0.6f, 0), Vector3.One);
        var body = die.AddComponent<Rigidbody>();
        var dieLog = die.AddComponent<ContactLog>();
        // The die starts 0.1 above its resting height, so 0.4 s is enough to land and report a
        // stay.
        Steps(engine, 20);
        Assert.Equal(["enter:Floor", "stay:Floor"], dieLog.Events);

        apply(body);
        Steps(engine, 3);
        Assert.True(dieLog.Events is [.., "stay:Floor", "exit:Floor"], $"{change}: {string.Join(", ", dieLog.Events)}");
        Assert.Equal("exit:die", floorLog.Events[^1]);

        undo(body);
        Steps(engine, 3);
        // Comparing the full history also shows that there was just one exit, and that contact
        // began anew with an enter after the undo.
        Assert.Equal(["enter:Floor", "stay:Floor", "exit:Floor", "enter:Floor", "stay:Floor"], dieLog.Events);
        Assert.Equal(["enter:die", "stay:die", "exit:die", "enter:die", "stay:die"], floorLog.Events);
    }

    [Fact]
    public void Disabled_colliders_and_bodies_leave_the_world_and_come_back()
    {
        var engine = new GameEngine();
        var die = Box(engine, "die", new Vector3(0, 0, 5), Vector3.One);
        var body = die.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var world = PhysicsWorld.Of(engine);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        die.GetComponent<BoxCollider>()!.Enabled = false;
        // No step lies between the change and the ray, so the world must reflect it immediately.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        die.GetComponent<BoxCollider>()!.Enabled = true;
        die.SetActive(false);
        Assert.Equal(0, world.BodyCount);
        die.SetActive(true);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(body, hit.Body);
        die.GetComponent<BoxCollider>()!.Destroy();
        // Destroy takes effect at the end of the frame, so the frame is ended by hand before the
        // collider is expected to be gone.
        engine.EndFrame();
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Components_outlive_a_released_world_safely()
    {
        var engine = new GameEngine();
        var die = Box(engine, "die", new Vector3(0, 2, 0), Vector3.One);
        var body = die.AddComponent<Rigidbody>();
        Steps(engine, 5);
        // The body outlives its world here. The force, the mass change and the later destruction
        // must all work without it, and IsSleeping must answer false.
        PhysicsWorld.Release(engine);
        body.AddForce(Vector3.UnitX, ForceMode.Impulse);
        body.Mass = 2;
        Assert.False(body.IsSleeping);
        die.Destroy();
        engine.RunFrame(0.1f);
        Assert.True(die.IsDestroyed);
    }

    [Fact]
    public void The_fixed_step_of_the_engine_drives_the_world_with_its_configurable_step()
    {
        var engine = new GameEngine();
        // This replaces the 1/50 s the other tests pass by hand. The world is never stepped
        // directly here; RunFrame has to do it.
        engine.Time.FixedDeltaTime = 1f / 100f;
        var body = Box(engine, "b", Vector3.Zero, Vector3.One).AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        engine.RunFrame(0.5f);
        // A frame is clamped to a third of a second: 33 steps of 1/100 s.
        Assert.InRange(body.Node.Transform.Position.X, 0.32f, 0.34f);
    }

    /// <summary>
    /// Counts fixed steps, which shows that scripts run in the hidden engines alongside the
    /// physics.
    /// </summary>
    sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void A_hidden_copy_of_a_template_runs_on_worker_threads_in_engines_of_their_own()
    {
        // The scene text refers to the component by this name, so it is registered before the
        // template is parsed and instantiated.
        ComponentTypes.Register<StepCounter>("PhysicsTests.StepCounter");
        var template = NodeTemplate.Parse("""
            { "name": "Scene", "children": [
              { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [10, 1, 10] } ] },
              { "name": "die", "position": [0, 3, 0], "components": [ { "type": "BoxCollider" }, { "type": "Rigidbody" }, { "type": "PhysicsTests.StepCounter" } ] } ] }
            """, "scene.node.json");
        var main = new GameEngine();
        var results = Enumerable.Range(0, 3).Select(i => Task.Run(() => GameEngine.RunHidden(hidden =>
        {
            var scene = template.Instantiate(engine: hidden);
            // Each copy stands somewhere else in the world. Floor and die move together, so the
            // die's local height must still settle near 0.5 in each of them.
            scene.Transform.Position = new Vector3(100 * (i + 1), 100, 0);
            new HeadlessHost(hidden, 1f / 50f).Run(150);
            var die = scene.Find("die")!;
            PhysicsWorld.Release(hidden);
            return (die.Transform.LocalPosition.Y, die.GetComponent<StepCounter>()!.Steps);
        }))).ToArray();
        Task.WaitAll(results);
        Assert.All(results, r => Assert.InRange(r.Result.Y, 0.45f, 0.52f));
        Assert.All(results, r => Assert.Equal(150, r.Result.Steps));
        // The hidden engines must neither replace the current engine of this thread nor leave
        // nodes in its scene.
        Assert.Same(main, GameEngine.Current);
        Assert.Empty(main.Scenes.Active.Roots);
    }

    [Fact]
    public void The_same_throw_gives_the_same_bits_on_worker_threads_and_in_another_process()
    {
        const int steps = 300;
        var here = DiceTable.Throw(steps);
        var parallel = new string[4];
        // Four throws may run at the same time, so any state shared between engines could show up
        // as differing bits.
        Parallel.For(0, parallel.Length, i => parallel[i] = DiceTable.Throw(steps));
        Assert.All(parallel, p => Assert.Equal(here, p));

        // Starts this same test assembly as a program. Its Main recognises "physics-probe",
        // performs the throw with the given step count and prints the bits.
        var psi = new ProcessStartInfo("dotnet", [typeof(PhysicsTests).Assembly.Location, "physics-probe", steps.ToString()])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var child = Process.Start(psi)!;
        var output = child.StandardOutput.ReadToEnd().Trim();
        var errors = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "the probe process did not finish");
        // The probe's error output becomes the failure message, so a crash or a rejected argument
        // can be read in the test result.
        Assert.True(child.ExitCode == 0, errors);
        Assert.Equal(here, output);
        // The dice really moved and settled somewhere else than they started.
        Assert.NotEqual(DiceTable.Throw(0), here);
    }
}
