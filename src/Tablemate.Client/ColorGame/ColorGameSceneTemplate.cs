using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// Builds the color game scene: a table with the rail, three dice "leftObj", "midObj", "rightObj" under "cubeParent",
/// the floor "Floor" and the two room lights. A hidden copy is built into an engine of its own (see
/// <see cref="BuildHidden"/>), runs its throws on worker threads and carries nothing to draw.
/// </summary>
[LuaClass("ColorGameSceneTemplate")]
public static class ColorGameSceneTemplate
{
    /// <summary>The object template path the generator instantiates.</summary>
    public const string Path = "UI/Module/ColorGame/Prefab/ColorGameScene";

    public static readonly Vector3 PosLeft = new(-1.6f, DiceTableLayout.StartHeight, -2f);
    public static readonly Vector3 PosMid = new(0, DiceTableLayout.StartHeight, -2f);
    public static readonly Vector3 PosRight = new(1.6f, DiceTableLayout.StartHeight, -2f);

    /// <summary>A hidden copy in a new engine of its own, leaving the calling thread's current engine as it was.</summary>
    public static ColorGameScene BuildHidden() => GameEngine.RunHidden(engine =>
    {
        DiceTableLayout.PrepareEngine(engine);
        return Build(null, hidden: true, engine);
    });

    public static ColorGameScene Build(Node? parent, bool hidden, GameEngine? engine = null)
    {
        var root = new Node("ColorGameScene", parent, engine);
        root.AddComponent<CGScene>();
        // The replay's contact cues reach the scripts through the event bridge on the scene's own node.
        root.AddComponent<UIEventHandle>();
        DiceTableLayout.AddFloorAndWalls(root, "Floor");
        var rail = DiceTableLayout.AddRail(root, "handDrail");
        var cubeParent = new Node("cubeParent", root);
        var dice = new[] { ("leftObj", PosLeft), ("midObj", PosMid), ("rightObj", PosRight) }
            .Select(d => AddDie(cubeParent, d.Item1, d.Item2))
            .ToArray();
        var scene = new ColorGameScene
        {
            PreSimulated = hidden,
            PosLeft = PosLeft,
            PosMid = PosMid,
            PosRight = PosRight,
            cubeParent = cubeParent,
            leftObj = dice[0].Node,
            midObj = dice[1].Node,
            rightObj = dice[2].Node,
            handDrailObj = rail.Node,
            topLight = new Node("topLight", root),
            flatLight = new Node("flatLight", root),
        };
        root.AddComponent(scene);
        if (!hidden) ColorGameView.Dress(scene);
        return scene;
    }

    /// <summary>
    /// Narrows where the scene's table is drawn to a part of the screen (normalized, Y from the top), so panels over
    /// the rest never hide a die; the camera refits the whole tray into it.
    /// </summary>
    public static void SetViewArea(ColorGameScene scene, float x, float y, float width, float height)
    {
        if (scene.Node.Find("ColorCamera")?.GetComponent<ColorCamera>() is not { } camera)
        {
            Logger.Error("[ColorGameSceneTemplate.SetViewArea] the scene has no camera (a hidden copy draws nothing)");
            return;
        }
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > 1.0001f || y + height > 1.0001f)
        {
            Logger.Error($"[ColorGameSceneTemplate.SetViewArea] ({x}, {y}, {width}, {height}) is not a part of the screen; the view stays as it was");
            return;
        }
        camera.viewArea = new Rect(x, y, width, height);
    }

    static ColorGameDie AddDie(Node parent, string name, Vector3 position)
    {
        var body = DiceTableLayout.AddDie(parent, name, position, panel => panel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var model = new Node("model", body.Node);
        var cube = new ColorGameDie { childModel = model };
        body.Node.AddComponent(cube);
        return cube;
    }
}
