using Tablemate.Engine;
using Tablemate.Engine.Assets;

namespace Tablemate.Client.Core;

/// <summary>The records of the installed build and of the server's offer.</summary>
[LuaClass("AppData")]
public class AppData
{
    public const string ChannelResource = "Data/Channel";

    static LocalChannelData? channelData;

    /// <summary>Reads a built-in text resource by name: the running engine's resources unless replaced.</summary>
    public static Func<string, string> LoadBuiltinText { get; set; } = ReadBuiltinText;

    /// <summary>Told about a channel record that cannot be loaded, to show the fatal dialog and report the crash.</summary>
    public static event Action<Exception>? ChannelDataFailed;

    /// <summary>The build's channel record, loaded on first read; none when it cannot be loaded (the next read tries again).</summary>
    public static LocalChannelData? ChannelData
    {
        get
        {
            if (channelData != null) return channelData;
            try
            {
                channelData = LocalChannelData.FromJson(LoadBuiltinText(ChannelResource), ChannelResource);
            }
            catch (Exception e)
            {
                Logger.Error("AppData:" + DateTime.Now + " " + e.Message + "\n" + e.StackTrace);
                ChannelDataFailed?.Invoke(e);
            }
            return channelData;
        }
        set => channelData = value;
    }

    /// <summary>None while the request runs, the parsed offer, or an empty record when start-up goes on without one.</summary>
    public static HotUpdateData? HotUpdateData { get; set; }

    static string ReadBuiltinText(string name) =>
        BuiltinResources.Of(GameEngine.Current).Load<TextAsset>(name)?.Text
        ?? throw new FileNotFoundException($"built-in text {name} not found under {BuiltinResources.FolderName}/ in the package folder");
}
