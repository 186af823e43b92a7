/*
 * Runs whole client starts against a temporary served release and checks how an update ends when
 * the app is too old, a start was cut short, a pack or bundle is bad, or the network is limited. A
 * test prepares the served tree, server faults or network first, then calls Boot, which returns at
 * the run state or at the first dialog; Confirm, Cancel and RunUntil carry the run on from there.
 * Several tests boot twice on one rig, so the second start finds the data folder the first one
 * left. The collection keeps these tests apart, since the clients share process-wide state.
 */
using Tablemate.DevServer.Http;
using Tablemate.Packer.Release;
using Tablemate.Formats.Versions;

namespace Tablemate.Tools.Tests.HotUpdate;

[Collection(HotUpdateStatics.Name)]
public sealed class VersionAndRecoveryTests
{
    const string DemoPack = "/hotupdate/lua/demo.zip";

    [Fact]
    public async Task An_app_below_the_minimum_version_must_be_replaced_and_cancel_quits()
    {
        await using var rig = await UpdateRig.StartAsync();
        rig.EditInfo(i => (i.MinVersion, i.Version) = ("2.0.0", "2.0.0"));

        var run = rig.Boot();

        Assert.Equal(["UpdateApp"], run.Services.DialogIds);
        run.Services.Dialogs[0].Cancel!();
        Assert.True(run.Engine.QuitRequested);
        Assert.DoesNotContain(DemoPack, rig.Server.Requests);
        Assert.Equal(100, run.GetInt(PokerConst.SvnVersionKey));
    }

    [Fact]
    public async Task A_newer_app_may_be_skipped_and_the_data_update_goes_on()
    {
        await using var rig = await UpdateRig.StartAsync();
        // Only Version rises and MinVersion stays as built, so Cancel on the same dialog means "go
        // on without the new app" here, where with a raised MinVersion it quits.
        rig.EditInfo(i => i.Version = "1.1.0");

        var run = rig.Boot();

        Assert.Equal(["UpdateApp"], run.Services.DialogIds);
        run.Services.Dialogs[0].Cancel!();
        // Boot returned as soon as the dialog appeared, so more frames must run before the data
        // update can finish.
        Assert.True(run.RunUntil(r => r.State == "AppRun", TimeSpan.FromSeconds(20)));
        Assert.Equal(rig.Md5OfServed("hotupdate/lua/demo.zip"), run.InstalledFiles["demo"]);
        Assert.Equal(101, run.GetInt(PokerConst.SvnVersionKey));
    }

    [Fact]
    public async Task Going_to_the_download_of_a_new_app_shows_the_desktop_dialog_whose_button_quits()
    {
        await using var rig = await UpdateRig.StartAsync();
        rig.EditInfo(i => (i.MinVersion, i.Version) = ("2.0.0", "2.0.0"));
        var run = rig.Boot();

        run.Services.Dialogs[0].Confirm!();

        Assert.Equal(["UpdateApp", "PCUpdate"], run.Services.DialogIds);
        // The second dialog has no confirm action; its cancel action is the one button, and it
        // quits.
        Assert.Null(run.Services.Dialogs[1].Confirm);
        run.Services.Dialogs[1].Cancel!();
        Assert.True(run.Engine.QuitRequested);
    }

    [Fact]
    public async Task A_client_killed_during_a_download_starts_cleanly_and_finishes_the_update()
    {
        await using var rig = await UpdateRig.StartAsync();
        // The delay holds back the pack's answer, which gives the test time to stop the client
        // while it is still in AppUpdate. The default condition of Boot would wait for the run
        // state instead.
        rig.Server.SetFault(DemoPack, HttpFault.Delay(TimeSpan.FromSeconds(3)));
        var killed = rig.Boot(until: _ => rig.Server.Requests.Contains(DemoPack));
        Assert.Equal("AppUpdate", killed.State);
        // No more frames and nothing saved on the way out; only the download stops, as it would with the process.
        killed.Kill();

        rig.Server.ClearFaults();
        var next = rig.Boot();

        Assert.True(next.State == "AppRun", $"{next.State}; dialogs: {string.Join(" | ", next.Services.Dialogs.Select(d => d.Content))}");
        Assert.Empty(next.Services.Dialogs);
        Assert.Equal(rig.Md5OfServed("hotupdate/lua/demo.zip"), next.InstalledFiles["demo"]);
        Assert.Equal(rig.EntryOf("hotupdate/lua/demo.zip", ReleaseBuilder.UpdateNoteScript), File.ReadAllBytes(Util.LuaDirectory + ReleaseBuilder.UpdateNoteScript));
        Assert.Equal(rig.Md5OfServed("hotupdate/ab/android/ui_demo"), Util.md5file(Util.GetUnityBundleLocalPath("ui_demo")));
        Assert.Equal(101, next.GetInt(PokerConst.SvnVersionKey));
        // A leftover .part file would mean that the interrupted download was neither finished nor
        // cleared by the second start.
        Assert.Empty(Directory.GetFiles(Util.DataPath, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task A_release_cut_short_is_done_again_at_the_next_start()
    {
        await using var rig = await UpdateRig.StartAsync();
        // When the information request fails, the client runs on without an update, so this boot
        // installs just the package's own content.
        rig.Server.SetFault("/" + ReleaseBuilder.InfoPath, HttpFault.Reset());
        Assert.Equal("AppRun", rig.Boot().State);
        // As if power went during a release: the stamp says a release runs, and a script file is gone.
        PersistentDataMgr.SetInt(PokerConst.DeviceTimeStampKey, -1);
        PersistentDataMgr.Save();
        File.Delete(Util.LuaDirectory + "Main.lua");

        // The fault has not been cleared, so the missing script has to come back through the
        // repeated release and not through an update.
        var next = rig.Boot();

        Assert.Equal("AppRun", next.State);
        Assert.True(File.Exists(Util.LuaDirectory + "Main.lua"));
        Assert.NotEqual(-1, next.GetInt(PokerConst.DeviceTimeStampKey));
    }

    [Fact]
    public async Task A_bundle_the_server_no_longer_lists_is_removed_when_the_update_ends()
    {
        await using var rig = await UpdateRig.StartAsync();
        rig.Server.SetFault("/" + ReleaseBuilder.InfoPath, HttpFault.Reset());
        Assert.Equal("AppRun", rig.Boot().State);
        // An extra bundle that only the installed list names.
        var installedInfo = Util.GetBundleLocalPathByName(PokerConst.LocalInfoBundleName);
        var list = VersionRecords.ReadBundleVersionList(installedInfo);
        list.Add(new FileVersionStruct("old_bundle", new string('1', 32), 0.1f));
        Tablemate.Engine.Assets.AssetBundleFile.Write(installedInfo, PokerConst.ServerInfoBundleName, [],
            [(VersionRecords.BundleVersionAsset, ".json", System.Text.Encoding.UTF8.GetBytes(FileVersionStruct.ToJsonList(list)))]);
        // Both files must exist before the boot, or the checks for their absence would pass
        // without anything having been removed.
        File.WriteAllText(Util.GetUnityBundleLocalPath("old_bundle"), "x");
        File.WriteAllText(Util.GetUnityBundleLocalPath("old_bundle.manifest"), "x");
        // The next start has to reach the served list, because the removal follows from comparing
        // it with the installed one, and only the installed one names old_bundle.
        rig.Server.ClearFaults();

        var next = rig.Boot();

        Assert.Equal("AppRun", next.State);
        Assert.False(File.Exists(Util.GetUnityBundleLocalPath("old_bundle")));
        Assert.False(File.Exists(Util.GetUnityBundleLocalPath("old_bundle.manifest")));
        Assert.DoesNotContain(VersionRecords.ReadBundleVersionList(installedInfo), e => e.name == "old_bundle");
    }

    [Fact]
    public async Task A_pack_that_downloads_whole_but_cannot_be_extracted_is_offered_twice_more_then_stops()
    {
        await using var rig = await UpdateRig.StartAsync();
        // A listed, correctly hashed pack that is no zip: the download is fine, the extraction is not.
        var pack = Path.Combine(rig.HotUpdateDir, "lua", "demo.zip");
        File.WriteAllText(pack, "not a zip");
        var listFile = Path.Combine(rig.HotUpdateDir, "lua", PokerConst.LuaVersionFileName);
        // The MD5 is taken after the pack was overwritten, so the download passes its check and
        // the failure moves on to the extraction. Rewriting the list works because this rig is
        // unsigned.
        var entries = FileVersionStruct.ParseList(File.ReadAllText(listFile), listFile)
            .Select(e => e.name == "demo" ? new FileVersionStruct("demo", Util.md5file(pack), 0) : e);
        File.WriteAllText(listFile, FileVersionStruct.ToJsonList(entries));

        var run = rig.Boot();
        Assert.Equal(["zipError"], run.Services.DialogIds);
        // Each Confirm tries the pack again: the first failure and the second show zipError, and
        // the third shows AError, which names the failed step and pack.
        Assert.True(run.Confirm(r => r.Services.Dialogs.Count == 2));
        Assert.True(run.Confirm(r => r.Services.Dialogs.Count == 3));

        Assert.Equal(["zipError", "zipError", "AError"], run.Services.DialogIds);
        Assert.Contains("UnzipUFile:demo", run.Services.Dialogs[2].Content);
        // The record still holds the MD5 of the package's own pack, so a pack that was downloaded
        // but not extracted does not count as installed.
        Assert.Equal(rig.PackageMd5("android/zip/code/demo.zip"), run.InstalledFiles["demo"]);
    }
}

[Collection(HotUpdateStatics.Name)]
public sealed class NetworkKindTests
{
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5f, true)]
    public async Task Off_the_local_network_an_update_of_five_megabytes_or_more_asks_first(float megabytes, bool asks)
    {
        await using var rig = await UpdateRig.StartAsync();
        // This changes the number in the list and not the pack, so the client reckons with
        // megabytes while the real transfer stays small.
        rig.SetListedSize("demo", megabytes);
        rig.Network.IsLocalAreaNetwork = () => false;
        var reports = new List<(float Progress, bool IsDownload, string Size)>();
        TablemateDelegates.UpdateProgressDelegate listen = (_, progress, isDownload, size, _) => reports.Add((progress, isDownload, size));
        rig.Progress.Listeners += listen;
        try
        {
            var run = rig.Boot();

            // The other case needs no branch: an unexpected dialog would end Boot before AppRun
            // and fail the state check below.
            if (asks)
            {
                Assert.Equal(["update"], run.Services.DialogIds);
                Assert.True(run.Confirm(r => r.State == "AppRun"));
            }
            Assert.Equal("AppRun", run.State);
            Assert.Equal(rig.Md5OfServed("hotupdate/lua/demo.zip"), run.InstalledFiles["demo"]);
        }
        finally
        {
            rig.Progress.Listeners -= listen;
        }
        // Above half a megabyte the batch shows its bar and size, and ends full. The total adds the demo's changed
        // bundle (a few hundredths of a megabyte) to the script pack's listed size.
        var downloads = reports.Where(r => r.IsDownload).ToList();
        Assert.NotEmpty(downloads);
        // Cuts the total out of the last size text: what follows the slash, less the two letters
        // of the unit. "5.03MB/5.03MB" gives "5.03".
        var total = downloads[^1].Size[(downloads[^1].Size.IndexOf('/') + 1)..^2];
        Assert.InRange(float.Parse(total, System.Globalization.CultureInfo.InvariantCulture), megabytes, megabytes + 0.1f);
        // The total must be the same in each download report; only the part before the slash may
        // grow.
        Assert.All(downloads, r => Assert.EndsWith("MB/" + total + "MB", r.Size));
        Assert.Equal(1f, downloads[^1].Progress);
        Assert.Equal(total + "MB/" + total + "MB", downloads[^1].Size);
    }

    [Fact]
    public async Task Without_a_network_a_download_offers_to_try_again()
    {
        await using var rig = await UpdateRig.StartAsync();
        rig.Network.IsReachable = () => false;

        var run = rig.Boot();

        Assert.Equal(["DownLoadRes"], run.Services.DialogIds);
        // The network has to be back before Confirm, because confirming starts the new attempt.
        rig.Network.IsReachable = () => true;
        Assert.True(run.Confirm(r => r.State == "AppRun"));
        Assert.Equal(101, run.GetInt(PokerConst.SvnVersionKey));
    }
}

/// <summary>
/// Covers the bundle named AssetBundle, which holds the dependency manifest. The helper swaps both
/// that bundle and the information bundle that lists it, so it must run before the boot that is to
/// see them.
/// </summary>
[Collection(HotUpdateStatics.Name)]
public sealed class BundleListUpdateTests
{
    /// <summary>A new "AssetBundle" in its pack, listed in the served information bundle with <paramref name="listed"/> as its MD5 (null: its own).</summary>
    static string ServeNewBundleList(UpdateRig rig, string? listed)
    {
        var bundleDir = Path.Combine(rig.HotUpdateDir, ReleaseBuilder.BundleFolder, Tablemate.Formats.Updates.UpdateTreeNames.Platform);
        var work = Path.Combine(rig.Root, "bundle-list");
        Directory.CreateDirectory(work);
        var manifest = new Tablemate.Engine.Assets.AssetBundleManifest(new Dictionary<string, string[]> { ["ui_demo"] = ["ui_common"] });
        var list = Path.Combine(work, "AssetBundle");
        Tablemate.Engine.Assets.AssetBundleFile.Write(list, "AssetBundle", [], [("AssetBundleManifest", ".abmanifest", manifest.ToJson())]);
        // The hash is of the bare bundle, not of the zip made from it next, because the tests
        // compare it with the unpacked file in the client's folder.
        var md5 = Util.md5file(list);
        Assert.True(ZipUtils.CompressSingleFileGZip(work + "/", list, Path.Combine(bundleDir, "AssetBundle.zip")));

        var info = Path.Combine(work, "Info.assetbundle");
        ZipUtils.DecompressFileGZip(Path.Combine(bundleDir, "Info.zip"), work);
        // With listed null the entry gets the true MD5; any other value yields a pack that unpacks
        // well but does not match its listing.
        var versions = VersionRecords.ReadBundleVersionList(info)
            .Select(e => e.name == "AssetBundle" ? new FileVersionStruct(e.name, listed ?? md5, 0.01f) : e).ToList();
        // Read before the Write below, which replaces this same file: both assets have to be
        // passed to it, or the asset list would be lost.
        var assetList = ResourceManager.LoadTextAssetBundle(info, "AssetBundles");
        Tablemate.Engine.Assets.AssetBundleFile.Write(info, PokerConst.ServerInfoBundleName, [],
        [
            ("AssetBundles", ".json", System.Text.Encoding.UTF8.GetBytes(assetList)),
            (VersionRecords.BundleVersionAsset, ".json", System.Text.Encoding.UTF8.GetBytes(FileVersionStruct.ToJsonList(versions))),
        ]);
        Assert.True(ZipUtils.CompressSingleFileGZip(work + "/", info, Path.Combine(bundleDir, "Info.zip")));
        return md5;
    }

    [Fact]
    public async Task A_changed_bundle_list_is_taken_from_its_pack_and_recorded()
    {
        await using var rig = await UpdateRig.StartAsync();
        var md5 = ServeNewBundleList(rig, null);

        var run = rig.Boot();

        Assert.Equal("AppRun", run.State);
        Assert.Equal(md5, Util.md5file(Util.GetUnityBundleLocalPath("AssetBundle")));
        Assert.Equal(md5, run.InstalledFiles["AssetBundle"]);
    }

    [Fact]
    public async Task A_bundle_list_whose_bundle_differs_from_the_listed_MD5_keeps_the_installed_one()
    {
        await using var rig = await UpdateRig.StartAsync();
        // This first start installs the package's bundle list without an update, which gives the
        // test an installed MD5 to compare with later.
        rig.Server.SetFault("/" + ReleaseBuilder.InfoPath, Tablemate.DevServer.Http.HttpFault.Reset());
        Assert.Equal("AppRun", rig.Boot().State);
        var installed = Util.md5file(Util.GetUnityBundleLocalPath("AssetBundle"));
        rig.Server.ClearFaults();
        ServeNewBundleList(rig, new string('a', 32));

        var run = rig.Boot();

        Assert.Equal(["loadError"], run.Services.DialogIds);
        // The file and its record are checked separately, since either could change without the
        // other; both must still show the MD5 from the first start.
        Assert.Equal(installed, Util.md5file(Util.GetUnityBundleLocalPath("AssetBundle")));
        Assert.Equal(installed, run.InstalledFiles["AssetBundle"]);
    }
}
