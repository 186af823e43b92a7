using Tablemate.Engine;

namespace Tablemate.Client.Script.Api;

/// <summary>The player's language and the label and built-in texts of the running client, as scripts reach them.</summary>
[LuaClass("MultiLanguageUtil")]
public class MultiLanguageUtil
{
    public const string DEFAULT_LANGUAGE = Languages.DEFAULT_LANGUAGE;
    public const string SELECT_LANGUAGE_KEY = Languages.SELECT_LANGUAGE_KEY;

    static Languages Languages => ClientServices.Current.Languages;

    public static string GetPlayerLanguageShort() => Languages.GetPlayerLanguageShort();
    public static string GetSystemLanguageShort() => Languages.GetSystemLanguageShort();
    public static string FindLanguageShort() => Languages.FindLanguageShort();
    public static List<string> GetSupportLanguage() => Languages.GetSupportLanguage();
    public static TablemateLabelLanguageData ReadLanguageLabelInfo(string language, bool usedCash) => Languages.ReadLanguageLabelInfo(language, usedCash);
    public static Dictionary<string, string> FindLableInfoByPath(string path, string language) => Languages.FindLableInfoByPath(path, language);
    public static Node ChangeGameObjectLanuage(string path, Node node, string language) => Languages.ChangeGameObjectLanuage(path, node, language);
    public static string GetCSLocalizableText(string language, string key, bool usedCash) => Languages.GetCSLocalizableText(language, key, usedCash);
}
