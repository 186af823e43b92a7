using System.Collections;
using Tablemate.Engine;

namespace Tablemate.Client.Core;

/// <summary>
/// The splash shown before the scene "Game": loads it in the background and lets it replace the splash once it
/// is ready and the splash has been on screen for <see cref="MinimumSeconds"/>.
/// </summary>
public sealed class StartGame : Behaviour
{
    public float progressValue;
    public bool timeCountEnd;
    public float MinimumSeconds = 2;
    double startTime;

    protected override void Start()
    {
        startTime = Engine.Time.RealtimeSinceStartup;
        StartTask(LoadGame());
    }

    protected override void Update()
    {
        if (!timeCountEnd && Engine.Time.RealtimeSinceStartup - startTime >= MinimumSeconds) timeCountEnd = true;
    }

    IEnumerator LoadGame()
    {
        var loading = Engine.Scenes.LoadSceneAsync(ClientBoot.GameScene);
        loading.AllowSceneActivation = false;
        while (!loading.IsDone)
        {
            progressValue = loading.Progress < 0.9f ? loading.Progress : 1;
            if (loading.Progress >= 0.9f && timeCountEnd) loading.AllowSceneActivation = true;
            yield return null;
        }
    }
}
