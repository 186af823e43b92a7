namespace Tablemate.Client.Services;

/// <summary>
/// Base of the desktop stand-ins for the phone's outside services: they have no vendor SDK to call, so they log
/// what they were asked, which keeps the calls and their order visible in a desktop run.
/// </summary>
public abstract class DesktopStandIn(string service)
{
    protected void Asked(string what) => Logger.Log($"{service} (desktop stand-in): {what}");
}
