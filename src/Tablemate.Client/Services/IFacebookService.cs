namespace Tablemate.Client.Services;

/// <summary>The two Facebook calls of the client host (the scripts' toolkit comes with the platform layer).</summary>
public interface IFacebookService
{
    void FacebookInit();
    void FacebookActivateApp();

    /// <summary>An app event of the start-up funnel ("pj_unzip_start" and the like).</summary>
    void LogAppEvent(string name) => Logger.Log("facebook app event " + name);
}

public sealed class DesktopFacebook() : DesktopStandIn("facebook"), IFacebookService
{
    public void FacebookInit() => Asked("init");
    public void FacebookActivateApp() => Asked("activate app");
}
