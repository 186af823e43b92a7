using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tablemate.DevServer.Services;

/// <summary>
/// The analytics collector: every event the clients send lands, stamped with its arrival time, as one JSON line in
/// the day's file "events-yyyyMMdd.jsonl"; the latest are kept in memory for the event list.
/// </summary>
public sealed class EventCollector(string folder)
{
    const int Kept = 500;
    readonly object gate = new();
    readonly LinkedList<JsonObject> latest = new();

    public string Folder { get; } = Path.GetFullPath(folder);

    public void Add(IEnumerable<JsonObject> events)
    {
        var now = DateTimeOffset.UtcNow;
        var path = Path.Combine(Folder, $"events-{now:yyyyMMdd}.jsonl");
        lock (gate)
        {
            Directory.CreateDirectory(Folder);
            using var file = new StreamWriter(path, append: true);
            foreach (var e in events)
            {
                e["received"] = now.ToString("O", CultureInfo.InvariantCulture);
                file.WriteLine(e.ToJsonString());
                latest.AddFirst(e);
                if (latest.Count > Kept) latest.RemoveLast();
            }
        }
    }

    /// <summary>The latest events, newest first.</summary>
    public IReadOnlyList<JsonObject> Latest(int count)
    {
        lock (gate) return latest.Take(count).Select(e => (JsonObject)JsonNode.Parse(e.ToJsonString())!).ToList();
    }
}
