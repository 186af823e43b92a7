/*
 * Prepares the writable folders in two stages, because the hot-update request lies between them.
 * StartCheck repairs leftovers, reads the build stamp, releases the language texts if needed and
 * then requests the update information; the answer leads to CheckAssetsComplete, which releases
 * the app packs if needed and changes state. Both stages compare the stored stamp with
 * appTimeStamp, so GetAppTimeStamp must run before either, and the stored one is renewed only
 * after the app packs. In debug mode DebugCheck takes the place of all this: it copies loose files
 * and goes straight to the run state.
 */
using System.Collections;
using Tablemate.Engine.Tasks;

namespace Tablemate.Client.Startup;

/// <summary>
/// The start state: makes the writable folders hold this build's scripts, bundles and language texts (released
/// from the package's packs when the build time stamp says they are another build's), then asks for the
/// hot-update information, which leads to the update state, or to the run state when there is none.
/// </summary>
public sealed partial class AppStartupState(PokerClient client) : TablemateFSMState((uint)GameStateType.AppStartup, "AppStartup")
{
    const string StartupPhase = "StartUp:";

    /// <summary>The build's time stamp; -10000 until read.</summary>
    public int appTimeStamp = -10000;

    public override void OnEnter(TablemateFSMState? pre)
    {
        try
        {
            client.Services.Store.SetInt(ShellNames.ModuleControlKey, client.Services.Records.ChannelData?.ModuleCtl ?? 0);
            client.Services.Panels.CreatePanel(ShellNames.LoadingViewPath, "Loading", false);
            // The try guards the set-up; steps the coroutine takes in later frames run outside it
            // and handle their own failures.
            CoroutineManager.AddCoroutine(client.Services.Switches.DebugMode ? DebugCheck() : StartCheck());
        }
        catch (Exception e)
        {
            InitFailure.ShowAndReport(StartupPhase, StartupPhase + InitFailure.Now() + e.Message, e);
        }
    }

    public override void Update(float deltaTime, float unscaleTime) { }

    public override void OnLeave(TablemateFSMState? next) { }

    static string StartupText => Localizable.GetGameStateStr(GameStateType.AppStartup);

    /// <summary>
    /// A store without a stamp gives -1, which also differs from the unread -10000, so a first
    /// start compares unequal.
    /// </summary>
    static int StoredTimeStamp => ClientServices.Current.Store.GetInt(ShellNames.DeviceTimeStampKey, -1);

    IEnumerator StartCheck()
    {
        // Ends start-up before the repair or a release touches the folders.
        if (!DataFolderCheck.IsWritable()) yield break;
        RepairAfterKill();
        yield return GetAppTimeStamp();
        // Only the language texts are released here. The stored stamp is left alone, so
        // CheckAssetsComplete still sees the difference and releases the app packs.
        if (StoredTimeStamp != appTimeStamp || !IsLanguageFolderComplete()) yield return RecoverLanguageFile();
        yield return RequestHotUpdateData();
    }

    // Before anything reads the live folders: a switch cut short is finished, and what a kill left half written goes.
    static void RepairAfterKill()
    {
        UpdateSwitch.Recover();
        LanguageFolderSwitch.Recover();
        InstalledFilesRepair.RemoveLeftovers();
    }

    IEnumerator RecoverLanguageFile()
    {
        yield return ReleaseLanguageFile();
        // Follows the release, so that the recorded version is the one shipped with the texts just
        // put in place.
        yield return SaveLanguageVersionRecord();
    }

    IEnumerator ReleaseLanguageFile()
    {
        var pack = PackageFiles.ReadBytes(client.Services.Folders.AppContentPath(true) + ShellNames.CSLanguageZipName);
        if (pack == null)
        {
            PokerClient.AbortErrorHandler(Localizable.InitFaild + "4");
            yield break;
        }
        // The folder's existence is all a later start checks, so it is replaced whole, never left half extracted.
        var result = LanguageFolderSwitch.Replace(pack);
        if (result != DecompressReturnCode.OK) PokerClient.DecompressErrorHandler(result, "UnzipSFile:Language");
    }

    /// <summary>Releases the app packs when they are another build's or a folder is missing, then goes on to update (or run).</summary>
    public IEnumerator CheckAssetsComplete(bool isSkipUpdate)
    {
        // Stored 1200 against a package's 1300 releases the packs; equal stamps do so only when
        // the script or bundle folder is missing.
        if (StoredTimeStamp != appTimeStamp || !IsFolderComplete())
        {
            client.Services.Facebook.LogAppEvent("pj_unzip_start");
            yield return RecoverAppFile();
            client.Services.Facebook.LogAppEvent("pj_unzip_end");
        }
        // The language pack and the app packs may both have come since the loading panel first read them.
        InstalledContent.Changed(client.Services);
        client.ChangeState((uint)(isSkipUpdate ? GameStateType.AppRun : GameStateType.AppUpdate));
    }

    IEnumerator RecoverAppFile()
    {
        // Saved at once: a release cut short by a crash or power loss is redone at the next start.
        client.Services.Store.SetInt(ShellNames.DeviceTimeStampKey, -1);
        client.Services.Store.Save();
        // Work staged for another build's data does not belong on top of this one's.
        UpdateStage.Discard();
        // The order matters: the record step reads a bundle that the release unpacks, and it ends
        // the -1 mark set above.
        yield return ReleaseAppZipFile();
        yield return SaveAppVersionRecord();
    }

    IEnumerator ReleaseAppZipFile()
    {
        // The bundle folder is emptied first, so bundles that this build no longer ships do not
        // stay among the new ones.
        if (Directory.Exists(client.Services.Folders.BundleDirectory)) Directory.Delete(client.Services.Folders.BundleDirectory, true);
        Directory.CreateDirectory(client.Services.Folders.BundleDirectory);
        var zipInfo = PackageFiles.ReadText(client.Services.Folders.AppContentPath() + "ZipInfo.txt");
        if (zipInfo.Length == 0)
        {
            // The digit after the text tells the failures apart: 5 for an empty ZipInfo.txt, 6 for
            // an unreadable one, 7 for a missing or empty pack, 3 for the info bundle copy.
            PokerClient.AbortErrorHandler(Localizable.InitFaild + "5");
            yield break;
        }
        List<string> entries;
        try
        {
            // A JSON null deserializes without an error, so it is turned into an exception to take
            // the same path as malformed text.
            entries = System.Text.Json.JsonSerializer.Deserialize<List<string>>(zipInfo) ?? throw new InvalidDataException("ZipInfo.txt holds null");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException)
        {
            Logger.Error("ZipInfo.txt is not a JSON array of texts: " + e.Message);
            PokerClient.AbortErrorHandler(Localizable.InitFaild + "6");
            yield break;
        }
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (!entry.Contains(".zip")) continue;
            string target;
            // The folder in the entry's path decides the target: "zip/ab/x.zip" goes to the
            // bundles and "zip/code/x.zip" to the scripts. The slash in front is needed, so
            // "ab/x.zip" is only logged and passed over.
            if (entry.Contains("/ab/")) target = client.Services.Folders.BundleDirectory;
            else if (entry.Contains("/code/")) target = client.Services.Folders.LuaDirectory;
            else
            {
                Logger.Warning("[PokerClient.ReleaseAppZipFile]can not recognize the zip type !path = " + entry);
                continue;
            }
            var pack = PackageFiles.ReadBytes(Path.Combine(client.Services.Folders.AppContentPath(true), entry));
            if (pack is not { Length: > 0 })
            {
                PokerClient.AbortErrorHandler(Localizable.InitFaild + "7" + ">>" + entry);
                yield break;
            }
            var result = ZipUtils.DecompressFileGZipBytes(pack, target);
            if (result != DecompressReturnCode.OK)
            {
                PokerClient.DecompressErrorHandler(result, "UnzipSFile:" + entry);
                break;
            }
            // Progress counts the entries passed over as well: the third of four shows 0.75. The
            // yield then lets a frame go by between packs.
            client.Services.Progress.Update(StartupText, (i + 1f) / entries.Count);
            yield return null;
        }
        try
        {
            // Needs the bundles unpacked above. Overwriting makes the local info match the package
            // even when an older copy is there.
            File.Copy(client.Services.Folders.GetBundleLocalPathByName(ShellNames.ServerInfoBundleName), client.Services.Folders.GetBundleLocalPathByName(ShellNames.LocalInfoBundleName), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PokerClient.AbortErrorHandler(Localizable.InitFaild + "3");
            InitFailure.Report(StartupPhase, e);
        }
    }

    IEnumerator CopyRawAssetToPath(string sourcePath, string desPath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(desPath)!);
        // File.Copy without its overwrite argument throws if the target exists, so the old file
        // goes first. With no source file the target therefore ends up absent, and only a warning
        // is logged.
        if (File.Exists(desPath)) File.Delete(desPath);
        if (File.Exists(sourcePath)) File.Copy(sourcePath, desPath);
        else Logger.Warning(string.Format("[CopyRawAssetToPath] 找不到当前源文件({0})，复制失败", sourcePath));
        yield return WaitForEndOfFrame.Instance;
    }

    IEnumerator DebugCheck()
    {
        if (!DataFolderCheck.IsWritable()) yield break;
        yield return GetAppTimeStamp();
        // All three folders are not asked for: debug mode needs scripts and language texts, and a
        // missing bundle folder does not cause a copy.
        if (StoredTimeStamp == appTimeStamp && IsLuaFolderComplete() && IsLanguageFolderComplete())
        {
            client.ChangeState((uint)GameStateType.AppRun);
            yield break;
        }
        yield return CopyLanguageFile();
        client.Services.Progress.Update(StartupText, -1);
        var source = client.Services.Folders.AppContentPath();
        var lua = client.Services.Folders.LuaDirectory;
        // Cuts the last four characters to get the parent folder: "/data/lua/" becomes "/data/".
        // This counts on the text ending in "lua/"; the names in files.txt are then resolved
        // against that parent.
        var destination = lua.Contains("/lua/") ? lua[..^4] : lua;
        Directory.CreateDirectory(destination);
        yield return CopyRawAssetToPath(source + "files.txt", destination + "files.txt");
        var list = destination + "files.txt";
        // Without a list there are no lines, so no scripts are copied and the loop is passed over.
        var lines = File.Exists(list) ? File.ReadAllLines(list) : [];
        foreach (var line in lines)
        {
            // Only the part before the first "|" is the relative path; a line without one is taken
            // whole, and an empty name is skipped.
            var file = line.Split('|')[0];
            if (file.Length == 0) continue;
            yield return CopyRawAssetToPath(source + file, destination + file);
        }
        yield return new WaitForSeconds(0.05f);
        Logger.Log("手机测试版：复制本地文件完成");
        // Stored after the copying, so when another build's stamp was there, a copy cut short is
        // done again at the next start.
        client.Services.Store.SetInt(ShellNames.DeviceTimeStampKey, appTimeStamp);
        client.Services.Store.Save();
        client.ChangeState((uint)GameStateType.AppRun);
    }

    IEnumerator CopyLanguageFile()
    {
        var raw = string.Format("{0}/CSLanguage/", client.Services.Folders.AppContentPath(true).TrimEnd('/'));
        yield return CopyRawAssetToPath(raw + ShellNames.SupportLanguageFileName, client.Services.Folders.LanguageDirectory + ShellNames.SupportLanguageFileName);
        foreach (var code in client.Services.Languages.GetSupportLanguage())
        {
            // The code is upper-cased in both source and target names, so "en" copies
            // CSLocalizable_EN.txt; on a case-sensitive file system the package must use that
            // spelling.
            yield return CopyRawAssetToPath(string.Format("{0}CSLocalizable_{1}.txt", raw, code.ToUpperInvariant()),
                string.Format("{0}CSLocalizable_{1}.txt", client.Services.Folders.LanguageDirectory, code.ToUpperInvariant()));
        }
    }

    /// <summary>
    /// These checks look only at whether the folder exists, so an empty or half-filled one passes.
    /// That is why a release is guarded by the stamp or by replacing the folder whole.
    /// </summary>
    public static bool IsLuaFolderComplete() => Directory.Exists(ClientServices.Current.Folders.LuaDirectory);
    public static bool IsBunldeFolderComplete() => Directory.Exists(ClientServices.Current.Folders.BundleDirectory);
    public static bool IsLanguageFolderComplete() => Directory.Exists(ClientServices.Current.Folders.LanguageDirectory);
    /// <summary>
    /// Language texts are left out because StartCheck tests them separately, before the update
    /// request.
    /// </summary>
    public static bool IsFolderComplete() => IsLuaFolderComplete() && IsBunldeFolderComplete();
}
