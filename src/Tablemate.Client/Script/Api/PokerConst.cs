/*
 * Exposes names and endpoints to scripts as writable text properties. Each getter passes a
 * fallback to ScriptValues, taken from ShellNames for fixed names and from the client settings for
 * deployment values, and each setter writes to ScriptValues only. A script can therefore change
 * what scripts see without changing what the shell itself uses.
 */
namespace Tablemate.Client.Script.Api;

/// <summary>
/// Store keys, file and bundle names and default endpoints of the start-up and update flow, as scripts see them:
/// writable, and what a script writes it reads back, while the shell keeps its own names and build settings.
/// </summary>
[LuaClass("PokerConst")]
public class PokerConst
{
    /// <summary>
    /// Marks the values of this class in ScriptValues, apart from those PersistentDataMgr stores
    /// under its own name. It follows the class name, so a rename changes it.
    /// </summary>
    const string Owner = nameof(PokerConst);

    static ScriptValues Values => ClientServices.Current.ScriptValues;
    /// <summary>
    /// Read anew by each deployment getter, so while no script has written a value, the getter
    /// follows the settings of the current client.
    /// </summary>
    static ClientSettings Settings => ClientServices.Current.Settings;

    /// <summary>
    /// The pattern for all properties here: before any write the getter gives the ShellNames text,
    /// and after a script writes "x" it gives "x", while ShellNames.SvnVersionKey stays the same.
    /// In a new property the fallback must be the member that belongs to it, as a wrong one still
    /// compiles.
    /// </summary>
    public static string SvnVersionKey { get => Values.Get(Owner, ShellNames.SvnVersionKey); set => Values.Set(Owner, value); }
    public static string ModuleControlKey { get => Values.Get(Owner, ShellNames.ModuleControlKey); set => Values.Set(Owner, value); }
    public static string UseLuaHotUpdateKey { get => Values.Get(Owner, ShellNames.UseLuaHotUpdateKey); set => Values.Set(Owner, value); }
    public static string HotUpdateStringKey { get => Values.Get(Owner, ShellNames.HotUpdateStringKey); set => Values.Set(Owner, value); }
    public static string LuaInfoFileName { get => Values.Get(Owner, ShellNames.LuaInfoFileName); set => Values.Set(Owner, value); }
    public static string LuaVersionFileName { get => Values.Get(Owner, ShellNames.LuaVersionFileName); set => Values.Set(Owner, value); }
    public static string ServerInfoBundleName { get => Values.Get(Owner, ShellNames.ServerInfoBundleName); set => Values.Set(Owner, value); }
    public static string LocalInfoBundleName { get => Values.Get(Owner, ShellNames.LocalInfoBundleName); set => Values.Set(Owner, value); }
    public static string LocalFileVersionName { get => Values.Get(Owner, ShellNames.LocalFileVersionName); set => Values.Set(Owner, value); }
    public static string LanguageBundleName { get => Values.Get(Owner, ShellNames.LanguageBundleName); set => Values.Set(Owner, value); }
    public static string CSLanguageZipName { get => Values.Get(Owner, ShellNames.CSLanguageZipName); set => Values.Set(Owner, value); }
    /// <summary>
    /// Stands beside SupportLanguageFileName and SupportLanguageBundleName; the three have their
    /// own fallbacks, so take care not to swap them.
    /// </summary>
    public static string SupportLanguage { get => Values.Get(Owner, ShellNames.SupportLanguage); set => Values.Set(Owner, value); }
    public static string SupportLanguageFileName { get => Values.Get(Owner, ShellNames.SupportLanguageFileName); set => Values.Set(Owner, value); }
    public static string CSLanguageVersionFileName { get => Values.Get(Owner, ShellNames.CSLanguageVersionFileName); set => Values.Set(Owner, value); }
    public static string SupportLanguageBundleName { get => Values.Get(Owner, ShellNames.SupportLanguageBundleName); set => Values.Set(Owner, value); }
    public static string PrefabLabelLanguage { get => Values.Get(Owner, ShellNames.PrefabLabelLanguage); set => Values.Set(Owner, value); }
    public static string PrefabLabelLanguageBundleName { get => Values.Get(Owner, ShellNames.PrefabLabelLanguageBundleName); set => Values.Set(Owner, value); }
    public static string DeviceTimeStampKey { get => Values.Get(Owner, ShellNames.DeviceTimeStampKey); set => Values.Set(Owner, value); }
    public static string RunningKey { get => Values.Get(Owner, ShellNames.RunningKey); set => Values.Set(Owner, value); }
    public static string LoadingViewPath { get => Values.Get(Owner, ShellNames.LoadingViewPath); set => Values.Set(Owner, value); }
    public static string TipsViewPath { get => Values.Get(Owner, ShellNames.TipsViewPath); set => Values.Set(Owner, value); }
    public static string CSLanguageVersionKey { get => Values.Get(Owner, ShellNames.CSLanguageVersionKey); set => Values.Set(Owner, value); }
    public static string HotUpdateURLProtocolKey { get => Values.Get(Owner, ShellNames.HotUpdateURLProtocolKey); set => Values.Set(Owner, value); }
    /// <summary>
    /// Holds the name of a key, with its fallback in ShellNames. The host itself is
    /// HotUpdateURLHost below, which falls back to the settings; the protocol and path come in the
    /// same pairs.
    /// </summary>
    public static string HotUpdateURLHostKey { get => Values.Get(Owner, ShellNames.HotUpdateURLHostKey); set => Values.Set(Owner, value); }
    public static string HotUpdateURLPathKey { get => Values.Get(Owner, ShellNames.HotUpdateURLPathKey); set => Values.Set(Owner, value); }
    /// <summary>
    /// Text like the other properties, and a key name rather than the switch itself, so it must not
    /// be tested as a yes or no.
    /// </summary>
    public static string IsSkipHotUpdateKey { get => Values.Get(Owner, ShellNames.IsSkipHotUpdateKey); set => Values.Set(Owner, value); }

    // Deployment values: the build settings in force.
    public static string HotUpdateURLProtocol { get => Values.Get(Owner, Settings.HotUpdateURLProtocol); set => Values.Set(Owner, value); }
    /// <summary>
    /// Protocol, host and path are separate values that are not joined here; a script that moves
    /// the update address has to write each part that differs.
    /// </summary>
    public static string HotUpdateURLHost { get => Values.Get(Owner, Settings.HotUpdateURLHost); set => Values.Set(Owner, value); }
    public static string HotUpdateURLPath { get => Values.Get(Owner, Settings.HotUpdateURLPath); set => Values.Set(Owner, value); }
    /// <summary>
    /// Has its own setting and is not built from the three parts above, so writing those leaves it
    /// unchanged.
    /// </summary>
    public static string CDNHotUpdateURL { get => Values.Get(Owner, Settings.CDNHotUpdateURL); set => Values.Set(Owner, value); }
}
