namespace Tablemate.Client.Core;

/// <summary>The running app: the client modules live while this state is current and are driven every frame.</summary>
public sealed class AppRunState(PokerClient client) : TablemateFSMState((uint)GameStateType.AppRun, "AppRun")
{
    public override void OnEnter(TablemateFSMState? pre)
    {
        try
        {
            client.Services.Progress.Update(Localizable.GetGameStateStr(GameStateType.AppRun), 1);
            client.Services.Panels.OnDestroy(ShellNames.LoadingViewPath);
            ForgetListsReadBeforeInstall();
            ClientServices.Current.Store.SetInt(ShellNames.RunningKey, 1);
            // The update may have installed a new bundle list: bundles of a game it brought are found from now on.
            client.Services.Resources.ResetConfig();
            Logger.Log("游戏开始运行");
            foreach (var create in client.Services.RunStateModules) client.AddModule(create());
            client.InitializeModules();
            // The phone side's reply nodes exist before anything can answer to them.
            _ = SDKMgr.Instance;
            _ = Script.Api.NativeToolkit.Instance;
        }
        catch (Exception e)
        {
            InitFailure.ShowAndReport("Run:", "Run:" + InitFailure.Now() + Localizable.InitFaild, e);
        }
    }

    /// <summary>
    /// The loading panel asks for the bundle list and its labels before a first start has released the packs and
    /// before an update is switched in; what the running app uses is what is installed now.
    /// </summary>
    void ForgetListsReadBeforeInstall()
    {
        client.Services.Resources.ResetConfig();
        client.Services.Languages.labelLanguageDataMap.Clear();
    }

    public override void Update(float deltaTime, float unscaleTime)
    {
        client.UpdateModules(unscaleTime, unscaleTime);
        client.Services.Tcp.TickClient();
        client.Services.Http.releaseMessage();
    }

    public override void OnLeave(TablemateFSMState? next) => client.RemoveAllModules();
}
