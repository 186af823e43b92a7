using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine;

/// <summary>A set of root nodes. The engine has one active scene plus the persistent one for nodes kept across loads.</summary>
public sealed class Scene
{
    readonly List<Node> roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<Node> Roots => roots;

    internal void AddRoot(Node node) => roots.Add(node);
    internal void RemoveRoot(Node node) => roots.Remove(node);
}

/// <summary>Scenes by name, built by registered builders; loading replaces every node not kept across loads.</summary>
public sealed class SceneManager
{
    readonly Dictionary<string, Action<Scene>> builders = new();
    readonly GameEngine engine;
    SceneLoadOperation? pending;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        Active = new Scene("Untitled");
        Persistent = new Scene("DontDestroyOnLoad");
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    public IEnumerable<Scene> All => [Active, Persistent];

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Loads the scene at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        op.AllowSceneActivation = true;
        op.Progress = 0.9f;
        return op;
    }

    /// <summary>
    /// Prepares the scene over the coming frames; progress stops at 0.9 until <see cref="SceneLoadOperation.AllowSceneActivation"/>
    /// is set, then the scene replaces the current one at the end of a frame.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}' is registered");
        if (pending != null) EngineLog.Warning($"scene load '{pending.SceneName}' replaced by '{name}'");
        pending = new SceneLoadOperation(name);
        return pending;
    }

    /// <summary>Advances a pending load; called once per frame after the frame's updates.</summary>
    internal void Advance()
    {
        if (pending == null) return;
        if (pending.Progress < 0.9f)
        {
            pending.Progress = 0.9f;
            return;
        }
        if (!pending.AllowSceneActivation) return;
        var op = pending;
        pending = null;
        Replace(op.SceneName);
        op.Complete();
    }

    /// <summary>
    /// Builds the scene at once, in place of the active one: the first scene, before the first frame, so that frame
    /// already draws it. Inside a frame's updates use <see cref="LoadScene"/>.
    /// </summary>
    public void Open(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}' is registered");
        Replace(name);
    }

    void Replace(string name)
    {
        foreach (var root in Active.Roots.ToArray())
            engine.DestroyImmediate(root);
        Active = new Scene(name);
        builders[name](Active);
    }
}

public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool AllowSceneActivation { get; set; }
}
