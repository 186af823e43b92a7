/*
 * Gathers the string constants that the shell shares, so that code writing a key, file or bundle
 * name and code reading it use one spelling. Entries taken from UpdateTreeNames follow the update
 * format's own definition and change with it, while the literals are set here. As constants they
 * are copied into the assemblies that use them at compile time, so those must be rebuilt after a
 * change.
 */
using Tablemate.Formats.Updates;

namespace Tablemate.Client.Core;

/// <summary>The shell's fixed names: store keys, file and bundle names of the start-up and update flow, template paths.</summary>
public static class ShellNames
{
    /// <summary>
    /// CrashFiles puts this at the start of the version line in each crash report.
    /// </summary>
    public const string AppName = "Quillbox";

    public const string SvnVersionKey = "SvnVersionKey";
    public const string ModuleControlKey = "ModuleControlKey";
    public const string UseLuaHotUpdateKey = "UseLuaHotUpdateKey";
    public const string HotUpdateStringKey = "HotUpdateStringKey";
    public const string LuaInfoFileName = "LuaVersionFile.txt";
    public const string LuaVersionFileName = UpdateTreeNames.ScriptVersionList;
    public const string ServerInfoBundleName = UpdateTreeNames.InfoBundle;
    public const string LocalInfoBundleName = "Info_Local";
    public const string LocalFileVersionName = "Info_Version";
    public const string LanguageBundleName = "language";
    public const string CSLanguageZipName = UpdateTreeNames.LanguagePack;
    public const string SupportLanguage = "SupportLanguage";
    public const string SupportLanguageFileName = "SupportLanguage.txt";
    public const string CSLanguageVersionFileName = UpdateTreeNames.LanguageVersionFile;
    public const string SupportLanguageBundleName = "Language/SupportLanguage";
    public const string PrefabLabelLanguage = "PrefabLabelIn_{0}";
    /// <summary>
    /// The {0} must be filled in before use, as in the name above; "en" would give
    /// "Language/PrefabLabelIn_en".
    /// </summary>
    public const string PrefabLabelLanguageBundleName = "Language/PrefabLabelIn_{0}";
    public const string DeviceTimeStampKey = "DeviceTimeStampKey";
    public const string RunningKey = "RunningKey";
    public const string LoadingViewPath = "UI/Reservation/Prefab/Loading";
    public const string TipsViewPath = "UI/Reservation/Prefab/LocalTipsPanel";
    public const string CSLanguageVersionKey = "CSLanguageVersionKey";
    public const string HotUpdateURLProtocolKey = "HotUpdateURLProtocolKey";
    public const string HotUpdateURLHostKey = "HotUpdateURLHostKey";
    public const string HotUpdateURLPathKey = "HotUpdateURLPathKey";
    public const string IsSkipHotUpdateKey = "IsSkipHotUpdateKey";
}
