using Tablemate.Engine;

namespace Tablemate.Client.Diagnostics;

/// <summary>The on-screen error console of debug builds, placed on the scene node "LogManager".</summary>
public interface IOnScreenConsole
{
    /// <summary>Adds the console behaviour to the node and returns it, or none when there is no console.</summary>
    Behaviour? AttachTo(Node logManagerNode);
}

/// <summary>The console that listens to the engine log and shows its errors in the window's overlay.</summary>
public sealed class OnScreenConsole : IOnScreenConsole
{
    public Behaviour? AttachTo(Node logManagerNode)
    {
        var console = new LogManager(listenToEngineLog: true);
        logManagerNode.AddComponent(console);
        return console;
    }
}
