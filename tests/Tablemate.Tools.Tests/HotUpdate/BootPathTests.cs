/*
 * Boots the client against a local update server and checks the plain path: the package is
 * released first, then the files that differ on the server are fetched, installed and recorded.
 * Each test starts its own UpdateRig, boots through it, and compares the request log, the files on
 * disk and the stored keys. The second test boots twice on one rig, so the second start finds what
 * the first one installed.
 */
using Tablemate.Packer.Release;

namespace Tablemate.Tools.Tests.HotUpdate;

/// <summary>
/// The client keeps static state, such as its data paths and stored keys; sharing one xUnit
/// collection keeps these classes from running at the same time.
/// </summary>
[Collection(HotUpdateStatics.Name)]
public sealed class BootPathTests
{
    [Fact]
    public async Task First_start_releases_the_package_then_downloads_only_what_changed_and_records_it()
    {
        await using var rig = await UpdateRig.StartAsync();
        var run = rig.Boot();

        Assert.Equal("AppRun", run.State);
        Assert.Empty(run.Services.Dialogs);
        var served = rig.Server.Requests.ToList();
        Assert.Contains("/hotupdate/lua/demo.zip", served);
        // main.zip and ui_common are the same in the package and on the server, so asking for them
        // would mean the comparison failed.
        Assert.DoesNotContain("/hotupdate/lua/main.zip", served);
        Assert.Contains("/hotupdate/ab/android/ui_demo", served);
        Assert.Contains("/hotupdate/ab/android/ui_demo.manifest", served);
        Assert.DoesNotContain("/hotupdate/ab/android/ui_common", served);
        Assert.Contains("/hotupdate/language/CSLanguage.zip", served);

        // What is installed is the server's, byte for byte, and recorded under its listed MD5.
        var record = run.InstalledFiles;
        Assert.Equal(rig.Md5OfServed("hotupdate/lua/demo.zip"), record["demo"]);
        Assert.Equal(rig.Md5OfServed("hotupdate/ab/android/ui_demo"), record["ui_demo"]);
        // A manifest is recorded under the MD5 of its bundle, not under its own.
        Assert.Equal(record["ui_demo"], record["ui_demo.manifest"]);
        Assert.Equal(rig.Md5OfServed("hotupdate/ab/android/ui_demo"), Util.md5file(Util.GetUnityBundleLocalPath("ui_demo")));
        Assert.Equal(rig.EntryOf("hotupdate/lua/demo.zip", ReleaseBuilder.UpdateNoteScript), File.ReadAllBytes(Util.LuaDirectory + ReleaseBuilder.UpdateNoteScript));
        Assert.True(File.Exists(Util.LuaDirectory + "Main.lua"));
        Assert.True(File.Exists(Util.GetBundleLocalPathByName(PokerConst.LocalInfoBundleName)));
        // The staging folder must be gone once its files are installed.
        Assert.False(Directory.Exists(Util.DataPath + "download"));

        // The package carries version 100 and language version 1; the server offers 101 and 2.
        Assert.Equal(101, run.GetInt(PokerConst.SvnVersionKey));
        Assert.Equal(2, run.GetInt(PokerConst.CSLanguageVersionKey));
        Assert.Equal(0, run.GetInt(PokerConst.IsSkipHotUpdateKey));
        Assert.NotEqual(-1, run.GetInt(PokerConst.DeviceTimeStampKey));
    }

    [Fact]
    public async Task The_next_start_after_an_update_releases_nothing_and_downloads_nothing()
    {
        await using var rig = await UpdateRig.StartAsync();
        Assert.Equal("AppRun", rig.Boot().State);
        var recordBefore = File.ReadAllText(VersionRecords.InstalledFilesPath);
        var requestsBefore = rig.Server.Requests.Count;

        var second = rig.Boot();

        Assert.Equal("AppRun", second.State);
        Assert.Empty(second.Services.Dialogs);
        var newRequests = rig.Server.Requests.Skip(requestsBefore).ToList();
        // The request log runs on across starts, hence the Skip. Asking for the update information
        // is the one request an up-to-date client makes.
        Assert.Equal(["/version/upgrade/client_update_config"], newRequests);
        Assert.Equal(recordBefore, File.ReadAllText(VersionRecords.InstalledFilesPath));
        Assert.Equal(101, second.GetInt(PokerConst.SvnVersionKey));
    }
}
