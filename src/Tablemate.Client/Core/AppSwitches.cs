namespace Tablemate.Client.Core;

/// <summary>The run's switches and the values scripts hand to each other through the shell.</summary>
public sealed class AppSwitches
{
    /// <summary>Development loading paths, plain script files and no hot update; set from the build settings, scripts may change it.</summary>
    public bool DebugMode { get; set; }
    public string UserId { get; set; } = string.Empty;
    public int SocketPort { get; set; }
    public string SocketAddress { get; set; } = string.Empty;
}
