namespace Tablemate.Client.Core;

/// <summary>The ids of the three application states, also used to pick their progress texts.</summary>
public enum GameStateType : uint
{
    AppStartup = 0,
    AppUpdate = 1,
    AppRun = 2,
}
