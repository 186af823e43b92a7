using Tablemate.Engine;

namespace Tablemate.Client.Diagnostics;

/// <summary>The on-screen error console of debug builds, placed on the scene node "LogManager".</summary>
public interface IOnScreenConsole
{
    /// <summary>Adds the console behaviour to the node and returns it, or none when there is no console.</summary>
    Behaviour? AttachTo(Node logManagerNode);
}

public sealed class DesktopOnScreenConsole() : DesktopStandIn("on-screen console"), IOnScreenConsole
{
    public Behaviour? AttachTo(Node logManagerNode)
    {
        Asked($"attach to {logManagerNode.Path}");
        return null;
    }
}
