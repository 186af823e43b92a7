using System.Reflection;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine;

/// <summary>A scene node: a name, a place in the tree, an active flag, a transform and components.</summary>
public sealed class Node
{
    readonly List<Node> children = [];
    readonly List<Component> components = [];
    Node? parent;
    bool activeSelf = true;

    /// <summary>Creates a root node in the engine's active scene.</summary>
    public Node(string name) : this(name, null) { }

    /// <summary>Creates a node under <paramref name="parent"/> (or a root in the active scene when null).</summary>
    public Node(string name, Node? parent, GameEngine? engine = null)
    {
        Engine = parent?.Engine ?? engine ?? GameEngine.Current;
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            this.parent = parent;
            parent.children.Add(this);
            Scene = parent.Scene;
        }
        else
        {
            Scene = Engine.Scenes.Active;
            Scene.AddRoot(this);
        }
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Component> Components => components;
    /// <summary>True from the moment a destroy was requested; the removal happens at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Removed;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (!IsDestroyed) Engine.Lifecycle.RefreshTree(this);
    }

    /// <summary>Moves the node under another parent (null: a root of its scene), keeping its local transform unless asked.</summary>
    public void SetParent(Node? newParent, bool keepWorldPosition = false)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{newParent!.Name}'");
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        if (parent != null) parent.children.Remove(this);
        else Scene.RemoveRoot(this);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            SetSceneRecursive(newParent.Scene);
        }
        else Scene.AddRoot(this);
        if (keepWorldPosition)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        Engine.Lifecycle.RefreshTree(this);
    }

    public int SiblingIndex
    {
        get => parent?.children.IndexOf(this) ?? Scene.Roots.ToList().IndexOf(this);
        set
        {
            if (parent == null) return;
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
        }
    }

    /// <summary>Keeps this root node (and its subtree) alive when another scene is loaded.</summary>
    public void DontDestroyOnLoad()
    {
        var root = this;
        while (root.parent != null) root = root.parent;
        if (root.Scene == Engine.Scenes.Persistent) return;
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(Engine.Scenes.Persistent);
        Engine.Scenes.Persistent.AddRoot(root);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    /// <summary>A descendant by relative path "a/b/c" (inactive nodes included), or null.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (node == null) return null;
        }
        return node;
    }

    /// <summary>The first descendant with this name, depth first, or null.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            if (c.FindDeep(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The path from the root, "Root/Child/Leaf".</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children.ToArray())
        foreach (var d in c.SelfAndDescendants())
            yield return d;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type}")));

    /// <summary>Attaches an already constructed component; Awake and OnEnable run now when the node is active.</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"node '{Name}' is destroyed");
        component.Attach(this);
        components.Add(component);
        if (component is Behaviour b) Engine.Lifecycle.Register(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type) => components.FirstOrDefault(c => !c.IsDestroyed && type.IsInstanceOfType(c));

    /// <summary>
    /// The first live component whose class, or a base class of it, has the short name <paramref name="typeName"/>
    /// ("UIWidget" finds a label): how scripts, which have no C# types, ask for components.
    /// </summary>
    public Component? GetComponent(string typeName) => components.FirstOrDefault(c => !c.IsDestroyed && IsNamed(c.GetType(), typeName));

    /// <summary>Adds a component by the name templates use for it; none, with an error in the log, for a name no component class has.</summary>
    public Component? AddComponent(string typeName)
    {
        if (Assets.ComponentTypes.Resolve(typeName) is { } type) return AddComponent(type);
        EngineLog.Error($"[Node.AddComponent]no component class {typeName}");
        return null;
    }

    static bool IsNamed(Type? type, string name)
    {
        for (; type != null && type != typeof(Component); type = type.BaseType)
            if (type.Name == name) return true;
        return false;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.Where(c => !c.IsDestroyed).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>The components of this node and its descendants, depth first; inactive subtrees are skipped unless asked for.</summary>
    public IReadOnlyList<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        if (includeInactive || ActiveInHierarchy) Collect(this, includeInactive, found);
        return found;
    }

    static void Collect<T>(Node node, bool includeInactive, List<T> into) where T : class
    {
        foreach (var c in node.components)
            if (!c.IsDestroyed && c is T t) into.Add(t);
        foreach (var child in node.children)
            if (includeInactive || (child.activeSelf && !child.IsDestroyed)) Collect(child, includeInactive, into);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.parent)
            if (n.GetComponent<T>() is { } c) return c;
        return null;
    }

    /// <summary>Schedules the node and its subtree for removal at the end of the frame.</summary>
    public void Destroy() => Engine.Destroy(this);

    /// <summary>
    /// Calls the method named <paramref name="method"/> (no parameter, or one) on every behaviour of this node.
    /// Returns whether any behaviour had it.
    /// </summary>
    public bool SendMessage(string method, object? argument = null)
    {
        var delivered = false;
        foreach (var c in components.ToArray())
            if (c is Behaviour b && !b.IsDestroyed && MessageMethods.Invoke(b, method, argument))
                delivered = true;
        return delivered;
    }

    /// <summary>SendMessage to this node and every active descendant.</summary>
    public bool BroadcastMessage(string method, object? argument = null)
    {
        var delivered = false;
        foreach (var n in SelfAndDescendants())
            if (n.ActiveInHierarchy && n.SendMessage(method, argument))
                delivered = true;
        return delivered;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void Detach()
    {
        if (parent != null) parent.children.Remove(this);
        else Scene.RemoveRoot(this);
        parent = null;
    }

    public override string ToString() => $"Node({Path})";
}

/// <summary>Finds and calls message handlers by name; one reflection lookup per type and name.</summary>
static class MessageMethods
{
    static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();

    public static bool Invoke(Behaviour target, string method, object? argument)
    {
        MethodInfo[] candidates;
        lock (Cache)
        {
            var key = (target.GetType(), method);
            if (!Cache.TryGetValue(key, out candidates!))
            {
                candidates = target.GetType()
                    .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .Where(m => m.Name == method && m.GetParameters().Length <= 1)
                    .ToArray();
                Cache[key] = candidates;
            }
        }
        if (candidates.Length == 0) return false;
        var chosen = candidates.FirstOrDefault(m => Accepts(m, argument)) ?? candidates[0];
        var ps = chosen.GetParameters();
        try
        {
            chosen.Invoke(target, ps.Length == 0 ? null : [Convert(argument, ps[0].ParameterType)]);
        }
        catch (TargetInvocationException e)
        {
            EngineLog.Error($"message {method} on {target.Node.Path} failed: {e.InnerException}");
        }
        catch (ArgumentException e)
        {
            EngineLog.Error($"message {method} on {target.Node.Path}: argument does not fit ({e.Message})");
        }
        return true;
    }

    static bool Accepts(MethodInfo m, object? argument)
    {
        var ps = m.GetParameters();
        if (argument == null) return ps.Length == 0 || !ps[0].ParameterType.IsValueType;
        return ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(argument);
    }

    static object? Convert(object? argument, Type type)
    {
        if (argument == null || type.IsInstanceOfType(argument)) return argument;
        if (argument is IConvertible && typeof(IConvertible).IsAssignableFrom(type))
            return System.Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);
        return argument;
    }
}
