/*
 * Times a client start that has to install a set of new script packs, against command line tools
 * fetching and unpacking the same files. A first start brings the data folder up to the served
 * release, and that folder is copied as a snapshot. Only then are the packs added to the served
 * tree, so the next start from the snapshot finds an update. One untimed start is checked for a
 * complete install before the timed turns, and each turn begins from the snapshot again.
 */
using System.Diagnostics;
using Tablemate.Bench.Packs;
using Tablemate.DevServer.Http;
using Tablemate.Engine;
using Tablemate.Engine.Platform;
using Tablemate.Packer.Packs;
using Tablemate.Packer.Release;
using Tablemate.Formats.Versions;

namespace Tablemate.Bench.Update;

/// <summary>
/// A hot update of 40 script packs (50 MiB) from the dev server on loopback, from the information request to the run
/// state, against curl fetching the same packs over one connection plus unzip of each.
/// </summary>
public sealed class HotUpdateBenchmark : IBenchmark
{
    const int PackCount = 40;

    public string Name => "update";

    public IEnumerable<Measure> Run()
    {
        using var data = new BenchData();
        using var release = new ServedRelease(data);
        var (updateDir, server) = (release.UpdateDir, release.Server);
        try
        {
            var package = release.Package;
            var dataDir = data.PathOf("data");
            // The start after installing: the package released and the demo update applied.
            Boot(package, dataDir);
            // Taken before AddPacks changes the served tree, so a start from this copy always has
            // the new packs still to install.
            var installed = data.PathOf("installed");
            ReleaseBuilder.CopyTree(dataDir, installed);

            var urls = AddPacks(data, updateDir, server.BaseUrl);
            var fetched = data.PathOf("fetched");
            var unzipped = data.PathOf("unzipped");
            // Puts the client back to the snapshot and empties the tool folders, so neither side
            // finds files from an earlier turn. On the first call the tool folders do not exist
            // yet, hence the check before deleting. The fetch folder is recreated because curl
            // does not create it for -o, while unzip makes its own target.
            void Reset()
            {
                foreach (var dir in new[] { dataDir, fetched, unzipped })
                    if (Directory.Exists(dir)) Directory.Delete(dir, true);
                ReleaseBuilder.CopyTree(installed, dataDir);
                Directory.CreateDirectory(fetched);
            }
            // A rehearsal outside the timing: if the update does not install completely, the
            // benchmark throws here instead of timing a start that skipped work.
            Reset();
            Boot(package, dataDir);
            CheckInstalled(updateDir);
            var update = Measuring.SideBySideMs(
                () => Boot(package, dataDir),
                () =>
                {
                    var args = new List<string> { "-s", "--fail" };
                    // All URLs go into a single curl call, which lets it reuse the connection.
                    // With --fail an HTTP error becomes a failed exit and not an error page saved
                    // as a zip.
                    for (var i = 0; i < urls.Count; i++) args.AddRange([urls[i], "-o", Path.Combine(fetched, i + ".zip")]);
                    BenchData.Run("curl", [.. args]);
                    for (var i = 0; i < urls.Count; i++) BenchData.Run("unzip", "-q", "-o", Path.Combine(fetched, i + ".zip"), "-d", unzipped);
                },
                runs: 5, reset: Reset);
            yield return new Measure($"hot update: 50 MiB in {PackCount} packs from the dev server", update.Value, "ms", update.Baseline, "curl + unzip", "<= 1.30x").Timed(update);
        }
        finally
        {
            // Runs on failure too, and before the server and the bench folder are disposed,
            // because both are declared outside the try. The shared client services are thus not
            // left with settings loaded from this run's folders.
            ClientServices.Current.Settings = ClientSettings.Defaults;
            ClientServices.Current.Store = null;
        }
    }

    // 40 packs of the generated tree (one per top folder) in the script folder, listed, and a data version above the installed one.
    static List<string> AddPacks(BenchData data, string updateDir, string origin)
    {
        var tree = data.MakeTree("tree", 2000, 50L << 20);
        var scripts = Path.Combine(updateDir, ReleaseBuilder.HotUpdateFolder, ReleaseBuilder.ScriptFolder);
        var urls = new List<string>();
        // Ordinal order makes the choice of folders the same on every machine, whatever order the
        // file system lists them in.
        foreach (var folder in Directory.GetDirectories(tree).Order(StringComparer.Ordinal).Take(PackCount))
        {
            var name = "bench_" + Path.GetFileName(folder);
            var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
            if (!ZipUtils.CompressFileGZip(tree + "/", files, Path.Combine(scripts, name + ".zip"))) throw new InvalidOperationException("writing a pack failed");
            urls.Add($"{origin}/{ReleaseBuilder.HotUpdateFolder}/{ReleaseBuilder.ScriptFolder}/{name}.zip");
        }
        // Written after the loop, because the version list is built from the script folder and has
        // to cover the packs just added.
        File.WriteAllText(Path.Combine(scripts, PokerConst.LuaVersionFileName), FileVersionStruct.ToJsonList(VersionsCommand.VersionList(scripts)));
        var infoFile = Path.Combine(updateDir, ReleaseBuilder.InfoPath);
        var info = HotUpdateData.FromJson(File.ReadAllText(infoFile));
        // The snapshot was installed from the old number, so one more makes the served data newer:
        // with 7 installed, 8 is now offered.
        info.SvnVersion++;
        File.WriteAllText(infoFile, System.Text.Json.JsonSerializer.Serialize(info));
        return urls;
    }

    // A start left the served version installed: every pack recorded under its listed MD5, the data
    // version stored, nothing left staged.
    static void CheckInstalled(string updateDir)
    {
        var listFile = Path.Combine(updateDir, ReleaseBuilder.HotUpdateFolder, ReleaseBuilder.ScriptFolder, PokerConst.LuaVersionFileName);
        var installed = VersionRecords.ReadInstalledFiles();
        // A pack with no record yields null and an outdated one a different MD5, so both fail the
        // comparison and are named in the error.
        var missing = FileVersionStruct.ParseList(File.ReadAllText(listFile), listFile).Where(e => installed.GetValueOrDefault(e.name) != e.md5).Select(e => e.name).ToList();
        if (missing.Count > 0) throw new InvalidOperationException("the update did not install " + string.Join(", ", missing));
        var svn = HotUpdateData.FromJson(File.ReadAllText(Path.Combine(updateDir, ReleaseBuilder.InfoPath))).SvnVersion;
        // The default of -1 stands for a version that was never stored, so a missing entry is
        // reported like a wrong one.
        if (PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, -1) != svn) throw new InvalidOperationException($"the data version {svn} was not recorded");
        if (Directory.Exists(UpdateStage.Root)) throw new InvalidOperationException("the update left its stage behind");
    }

    /// <summary>One app start on the folders, run until the run state.</summary>
    static void Boot(string package, string dataDir)
    {
        var engine = new GameEngine(new EnginePaths(package, dataDir));
        engine.MakeCurrent();
        var services = new ClientServices { RunStateModules = [] }.AttachTo(engine);
        services.Settings = ClientSettings.Load(package, dataDir);
        var client = (PokerClient)new Node(ClientBoot.ClientNodeName, null, engine).AddComponent(new PokerClient(services));
        var clock = Stopwatch.StartNew();
        // CurState may still be null in the first rounds, which counts as not there yet. Each
        // frame advances the game clock by 1/30 s however long it really took, while the
        // two-minute limit is real time. The short sleep keeps the loop from spinning while
        // downloads progress.
        while (client.FSM.CurState?.Name != "AppRun")
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2) || engine.QuitRequested) throw new InvalidOperationException("the client did not reach the run state (see the log)");
            engine.RunFrame(1f / 30);
            Thread.Sleep(1);
        }
    }
}
