/*
 * Checks how ClientSettings.Load layers its sources: built-in defaults, then the package file,
 * then the data folder file, then the command line. A source that cannot be used is logged as an
 * error naming it, and the values from the layers below stay. The first class works on loaded
 * objects and temp folders only, whereas the second assigns ClientServices.Current.Settings, which
 * is process-wide, and so joins the ClientStatics collection and restores the defaults afterwards.
 */
using Tablemate.Client.Diagnostics;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Core;

public sealed class ClientSettingsTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("settings-");
    /// <summary>
    /// Reading the property also creates the folder; creating one that exists does nothing, so
    /// repeated reads are harmless.
    /// </summary>
    string PackageDir => Directory.CreateDirectory(Path.Combine(root.FullName, "pkg")).FullName;
    string DataDir => Directory.CreateDirectory(Path.Combine(root.FullName, "data")).FullName;

    public void Dispose() => root.Delete(true);

    void Write(string dir, string json) => File.WriteAllText(Path.Combine(dir, ClientSettings.FileName), json);

    [Fact]
    public void Missing_package_file_is_an_error_naming_it_and_defaults_hold()
    {
        // Neither folder holds a settings file here, so each value checked below is a built-in
        // default.
        using var log = EngineLog.Capture();
        var settings = ClientSettings.Load(PackageDir, DataDir);
        Assert.True(log.Contains(LogSeverity.Error, Path.Combine(PackageDir, ClientSettings.FileName)));
        Assert.False(settings.DebugMode);
        Assert.Equal("http", settings.HotUpdateURLProtocol);
        Assert.Equal("version/upgrade/client_update_config", settings.HotUpdateURLPath);
        Assert.EndsWith("/game_config/ph_hot_update_url", settings.CDNHotUpdateURL);
        Assert.Equal("Poker_ID", settings.AnalyticsChannel);
        Assert.Equal("", settings.TcpEncryptKey);
        // The ids are checked by shape, not by value, so replacing one with another of the same
        // form does not break the test.
        Assert.Matches("^[0-9a-f]{32}$", settings.AnalyticsAppId);
        Assert.Matches("^[0-9a-f]{10}$", settings.CrashReportAndroidAppId);
        Assert.Matches("^[0-9a-f-]{36}$", settings.PushAppId);
    }

    [Fact]
    public void Data_folder_file_overrides_the_package_file_and_the_command_line_both()
    {
        // The keys cover each depth of layering. WebUrl is in all three sources and ends as the
        // command line's value, the host is in both files and ends as data.example, DebugMode is
        // only in the package file, and the protocol is in none, so it stays "http". The data file
        // spells the host key in lower case, which shows that key names match regardless of case.
        Write(PackageDir, """{"DebugMode": true, "HotUpdateURLHost": "pkg.example", "WebUrl": "http://pkg/", "TcpEncryptKey": "0123456789abcdef"}""");
        Write(DataDir, """{"hotupdateurlhost": "data.example", "WebUrl": "http://data/"}""");
        using var log = EngineLog.Capture();
        var settings = ClientSettings.Load(PackageDir, DataDir, new Dictionary<string, string> { ["WebUrl"] = "http://cli/" });
        Assert.DoesNotContain(log.Entries, e => e.Severity == LogSeverity.Error);
        Assert.True(settings.DebugMode);
        Assert.Equal("data.example", settings.HotUpdateURLHost);
        Assert.Equal("http://cli/", settings.WebUrl);
        Assert.Equal("0123456789abcdef", settings.TcpEncryptKey);
        Assert.Equal("http", settings.HotUpdateURLProtocol);
    }

    /// <summary>
    /// Each row pairs a bad package file with a part of the error it must log. The rows cover
    /// broken JSON, a root that is not an object, an unknown key, wrong types and numbers out of
    /// range. Quoted values such as "soon" and "-3" get the same range message as bad numbers.
    /// </summary>
    [Theory]
    [InlineData("{not json", "cannot be read")]
    [InlineData("[1]", "does not hold a JSON object")]
    [InlineData("""{"DebugMode": "yes"}""", "must be true or false")]
    [InlineData("""{"HotUpdateUrlHots": "x"}""", "unknown setting 'HotUpdateUrlHots'")]
    [InlineData("""{"HotUpdateURLHost": {"a": 1}}""", "must be a text")]
    [InlineData("""{"TcpEncryptKey": "short"}""", "16, 24 or 32 bytes")]
    [InlineData("""{"ScriptTimeLimitSeconds": -1}""", "a number of seconds from 0 to 86400")]
    [InlineData("""{"TcpConnectTimeoutSeconds": "soon"}""", "a number of seconds from 0 to 86400")]
    [InlineData("""{"TcpReceiveQueueLimit": 0}""", "whole number above 0")]
    [InlineData("""{"DownloadConcurrency": 0}""", "whole number above 0")]
    [InlineData("""{"DownloadIdleTimeoutSeconds": 2.5}""", "whole number above 0")]
    [InlineData("""{"UpdateInfoTimeoutSeconds": "-3"}""", "whole number above 0")]
    [InlineData("""{"WebCacheMaxMB": -5}""", "whole number above 0")]
    [InlineData("""{"WebCacheFreshSeconds": 1.5}""", "whole number above 0")]
    public void Bad_package_file_is_an_error_naming_it_and_keeps_the_defaults(string json, string error)
    {
        Write(PackageDir, json);
        using var log = EngineLog.Capture();
        var settings = ClientSettings.Load(PackageDir, DataDir);
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Error && e.Text.Contains(ClientSettings.FileName) && e.Text.Contains(error));
        Assert.False(settings.DebugMode);
        Assert.Equal(ClientSettings.Defaults.HotUpdateURLHost, settings.HotUpdateURLHost);
        // The numeric rows offer 0, 2.5 and "-3" for these three settings, so seeing 4, 30 and 10
        // shows that a rejected value is dropped and not rounded or clamped.
        Assert.Equal((4, 30, 10), (settings.DownloadConcurrency, settings.DownloadIdleTimeoutSeconds, settings.UpdateInfoTimeoutSeconds));
    }

    [Fact]
    public void Malformed_data_file_keeps_the_package_values()
    {
        Write(PackageDir, """{"HotUpdateURLHost": "pkg.example"}""");
        // A lone brace is unfinished JSON. Only the data layer is lost: the host from the package
        // file must survive, not fall back to the default.
        Write(DataDir, "{");
        using var log = EngineLog.Capture();
        Assert.Equal("pkg.example", ClientSettings.Load(PackageDir, DataDir).HotUpdateURLHost);
        Assert.True(log.Contains(LogSeverity.Error, Path.Combine(DataDir, ClientSettings.FileName)));
    }

    [Fact]
    public void Command_line_gives_debug_and_key_value_overrides()
    {
        var overrides = ClientSettings.ParseCommandLine(["run", "--debug", "--set", "WebUrl=http://a/?x=1", "--data-dir", "/d"]);
        Assert.Equal(new Dictionary<string, string> { ["DebugMode"] = "true", ["WebUrl"] = "http://a/?x=1" }, overrides);
        // A pair without an equals sign and a --set with nothing after it both throw, unlike bad
        // values, which Load logs.
        Assert.Throws<ArgumentException>(() => ClientSettings.ParseCommandLine(["--set", "novalue"]));
        Assert.Throws<ArgumentException>(() => ClientSettings.ParseCommandLine(["--set"]));
        using var log = EngineLog.Capture();
        // Override values are checked in Load like file values, so "maybe" is logged against the
        // command line and DebugMode stays false. The absent package file logs an error too, hence
        // the search for this source's name.
        Assert.False(ClientSettings.Load(PackageDir, DataDir, new Dictionary<string, string> { ["DebugMode"] = "maybe" }).DebugMode);
        Assert.True(log.Contains(LogSeverity.Error, "the command line"));
    }

    [Fact]
    public void Written_settings_read_back_the_same()
    {
        Write(PackageDir, """{"DebugMode": true, "PushAppId": "11111111-2222-3333-4444-555555555555", "ScriptTimeLimitSeconds": 2.5, "TcpReceiveQueueLimit": 500}""");
        var settings = ClientSettings.Load(PackageDir, DataDir);
        Write(DataDir, settings.ToJson());
        var again = ClientSettings.Load(PackageDir, DataDir);
        // Going through KeyNames and the indexer compares settings by name, so a key added to that
        // list is covered without changing the test.
        Assert.All(ClientSettings.KeyNames, key => Assert.Equal(settings[key], again[key]));
        Assert.Equal((2.5, 500), (again.ScriptTimeLimitSeconds, again.TcpReceiveQueueLimit));
    }
}

[Collection(ClientStatics.Name)]
public sealed class ClientSettingsApplyTests : IDisposable
{
    /// <summary>
    /// The assigned settings would otherwise stay in force for later tests in the same process.
    /// </summary>
    public void Dispose() => ClientServices.Current.Settings = ClientSettings.Defaults;

    [Fact]
    public void Applied_settings_reach_the_switches_and_constants()
    {
        var root = Directory.CreateTempSubdirectory("settings-apply-");
        try
        {
            File.WriteAllText(Path.Combine(root.FullName, ClientSettings.FileName),
                """{"DebugMode": true, "HotUpdateURLHost": "h.example", "CDNHotUpdateURL": "http://cdn/x", "PushAppId": "p", "WebUrl": "http://w/", "TcpEncryptKey": "0123456789abcdef"}""");
            // One folder serves as both package and data folder, so the same file is read for both
            // layers and gives the same values.
            var settings = ClientSettings.Load(root.FullName, root.FullName);
            // This assignment alone must make the values visible through AppConst, PokerConst and
            // the TcpClient instance; nothing else is called to apply them.
            ClientServices.Current.Settings = settings;
            Assert.Same(settings, ClientServices.Current.Settings);
            Assert.True(AppConst.DebugMode);
            Assert.Equal("http://w/", AppConst.WebUrl);
            Assert.Equal("h.example", PokerConst.HotUpdateURLHost);
            Assert.Equal("http://cdn/x", PokerConst.CDNHotUpdateURL);
            Assert.Equal("p", ClientServices.Current.Settings.PushAppId);
            Assert.Equal("0123456789abcdef", TcpClient.getInstance().EncryptKey);
        }
        finally
        {
            root.Delete(true);
        }
    }

    [Fact]
    public void Applied_secret_settings_are_masked_in_the_log_and_in_copies_of_the_settings()
    {
        var empty = Directory.CreateTempSubdirectory("settings-secrets-");
        var settings = ClientSettings.Load(empty.FullName, empty.FullName,
            new Dictionary<string, string> { ["TcpEncryptKey"] = "fedcba9876543210", ["FacebookClientToken"] = "fb-client-55aa77" });
        // Delete without the recursive flag throws on a folder with content, so this also shows
        // that Load wrote nothing there.
        empty.Delete();
        // Assigning the settings has to come before Redact, because it is what makes the log mask
        // these two values.
        ClientServices.Current.Settings = settings;
        Assert.Equal("sent with [redacted] and [redacted]", LogRedaction.Redact("sent with fedcba9876543210 and fb-client-55aa77"));
        var copy = settings.ToJson(withSecrets: false);
        Assert.DoesNotContain("fedcba9876543210", copy);
        Assert.DoesNotContain("fb-client-55aa77", copy);
    }
}
