/*
 * Covers the records the client reads and keeps: the channel record, the hot update record,
 * version lists, the prefixed key-value store and the cached channel data. RecordTests parses
 * texts directly and, apart from log capture and a culture switch it undoes, leaves shared state
 * alone. The other two classes work on ClientServices.Current and temporary files, so they share
 * the ClientStatics collection and clean up in Dispose.
 */
using System.Globalization;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Storage;
using Tablemate.Formats.Versions;

namespace Tablemate.Client.Tests.Core;

public class RecordTests
{
    [Fact]
    public void Channel_record_keys_match_without_case_and_numbers_may_be_texts()
    {
        // Key case varies on purpose ("channelid", "VERSION"), and "svn" is a text that must
        // become the number 120.
        var channel = LocalChannelData.FromJson("""{"channelid":"1001","VERSION":"1.2.0","Branch":"","svn":"120","LuaVersion":1.5,"ModuleCtl":3,"AppName":"Tea Room"}""");
        Assert.Equal(("1001", "1.2.0", 120, 1.5f, 3, "Tea Room"), (channel.ChannelID, channel.Version, channel.Svn, channel.LuaVersion, channel.ModuleCtl, channel.AppName));
        Assert.Equal(1001, channel.GetVersionType());
        Assert.Contains("Version:1.2.0", channel.ToString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("""{"Svn":"abc"}""")]
    [InlineData("""{"Svn":1.5}""")]
    [InlineData("""{"Version":3}""")]
    public void Bad_channel_records_fail_naming_the_resource(string? json)
    {
        // Leniency goes one way only: a number may arrive as text, but "abc" or 1.5 for the whole
        // number Svn and a number for the text Version are refused. Null, empty and non-object
        // input end in the same exception type, so callers have one failure to handle.
        var e = Assert.Throws<InvalidDataException>(() => LocalChannelData.FromJson(json));
        Assert.Contains("Data/Channel", e.Message);
    }

    [Fact]
    public void Channel_id_that_is_no_number_gives_zero_with_an_error()
    {
        using var log = EngineLog.Capture();
        // Unlike a malformed record, an ID that is not a number does not throw; the caller gets 0
        // and the log names the value.
        Assert.Equal(0, new LocalChannelData { ChannelID = "gp" }.GetVersionType());
        Assert.True(log.Contains(LogSeverity.Error, "ChannelID 'gp'"));
    }

    [Theory]
    [InlineData("http://cdn.example/hot/", "http://cdn.example/hot/bundles/android/", "http://cdn.example/hot/lua/", "http://cdn.example/hot/lang/CSLanguage.zip")]
    [InlineData("http://cdn.example/hot", "http://cdn.example/hotbundles/android/", "http://cdn.example/hotlua/", "http://cdn.example/hotlang/CSLanguage.zip")]
    public void Hot_update_paths_join_server_url_and_folders_without_a_separator(string serverUrl, string bundle, string lua, string language)
    {
        // Parts are joined as they stand, so the server URL must bring its own slash: "hot/" and
        // "bundles" give "hot/bundles/android/", while "hot" gives "hotbundles/android/". The
        // bundle path gains the platform folder, the Lua path only a closing slash, and the
        // language path nothing, since it names a file.
        var data = HotUpdateData.FromJson($$"""{"ServerURL":"{{serverUrl}}","BDicPath":"bundles","SDicPath":"lua","LanguageFilePath":"lang/CSLanguage.zip","DownLoadURL":"http://x/app.apk","SvnVersion":"7"}""");
        Assert.Equal((bundle, lua, language, 7), (data.GetBundlePath(), data.GetLuaPath(), data.GetLanguagePath(), data.SvnVersion));
        Assert.Contains("ApkURL:http://x/app.apk", data.ToString());
    }

    [Fact]
    public void Empty_hot_update_record_has_empty_texts_and_zero_numbers()
    {
        var data = HotUpdateData.FromJson("{}");
        // Missing keys give empty texts, not null, and the language path stays empty as well.
        Assert.Equal(("", "", 0, 0, ""), (data.Version, data.ServerURL, data.SvnVersion, data.LanguageVersion, data.GetLanguagePath()));
    }

    /// <summary>
    /// The size is kept as text, rounded to two decimals with a point and no digit grouping:
    /// 1234.5678 becomes "1234.57" and 0.004 becomes "0.00".
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1.50")]
    [InlineData(0f, "0.00")]
    [InlineData(12f, "12.00")]
    [InlineData(2.345f, "2.35")]
    [InlineData(0.004f, "0.00")]
    [InlineData(1234.5678f, "1234.57")]
    public void Version_entry_keeps_its_size_with_two_decimals(float size, string text) =>
        Assert.Equal(text, new FileVersionStruct("a", "m", size).size);

    [Fact]
    public void Version_list_reads_sizes_as_numbers_or_texts_and_writes_them_back_as_texts()
    {
        var before = CultureInfo.CurrentCulture;
        // German uses a decimal comma, so code that followed the current culture would write
        // "1,50" and misread "0.333". The list must come out the same whatever the culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var list = FileVersionStruct.ParseList("""[{"name":"main","md5":"ab","size":1.5},{"name":"ui","md5":"cd","size":"0.333"}]""", "Lua_MD5");
            Assert.Equal([("main", "ab", "1.50"), ("ui", "cd", "0.33")], list.Select(e => (e.name, e.md5, e.size)));
            // Sizes go back as quoted, already rounded texts, so 0.333 returns as "0.33" and the
            // lost digits are not recovered.
            Assert.Equal("""[{"name":"main","md5":"ab","size":"1.50"},{"name":"ui","md5":"cd","size":"0.33"}]""", FileVersionStruct.ToJsonList(list));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("{}", "not a JSON array")]
    [InlineData("[", "not valid JSON")]
    [InlineData("""[{"name":"a","md5":"b"}]""", "Lua_MD5[0] has no numeric \"size\"")]
    [InlineData("""[{"name":"a","md5":"b","size":"big"}]""", "no numeric \"size\"")]
    [InlineData("""[{"name":"a","md5":"b","size":"NaN"}]""", "no numeric \"size\"")]
    [InlineData("""[{"name":"a","md5":"b","size":1},{"md5":"b","size":1}]""", "Lua_MD5[1] has no text \"name\"")]
    [InlineData("[3]", "Lua_MD5[0] is not an object")]
    public void Bad_version_lists_fail_naming_the_entry(string json, string error)
    {
        // The second argument only labels the list in messages. Indexes count from zero, so a name
        // missing in the second entry is reported as Lua_MD5[1]. "NaN" is refused even though .NET
        // can parse it as a float.
        var e = Assert.Throws<InvalidDataException>(() => FileVersionStruct.ParseList(json, "Lua_MD5"));
        Assert.Contains(error, e.Message);
    }
}

[Collection(ClientStatics.Name)]
public sealed class StoreAndAppDataTests : IDisposable
{
    readonly string storeFile = Path.Combine(Path.GetTempPath(), $"prefs-{Guid.NewGuid():N}.json");
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the loader as it was
    /// before a test replaces it.
    /// </summary>
    readonly Func<string, string> previousLoader = ClientServices.Current.Records.LoadBuiltinText;

    public StoreAndAppDataTests() => ClientServices.Current.Store = new PlayerStore(new KeyValueStore(storeFile));

    public void Dispose()
    {
        // After null is assigned, reading Store yields a usable store again, and the next line
        // resets its prefix. Tests in the same collection would otherwise inherit the temporary
        // file or "v2_".
        ClientServices.Current.Store = null;
        ClientServices.Current.Store.Version = "";
        // File.Delete accepts a missing file, so a test that wrote nothing to disk still cleans
        // up.
        File.Delete(storeFile);
        ClientServices.Current.Records.LoadBuiltinText = previousLoader;
        AppData.ChannelData = null;
    }

    [Fact]
    public void Fresh_store_gives_defaults_and_every_key_carries_the_prefix()
    {
        Assert.Equal(0, PersistentDataMgr.GetInt(PokerConst.SvnVersionKey));
        Assert.Equal(-1, PersistentDataMgr.GetInt(PokerConst.DeviceTimeStampKey, -1));
        Assert.Equal("", PersistentDataMgr.GetString(PokerConst.UseLuaHotUpdateKey));
        // The prefix is put before the key on access: SvnVersionKey is stored as
        // "v2_SvnVersionKey", and the bare name does not exist in the underlying store.
        ClientServices.Current.Store.Version = "v2_";
        PersistentDataMgr.SetInt(PokerConst.SvnVersionKey, 120);
        Assert.True(ClientServices.Current.Store.Store.HasKey("v2_SvnVersionKey"));
        Assert.False(ClientServices.Current.Store.Store.HasKey("SvnVersionKey"));
        Assert.Equal(120, PersistentDataMgr.GetInt(PokerConst.SvnVersionKey));
        ClientServices.Current.Store.Store.SetString("unprefixed", "x");
        PersistentDataMgr.Save();
        // A second store opened on the same file sees only what Save wrote to disk, not the first
        // one's memory.
        Assert.Equal(120, new KeyValueStore(storeFile).GetInt("v2_SvnVersionKey"));
        PersistentDataMgr.DeleteAll();
        // DeleteAll empties the whole underlying store, including keys written without the prefix.
        Assert.False(ClientServices.Current.Store.Store.HasKey("unprefixed") || PersistentDataMgr.HasKey(PokerConst.SvnVersionKey));
    }

    [Fact]
    public void Channel_data_that_fails_to_load_yields_none_and_is_tried_again()
    {
        var text = "{broken";
        var asked = 0;
        // The lambda reads the variable at call time, so changing text later changes what the next
        // load returns, and asked counts the loads.
        ClientServices.Current.Records.LoadBuiltinText = name => { asked++; Assert.Equal("Data/Channel", name); return text; };
        // Assigning null drops the cached record, which forces the next read to load.
        AppData.ChannelData = null;
        Exception? reported = null;
        void OnFailed(Exception e) => reported = e;
        ClientServices.Current.Records.ChannelDataFailed += OnFailed;
        try
        {
            using var log = EngineLog.Capture();
            // A failed load returns null to the reader, and the exception goes to the event and
            // the log instead. The failure is not cached.
            Assert.Null(AppData.ChannelData);
            Assert.IsType<InvalidDataException>(reported);
            Assert.True(log.Contains(LogSeverity.Error, "AppData:"));
            text = """{"ChannelID":"7","Version":"1.0"}""";
            Assert.Equal("7", AppData.ChannelData?.ChannelID);
            Assert.Same(AppData.ChannelData, AppData.ChannelData);
            // One failed load and one good one make 2; the reads after the good load are answered
            // from the cache.
            Assert.Equal(2, asked);
        }
        finally
        {
            ClientServices.Current.Records.ChannelDataFailed -= OnFailed;
        }
    }
}

[Collection(ClientStatics.Name)]
public sealed class ChannelResourceTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("channel-");

    public void Dispose() => root.Delete(true);

    [Fact]
    public void Channel_record_is_the_built_in_text_of_the_running_engine()
    {
        // Creating an engine makes it the running one, which is where the loader looks for its
        // files, so the reference itself is not needed.
        _ = new Tablemate.Engine.GameEngine(new Tablemate.Engine.Platform.EnginePaths(root.FullName, root.FullName + "/data"));
        var data = Directory.CreateDirectory(Path.Combine(root.FullName, "Resources", "Data")).FullName;
        var missing = Assert.Throws<FileNotFoundException>(() => ClientServices.Current.Records.LoadBuiltinText(AppRecords.ChannelResource));
        Assert.Contains("Data/Channel", missing.Message);
        // The name "Data/Channel" maps to Resources/Data/Channel.txt below the engine's first
        // path. The read just before must fail first, which shows the text comes from this file.
        File.WriteAllText(Path.Combine(data, "Channel.txt"), """{"ChannelID":"1001"}""");
        Assert.Equal("1001", LocalChannelData.FromJson(ClientServices.Current.Records.LoadBuiltinText(AppRecords.ChannelResource)).ChannelID);
    }
}
