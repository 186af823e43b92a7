namespace Tablemate.Client.Script.Api;

/// <summary>The records of the installed build and of the server's offer, as the running client holds them.</summary>
[LuaClass("AppData")]
public class AppData
{
    public const string ChannelResource = AppRecords.ChannelResource;

    static AppRecords Records => ClientServices.Current.Records;

    /// <summary>The channel record as loaded so far; reading it never loads it.</summary>
    public static LocalChannelData? _channelData { get => Records.LoadedChannelData; set => Records.LoadedChannelData = value; }

    /// <summary>The build's channel record, loaded on first read; none when it cannot be loaded (the next read tries again).</summary>
    public static LocalChannelData? ChannelData { get => Records.ChannelData; set => Records.ChannelData = value; }

    /// <summary>None while the request runs, the parsed offer, or an empty record when start-up goes on without one.</summary>
    public static HotUpdateData? HotUpdateData { get => Records.HotUpdateData; set => Records.HotUpdateData = value; }
}
