/*
 * Signed service tokens are checked here against a public key, with one case for a good token and
 * one for each reason to refuse. Issue makes tokens with either of two key pairs, and the test
 * compares both the returned claims and the refusal text.
 */
using System.Security.Cryptography;
using Tablemate.Client.Services.Online;
using Tablemate.Formats.Services;
using Tablemate.Formats.Updates;

namespace Tablemate.Client.Tests.Services;

public sealed class TokenCheckTests
{
    static readonly ECDsa Server = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    static readonly ECDsa Other = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>
    /// The lifetime is counted from the current time, so 60 gives a token still valid during the
    /// test and -1 one that ran out a second ago.
    /// </summary>
    static string Issue(ECDsa key, string kind, long expiresInSeconds) => SignedToken.Issue(key, new Dictionary<string, object>
        { ["kind"] = kind, ["userId"] = "u1", ["expires"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + expiresInSeconds });

    [Theory]
    [InlineData("valid", "")]
    [InlineData("other key", "the signature does not match")]
    [InlineData("altered", "the signature does not match")]
    [InlineData("receipt for a token", "not a signin")]
    [InlineData("expired", "expired")]
    [InlineData("malformed", "malformed token")]
    [InlineData("no key set", "no public key in the setting ServicesSigningKey")]
    public void A_token_is_believed_only_as_the_server_signed_it(string token, string refusal)
    {
        // "valid" and "no key set" both take the default arm: the token is good in each, and only
        // the key passed below differs.
        var text = token switch
        {
            "other key" => Issue(Other, "signin", 60),
            "altered" => "x" + Issue(Server, "signin", 60)[1..],
            "receipt for a token" => Issue(Server, "receipt", 60),
            "expired" => Issue(Server, "signin", -1),
            "malformed" => "not a token",
            _ => Issue(Server, "signin", 60),
        };
        var key = token == "no key set" ? "" : SigningKeyFile.PublicKeyOf(Server);
        var claims = new TokenCheck(() => key).Claims(text, "signin", out var why);
        // Claims must be null exactly when a refusal is expected, so a caller can rely on null
        // alone, with the reason empty on success.
        Assert.Equal(refusal.Length == 0, claims != null);
        Assert.Equal(refusal, why);
    }
}
