namespace Tablemate.Client.Localization;

/// <summary>The desktop's language from the locale variables, as a lower-case language code ("zh_CN.UTF-8" → "zh").</summary>
public static class DesktopLocale
{
    /// <summary>The first set of LC_ALL, LC_MESSAGES and LANG decides; "C", "POSIX" or nothing give "".</summary>
    public static string Language(Func<string, string?>? environment = null) =>
        Tablemate.Engine.Platform.Desktop.LocaleCodes.Current(environment).Language;
}
