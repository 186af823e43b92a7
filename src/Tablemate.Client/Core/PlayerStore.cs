/*
 * Offers prefixed settings access as an instance, with the store supplied by a function. Each
 * operation calls that function again and joins the current Version to the key, so both a replaced
 * store and a changed Version apply from the next call.
 */
using Tablemate.Engine.Storage;

namespace Tablemate.Client.Core;

/// <summary>The player settings in the persistent key-value store, every key prefixed with <see cref="Version"/>.</summary>
public sealed class PlayerStore(Func<KeyValueStore> store)
{
    /// <summary>
    /// Wraps a fixed store in a function, so every later access returns this same instance.
    /// </summary>
    public PlayerStore(KeyValueStore store) : this(() => store) { }

    public KeyValueStore Store => store();

    /// <summary>
    /// Set it before the first keyed call; values saved under another prefix are not found
    /// afterwards.
    /// </summary>
    public string Version { get; set; } = string.Empty;

    string Key(string key) => Version + key;

    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(Key(key), defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(Key(key), defaultValue);
    public string GetString(string key, string defaultValue = "") => Store.GetString(Key(key), defaultValue);
    public void SetInt(string key, int value) => Store.SetInt(Key(key), value);
    public void SetFloat(string key, float value) => Store.SetFloat(Key(key), value);
    public void SetString(string key, string value) => Store.SetString(Key(key), value);
    public bool HasKey(string key) => Store.HasKey(Key(key));
    public void DeleteKey(string key) => Store.DeleteKey(Key(key));
    /// <summary>Clears the whole store, prefixed or not.</summary>
    public void DeleteAll() => Store.DeleteAll();
    public void Save() => Store.Save();
}
