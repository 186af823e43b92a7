using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tablemate.Engine.Physics;

/// <summary>
/// A collision shape on a node. It joins the nearest enabled <see cref="Rigidbody"/> on its node or above it;
/// without one it is a static collider that follows its node's transform.
/// </summary>
public abstract class Collider : Behaviour
{
    bool isTrigger;
    PhysicMaterial? material;

    /// <summary>Triggers take part in ray casts only: they neither collide nor add mass.</summary>
    public bool IsTrigger { get => isTrigger; set { isTrigger = value; Changed(); } }

    public PhysicMaterial? Material { get => material; set { material = value; Changed(); } }

    /// <summary>The body this collider is part of (null for a static collider).</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The physics shape while the collider is in a world.</summary>
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The static body of a collider with no rigidbody above it.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    /// <summary>The node pose last exchanged with the body; a different pose means the node was moved.</summary>
    internal System.Numerics.Vector3 SyncedPosition;
    internal System.Numerics.Quaternion SyncedRotation;

    /// <summary>The world joined while enabled; leaving goes to that one even if the engine's was released since.</summary>
    PhysicsWorld? world;

    protected internal override void OnEnable() => (world = PhysicsWorld.Of(Engine)).Add(this);

    protected internal override void OnDisable()
    {
        world?.Remove(this);
        world = null;
    }

    /// <summary>Rebuilds the shape at the next step after a property change.</summary>
    protected void Changed() => world?.MarkDirty(this);

    /// <summary>The shape in the space of a body placed at <paramref name="bodyPosition"/>/<paramref name="bodyRotation"/>.</summary>
    internal RigidBodyShape CreateShape(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var t = Transform;
        var scale = t.LossyScale;
        var toBody = Quaternion.Inverse(bodyRotation);
        var rotation = toBody * t.Rotation;
        var offset = Vector3.Transform(t.Position - bodyPosition, toBody) + Vector3.Transform(LocalCenter * scale, rotation);
        var shape = CreateLocalShape(Vector3.Abs(scale));
        if (offset == Vector3.Zero && rotation.IsIdentity) return shape;
        return new TransformedShape(shape, offset.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
    }

    /// <summary>The centre of the shape in the collider node's local space.</summary>
    protected abstract Vector3 LocalCenter { get; }

    /// <summary>The shape around its own centre, sized by the node's world scale.</summary>
    protected abstract RigidBodyShape CreateLocalShape(Vector3 scale);
}

/// <summary>An oriented box: <see cref="Size"/> in the node's local units, around <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;
    Vector3 center;

    public Vector3 Size { get => size; set { size = value; Changed(); } }
    public Vector3 Center { get => center; set { center = value; Changed(); } }

    protected override Vector3 LocalCenter => center;

    protected override RigidBodyShape CreateLocalShape(Vector3 scale)
    {
        var s = size * scale;
        // Jitter rejects empty boxes; a flat marker still needs some thickness.
        return new BoxShape(Math.Max(s.X, 1e-4f), Math.Max(s.Y, 1e-4f), Math.Max(s.Z, 1e-4f));
    }
}
