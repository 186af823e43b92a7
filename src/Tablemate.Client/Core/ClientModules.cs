using Tablemate.Engine;
using Tablemate.Lua;

namespace Tablemate.Client.Core;

/// <summary>
/// What the run state creates and registers, in this order: "NativeModule", "InputModule", "LuaModule",
/// "NetModule". Each layer adds its module here as it arrives.
/// </summary>
public static class ClientModules
{
    public static readonly IReadOnlyList<Func<IGameModule>> RunState =
    [
        () => new NativeModule(),
        () => new InputModule(),
        () => new LuaModule(new LuaModuleOptions { Scheduler = new FrameTaskScheduler(GameEngine.Current.Tasks) }),
        () => new NetModule(),
    ];
}
