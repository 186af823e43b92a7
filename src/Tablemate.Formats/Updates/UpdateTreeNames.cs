namespace Tablemate.Formats.Updates;

/// <summary>The names the package folder and the update tree share with the client.</summary>
public static class UpdateTreeNames
{
    /// <summary>The platform folder in package and server paths.</summary>
    public const string Platform = "android";
    /// <summary>The version list of the script packs.</summary>
    public const string ScriptVersionList = "Lua_MD5";
    /// <summary>The information bundle: the bundle list and the bundles' version list.</summary>
    public const string InfoBundle = "Info";
    public const string LanguagePack = "CSLanguage.zip";
    public const string LanguageVersionFile = "CSLanguageVersion.txt";
    /// <summary>The build settings in the package folder (and the data folder).</summary>
    public const string SettingsFile = "settings.json";
}
