using System.Collections;
using Tablemate.Engine.Tasks;

namespace Tablemate.Client.Startup.HotUpdate;

public enum AppVersionState
{
    MustUpdateAPP = 0,
    HaveNewerApp = 1,
    MustHotUpdateData = 2,
    HaveNewerData = 3,
    NotHotUpdate = 4,
}

/// <summary>
/// The update state: compares the installed app and data versions with the server's offer, sends the player to a
/// new app package when needed, or downloads every changed script pack and bundle, recording each as it lands.
/// </summary>
public sealed class AppUpdateState(PokerClient client) : TablemateFSMState((uint)GameStateType.AppUpdate, "AppUpdate")
{
    const string UpdatePhase = "Update:";

    /// <summary>The data update under way, if any.</summary>
    HotUpdateFlow? flow;

    public override void OnEnter(TablemateFSMState? pre)
    {
        try
        {
            client.Services.Facebook.LogAppEvent("pj_hot_update_start");
            var channel = AppData.ChannelData ?? throw new InvalidOperationException("the channel record is not loaded");
            channel.Svn = PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, 0);
            if (PersistentDataMgr.GetString(PokerConst.UseLuaHotUpdateKey, "").Length == 0) CoroutineManager.AddCoroutine(HotUpdateHandle());
            else client.ChangeState((uint)GameStateType.AppRun);
        }
        catch (Exception e)
        {
            InitFailure.ShowAndReport(UpdatePhase, UpdatePhase + InitFailure.Now() + e.Message, e);
        }
    }

    public override void Update(float deltaTime, float unscaleTime) { }

    public override void OnLeave(TablemateFSMState? next)
    {
        flow?.Stop();
        client.Services.Facebook.LogAppEvent("pj_hot_update_end");
    }

    IEnumerator HotUpdateHandle()
    {
        var state = CheckGameVersion();
        // The installed version itself is damaged: fetched again like an optional update of the same version.
        if (state == AppVersionState.NotHotUpdate && AppData.ChannelData!.Svn == AppData.HotUpdateData!.SvnVersion && InstalledFilesRepair.HasDamage())
            state = AppVersionState.HaveNewerData;
        AppVersionStateHandle(state);
        yield return WaitForEndOfFrame.Instance;
    }

    public static AppVersionState CheckGameVersion()
    {
        var local = AppData.ChannelData!;
        var server = AppData.HotUpdateData!;
        if (CommonUtils.CompareVersion(local.Version, server.MinVersion) == -1) return AppVersionState.MustUpdateAPP;
        var toNewest = CommonUtils.CompareVersion(local.Version, server.Version);
        if (toNewest == -1) return AppVersionState.HaveNewerApp;
        if (toNewest == 1) return AppVersionState.NotHotUpdate;
        return CheckDataVersion();
    }

    public static AppVersionState CheckDataVersion()
    {
        var local = AppData.ChannelData!.Svn;
        var server = AppData.HotUpdateData!;
        if (local == server.SvnVersion) return AppVersionState.NotHotUpdate;
        if (local < server.MinSvnVersion) return AppVersionState.MustHotUpdateData;
        if (local < server.SvnVersion) return AppVersionState.HaveNewerData;
        return AppVersionState.MustHotUpdateData;
    }

    public void AppVersionStateHandle(AppVersionState state)
    {
        Logger.Log("AppVersionState " + state);
        switch (state)
        {
            case AppVersionState.MustUpdateAPP:
                AskDownloadNewApp(true, PokerClient.QuitApplication);
                break;
            case AppVersionState.HaveNewerApp:
                AskDownloadNewApp(false, () => AppVersionStateHandle(CheckDataVersion()));
                break;
            case AppVersionState.MustHotUpdateData:
            case AppVersionState.HaveNewerData:
                flow = new HotUpdateFlow(client.Services, state == AppVersionState.MustHotUpdateData, () => client.ChangeState((uint)GameStateType.AppRun));
                CoroutineManager.AddCoroutine(flow.Run());
                break;
            default:
                client.ChangeState((uint)GameStateType.AppRun);
                break;
        }
    }

    // A desktop build: the player is told to install the new package, which opens in the system, and the app ends.
    void AskDownloadNewApp(bool mustUpdateApp, Action cancelEvent) =>
        client.Services.Dialogs.Push("UpdateApp", Localizable.NewVersionApp,
            () => client.Services.Dialogs.Push("PCUpdate", Localizable.PCConnectAdministrator, null, OpenDownloadPageAndQuit, "", ""),
            cancelEvent, Localizable.GoDownLoad, mustUpdateApp ? Localizable.ExitGame : Localizable.Skip);

    void OpenDownloadPageAndQuit()
    {
        client.Services.NativeToolkit.OpenURL(AppData.HotUpdateData!.DownLoadURL);
        PokerClient.QuitApplication();
    }
}
