using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tablemate.Engine.Diagnostics;
using Tablemate.Formats.IO;

namespace Tablemate.Engine.Storage;

/// <summary>
/// The persistent key-value store: ints, floats and texts in one JSON file. Saving writes a temporary file and
/// renames it over the old one, so a crash mid-save keeps the previous content. A damaged file is kept aside as
/// ".bad" and the store starts empty. Safe to use from any thread.
/// </summary>
public sealed class KeyValueStore
{
    readonly object gate = new();
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    bool dirty;
    int version;

    public KeyValueStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Writes the file's text; tests replace it to fail half-way through a save.</summary>
    internal Action<string, string> Writer { get; set; } = AtomicFile.WriteAllText;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!values.Remove(key)) return;
            dirty = true;
            version++;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            dirty = true;
            version++;
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (gate) return values.Keys.ToArray(); }
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            dirty = true;
            version++;
        }
    }

    /// <summary>Writes the store to disk when anything changed since the last save.</summary>
    public void Save()
    {
        string text;
        int savedVersion;
        lock (gate)
        {
            if (!dirty) return;
            var root = new JsonObject();
            foreach (var (key, value) in values)
            {
                root[key] = value switch
                {
                    int i => new JsonObject { ["int"] = i },
                    float f => new JsonObject { ["float"] = f },
                    _ => new JsonObject { ["string"] = (string)value },
                };
            }
            text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            savedVersion = version;
        }
        Writer(FilePath, text);
        // Only a completed write clears the flag: a failed save must be retried by the next one.
        lock (gate)
            if (version == savedVersion) dirty = false;
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject typed || typed.Count != 1)
                    throw new JsonException($"entry '{key}' is not a typed value");
                var (kind, v) = typed.First();
                values[key] = kind switch
                {
                    "int" => v!.GetValue<int>(),
                    "float" => v!.GetValue<float>(),
                    "string" => v!.GetValue<string>(),
                    _ => throw new JsonException($"entry '{key}' has unknown type '{kind}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            values.Clear();
            var bad = FilePath + ".bad";
            File.Move(FilePath, bad, overwrite: true);
            EngineLog.Warning($"persistent store {FilePath} is damaged ({e.Message}); kept as {bad}, starting empty");
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"KeyValueStore({FilePath}, {values.Count} keys)");
}
