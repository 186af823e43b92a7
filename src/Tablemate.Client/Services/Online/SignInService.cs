using System.Text.Json;

namespace Tablemate.Client.Services.Online;

/// <summary>The player's signed-in account: the provider, the user id the server's token vouches for, the token and the profile.</summary>
public sealed record SignInSession(string Provider, string UserId, string Token, JsonElement Profile);

/// <summary>
/// Sign-in through the provider, believed only when the token checks out against the server's key and names the
/// same user and provider as the answer. One session at a time; a new sign-in replaces it.
/// </summary>
public sealed class SignInService(ISignInProvider provider, TokenCheck check)
{
    public SignInSession? Current { get; private set; }

    /// <summary>Raised on the main thread when the session starts, is renewed or ends (null).</summary>
    public event Action<SignInSession?>? Changed;

    /// <param name="done">The new session, or null and why not.</param>
    public void SignIn(string providerName, string user, Action<SignInSession?, string> done) =>
        provider.SignIn(providerName, user, answer => Accept(answer, providerName, done));

    public void Refresh(Action<SignInSession?, string> done)
    {
        if (Current is not { } session)
        {
            done(null, "not signed in");
            return;
        }
        provider.Refresh(session.Token, answer => Accept(answer, session.Provider, done));
    }

    /// <summary>Ends the session here at once, and at the server as far as it can be reached.</summary>
    public void SignOut()
    {
        if (Current is not { } session) return;
        Set(null);
        provider.SignOut(session.Token, answer =>
        {
            if (!answer.Ok) Logger.Warning($"[services] sign-out of {session.UserId} not confirmed by the server: {answer.Error}");
        });
    }

    void Accept(ServiceAnswer answer, string providerName, Action<SignInSession?, string> done)
    {
        if (!answer.Ok)
        {
            Logger.Warning($"[services] {providerName} sign-in failed: {answer.Error}");
            done(null, answer.Error);
            return;
        }
        var token = answer.Text("token");
        LogRedaction.Remember(token);
        var claims = check.Claims(token, "signin", out var refusal);
        if (claims is { } c && (TokenCheck.Text(c, "userId") != answer.Text("userId") || TokenCheck.Text(c, "provider") != providerName))
            (claims, refusal) = (null, "the token names another user or provider");
        if (claims is not { } valid)
        {
            Logger.Error($"[services] {providerName} sign-in refused: the token is not valid ({refusal})");
            done(null, "the token is not valid: " + refusal);
            return;
        }
        var profile = answer.Body.TryGetProperty("profile", out var p) && p.ValueKind == JsonValueKind.Object ? p.Clone() : JsonDocument.Parse("{}").RootElement;
        var session = new SignInSession(providerName, TokenCheck.Text(valid, "userId"), token, profile);
        Set(session);
        Logger.Log($"[services] signed in with {providerName} as {session.UserId}");
        done(session, "");
    }

    void Set(SignInSession? session)
    {
        Current = session;
        Changed?.Invoke(session);
    }
}
