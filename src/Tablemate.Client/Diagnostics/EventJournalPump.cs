using Tablemate.Engine;

namespace Tablemate.Client.Diagnostics;

/// <summary>Drives the event journal from the client host's node: starts it, steps its batches each frame, writes the last batch at the end.</summary>
public sealed class EventJournalPump(EventJournal journal) : Behaviour
{
    public EventJournal Journal { get; } = journal;

    protected override void Awake() => Journal.Start();

    protected override void Update() => Journal.Tick(Engine.Time.UnscaledDeltaTime);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Journal.WriteBatch();
    }

    protected override void OnApplicationQuit() => Journal.WriteBatch();

    protected override void OnDestroy() => Journal.Stop();
}
