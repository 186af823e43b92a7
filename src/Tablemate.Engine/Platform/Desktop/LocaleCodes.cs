using System.Globalization;

namespace Tablemate.Engine.Platform.Desktop;

/// <summary>Country and language of the user's locale (LC_ALL, LC_MESSAGES, LANG, as the C library reads them, then .NET's culture).</summary>
public static class LocaleCodes
{
    public static (string Language, string Country) Current(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (Parse(env(name)) is { } codes) return codes;
        var culture = CultureInfo.CurrentCulture;
        var region = culture.Name.Length > 0 ? new RegionInfo(culture.Name).TwoLetterISORegionName : "";
        return (culture.TwoLetterISOLanguageName, region);
    }

    /// <summary>"zh_CN.UTF-8" → ("zh", "CN"); null for an empty, "C" or "POSIX" locale.</summary>
    public static (string, string)? Parse(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        var core = locale.Split('.', '@')[0];
        if (core is "C" or "POSIX" || core.Length < 2) return null;
        var parts = core.Split('_', '-');
        return (parts[0].ToLowerInvariant(), parts.Length > 1 ? parts[1].ToUpperInvariant() : "");
    }
}
