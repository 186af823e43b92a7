/*
 * Holds the client modules for as long as the run state is current. Entering creates and
 * initializes them, each frame updates them and then ticks the TCP client, and leaving removes
 * them. An exception while entering is caught and handed to InitFailure, so it does not reach the
 * caller.
 */
using Corvane;
using Corvane.TCP;

/// <summary>The running app: the client modules live while this state is current and are driven every frame.</summary>
public sealed class AppRunState(PokerClient client) : TablemateFSMState((uint)GameStateType.AppRun, "AppRun")
{
    public override void OnEnter(TablemateFSMState? pre)
    {
        try
        {
            PokerClient.UpdateProgress(ShellTexts.GetGameStateStr(GameStateType.AppRun), 1);
            PersistentDataMgr.SetInt(PokerConst.RunningKey, 1);
            Logger.Log("游戏开始运行");
            // Every module is added before InitializeModules runs.
            foreach (var create in client.Services.RunStateModules) client.AddModule(create());
            client.InitializeModules();
        }
        catch (Exception e)
        {
            InitFailure.ShowAndReport("Run:", "Run:" + InitFailure.Now() + ShellTexts.InitFaild, e);
        }
    }

    public override void Update(float deltaTime, float unscaleTime)
    {
        // Both arguments are the unscaled time; deltaTime is not passed on.
        client.UpdateModules(unscaleTime, unscaleTime);
        TcpClient.getInstance().TickClient();
    }

    public override void OnLeave(TablemateFSMState? next) => client.RemoveAllModules();
}
