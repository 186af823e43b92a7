namespace Tablemate.Engine.Platform.Desktop;

/// <summary>
/// Country and language of the user's locale as the C library reads it: the first of LC_ALL, LC_MESSAGES and LANG
/// that is set decides; "C", "POSIX" or none give empty codes.
/// </summary>
public static class LocaleCodes
{
    public static (string Language, string Country) Current(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(env).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        return Parse(locale) ?? ("", "");
    }

    /// <summary>"zh_CN.UTF-8" → ("zh", "CN"); null for an empty, "C" or "POSIX" locale.</summary>
    public static (string, string)? Parse(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        var core = locale.Split('.', '@')[0].Trim();
        if (core is "C" or "POSIX" || core.Length < 2) return null;
        var parts = core.Split('_', '-');
        return (parts[0].ToLowerInvariant(), parts.Length > 1 ? parts[1].ToUpperInvariant() : "");
    }
}
