using System.Text.Json;
using Tablemate.Engine;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Localization;

/// <summary>
/// The player's language, the languages the app offers, and the two per-language text files: the label texts of
/// every UI template (applied to each new instance) and the shell's own built-in texts. One per client, with its caches.
/// </summary>
public sealed class Languages(ClientServices services)
{
    public const string DEFAULT_LANGUAGE = "en";
    public const string SELECT_LANGUAGE_KEY = "SelectLanguage";

    public List<string> supportLanguage = [];
    public readonly Dictionary<string, TablemateLabelLanguageData> labelLanguageDataMap = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Dictionary<string, string>> csLocalizableMap = new(StringComparer.Ordinal);

    /// <summary>The device's language code before mapping; the desktop's locale unless replaced.</summary>
    public Func<string> SystemLanguage { get; set; } = () => DesktopLocale.Language();

    /// <summary>
    /// The stored choice; on the first run the device's language when offered, else English, then stored. Until the
    /// language folder is released the offer is unknown: English is used but nothing is stored.
    /// </summary>
    public string GetPlayerLanguageShort()
    {
        if (services.Store.HasKey(SELECT_LANGUAGE_KEY)) return services.Store.GetString(SELECT_LANGUAGE_KEY);
        if (!File.Exists(services.Folders.LanguageDirectory + ShellNames.SupportLanguageFileName)) return DEFAULT_LANGUAGE;
        supportLanguage = GetSupportLanguage();
        var system = GetSystemLanguageShort();
        var choice = supportLanguage.Contains(system) ? system : DEFAULT_LANGUAGE;
        services.Store.SetString(SELECT_LANGUAGE_KEY, choice);
        return choice;
    }

    public string GetSystemLanguageShort() => FindLanguageShort();

    /// <summary>The device's language with the two codes the app names differently mapped ("fil" → "ph", "in" → "id").</summary>
    public string FindLanguageShort() => SystemLanguage() switch
    {
        "fil" => "ph",
        "in" => "id",
        var code => code,
    };

    string AppKey => services.Records.ChannelData?.AppName.Replace(" ", "").ToLowerInvariant() ?? "";

    /// <summary>The offered languages from "SupportLanguage.txt": the app's own list, else "common"; empty (with a warning) when unreadable.</summary>
    public List<string> GetSupportLanguage()
    {
        var file = services.Folders.LanguageDirectory + ShellNames.SupportLanguageFileName;
        try
        {
            var appKey = AppKey;
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{file} is not a JSON object");
            if (appKey.Length > 0 && doc.RootElement.TryGetProperty(appKey, out var own)) return Codes(own, file, appKey);
            if (!doc.RootElement.TryGetProperty("common", out var common)) throw new InvalidDataException($"{file} has no member \"common\"");
            return Codes(common, file, "common");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Logger.Warning(e.Message);
            return [];
        }
    }

    static List<string> Codes(JsonElement value, string file, string member) => value.ValueKind switch
    {
        JsonValueKind.Null => [],
        JsonValueKind.String => value.GetString()!.Split(',').ToList(),
        _ => throw new InvalidDataException($"{file}: \"{member}\" is not a text of codes"),
    };

    static string Upper(string language) => language.ToUpperInvariant();

    /// <summary>The label texts of a language, from the cache when allowed; a malformed file is an error to the caller and is not cached.</summary>
    /// <exception cref="FormatException">A repeated label or section head; names the file and line.</exception>
    public TablemateLabelLanguageData ReadLanguageLabelInfo(string language, bool usedCash)
    {
        if (usedCash && labelLanguageDataMap.TryGetValue(language, out var cached)) return cached;
        labelLanguageDataMap.Remove(language);
        var name = string.Format(ShellNames.PrefabLabelLanguage, Upper(language));
        var text = services.Switches.DebugMode ? BuiltinLabelText(language) : BundledLabelText(language, name);
        var data = new TablemateLabelLanguageData(language, text.Length == 0 ? null : LanguageTextFiles.ParseLabels(text, name));
        labelLanguageDataMap[language] = data;
        return data;
    }

    string BuiltinLabelText(string language)
    {
        var path = string.Format(ShellNames.PrefabLabelLanguageBundleName, Upper(language));
        try
        {
            if (BuiltinResources.Of(GameEngine.Current).Load<TextAsset>(path) is { } asset) return asset.Text;
        }
        catch (AssetLoadException e)
        {
            Logger.Error(e.Message);
        }
        Logger.Error("找不到语言资源，加载失败！");
        return "";
    }

    string BundledLabelText(string language, string assetName)
    {
        var path = string.Format(ShellNames.PrefabLabelLanguageBundleName, Upper(language));
        // Before the first release no bundle list is installed: the templates' own texts, and nothing to warn about.
        if (!File.Exists(services.Folders.GetBundleLocalPathByName(ShellNames.LocalInfoBundleName))) return "";
        var bundle = services.Resources.Config.GetAssetBundleName(path);
        if (bundle.Length == 0)
        {
            Logger.Warning($"[MultiLanguageUtil]no bundle holds the label texts {path}; labels keep their template texts");
            return "";
        }
        var local = services.Folders.GetUnityBundleLocalPath(bundle);
        return services.Resources.LoadTextAssetBundle(File.Exists(local) ? local : services.Folders.GetUnityBundleStreamingPath(bundle), assetName);
    }

    public Dictionary<string, string> FindLableInfoByPath(string path, string language) =>
        ReadLanguageLabelInfo(language, true).FindAllLabelDataByPath(path);

    /// <summary>
    /// Sets every label below <paramref name="node"/> (inactive ones too) that the language's label file names for the
    /// template at <paramref name="path"/>. A malformed label file is logged and leaves the template's texts.
    /// </summary>
    public Node ChangeGameObjectLanuage(string path, Node node, string language)
    {
        path = services.Resources.GetRealAssetPath(path);
        Dictionary<string, string> labels;
        try
        {
            labels = FindLableInfoByPath(path, language);
        }
        catch (FormatException e)
        {
            Logger.Error("[MultiLanguageUtil.ChangeGameObjectLanuage]" + e.Message);
            return node;
        }
        if (labels.Count == 0) return node;
        var templateName = path[(path.LastIndexOf('/') + 1)..];
        foreach (var label in node.GetComponentsInChildren<UILabel>(includeInactive: true))
        {
            var labelPath = PathBelowUiRoot(label.Node);
            var first = labelPath.Split('/')[0];
            // A nameless root has nothing to replace: the template's name goes in front instead.
            var templatePath = first.Length == 0 ? templateName + labelPath : labelPath.Replace(first, templateName);
            if (labels.TryGetValue(templatePath, out var text))
                label.Text = text.Replace("\\n", "\n");
        }
        return node;
    }

    /// <summary>The names from the topmost node below the UI root (or the tree's root) down to <paramref name="node"/>.</summary>
    static string PathBelowUiRoot(Node node)
    {
        var names = new List<string>();
        for (var n = node; n != null && n.GetComponent<UIRoot>() == null; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// One built-in text of a language, "" when missing. Outside debug builds a missing file gives empty texts, kept
    /// only until the file is there (before the first release it is not yet).
    /// </summary>
    /// <exception cref="FileNotFoundException">In debug builds, when the language's file is missing.</exception>
    /// <exception cref="FormatException">The file has a line without " = " or a repeated key.</exception>
    public string GetCSLocalizableText(string language, string key, bool usedCash)
    {
        if (!usedCash || !csLocalizableMap.TryGetValue(language, out var texts))
        {
            csLocalizableMap.Remove(language);
            var file = services.Folders.LanguageDirectory + "CSLocalizable_" + Upper(language) + ".txt";
            if (!File.Exists(file))
            {
                if (services.Switches.DebugMode) throw new FileNotFoundException($"built-in text file {file} not found", file);
                return "";
            }
            texts = LanguageTextFiles.ParseBuiltinTexts(File.ReadAllText(file), file);
            csLocalizableMap[language] = texts;
        }
        return texts.GetValueOrDefault(key, "");
    }
}
