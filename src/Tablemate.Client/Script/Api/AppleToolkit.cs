using Tablemate.Client.Services.Online;

namespace Tablemate.Client.Script.Api;

/// <summary>The scripts' entry to Sign in with Apple; a completed login arrives as "OnAppleLogin".</summary>
[LuaClass("AppleToolkit")]
public sealed class AppleToolkit
{
    static AppleToolkit? instance;

    public static AppleToolkit Instance => instance ??= new AppleToolkit();

    public bool IsSupportSignIn() => OnlineServices.Running("AppleToolkit.IsSupportSignIn")?.Apple.IsSupportSignIn() ?? false;

    public void Login() => ToLogin();

    /// <exception cref="InvalidOperationException">A login is already in progress.</exception>
    public void ToLogin() => OnlineServices.Running("AppleToolkit.Login")?.Apple.Login();
}

/// <summary>Google sign-in; the reply arrives as "OnGoogleLogin" (res, userId, idToken, profile, or error).</summary>
[LuaClass("GoogleLoginUtil")]
public sealed class GoogleLoginUtil
{
    public static void GoogleLogin() => OnlineServices.Running("GoogleLoginUtil.GoogleLogin")?.Google.Login();
    public static void GoogleLogout() => OnlineServices.Running("GoogleLoginUtil.GoogleLogout")?.Google.Logout();
}
