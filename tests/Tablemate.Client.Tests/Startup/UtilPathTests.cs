/*
 * Checks the folder paths and the hot-update address that Util derives from the process-wide
 * ClientServices and AppData. The constructor installs fixed folders and an empty preference
 * store, the tests read the derived values, and Dispose puts the folders back and clears the rest.
 * Because this state is static, the class joins the ClientStatics collection, whose classes do not
 * run beside each other. The last test needs none of that state and passes its own environment to
 * AppFolders.From.
 */
using Tablemate.Engine.Platform;
using Tablemate.Engine.Storage;

namespace Tablemate.Client.Tests.Startup;

[Collection(ClientStatics.Name)]
public sealed class UtilPathTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the folders from before
    /// the test replaced them.
    /// </summary>
    readonly ClientFolders previousFolders = ClientServices.Current.Folders;

    public UtilPathTests()
    {
        ClientServices.Current.Folders = new ClientFolders(new AppFolders("/pkg", "/home/u/.local/share/tablemate", "/home/u/.cache/tablemate"));
        // A new GUID in the file name gives every test an empty store, so an address stored by one
        // row cannot reach the next.
        ClientServices.Current.Store = new PlayerStore(new KeyValueStore(Path.Combine(Path.GetTempPath(), $"prefs-{Guid.NewGuid():N}.json")));
    }

    public void Dispose()
    {
        ClientServices.Current.Folders = previousFolders;
        ClientServices.Current.Store = null;
        AppData.ChannelData = null;
    }

    /// <summary>
    /// The paths are given as functions because theory data is collected before the constructor has
    /// run for a test. A plain string would be computed from whatever folders were installed at
    /// that time.
    /// </summary>
    public static TheoryData<string, Func<string>, string> Paths => new()
    {
        { "DataPath", () => Util.DataPath, "/home/u/.local/share/tablemate/quillbox/" },
        { "TempCachePath", () => Util.TempCachePath, "/home/u/.cache/tablemate/quillbox/" },
        { "BundleDirectory", () => Util.BundleDirectory, "/home/u/.local/share/tablemate/quillbox/AssetBundle/" },
        { "LuaDirectory", () => Util.LuaDirectory, "/home/u/.local/share/tablemate/quillbox/lua/" },
        { "LanguageDirectory", () => Util.LanguageDirectory, "/home/u/.local/share/tablemate/quillbox/CSLanguage/" },
        { "CacheFilePath", () => Util.CacheFilePath, "/home/u/.cache/tablemate/quillbox/CacheFile/" },
        { "AppContentPath(true)", () => Util.AppContentPath(true), "/pkg/" },
        { "AppContentPath(false)", () => Util.AppContentPath(false), "/pkg/android/" },
        { "AppContentPath()", () => Util.AppContentPath(), "/pkg/android/" },
        { "StreamingBundleDirectory", () => ClientServices.Current.Folders.StreamingBundleDirectory, "/pkg/android/zip/ab/" },
        { "GetBundleLocalPathByName", () => Util.GetBundleLocalPathByName("Info"), "/home/u/.local/share/tablemate/quillbox/AssetBundle/Info.assetbundle" },
        { "GetUnityBundleLocalPath", () => Util.GetUnityBundleLocalPath("Info_Version"), "/home/u/.local/share/tablemate/quillbox/AssetBundle/Info_Version" },
        { "GetUnityBundleStreamingPath", () => ClientServices.Current.Folders.GetUnityBundleStreamingPath("ui.zip"), "/pkg/android/zip/ab/ui.zip" },
        { "FrameworkRoot", () => AppConst.FrameworkRoot, "/pkg/Quillbox" },
    };

    /// <summary>
    /// The comparison is made by hand so that a failure message can carry the name of the property.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void Paths_resolve_under_the_package_data_and_cache_folders(string name, Func<string> path, string expected) =>
        Assert.True(path() == expected, $"{name}: {path()}");

    [Fact]
    public void Cache_file_path_follows_a_change_of_folders()
    {
        // Read once and thrown away, so that a value cached on first use would show up as the old
        // path in the assertion below.
        _ = Util.CacheFilePath;
        ClientServices.Current.Folders = new ClientFolders(ClientServices.Current.Folders.Roots with { TempCacheDir = "/tmp/other" });
        Assert.Equal("/tmp/other/quillbox/CacheFile/", Util.CacheFilePath);
    }

    /// <summary>
    /// Null means that nothing is stored for that part and the built-in one is used. The channel
    /// parameter is the channel id, with an underscore and the branch added when the branch is not
    /// empty: 1001 and beta give 1001_beta.
    /// </summary>
    [Theory]
    [InlineData("", null, null, null, "http://127.0.0.1:6690/version/upgrade/client_update_config?channel=1001")]
    [InlineData("beta", null, null, null, "http://127.0.0.1:6690/version/upgrade/client_update_config?channel=1001_beta")]
    [InlineData("", "https", "cfg.example:8443", "v2/config", "https://cfg.example:8443/v2/config?channel=1001")]
    public void Hot_update_info_url_prefers_the_stored_address(string branch, string? scheme, string? host, string? path, string expected)
    {
        AppData.ChannelData = new LocalChannelData { ChannelID = "1001", Branch = branch };
        if (scheme != null) PersistentDataMgr.SetString(PokerConst.HotUpdateURLProtocolKey, scheme);
        if (host != null) PersistentDataMgr.SetString(PokerConst.HotUpdateURLHostKey, host);
        if (path != null) PersistentDataMgr.SetString(PokerConst.HotUpdateURLPathKey, path);
        Assert.Equal(expected, Util.HotUpdateInfoUrl);
    }

    /// <summary>
    /// An absolute cache home is used with tablemate appended. A missing, empty or relative one
    /// falls back to .cache under HOME.
    /// </summary>
    [Theory]
    [InlineData("/x/cache", "/x/cache/tablemate")]
    [InlineData(null, "/home/u/.cache/tablemate")]
    [InlineData("relative/cache", "/home/u/.cache/tablemate")]
    [InlineData("", "/home/u/.cache/tablemate")]
    public void Folders_come_from_the_engine_with_the_cache_under_xdg_cache_home(string? cacheHome, string cache)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_CACHE_HOME"] = cacheHome };
        // Both engine paths end in a slash and come out without it: /d/ becomes /d. The
        // environment arrives as a function, so the variables of the real process play no part.
        var folders = AppFolders.From(new EnginePaths("/opt/tablemate/package/", "/d/"), v => env.GetValueOrDefault(v));
        Assert.Equal(new AppFolders("/opt/tablemate/package", "/d", cache), folders);
    }
}
