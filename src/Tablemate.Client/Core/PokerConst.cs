/*
 * Holds the fixed names of the start-up and update flow as writable static strings, and the
 * hot-update addresses as read-only properties. The strings get their values once, when the type
 * is initialized, while the properties ask the current client settings on every read.
 */
using Tablemate.Formats.Updates;

namespace Tablemate.Client.Core;

/// <summary>Store keys, file and bundle names and default endpoints of the start-up and update flow.</summary>
/// <remarks>Fields stay writable because scripts read them through the binding table like plain fields.</remarks>
[LuaClass("PokerConst")]
public class PokerConst
{
    /// <summary>
    /// The text is what identifies a stored value, so changing it in a new build leaves values
    /// saved under the old text unread.
    /// </summary>
    public static string SvnVersionKey = "SvnVersionKey";
    public static string ModuleControlKey = "ModuleControlKey";
    public static string UseLuaHotUpdateKey = "UseLuaHotUpdateKey";
    public static string HotUpdateStringKey = "HotUpdateStringKey";
    public static string LuaInfoFileName = "LuaVersionFile.txt";
    /// <summary>
    /// Takes its starting value from UpdateTreeNames; assigning to this field later does not change
    /// the name there.
    /// </summary>
    public static string LuaVersionFileName = UpdateTreeNames.ScriptVersionList;
    public static string ServerInfoBundleName = UpdateTreeNames.InfoBundle;
    public static string LocalInfoBundleName = "Info_Local";
    public static string LocalFileVersionName = "Info_Version";
    public static string LanguageBundleName = "language";
    public static string CSLanguageZipName = UpdateTreeNames.LanguagePack;
    public static string SupportLanguage = "SupportLanguage";
    public static string SupportLanguageFileName = "SupportLanguage.txt";
    public static string CSLanguageVersionFileName = UpdateTreeNames.LanguageVersionFile;
    public static string SupportLanguageBundleName = "Language/SupportLanguage";
    /// <summary>
    /// A format pattern, not a finished name: string.Format must fill {0} first, so "en" gives
    /// "PrefabLabelIn_en". The bundle name below needs the same argument.
    /// </summary>
    public static string PrefabLabelLanguage = "PrefabLabelIn_{0}";
    public static string PrefabLabelLanguageBundleName = "Language/PrefabLabelIn_{0}";
    public static string DeviceTimeStampKey = "DeviceTimeStampKey";
    public static string RunningKey = "RunningKey";
    public static string LoadingViewPath = "UI/Reservation/Prefab/Loading";
    public static string TipsViewPath = "UI/Reservation/Prefab/LocalTipsPanel";
    public static string CSLanguageVersionKey = "CSLanguageVersionKey";
    /// <summary>
    /// This and the two names after it are keys, not address parts; the values in force come from
    /// the properties at the end of the class.
    /// </summary>
    public static string HotUpdateURLProtocolKey = "HotUpdateURLProtocolKey";
    public static string HotUpdateURLHostKey = "HotUpdateURLHostKey";
    public static string HotUpdateURLPathKey = "HotUpdateURLPathKey";
    public static string IsSkipHotUpdateKey = "IsSkipHotUpdateKey";

    // Deployment values: the build settings in force.
    public static string HotUpdateURLProtocol => ClientSettings.Current.HotUpdateURLProtocol;
    /// <summary>
    /// Has no setter, so a different value can only come through ClientSettings.Current.
    /// </summary>
    public static string HotUpdateURLHost => ClientSettings.Current.HotUpdateURLHost;
    public static string HotUpdateURLPath => ClientSettings.Current.HotUpdateURLPath;
    public static string CDNHotUpdateURL => ClientSettings.Current.CDNHotUpdateURL;
}
