/*
 * Reads and writes player settings through static methods that put Version in front of the key and
 * pass the call to the key-value store. The store is looked up on each call, so a store set here
 * takes effect at once and setting null returns to the running engine's store. Version is shared
 * by all callers and must hold its final value before the first read or write.
 */
using System.Diagnostics.CodeAnalysis;
using Tablemate.Engine;
using Tablemate.Engine.Storage;

namespace Tablemate.Client.Core;

/// <summary>The player settings, every key prefixed with <see cref="Version"/>.</summary>
[LuaClass("PersistentDataMgr")]
public class PersistentDataMgr
{
    static KeyValueStore? store;

    /// <summary>
    /// Changing this deletes nothing: values written under the earlier prefix stay stored but are
    /// no longer found by the keyed methods.
    /// </summary>
    public static string Version = string.Empty;

    public static string autoTypeKey = "LoginType";
    public static string accountKey = "Account";
    public static string passwordKey = "Password";

    /// <summary>The store underneath: the running engine's store unless one is set (none sets it back).</summary>
    [AllowNull]
    public static KeyValueStore Store
    {
        get => store ?? GameEngine.Current.Store;
        set => store = value;
    }

    /// <summary>
    /// Plain joining with no separator: Version "2_" and key "Account" give "2_Account", and an
    /// empty Version leaves the key as it is.
    /// </summary>
    static string Key(string key) => Version + key;

    public static int GetInt(string key) => GetInt(key, 0);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(Key(key), defaultValue);
    public static float GetFloat(string key) => GetFloat(key, 0f);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(Key(key), defaultValue);
    public static string GetString(string key) => GetString(key, string.Empty);
    public static string GetString(string key, string defaultValue) => Store.GetString(Key(key), defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(Key(key), value);
    public static void SetFloat(string key, float value) => Store.SetFloat(Key(key), value);
    public static void SetString(string key, string value) => Store.SetString(Key(key), value);
    public static bool HasKey(string key) => Store.HasKey(Key(key));
    public static void DeleteKey(string key) => Store.DeleteKey(Key(key));
    /// <summary>Clears the whole store, prefixed or not.</summary>
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
