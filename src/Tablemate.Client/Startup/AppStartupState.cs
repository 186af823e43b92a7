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
            PersistentDataMgr.SetInt(PokerConst.ModuleControlKey, AppData.ChannelData?.ModuleCtl ?? 0);
            PanelManager.getInstance().CreatePanel(PokerConst.LoadingViewPath, "Loading", false);
            CoroutineManager.AddCoroutine(AppConst.DebugMode ? DebugCheck() : StartCheck());
        }
        catch (Exception e)
        {
            InitFailure.ShowAndReport(StartupPhase, StartupPhase + InitFailure.Now() + e.Message, e);
        }
    }

    public override void Update(float deltaTime, float unscaleTime) { }

    public override void OnLeave(TablemateFSMState? next) { }

    static string StartupText => Localizable.GetGameStateStr(GameStateType.AppStartup);

    static int StoredTimeStamp => PersistentDataMgr.GetInt(PokerConst.DeviceTimeStampKey, -1);

    IEnumerator StartCheck()
    {
        if (!DataFolderCheck.IsWritable()) yield break;
        RepairAfterKill();
        yield return GetAppTimeStamp();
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
        yield return SaveLanguageVersionRecord();
    }

    IEnumerator ReleaseLanguageFile()
    {
        var pack = PackageFiles.ReadBytes(Util.AppContentPath(true) + PokerConst.CSLanguageZipName);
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
        if (StoredTimeStamp != appTimeStamp || !IsFolderComplete())
        {
            client.Services.Facebook.LogAppEvent("pj_unzip_start");
            yield return RecoverAppFile();
            client.Services.Facebook.LogAppEvent("pj_unzip_end");
        }
        client.ChangeState((uint)(isSkipUpdate ? GameStateType.AppRun : GameStateType.AppUpdate));
    }

    IEnumerator RecoverAppFile()
    {
        // Saved at once: a release cut short by a crash or power loss is redone at the next start.
        PersistentDataMgr.SetInt(PokerConst.DeviceTimeStampKey, -1);
        PersistentDataMgr.Save();
        // Work staged for another build's data does not belong on top of this one's.
        UpdateStage.Discard();
        yield return ReleaseAppZipFile();
        yield return SaveAppVersionRecord();
    }

    IEnumerator ReleaseAppZipFile()
    {
        if (Directory.Exists(Util.BundleDirectory)) Directory.Delete(Util.BundleDirectory, true);
        Directory.CreateDirectory(Util.BundleDirectory);
        var zipInfo = PackageFiles.ReadText(Util.AppContentPath() + "ZipInfo.txt");
        if (zipInfo.Length == 0)
        {
            PokerClient.AbortErrorHandler(Localizable.InitFaild + "5");
            yield break;
        }
        List<string> entries;
        try
        {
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
            if (entry.Contains("/ab/")) target = Util.BundleDirectory;
            else if (entry.Contains("/code/")) target = Util.LuaDirectory;
            else
            {
                Logger.Warning("[PokerClient.ReleaseAppZipFile]can not recognize the zip type !path = " + entry);
                continue;
            }
            var pack = PackageFiles.ReadBytes(Path.Combine(Util.AppContentPath(true), entry));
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
            PokerClient.UpdateProgress(StartupText, (i + 1f) / entries.Count);
            yield return null;
        }
        try
        {
            File.Copy(Util.GetBundleLocalPathByName(PokerConst.ServerInfoBundleName), Util.GetBundleLocalPathByName(PokerConst.LocalInfoBundleName), true);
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
        if (File.Exists(desPath)) File.Delete(desPath);
        if (File.Exists(sourcePath)) File.Copy(sourcePath, desPath);
        else Logger.Warning(string.Format("[CopyRawAssetToPath] 找不到当前源文件({0})，复制失败", sourcePath));
        yield return WaitForEndOfFrame.Instance;
    }

    IEnumerator DebugCheck()
    {
        if (!DataFolderCheck.IsWritable()) yield break;
        yield return GetAppTimeStamp();
        if (StoredTimeStamp == appTimeStamp && IsLuaFolderComplete() && IsLanguageFolderComplete())
        {
            client.ChangeState((uint)GameStateType.AppRun);
            yield break;
        }
        yield return CopyLanguageFile();
        PokerClient.UpdateProgress(StartupText, -1);
        var source = Util.AppContentPath();
        var lua = Util.LuaDirectory;
        var destination = lua.Contains("/lua/") ? lua[..^4] : lua;
        Directory.CreateDirectory(destination);
        yield return CopyRawAssetToPath(source + "files.txt", destination + "files.txt");
        var list = destination + "files.txt";
        var lines = File.Exists(list) ? File.ReadAllLines(list) : [];
        foreach (var line in lines)
        {
            var file = line.Split('|')[0];
            if (file.Length == 0) continue;
            yield return CopyRawAssetToPath(source + file, destination + file);
        }
        yield return new WaitForSeconds(0.05f);
        Logger.Log("手机测试版：复制本地文件完成");
        PersistentDataMgr.SetInt(PokerConst.DeviceTimeStampKey, appTimeStamp);
        PersistentDataMgr.Save();
        client.ChangeState((uint)GameStateType.AppRun);
    }

    IEnumerator CopyLanguageFile()
    {
        var raw = string.Format("{0}/CSLanguage/", Util.AppContentPath(true).TrimEnd('/'));
        yield return CopyRawAssetToPath(raw + PokerConst.SupportLanguageFileName, Util.LanguageDirectory + PokerConst.SupportLanguageFileName);
        foreach (var code in MultiLanguageUtil.GetSupportLanguage())
        {
            yield return CopyRawAssetToPath(string.Format("{0}CSLocalizable_{1}.txt", raw, code.ToUpperInvariant()),
                string.Format("{0}CSLocalizable_{1}.txt", Util.LanguageDirectory, code.ToUpperInvariant()));
        }
    }

    public static bool IsLuaFolderComplete() => Directory.Exists(Util.LuaDirectory);
    public static bool IsBunldeFolderComplete() => Directory.Exists(Util.BundleDirectory);
    public static bool IsLanguageFolderComplete() => Directory.Exists(Util.LanguageDirectory);
    public static bool IsFolderComplete() => IsLuaFolderComplete() && IsBunldeFolderComplete();
}
