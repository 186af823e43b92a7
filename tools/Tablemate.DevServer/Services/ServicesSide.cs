using System.Collections.Concurrent;
using System.Security.Cryptography;
using Tablemate.Formats.Services;
using Tablemate.Formats.Updates;

namespace Tablemate.DevServer.Services;

/// <summary>
/// The state of the local online services: the signing key, issued sign-ins, the store, the analytics collector,
/// short links and push mailboxes. Everything but the collected events lives as long as the process.
/// </summary>
public sealed class ServicesSide : IDisposable
{
    /// <summary>The sign-in providers a client may name.</summary>
    public static readonly string[] Providers = ["facebook", "google", "apple", "line"];

    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    readonly ConcurrentDictionary<string, byte> loggedOut = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, string> links = new(StringComparer.Ordinal);

    public ServicesSide(ECDsa key, string dataFolder)
    {
        Key = key;
        Store = new DevStore(key);
        Events = new EventCollector(dataFolder);
    }

    /// <summary>A side with a key of its own, made for this process (tests, or a serve without --services-key).</summary>
    public static ServicesSide WithFreshKey(string dataFolder) => new(ECDsa.Create(ECCurve.NamedCurves.nistP256), dataFolder);

    public ECDsa Key { get; }
    public string PublicKey => SigningKeyFile.PublicKeyOf(Key);
    public DevStore Store { get; }
    public EventCollector Events { get; }
    public PushQueue Push { get; } = new();

    /// <summary>Seconds a placeholder ad stays up before its reward is earned.</summary>
    public int RewardSeconds { get; set; } = 5;

    /// <summary>A token for the user, signed with the key; a new session id each time.</summary>
    public string IssueToken(string provider, string userId, string name) => SignedToken.Issue(Key, new Dictionary<string, object>
    {
        ["kind"] = "signin",
        ["session"] = Guid.NewGuid().ToString("N"),
        ["provider"] = provider,
        ["userId"] = userId,
        ["name"] = name,
        ["expires"] = DateTimeOffset.UtcNow.Add(TokenLifetime).ToUnixTimeSeconds(),
    });

    /// <summary>The claims of a sign-in token this server issued, not expired and not logged out; null otherwise.</summary>
    public System.Text.Json.JsonElement? Session(string token)
    {
        var claims = SignedToken.Open(token, PublicKey, "the server key", out _);
        if (claims is not { } c || !c.TryGetProperty("kind", out var kind) || kind.GetString() != "signin") return null;
        if (c.GetProperty("expires").GetInt64() < DateTimeOffset.UtcNow.ToUnixTimeSeconds()) return null;
        return loggedOut.ContainsKey(c.GetProperty("session").GetString() ?? "") ? null : c;
    }

    public void LogOut(System.Text.Json.JsonElement session) => loggedOut[session.GetProperty("session").GetString() ?? ""] = 0;

    public string Shorten(string longUrl)
    {
        var code = Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(longUrl)))[..10].ToLowerInvariant();
        links[code] = longUrl;
        return code;
    }

    public string? Resolve(string code) => links.GetValueOrDefault(code);

    public void Dispose() => Key.Dispose();
}
