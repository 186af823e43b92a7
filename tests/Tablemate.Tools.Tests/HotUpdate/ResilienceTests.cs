/*
 * Tests that an update cut short or damaged leaves either the old version whole or the new one
 * whole. The Versions helpers hold that rule: AssertOld and AssertNew compare the record, the
 * files on disk and the stored version together. Tests set faults on the rig's server or plant
 * files in the data folder, boot, and often boot again on the same rig to see the repair. Several
 * of them first boot with the server down, which installs the package alone and gives the second
 * boot an old version to update. Fault hooks and listeners that outlast a boot are removed in
 * finally blocks.
 */
using System.IO.Compression;
using Tablemate.DevServer.Http;
using Tablemate.Packer.Release;

namespace Tablemate.Tools.Tests.HotUpdate;

/// <summary>What the installed version must look like after a fault: the old one whole or the new one whole.</summary>
static class Versions
{
    /// <summary>
    /// Paths as the server logs them; Relative strips the slash where the same path names a file
    /// below the update folder.
    /// </summary>
    public const string DemoPack = "/hotupdate/lua/demo.zip";
    public const string UiBundle = "/hotupdate/ab/android/ui_demo";
    public const string PackageDemo = "android/zip/code/demo.zip";
    const string Note = ReleaseBuilder.UpdateNoteScript;

    public static string Relative(string path) => path.TrimStart('/');

    /// <summary>
    /// Reads the server's files at the moment of the call, so a pack replaced during the test is
    /// compared in its new form.
    /// </summary>
    public static void AssertNew(UpdateRig rig, ClientRun run)
    {
        Assert.Equal(rig.Md5OfServed(Relative(DemoPack)), run.InstalledFiles["demo"]);
        Assert.Equal(rig.EntryOf(Relative(DemoPack), Note), File.ReadAllBytes(Util.LuaDirectory + Note));
        Assert.Equal(rig.Md5OfServed(Relative(UiBundle)), run.InstalledFiles["ui_demo"]);
        // Record and disk are checked apart, since a record could be written without its file
        // having been put in place.
        Assert.Equal(rig.Md5OfServed(Relative(UiBundle)), Util.md5file(Util.GetUnityBundleLocalPath("ui_demo")));
        Assert.Equal(101, run.GetInt(PokerConst.SvnVersionKey));
        AssertNoLeftovers();
    }

    public static void AssertOld(UpdateRig rig, ClientRun run)
    {
        Assert.Equal(rig.PackageMd5(PackageDemo), run.InstalledFiles["demo"]);
        Assert.Equal(rig.EntryOf(Path.Combine(rig.PackageDir, PackageDemo), Note), File.ReadAllBytes(Util.LuaDirectory + Note));
        Assert.NotEqual(rig.Md5OfServed(Relative(UiBundle)), run.InstalledFiles["ui_demo"]);
        // The old bundle must also match its own record; otherwise a later start would compare
        // against a wrong MD5.
        Assert.Equal(run.InstalledFiles["ui_demo"], Util.md5file(Util.GetUnityBundleLocalPath("ui_demo")));
        Assert.Equal(100, run.GetInt(PokerConst.SvnVersionKey));
        AssertNoLeftovers();
    }

    static void AssertNoLeftovers()
    {
        // The pattern also finds names that go on after ".part".
        foreach (var folder in new[] { Util.LuaDirectory, Util.BundleDirectory, Util.LanguageDirectory })
            Assert.Empty(Directory.GetFiles(folder, "*.part*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Cuts off the information and its CDN fallback, which is enough to keep the client on what it
    /// has; the update's files are still served. ClearFaults undoes it, so call this after
    /// ClearFaults, not before.
    /// </summary>
    public static void TakeServerDown(this UpdateRig rig)
    {
        rig.Server.SetFault("/" + ReleaseBuilder.InfoPath, HttpFault.Reset());
        rig.Server.SetFault("/" + ReleaseBuilder.CdnAnswerPath, HttpFault.Reset());
    }

    /// <summary>
    /// Pass the number of requests served so far as skip to see only those of a later start.
    /// </summary>
    public static List<ServedRequest> ServedOf(this UpdateRig rig, string path, int skip = 0) =>
        rig.Server.Served.Skip(skip).Where(s => s.Path == path).ToList();
}

[Collection(HotUpdateStatics.Name)]
public sealed class LinkFaultTests
{
    /// <summary>Slow, cut and changing links: the server's file is installed, a resumed download asks only for the rest.</summary>
    [Theory]
    [InlineData("throttled")]
    [InlineData("dropped halfway")]
    [InlineData("ignores ranges")]
    [InlineData("changed between attempts")]
    public async Task A_pack_download_over_a_bad_link_installs_the_server_file(string fault)
    {
        await using var rig = await UpdateRig.StartAsync();
        var pack = Path.Combine(rig.UpdateDir, Versions.Relative(Versions.DemoPack));
        // Serves both as the point where the link breaks and as the offset expected in the Range
        // header.
        var half = new FileInfo(pack).Length / 2;
        switch (fault)
        {
            case "throttled":
                // About three seconds for the file, against an idle time-out of one.
                rig.Set("DownloadIdleTimeoutSeconds", 1);
                // Two thirds of half the file is a third of it per second: a 3,000-byte pack would
                // come at 1,000 bytes a second. Data keeps arriving, so a limit on silence must
                // not end the download.
                rig.Server.SetFault(Versions.DemoPack, HttpFault.Throttle((int)(half * 2 / 3)));
                break;
            case "dropped halfway":
                // The cut hits the first answer only; the request for the rest is served normally.
                rig.Server.SetFault(Versions.DemoPack, HttpFault.DropAfter(half));
                break;
            case "ignores ranges":
                // Both faults act together: the first answer is cut, and the second ignores the
                // Range header and sends the whole file with status 200.
                rig.Server.SetFault(Versions.DemoPack, HttpFault.IgnoreRanges(), HttpFault.DropAfter(half));
                break;
            case "changed between attempts":
                // The list already names the new pack; the old one is served until the link drops, then replaced.
                var changed = Path.Combine(rig.Root, "demo-changed.zip");
                File.Copy(pack, changed);
                // The archive is written out when it is disposed, so this block must end before
                // the MD5 of the changed file is taken below.
                using (var zip = ZipFile.Open(changed, ZipArchiveMode.Update))
                using (var writer = new StreamWriter(zip.CreateEntry("Demo/Changed.lua").Open()))
                    writer.Write("return 'changed on the server'");
                var list = Path.Combine(rig.HotUpdateDir, ReleaseBuilder.ScriptFolder, PokerConst.LuaVersionFileName);
                File.WriteAllText(list, File.ReadAllText(list).Replace(Util.md5file(pack), Util.md5file(changed)));
                // Put in place by a rename, as a deployment would: the old file is still open for the answer being cut.
                rig.Server.SetFault(Versions.DemoPack, HttpFault.DropAfter(half, dropped: () => File.Move(changed, pack, overwrite: true)));
                break;
        }

        var run = rig.Boot();

        Assert.Equal("AppRun", run.State);
        Assert.Empty(run.Services.Dialogs);
        Versions.AssertNew(rig, run);
        var served = rig.ServedOf(Versions.DemoPack).Select(s => (s.Range, s.Status)).ToList();
        switch (fault)
        {
            case "throttled":
                // One request without a range: the slow download was never broken off and started
                // again.
                Assert.Equal([(null, 200)], served);
                break;
            case "dropped halfway":
                // For a pack of 3,000 bytes the second request is "bytes=1500-", and 206 confirms
                // that only the rest was sent.
                Assert.Equal([(null, 200), ($"bytes={half}-", 206)], served);
                break;
            default:
                // Asked for the rest, answered in full: the partial file was started over, not spliced.
                Assert.Equal([(null, 200), ($"bytes={half}-", 200)], served);
                break;
        }
        // The added script exists only in the replaced pack, so finding it rules out an install
        // from the old bytes.
        if (fault == "changed between attempts") Assert.True(File.Exists(Util.LuaDirectory + "Demo/Changed.lua"));
    }

    /// <summary>An error page served as 200 in place of any file of the update: nothing changes, and the retry installs the update.</summary>
    [Theory]
    [InlineData("/hotupdate/lua/Lua_MD5")]
    [InlineData("/hotupdate/ab/android/Info.zip")]
    [InlineData(Versions.DemoPack)]
    [InlineData(Versions.UiBundle)]
    [InlineData(Versions.UiBundle + ".manifest")]
    [InlineData("/hotupdate/" + ReleaseBuilder.LanguagePack)]
    public async Task An_html_page_served_as_a_file_of_the_update_changes_nothing(string path)
    {
        await using var rig = await UpdateRig.StartAsync();
        rig.TakeServerDown();
        // This start installs the package without an update, so the page is met by a client that
        // already has a whole old version.
        Assert.Equal("AppRun", rig.Boot().State);
        rig.Server.ClearFaults();
        rig.Server.SetFault(path, HttpFault.HtmlPage());

        var run = rig.Boot();

        Assert.Equal(["loadError"], run.Services.DialogIds);
        Versions.AssertOld(rig, run);
        // The language pack is installed apart from the other files: it reaches version 2 even
        // when one of them fails, and stays at 1 only when it is itself the page.
        Assert.Equal(path.Contains("language") ? 1 : 2, run.GetInt(PokerConst.CSLanguageVersionKey));
        Assert.True(File.Exists(Util.LanguageDirectory + PokerConst.SupportLanguageFileName));

        rig.Server.ClearFaults();
        Assert.True(run.Confirm(r => r.State == "AppRun"));
        // The retry must bring in the complete update, not just the file that had failed.
        Versions.AssertNew(rig, run);
        Assert.Equal(2, run.GetInt(PokerConst.CSLanguageVersionKey));
    }

    [Fact]
    public async Task A_slow_information_server_is_asked_once_more_before_the_fallback()
    {
        await using var rig = await UpdateRig.StartAsync();
        rig.Set("UpdateInfoTimeoutSeconds", 1);
        // Only the first request is held up, for five seconds against a limit of one; the second
        // gets its answer at once.
        rig.Server.SetFault("/" + ReleaseBuilder.InfoPath, HttpFault.Delay(TimeSpan.FromSeconds(5), times: 1));

        var run = rig.Boot();

        Assert.Equal("AppRun", run.State);
        Versions.AssertNew(rig, run);
        Assert.Equal(2, rig.Server.Requests.Count(p => p == "/" + ReleaseBuilder.InfoPath));
        // The CDN is the step after the second attempt, so it must not be asked when that attempt
        // succeeds.
        Assert.DoesNotContain("/" + ReleaseBuilder.CdnAnswerPath, rig.Server.Requests);
    }

    /// <summary>The files of an update overlap up to the configured count, and the panel shows one figure that only grows.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 3)]
    public async Task Downloads_run_side_by_side_up_to_the_configured_count(int concurrency, int expected)
    {
        await using var rig = await UpdateRig.StartAsync();
        rig.Set("DownloadConcurrency", concurrency);
        // The list now gives demo a size of 1 whatever the pack really weighs, so the progress
        // checks below also cover a wrong listed size.
        rig.SetListedSize("demo", 1);
        // Half a second per answer keeps the files open long enough to overlap. There are three of
        // them, so a limit of 4 still gives 3 at once.
        foreach (var path in new[] { Versions.DemoPack, Versions.UiBundle, Versions.UiBundle + ".manifest" })
            rig.Server.SetFault(path, HttpFault.Delay(TimeSpan.FromMilliseconds(500)));
        var progress = new List<float>();
        TablemateDelegates.UpdateProgressDelegate listen = (_, value, isDownload, _, _) =>
        {
            // Other phases report through the same delegate and would break the rising order
            // checked below.
            if (isDownload) progress.Add(value);
        };
        rig.Progress.Listeners += listen;
        try
        {
            var run = rig.Boot();

            Assert.Equal("AppRun", run.State);
            Versions.AssertNew(rig, run);
        }
        finally
        {
            rig.Progress.Listeners -= listen;
        }
        Assert.Equal(expected, rig.Server.MaxInFlight);
        Assert.NotEmpty(progress);
        // Equal to its own sorted copy means the figure never falls; repeated values are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
    }
}

/// <summary>
/// Covers updates that end early, by a kill, by damage to installed files or by a player who
/// declines the retry, and what the same data folder gives at the next start.
/// </summary>
[Collection(HotUpdateStatics.Name)]
public sealed class CutShortUpdateTests
{
    /// <summary>
    /// A client killed while downloading, while staging, or half-way through the switch: the next start runs one
    /// version whole: the new one when the server is back (going on from the staged work) or the switch had begun,
    /// else the old one.
    /// </summary>
    [Theory]
    [InlineData("download", true)]
    [InlineData("download", false)]
    [InlineData("staging", true)]
    [InlineData("staging", false)]
    [InlineData("switch", true)]
    [InlineData("switch", false)]
    public async Task After_a_kill_the_next_start_runs_one_version_whole(string stage, bool serverUp)
    {
        await using var rig = await UpdateRig.StartAsync();
        // A function, so the path is worked out at each check and not once before the client has
        // run.
        string DemoPart() => UpdateStage.DownloadPath("demo") + ResumableDownload.PartSuffix;
        var half = new FileInfo(Path.Combine(rig.UpdateDir, Versions.Relative(Versions.DemoPack))).Length / 2;
        Func<ClientRun, bool> killPoint;
        switch (stage)
        {
            case "download":
                // Sends half the pack and then goes silent with the link open, so the partial file
                // holds exactly the half that the next start should build on.
                rig.Server.SetFault(Versions.DemoPack, HttpFault.StallAfter(half));
                killPoint = _ => File.Exists(DemoPart()) && new FileInfo(DemoPart()).Length >= half;
                break;
            case "staging":
                rig.Server.SetFault(Versions.UiBundle, HttpFault.StallAfter(0));
                // The bundle never sends a byte, so the update cannot finish; the kill waits until
                // demo is listed as staged.
                killPoint = _ => File.Exists(Util.DataPath + "download/staged.json") && File.ReadAllText(Util.DataPath + "download/staged.json").Contains("\"demo\"");
                break;
            default:
                var moved = 0;
                var killed = false;
                UpdateSwitch.Moving = _ =>
                {
                    // The first move goes through and the second throws, which leaves the
                    // installed files part old and part new.
                    if (++moved < 2) return;
                    killed = true;
                    throw new IOException("killed half-way through the switch");
                };
                killPoint = _ => killed;
                break;
        }
        try
        {
            var first = rig.Boot(until: killPoint);
            // Boot may also return for another reason, so this makes sure that the wanted moment
            // was reached before the kill.
            Assert.True(killPoint(first));
            first.Kill();
        }
        finally
        {
            // The hook is static; left set, it would break the switch of the next start and of
            // later tests.
            UpdateSwitch.Moving = null;
        }
        rig.Server.ClearFaults();
        if (!serverUp) rig.TakeServerDown();
        var requestsBefore = rig.Server.Served.Count;

        var next = rig.Boot();

        Assert.Equal("AppRun", next.State);
        Assert.Empty(next.Services.Dialogs);
        // Once the switch has begun, all files are already staged, so the next start can complete
        // it without the server.
        if (serverUp || stage == "switch") Versions.AssertNew(rig, next);
        else Versions.AssertOld(rig, next);
        if (!serverUp) return;
        var demo = rig.ServedOf(Versions.DemoPack, requestsBefore);
        // After a kill while downloading, only the second half is asked for. In the other two
        // cases demo was staged already and must not be requested again.
        if (stage == "download") Assert.Equal([new ServedRequest(Versions.DemoPack, $"bytes={half}-", 206)], demo);
        else Assert.Empty(demo);
    }

    [Fact]
    public async Task A_damaged_manifest_and_leftover_partial_files_are_repaired_at_the_next_start()
    {
        await using var rig = await UpdateRig.StartAsync();
        Assert.Equal("AppRun", rig.Boot().State);
        // Still valid JSON, but its MD5 no longer matches the record; the bundle beside it is
        // untouched.
        File.WriteAllText(Util.GetUnityBundleLocalPath("ui_demo.manifest"), "{\"name\":\"ui_demo\",\"md5\":\"damaged\"}");
        // The second name ends in .tmp, which the shared leftover check does not look for, so both
        // files are checked by name at the end.
        var leftovers = new[] { Util.LuaDirectory + "Demo/UpdateNote.lua.1a2b3c4d.part", Util.BundleDirectory + ".Info_Version.77.abc.tmp" };
        foreach (var file in leftovers) File.WriteAllText(file, "half");
        var requestsBefore = rig.Server.Served.Count;

        var next = rig.Boot();

        Assert.Equal("AppRun", next.State);
        // Bundle and manifest are fetched as a pair, even though only the manifest was damaged.
        Assert.NotEmpty(rig.ServedOf(Versions.UiBundle, requestsBefore));
        Assert.NotEmpty(rig.ServedOf(Versions.UiBundle + ".manifest", requestsBefore));
        Assert.Equal(File.ReadAllBytes(Path.Combine(rig.UpdateDir, Versions.Relative(Versions.UiBundle)) + ".manifest"), File.ReadAllBytes(Util.GetUnityBundleLocalPath("ui_demo.manifest")));
        Assert.Equal(next.InstalledFiles["ui_demo"], next.InstalledFiles["ui_demo.manifest"]);
        Versions.AssertNew(rig, next);
        Assert.All(leftovers, file => Assert.False(File.Exists(file)));
    }

    /// <summary>A failed optional update lets the player go on with the installed version; a must-update's cancel still quits.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task After_a_failed_download_an_optional_update_may_be_played_on(bool mustUpdate)
    {
        await using var rig = await UpdateRig.StartAsync();
        // With the lowest allowed version raised to the server's 101, the installed 100 may no
        // longer be played.
        if (mustUpdate) rig.EditInfo(i => i.MinSvnVersion = i.SvnVersion);
        rig.Server.SetFault(Versions.DemoPack, HttpFault.Status(500));

        var run = rig.Boot();

        Assert.Equal(["loadError"], run.Services.DialogIds);
        run.Services.Dialogs[0].Cancel!();
        if (mustUpdate)
        {
            Assert.True(run.Engine.QuitRequested);
            return;
        }
        // The server still answers 500 for the pack, so AppRun can only have been reached on the
        // installed version.
        Assert.True(run.RunUntil(r => r.State == "AppRun", TimeSpan.FromSeconds(5)));
        Versions.AssertOld(rig, run);
    }
}

/// <summary>
/// Covers faults of the local disk, where the player must be told about the folder or the space and
/// not be offered a download retry.
/// </summary>
[Collection(HotUpdateStatics.Name)]
public sealed class DataFolderFaultTests
{
    [Fact]
    public async Task An_unwritable_data_folder_is_a_dialog_and_a_line_on_stderr()
    {
        await using var rig = await UpdateRig.StartAsync();
        // A file where the folder should be: nothing can be written below it, not even as root.
        File.WriteAllText(rig.DataDir, "");
        ClientRun run = null!;
        string stderr;
        try
        {
            // Boot runs inside the capture, so run is assigned from the lambda and read only after
            // it has returned.
            stderr = ConsoleCapture.Error(() => run = rig.Boot());
        }
        finally
        {
            // Takes the blocking file away even when Boot throws, so the path is free again for
            // the clean-up.
            File.Delete(rig.DataDir);
        }

        Assert.Equal(["AError"], run.Services.DialogIds);
        Assert.Contains("data folder cannot be written", run.Services.Dialogs[0].Content);
        Assert.Contains("data folder", stderr);
    }

    [Fact]
    public async Task A_disk_that_fills_up_during_a_download_says_there_is_not_enough_space()
    {
        await using var rig = await UpdateRig.StartAsync();
        rig.TakeServerDown();
        // The old version goes in while the disk still works, so the fault strikes the update
        // alone.
        Assert.Equal("AppRun", rig.Boot().State);
        rig.Server.ClearFaults();
        // The download of the pack lands on a device that is always full.
        UpdateStage.Open(101);
        // The link below needs its folder, and the stage must be open for version 101 first so
        // that the next start takes it as its own.
        Directory.CreateDirectory(UpdateStage.FilesDir);
        // The downloader writes to this name and so into the device, which refuses every write for
        // lack of space. It needs a system that has /dev/full.
        File.CreateSymbolicLink(UpdateStage.DownloadPath("demo") + ResumableDownload.PartSuffix, "/dev/full");

        var run = rig.Boot();

        Assert.Equal(["AError"], run.Services.DialogIds);
        Assert.Equal(Localizable.SpaceNoEnough, run.Services.Dialogs[0].Content);
        // Running out of space while staging must not touch the installed files.
        Versions.AssertOld(rig, run);
    }
}
