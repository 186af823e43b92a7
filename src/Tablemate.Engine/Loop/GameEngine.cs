using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform;
using Tablemate.Engine.Storage;
using Tablemate.Engine.Tasks;

namespace Tablemate.Engine;

/// <summary>Something stepped at the fixed rate before behaviours' FixedUpdate (the physics world).</summary>
public interface IFixedStepper
{
    void FixedStep(float deltaTime);
}

/// <summary>
/// One running game: its scenes, time, frame tasks and main-thread queue. A host drives it one frame at a time:
/// <see cref="Update"/>, then drawing, then <see cref="EndFrame"/> (or <see cref="RunFrame"/> for both).
/// The engine that was created last on a thread is that thread's <see cref="Current"/>.
/// </summary>
public sealed class GameEngine
{
    [ThreadStatic] static GameEngine? current;

    readonly List<IFixedStepper> fixedSteppers = [];
    double fixedAccumulator;
    KeyValueStore? store;

    public GameEngine(EnginePaths? paths = null)
    {
        current = this;
        Paths = paths ?? EnginePaths.Default();
        Time = new FrameTime();
        Scenes = new SceneManager(this);
        Tasks = new TaskRunner(Time);
        Lifecycle = new Lifecycle();
    }

    public static GameEngine Current =>
        current ?? throw new InvalidOperationException("no game engine was created on this thread");

    public static GameEngine? CurrentOrNull => current;

    /// <summary>Makes this engine the current one of the calling thread (hosts running it on a worker thread).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// Runs <paramref name="work"/> with an engine of its own (a hidden simulation) and gives the calling thread its
    /// current engine back afterwards, also when a waited task runs inline on the main thread.
    /// </summary>
    public static T RunHidden<T>(Func<GameEngine, T> work, EnginePaths? paths = null)
    {
        var previous = current;
        try
        {
            return work(new GameEngine(paths));
        }
        finally
        {
            current = previous;
        }
    }

    public FrameTime Time { get; }
    public SceneManager Scenes { get; }
    public TaskRunner Tasks { get; }
    public MainThreadQueue MainThread { get; } = new();
    internal Lifecycle Lifecycle { get; }
    public EnginePaths Paths { get; }

    /// <summary>The persistent key-value store, "prefs.json" in the data folder; saved when the app quits.</summary>
    public KeyValueStore Store => store ??= new KeyValueStore(Path.Combine(Paths.DataDir, "prefs.json"));

    /// <summary>Frames per second the window host aims at; -1 for as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>A desktop stand-in for the phone's "keep the screen awake" flag; hosts may honour it.</summary>
    public bool KeepScreenOn { get; set; }

    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public bool QuitRequested { get; private set; }

    /// <summary>The process's exit code once the app quits: 0 unless something that ends the app as a failure set it.</summary>
    public int ExitCode { get; set; }

    /// <summary>Called once after the quit notices went out (hosts close the window, stores save).</summary>
    public event Action? Quitting;

    public int BehaviourCount => Lifecycle.Count;

    public void AddFixedStepper(IFixedStepper stepper) => fixedSteppers.Add(stepper);
    public void RemoveFixedStepper(IFixedStepper stepper) => fixedSteppers.Remove(stepper);

    /// <summary>First half of a frame: queued work, Start, fixed steps, Update, frame tasks, LateUpdate.</summary>
    public void Update(float unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);
        MainThread.Drain();
        Lifecycle.StartPending();
        RunFixedSteps();
        Lifecycle.Update();
        Tasks.Tick(endOfFrame: false);
        Lifecycle.LateUpdate();
    }

    /// <summary>Second half of a frame, after drawing: end-of-frame tasks, destroys, scene loads.</summary>
    public void EndFrame()
    {
        Tasks.Tick(endOfFrame: true);
        Lifecycle.FlushDestroyed();
        Scenes.Advance();
        Lifecycle.FlushDestroyed();
    }

    public void RunFrame(float unscaledDelta)
    {
        Update(unscaledDelta);
        EndFrame();
    }

    void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        if (step <= 0) return;
        fixedAccumulator += Time.DeltaTime;
        // Bound the catch-up so a long frame cannot spiral.
        var maxSteps = (int)Math.Ceiling(Time.MaximumDeltaTime / step) + 1;
        while (fixedAccumulator >= step - 1e-7 && maxSteps-- > 0)
        {
            fixedAccumulator -= step;
            foreach (var s in fixedSteppers.ToArray()) s.FixedStep(step);
            Lifecycle.FixedUpdate();
        }
        if (maxSteps <= 0) fixedAccumulator = 0;
    }

    public void Destroy(Node node) => Lifecycle.MarkDestroy(node);
    public void Destroy(Component component) => Lifecycle.MarkDestroy(component);

    /// <summary>Removes at once; for scene unloads and tests, not for code running inside the frame's updates.</summary>
    public void DestroyImmediate(Node node) => Lifecycle.DestroyNow(node);

    /// <summary>An active node by name anywhere ("Name"), or by path from a root ("Root/Child").</summary>
    public Node? Find(string nameOrPath)
    {
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var scene in Scenes.All)
        foreach (var root in scene.Roots)
        {
            if (root.IsDestroyed) continue;
            if (parts.Length == 1)
            {
                var found = root.SelfAndDescendants().FirstOrDefault(n => n.Name == parts[0] && n.ActiveInHierarchy);
                if (found != null) return found;
            }
            else if (root.Name == parts[0] && root.Find(string.Join('/', parts[1..])) is { ActiveInHierarchy: true } hit)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>Every live behaviour of type T on active nodes, in creation order.</summary>
    public IEnumerable<T> FindAll<T>() where T : class =>
        Scenes.All.SelectMany(s => s.Roots.ToArray()).SelectMany(r => r.GetComponentsInChildren<T>());

    public T? FindFirst<T>() where T : class => FindAll<T>().FirstOrDefault();

    /// <summary>Sends a node message to the node found by name or path; false when no such node exists.</summary>
    public bool SendMessage(string nodeName, string method, object? argument = null) =>
        Find(nodeName)?.SendMessage(method, argument) ?? false;

    public void NotifyPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.Broadcast("OnApplicationPause", b => b.OnApplicationPause(paused));
    }

    public void NotifyFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        Lifecycle.Broadcast("OnApplicationFocus", b => b.OnApplicationFocus(focused));
    }

    /// <summary>Asks the app to quit: the quit notice goes to every behaviour once; the host stops after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.Broadcast("OnApplicationQuit", b => b.OnApplicationQuit());
        try
        {
            store?.Save();
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.Error($"quit handler failed: {e}");
        }
    }
}
