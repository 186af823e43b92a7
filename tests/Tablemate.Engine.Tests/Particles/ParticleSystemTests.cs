/*
 * Checks how a particle system emits, ages, stops and repeats its particles, by stepping it by
 * hand with fixed time slices instead of running frames. Each test gets a system on an engine of
 * its own from Make, starts it with Play or adds particles directly with Emit, then reads the
 * result back as a count, as quads or as a particle buffer. The expected numbers follow from rate,
 * lifetime and step length, so changing one of these in a test means working out the others again.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Particles;

namespace Tablemate.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// PlayOnAwake is off so that nothing is emitted before a test asks for it, and the fixed seed
    /// makes random choices repeatable. The setup callback runs last and can therefore override
    /// both.
    /// </summary>
    static (GameEngine Engine, ParticleSystem System) Make(Action<ParticleSystem>? setup = null)
    {
        var engine = new GameEngine(new Platform.EnginePaths("/nonexistent", Path.GetTempPath()));
        var ps = new Node("Fx", null, engine).AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RandomSeed = 7;
        setup?.Invoke(ps);
        return (engine, ps);
    }

    [Fact]
    public void Emission_follows_the_rate_and_particles_die_after_their_lifetime()
    {
        var (_, ps) = Make(p => { p.EmissionRate = 100; p.StartLifetime = 0.5f; });
        ps.Play();
        // 20 steps of 0.01 s at 100 particles a second give the 20 expected below.
        for (var i = 0; i < 20; i++) ps.Step(0.01f);
        Assert.Equal(20, ps.ParticleCount);
        ps.Stop();
        // Born over 0.2 s with half a second to live: the oldest go first.
        ps.Step(0.4f);
        Assert.InRange(ps.ParticleCount, 1, 19);
        ps.Step(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Size_and_colour_go_from_start_to_end_over_a_life()
    {
        var (_, ps) = Make(p =>
        {
            p.StartSize = 2; p.EndSize = 0; p.StartColor = Color.White; p.EndColor = Color.Red with { A = 0 };
            p.StartLifetime = 1; p.StartSpeed = 0;
        });
        ps.Emit(1);
        // A quarter of the one-second life has passed: size goes 2 to 1.5, and green, blue and
        // alpha go 1 to 0.75, while red is 1 at both ends.
        ps.Step(0.25f);
        var quads = new List<ParticleQuad>();
        ps.GetQuads(quads);
        var q = Assert.Single(quads);
        Assert.Equal(1.5f, q.Size, 4);
        Assert.Equal(new Color(1, 0.75f, 0.75f, 0.75f), q.Color);
    }

    [Fact]
    public void A_non_looping_system_stops_emitting_after_its_duration()
    {
        var (_, ps) = Make(p => { p.Looping = false; p.Duration = 0.125f; p.EmissionRate = 64; p.StartLifetime = 10; });
        ps.Play();
        // Emission lasts 0.125 s, which at 64 a second makes 8 particles. The 50 steps cover about
        // 0.78 s, far below the lifetime of 10, so none has died when they are counted.
        for (var i = 0; i < 50; i++) ps.Step(1f / 64);
        Assert.False(ps.IsPlaying);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void Particles_read_moved_and_written_back_keep_the_new_positions_in_a_custom_space()
    {
        var (engine, ps) = Make(p => { p.StartSpeed = 10; p.Direction = Vector3.UnitX; p.ShapeAngle = 0; });
        var target = new Node("Target", null, engine);
        target.Transform.Position = new Vector3(100, 0, 0);
        ps.SimulationSpace = ParticleSimulationSpace.Custom;
        ps.CustomSimulationSpace = target.Transform;
        ps.Emit(3);
        var buffer = new Particle[ps.MaxParticles];
        var n = ps.GetParticles(buffer);
        Assert.Equal(3, n);
        // Born at the emitter's origin, which is 100 left of the custom space's origin.
        Assert.Equal(new Vector3(-100, 0, 0), buffer[0].Position);
        // Zero is the custom space's origin, so the quads must come out at the target's world
        // position, x = 100.
        for (var i = 0; i < n; i++) buffer[i].Position = Vector3.Zero;
        ps.SetParticles(buffer, n);
        var quads = new List<ParticleQuad>();
        ps.GetQuads(quads);
        Assert.All(quads, q => Assert.Equal(new Vector3(100, 0, 0), q.Position));
    }

    [Fact]
    public void A_seeded_system_repeats_exactly_and_playing_a_parent_plays_its_children()
    {
        Vector3 Run()
        {
            var (engine, ps) = Make(p => { p.EmissionRate = 50; p.ShapeAngle = 60; p.SpeedRandomness = 0.5f; });
            var child = new Node("Child", ps.Node, engine).AddComponent<ParticleSystem>();
            child.PlayOnAwake = false;
            ps.Play();
            Assert.True(child.IsPlaying);
            for (var i = 0; i < 10; i++) ps.Step(0.05f);
            var buffer = new Particle[ps.MaxParticles];
            var n = ps.GetParticles(buffer);
            return buffer.Take(n).Aggregate(Vector3.Zero, (s, p) => s + p.Position);
        }
        // Both runs build a new engine with the same seed, so the position sums must be equal
        // without any tolerance.
        Assert.Equal(Run(), Run());
    }
}
