using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// The demo's "Throw" without scripts: keeps a few generated records in stock and replays one with three random
/// colors on the visible scene it sits beside. Scripts do the same through the generator and <c>DoRestar</c>.
/// </summary>
public sealed class ColorGameDemo : Behaviour
{
    public const int Stock = 3;

    readonly Queue<PhysicsAnimData> records = new();
    readonly TablemateDelegates.ObjectDelegate onRecord;
    bool throwWanted;
    int requested;

    public ColorGameDemo() => onRecord = OnRecord;

    public ColorGameScene? Scene { get; set; }
    public Random Picks { get; set; } = new();

    /// <summary>The colors of the last replay started, left to right.</summary>
    public string[] LastColors { get; private set; } = [];

    public int RecordsInStock => records.Count;

    /// <summary>Raised when a replay starts, with its colors left to right.</summary>
    public event Action<string[]>? Replayed;

    protected override void OnEnable()
    {
        ColorGameDataGenerater.onColorDataGenerate += onRecord;
        Restock();
    }

    protected override void OnDisable() => ColorGameDataGenerater.onColorDataGenerate -= onRecord;

    /// <summary>Replays a record with random colors now, or as soon as one is ready.</summary>
    public void Throw()
    {
        if (Scene?.GameState == ColorGameState.RoomPlaying)
        {
            Logger.Warning("[ColorGameDemo.Throw] the dice are still rolling");
            return;
        }
        throwWanted = true;
        ReplayIfReady();
    }

    void OnRecord(string id, object? data)
    {
        if (id != ColorGameDataGenerater.DataEvent || data is not PhysicsAnimData record) return;
        requested = Math.Max(0, requested - 1);
        records.Enqueue(record);
        ReplayIfReady();
    }

    void ReplayIfReady()
    {
        if (!throwWanted || Scene == null || !records.TryDequeue(out var record)) return;
        throwWanted = false;
        LastColors = Enumerable.Range(0, 3).Select(_ => DiceColors.Names[Picks.Next(DiceColors.Names.Count)]).ToArray();
        Scene.DoRestar(record, string.Join(',', LastColors));
        Replayed?.Invoke(LastColors);
        Restock();
    }

    void Restock()
    {
        var missing = Stock - records.Count - requested;
        if (missing <= 0) return;
        requested += missing;
        ColorGameDataGenerater.GetData(missing);
    }
}
