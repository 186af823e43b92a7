using Corvane;

/// <summary>
/// The start-up check. The checks themselves (loading panel, build time stamp, release of the shipped packs,
/// the hot-update information request) are not part of this build yet, so the state hands over to the update
/// state at once.
/// </summary>
public sealed class AppStartupState(PokerClient client) : TablemateFSMState((uint)GameStateType.AppStartup, "AppStartup")
{
    public override void OnEnter(TablemateFSMState? pre)
    {
        Logger.Log("AppStartup: no start-up checks in this build; going on to the update state");
        client.ChangeState((uint)GameStateType.AppUpdate);
    }

    public override void Update(float deltaTime, float unscaleTime) { }

    public override void OnLeave(TablemateFSMState? next) { }
}
