namespace Tablemate.Client.Script.Api;

/// <summary>Global build switches and the values offered to scripts; scripts may create it, so it is not a static class.</summary>
[LuaClass("Quillbox.AppConst")]
public class AppConst
{
    static AppSwitches Switches => ClientServices.Current.Switches;

    /// <summary>Development loading paths, plain script files and no hot update; set from the build settings.</summary>
    public static bool DebugMode { get => Switches.DebugMode; set => Switches.DebugMode = value; }

    public const string AppName = ShellNames.AppName;
    public const string LuaTempDir = "Lua/";
    public const string ExtName = ".unity3d";
    public const string AppPrefix = AppName + "_";

    /// <summary>Local development address; a build setting.</summary>
    public static string WebUrl => ClientServices.Current.Settings.WebUrl;

    public static string UserId { get => Switches.UserId; set => Switches.UserId = value; }
    public static int SocketPort { get => Switches.SocketPort; set => Switches.SocketPort = value; }
    public static string SocketAddress { get => Switches.SocketAddress; set => Switches.SocketAddress = value; }

    public static string FrameworkRoot => ClientServices.Current.Folders.AppContentPath(true) + AppName;
}
