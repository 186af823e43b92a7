/*
 * Breaks one thing at a time in the update, on the server, in the served files or on the disk, and
 * checks where the client ends up. Missing information lets it run on the released package, while
 * a failed file stops it at a dialog with the old version still installed. Faults are set on the
 * rig before Boot, and ClearFaults lifts them before a retry or a second start. Version 100 stands
 * for the package and 101 for the server's update, so the stored version tells which one is in
 * force.
 */
using Tablemate.DevServer.Http;
using Tablemate.Packer.Release;

namespace Tablemate.Tools.Tests.HotUpdate;

[Collection(HotUpdateStatics.Name)]
public sealed class FaultTests
{
    /// <summary>
    /// Request paths begin with a slash, while the ReleaseBuilder constants are relative to the
    /// served folder; WriteServed takes the relative form and SetFault the one with the slash.
    /// </summary>
    const string InfoPath = "/" + ReleaseBuilder.InfoPath;
    const string CdnPath = "/" + ReleaseBuilder.CdnAnswerPath;
    const string DemoPack = "/hotupdate/lua/demo.zip";
    const string PackageDemo = "android/zip/code/demo.zip";

    /// <summary>Faults that leave the client without information: no dialog, straight to the run state on the package's data.</summary>
    [Theory]
    [InlineData("host unreachable")]
    [InlineData("CDN answer malformed")]
    [InlineData("information empty")]
    [InlineData("information not JSON")]
    [InlineData("information slow")]
    public async Task Without_usable_information_the_client_runs_the_released_package(string fault)
    {
        await using var rig = await UpdateRig.StartAsync();
        switch (fault)
        {
            case "host unreachable":
                rig.Server.SetFault(InfoPath, HttpFault.Reset());
                break;
            case "CDN answer malformed":
                rig.Server.SetFault(InfoPath, HttpFault.Status(503));
                // This parses as JSON but has no path, unlike the answer in the CDN address test,
                // so it must be turned down as a whole; its host must not be stored either.
                rig.WriteServed(ReleaseBuilder.CdnAnswerPath, """{"protocol":"http","host":"127.0.0.1:1"}""");
                break;
            case "information empty":
                rig.WriteServed(ReleaseBuilder.InfoPath, "");
                break;
            case "information not JSON":
                rig.WriteServed(ReleaseBuilder.InfoPath, "<html>maintenance</html>");
                break;
            case "information slow":
                // The answer comes after five seconds against a limit of one, so the request times
                // out.
                rig.Set("UpdateInfoTimeoutSeconds", 1);
                rig.Server.SetFault(InfoPath, HttpFault.Delay(TimeSpan.FromSeconds(5)));
                break;
        }

        var run = rig.Boot();

        Assert.Equal("AppRun", run.State);
        Assert.Empty(run.Services.Dialogs);
        // The flag records that this start went on without the update check; a start that did
        // update stores 0.
        Assert.Equal(1, run.GetInt(PokerConst.IsSkipHotUpdateKey));
        Assert.Equal(100, run.GetInt(PokerConst.SvnVersionKey));
        Assert.Equal(rig.PackageMd5(PackageDemo), run.InstalledFiles["demo"]);
        if (fault == "CDN answer malformed") Assert.False(PersistentDataMgr.HasKey(PokerConst.HotUpdateURLHostKey));
        // With no information there is no reason to ask for any pack.
        Assert.DoesNotContain(DemoPack, rig.Server.Requests);
        if (fault == "information not JSON") Assert.Contains(run.Services.Reports, r => r.StartsWith("InitFaild: StartUp:", StringComparison.Ordinal));
    }

    /// <summary>A bad download is never installed nor recorded; the retry dialog brings the server's file once the fault is gone.</summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("wrong MD5")]
    [InlineData("404")]
    [InlineData("500")]
    [InlineData("slow")]
    public async Task A_failed_pack_download_asks_to_retry_and_installs_only_the_checked_file(string fault)
    {
        await using var rig = await UpdateRig.StartAsync();
        rig.Server.SetFault(DemoPack, fault switch
        {
            "truncated" => HttpFault.Truncate(64),
            "wrong MD5" => HttpFault.Corrupt(),
            "404" => HttpFault.Status(404),
            "500" => HttpFault.Status(500),
            _ => HttpFault.Delay(TimeSpan.FromSeconds(5)),
        });
        // Only the slow case needs the shorter limit; its answer is held back for five seconds,
        // well past one second of silence.
        if (fault == "slow") rig.Set("DownloadIdleTimeoutSeconds", 1);

        var run = rig.Boot();

        Assert.Equal(["loadError"], run.Services.DialogIds);
        Assert.Equal("AppUpdate", run.State);
        Assert.Equal(rig.PackageMd5(PackageDemo), run.InstalledFiles["demo"]);
        Assert.Equal(100, run.GetInt(PokerConst.SvnVersionKey));
        // The record alone is not enough: the script on disk must not hold the server's content
        // either.
        Assert.NotEqual(rig.EntryOf("hotupdate/lua/demo.zip", ReleaseBuilder.UpdateNoteScript), File.ReadAllBytes(Util.LuaDirectory + ReleaseBuilder.UpdateNoteScript));

        rig.Server.ClearFaults();
        // Confirm presses the dialog's retry and runs on until the state is reached. The list
        // keeps dialogs already answered, so a single entry means the retry raised no second one.
        Assert.True(run.Confirm(r => r.State == "AppRun"));
        Assert.Single(run.Services.Dialogs);
        Assert.Equal(rig.Md5OfServed("hotupdate/lua/demo.zip"), run.InstalledFiles["demo"]);
        Assert.Equal(rig.EntryOf("hotupdate/lua/demo.zip", ReleaseBuilder.UpdateNoteScript), File.ReadAllBytes(Util.LuaDirectory + ReleaseBuilder.UpdateNoteScript));
        Assert.Equal(101, run.GetInt(PokerConst.SvnVersionKey));
    }

    [Fact]
    public async Task A_bundle_manifest_that_names_another_bundle_MD5_is_a_failed_download()
    {
        await using var rig = await UpdateRig.StartAsync();
        var manifest = Path.Combine(rig.HotUpdateDir, "ab", "android", "ui_demo.manifest");
        // Thirty-two zeros keep the manifest well formed and of the same length, so the mismatch
        // with the bundle is the one thing wrong with it.
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace(rig.Md5OfServed("hotupdate/ab/android/ui_demo"), new string('0', 32)));

        var run = rig.Boot();

        Assert.Equal(["loadError"], run.Services.DialogIds);
        // All or nothing: the bundle that did verify waits in the stage with the rest.
        Assert.NotEqual(rig.Md5OfServed("hotupdate/ab/android/ui_demo"), run.InstalledFiles["ui_demo"]);
        // The package's record has no entry for the manifest; one appears only when the update is
        // installed.
        Assert.False(run.InstalledFiles.ContainsKey("ui_demo.manifest"));
        Assert.Equal(100, run.GetInt(PokerConst.SvnVersionKey));
    }

    [Fact]
    public async Task A_full_disk_during_the_update_stops_with_the_space_dialog_and_installs_nothing()
    {
        await using var rig = await UpdateRig.StartAsync();
        // Room for the first release; none once it is recorded.
        rig.Extractor = new PackExtractor(dir => File.Exists(VersionRecords.InstalledFilesPath) ? 0 : long.MaxValue);

        var run = rig.Boot();

        // Lack of space has its own dialog, apart from the loadError that failed downloads raise.
        Assert.Equal(["AError"], run.Services.DialogIds);
        Assert.Equal(Localizable.SpaceNoEnough, run.Services.Dialogs[0].Content);
        Assert.Equal(rig.PackageMd5(PackageDemo), run.InstalledFiles["demo"]);
        Assert.Equal(100, run.GetInt(PokerConst.SvnVersionKey));
    }

    [Fact]
    public async Task A_CDN_address_replaces_the_host_that_failed_and_is_kept_for_later_starts()
    {
        await using var rig = await UpdateRig.StartAsync();
        const string moved = "moved/client_update_config";
        Directory.CreateDirectory(Path.Combine(rig.UpdateDir, "moved"));
        // The same information is served under a second path, which the fault on the first path
        // does not touch.
        File.Copy(Path.Combine(rig.UpdateDir, ReleaseBuilder.InfoPath), Path.Combine(rig.UpdateDir, moved));
        // With two dollar signs only doubled braces are filled in, so the single ones stay as
        // JSON. The host is the rig's own server.
        rig.WriteServed(ReleaseBuilder.CdnAnswerPath, $$"""{"protocol":"http","host":"{{new Uri(rig.Server.BaseUrl).Authority}}","path":"{{moved}}"}""");
        rig.Server.SetFault(InfoPath, HttpFault.Status(500));

        var run = rig.Boot();

        Assert.Equal("AppRun", run.State);
        Assert.Equal(moved, PersistentDataMgr.GetString(PokerConst.HotUpdateURLPathKey));
        Assert.Equal(101, run.GetInt(PokerConst.SvnVersionKey));
        Assert.Equal(0, run.GetInt(PokerConst.IsSkipHotUpdateKey));

        var requests = rig.Server.Requests.Count;
        rig.Boot();
        // The old path still answers 500 here, so a first request to the new one shows that the
        // stored address is used directly, without going through the CDN again.
        Assert.Equal("/" + moved, rig.Server.Requests.Skip(requests).First());
    }

    [Fact]
    public async Task A_language_pack_that_does_not_extract_leaves_the_installed_texts_and_the_next_start_repairs_it()
    {
        await using var rig = await UpdateRig.StartAsync();
        // Cut to 200 bytes, the zip cannot be extracted.
        rig.Server.SetFault("/hotupdate/" + ReleaseBuilder.LanguagePack, HttpFault.Truncate(200));

        var run = rig.Boot();

        Assert.Equal(["loadError"], run.Services.DialogIds);
        Assert.Equal(1, run.GetInt(PokerConst.CSLanguageVersionKey));
        Assert.True(File.Exists(Util.LanguageDirectory + PokerConst.SupportLanguageFileName));
        // Texts are unpacked beside the installed folder under this name; a failed attempt must
        // not leave it behind.
        Assert.False(Directory.Exists(Util.LanguageDirectory.TrimEnd('/') + ".new"));
        // Cancel goes on with the installed texts, as the fault is still in place and a retry
        // would fail again.
        run.Services.Dialogs[0].Cancel!();
        Assert.True(run.RunUntil(r => r.State == "AppRun", TimeSpan.FromSeconds(20)));

        rig.Server.ClearFaults();
        var next = rig.Boot();

        Assert.Equal("AppRun", next.State);
        // The version stayed at 1 after the failure, which is why this start fetches the pack
        // again.
        Assert.Equal(2, next.GetInt(PokerConst.CSLanguageVersionKey));
        Assert.True(File.Exists(Util.LanguageDirectory + PokerConst.SupportLanguageFileName));
    }
}
