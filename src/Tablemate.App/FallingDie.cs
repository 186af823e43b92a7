using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.App;

/// <summary>Drops a die from <see cref="StartPosition"/> onto the table top (y = 0) with a few damped bounces while it spins to rest.</summary>
public sealed class FallingDie : Behaviour
{
    const float Gravity = 9.81f;
    const float HalfSize = 0.35f;
    Vector3 velocity;
    Vector3 spin;
    bool resting;

    public Vector3 StartPosition { get; set; }
    /// <summary>Degrees per second about each axis at the throw.</summary>
    public Vector3 Spin { get; set; }

    protected override void Start() => Throw();

    public void Throw()
    {
        Transform.Position = StartPosition;
        Transform.LocalRotation = Quaternion.Identity;
        velocity = Vector3.Zero;
        spin = Spin;
        resting = false;
    }

    protected override void FixedUpdate()
    {
        if (resting) return;
        var dt = Engine.Time.FixedDeltaTime;
        velocity.Y -= Gravity * dt;
        var p = Transform.Position + velocity * dt;
        Transform.Rotate(spin * dt);
        if (p.Y <= HalfSize)
        {
            p.Y = HalfSize;
            velocity.Y = -velocity.Y * 0.35f;
            spin *= 0.5f;
            if (velocity.Y < 0.4f)
            {
                velocity = Vector3.Zero;
                resting = true;
                Settle();
            }
        }
        Transform.Position = p;
    }

    /// <summary>Turns the die so that the face nearest to the top lies flat.</summary>
    void Settle()
    {
        var q = Transform.LocalRotation;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var up = axes.Select(a => Vector3.Transform(a, q)).MaxBy(a => a.Y);
        var axis = Vector3.Cross(up, Vector3.UnitY);
        if (axis.LengthSquared() < 1e-10f) return;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(up), Vector3.UnitY), -1, 1));
        Transform.LocalRotation = Quaternion.Concatenate(q, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
    }
}
