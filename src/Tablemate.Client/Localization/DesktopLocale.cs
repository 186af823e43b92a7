namespace Tablemate.Client.Localization;

/// <summary>The desktop's language from the locale variables, as a lower-case language code ("zh_CN.UTF-8" → "zh").</summary>
public static class DesktopLocale
{
    /// <summary>The first set of LC_ALL, LC_MESSAGES and LANG decides; "C", "POSIX" or nothing give "".</summary>
    public static string Language(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(environment).FirstOrDefault(v => !string.IsNullOrEmpty(v)) ?? "";
        var code = locale.Split('.', '@')[0].Split('_', '-')[0].Trim().ToLowerInvariant();
        return code is "c" or "posix" ? "" : code;
    }
}
