namespace Tablemate.Client.Services;

/// <summary>The analytics service the client host starts and ends (TalkingData on the phones).</summary>
public interface IAnalyticsService
{
    void OnStart(string appId, string channelId);
    void OnEnd();
}
