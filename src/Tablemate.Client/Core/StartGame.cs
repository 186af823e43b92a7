using System.Collections;
using Tablemate.Engine;

namespace Tablemate.Client.Core;

/// <summary>
/// The splash shown before the scene "Game": the loading panel (the app's name and a bar) from its first frame,
/// while "Game" loads in the background. A splash animation keeps it up for <see cref="MinimumSeconds"/> at most
/// while it plays; without one "Game" replaces it as soon as it is ready.
/// </summary>
public sealed class StartGame(ClientServices services) : Behaviour
{
    public float progressValue;
    public bool timeCountEnd;
    public float MinimumSeconds = 2;
    double startTime;
    SpineTrackEntry? playing;

    protected override void Start()
    {
        startTime = Engine.Time.RealtimeSinceStartup;
        services.Panels.CreatePanel(ShellNames.LoadingViewPath, "Loading", false);
        var animationName = services.Settings.SplashAnimation;
        if (animationName.Length > 0) playing = services.SkeletalAnimation.Play(Node, 0, animationName, false);
        StartTask(LoadGame());
    }

    protected override void Update()
    {
        if (!timeCountEnd && Engine.Time.RealtimeSinceStartup - startTime >= MinimumSeconds) timeCountEnd = true;
    }

    bool AnimationPlaying => playing is { IsComplete: false } && !timeCountEnd;

    IEnumerator LoadGame()
    {
        var loading = Engine.Scenes.LoadSceneAsync(ClientBoot.GameScene);
        loading.AllowSceneActivation = false;
        while (!loading.IsDone)
        {
            progressValue = loading.Progress < 0.9f ? loading.Progress : 1;
            services.Progress.Update("", progressValue);
            if (loading.Progress >= 0.9f && !AnimationPlaying) loading.AllowSceneActivation = true;
            yield return null;
        }
    }
}
