using System.Diagnostics;
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Particles;
using Tablemate.Engine.Ui;
using Tablemate.Host.Raylib;

namespace Tablemate.Bench.Effects;

/// <summary>
/// Frames per second in the window (software GL here) of a UI screen with 2,000 live particles and a full-screen
/// blur, beside the same screen without them.
/// </summary>
public sealed class EffectsWindowBenchmark : IBenchmark
{
    const int Frames = 300, Blocks = 10, Particles = 2000, Width = 1280, Height = 720;
    const double GoalFps = 60;

    public string Name => "EffectsWindow";

    public IEnumerable<Measure> Run()
    {
        if (!RaylibHost.DisplayAvailable)
        {
            Console.WriteLine("   skipped: no display");
            yield break;
        }
        var (withEffects, plain) = FramesPerSecond();
        yield return new Measure($"UI screen + {Particles} particles + full-screen blur", withEffects, "fps", plain, "same screen without them",
            $">= {GoalFps} fps");
    }

    /// <summary>
    /// One window, the effects switched on and off in alternating blocks of frames, so both modes share the
    /// machine's load alike; frames per second with and without them.
    /// </summary>
    static (double With, double Without) FramesPerSecond()
    {
        var engine = new GameEngine();
        using var host = new RaylibHost(engine, new RaylibHostOptions { Unpaced = true, Audio = false, Width = Width, Height = Height, Title = "effects benchmark" });
        var root = new Node("UIRoot", null, engine);
        root.AddComponent<UIRoot>().Scaling = UIRootScaling.Flexible;
        for (var i = 0; i < 8; i++)
        {
            var bar = new Node("Bar" + i, root, engine);
            bar.Transform.LocalPosition = new Vector3(i * Width / 8f, 0, 0);
            var s = bar.AddComponent<UISprite>();
            (s.Pivot, s.Size, s.Color) = (Pivot.TopLeft, new Vector2(Width / 8f, Height), i % 2 == 0 ? new Color(0.8f, 0.2f, 0.2f) : new Color(0.9f, 0.9f, 0.9f));
        }
        var camera = new Node("Camera", null, engine).AddComponent<Camera>();
        camera.DrawsUi = true;
        var blur = camera.Node.AddComponent<ImageBlur>();
        var fx = new Node("Fx", root, engine);
        fx.Transform.LocalPosition = new Vector3(Width / 2f, Height / 2f, 0);
        var system = fx.AddComponent<ParticleSystem>();
        // A steady flow that keeps the pool full: a little more than the pool's worth each lifetime, ages staggered.
        (system.MaxParticles, system.EmissionRate, system.StartLifetime, system.StartSpeed, system.ShapeAngle) = (Particles, Particles / 4f * 1.1f, 4, 150, 180);
        (system.StartSize, system.EndSize, system.RandomSeed) = (12, 4, 5);
        system.Material.RenderQueue = 4000;
        system.Play();
        for (var i = 0; i < 100; i++) system.Step(0.05f);
        for (var i = 0; i < 30; i++) host.Frame(1f / 60);
        Check(host, system, blur);
        var times = new TimeSpan[2];
        for (var block = 0; block < 2 * Blocks; block++)
        {
            var on = block % 2 == 0;
            (blur.Enabled, system.Enabled) = (on, on);
            host.Frame(1f / 60);
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < Frames / Blocks; i++) host.Frame(1f / 60);
            times[on ? 0 : 1] += clock.Elapsed;
            if (on && system.ParticleCount < Particles * 0.95) throw new InvalidOperationException($"only {system.ParticleCount} particles were alive while timing");
        }
        return (Frames / times[0].TotalSeconds, Frames / times[1].TotalSeconds);
    }

    /// <summary>The scene really has the particles and a blurred picture before it is timed.</summary>
    static void Check(RaylibHost host, ParticleSystem system, ImageBlur blur)
    {
        if (system.ParticleCount < Particles * 0.95) throw new InvalidOperationException($"only {system.ParticleCount} particles are alive");
        if (blur.Result is not { } result || result.Width != Width / 4) throw new InvalidOperationException("the blur made no picture");
        // A bar edge, far from the particles, is a ramp once blurred.
        var edge = host.CapturePicture().GetPixel(Width / 8, 20);
        if (edge.G is < 0.25f or > 0.85f) throw new InvalidOperationException($"the picture is not blurred (edge {edge})");
    }
}
