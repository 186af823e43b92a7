using Tablemate.Engine.Storage;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tablemate.Formats.IO;

namespace Tablemate.Client.ColorGame;

/// <summary>A start rotation as Euler angles in degrees; w is written as 0 and never read.</summary>
public sealed class ItemRotation
{
    public float x, y, z, w;

    public Vector3 EulerDegrees => new(x, y, z);
}

/// <summary>Start setting of one live-table die: its force level and its start rotation.</summary>
public sealed class InfoItem
{
    public int AddForce;
    public ItemRotation Rotation = new();
}

/// <summary>Start settings of the three live-table dice "cube", "cube1", "cube2", in this order.</summary>
public sealed class InfoListItem
{
    public List<InfoItem> InfoItems = [];

    /// <summary>Reads one start setting; a clear error unless it holds exactly three items.</summary>
    public static InfoListItem Parse(string json)
    {
        var item = ThrowTableJson.Deserialize<InfoListItem>(json, "start setting");
        ThrowTableJson.CheckItems(item, "the start setting");
        return item;
    }
}

/// <summary>One throw-table entry: three end colors and every start setting found to give them (in any order).</summary>
public sealed class ResultData
{
    public string Color1 = "", Color2 = "", Color3 = "";
    public List<InfoListItem> InfoList = [];

    public string[] Colors => [Color1, Color2, Color3];
}

/// <summary>The throw table: end colors to the start settings that produced them.</summary>
public sealed class ResultInfo
{
    public List<ResultData> ResultData = [];

    /// <summary>Adds a start setting to the entry of these colors (in any order); true when that entry is new.</summary>
    public bool Add(string[] colors, InfoListItem setting)
    {
        var entry = ResultData.FirstOrDefault(e => DiceColors.SameColors(e.Colors, colors));
        if (entry != null)
        {
            entry.InfoList.Add(setting);
            return false;
        }
        ResultData.Add(new ResultData { Color1 = colors[0], Color2 = colors[1], Color3 = colors[2], InfoList = [setting] });
        return true;
    }

    public string SaveToString() => JsonSerializer.Serialize(this, ThrowTableJsonContext.Default.ResultInfo);

    /// <summary>
    /// Fills this table from JSON text. Bad text or an entry that does not hold three known colors and three items per
    /// start setting raises <see cref="FormatException"/> and leaves the table as it was. Empty text is an empty table.
    /// </summary>
    public void Load(string savedData)
    {
        if (string.IsNullOrWhiteSpace(savedData)) return;
        var read = ThrowTableJson.Deserialize<ResultInfo>(savedData, "throw table");
        if (read.ResultData == null) return;
        for (var i = 0; i < read.ResultData.Count; i++)
        {
            var entry = read.ResultData[i] ?? throw new FormatException($"throw table entry {i} is null");
            foreach (var color in entry.Colors)
                if (!DiceColors.IsColor(color))
                    throw new FormatException($"throw table entry {i}: '{color}' is not a die color");
            if (entry.InfoList == null) throw new FormatException($"throw table entry {i} has no start settings list");
            for (var j = 0; j < entry.InfoList.Count; j++)
                ThrowTableJson.CheckItems(entry.InfoList[j], $"throw table entry {i}, start setting {j}");
        }
        ResultData = read.ResultData;
    }

    /// <summary>Reads a table file; an empty table when the file is missing or empty.</summary>
    public static ResultInfo ReadFile(string path)
    {
        var table = new ResultInfo();
        if (File.Exists(path)) table.Load(File.ReadAllText(path));
        return table;
    }

    /// <summary>Writes the table through a temporary file, so a failed write leaves the old file whole.</summary>
    public void WriteFile(string path) => AtomicFile.WriteAllText(path, SaveToString());
}

/// <summary>The table's JSON contract, generated at build time: no reflection at run time, so a tool's first write is quick.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ResultInfo))]
[JsonSerializable(typeof(InfoListItem))]
partial class ThrowTableJsonContext : JsonSerializerContext;

static class ThrowTableJson
{
    public static T Deserialize<T>(string json, string what) where T : class
    {
        try
        {
            var info = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)ThrowTableJsonContext.Default.GetTypeInfo(typeof(T))!;
            return JsonSerializer.Deserialize(json, info) ?? throw new FormatException($"{what} is null");
        }
        catch (JsonException e)
        {
            throw new FormatException($"{what} is not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine}): {e.Message}", e);
        }
    }

    public static void CheckItems(InfoListItem? item, string what)
    {
        if (item?.InfoItems is not { Count: 3 } items)
            throw new FormatException($"{what} must hold 3 items, one per die");
        if (items.Any(i => i?.Rotation == null))
            throw new FormatException($"{what} has an item without a rotation");
    }
}
