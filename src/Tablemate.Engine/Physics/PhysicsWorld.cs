using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tablemate.Engine.Diagnostics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tablemate.Engine.Physics;

/// <summary>
/// The physics of one engine, stepped at the engine's fixed rate (<see cref="FrameTime.FixedDeltaTime"/>, 1/50 s by
/// default, each step split into <see cref="Substeps"/>). The solver runs in Jitter's deterministic mode on the
/// calling thread, so the same inputs give bit-identical poses in any process. A world touches nothing but its own
/// engine: build a <see cref="GameEngine"/> on a worker thread, put bodies in it and step it there, one per thread.
/// </summary>
public sealed class PhysicsWorld : IFixedStepper, IDisposable
{
    public const int AllLayers = ~0;

    static readonly ConditionalWeakTable<GameEngine, PhysicsWorld> Worlds = new();

    readonly World world = new();
    readonly List<Rigidbody> bodies = [];
    readonly List<Collider> colliders = [];
    // Lists, not hash sets: their order decides the order of shapes and callbacks, which must repeat across runs.
    readonly List<Collider> dirty = [];
    readonly Dictionary<ulong, Collider> byShape = new();
    readonly List<Touch> touching = [];
    readonly List<(bool Began, Touch Touch)> changes = [];
    readonly Action<Arbiter> onBegin;
    readonly Action<Arbiter> onEnd;
    int stepIndex;
    float lastStep = 1f / 50f;

    sealed record Touch(Arbiter Arbiter, Collider A, Collider B, int Since);

    PhysicsWorld()
    {
        world.SolveMode = SolveMode.Deterministic;
        world.SubstepCount = 2;
        world.Gravity = new JVector(0, -9.81f, 0);
        world.BroadPhaseFilter = new TriggerFilter(this);
        onBegin = OnBegin;
        onEnd = OnEnd;
    }

    /// <summary>The engine's world, made and hooked to its fixed step on first use.</summary>
    public static PhysicsWorld Of(GameEngine engine) => Worlds.GetValue(engine, e =>
    {
        var w = new PhysicsWorld();
        e.AddFixedStepper(w);
        return w;
    });

    /// <summary>Unhooks and frees the engine's world (hidden simulations free theirs when done).</summary>
    public static void Release(GameEngine engine)
    {
        if (!Worlds.TryGetValue(engine, out var w)) return;
        Worlds.Remove(engine);
        engine.RemoveFixedStepper(w);
        w.Dispose();
    }

    public Vector3 Gravity { get => world.Gravity.ToV(); set => world.Gravity = value.ToJ(); }

    /// <summary>Sub-steps per fixed step; at 1/50 s two keep stacked dice stable.</summary>
    public int Substeps { get => world.SubstepCount; set => world.SubstepCount = Math.Max(1, value); }

    public (int Solver, int Relaxation) SolverIterations { get => world.SolverIterations; set => world.SolverIterations = value; }

    /// <summary>Resting bodies fall asleep (stop moving and report zero velocity) until touched or pushed.</summary>
    public bool AllowSleeping { get => world.AllowDeactivation; set => world.AllowDeactivation = value; }

    public int BodyCount => bodies.Count;

    void IFixedStepper.FixedStep(float deltaTime) => Simulate(deltaTime);

    /// <summary>One fixed step: takes moved nodes into the bodies, solves, moves the nodes, sends contact callbacks.</summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0)) return;
        if (deltaTime != lastStep)
        {
            lastStep = deltaTime;
            foreach (var rb in bodies) ApplyDamping(rb);
        }
        Prepare();
        stepIndex++;
        world.Step(deltaTime, multiThread: false);
        var gravityPerSubstep = world.Gravity * (deltaTime / world.SubstepCount);
        foreach (var rb in bodies)
        {
            rb.WakeRequested = false;
            rb.QueuedGravity = rb.Body is { IsActive: true, MotionType: MotionType.Dynamic, AffectedByGravity: true }
                ? gravityPerSubstep
                : default;
            if (rb.Body is not { IsActive: true } body || rb.Type == BodyType.Static) continue;
            var t = rb.Transform;
            t.Position = body.Position.ToV();
            t.Rotation = body.Orientation.ToQ();
            // Read back what the transform holds so rounding through parent matrices is not taken for a move.
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
        }
        DispatchContacts();
    }

    /// <summary>
    /// The nearest collider hit by the ray, skipping colliders the ray starts inside and those whose node layer
    /// is not in <paramref name="layerMask"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 0) || !(maxDistance > 0)) return false;
        Prepare();
        var dir = (direction / length).ToJ();
        DynamicTree.RayCastFilterPre pre = proxy =>
            proxy is RigidBodyShape s && byShape.TryGetValue(s.ShapeId, out var c) && (layerMask & (1 << c.Node.Layer)) != 0;
        DynamicTree.RayCastFilterPost post = result => result.Lambda > 0;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin.ToJ(), dir, pre, post, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(origin.ToJ(), dir, maxDistance, pre, post, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !byShape.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(collider, origin + dir.ToV() * lambda, Vector3.Normalize(normal.ToV()), lambda);
        return true;
    }

    /// <summary>Frees the solver's memory; the components stay, as if out of any world, so nothing reaches freed bodies.</summary>
    public void Dispose()
    {
        if (world.IsDisposed) return;
        foreach (var rb in bodies)
        {
            rb.KeepVelocities();
            rb.Body = null;
        }
        foreach (var c in colliders)
        {
            c.Shape = null;
            c.StaticBody = null;
            c.AttachedRigidbody = null;
        }
        bodies.Clear();
        colliders.Clear();
        dirty.Clear();
        byShape.Clear();
        touching.Clear();
        changes.Clear();
        world.Dispose();
    }

    // ---- membership, called by the components ----

    internal void Add(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        rb.SyncedPosition = rb.Transform.Position;
        rb.SyncedRotation = rb.Transform.Rotation;
        body.Position = rb.SyncedPosition.ToJ();
        body.Orientation = rb.SyncedRotation.ToJ();
        body.BeginCollide += onBegin;
        body.EndCollide += onEnd;
        bodies.Add(rb);
        ApplySettings(rb);
        if (rb.Type == BodyType.Dynamic)
        {
            body.Velocity = rb.PendingVelocity.ToJ();
            body.AngularVelocity = rb.PendingAngularVelocity.ToJ();
        }
        // Colliders below it now belong to it rather than to a body above or to themselves.
        foreach (var c in colliders)
            if (IsUnder(c.Node, rb.Node)) MarkDirty(c);
    }

    internal void Remove(Rigidbody rb)
    {
        if (world.IsDisposed) return;
        if (rb.Body is not { } body) return;
        rb.KeepVelocities();
        foreach (var c in colliders)
            if (c.AttachedRigidbody == rb)
            {
                Detach(c);
                MarkDirty(c);
            }
        DropBody(body);
        bodies.Remove(rb);
        rb.Body = null;
    }

    internal void Add(Collider c)
    {
        colliders.Add(c);
        MarkDirty(c);
    }

    internal void Remove(Collider c)
    {
        if (world.IsDisposed) return;
        Detach(c);
        colliders.Remove(c);
        dirty.Remove(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (!dirty.Contains(c)) dirty.Add(c);
    }

    internal void ApplySettings(Rigidbody rb)
    {
        var body = rb.Body!;
        if (body.MotionType != rb.MotionType)
        {
            // A new motion type drops the queued velocity change, and contacts Jitter removes raise no end event.
            body.MotionType = rb.MotionType;
            rb.QueuedGravity = default;
            EndRemovedTouches();
        }
        body.AffectedByGravity = rb.UseGravity;
        if (rb.Type == BodyType.Dynamic) UpdateMass(rb);
        ApplyDamping(rb);
    }

    void ApplyDamping(Rigidbody rb)
    {
        // Drag is per second; Jitter takes the fraction of velocity lost per step.
        static float PerStep(float drag, float step) => Math.Clamp(1f - 1f / (1f + drag * step), 0f, 1f);
        rb.Body!.Damping = (PerStep(rb.Drag, lastStep), PerStep(rb.AngularDrag, lastStep));
    }

    static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>Builds the shapes of changed colliders and takes moved nodes into their bodies.</summary>
    void Prepare()
    {
        if (dirty.Count > 0)
        {
            var changed = new List<Rigidbody>();
            foreach (var c in dirty.ToArray())
            {
                Detach(c, changed);
                Attach(c, changed);
            }
            dirty.Clear();
            foreach (var rb in changed)
                if (rb.Body != null && rb.Type == BodyType.Dynamic) UpdateMass(rb);
        }
        foreach (var rb in bodies)
        {
            var t = rb.Transform;
            var (p, r) = (t.Position, t.Rotation);
            if (p == rb.SyncedPosition && r == rb.SyncedRotation) continue;
            rb.SyncedPosition = p;
            rb.SyncedRotation = r;
            rb.Body!.Position = p.ToJ();
            rb.Body.Orientation = r.ToJ();
            rb.Body.SetActivationState(true);
        }
        foreach (var c in colliders)
        {
            if (c.StaticBody is not { } body) continue;
            var t = c.Transform;
            var (p, r) = (t.Position, t.Rotation);
            if (p == c.SyncedPosition && r == c.SyncedRotation) continue;
            c.SyncedPosition = p;
            c.SyncedRotation = r;
            body.Position = p.ToJ();
            body.Orientation = r.ToJ();
        }
    }

    void Attach(Collider c, List<Rigidbody> changed)
    {
        Rigidbody? owner = null;
        for (var n = c.Node; n != null && owner == null; n = n.Parent)
            owner = n.GetComponents<Rigidbody>().FirstOrDefault(rb => rb.Body != null);
        var t = owner?.Transform ?? c.Transform;
        var shape = c.CreateShape(t.Position, t.Rotation);
        JBody body;
        if (owner != null)
        {
            body = owner.Body!;
            c.AttachedRigidbody = owner;
            if (!changed.Contains(owner)) changed.Add(owner);
        }
        else
        {
            body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            c.SyncedPosition = t.Position;
            c.SyncedRotation = t.Rotation;
            body.Position = c.SyncedPosition.ToJ();
            body.Orientation = c.SyncedRotation.ToJ();
            body.BeginCollide += onBegin;
            body.EndCollide += onEnd;
            c.StaticBody = body;
        }
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        byShape[shape.ShapeId] = c;
        if (!c.IsTrigger && c.Material is { } m && (owner == null || FirstMaterial(owner) == m))
        {
            body.Friction = m.Friction;
            body.Restitution = m.Bounciness;
        }
    }

    PhysicMaterial? FirstMaterial(Rigidbody rb) =>
        colliders.FirstOrDefault(c => c.AttachedRigidbody == rb && !c.IsTrigger && c.Material != null)?.Material;

    void Detach(Collider c, List<Rigidbody>? changed = null)
    {
        if (c.Shape is not { } shape) return;
        byShape.Remove(shape.ShapeId);
        if (c.StaticBody is { } staticBody)
        {
            DropBody(staticBody);
            c.StaticBody = null;
        }
        else if (c.AttachedRigidbody is { Body: { } body } owner)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            EndRemovedTouches();
            if (changed != null && !changed.Contains(owner)) changed.Add(owner);
            else if (changed == null && owner.Type == BodyType.Dynamic) UpdateMass(owner);
        }
        c.Shape = null;
        c.AttachedRigidbody = null;
    }

    void DropBody(JBody body)
    {
        body.BeginCollide -= onBegin;
        body.EndCollide -= onEnd;
        world.Remove(body);
        EndRemovedTouches();
    }

    /// <summary>
    /// Contacts Jitter removes outright (a body or shape left, a motion type changed) raise no end event, and their
    /// arbiters go back to a pool for other pairs: their touches end here and are reported as exits at the next step.
    /// </summary>
    void EndRemovedTouches()
    {
        foreach (var t in touching)
            if (t.Arbiter.Handle.IsZero) changes.Add((false, t));
        touching.RemoveAll(t => t.Arbiter.Handle.IsZero);
    }

    /// <summary>Mass from the rigidbody, inertia from its solid colliders (triggers weigh nothing).</summary>
    void UpdateMass(Rigidbody rb)
    {
        var body = rb.Body!;
        var inertia = JSymmetricMatrix.Zero;
        var shapeMass = 0f;
        foreach (var shape in body.Shapes)
        {
            if (byShape.TryGetValue(shape.ShapeId, out var c) && c.IsTrigger) continue;
            shape.CalculateMassInertia(out var i, out _, out var m);
            inertia += i;
            shapeMass += m;
        }
        if (shapeMass > 0) body.SetMassInertia(inertia * (rb.Mass / shapeMass), rb.Mass, false);
        else body.SetMassInertia(rb.Mass);
    }

    // ---- contacts ----

    void OnBegin(Arbiter arbiter)
    {
        if (touching.Exists(t => t.Arbiter == arbiter)) return; // raised on both bodies
        var key = arbiter.Handle.Data.Key;
        if (!byShape.TryGetValue(key.Key1, out var a) || !byShape.TryGetValue(key.Key2, out var b)) return;
        var touch = new Touch(arbiter, a, b, stepIndex);
        touching.Add(touch);
        changes.Add((true, touch));
    }

    void OnEnd(Arbiter arbiter)
    {
        var i = touching.FindIndex(t => t.Arbiter == arbiter);
        if (i < 0) return;
        changes.Add((false, touching[i]));
        touching.RemoveAt(i);
    }

    void DispatchContacts()
    {
        if (changes.Count == 0 && touching.Count == 0) return;
        var events = changes.ToArray();
        changes.Clear();
        foreach (var (began, touch) in events)
        {
            var live = began && touching.Contains(touch);
            if (began) Deliver(touch, live, (b, c) => b.OnCollisionEnter(c), "OnCollisionEnter");
            else Deliver(touch, false, (b, c) => b.OnCollisionExit(c), "OnCollisionExit");
        }
        foreach (var touch in touching.ToArray())
            if (touch.Since < stepIndex && (ListensForStay(touch.A) || ListensForStay(touch.B)))
                Deliver(touch, true, (b, c) => b.OnCollisionStay(c), "OnCollisionStay");
    }

    static readonly ConcurrentDictionary<Type, bool> StayListeners = new();

    /// <summary>
    /// Whether a behaviour on the collider's body listens for lasting touches. Most touches are bodies resting on the
    /// floor: building their contact points for nobody, every step, was most of what the physics allocated.
    /// </summary>
    static bool ListensForStay(Collider c)
    {
        var components = (c.AttachedRigidbody?.Node ?? c.Node).Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && StayListeners.GetOrAdd(b.GetType(), t => Lifecycle.Overrides(t, nameof(Behaviour.OnCollisionStay), typeof(Collision))))
                return true;
        return false;
    }

    void Deliver(Touch touch, bool live, Action<Behaviour, Collision> call, string what)
    {
        // Jitter's normals point from its first body to its second; each side gets them pointing at itself.
        var points = live ? ContactPoints(touch.Arbiter) : [];
        var flipped = points.Select(p => p with { Normal = -p.Normal }).ToArray();
        var aIsFirst = BodyOf(touch.A) == touch.Arbiter.Body1;
        var velocityA = VelocityOf(touch.A);
        var velocityB = VelocityOf(touch.B);
        Send(touch.A, new Collision(touch.B, velocityA - velocityB, aIsFirst ? flipped : points), call, what);
        Send(touch.B, new Collision(touch.A, velocityB - velocityA, aIsFirst ? points : flipped), call, what);
    }

    static JBody? BodyOf(Collider c) => c.StaticBody ?? c.AttachedRigidbody?.Body;

    static Vector3 VelocityOf(Collider c) => c.AttachedRigidbody?.Velocity ?? Vector3.Zero;

    static void Send(Collider self, Collision collision, Action<Behaviour, Collision> call, string what)
    {
        if (self.IsDestroyed) return;
        var node = self.AttachedRigidbody?.Node ?? self.Node;
        foreach (var component in node.Components.ToArray())
        {
            if (component is not Behaviour { IsDestroyed: false, Awoken: true } b) continue;
            try
            {
                call(b, collision);
            }
            catch (Exception e)
            {
                EngineLog.Error($"{b.GetType().Name}.{what} on {node.Path} failed: {e}");
            }
        }
    }

    static ContactPoint[] ContactPoints(Arbiter arbiter)
    {
        var data = arbiter.Handle.Data;
        var origin = arbiter.Body1.Position;
        var result = new List<ContactPoint>(4);
        ReadOnlySpan<(uint Mask, ContactData.Contact Contact)> all =
            [(ContactData.MaskContact0, data.Contact0), (ContactData.MaskContact1, data.Contact1),
             (ContactData.MaskContact2, data.Contact2), (ContactData.MaskContact3, data.Contact3)];
        foreach (var (mask, contact) in all)
            if ((data.UsageMask & mask) != 0)
                result.Add(new ContactPoint((origin + contact.RelativePosition1).ToV(), contact.Normal.ToV()));
        return result.ToArray();
    }

    /// <summary>Triggers never form contacts.</summary>
    sealed class TriggerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            !IsTrigger(proxyA) && !IsTrigger(proxyB);

        bool IsTrigger(IDynamicTreeProxy proxy) =>
            proxy is RigidBodyShape s && owner.byShape.TryGetValue(s.ShapeId, out var c) && c.IsTrigger;
    }
}
