namespace Tablemate.Client.Localization;

/// <summary>The label texts of one language: template path → (label node path → text).</summary>
public class TablemateLabelLanguageData
{
    public string language;
    public Dictionary<string, Dictionary<string, string>> allLabelData;

    public TablemateLabelLanguageData(string language, Dictionary<string, Dictionary<string, string>>? allLabelData = null)
    {
        this.language = language;
        this.allLabelData = allLabelData ?? new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
    }

    /// <summary>The labels of one template, or a new empty map.</summary>
    public Dictionary<string, string> FindAllLabelDataByPath(string path) =>
        allLabelData.TryGetValue(path, out var labels) ? labels : new Dictionary<string, string>(StringComparer.Ordinal);
}
