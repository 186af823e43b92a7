namespace Tablemate.Engine;

/// <summary>Anything attached to a node. Plain components hold data; <see cref="Behaviour"/> adds the lifecycle.</summary>
public abstract class Component
{
    Node? node;

    /// <summary>The node this component sits on. Set before any lifecycle call.</summary>
    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");
    public Transform Transform => Node.Transform;
    public GameEngine Engine => Node.Engine;
    public string Name => Node.Name;

    /// <summary>True from the moment a destroy was requested; the removal itself happens at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Removed;

    internal void Attach(Node owner) => node = owner;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    /// <summary>Schedules this component for removal at the end of the frame.</summary>
    public void Destroy() => Node.Engine.Destroy(this);

    /// <summary>Called once when the component is really removed (end of frame).</summary>
    internal virtual void OnRemoved() { }
}

/// <summary>
/// A component with the usual game lifecycle: Awake when created on an active node, OnEnable/OnDisable as it
/// becomes (in)active, Start before its first Update, Update/LateUpdate/FixedUpdate each frame, OnDestroy at the
/// end of the frame it was destroyed in.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed) Engine.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled and on a node active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Node.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Contact callbacks of the physics world, on the nodes of both bodies (disabled behaviours included).</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnCollisionStay(Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }

    /// <summary>Starts a frame task owned by this behaviour: it stops when the behaviour is destroyed or its node deactivated.</summary>
    public Tasks.FrameTask StartTask(System.Collections.IEnumerator routine) => Engine.Tasks.Start(routine, this);

    public void StopAllTasks() => Engine.Tasks.StopAll(this);
}
