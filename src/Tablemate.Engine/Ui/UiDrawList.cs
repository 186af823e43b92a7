using System.Numerics;
using Tablemate.Engine.Particles;

namespace Tablemate.Engine.Ui;

/// <summary>
/// A textured quad in screen pixels; <see cref="UvMin"/> maps to the top-left corner, <see cref="UvMax"/> to the
/// bottom-right. A colour of exactly (0, 0, 1) is the grey marker: the texture is drawn in greyscale instead of tinted.
/// </summary>
public struct UiQuad
{
    public Vector2 TopLeft, TopRight, BottomRight, BottomLeft;
    public Vector2 UvMin, UvMax;
    public Color Color;

    public readonly bool IsGreyMarker => Color.R == 0 && Color.G == 0 && Color.B == 1;
}

/// <summary>
/// One glyph of a text run: its code point, the top-left of its cell in the label's space, and the colour markup
/// gave it (multiplied with the run's colour; null: the run's colour alone).
/// </summary>
public readonly record struct UiGlyph(int Codepoint, Vector2 Position, Color? Tint = null);

/// <summary>
/// One step of drawing the UI: quads sharing a texture (null: plain white, tinted by the quad colour), or a run
/// of glyphs the host draws from its font. <see cref="Clip"/> is the screen area it may touch (null: anywhere).
/// </summary>
public sealed class UiDrawCommand
{
    /// <summary>The widget drawn, or null for the particles of a particle system.</summary>
    public UIWidget? Widget { get; init; }
    public Rect? Clip { get; init; }
    public Texture2D? Texture { get; init; }
    public List<UiQuad> Quads { get; } = [];

    public IReadOnlyList<UiGlyph>? Glyphs { get; init; }
    public float FontSize { get; init; }
    /// <summary>Label space to screen pixels, for the glyphs.</summary>
    public Matrix3x2 Transform { get; init; } = Matrix3x2.Identity;
    public Color TextColor { get; init; }
    /// <summary>Colour at the bottom of each glyph (a vertical gradient); the same as <see cref="TextColor"/> when plain.</summary>
    public Color TextColorBottom { get; init; }
}

/// <summary>What the UI draws this frame, in order: panels by depth, then widgets by depth.</summary>
public sealed class UiDrawList
{
    readonly Dictionary<UIPanel, Rect?> clips = new();

    public List<UiDrawCommand> Commands { get; } = [];

    /// <summary>The widget's screen clip, worked out once per panel and list.</summary>
    Rect? ClipOf(UIWidget widget)
    {
        if (widget.Panel is not { } panel) return null;
        if (!clips.TryGetValue(panel, out var clip)) clips[panel] = clip = panel.ScreenClip;
        return clip;
    }

    public UiDrawCommand Begin(UIWidget widget, Texture2D? texture)
    {
        var cmd = new UiDrawCommand { Widget = widget, Texture = texture, Clip = ClipOf(widget) };
        Commands.Add(cmd);
        return cmd;
    }

    public void AddText(UIWidget widget, IReadOnlyList<UiGlyph> glyphs, float fontSize, Matrix3x2 transform, Color top, Color bottom) =>
        Commands.Add(new UiDrawCommand
        {
            Widget = widget, Clip = ClipOf(widget), Glyphs = glyphs, FontSize = fontSize,
            Transform = transform, TextColor = top, TextColorBottom = bottom,
        });

    /// <summary>Adds a quad for a local rectangle of the widget, mapped through its node.</summary>
    public static UiQuad Quad(Matrix3x2 m, Rect local, Vector2 uvMin, Vector2 uvMax, Color color) => new()
    {
        TopLeft = Vector2.Transform(new Vector2(local.X, local.Y), m),
        TopRight = Vector2.Transform(new Vector2(local.XMax, local.Y), m),
        BottomRight = Vector2.Transform(new Vector2(local.XMax, local.YMax), m),
        BottomLeft = Vector2.Transform(new Vector2(local.X, local.YMax), m),
        UvMin = uvMin, UvMax = uvMax, Color = color,
    };

    /// <summary>
    /// Collects the UI of the engine's scenes: every enabled widget on an active node whose layer is in
    /// <paramref name="layerMask"/>, in drawing order, and the particles of the particle systems under UI roots.
    /// Panels take the render queues from <see cref="Material.TransparentQueue"/> up in their drawing order
    /// (widgets under no panel share the first); a particle system draws after every panel whose queue is not above its
    /// material's.
    /// </summary>
    public static UiDrawList Build(GameEngine engine, int layerMask = -1)
    {
        var list = new UiDrawList();
        var effects = UiParticles(engine, layerMask);
        var next = 0;
        foreach (var (w, queue) in UiOrder.WidgetsWithQueues(engine))
        {
            if ((layerMask & (1 << (w.Node.Layer & 31))) == 0 || w.FinalAlpha <= 0.001f) continue;
            while (next < effects.Count && effects[next].Material.RenderQueue < queue) list.AddParticles(effects[next++]);
            w.NotifyRender();
            w.Fill(list);
        }
        while (next < effects.Count) list.AddParticles(effects[next++]);
        return list;
    }

    static List<ParticleSystem> UiParticles(GameEngine engine, int layerMask) =>
        engine.FindAll<ParticleSystem>()
            .Where(p => p.Enabled && p.ParticleCount > 0 && (layerMask & (1 << (p.Node.Layer & 31))) != 0 && p.IsUi)
            .OrderBy(p => p.Material.RenderQueue).ToList();

    readonly List<ParticleQuad> particleScratch = [];

    /// <summary>One command for all particles of a system: camera-facing squares in screen pixels.</summary>
    void AddParticles(ParticleSystem system)
    {
        particleScratch.Clear();
        system.GetQuads(particleScratch);
        var cmd = new UiDrawCommand { Texture = system.Texture ?? ParticleSystem.DefaultTexture };
        foreach (var p in particleScratch)
        {
            var h = p.Size / 2;
            var c = new Vector2(p.Position.X, p.Position.Y);
            cmd.Quads.Add(new UiQuad
            {
                TopLeft = c + new Vector2(-h, -h), TopRight = c + new Vector2(h, -h),
                BottomRight = c + new Vector2(h, h), BottomLeft = c + new Vector2(-h, h),
                UvMin = Vector2.Zero, UvMax = Vector2.One, Color = p.Color,
            });
        }
        Commands.Add(cmd);
    }

    /// <summary>The layers the screen's UI shows: those of the UI-drawing cameras on the screen, or all when there is none.</summary>
    public static int ScreenLayers(GameEngine engine)
    {
        var mask = 0;
        var any = false;
        foreach (var c in engine.FindAll<Camera>())
        {
            if (!c.Enabled || !c.DrawsUi || c.TargetTexture != null) continue;
            mask |= c.CullingMask;
            any = true;
        }
        return any ? mask : -1;
    }
}

/// <summary>The drawing order of the UI, which is also the order in which pointer hits are decided (last drawn wins).</summary>
public static class UiOrder
{
    /// <summary>Enabled widgets on active nodes: panels by ascending depth, inside each panel widgets by ascending depth, ties in tree order.</summary>
    public static List<UIWidget> Widgets(GameEngine engine) => WidgetsWithQueues(engine).Select(w => w.Widget).ToList();

    /// <summary>The widgets in drawing order with the render queue of their panel.</summary>
    public static List<(UIWidget Widget, int Queue)> WidgetsWithQueues(GameEngine engine)
    {
        var groups = new Dictionary<UIPanel, List<UIWidget>>();
        var loose = new List<UIWidget>();
        var panelOrder = new List<UIPanel>();
        foreach (var scene in engine.Scenes.All)
        foreach (var root in scene.Roots.ToArray())
            Walk(root, null, groups, loose, panelOrder);
        var result = new List<(UIWidget, int)>(loose.Count + groups.Sum(g => g.Value.Count));
        // Widgets under no panel draw first, as if in a panel of depth 0 created before all others.
        var ordered = panelOrder.Select((p, i) => (p, i)).OrderBy(t => t.p.Depth).ThenBy(t => t.i).Select(t => t.p);
        var queue = Material.TransparentQueue;
        AddSorted(result, loose, queue);
        foreach (var p in ordered) AddSorted(result, groups[p], queue++);
        return result;
    }

    static void AddSorted(List<(UIWidget, int)> into, List<UIWidget> widgets, int queue)
    {
        var sorted = widgets.Select((w, i) => (w, i)).OrderBy(t => t.w.Depth).ThenBy(t => t.i);
        foreach (var (w, _) in sorted) into.Add((w, queue));
    }

    static void Walk(Node node, UIPanel? panel, Dictionary<UIPanel, List<UIWidget>> groups, List<UIWidget> loose, List<UIPanel> panelOrder)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UIPanel { Enabled: true, IsDestroyed: false } p)
            {
                panel = p;
                if (!groups.ContainsKey(p))
                {
                    groups[p] = [];
                    panelOrder.Add(p);
                }
                break;
            }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UIWidget { Enabled: true, IsDestroyed: false } w)
                (panel == null ? loose : groups[panel]).Add(w);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], panel, groups, loose, panelOrder);
    }
}
