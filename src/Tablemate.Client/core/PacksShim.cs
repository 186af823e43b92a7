// Stand-in for the settings pieces (constants, store wrapper, channel record, pack result codes) that arrive from the
// settings branch; this file goes when they are merged.
public static class ThirdPartyConst
{
    public static string TalkingDataChannel = "Poker_ID";
    public static string TalkingDataAppId = "00000000000000000000000000000000";
    public static string BuglyAndroidAppId = "0000000000";
    public static string OneSignalAppId = "00000000-0000-0000-0000-000000000000";
}
public static class PokerConst
{
    /// <summary>
    /// AppRunState stores 1 under this key on entry, before it creates the modules.
    /// </summary>
    public static string RunningKey = "RunningKey";
    public static string LoadingViewPath = "UI/Reservation/Prefab/Loading";
}
public interface IKeyValueStore
{
    bool HasKey(string key);
    /// <summary>
    /// In the memory store the default covers both an absent key and a value stored under another
    /// type.
    /// </summary>
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    /// <summary>
    /// One map serves all three value types, so a key holds one value at a time: SetString on a key
    /// replaces the int stored there before.
    /// </summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, object> entries = new();
    public bool HasKey(string key) => entries.ContainsKey(key);
    /// <summary>
    /// No conversion takes place; a stored float 3 read as int gives the default.
    /// </summary>
    public int GetInt(string key, int defaultValue) => entries.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue) => entries.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue) => entries.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => entries[key] = value;
    public void SetFloat(string key, float value) => entries[key] = value;
    public void SetString(string key, string value) => entries[key] = value;
    public void DeleteKey(string key) => entries.TryRemove(key, out _);
    public void DeleteAll() => entries.Clear();
    /// <summary>
    /// Values live in the dictionary alone, so there is nothing to flush.
    /// </summary>
    public void Save() { }
}
public static class PersistentDataMgr
{
    /// <summary>
    /// Starts as a memory store, so the accessors work before another store is assigned. Assigning
    /// one copies nothing: values set earlier stay behind in the old store.
    /// </summary>
    public static IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();
    /// <summary>
    /// An absent key reads as 0, the same as a stored 0; use Store.HasKey to tell them apart.
    /// </summary>
    public static int GetInt(string key) => Store.GetInt(key, 0);
    /// <summary>
    /// Writes without calling Save, so flushing is left to the store or the caller.
    /// </summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
}
public class AppData
{
    public static event Action<Exception>? ChannelDataFailed;
    public static void Touch() => ChannelDataFailed?.Invoke(null!);
}
public enum DecompressReturnCode { OK = 0, SpaceNotEnough = 1, FileError = 2 }
