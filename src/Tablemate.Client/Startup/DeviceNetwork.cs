namespace Tablemate.Client.Startup;

/// <summary>What the device's network is; a desktop is always on a local-area network. Replaceable for tests.</summary>
public static class DeviceNetwork
{
    public static Func<bool> IsReachable { get; set; } = () => true;

    /// <summary>Wi-Fi or wired rather than the carrier's network, where large downloads go ahead without asking.</summary>
    public static Func<bool> IsLocalAreaNetwork { get; set; } = () => true;
}
