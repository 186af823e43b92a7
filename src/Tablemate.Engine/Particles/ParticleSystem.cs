using System.Numerics;
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Particles;

/// <summary>
/// An emitter: while playing it emits <see cref="EmissionRate"/> particles a second (plus bursts through
/// <see cref="Emit"/>) from its node's origin into a cone of <see cref="ShapeAngle"/> degrees around
/// <see cref="Direction"/> in the node's XY plane. Particles live <see cref="StartLifetime"/> seconds, move with
/// their velocity plus <see cref="Gravity"/>, and go from the start to the end size and colour over their life.
/// A system under a UI root draws with the UI, ordered by its material's render queue; others draw in the cameras'
/// scenes as billboards. The simulation runs the same with or without a window.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    Particle[] particles = new Particle[1000];
    int count;
    float emitDebt;
    Random random = new();
    int seed;

    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            var size = Math.Max(1, value);
            if (size == particles.Length) return;
            Array.Resize(ref particles, size);
            count = Math.Min(count, size);
        }
    }

    public float EmissionRate { get; set; } = 10;
    /// <summary>Seconds a pass of emission lasts; a system that does not loop stops emitting after it.</summary>
    public float Duration { get; set; } = 5;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetime { get; set; } = 1;
    public float StartSpeed { get; set; } = 5;
    /// <summary>Each particle's speed is <see cref="StartSpeed"/> times a random factor between 1 − this and 1.</summary>
    public float SpeedRandomness { get; set; }
    public float StartSize { get; set; } = 1;
    public float EndSize { get; set; } = 1;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Vector3 Gravity { get; set; }
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float ShapeAngle { get; set; } = 25;
    /// <summary>Particles are born within this radius of the origin (in the node's XY plane).</summary>
    public float ShapeRadius { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    /// <summary>The origin of the custom simulation space.</summary>
    public Transform? CustomSimulationSpace { get; set; }
    /// <summary>Seeds the random numbers, so a run repeats exactly; 0 picks a fresh seed.</summary>
    public int RandomSeed
    {
        get => seed;
        set
        {
            seed = value;
            random = value == 0 ? new Random() : new Random(value);
        }
    }

    public Texture2D? Texture { get; set; }
    public Material Material { get; set; } = new() { Name = "Particles" };

    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    public bool IsStopped => !IsPlaying && count == 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current pass of emission.</summary>
    public float Time { get; private set; }

    /// <summary>Whether it draws with the UI (it sits under a UI root) instead of in a camera's scene.</summary>
    public bool IsUi => Node.GetComponentInParent<UIRoot>() != null;

    protected internal override void Start()
    {
        if (PlayOnAwake && !IsPlaying) Play(withChildren: false);
    }

    protected internal override void Update() => Step(Engine.Time.DeltaTime);

    public void Play(bool withChildren = true)
    {
        foreach (var system in Family(withChildren))
        {
            if (!system.IsPlaying) system.Time = 0;
            system.IsPlaying = true;
            system.IsEmitting = true;
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var system in Family(withChildren))
        {
            system.IsEmitting = false;
            system.IsPlaying = false;
            if (clear) system.Clear(withChildren: false);
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var system in Family(withChildren)) system.count = 0;
    }

    IEnumerable<ParticleSystem> Family(bool withChildren) =>
        withChildren ? Node.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];

    /// <summary>Emits <paramref name="n"/> particles at once (as many as fit).</summary>
    public void Emit(int n)
    {
        var toSim = ToSimulation();
        var fromNode = Transform.LocalToWorld * toSim;
        for (var i = 0; i < n && count < particles.Length; i++) particles[count++] = Spawn(fromNode);
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/> (what each frame does with its delta time).</summary>
    public void Step(float seconds)
    {
        if (seconds <= 0) return;
        Age(seconds);
        if (!IsEmitting) return;
        Time += seconds;
        emitDebt += EmissionRate * seconds;
        var n = (int)emitDebt;
        emitDebt -= n;
        if (n > 0) Emit(n);
        if (Time >= Duration)
        {
            if (Looping) Time -= Duration;
            else
            {
                IsEmitting = false;
                IsPlaying = false;
            }
        }
    }

    void Age(float dt)
    {
        var gravity = Gravity * dt;
        var alive = 0;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0) continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            particles[alive++] = p;
        }
        count = alive;
    }

    Particle Spawn(Matrix4x4 nodeToSimulation)
    {
        var angle = (float)((random.NextDouble() * 2 - 1) * ShapeAngle * Math.PI / 180);
        var dir = Vector3.Transform(Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        var speed = StartSpeed * (1 - SpeedRandomness * (float)random.NextDouble());
        var offset = Vector3.Zero;
        if (ShapeRadius > 0)
        {
            var a = random.NextDouble() * Math.PI * 2;
            var r = ShapeRadius * MathF.Sqrt((float)random.NextDouble());
            offset = new Vector3((float)Math.Cos(a) * r, (float)Math.Sin(a) * r, 0);
        }
        return new Particle
        {
            Position = Vector3.Transform(offset, nodeToSimulation),
            Velocity = Vector3.TransformNormal(dir * speed, nodeToSimulation),
            StartLifetime = StartLifetime,
            RemainingLifetime = StartLifetime,
        };
    }

    /// <summary>World to simulation space.</summary>
    Matrix4x4 ToSimulation() => SimulationSpace switch
    {
        ParticleSimulationSpace.Local => Transform.WorldToLocal,
        ParticleSimulationSpace.Custom when CustomSimulationSpace is { Node.IsDestroyed: false } c => c.WorldToLocal,
        _ => Matrix4x4.Identity,
    };

    /// <summary>Simulation space to world.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace switch
    {
        ParticleSimulationSpace.Local => Transform.LocalToWorld,
        ParticleSimulationSpace.Custom when CustomSimulationSpace is { Node.IsDestroyed: false } c => c.LocalToWorld,
        _ => Matrix4x4.Identity,
    };

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(count, buffer.Length);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles by the first <paramref name="n"/> of <paramref name="buffer"/>.</summary>
    public void SetParticles(Particle[] buffer, int n)
    {
        count = Math.Clamp(n, 0, Math.Min(buffer.Length, particles.Length));
        Array.Copy(buffer, particles, count);
    }

    /// <summary>The live particles placed in the world with their current size and colour, for drawing.</summary>
    public void GetQuads(List<ParticleQuad> into)
    {
        var toWorld = SimulationToWorld;
        var unit = Transform.LossyScale.X;
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            var t = p.Age;
            var size = (StartSize + (EndSize - StartSize) * t) * unit;
            into.Add(new ParticleQuad(Vector3.Transform(p.Position, toWorld), size, Color.Lerp(StartColor, EndColor, t)));
        }
    }

    /// <summary>A soft round dot, the look of particles without a texture of their own.</summary>
    public static Texture2D DefaultTexture => SoftDot.Value;

    static readonly Lazy<Texture2D> SoftDot = new(() =>
    {
        const int n = 32;
        var t = new Texture2D(n, n) { Name = "particle-dot" };
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
            var a = Math.Clamp(1 - d, 0, 1);
            var i = (y * n + x) * 4;
            (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) = (255, 255, 255, (byte)(a * a * 255));
        }
        return t;
    });
}
