using Tablemate.Engine;

namespace Tablemate.Client.Script.Api;

/// <summary>The player's language and the label and built-in texts of the running client, as scripts reach them.</summary>
[LuaClass("MultiLanguageUtil")]
public class MultiLanguageUtil
{
    public const string DEFAULT_LANGUAGE = Languages.DEFAULT_LANGUAGE;
    public const string SELECT_LANGUAGE_KEY = Languages.SELECT_LANGUAGE_KEY;

    static Languages Languages => ClientServices.Current.Languages;

    /// <summary>The stored choice; on the first run the device's language when offered, else English, then stored.</summary>
    public static string GetPlayerLanguageShort() => Languages.GetPlayerLanguageShort();
    /// <summary>The device's language code, mapped as FindLanguageShort does.</summary>
    public static string GetSystemLanguageShort() => Languages.GetSystemLanguageShort();
    /// <summary>The device's language with the two codes the app names differently mapped ("fil" to "ph", "in" to "id").</summary>
    public static string FindLanguageShort() => Languages.FindLanguageShort();
    /// <summary>The offered languages from "SupportLanguage.txt": the app's own list, else "common"; empty when unreadable.</summary>
    public static List<string> GetSupportLanguage() => Languages.GetSupportLanguage();
    /// <summary>The label texts of a language, from the cache when allowed.</summary>
    public static TablemateLabelLanguageData ReadLanguageLabelInfo(string language, bool usedCash) => Languages.ReadLanguageLabelInfo(language, usedCash);
    /// <summary>The label texts of the template at the path in the language.</summary>
    public static Dictionary<string, string> FindLableInfoByPath(string path, string language) => Languages.FindLableInfoByPath(path, language);
    /// <summary>Sets every label below the node that the language's label file names for the template at the path.</summary>
    public static Node ChangeGameObjectLanuage(string path, Node node, string language) => Languages.ChangeGameObjectLanuage(path, node, language);
    /// <summary>One built-in text of a language, "" when missing.</summary>
    public static string GetCSLocalizableText(string language, string key, bool usedCash) => Languages.GetCSLocalizableText(language, key, usedCash);
}
