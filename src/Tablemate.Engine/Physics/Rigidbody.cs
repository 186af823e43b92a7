using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tablemate.Engine.Physics;

/// <summary>
/// Puts its node under physics. Colliders on the node and below it (down to the next rigidbody) form its shape.
/// A dynamic body moves its node after every step; moving the node (or a kinematic body's node) moves the body.
/// Settings made before the body exists are kept and applied when it enters the world.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    BodyType type = BodyType.Dynamic;
    float mass = 1;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    Vector3 velocity;
    Vector3 angularVelocity;

    internal JBody? Body { get; set; }

    /// <summary>The node pose last exchanged with the body; a different pose means the node was moved.</summary>
    internal System.Numerics.Vector3 SyncedPosition;
    internal System.Numerics.Quaternion SyncedRotation;

    /// <summary>The world joined while enabled (see <see cref="Collider"/>).</summary>
    PhysicsWorld? world;

    PhysicsWorld World => world!;

    protected internal override void OnEnable() => (world = PhysicsWorld.Of(Engine)).Add(this);

    protected internal override void OnDisable()
    {
        world?.Remove(this);
        world = null;
    }

    public BodyType Type
    {
        get => type;
        set
        {
            type = value;
            if (Body != null) World.ApplySettings(this);
        }
    }

    /// <summary>Kinematic bodies are moved by their node only and push dynamic bodies without being pushed.</summary>
    public bool IsKinematic
    {
        get => type == BodyType.Kinematic;
        set => Type = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), $"mass {value} must be positive");
            mass = value;
            if (Body != null) World.ApplySettings(this);
        }
    }

    /// <summary>Linear velocity lost per second, as a factor (0: none).</summary>
    public float Drag
    {
        get => drag;
        set { drag = Math.Max(0, value); if (Body != null) World.ApplySettings(this); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = Math.Max(0, value); if (Body != null) World.ApplySettings(this); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body == null) return;
            Body.AffectedByGravity = value;
            if (value) WakeUp();
            else
            {
                // Jitter folds the next step's gravity in when a step ends; without this the body keeps that fall.
                Body.Data.DeltaVelocity -= QueuedGravity;
                QueuedGravity = default;
            }
        }
    }

    /// <summary>The gravity in the body's pending velocity change, per sub-step (zero if none is queued).</summary>
    internal Jitter2.LinearMath.JVector QueuedGravity;

    /// <summary>World-space velocity; zero while the body sleeps.</summary>
    public Vector3 Velocity
    {
        get => Body == null ? velocity : IsAwake ? Body.Velocity.ToV() : Vector3.Zero;
        set
        {
            velocity = value;
            if (Body == null) return;
            Body.Velocity = value.ToJ();
            WakeUp();
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body == null ? angularVelocity : IsAwake ? Body.AngularVelocity.ToV() : Vector3.Zero;
        set
        {
            angularVelocity = value;
            if (Body == null) return;
            Body.AngularVelocity = value.ToJ();
            WakeUp();
        }
    }

    /// <summary>The body's world position (the node's, before the body exists).</summary>
    public Vector3 Position => Body?.Position.ToV() ?? Transform.Position;
    public Quaternion Rotation => Body?.Orientation.ToQ() ?? Transform.Rotation;

    public bool IsSleeping => Body != null && !IsAwake;

    /// <summary>Jitter wakes a body at its next step; until then a woken body already counts as awake.</summary>
    bool IsAwake => Body!.IsActive || WakeRequested;

    internal bool WakeRequested;

    public void Sleep()
    {
        WakeRequested = false;
        Body?.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (Body == null) return;
        WakeRequested = true;
        Body.SetActivationState(true);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || type != BodyType.Dynamic) return;
        var f = force.ToJ();
        switch (mode)
        {
            case ForceMode.Force: Body.AddForce(f, true); break;
            case ForceMode.Acceleration: f *= Body.Mass; Body.AddForce(f, true); break;
            case ForceMode.Impulse: Body.ApplyImpulse(f, true); break;
            case ForceMode.VelocityChange: f *= Body.Mass; Body.ApplyImpulse(f, true); break;
        }
        WakeRequested = true;
    }

    /// <summary>A force applied at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || type != BodyType.Dynamic) return;
        var f = force.ToJ();
        var p = position.ToJ();
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange) Body.ApplyImpulse(f, p, true);
        else Body.AddForce(f, p, true);
        WakeRequested = true;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || type != BodyType.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force or ForceMode.Acceleration:
                Body.Torque += torque.ToJ();
                break;
            default:
                // An angular impulse changes the angular velocity by the world inverse inertia times the impulse.
                var t = torque.ToJ();
                if (mode == ForceMode.Impulse) t = Jitter2.LinearMath.JVector.Transform(t, Body.Data.InverseInertiaWorld);
                Body.AngularVelocity += t;
                WakeUp();
                break;
        }
    }

    internal Vector3 PendingVelocity => velocity;
    internal Vector3 PendingAngularVelocity => angularVelocity;

    /// <summary>Keeps the last velocities when the body leaves the world, so a re-enabled body goes on moving.</summary>
    internal void KeepVelocities()
    {
        if (Body == null) return;
        velocity = Body.Velocity.ToV();
        angularVelocity = Body.AngularVelocity.ToV();
    }

    internal MotionType MotionType => type switch
    {
        BodyType.Kinematic => MotionType.Kinematic,
        BodyType.Static => MotionType.Static,
        _ => MotionType.Dynamic,
    };
}
