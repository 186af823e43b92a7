/*
 * Assembles the demo in code: Build sets the frame rate, then BuildTable creates the camera,
 * lights, table and dice, and BuildUi creates the card, the button and the list. The two halves
 * hold no references to each other; they meet in the button's handler, which searches the engine
 * for ThrownDie components and throws them again. Register offers the same Build as a named scene,
 * while Program calls Build directly.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Audio;
using Tablemate.Engine.Physics;
using Tablemate.Engine.Ui;

namespace Tablemate.App;

/// <summary>
/// The scene shown until the client shell boots: a lit table with three dice thrown onto it under physics, and a small UI
/// with an English and a Chinese title, a button that throws the dice again, and a clipped, scrollable list.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    public static void Build(GameEngine engine)
    {
        engine.TargetFrameRate = 60;
        BuildTable(engine);
        BuildUi(engine);
    }

    static void BuildTable(GameEngine engine)
    {
        var cameraNode = new Node("3DCamera", null, engine) { Tag = "MainCamera" };
        cameraNode.Transform.Position = new Vector3(0, 6.5f, 8);
        cameraNode.Transform.LookAt(new Vector3(0, 0.3f, 0));
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 45;
        camera.BackgroundColor = new Color(0.10f, 0.12f, 0.16f);

        var sun = new Node("Sun", null, engine);
        sun.Transform.LookAt(new Vector3(0.4f, -1, -0.6f));
        sun.AddComponent<Light>().Intensity = 0.85f;
        var ambient = new Node("Ambient", null, engine).AddComponent<Light>();
        ambient.Type = LightType.Ambient;
        ambient.Color = new Color(0.3f, 0.3f, 0.35f);

        var table = new Node("Table", null, engine);
        // The box is 0.5 thick, so a centre at -0.25 puts the table top at y = 0. The collider
        // below repeats the mesh size; if the two differed, dice would come to rest above or
        // inside the visible surface.
        table.Transform.Position = new Vector3(0, -0.25f, 0);
        table.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(new Vector3(9, 0.5f, 6));
        table.AddComponent<MeshRenderer>().Color = new Color(0.13f, 0.45f, 0.25f);
        table.AddComponent<BoxCollider>().Size = new Vector3(9, 0.5f, 6);

        // One mesh and one texture serve all three dice, which differ in looks only by the
        // renderer's tint. The tint array needs an entry for each pass of the loop.
        var dieMesh = DiceArt.Mesh();
        var dieTexture = DiceArt.Texture();
        Color[] tints = [new(1, 0.95f, 0.9f), new(1, 0.85f, 0.85f), new(0.88f, 0.92f, 1)];
        for (var i = 0; i < 3; i++)
        {
            var die = new Node($"Die{i + 1}", null, engine);
            die.AddComponent<MeshFilter>().Mesh = dieMesh;
            var r = die.AddComponent<MeshRenderer>();
            r.Texture = dieTexture;
            r.Color = tints[i];
            die.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.7f, 0.7f);
            die.AddComponent<Rigidbody>().Mass = 0.02f;
            var throwing = die.AddComponent<ThrownDie>();
            // The pose and velocities are only stored here: ThrownDie applies them in Start and
            // again on each click, so every throw begins identically. The starts step right and
            // up, (-1.6, 3), (0, 3.6) and (1.6, 4.2) in x and y, which keeps the dice apart.
            throwing.StartPosition = new Vector3(-1.6f + i * 1.6f, 3 + i * 0.6f, 1.2f);
            throwing.StartRotation = new Vector3(20 * i, 35 + 50 * i, 10);
            throwing.Velocity = new Vector3(0.3f * (1 - i), 0, -1.2f);
            throwing.Spin = new Vector3(4 + i, 2 - i, 3);
        }
    }

    static void BuildUi(GameEngine engine)
    {
        var root = new Node("UIRoot", null, engine);
        var uiRoot = root.AddComponent<UIRoot>();
        uiRoot.ManualWidth = 1280;
        uiRoot.ManualHeight = 720;
        new Node("UICamera", root).AddComponent<UICamera>();

        var card = UiNodes.Sprite(root, "Card", new Vector2(24, 24), new Vector2(360, 220), new Color(0.06f, 0.07f, 0.1f, 0.82f), 0);
        UiNodes.Label(card.Node, "Title", "Tablemate", new Vector2(20, 16), 40, Color.White, 1);
        UiNodes.Label(card.Node, "TitleZh", "牌桌伙伴", new Vector2(20, 66), 32, new Color(1, 0.84f, 0.35f), 1);
        var status = UiNodes.Label(card.Node, "Status", "Dice on the table · 骰子落在桌上", new Vector2(20, 112), 18, new Color(0.8f, 0.85f, 0.9f), 1);

        var buttonSprite = UiNodes.Sprite(card.Node, "ThrowButton", new Vector2(20, 148), new Vector2(200, 52), new Color(0.2f, 0.5f, 0.95f), 1);
        UiNodes.Label(buttonSprite.Node, "Label", "Throw · 掷骰", new Vector2(0, 13), 24, Color.White, 2, 200, TextAlignment.Center);
        var button = buttonSprite.Node.AddComponent<UIButton>();
        var click = buttonSprite.Node.AddComponent<AudioSource>();
        click.Clip = Tone("click", 660, 0.08f);
        // The handler captures this local, so the count lives as long as the handler and starts at
        // 0 with each Build. The throw each die makes in its own Start is not counted.
        var throws = 0;
        button.onClick.Add(() =>
        {
            click.Play();
            throws++;
            status.Text = $"Thrown {throws} times · 已掷 {throws} 次";
            foreach (var die in engine.FindAll<ThrownDie>()) die.Throw();
        });

        // A clipped list that scrolls by dragging, to show panels cutting their content.
        var listNode = new Node("List", root);
        listNode.Transform.LocalPosition = new Vector3(24, 264, 0);
        var panel = listNode.AddComponent<UIPanel>();
        panel.Depth = 1;
        panel.Clipping = PanelClipping.SoftClip;
        // Eight rows at a pitch of 48 end at 7 * 48 + 44 = 380, which overflows this 200 high
        // rectangle by 180; that excess is what scrolling reveals.
        panel.SetRect(0, 0, 360, 200);
        listNode.AddComponent<UIScrollView>();
        string[] rows = ["Red · 红", "Green · 绿", "Blue · 蓝", "Yellow · 黄", "White · 白", "Pink · 粉", "Seven · 七", "Eight · 八"];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = UiNodes.Sprite(listNode, $"Row{i}", new Vector2(0, i * 48), new Vector2(360, 44), i % 2 == 0 ? new Color(0.15f, 0.18f, 0.24f, 0.9f) : new Color(0.12f, 0.14f, 0.19f, 0.9f), 0);
            row.Node.AddComponent<UIDragScrollView>();
            UiNodes.Label(row.Node, "Label", rows[i], new Vector2(16, 11), 22, Color.White, 1);
        }
    }

    /// <summary>A short sine tone that fades out.</summary>
    static AudioClip Tone(string name, float hertz, float seconds)
    {
        const int rate = 22050;
        var samples = new float[(int)(rate * seconds)];
        // Gain falls linearly from 0.4 to nearly 0, so the tone ends without an audible step. The
        // float cast matters: integer division would give 0 for every i and no fade. For 0.08 s at
        // 22050 Hz there are about 1764 samples.
        for (var i = 0; i < samples.Length; i++)
            samples[i] = 0.4f * MathF.Sin(2 * MathF.PI * hertz * i / rate) * (1 - (float)i / samples.Length);
        return AudioClip.FromFloats(name, samples, 1, rate);
    }
}
