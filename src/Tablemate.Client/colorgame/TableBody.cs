using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Tablemate.Engine;

/// <summary>A rigid body of a dice table, bound to its node: the node shows the body's pose after every step.</summary>
public sealed class TableBody : Component
{
    internal TableBody(TablePhysics physics, RigidBody rigid, RigidBodyShape hull)
    {
        Physics = physics;
        Rigid = rigid;
        Hull = hull;
    }

    public TablePhysics Physics { get; }
    internal RigidBody Rigid { get; }
    /// <summary>The box hull; null once removed.</summary>
    internal RigidBodyShape? Hull { get; private set; }

    public bool HasHull => Hull != null;

    /// <summary>Raised inside a step when this body starts touching another one; the argument is the other's node.</summary>
    public event Action<Node>? ContactBegan;

    public bool UseGravity
    {
        get => Rigid.AffectedByGravity;
        set
        {
            if (Physics.IsDisposed) return;
            Wake();
            Rigid.AffectedByGravity = value;
            // The solver folds gravity into the next step's velocity change ahead of time; drop it when gravity goes off.
            if (!value) Rigid.Data.DeltaVelocity = default;
        }
    }

    /// <summary>Linear velocity; zero while the body sleeps.</summary>
    public Vector3 Velocity => !Physics.IsDisposed && Rigid.IsActive ? TablePhysics.FromJ(Rigid.Velocity) : Vector3.Zero;

    public float Speed => Velocity.Length();

    public Vector3 WorldPosition => Physics.IsDisposed ? Transform.Position : Physics.ToWorld(TablePhysics.FromJ(Rigid.Position));

    /// <summary>An instant change of momentum.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Physics.IsDisposed) return;
        Wake();
        var j = TablePhysics.ToJ(impulse);
        Rigid.ApplyImpulse(j);
    }

    public void AddMarker(Node marker, Vector3 localCentre, Vector3 size) => Physics.AddMarker(this, marker, localCentre, size);

    /// <summary>Takes the hull away for good, so the body meets nothing any more; it then only follows its node.</summary>
    public void RemoveHull()
    {
        if (Hull == null || Physics.IsDisposed) return;
        Physics.RemoveShape(this, Hull);
        Hull = null;
        Rigid.AffectedByGravity = false;
        Rigid.Velocity = default;
        Rigid.AngularVelocity = default;
        Rigid.MotionType = MotionType.Kinematic;
    }

    /// <summary>Sets the node's local pose and moves the body there; the body's velocity is left as it is.</summary>
    public void SetLocalPose(Vector3 localPosition, Quaternion localRotation)
    {
        Transform.LocalPosition = localPosition;
        Transform.LocalRotation = localRotation;
        PushPoseFromNode();
    }

    internal void PushPoseFromNode()
    {
        if (Physics.IsDisposed) return;
        Rigid.Tag = Node;
        var (position, rotation) = Physics.ToTable(Transform);
        Rigid.Position = TablePhysics.ToJ(position);
        Rigid.Orientation = TablePhysics.ToJ(rotation);
        if (Rigid.MotionType != MotionType.Dynamic) return;
        // Contacts from the old place would still push the body in the next step.
        Rigid.ClearContactCache();
        Wake();
    }

    /// <summary>A sleeping body counts as still, so it wakes without the drift the solver left in it.</summary>
    void Wake()
    {
        if (Rigid.IsActive) return;
        Rigid.SetActivationState(true);
        Rigid.Velocity = default;
        Rigid.AngularVelocity = default;
    }

    /// <summary>Kinematic bodies are moved by code through their node (the rail); the world follows before each step.</summary>
    internal void PushKinematicPose()
    {
        if (Rigid.MotionType == MotionType.Kinematic) PushPoseFromNode();
    }

    internal void PullPose()
    {
        if (Rigid.MotionType != MotionType.Dynamic || !Rigid.IsActive) return;
        Physics.SetFromTable(Transform, TablePhysics.FromJ(Rigid.Position), TablePhysics.FromJ(Rigid.Orientation));
    }

    internal void RaiseContact(Node other) => ContactBegan?.Invoke(other);
}

/// <summary>World poses computed from the transform matrices, so nested turned parents compose in the right order.</summary>
public static class WorldPose
{
    public static Quaternion RotationOf(Transform t)
    {
        Matrix4x4.Decompose(t.LocalToWorld, out _, out var rotation, out _);
        return Quaternion.Normalize(rotation);
    }

    public static void Set(Transform t, Vector3 worldPosition, Quaternion worldRotation)
    {
        t.Position = worldPosition;
        var parentRotation = t.Parent is { } p ? RotationOf(p) : Quaternion.Identity;
        t.LocalRotation = Quaternion.Inverse(parentRotation) * worldRotation;
    }
}
