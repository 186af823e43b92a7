namespace Tablemate.Client.Core;

/// <summary>The records of the installed build and of the server's offer.</summary>
public sealed class AppRecords(Func<string, string> loadBuiltinText)
{
    /// <summary>Reads a built-in text resource by name.</summary>
    public Func<string, string> LoadBuiltinText { get; set; } = loadBuiltinText;

    public const string ChannelResource = "Data/Channel";

    /// <summary>Told about a channel record that cannot be loaded, to show the fatal dialog and report the crash.</summary>
    public event Action<Exception>? ChannelDataFailed;

    /// <summary>The channel record as loaded so far, without loading it.</summary>
    public LocalChannelData? LoadedChannelData { get; set; }

    /// <summary>The build's channel record, loaded on first read; none when it cannot be loaded (the next read tries again).</summary>
    public LocalChannelData? ChannelData
    {
        get
        {
            if (LoadedChannelData != null) return LoadedChannelData;
            try
            {
                LoadedChannelData = LocalChannelData.FromJson(LoadBuiltinText(ChannelResource), ChannelResource);
            }
            catch (Exception e)
            {
                Logger.Error("AppData:" + DateTime.Now + " " + e.Message + "\n" + e.StackTrace);
                ChannelDataFailed?.Invoke(e);
            }
            return LoadedChannelData;
        }
        set => LoadedChannelData = value;
    }

    /// <summary>None while the request runs, the parsed offer, or an empty record when start-up goes on without one.</summary>
    public HotUpdateData? HotUpdateData { get; set; }
}
