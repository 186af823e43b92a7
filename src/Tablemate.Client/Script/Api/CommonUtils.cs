using System.Globalization;
using System.Text.Json;
using Tablemate.Engine.Storage;
using Tablemate.Formats.IO;
using Tablemate.Formats.Versions;

namespace Tablemate.Client.Script.Api;

/// <summary>Small JSON key files under the running client's data folder, version comparison and the transfer-speed text.</summary>
[LuaClass("CommonUtils")]
public class CommonUtils
{
    public static string FileRootPath => ClientServices.Current.Folders.DataPath;

    static string FullPath(string fileName) => Path.Combine(FileRootPath, fileName);

    /// <summary>The whole text; a missing file is created empty first.</summary>
    public static string GetFileContent(string fileName)
    {
        var path = FullPath(fileName);
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, []);
        }
        return File.ReadAllText(path);
    }

    public static void SaveFileContent(string fileName, string content)
    {
        AtomicFile.WriteAllText(FullPath(fileName), content);
    }

    public static void SaveToFile(string fileName, string key, string val)
    {
        var entries = ReadObject<Dictionary<string, string>>(fileName);
        entries[key] = val;
        WriteObject(fileName, entries);
    }

    public static void SaveKeyFile(string fileName, string key, string val) =>
        WriteObject(fileName, new Dictionary<string, string> { [key] = val });

    public static string GetByFile(string fileName, string key, string delVal) =>
        TryReadObject<Dictionary<string, string>>(fileName) is { } entries && entries.TryGetValue(key, out var val) ? val : delVal;

    public static void DelByFile(string fileName, string key)
    {
        var entries = ReadObject<Dictionary<string, string>>(fileName);
        if (entries.Remove(key)) WriteObject(fileName, entries);
    }

    public static string GetPlayerInfo(string fileName, string id, string key, string delVal) =>
        TryReadObject<Dictionary<string, Dictionary<string, string>>>(fileName) is { } players
        && players.TryGetValue(id, out var info) && info != null && info.TryGetValue(key, out var val) ? val : delVal;

    public static void SavePlayerInfo(string fileName, string id, string key, string value)
    {
        var players = ReadObject<Dictionary<string, Dictionary<string, string>>>(fileName);
        if (!players.TryGetValue(id, out var info) || info == null) players[id] = info = [];
        info[key] = value;
        WriteObject(fileName, players);
    }

    public static int GetKeyCodeNum(int key) => key;

    /// <summary>Form encoding as web requests send it: UTF-8, space as "+".</summary>
    public static string EscapeURL(string url) => System.Web.HttpUtility.UrlEncode(url);

    /// <summary>1, -1 or 0 comparing dotted decimal versions part by part; missing parts count as 0.</summary>
    public static int CompareVersion(string versionA, string versionB) => VersionText.Compare(versionA, versionB);

    /// <summary>The speed of distance megabytes in time seconds as "1.5MB/s", "512KB/s" or "0B/s".</summary>
    public static string TransformNetSpeedStr(float distance, float time) => VersionText.TransferSpeed(distance, time);

    /// <summary>The object in the file; a missing or empty file is an empty object. A malformed file fails, naming it, so it is never overwritten.</summary>
    static T ReadObject<T>(string fileName) where T : new()
    {
        var path = FullPath(fileName);
        var text = File.Exists(path) ? File.ReadAllText(path) : "";
        if (string.IsNullOrWhiteSpace(text)) return new T();
        try
        {
            return JsonSerializer.Deserialize<T>(text) ?? new T();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path} is not a JSON object of the expected shape: {e.Message}", e);
        }
    }

    static T? TryReadObject<T>(string fileName) where T : class, new()
    {
        try
        {
            return ReadObject<T>(fileName);
        }
        catch (InvalidDataException e)
        {
            Logger.Error("[CommonUtils]" + e.Message);
            return null;
        }
    }

    static void WriteObject<T>(string fileName, T value) => SaveFileContent(fileName, JsonSerializer.Serialize(value, JsonRecords.Compact));
}
