namespace Tablemate.Client.Startup;

/// <summary>The hot-update information address: scheme, host and path as last supplied by the CDN fallback, else the build settings.</summary>
public static class HotUpdateAddress
{
    public static string InfoUrl(ClientServices services)
    {
        var channel = services.Records.ChannelData ?? throw new InvalidOperationException($"the channel record {AppRecords.ChannelResource} is not loaded");
        var query = "channel=" + channel.ChannelID + (string.IsNullOrEmpty(channel.Branch) ? "" : "_" + channel.Branch);
        var store = services.Store;
        var settings = services.Settings;
        return string.Format("{0}://{1}/{2}?{3}",
            store.GetString(ShellNames.HotUpdateURLProtocolKey, settings.HotUpdateURLProtocol),
            store.GetString(ShellNames.HotUpdateURLHostKey, settings.HotUpdateURLHost),
            store.GetString(ShellNames.HotUpdateURLPathKey, settings.HotUpdateURLPath),
            query);
    }
}
