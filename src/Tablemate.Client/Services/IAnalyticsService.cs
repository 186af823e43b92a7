namespace Tablemate.Client.Services;

/// <summary>The analytics service the client host starts and ends (TalkingData on the phones).</summary>
public interface IAnalyticsService
{
    void OnStart(string appId, string channelId);
    void OnEnd();
}

public sealed class DesktopAnalytics() : DesktopStandIn("analytics"), IAnalyticsService
{
    public void OnStart(string appId, string channelId) => Asked($"start, app id {appId}, channel {channelId}");
    public void OnEnd() => Asked("end");
}
