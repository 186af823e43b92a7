using Tablemate.Formats.Digests;
using Tablemate.Formats.Versions;
using System.Collections;
using System.Globalization;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// A data update from the lists to the switch: what changed, the downloads (a few at a time, each resumable and
/// checked), every verified file staged beside the live folders, and the whole set switched in with its records
/// in one step. Until the switch the installed version stays whole, so failing, skipping or being killed never
/// leaves scripts of one version with bundles of another.
/// </summary>
public sealed class HotUpdateFlow(ClientServices services, bool mustUpdate, Action playOn)
{
    const string AssetBundleListName = "AssetBundle";
    const int MaxExtractionFailures = 3;

    public enum FileType { Resource = 1, Lua = 2 }

    public sealed record FileStruct(string name, FileType type, float size, string md5, string serverPath, string localPath);

    public readonly Dictionary<string, int> mRetryTimes = new();
    public float downloadTotalSize;
    public readonly List<FileStruct> downloadList = [];
    public readonly List<FileStruct> removeList = [];
    public Dictionary<string, string> localFileData = [];

    readonly List<FileFetch> running = [];
    UpdateStage stage = null!;
    DownloadMeter meter = null!;
    bool stopped;

    HotUpdateData Server => services.Records.HotUpdateData!;

    /// <summary>Stops the downloads (the client is going away); partial files stay for the next start.</summary>
    public void Stop()
    {
        stopped = true;
        foreach (var fetch in running) fetch.Download.Cancel();
        foreach (var fetch in running) fetch.Download.Wait();
    }

    public IEnumerator Run()
    {
        if (!OnDisk(() => stage = UpdateStage.Open(Server.SvnVersion), "stage")) yield break;
        downloadList.Clear();
        removeList.Clear();
        downloadTotalSize = 0;
        localFileData = InstalledFilesRepair.Checked(VersionRecords.ReadInstalledFiles());
        var scriptList = Fetch(Server.GetLuaPath() + ShellNames.LuaVersionFileName, UpdateStage.DownloadPath(ShellNames.LuaVersionFileName), new DownloadCheck(Signed: true));
        yield return scriptList.Run();
        if (!Succeeded(scriptList) || !CheckLuaInfo(File.ReadAllText(scriptList.Path))) yield break;
        var info = Fetch(Server.GetBundlePath() + ShellNames.ServerInfoBundleName + ".zip", UpdateStage.DownloadPath(ShellNames.ServerInfoBundleName), new DownloadCheck(Signed: true));
        yield return info.Run();
        if (!Succeeded(info) || !CheckResInfo(info.Path)) yield break;
        CheckDownload();
    }

    FileFetch Fetch(string url, string path, DownloadCheck check) => new(url, path, check, services.CrashReporter);

    // A list that does not come offers the retry of the whole update; it has nothing staged yet.
    bool Succeeded(FileFetch fetch)
    {
        if (fetch.Error == null) return true;
        if (fetch.DiskFull) PokerClient.DecompressErrorHandler(DecompressReturnCode.SpaceNotEnough, "");
        else AskRetry(() => CoroutineManager.AddCoroutine(Run()));
        return false;
    }

    bool CheckLuaInfo(string content)
    {
        try
        {
            foreach (var entry in FileVersionStruct.ParseList(content, "script version list"))
            {
                if (localFileData.TryGetValue(entry.name, out var md5) && md5 == entry.md5) continue;
                var size = ParseSize(entry.size);
                downloadList.Add(new FileStruct(entry.name, FileType.Lua, size, entry.md5, Server.GetLuaPath() + entry.name + ".zip", ""));
                downloadTotalSize += size;
            }
            Logger.Warning(string.Format("更新大小 +Lua:{0}", downloadTotalSize.ToString(CultureInfo.InvariantCulture)));
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            ListUnusable("8", e);
            return false;
        }
    }

    bool CheckResInfo(string infoPack)
    {
        try
        {
            var infoDir = Path.GetDirectoryName(UpdateStage.InfoBundlePath)!;
            var result = ZipUtils.DecompressFileGZip(infoPack, infoDir);
            if (result == DecompressReturnCode.SpaceNotEnough)
            {
                PokerClient.DecompressErrorHandler(result, "");
                return false;
            }
            // Examined at once: a pack that did not extract leaves an old or no list behind, never to be trusted.
            if (result != DecompressReturnCode.OK) throw new InvalidDataException($"the information pack did not extract ({result})");
            var serverList = VersionRecords.ByName(VersionRecords.ReadBundleVersionList(UpdateStage.InfoBundlePath), "server bundle list");
            var installedInfo = services.Folders.GetBundleLocalPathByName(ShellNames.LocalInfoBundleName);
            if (File.Exists(installedInfo))
            {
                foreach (var old in VersionRecords.ReadBundleVersionList(installedInfo))
                {
                    if (serverList.ContainsKey(old.name)) continue;
                    removeList.Add(new FileStruct(old.name, FileType.Resource, 0, "", "", services.Folders.GetUnityBundleLocalPath(old.name)));
                    var oldManifest = old.name + BundleManifestFile.Suffix;
                    removeList.Add(new FileStruct(oldManifest, FileType.Resource, 0, "", "", services.Folders.GetUnityBundleLocalPath(oldManifest)));
                }
            }
            foreach (var entry in serverList.Values)
            {
                if (localFileData.TryGetValue(entry.name, out var md5) && md5 == entry.md5) continue;
                var size = ParseSize(entry.size);
                if (entry.name == AssetBundleListName)
                    downloadList.Add(new FileStruct(entry.name, FileType.Resource, size, entry.md5, Server.GetBundlePath() + entry.name + ".zip", UpdateStage.BundlesDir + entry.name));
                else
                {
                    downloadList.Add(new FileStruct(entry.name, FileType.Resource, size, entry.md5, Server.GetBundlePath() + entry.name, UpdateStage.BundlesDir + entry.name));
                    var manifest = entry.name + BundleManifestFile.Suffix;
                    downloadList.Add(new FileStruct(manifest, FileType.Resource, 0, entry.md5, Server.GetBundlePath() + manifest, UpdateStage.BundlesDir + manifest));
                }
                downloadTotalSize += size;
            }
            Logger.Warning(string.Format("更新大小 +Lua +Res:{0}", downloadTotalSize.ToString(CultureInfo.InvariantCulture)));
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            ListUnusable("9", e);
            return false;
        }
    }

    static float ParseSize(string size) =>
        float.TryParse(string.IsNullOrEmpty(size) ? "0" : size, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0;

    // A list that came whole but does not read (an error page served as 200, say) is a failed download, not a
    // reason to lock the player out: the retry dialog, with playing on when the update is optional.
    void ListUnusable(string code, Exception e)
    {
        Logger.Error($"update list unusable ({Localizable.InitFaild}{code}): {e.Message}");
        InitFailure.Report("Update:", e);
        AskRetry(() => CoroutineManager.AddCoroutine(Run()));
    }

    void CheckDownload()
    {
        // Changed files whose listed sizes round to "0.00" still have to come; only an empty list means nothing to do.
        if (downloadList.Count == 0)
        {
            Switch();
            return;
        }
        if (services.Network.IsLocalAreaNetwork() || downloadTotalSize < 5)
        {
            CoroutineManager.AddCoroutine(HotUpdateDownLoad());
            return;
        }
        services.Dialogs.Push("update", Localizable.GetHotUpgradeTips(downloadTotalSize.ToString("0.00", CultureInfo.InvariantCulture)),
            () => CoroutineManager.AddCoroutine(HotUpdateDownLoad()),
            mustUpdate ? PokerClient.QuitApplication : playOn,
            Localizable.Update, mustUpdate ? Localizable.ExitGame : Localizable.Skip);
    }

    IEnumerator HotUpdateDownLoad()
    {
        services.Progress.Update(Localizable.GetGameStateStr(GameStateType.AppUpdate), -1);
        meter = new DownloadMeter(downloadTotalSize);
        yield return DownLoadRes();
    }

    /// <summary>Every file not yet staged, up to the configured number at a time; the set is switched in once all are.</summary>
    IEnumerator DownLoadRes()
    {
        if (!services.Network.IsReachable())
        {
            services.Dialogs.Push("DownLoadRes", Localizable.NetWorkError, () => CoroutineManager.AddCoroutine(DownLoadRes()),
                mustUpdate ? PokerClient.QuitApplication : playOn, Localizable.Retry, mustUpdate ? "" : Localizable.Skip);
            yield break;
        }
        var pending = new Queue<FileStruct>(downloadList.Where(e => !stage.Has(e.name, e.md5)));
        meter.Restart(downloadList.Where(e => stage.Has(e.name, e.md5)).Sum(e => e.size));
        if (!HasRoomFor(pending)) yield break;
        var concurrency = services.Settings.DownloadConcurrency;
        var fetches = new Dictionary<FileFetch, FileStruct>();
        string? failed = null;
        var diskFull = false;
        while (!stopped && (pending.Count > 0 || running.Count > 0))
        {
            while (failed == null && pending.Count > 0 && running.Count < concurrency)
            {
                var entry = pending.Dequeue();
                // The bundle list's MD5 is that of the bundle inside its pack, checked once the pack is opened.
                var isManifest = entry.name.EndsWith(BundleManifestFile.Suffix, StringComparison.Ordinal) && entry.size == 0;
                var fetch = Fetch(entry.serverPath, UpdateStage.DownloadPath(entry.name), new DownloadCheck(entry.name == AssetBundleListName ? null : entry.md5, isManifest));
                fetches[fetch] = entry;
                running.Add(fetch);
                CoroutineManager.AddCoroutine(fetch.Run());
            }
            yield return null;
            foreach (var fetch in running.Where(f => f.IsDone).ToList())
            {
                running.Remove(fetch);
                var entry = fetches[fetch];
                if (fetch.Error != null)
                {
                    failed ??= entry.name;
                    diskFull |= fetch.DiskFull;
                    continue;
                }
                var result = StageFile(entry, fetch.Path, out var mismatch);
                if (mismatch != null)
                {
                    failed ??= entry.name;
                    continue;
                }
                if (result != DecompressReturnCode.OK)
                {
                    // The extraction outcome decides at once; downloads still running are stopped.
                    ExtractionFailed(entry, result);
                    yield break;
                }
                if (!OnDisk(() => stage.Add(entry.name, entry.md5), entry.name))
                {
                    StopRunning();
                    yield break;
                }
                meter.FileDone(entry.size, fetch.Download.BytesTransferred);
            }
            meter.Report(running.Select(f => (f, fetches[f].size)));
        }
        if (stopped) yield break;
        if (diskFull) PokerClient.DecompressErrorHandler(DecompressReturnCode.SpaceNotEnough, "");
        else if (failed != null) AskRetry(() => CoroutineManager.AddCoroutine(DownLoadRes()));
        else
        {
            meter.Finish();
            Switch();
        }
    }

    // What the pending files need on disk: the download and its staged copy, plus a margin.
    bool HasRoomFor(IEnumerable<FileStruct> pending)
    {
        var need = (long)(pending.Sum(e => (double)e.size) * 2 * 1024 * 1024) + FreeSpace.Margin;
        var free = services.Extractor.FreeBytes(services.Folders.DataPath);
        if (free >= need) return true;
        Logger.Warning($"only {free} bytes free for an update that needs {need}");
        PokerClient.DecompressErrorHandler(DecompressReturnCode.SpaceNotEnough, "");
        return false;
    }

    void AskRetry(Action retry) =>
        services.Dialogs.Push("loadError", Localizable.UpgradeError, retry,
            mustUpdate ? PokerClient.QuitApplication : playOn, Localizable.Retry, mustUpdate ? "" : Localizable.Skip);

    void StopRunning()
    {
        foreach (var fetch in running) fetch.Download.Cancel();
        running.Clear();
    }

    // A record or a move that the disk refuses ends the update with the dialog that names the cause; a full disk
    // is the space dialog. What was installed before stays, and a switch begun is finished at the next start.
    static bool OnDisk(Action write, string what)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"the update cannot write {what}: {e.Message}");
            PokerClient.DecompressErrorHandler(e is IOException io && FreeSpace.IsFull(io) ? DecompressReturnCode.SpaceNotEnough : DecompressReturnCode.FileError,
                "UnzipUFile:" + what);
            return false;
        }
    }

    void ExtractionFailed(FileStruct entry, DecompressReturnCode result)
    {
        StopRunning();
        if (result == DecompressReturnCode.SpaceNotEnough)
        {
            PokerClient.DecompressErrorHandler(DecompressReturnCode.SpaceNotEnough, "");
            return;
        }
        var failures = mRetryTimes[entry.name] = mRetryTimes.GetValueOrDefault(entry.name) + 1;
        if (failures >= MaxExtractionFailures)
        {
            PokerClient.DecompressErrorHandler(DecompressReturnCode.FileError, "UnzipUFile:" + entry.name);
            return;
        }
        services.Dialogs.Push("zipError", Localizable.DecompressFileError, () => CoroutineManager.AddCoroutine(DownLoadRes()),
            PokerClient.QuitApplication, Localizable.Retry, "");
    }

    /// <summary>Puts a verified download into the stage; the download itself is gone afterwards.</summary>
    DecompressReturnCode StageFile(FileStruct entry, string saved, out string? mismatch)
    {
        mismatch = null;
        try
        {
            if (entry.type == FileType.Lua) return services.Extractor.ExtractFile(saved, UpdateStage.ScriptsDir, NeededFor(saved));
            if (entry.name == AssetBundleListName) return StageBundleList(entry, saved, out mismatch);
            return Move(saved, entry.localPath);
        }
        finally
        {
            File.Delete(saved);
        }
    }

    // Opened aside first, so a pack whose bundle does not match its listed MD5 never reaches the stage.
    DecompressReturnCode StageBundleList(FileStruct entry, string pack, out string? mismatch)
    {
        mismatch = null;
        var opened = pack + ".open/";
        if (Directory.Exists(opened)) Directory.Delete(opened, true);
        try
        {
            var result = services.Extractor.ExtractFile(pack, opened, NeededFor(pack));
            if (result != DecompressReturnCode.OK) return result;
            var bundle = opened + AssetBundleListName;
            var actual = File.Exists(bundle) ? Md5.OfFile(bundle) : "(no " + AssetBundleListName + " in the pack)";
            if (actual != entry.md5)
            {
                mismatch = $"MD5 {actual} of {AssetBundleListName} differs from the listed {entry.md5}";
                Logger.Error($"ReLoadRes. Download Error. url = {entry.serverPath} ,error = {mismatch} ");
                return result;
            }
            foreach (var file in Directory.GetFiles(opened, "*", SearchOption.AllDirectories))
            {
                result = Move(file, UpdateStage.BundlesDir + Path.GetRelativePath(opened, file).Replace('\\', '/'));
                if (result != DecompressReturnCode.OK) return result;
            }
            return result;
        }
        finally
        {
            if (Directory.Exists(opened)) Directory.Delete(opened, true);
        }
    }

    // Packs of the update inflate into the stage: room for twice the pack and the margin, not a fixed floor.
    static long NeededFor(string pack) => new FileInfo(pack).Length * 2 + FreeSpace.Margin;

    // Its folder is made when the bundle name has one.
    static DecompressReturnCode Move(string from, string to)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Move(from, to, overwrite: true);
            return DecompressReturnCode.OK;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"downloaded {to} cannot be staged: {e.Message}");
            return DecompressReturnCode.FileError;
        }
    }

    // Also when nothing had to be downloaded: bundles the server dropped go, and the new list becomes the installed one.
    void Switch()
    {
        var installed = new Dictionary<string, string>(localFileData, StringComparer.Ordinal);
        foreach (var (name, md5) in stage.Staged) installed[name] = md5;
        if (OnDisk(() => UpdateSwitch.Commit(Server.SvnVersion, installed, removeList.Select(e => e.localPath)), "switch")) playOn();
    }
}
