using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// What the color game scene shows: the green floor in its box, the rail, dice whose models carry six colored face
/// plates, the two room lights and the camera. Hidden copies never get it.
/// </summary>
public static class ColorGameView
{
    public static readonly Vector3 CameraPosition = new(0, 14f, 6.5f);
    static readonly Vector3 CameraTarget = new(0, 0, 0.6f);
    /// <summary>
    /// The camera looks down at this angle from straight above, toward the back wall: steep enough that the front
    /// wall hides no die resting against it, slanted enough that the dice show their sides.
    /// </summary>
    const float CameraTiltDegrees = 10f;
    /// <summary>Room left around the tray, as a fraction of the view's half size.</summary>
    const float FrameMargin = 0.04f;

    static readonly Dictionary<string, Color> FaceColors = new()
    {
        ["red"] = new(0.86f, 0.12f, 0.14f),
        ["white"] = new(0.95f, 0.95f, 0.93f),
        ["blue"] = new(0.12f, 0.32f, 0.9f),
        ["yellow"] = new(0.97f, 0.83f, 0.1f),
        ["green"] = new(0.1f, 0.68f, 0.25f),
        ["pink"] = new(1f, 0.5f, 0.72f),
    };

    public static Color ColorOf(string name) => FaceColors[name];

    /// <summary>Dresses the scene's nodes and adds lights and the camera under its root.</summary>
    public static void Dress(ColorGameScene scene)
    {
        var root = scene.Node;
        Paint(root.Find("Floor"), new Color(0.12f, 0.42f, 0.24f));
        foreach (var wall in new[] { "WallLeft", "WallRight", "WallBack", "WallFront" })
            Paint(root.Find(wall), new Color(0.35f, 0.22f, 0.12f));
        Paint(scene.handDrailObj, new Color(0.75f, 0.6f, 0.3f));
        foreach (var die in new[] { scene.leftObj, scene.midObj, scene.rightObj })
            if (die?.GetComponent<ColorGameDie>()?.childModel is { } model) BuildDieModel(model);
        AddLights(scene);
        AddCamera(root);
    }

    /// <summary>A box mesh the size of the node's solid collider, in one color.</summary>
    static void Paint(Node? node, Color color)
    {
        if (node?.GetComponents<Tablemate.Engine.Physics.BoxCollider>().FirstOrDefault(b => !b.IsTrigger) is not { } box) return;
        node.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(box.Size);
        node.AddComponent<MeshRenderer>().Color = color;
    }

    /// <summary>A dark core with a colored plate on each face, in the colors the unturned model shows per panel.</summary>
    static void BuildDieModel(Node model)
    {
        var core = new Node("core", model);
        core.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(new Vector3(DiceTableLayout.DieSize * 0.98f));
        core.AddComponent<MeshRenderer>().Color = new Color(0.12f, 0.12f, 0.14f);
        for (var panel = 1; panel <= 6; panel++)
        {
            var normal = ColorOrientationTable.PanelDirection(panel);
            var plate = new Node($"face{panel}", model) { Transform = { LocalPosition = normal * (DiceTableLayout.DieSize * 0.49f + 0.005f) } };
            plate.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(Vector3.Abs(normal) * (0.02f - 0.84f) + new Vector3(0.84f));
            plate.AddComponent<MeshRenderer>().Color = ColorOf(ColorOrientationTable.UnturnedColor(panel));
        }
    }

    static void AddLights(ColorGameScene scene)
    {
        if (scene.topLight is { } top)
        {
            top.Transform.LookAt(top.Transform.Position + new Vector3(0.3f, -1, -0.4f));
            top.AddComponent<Light>().Intensity = 0.85f;
        }
        if (scene.flatLight is { } flat)
        {
            var ambient = flat.AddComponent<Light>();
            ambient.Type = LightType.Ambient;
            ambient.Color = new Color(0.35f, 0.35f, 0.4f);
        }
    }

    /// <summary>The corners of the tray: the floor's and the wall tops' outer edges, in the scene's space.</summary>
    public static IEnumerable<Vector3> TrayCorners()
    {
        var half = DiceTableLayout.BoxInner / 2 + 0.5f;
        foreach (var y in new[] { 0f, DiceTableLayout.WallHeight })
        foreach (var x in new[] { -half, half })
        foreach (var z in new[] { -half, half })
            yield return new Vector3(x, y, z);
    }

    /// <summary>
    /// Puts the camera on its tilted line of sight through <paramref name="target"/> (the tray's centre in world
    /// space) at the nearest distance that keeps every tray corner inside its viewport.
    /// </summary>
    public static void FrameTray(Camera camera, Vector3 target)
    {
        var tilt = CameraTiltDegrees * MathF.PI / 180f;
        var toCamera = new Vector3(0, MathF.Cos(tilt), MathF.Sin(tilt));
        var origin = target - CameraTarget;
        var corners = TrayCorners().Select(c => c + origin).ToArray();
        float near = 1, far = 200;
        for (var i = 0; i < 40; i++)
        {
            var distance = (near + far) / 2;
            Place(camera, target, toCamera, distance);
            if (corners.All(c => InsideView(camera, c))) far = distance;
            else near = distance;
        }
        Place(camera, target, toCamera, far);
    }

    static void Place(Camera camera, Vector3 target, Vector3 toCamera, float distance)
    {
        camera.Transform.Position = target + toCamera * distance;
        camera.Transform.LookAt(target);
    }

    /// <summary>Whether a world point is in front of the camera and inside its viewport, less the margin.</summary>
    public static bool InsideView(Camera camera, Vector3 world, float margin = FrameMargin)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), camera.ViewMatrix * camera.ProjectionMatrix);
        if (clip.W <= 0) return false;
        var limit = 1 - margin;
        return MathF.Abs(clip.X / clip.W) <= limit && MathF.Abs(clip.Y / clip.W) <= limit;
    }

    static void AddCamera(Node root)
    {
        var node = new Node("ColorCamera", root) { Tag = "MainCamera" };
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = 45;
        camera.BackgroundColor = new Color(0.08f, 0.09f, 0.12f);
        var colorCamera = new ColorCamera { originPos = root.Transform.Position + CameraPosition, target = root.Transform.Position + CameraTarget };
        node.AddComponent(colorCamera);
    }
}
