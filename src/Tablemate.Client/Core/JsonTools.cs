using System.Text.Json;
using Tablemate.Formats.Versions;

namespace Tablemate.Client.Core;

/// <summary>Dice result tables as JSON files in the package folder, for development runs of the dice game.</summary>
public class JsonTools
{
    public static void SaveToJson<T>(T? resultInfo, string jsonName) where T : class
    {
        if (resultInfo == null) return;
        Tablemate.Formats.IO.AtomicFile.WriteAllText(ClientServices.Current.Folders.AppContentPath(true) + jsonName, JsonSerializer.Serialize(resultInfo));
    }

    /// <summary>The table in <paramref name="jsonFileName"/>; none with the error "path error" when there is no such file.</summary>
    public static T? ReadDataFromJson<T>(string jsonFileName) where T : class, new()
    {
        var path = ClientServices.Current.Folders.AppContentPath(true) + jsonFileName;
        if (!File.Exists(path))
        {
            Logger.Error("path error");
            return null;
        }
        var text = File.ReadAllText(path);
        return text.Length == 0 ? new T() : JsonRecords.Parse<T>(text, path);
    }
}
