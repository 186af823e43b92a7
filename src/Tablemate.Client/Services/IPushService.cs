namespace Tablemate.Client.Services;

/// <summary>Remote push notifications (OneSignal on the phones), started once by the client host.</summary>
public interface IPushService
{
    void StartOneSignal(string appId);
}
