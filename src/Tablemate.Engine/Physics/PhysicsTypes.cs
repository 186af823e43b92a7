using System.Numerics;
using Jitter2.LinearMath;

namespace Tablemate.Engine.Physics;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>How AddForce and AddTorque values are applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force over the next step, in newtons (mass matters).</summary>
    Force,
    /// <summary>Continuous acceleration over the next step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Surface properties of a collider.</summary>
public sealed class PhysicMaterial
{
    public float Friction { get; set; } = 0.6f;
    /// <summary>0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness { get; set; }
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// One contact as seen from one side: <see cref="Node"/>, <see cref="Collider"/> and <see cref="Body"/> describe the
/// other side. Normals point from the other side towards this one.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    public Collider Collider { get; }
    public Node Node => Collider.Node;
    public Rigidbody? Body => Collider.AttachedRigidbody;
    /// <summary>This side's velocity minus the other side's, at the time of the callback.</summary>
    public Vector3 RelativeVelocity { get; }
    public IReadOnlyList<ContactPoint> Contacts { get; }
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Node Node => Collider.Node;
    public Rigidbody? Body => Collider.AttachedRigidbody;
}

static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
