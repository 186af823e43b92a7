using System.Numerics;

namespace Tablemate.Engine.Particles;

/// <summary>One live particle, in its system's simulation space. Effects may read, move and write particles back.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;

    /// <summary>How far through its life the particle is, 0 at birth to 1 at death.</summary>
    public readonly float Age => StartLifetime <= 0 ? 1 : Math.Clamp(1 - RemainingLifetime / StartLifetime, 0, 1);
}

/// <summary>A particle placed for drawing: world position, world size and colour.</summary>
public readonly record struct ParticleQuad(Vector3 Position, float Size, Color Color);

public enum ParticleSimulationSpace { Local, World, Custom }
