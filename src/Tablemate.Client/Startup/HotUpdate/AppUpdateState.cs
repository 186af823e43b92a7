/*
 * Decides, on entering the update state, whether the client can run as it is, needs a new app
 * package or needs newer data. OnEnter copies the stored data version into the channel record and
 * starts HotUpdateHandle, which passes the verdict of CheckGameVersion to AppVersionStateHandle.
 * App versions are compared first; data versions count only when those are equal or the player
 * skips an optional app update. A data update runs as a HotUpdateFlow, which OnLeave stops.
 */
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
            var channel = client.Services.Records.ChannelData ?? throw new InvalidOperationException("the channel record is not loaded");
            // Has to be set before HotUpdateHandle starts, since CheckDataVersion reads it. With
            // nothing stored it becomes 0, which is below any positive minimum and so forces the
            // update.
            channel.Svn = client.Services.Store.GetInt(ShellNames.SvnVersionKey, 0);
            // Any non-empty text under this key skips the version check and goes straight to
            // AppRun.
            if (client.Services.Store.GetString(ShellNames.UseLuaHotUpdateKey, "").Length == 0) CoroutineManager.AddCoroutine(HotUpdateHandle());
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
        // Still null when no data update was started, for example when the versions already
        // matched.
        flow?.Stop();
        client.Services.Facebook.LogAppEvent("pj_hot_update_end");
    }

    IEnumerator HotUpdateHandle()
    {
        // NotHotUpdate also comes back for an app newer than the server's, hence the separate
        // comparison of data versions below. The damage check comes last, so it runs only when
        // both other conditions hold.
        var state = CheckGameVersion();
        // The installed version itself is damaged: fetched again like an optional update of the same version.
        if (state == AppVersionState.NotHotUpdate && client.Services.Records.ChannelData!.Svn == client.Services.Records.HotUpdateData!.SvnVersion && InstalledFilesRepair.HasDamage())
            state = AppVersionState.HaveNewerData;
        AppVersionStateHandle(state);
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>
    /// With local 1.2, a server minimum of 1.3 forces a new app, while minimum 1.0 and newest 1.3
    /// make it optional. An app newer than the server's newest skips the data check altogether.
    /// </summary>
    public static AppVersionState CheckGameVersion()
    {
        var local = ClientServices.Current.Records.ChannelData!;
        var server = ClientServices.Current.Records.HotUpdateData!;
        if (VersionText.Compare(local.Version, server.MinVersion) == -1) return AppVersionState.MustUpdateAPP;
        var toNewest = VersionText.Compare(local.Version, server.Version);
        if (toNewest == -1) return AppVersionState.HaveNewerApp;
        if (toNewest == 1) return AppVersionState.NotHotUpdate;
        return CheckDataVersion();
    }

    /// <summary>
    /// With server version 120 and minimum 100, local 90 must update, 110 may, and 120 has nothing
    /// to do. Local 130 must update as well, which brings it to the server's version.
    /// </summary>
    public static AppVersionState CheckDataVersion()
    {
        var local = ClientServices.Current.Records.ChannelData!.Svn;
        var server = ClientServices.Current.Records.HotUpdateData!;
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
                // Skipping the app goes on with CheckDataVersion, because CheckGameVersion would
                // return HaveNewerApp again and repeat the question.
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

    /// <summary>
    /// Passed as the cancel action of a dialog without a confirm action. TipsData.ConfirmHandler
    /// invokes the cancel action in that case, so the dialog's single button leads here.
    /// </summary>
    void OpenDownloadPageAndQuit()
    {
        client.Services.NativeToolkit.OpenURL(client.Services.Records.HotUpdateData!.DownLoadURL);
        PokerClient.QuitApplication();
    }
}
