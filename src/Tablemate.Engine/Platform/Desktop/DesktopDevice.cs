namespace Tablemate.Engine.Platform.Desktop;

/// <summary>
/// The desktop's device services for one engine. The window host replaces the clipboard and the screen capture
/// with real ones; the client gives its in-window prompts and the location from its settings.
/// </summary>
public sealed class DesktopDevice : IDisposable
{
    string? installId;

    public DesktopDevice(GameEngine engine, SessionBus? bus = null)
    {
        Engine = engine;
        Bus = bus ?? new SessionBus();
        Notifications = new DesktopNotifications(Bus);
        Chooser = new FileChooser(Bus);
        Screen = new HeadlessScreenCapture(engine);
    }

    public static DesktopDevice Of(GameEngine engine) => EngineServices.Get(engine, () => new DesktopDevice(engine));

    public GameEngine Engine { get; }
    public SessionBus Bus { get; }
    public IClipboard Clipboard { get; set; } = new ProcessClipboard();
    public IScreenCapture Screen { get; set; }
    public IDesktopPrompts Prompts { get; set; } = new LoggedPrompts();
    public MachineInfo Machine { get; set; } = new();
    public UrlOpener Opener { get; set; } = new();
    public ProcessRunner Programs { get; set; } = ProcessRunner.Default;
    public DesktopNotifications Notifications { get; }
    public FileChooser Chooser { get; set; }

    /// <summary>Where the app's own picker looks for pictures: the user's pictures folder.</summary>
    public string PicturesFolder { get; set; } = XdgUserDirs.Pictures();

    /// <summary>Latitude and longitude the user gave in the settings; null when location is not available.</summary>
    public (double Latitude, double Longitude)? Location { get; set; }

    /// <summary>The install id, made on first use and kept in the data folder.</summary>
    public string InstallId => installId ??= Desktop.InstallId.Of(Engine.Paths.DataDir);

    public long FreeDiskSpace() => MachineInfo.FreeDiskSpace(Engine.Paths.DataDir);

    public void Dispose()
    {
        Notifications.Dispose();
        Bus.Dispose();
    }
}
