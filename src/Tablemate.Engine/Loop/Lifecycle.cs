/*
 * Tracks behaviours from registration to removal and makes their lifecycle calls, logging a
 * handler's exception so that the others still run. Register files a behaviour under the per-frame
 * calls its type overrides, and Refresh then brings Awake, OnEnable and OnDisable in line with its
 * state. The engine calls StartPending, FixedUpdate, Update and LateUpdate in that order each
 * frame. Destroying has two steps: MarkDestroy flags and queues, and FlushDestroyed at the end of
 * the frame runs the last handlers and shrinks the lists.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine;

/// <summary>Keeps every behaviour of the engine and drives its lifecycle calls in creation order.</summary>
sealed class Lifecycle
{
    /// <summary>
    /// Caches the reflection result per type and is shared by all engines, hence the concurrent
    /// dictionary.
    /// </summary>
    static readonly ConcurrentDictionary<Type, (bool Update, bool Late, bool Fixed)> Hooks = new();

    readonly List<Behaviour> behaviours = [];
    // Only behaviours that override a per-frame call are visited for it.
    readonly List<Behaviour> updaters = [];
    readonly List<Behaviour> lateUpdaters = [];
    readonly List<Behaviour> fixedUpdaters = [];
    readonly List<object> pendingDestroy = [];
    /// <summary>
    /// May hold a behaviour twice if it is disabled and enabled again before its Start; the Started
    /// flag makes the second entry harmless.
    /// </summary>
    readonly List<Behaviour> toStart = [];
    /// <summary>
    /// Set when a behaviour was removed, so FlushDestroyed sweeps the four lists once instead of
    /// once per behaviour.
    /// </summary>
    bool compact;

    public int Count => behaviours.Count;

    public void Register(Behaviour b)
    {
        behaviours.Add(b);
        var (update, late, fixedStep) = Hooks.GetOrAdd(b.GetType(), t => (Overrides(t, "Update"), Overrides(t, "LateUpdate"), Overrides(t, "FixedUpdate")));
        if (update) updaters.Add(b);
        if (late) lateUpdaters.Add(b);
        if (fixedStep) fixedUpdaters.Add(b);
        Refresh(b);
    }

    /// <summary>Whether the type (or a base below Behaviour) overrides the named call taking <paramref name="parameters"/>.</summary>
    internal static bool Overrides(Type type, string name, params Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters)!.DeclaringType != typeof(Behaviour);

    /// <summary>Brings a behaviour's Awake/OnEnable/OnDisable calls in line with its enabled flag and node activity.</summary>
    public void Refresh(Behaviour b)
    {
        if (b.IsDestroyed) return;
        var active = b.Node.ActiveInHierarchy;
        if (active && !b.Awoken)
        {
            // Set before the call, so an Awake that leads back into Refresh does not run twice; an
            // Awake that throws is not retried.
            b.Awoken = true;
            Call(b, "Awake", b.Awake);
            if (b.IsDestroyed) return;
        }
        // Enabled is read after Awake, so a behaviour that disables itself there gets no OnEnable.
        var shouldBeEnabled = active && b.Enabled;
        if (shouldBeEnabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            if (!b.Started) toStart.Add(b);
            Call(b, "OnEnable", b.OnEnable);
        }
        else if (!shouldBeEnabled && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Call(b, "OnDisable", b.OnDisable);
        }
    }

    public void RefreshTree(Node node)
    {
        foreach (var n in node.SelfAndDescendants())
        foreach (var c in n.Components.ToArray())
            if (c is Behaviour b) Refresh(b);
    }

    /// <summary>Start for behaviours enabled since the last frame, before the frame's fixed steps see them.</summary>
    public void StartPending()
    {
        if (toStart.Count == 0) return;
        var batch = toStart.ToArray();
        toStart.Clear();
        foreach (var b in batch)
        {
            // One disabled before its turn is dropped here; Refresh queues it again when it is
            // next enabled.
            if (b.Started || !b.EnabledCalled || b.IsDestroyed) continue;
            b.Started = true;
            Call(b, "Start", b.Start);
        }
    }

    public void Update()
    {
        // The hot loop of every frame: no delegate or closure per behaviour.
        var count = updaters.Count;
        // The count is fixed up front, so behaviours registered during the loop wait for the next
        // frame. Indexes stay valid because the lists shrink only in FlushDestroyed.
        for (var i = 0; i < count; i++)
        {
            var b = updaters[i];
            if (!b.EnabledCalled || b.IsDestroyed) continue;
            var stage = "Update";
            try
            {
                // Catches a behaviour enabled after StartPending ran, for example by another's
                // Update; its queued entry is skipped next frame.
                if (!b.Started)
                {
                    stage = "Start";
                    b.Started = true;
                    b.Start();
                    if (!b.EnabledCalled || b.IsDestroyed) continue;
                    stage = "Update";
                }
                b.Update();
            }
            catch (Exception e)
            {
                Report(b, stage, e);
            }
        }
    }

    public void LateUpdate() => ForEachStarted(lateUpdaters, "LateUpdate", static b => b.LateUpdate());

    public void FixedUpdate() => ForEachStarted(fixedUpdaters, "FixedUpdate", static b => b.FixedUpdate());

    public void Broadcast(string name, Action<Behaviour> call)
    {
        // Reaches disabled behaviours too, as long as they have awoken. The copy lets handlers
        // register new ones.
        foreach (var b in behaviours.ToArray())
            if (!b.IsDestroyed && b.Awoken) Call(b, name, () => call(b));
    }

    static void ForEachStarted(List<Behaviour> list, string name, Action<Behaviour> call)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            // Unlike Update, this does not start a behaviour; one not yet started is passed over
            // until it has been.
            if (!b.Started || !b.EnabledCalled || b.IsDestroyed) continue;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Report(b, name, e);
            }
        }
    }

    public void MarkDestroy(Node node)
    {
        if (node.IsDestroyed) return;
        // Flag the subtree now so nothing in it is updated again this frame.
        foreach (var n in node.SelfAndDescendants())
        {
            n.IsDestroyed = true;
            foreach (var c in n.Components) c.IsDestroyed = true;
        }
        // Only the top node is queued, as DestroyNow walks down to its components and children.
        pendingDestroy.Add(node);
    }

    public void MarkDestroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        pendingDestroy.Add(c);
    }

    /// <summary>Removes everything destroyed this frame: OnDisable, then OnDestroy, then detaching.</summary>
    public void FlushDestroyed()
    {
        // OnDestroy handlers may destroy more; those go in the same flush.
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var item in batch)
            {
                if (item is Node n) DestroyNow(n);
                else DestroyNow((Component)item);
            }
        }
        if (compact)
        {
            foreach (var list in (List<Behaviour>[])[behaviours, updaters, lateUpdaters, fixedUpdaters])
                list.RemoveAll(static b => b.Removed);
            compact = false;
        }
    }

    public void DestroyNow(Node node)
    {
        // A node can be queued and also destroyed at once; the second pass ends here.
        if (node.Removed) return;
        node.IsDestroyed = true;
        foreach (var c in node.Components.ToArray()) DestroyNow(c);
        foreach (var child in node.Children.ToArray()) DestroyNow(child);
        node.Removed = true;
        node.Detach();
    }

    public void DestroyNow(Component c)
    {
        if (c.Removed) return;
        c.IsDestroyed = true;
        // Set before the handlers run, so an OnDisable or OnDestroy that destroys the same
        // component again returns at once.
        c.Removed = true;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                Call(b, "OnDisable", b.OnDisable);
            }
            // A behaviour that never became active had no Awake, so it gets no OnDestroy either.
            if (b.Awoken) Call(b, "OnDestroy", b.OnDestroy);
            compact = true;
        }
        c.OnRemoved();
        c.Node.RemoveComponent(c);
    }

    static void Call(Behaviour b, string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Report(b, what, e);
        }
    }

    static void Report(Behaviour b, string what, Exception e) =>
        EngineLog.Error($"{b.GetType().Name}.{what} on {b.Node.Path} failed: {e}");
}
