/*
 * Gives scripts two separate kinds of values. The Get, Set, Has and Delete methods work on the
 * PlayerStore of the current client, while the three properties at the top live in ScriptValues
 * and do not touch that store. Both are looked up on each call, so nothing is cached here.
 */
namespace Tablemate.Client.Script.Api;

/// <summary>The player settings of the running client, every key prefixed with the store's version.</summary>
[LuaClass("PersistentDataMgr")]
public class PersistentDataMgr
{
    static ClientServices Services => ClientServices.Current;
    static PlayerStore Store => Services.Store;

    static ScriptValues Values => Services.ScriptValues;

    /// <summary>
    /// Reads as "LoginType" until a script writes another text. The calls do not name the property,
    /// so check how ScriptValues tells the three apart before renaming or moving one.
    /// </summary>
    public static string autoTypeKey { get => Values.Get(Owner, "LoginType"); set => Values.Set(Owner, value); }
    public static string accountKey { get => Values.Get(Owner, "Account"); set => Values.Set(Owner, value); }
    public static string passwordKey { get => Values.Get(Owner, "Password"); set => Values.Set(Owner, value); }

    /// <summary>
    /// Passed with each Get and Set above; it follows the class name, so renaming the class changes
    /// it.
    /// </summary>
    const string Owner = nameof(PersistentDataMgr);

    public static int GetInt(string key) => Store.GetInt(key);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key) => Store.GetString(key);
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    /// <summary>Clears the whole store, prefixed or not.</summary>
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
