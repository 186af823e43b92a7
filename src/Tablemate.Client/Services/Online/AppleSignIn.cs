using System.Text.Json;

namespace Tablemate.Client.Services.Online;

/// <summary>How sure the sign-in service is that a real person signed in.</summary>
public enum UserDetectionStatus { LikelyReal = 0, Unknown = 1, Unsupported = 2 }

/// <summary>The user an Apple sign-in vouches for; only <see cref="error"/> is set when it failed.</summary>
public sealed record UserInfo(string userId, string email, string displayName, string idToken, string error, UserDetectionStatus userDetectionStatus);

/// <summary>
/// Sign in with Apple through the "apple" sign-in provider, one login at a time. A completed login reaches the
/// scripts as "OnAppleLogin" with the user info's six members as JSON text.
/// </summary>
public sealed class AppleSignIn(SignInService signIn, Func<bool> servicesOn, NativeCallbackSink notify)
{
    public const string Provider = "apple";
    bool pending;

    public bool IsSupportSignIn() => servicesOn();

    /// <exception cref="InvalidOperationException">A login is already in progress.</exception>
    public void Login()
    {
        if (pending) throw new InvalidOperationException("Login called while another login is in progress");
        pending = true;
        signIn.SignIn(Provider, "", (session, error) =>
        {
            pending = false;
            var info = session == null
                ? new UserInfo("", "", "", "", error, UserDetectionStatus.Unknown)
                : new UserInfo(session.UserId, Text(session.Profile, "email"), Text(session.Profile, "name"), session.Token, "", UserDetectionStatus.LikelyReal);
            Logger.Log("Sign in with Apple login has completed.");
            notify(NativeCallbacks.Of(NativeEventConst.Apple_LOGIN, ("info", JsonSerializer.Serialize(info))));
        });
    }

    static string Text(JsonElement e, string name) => TokenCheck.Text(e, name);
}

/// <summary>Google sign-in: replies "OnGoogleLogin" with res, userId, idToken and profile (or res false and error).</summary>
public sealed class GoogleSignIn(SignInService signIn, NativeCallbackSink notify)
{
    public const string Provider = "google";

    public void Login() => signIn.SignIn(Provider, "", (session, error) => notify(session == null
        ? NativeCallbacks.Of(OnlineEvents.GoogleLogin, ("res", false), ("error", error))
        : NativeCallbacks.Of(OnlineEvents.GoogleLogin, ("res", true), ("userId", session.UserId), ("idToken", session.Token), ("profile", session.Profile))));

    public void Logout()
    {
        if (signIn.Current?.Provider == Provider) signIn.SignOut();
        notify(NativeCallbacks.Of(OnlineEvents.GoogleLogout, ("res", true)));
    }
}
