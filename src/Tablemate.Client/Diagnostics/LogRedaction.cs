using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace Tablemate.Client.Diagnostics;

/// <summary>
/// Keeps secrets out of the files a log is written to: the TCP key and the client token configured, whatever the
/// scripts switched the TCP key to, and any value written after a name such as "token", "receipt", "password" or
/// "secret" (key=value, "key": "value", key: value) or after "Bearer".
/// </summary>
public static partial class LogRedaction
{
    public const string Mask = "[redacted]";
    // Shorter values would mask ordinary words and numbers all over the log.
    const int ShortestSecret = 6;

    [GeneratedRegex("""(?<name>[\w.-]*(?:token|receipt|secret|password|passwd|encryptkey|encrypt_key|signature|authorization)[\w.-]*)(?<sep>["']?\s*[:=]\s*["']?)(?<value>(?:Bearer\s+)?[^\s"'&,;}\]]+)""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex NamedValue();

    [GeneratedRegex(@"(?<name>\bBearer\s+)(?<value>[\w.~+/=-]+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Bearer();

    // The log file is the process's, written from every thread, so every secret any client was given is kept.
    static readonly ConcurrentDictionary<string, byte> Known = new(StringComparer.Ordinal);

    /// <summary>Masks <paramref name="secret"/> in every later log line (the TCP keys and client tokens configured or switched to).</summary>
    public static void Keep(string secret)
    {
        if (secret.Length >= ShortestSecret) Known.TryAdd(secret, 0);
    }

    const int RememberedSecrets = 64;
    static readonly LinkedList<string> remembered = new();

    /// <summary>Masks this value from now on wherever it appears: sign-in tokens and purchase receipts the services hand out.</summary>
    public static void Remember(string secret)
    {
        if (secret.Length < ShortestSecret) return;
        lock (remembered)
        {
            if (remembered.Contains(secret)) return;
            remembered.AddFirst(secret);
            if (remembered.Count > RememberedSecrets) remembered.RemoveLast();
        }
    }

    /// <summary>The secrets in force now: the remembered ones and every TCP key and client token given.</summary>
    public static IEnumerable<string> CurrentSecrets()
    {
        string[] live;
        lock (remembered) live = [.. remembered];
        foreach (var secret in live) yield return secret;
        foreach (var secret in Known.Keys) yield return secret;
    }

    public static string Redact(string text) => Redact(text, CurrentSecrets());

    public static string Redact(string text, IEnumerable<string> secrets)
    {
        // Named values first: a known secret masked before would leave "token=[redacted]" for the pattern to mask again.
        text = NamedValue().Replace(text, m => m.Groups["name"].Value + m.Groups["sep"].Value + Mask);
        text = Bearer().Replace(text, m => m.Groups["name"].Value + Mask);
        foreach (var secret in secrets)
            if (secret is { Length: >= ShortestSecret }) text = text.Replace(secret, Mask, StringComparison.Ordinal);
        return text;
    }
}
