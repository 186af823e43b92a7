/*
 * Checks effects that move things: particles drawn to a target, a coin's flight, a follower, a
 * burst and a flicker. Nodes are placed with At on an engine without graphics, and time advances
 * either by RunFrame or, for flights, by calling TargetTrace.Step directly with a fixed physics
 * step. Pulled and Flight build the shared scenes. The integers gathered from a flight's onFinish
 * are 1 when it comes near its target and 0 when it ends.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Animation;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Particles;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Ui;

public sealed class MotionEffectTests
{
    readonly GameEngine engine = new(new Tablemate.Engine.Platform.EnginePaths("/nonexistent", Path.GetTempPath()));

    Node At(string name, Vector3 position, Node? parent = null)
    {
        var node = new Node(name, parent, engine);
        node.Transform.Position = position;
        return node;
    }

    (Particle2Target Pull, ParticleSystem System, Node Target) Pulled(float speed)
    {
        // Emission and start speed are zero and the lifetime is 10 s, so the five particles
        // emitted below move by the pull alone and do not expire during a test.
        var fx = At("Fx", Vector3.Zero);
        var ps = fx.AddComponent<ParticleSystem>();
        (ps.PlayOnAwake, ps.EmissionRate, ps.StartSpeed, ps.StartLifetime) = (false, 0, 0, 10);
        var pull = fx.AddComponent<Particle2Target>();
        pull.speed = speed;
        var target = At("Balance", new Vector3(300, -40, 0));
        pull.Play(target.Transform);
        ps.Emit(5);
        return (pull, ps, target);
    }

    static Vector3[] WorldPositions(ParticleSystem ps)
    {
        var quads = new List<ParticleQuad>();
        ps.GetQuads(quads);
        return quads.Select(q => q.Position).ToArray();
    }

    /// <summary>
    /// Speed is the share of the remaining way covered per frame: 1 arrives at once, 0 does not
    /// move, and 0.5 leaves half.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void Particles_are_pulled_by_the_speed_fraction_of_their_way_each_frame(float speed, float remaining)
    {
        var (_, ps, target) = Pulled(speed);
        engine.RunFrame(1f / 30);
        Assert.All(WorldPositions(ps), p =>
        {
            // The particles start at the origin, so the target's length is the full way, about
            // 302.7. At speed 0.5 some 151.3 are left, a ratio of 0.5.
            var left = Vector3.Distance(p, target.Transform.Position) / target.Transform.Position.Length();
            Assert.Equal(remaining, left, 3);
        });
    }

    [Fact]
    public void A_pull_target_destroyed_mid_flight_clears_the_particles_with_a_warning()
    {
        // A slow pull of 0.1 leaves the particles well short of the target when it is destroyed.
        var (pull, ps, target) = Pulled(0.1f);
        engine.RunFrame(1f / 30);
        target.Destroy();
        using var log = EngineLog.Capture();
        engine.RunFrame(1f / 30);
        engine.RunFrame(1f / 30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Null(pull.target);
        Assert.True(log.Contains(LogSeverity.Warning, "target was destroyed"));
    }

    /// <summary>
    /// Starts a flight for the coin with auto-destroy on, adding its reports to the caller's list.
    /// The end nodes are handed back so a test can measure against them or destroy them midway.
    /// </summary>
    TargetTrace Flight(Vector3 from, Vector3 to, List<int> reports, out Node start, out Node end)
    {
        start = At("Start", from);
        end = At("End", to);
        var trace = At("Coin", Vector3.Zero).AddComponent<TargetTrace>();
        trace.onFinish = reports.Add;
        trace.Trace(start.Transform, end.Transform, isAutoDestroy: true);
        return trace;
    }

    [Fact]
    public void A_flight_reports_nearness_before_its_end_and_destroys_itself()
    {
        var reports = new List<int>();
        var trace = Flight(new Vector3(0, 0, 0), new Vector3(3, -2, 0), reports, out _, out var end);
        // The cap of 2000 steps of 1/50 s is 40 simulated seconds, so a flight that misses its end
        // fails an assertion instead of looping forever.
        var steps = 0;
        while (reports.Count < 2 && steps++ < 2000) trace.Step(1f / 50);
        Assert.Equal([1, 0], reports);
        Assert.True(Vector3.Distance(trace.Transform.Position, end.Transform.Position) <= trace.minDestroyDis);
        // The node is switched off as soon as the flight ends, but counts as destroyed after the
        // engine has run a frame.
        Assert.False(trace.Node.ActiveSelf);
        engine.RunFrame(1f / 30);
        Assert.True(trace.IsDestroyed);
    }

    [Fact]
    public void A_step_from_beyond_the_notice_distance_to_within_the_end_distance_reports_both_at_once()
    {
        var reports = new List<int>();
        var trace = Flight(Vector3.Zero, new Vector3(0.3f, 0, 0), reports, out _, out _);
        // A flat flight aimed straight at the target, fast enough to cover 0.25 of its 0.3 in one step.
        trace.heightFactor = 0;
        trace.Transform.LookAt(new Vector3(1, 0, 0));
        // Solves for the speed at which one step covers 0.25: 0.25 / 0.02 s = 12.5, divided by the
        // factor `a`. That leaves 0.05 of the 0.3, so both distances are passed in the same step.
        trace.mStartSpeed = 0.25f / (1f / 50) / trace.a;
        trace.Step(1f / 50);
        Assert.Equal([1, 0], reports);
    }

    [Fact]
    public void A_flight_whose_target_is_destroyed_ends_at_the_next_physics_step_with_0()
    {
        var reports = new List<int>();
        // The target is 30 away, so the first step ends far from it and no 1 is reported before
        // the 0.
        var trace = Flight(new Vector3(0, 0, 0), new Vector3(30, 0, 0), reports, out _, out var end);
        trace.Step(1f / 50);
        end.Destroy();
        trace.Step(1f / 50);
        Assert.Equal([0], reports);
        Assert.False(trace.Node.ActiveSelf);
    }

    [Fact]
    public void A_follower_takes_the_aims_world_position_or_its_offset_place_in_the_aims_parent()
    {
        var parent = At("Parent", new Vector3(100, 0, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var aim = At("Aim", Vector3.Zero, parent);
        aim.Transform.LocalPosition = new Vector3(5, 5, 0);
        var follow = At("Follower", Vector3.Zero).AddComponent<TestFollow>();
        follow.aim = aim.Transform;
        // The parent sits at x = 100 with scale 2, so local (5, 5) becomes (110, 10). Setting
        // `aim` moves the follower at once; later changes need a frame.
        Assert.Equal(new Vector3(110, 10, 0), follow.Transform.Position);
        aim.Transform.LocalPosition = new Vector3(10, 0, 0);
        engine.RunFrame(1f / 30);
        Assert.Equal(new Vector3(120, 0, 0), follow.Transform.Position);
        follow.offset = new Vector3(0, 3, 0);
        engine.RunFrame(1f / 30);
        // The offset is added in the parent's space and scaled with it: local (10, 0) plus (0, 3)
        // is (10, 3), which comes to (120, 6) in the world.
        Assert.Equal(new Vector3(120, 6, 0), follow.Transform.Position);
    }

    [Fact]
    public void A_burst_stays_hidden_until_triggered_then_plays_its_parts_from_the_start()
    {
        var root = At("Bomb", Vector3.Zero);
        var flash = At("Flash", Vector3.Zero, root);
        var tween = flash.AddComponent<TweenScale>();
        (tween.From, tween.To, tween.Duration) = (Vector3.Zero, Vector3.One, 1);
        var clip = new AnimationClip { Length = 1, Curves = [new AnimationCurve("", AnimatedProperty.PositionY, [new(0, 0), new(1, 10)])] };
        var player = root.AddComponent<AnimationPlayer>();
        (player.Clip, player.PlayAutomatically) = (clip, false);
        // Switched off while the burst gets its animation and tweens, so that these are set when
        // it first becomes active.
        root.SetActive(false);
        var burst = root.AddComponent<ZhaDanCtr>();
        burst.anim = player;
        burst.tweenAnim = [tween];
        root.SetActive(true);
        Assert.False(flash.ActiveSelf);
        burst.TriggerCallBack();
        Assert.True(flash.ActiveSelf);
        Assert.True(player.IsPlaying);
        // Half of the one-second tween and clip: scale near 0.5 and height near 5. The wide ranges
        // leave room for easing, yet exclude both the start and the end values.
        engine.RunFrame(0.5f);
        Assert.InRange(flash.Transform.LocalScale.X, 0.3f, 0.7f);
        Assert.InRange(root.Transform.LocalPosition.Y, 3f, 7f);
    }

    [Fact]
    public void A_flicker_feeds_its_range_to_the_texture_material_when_drawn()
    {
        var node = At("Glow", Vector3.Zero);
        var texture = node.AddComponent<UITexture>();
        texture.MainTexture = new Texture2D(1, 1);
        var flicker = node.AddComponent<FlickerControl>();
        flicker.range = 0.75f;
        engine.RunFrame(1f / 30);
        // A frame alone does not set the parameter; it reaches the material when the draw list is
        // built below.
        Assert.False(texture.Material.HasFloat(FlickerControl.RangeParameter));
        UiDrawList.Build(engine);
        Assert.Equal(0.75f, texture.Material.GetFloat(FlickerControl.RangeParameter));
    }
}
