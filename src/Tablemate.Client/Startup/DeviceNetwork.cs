namespace Tablemate.Client.Startup;

/// <summary>What the device's network is; a desktop is always on a local-area network. Replaceable for tests.</summary>
public sealed class DeviceNetwork
{
    public Func<bool> IsReachable { get; set; } = () => true;

    /// <summary>Wi-Fi or wired rather than the carrier's network, where large downloads go ahead without asking.</summary>
    public Func<bool> IsLocalAreaNetwork { get; set; } = () => true;
}
