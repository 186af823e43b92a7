/*
 * Implements the settings store on one concurrent dictionary of boxed values, so single calls may
 * come from several threads and nothing is written to disk.
 */
using System.Collections.Concurrent;

/// <summary>A store that lives only as long as the process; for tests and runs without a data folder.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    readonly ConcurrentDictionary<string, object> entries = new();

    public bool HasKey(string key) => entries.ContainsKey(key);
    /// <summary>
    /// The stored type must match as well as the key: after SetFloat("a", 2f), GetInt("a", 7) finds
    /// a float and returns 7.
    /// </summary>
    public int GetInt(string key, int defaultValue) => entries.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue) => entries.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue) => entries.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => entries[key] = value;
    public void SetFloat(string key, float value) => entries[key] = value;
    public void SetString(string key, string value) => entries[key] = value;
    /// <summary>
    /// Deleting an absent key does nothing.
    /// </summary>
    public void DeleteKey(string key) => entries.TryRemove(key, out _);
    public void DeleteAll() => entries.Clear();
    public void Save() { }
}
