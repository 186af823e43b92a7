namespace Tablemate.Client.Services;

/// <summary>The Facebook calls of the client host.</summary>
public interface IFacebookService
{
    void FacebookInit();
    void FacebookActivateApp();

    /// <summary>An app event of the start-up funnel ("pj_unzip_start" and the like).</summary>
    void LogAppEvent(string name) => Logger.Log("facebook app event " + name);
}
