using Tablemate.Engine;
using Tablemate.Engine.Platform.Desktop;
using Tablemate.Engine.Platform.Plugins;

namespace Tablemate.Client.Services;

/// <summary>
/// The phone-side plugins and device services of the running engine. On first use the desktop plugins are
/// installed with the client's in-window dialogs and the location from the settings.
/// </summary>
public static class DesktopPlatform
{
    public static NativePlugins Plugins => Of(GameEngine.Current);

    public static DesktopDevice Device => DesktopDevice.Of(GameEngine.Current);

    public static NativePlugins Of(GameEngine engine)
    {
        var plugins = NativePlugins.Of(engine);
        if (plugins.Has(DesktopPlugins.Toolkit)) return plugins;
        var device = DesktopDevice.Of(engine);
        var services = ClientServices.Of(engine);
        device.Prompts = new InWindowPrompts(services.Dialogs);
        device.Location = services.Settings.Location;
        return DesktopPlugins.Install(plugins, device);
    }
}
