using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// The color game room as a loadable scene: the visible table with its lights on, and a "Throw" button that replays a
/// generated throw with three random colors, which a label then names.
/// </summary>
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
        BuildUi(engine, demo);
        return demo;
    }

    static void BuildUi(GameEngine engine, ColorGameDemo demo)
    {
        var root = new Node("ColorGameUI", null, engine);
        var uiRoot = root.AddComponent<UIRoot>();
        uiRoot.ManualWidth = 1280;
        uiRoot.ManualHeight = 720;
        new Node("UICamera", root).AddComponent<UICamera>();

        var button = UiNodes.Add<UISprite>(root, "ThrowButton", new Vector2(24, 24), new Vector2(200, 56), 1);
        button.Color = new Color(0.2f, 0.5f, 0.95f);
        var caption = UiNodes.Add<UILabel>(button.Node, "Label", new Vector2(0, 14), new Vector2(200, 28), 2);
        caption.Text = "Throw";
        caption.FontSize = 28;
        caption.Alignment = TextAlignment.Center;
        var result = UiNodes.Add<UILabel>(root, "Result", new Vector2(240, 38), new Vector2(600, 28), 1);
        result.FontSize = 24;
        result.Text = "";
        demo.Replayed += colors => result.Text = string.Join("  ·  ", colors);
        button.Node.AddComponent<UIButton>().onClick.Add(demo.Throw);
    }
}
