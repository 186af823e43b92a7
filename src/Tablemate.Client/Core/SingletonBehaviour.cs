using Tablemate.Engine;

namespace Tablemate.Client.Core;

/// <summary>
/// A behaviour found or created on demand and kept across scene loads. The instance belongs to the calling thread's
/// engine (as <see cref="GameEngine.Current"/> does): one from an engine that is no longer current is forgotten.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>, new()
{
    [ThreadStatic] static T? instance;

    public static T Instance
    {
        get
        {
            if (Live() is { } known) return known;
            var engine = GameEngine.Current;
            instance = engine.FindFirst<T>();
            if (instance == null)
            {
                var node = new Node(typeof(T).FullName!, null, engine);
                node.AddComponent<T>(); // its Awake makes it the instance
                node.DontDestroyOnLoad();
            }
            return instance!;
        }
    }

    public static bool IsValid => Live() != null;

    static T? Live()
    {
        if (instance != null && (instance.IsDestroyed || instance.Engine != GameEngine.CurrentOrNull)) instance = null;
        return instance;
    }

    protected override void Awake()
    {
        if (Live() is { } other && other != this)
        {
            Node.Destroy();
            return;
        }
        instance = (T)this;
        Initialize();
        Node.DontDestroyOnLoad();
    }

    /// <summary>Runs once when this behaviour becomes the instance.</summary>
    protected virtual void Initialize() { }

    protected override void OnApplicationQuit() => instance = null;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
