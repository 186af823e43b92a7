using Tablemate.Engine;

/// <summary>The color game room as a loadable scene: the visible table with its lights on and the demo's throw.</summary>
public static class ColorGameRoom
{
    public const string SceneName = "ColorGame";

    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneName, _ => Build(engine));

    /// <summary>Builds the room in the engine's active scene; the returned demo throws on <see cref="ColorGameDemo.Throw"/>.</summary>
    public static ColorGameDemo Build(GameEngine engine)
    {
        var scene = ColorGameSceneTemplate.Build(null, hidden: false, engine);
        scene.SetIsGameRoom(true);
        var demo = new ColorGameDemo { Scene = scene };
        scene.Node.AddComponent(demo);
        return demo;
    }
}
