namespace Tablemate.Client.Services;

/// <summary>Remote push notifications (OneSignal on the phones), started once by the client host.</summary>
public interface IPushService
{
    void StartOneSignal(string appId);
}

public sealed class DesktopPush() : DesktopStandIn("push"), IPushService
{
    public void StartOneSignal(string appId) => Asked($"start, app id {appId}, notifications shown while in focus");
}
