/*
 * Carries a data update from the server's version lists to installed files. AskHotUpdate fetches
 * the script list, whose callback starts the fetch of the bundle information pack; both callbacks
 * compare the entries with localFileData and fill the shared downloadList, removeList and
 * downloadTotalSize. CheckDownload then finishes at once, starts the downloads or asks the player.
 * From there DownLoadRes and FinishOneRes hand control to each other, one entry per round, with
 * mDownloadResIndex as the position. FinishUpdate has to come after the last entry, since it
 * deletes dropped bundles and makes the server's list the installed one.
 */
using Tablemate.Formats.Digests;
using System.Collections;
using System.Globalization;
using Tablemate.Engine.Web;
using Tablemate.Formats.Versions;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>The data update: what changed, the downloads one by one, each file checked and recorded as it lands.</summary>
public sealed partial class AppUpdateState
{
    const string AssetBundleListName = "AssetBundle";
    const int MaxExtractionFailures = 3;

    /// <summary>
    /// Lies under DataPath like the bundle folder, so Install can put a finished file in place by a
    /// move.
    /// </summary>
    static string DownloadFolder => ClientServices.Current.Folders.DataPath + "download/";

    /// <summary>
    /// The two lists are fetched in sequence because CheckResInfo ends by calling CheckDownload,
    /// which needs the script entries already in downloadList. ReadLocalVersion has to run before
    /// either callback, as both look up the installed MD5s.
    /// </summary>
    IEnumerator AskHotUpdate(bool mustUpdateData)
    {
        mustUpdate = mustUpdateData;
        var server = client.Services.Records.HotUpdateData!;
        var luaListUrl = server.GetLuaPath() + ShellNames.LuaVersionFileName;
        var infoUrl = server.GetBundlePath() + ShellNames.ServerInfoBundleName + ".zip";
        ReadLocalVersion();
        yield return client.ReLoadRes(luaListUrl, null, (request, _) =>
        {
            // On false, CheckLuaInfo has already reported the failure, so the chain just ends
            // here.
            if (!CheckLuaInfo(request.Text)) return;
            CoroutineManager.AddCoroutine(client.ReLoadRes(infoUrl, [], CheckResInfo, null, 0, -1, false, new DownloadCheck(Signed: true)));
        }, null, 0, -1, false, new DownloadCheck(Signed: true));
    }

    void ReadLocalVersion() => localFileData = VersionRecords.ReadInstalledFiles();

    bool CheckLuaInfo(string content)
    {
        try
        {
            var server = client.Services.Records.HotUpdateData!;
            foreach (var entry in FileVersionStruct.ParseList(content, "script version list"))
            {
                // Unchanged means recorded under the same name with the same MD5 text; the
                // comparison is case-sensitive. A name without a record counts as changed.
                if (localFileData.TryGetValue(entry.name, out var md5) && md5 == entry.md5) continue;
                var size = ParseSize(entry.size);
                // The local path stays empty because FinishOneRes extracts a script pack into
                // LuaDirectory rather than moving it to one target.
                downloadList.Add(CreateDownloadFile(entry.name, FileType.Lua, size, entry.md5, server.GetLuaPath() + entry.name + ".zip", ""));
                downloadTotalSize += size;
            }
            Logger.Warning(string.Format("更新大小 +Lua:{0}", downloadTotalSize.ToString(CultureInfo.InvariantCulture)));
            return true;
        }
        catch (Exception e)
        {
            UpdateAbort("8", e);
            return false;
        }
    }

    /// <summary>
    /// Works out the bundle changes in two passes: installed names that the server no longer lists
    /// go to removeList, and listed names with a new MD5 go to downloadList. The information pack
    /// is extracted first because the server list is read from the extracted file.
    /// </summary>
    void CheckResInfo(WebRequest request, Dictionary<string, object>? args)
    {
        try
        {
            var result = ZipUtils.DecompressFileGZipBytes(request.Data ?? [], client.Services.Folders.BundleDirectory);
            if (result == DecompressReturnCode.SpaceNotEnough)
            {
                PokerClient.DecompressErrorHandler(result, "");
                return;
            }
            // Examined at once: a pack that did not extract leaves an old or no list behind, never to be trusted.
            if (result != DecompressReturnCode.OK) throw new InvalidDataException($"the information pack did not extract ({result})");
            var server = client.Services.Records.HotUpdateData!;
            var serverList = VersionRecords.ByName(VersionRecords.ReadBundleVersionList(client.Services.Folders.GetBundleLocalPathByName(ShellNames.ServerInfoBundleName)), "server bundle list");
            var installedInfo = client.Services.Folders.GetBundleLocalPathByName(ShellNames.LocalInfoBundleName);
            // Without an installed list there is nothing to compare for removal, so removeList
            // stays empty.
            if (File.Exists(installedInfo))
            {
                foreach (var old in VersionRecords.ReadBundleVersionList(installedInfo))
                {
                    if (serverList.ContainsKey(old.name)) continue;
                    // Only queued here. DelBundle deletes the files after the downloads have
                    // finished, so an update broken off earlier keeps the old bundles.
                    removeList.Add(CreateRemoveFile(old.name, FileType.Resource, client.Services.Folders.GetUnityBundleLocalPath(old.name)));
                    removeList.Add(CreateRemoveFile(old.name + BundleManifestFile.Suffix, FileType.Resource, client.Services.Folders.GetUnityBundleLocalPath(old.name + BundleManifestFile.Suffix)));
                }
            }
            foreach (var entry in serverList.Values)
            {
                if (localFileData.TryGetValue(entry.name, out var md5) && md5 == entry.md5) continue;
                var size = ParseSize(entry.size);
                // The bundle list travels as a zip pack, while other bundles are fetched as they
                // are, each followed by its manifest.
                if (entry.name == AssetBundleListName)
                    downloadList.Add(CreateDownloadFile(entry.name, FileType.Resource, size, entry.md5, server.GetBundlePath() + entry.name + ".zip", client.Services.Folders.GetUnityBundleLocalPath(entry.name)));
                else
                {
                    downloadList.Add(CreateDownloadFile(entry.name, FileType.Resource, size, entry.md5, server.GetBundlePath() + entry.name, client.Services.Folders.GetUnityBundleLocalPath(entry.name)));
                    var manifest = entry.name + BundleManifestFile.Suffix;
                    // The manifest has no list entry of its own, so it borrows the bundle's MD5
                    // and gets size 0. DownLoadRes recognises it by the suffix together with that
                    // 0, and the total is not affected.
                    downloadList.Add(CreateDownloadFile(manifest, FileType.Resource, 0, entry.md5, server.GetBundlePath() + manifest, client.Services.Folders.GetUnityBundleLocalPath(manifest)));
                }
                downloadTotalSize += size;
            }
            Logger.Warning(string.Format("更新大小 +Lua +Res:{0}", downloadTotalSize.ToString(CultureInfo.InvariantCulture)));
            CheckDownload();
        }
        catch (Exception e)
        {
            UpdateAbort("9", e);
        }
    }

    /// <summary>
    /// Reads the size with a decimal point in any locale. "1.50" gives 1.5; an empty text gives 0,
    /// and so does one that does not parse, such as "1,234", as thousands separators are not
    /// accepted.
    /// </summary>
    static float ParseSize(string size) =>
        float.TryParse(string.IsNullOrEmpty(size) ? "0" : size, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>
    /// The number is added to the player's message and tells the failing step: "8" for the script
    /// list, "9" for the bundle information.
    /// </summary>
    void UpdateAbort(string number, Exception e)
    {
        PokerClient.AbortErrorHandler(Localizable.InitFaild + number);
        InitFailure.Report(UpdatePhase, e);
    }

    void CheckDownload()
    {
        // Changed files whose listed sizes round to "0.00" still have to come; only an empty list means nothing to do.
        if (downloadList.Count == 0)
        {
            FinishUpdate();
            AppVersionStateHandle(AppVersionState.NotHotUpdate);
            return;
        }
        // Away from a local-area network, a total of 4.99 still starts without asking, while 5
        // brings up the dialog.
        if (DeviceNetwork.IsLocalAreaNetwork() || downloadTotalSize < 5)
        {
            CoroutineManager.AddCoroutine(HotUpdateDownLoad());
            return;
        }
        // Skipping an optional update goes on to AppRun without FinishUpdate, so the recorded data
        // version stays as it was and the next comparison can find the update again.
        client.Services.Dialogs.Push("update", Localizable.GetHotUpgradeTips(downloadTotalSize.ToString("0.00", CultureInfo.InvariantCulture)),
            () => CoroutineManager.AddCoroutine(HotUpdateDownLoad()),
            mustUpdate ? PokerClient.QuitApplication : () => client.ChangeState((uint)GameStateType.AppRun),
            Localizable.Update, mustUpdate ? Localizable.ExitGame : Localizable.Skip);
    }

    IEnumerator HotUpdateDownLoad()
    {
        PokerClient.UpdateProgress(Localizable.GetGameStateStr(GameStateType.AppUpdate), -1);
        // DownLoadRes steps forward before it reads, so -1 makes entry 0 the first.
        mDownloadResIndex = -1;
        yield return DownLoadRes(false);
    }

    /// <summary>
    /// Starts the entry after mDownloadResIndex. A retry therefore steps the index back first: a
    /// failure at entry 3 sets it to 2, and the step here returns to 3.
    /// </summary>
    IEnumerator DownLoadRes(bool isRetry)
    {
        mDownloadResIndex++;
        if (mDownloadResIndex < downloadList.Count)
        {
            var entry = downloadList[mDownloadResIndex];
            // The save path below depends only on the entry's name, so a retry of the entry uses
            // the same path.
            var isManifest = entry.name.EndsWith(BundleManifestFile.Suffix, StringComparison.Ordinal) && entry.size == 0;
            // The bundle list's MD5 is that of the bundle inside its pack, checked once the pack is opened.
            var check = new DownloadCheck(DownloadFolder + Md5.OfText(entry.name), entry.name == AssetBundleListName ? null : entry.md5, isManifest);
            // A total of 0.5 or less is passed as -1 instead of the real sum.
            yield return client.ReLoadRes(entry.serverPath, null, (request, _) => FinishOneRes(entry, check), () => RetryAfterFailedDownload(),
                entry.size, downloadTotalSize > 0.5f ? downloadTotalSize : -1, isRetry, check);
            // FinishOneRes starts the next entry in a new coroutine, so this one must not run on
            // into FinishUpdate.
            yield break;
        }
        FinishUpdate();
        client.ChangeState((uint)GameStateType.AppRun);
    }

    // Also when nothing had to be downloaded: bundles the server dropped go, and the new list becomes the installed one.
    void FinishUpdate()
    {
        // The order matters if the app stops midway. Removals are worked out from the installed
        // list, so the files go before that list is replaced. The version number is recorded after
        // both, so until then the old number leads to another comparison.
        DelBundle();
        MoveServerInfoBundld();
        UpdateRecord();
        if (Directory.Exists(DownloadFolder)) Directory.Delete(DownloadFolder, true);
    }

    // The same entry again, after the player agreed.
    void RetryAfterFailedDownload()
    {
        mDownloadResIndex--;
        client.Services.Dialogs.Push("loadError", Localizable.UpgradeError, () => CoroutineManager.AddCoroutine(DownLoadRes(true)),
            PokerClient.QuitApplication, Localizable.Retry, "");
    }

    /// <summary>
    /// Puts one download in place by its kind: a script pack is extracted, the bundle list is
    /// checked and extracted, and other files are moved. The result then decides between stopping,
    /// a retry dialog and the next entry.
    /// </summary>
    void FinishOneRes(FileStruct entry, DownloadCheck check)
    {
        var saved = check.SavePath!;
        DecompressReturnCode result;
        if (entry.type == FileType.Lua) result = ZipUtils.DecompressFileGZip(saved, client.Services.Folders.LuaDirectory);
        else if (entry.name == AssetBundleListName)
        {
            result = ExtractBundleList(saved, entry.md5, out var mismatch);
            // Tested before the result, because a mismatch comes back together with OK: the pack
            // itself did open.
            if (mismatch != null)
            {
                check.Discard();
                Logger.Error($"ReLoadRes. Download Error. url = {entry.serverPath} ,error = {mismatch} ");
                RetryAfterFailedDownload();
                return;
            }
        }
        else result = Install(saved, entry.localPath);
        check.Discard();
        if (result == DecompressReturnCode.SpaceNotEnough)
        {
            PokerClient.DecompressErrorHandler(DecompressReturnCode.SpaceNotEnough, "");
            return;
        }
        if (result == DecompressReturnCode.FileError)
        {
            mDownloadResIndex--;
            // Failures are counted per entry name, so those of different entries do not add up.
            // The first and second offer a retry; the third reaches MaxExtractionFailures and ends
            // in the error handler.
            var failures = mRetryTimes[entry.name] = mRetryTimes.GetValueOrDefault(entry.name) + 1;
            if (failures >= MaxExtractionFailures)
            {
                PokerClient.DecompressErrorHandler(DecompressReturnCode.FileError, "UnzipUFile:" + entry.name);
                return;
            }
            client.Services.Dialogs.Push("zipError", Localizable.DecompressFileError, () => CoroutineManager.AddCoroutine(DownLoadRes(true)),
                PokerClient.QuitApplication, Localizable.Retry, "");
            return;
        }
        // Recorded only once the file is in place, so a comparison against these records skips
        // finished entries and fetches only the rest.
        localFileData[entry.name] = entry.md5;
        SaveLocalVersion();
        CoroutineManager.AddCoroutine(DownLoadRes(false));
    }

    // Opened aside first, so a pack whose bundle does not match its listed MD5 never replaces the installed one.
    static DecompressReturnCode ExtractBundleList(string pack, string md5, out string? mismatch)
    {
        mismatch = null;
        var stage = DownloadFolder + "stage/";
        // Leftovers of an earlier attempt would otherwise be installed along with this pack's
        // files.
        if (Directory.Exists(stage)) Directory.Delete(stage, true);
        var result = ZipUtils.DecompressFileGZip(pack, stage);
        if (result != DecompressReturnCode.OK) return result;
        var bundle = stage + AssetBundleListName;
        // The text for a missing bundle cannot equal an MD5, so that case takes the mismatch path
        // too.
        var actual = File.Exists(bundle) ? Md5.OfFile(bundle) : "(no " + AssetBundleListName + " in the pack)";
        if (actual != md5)
        {
            mismatch = $"MD5 {actual} of {AssetBundleListName} differs from the listed {md5}";
            return result;
        }
        foreach (var file in Directory.GetFiles(stage, "*", SearchOption.AllDirectories))
        {
            // Keeps the path inside the pack: "stage/a/b" lands in BundleDirectory as "a/b", with
            // backslashes turned into the separator used by the folder texts.
            result = Install(file, ClientServices.Current.Folders.BundleDirectory + Path.GetRelativePath(stage, file).Replace('\\', '/'));
            if (result != DecompressReturnCode.OK) return result;
        }
        return result;
    }

    // A verified download takes its place in one rename; its folder is made when the bundle name has one.
    static DecompressReturnCode Install(string saved, string localPath)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(localPath)!);
            File.Move(saved, localPath, overwrite: true);
            return DecompressReturnCode.OK;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported as FileError, so a failed move counts towards the same retry limit as a
            // pack that does not extract.
            Logger.Error($"downloaded {localPath} cannot be put in place: {e.Message}");
            return DecompressReturnCode.FileError;
        }
    }

    void DelBundle()
    {
        // The existence test matters where a listed file's folder is gone, as File.Delete would
        // throw there.
        foreach (var entry in removeList)
            if (File.Exists(entry.localPath)) File.Delete(entry.localPath);
    }

    static void MoveServerInfoBundld()
    {
        var server = ClientServices.Current.Folders.GetBundleLocalPathByName(ShellNames.ServerInfoBundleName);
        var installed = ClientServices.Current.Folders.GetBundleLocalPathByName(ShellNames.LocalInfoBundleName);
        // One rename that replaces the old copy: there is never a moment without an installed list.
        if (File.Exists(server)) File.Move(server, installed, overwrite: true);
    }

    /// <summary>
    /// Stores the server's data version under the key that OnEnter reads back, which makes the next
    /// CheckDataVersion find the versions equal.
    /// </summary>
    static void UpdateRecord()
    {
        if (ClientServices.Current.Records.HotUpdateData == null) return;
        ClientServices.Current.Store.SetInt(ShellNames.SvnVersionKey, ClientServices.Current.Records.HotUpdateData.SvnVersion);
        ClientServices.Current.Store.Save();
    }
}
