using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// Produces throw records for the scripts: runs throws of hidden color game scenes (each in an engine and physics
/// world of its own, on worker threads), keeps the ones that end at rest and flat, and hands each record to
/// <see cref="onColorDataGenerate"/> on the main thread.
/// </summary>
[LuaClass("ColorGameDataGenerater")]
public sealed class ColorGameDataGenerater : Behaviour
{
    public const string NodeName = "ColorGameDataGenerator";
    public const string DataEvent = "OnGetColorGameData";
    public const int SlotCount = 31;
    public const float SlotSpacing = 40f;
    public const float SlotOrigin = 100f;
    public const int MinimumFrames = 6;
    /// <summary>Throws asked for at once beyond this are refused: a runaway request would keep every core busy for minutes.</summary>
    public const int MaxNeedDataCount = 1000;

    [ThreadStatic] static ColorGameDataGenerater? instance;

    /// <summary>The generator of the calling thread's engine, while one lives.</summary>
    public static ColorGameDataGenerater? Instance => instance;

    /// <summary>Receivers of finished records (id "OnGetColorGameData", the record); the Lua host adds its notify forwarder.</summary>
    public static TablemateDelegates.ObjectDelegate? onColorDataGenerate { get => ClientServices.Current.Hooks.ColorDataGenerated; set => ClientServices.Current.Hooks.ColorDataGenerated = value; }

    public int NeedDataCount;
    public int Count;
    public int Index;
    public List<ColorGameScene> scenes = [];

    // Records are handed out in the order they were asked for, whichever hidden scene finishes first: each throw
    // carries a ticket, and finished records wait here until every earlier ticket has been delivered.
    readonly Dictionary<ColorGameScene, long> ticketOf = [];
    readonly SortedDictionary<long, PhysicsAnimData> finishedEarly = [];
    long nextTicket, nextToDeliver;

    /// <summary>Hidden scenes kept while many throws are wanted: one per core (at least 3, at most the 31 slots).</summary>
    public int PoolSize { get; set; } = Math.Clamp(Environment.ProcessorCount, 3, SlotCount);

    /// <summary>Seeds the throws of new hidden scenes; null draws them from the clock.</summary>
    public int? Seed { get; set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        DiscardScenes();
        if (instance == this) instance = null;
    }

    void DiscardScenes()
    {
        foreach (var scene in scenes) scene.Discard();
        scenes = [];
        ticketOf.Clear();
        finishedEarly.Clear();
        nextTicket = nextToDeliver = 0;
    }

    public static void GetData(int needCount)
    {
        if (needCount <= 0)
        {
            Logger.Error($"[ColorGameDataGenerater.GetData] asked for {needCount} records; nothing to do");
            return;
        }
        var generator = Instance;
        if (generator == null || generator.IsDestroyed || generator.Engine != GameEngine.CurrentOrNull)
        {
            var node = new Node(NodeName);
            node.DontDestroyOnLoad();
            generator = node.AddComponent<ColorGameDataGenerater>();
        }
        var room = MaxNeedDataCount - Math.Max(0, generator.NeedDataCount);
        if (needCount > room)
        {
            Logger.Error($"[ColorGameDataGenerater.GetData] asked for {needCount} records while {generator.NeedDataCount} are pending; at most {MaxNeedDataCount} can wait, so {Math.Max(0, room)} are taken");
            needCount = Math.Max(0, room);
        }
        generator.NeedDataCount += needCount;
    }

    protected override void Update() => CheckGenerator();

    public void CheckGenerator()
    {
        int running = 0, finished = 0;
        foreach (var scene in scenes)
        {
            switch (scene.GameState)
            {
                case ColorGameState.Failed or ColorGameState.FatalError:
                    scene.StartGame();
                    running++;
                    break;
                case ColorGameState.Playing:
                    running++;
                    break;
                case ColorGameState.End:
                    Finish(scene);
                    finished++;
                    break;
            }
        }
        if (NeedDataCount <= 0)
        {
            if (running > 0) return;
            DiscardScenes();
            return;
        }
        if (finished > 0)
        {
            for (var i = 0; i < scenes.Count && NeedDataCount > 0; i++)
            {
                if (scenes[i].GameState != ColorGameState.NotStart) continue;
                DoGenerate(scenes[i]);
            }
        }
        var wanted = NeedDataCount >= 7 ? PoolSize : 1;
        for (var i = scenes.Count; i < wanted; i++) DoGenerate(CreateMachine());
    }

    void Finish(ColorGameScene scene)
    {
        var data = scene.curAnimData;
        scene.GameState = ColorGameState.NotStart;
        // A throw started from outside the generator has no place in the order: it goes out at once.
        if (!ticketOf.Remove(scene, out var ticket))
        {
            OnGenerateAnimData(data);
            return;
        }
        finishedEarly[ticket] = data;
        while (finishedEarly.Remove(nextToDeliver, out var next))
        {
            nextToDeliver++;
            OnGenerateAnimData(next);
        }
    }

    public ColorGameScene CreateMachine()
    {
        // A new run starts at the first slot, so each ticket plays at the same place in every run: the slot's
        // position changes a throw's last digits.
        if (scenes.Count == 0) Index = 0;
        var scene = ColorGameSceneTemplate.BuildHidden();
        scene.Dice = new Random();
        Place(scene);
        scenes.Add(scene);
        return scene;
    }

    public void DoGenerate(ColorGameScene scene)
    {
        if (scene.GameState == ColorGameState.Playing)
        {
            Logger.Error("--- DoGenerate Error. the scene is playing.");
            return;
        }
        NeedDataCount--;
        if (Index >= SlotCount) Index = 0;
        Index++;
        Place(scene);
        var ticket = nextTicket++;
        ticketOf[scene] = ticket;
        // With a seed each throw draws from its own ticket's sequence, so the records do not depend on which
        // scene (or how many) ran them; retries of a failed throw go on drawing from it.
        if (Seed is { } seed) scene.Dice = new Random(ThrowSeed(seed, ticket));
        scene.StartGame();
    }

    /// <summary>A seed per throw that is the same in every process (unlike <see cref="HashCode"/>).</summary>
    static int ThrowSeed(int seed, long ticket) => unchecked((int)((uint)seed * 0x9E3779B1u ^ (uint)(ticket * 0x85EBCA6BL)));

    void Place(ColorGameScene scene)
    {
        var p = Index * SlotSpacing + SlotOrigin;
        scene.Transform.Position = new System.Numerics.Vector3(p, p, 0);
    }

    public void OnGenerateAnimData(PhysicsAnimData data)
    {
        if (onColorDataGenerate == null || data.frames.Count < MinimumFrames) return;
        foreach (var receiver in onColorDataGenerate.GetInvocationList().Cast<TablemateDelegates.ObjectDelegate>())
        {
            try
            {
                receiver(DataEvent, data);
            }
            catch (Exception e)
            {
                Logger.Error($"[ColorGameDataGenerater] a record receiver failed: {e}");
            }
        }
    }
}
