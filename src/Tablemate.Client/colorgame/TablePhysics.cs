using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tablemate.Engine;

/// <summary>
/// One physics world for one dice table (a thin layer over Jitter2 in deterministic mode). A table in view is stepped
/// by the engine's fixed step; a hidden copy is stepped by whoever runs its throw, on any thread, one world per task.
/// </summary>
public sealed class TablePhysics : Behaviour, IFixedStepper
{
    public const float StepSeconds = 1f / 60f;

    readonly World world = new();
    readonly Dictionary<RigidBodyShape, Node> colliderNodes = [];
    readonly HashSet<RigidBodyShape> rayOnly = [];
    readonly List<TableBody> bodies = [];
    // A hidden table steps on a worker; the world is only freed between steps.
    readonly object gate = new();
    bool registered, disposed;

    public TablePhysics()
    {
        world.SolveMode = SolveMode.Deterministic;
        world.Gravity = new JVector(0, -9.81f, 0);
        world.AllowDeactivation = true;
        world.SolverIterations = (4, 2);
        world.BroadPhaseFilter = new SkipRayOnly(rayOnly);
    }

    /// <summary>Stepped by the engine's fixed step (true) or by its owner (false, hidden tables).</summary>
    public bool SteppedByEngine { get; set; } = true;

    /// <summary>The world has been freed with its node; bodies then read as still and ignore commands.</summary>
    public bool IsDisposed => disposed;

    /// <summary>Simulated seconds since the table was made.</summary>
    public float Time { get; private set; }

    /// <summary>Raised after each step (the owner's "on each physics step").</summary>
    public event Action<float>? Stepped;

    protected override void OnEnable()
    {
        if (!SteppedByEngine || registered) return;
        Engine.AddFixedStepper(this);
        registered = true;
    }

    protected override void OnDisable()
    {
        if (!registered) return;
        Engine.RemoveFixedStepper(this);
        registered = false;
    }

    protected override void OnDestroy()
    {
        lock (gate)
        {
            disposed = true;
            world.Dispose();
        }
    }

    public void FixedStep(float deltaTime) => TryStep(deltaTime);

    /// <summary>One step; false once the table is destroyed.</summary>
    public bool TryStep(float deltaTime)
    {
        lock (gate)
        {
            if (disposed) return false;
            // The solver stays stable up to 1/60 s; longer steps are split.
            world.SubstepCount = deltaTime > StepSeconds * 1.01f ? 2 : 1;
            foreach (var b in bodies) b.PushKinematicPose();
            world.Step(deltaTime, multiThread: false);
            Time += deltaTime;
            foreach (var b in bodies) b.PullPose();
            Stepped?.Invoke(deltaTime);
            return true;
        }
    }

    /// <summary>Makes <paramref name="node"/> a body with a box hull of <paramref name="size"/>.</summary>
    public TableBody AddBody(Node node, Vector3 size, MotionType motion, float mass = 1f, float friction = 0.6f, float restitution = 0.2f)
    {
        var rb = world.CreateRigidBody();
        var hull = new BoxShape(size.X, size.Y, size.Z);
        rb.AddShape(hull);
        rb.MotionType = motion;
        if (motion == MotionType.Dynamic) rb.SetMassInertia(mass);
        rb.Friction = friction;
        rb.Restitution = restitution;
        colliderNodes[hull] = node;
        var body = new TableBody(this, rb, hull);
        rb.BeginCollide += arbiter =>
        {
            var other = arbiter.Body1 == rb ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is Node otherNode) body.RaiseContact(otherNode);
        };
        node.AddComponent(body);
        body.PushPoseFromNode();
        bodies.Add(body);
        return body;
    }

    /// <summary>A small collider fixed to the body that rays meet and nothing collides with (a face marker).</summary>
    internal void AddMarker(TableBody body, Node marker, Vector3 localCentre, Vector3 size)
    {
        var shape = new TransformedShape(new BoxShape(size.X, size.Y, size.Z), ToJ(localCentre));
        rayOnly.Add(shape);
        body.Rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
        colliderNodes[shape] = marker;
    }

    internal void RemoveShape(TableBody body, RigidBodyShape shape)
    {
        if (!body.Rigid.Shapes.Contains(shape)) return;
        body.Rigid.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        colliderNodes.Remove(shape);
    }

    // Bodies live in the frame of the table's own node, so a table can be moved as a whole without touching its world.
    internal (Vector3 Position, Quaternion Rotation) ToTable(Transform t)
    {
        var position = Vector3.Transform(t.Position, Transform.WorldToLocal);
        var rotation = Quaternion.Inverse(WorldPose.RotationOf(Transform)) * WorldPose.RotationOf(t);
        return (position, Quaternion.Normalize(rotation));
    }

    internal void SetFromTable(Transform t, Vector3 position, Quaternion rotation) =>
        WorldPose.Set(t, ToWorld(position), WorldPose.RotationOf(Transform) * rotation);

    internal Vector3 ToWorld(Vector3 tablePosition) => Vector3.Transform(tablePosition, Transform.LocalToWorld);

    /// <summary>Nearest collider on the ray, skipping the hull of <paramref name="ignore"/> (the ray starts inside it).</summary>
    public RayHit? RayCast(Vector3 origin, Vector3 direction, float maxDistance, TableBody? ignore)
    {
        var length = direction.Length();
        if (length <= 0 || disposed) return null;
        var maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance / length;
        var tableOrigin = Vector3.Transform(origin, Transform.WorldToLocal);
        var tableDirection = Vector3.Transform(direction, Quaternion.Inverse(WorldPose.RotationOf(Transform)));
        var hit = world.DynamicTree.RayCast(ToJ(tableOrigin), ToJ(tableDirection), maxLambda,
            proxy => proxy is RigidBodyShape s && colliderNodes.ContainsKey(s) && s != ignore?.Hull,
            null, out var proxy, out _, out _);
        if (!hit || proxy is not RigidBodyShape shape || !colliderNodes.TryGetValue(shape, out var node)) return null;
        return new RayHit(node.Name, node.Transform.Position);
    }

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 FromJ(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion FromJ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    sealed class SkipRayOnly(HashSet<RigidBodyShape> rayOnly) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(a is RigidBodyShape sa && rayOnly.Contains(sa)) && !(b is RigidBodyShape sb && rayOnly.Contains(sb));
    }
}
