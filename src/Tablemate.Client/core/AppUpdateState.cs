using Corvane;

/// <summary>
/// The hot update. Version comparison and downloads are not part of this build yet, so the state hands over to
/// the run state at once, as it does when the update check is switched off.
/// </summary>
public sealed class AppUpdateState(PokerClient client) : TablemateFSMState((uint)GameStateType.AppUpdate, "AppUpdate")
{
    public override void OnEnter(TablemateFSMState? pre)
    {
        Logger.Log("AppUpdate: no hot update in this build; going on to the run state");
        client.ChangeState((uint)GameStateType.AppRun);
    }

    public override void Update(float deltaTime, float unscaleTime) { }

    public override void OnLeave(TablemateFSMState? next) { }
}
