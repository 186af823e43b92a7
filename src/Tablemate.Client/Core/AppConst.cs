namespace Tablemate.Client.Core;

/// <summary>Global build switches and the values offered to scripts; scripts may create it, so it is not a static class.</summary>
[LuaClass("Quillbox.AppConst")]
public class AppConst
{
    /// <summary>Development loading paths, plain script files and no hot update; set from the build settings.</summary>
    public static bool DebugMode = ClientSettings.Current.DebugMode;

    public const string AppName = "Quillbox";
    public const string LuaTempDir = "Lua/";
    public const string ExtName = ".unity3d";
    public const string AppPrefix = "Quillbox_";

    /// <summary>Local development address; a build setting.</summary>
    public static string WebUrl => ClientSettings.Current.WebUrl;

    public static string UserId = string.Empty;
    public static int SocketPort;
    public static string SocketAddress = string.Empty;

    public static string FrameworkRoot => Util.AppContentPath(true) + AppName;
}
