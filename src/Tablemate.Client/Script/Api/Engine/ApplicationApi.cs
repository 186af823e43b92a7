using Tablemate.Engine;

namespace Tablemate.Client.Script.Api;

/// <summary>The app as a whole: its platform, folders, frame rate and quitting.</summary>
[LuaClass("Application")]
public static class ApplicationApi
{
    /// <summary>Scripts branch on it for phone-only paths; the desktop shell is neither phone.</summary>
    public static string Platform => OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";
    public static bool IsMobilePlatform => false;
    public static string PersistentDataPath => GameEngine.Current.Paths.DataDir;
    public static string StreamingAssetsPath => GameEngine.Current.Paths.PackageDir;
    public static int TargetFrameRate { get => GameEngine.Current.TargetFrameRate; set => GameEngine.Current.TargetFrameRate = value; }
    public static bool IsFocused => GameEngine.Current.IsFocused;
    public static bool IsPaused => GameEngine.Current.IsPaused;
    public static void Quit() => GameEngine.Current.Quit();
}
