/*
 * Adapts the engine's KeyValueStore to IKeyValueStore by passing each call straight on, so code
 * that knows just the interface can keep its settings in the engine's store.
 */
using Tablemate.Engine.Storage;

/// <summary>The player settings kept in the engine's persistent store.</summary>
public sealed class EngineKeyValueStore(KeyValueStore store) : IKeyValueStore
{
    public bool HasKey(string key) => store.HasKey(key);
    /// <summary>
    /// The default goes along with the key, so the engine's store decides when it applies.
    /// </summary>
    public int GetInt(string key, int defaultValue) => store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => store.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue) => store.GetString(key, defaultValue);
    public void SetInt(string key, int value) => store.SetInt(key, value);
    public void SetFloat(string key, float value) => store.SetFloat(key, value);
    public void SetString(string key, string value) => store.SetString(key, value);
    public void DeleteKey(string key) => store.DeleteKey(key);
    public void DeleteAll() => store.DeleteAll();
    public void Save() => store.Save();
}
