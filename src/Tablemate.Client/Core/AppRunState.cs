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
            // Whatever start-up read before the release or the update installed it is read again from what is
            // installed now: the bundle list (and with it the bundles of a game the update brought) and the labels.
            InstalledContent.Changed(client.Services);
            ClientServices.Current.Store.SetInt(ShellNames.RunningKey, 1);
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

    public override void Update(float deltaTime, float unscaleTime)
    {
        client.UpdateModules(unscaleTime, unscaleTime);
        client.Services.Tcp.TickClient();
        client.Services.Http.releaseMessage();
    }

    public override void OnLeave(TablemateFSMState? next) => client.RemoveAllModules();
}
