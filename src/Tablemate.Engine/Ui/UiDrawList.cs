using System.Numerics;

namespace Tablemate.Engine.Ui;

/// <summary>A textured quad in screen pixels; <see cref="UvMin"/> maps to the top-left corner, <see cref="UvMax"/> to the bottom-right.</summary>
public struct UiQuad
{
    public Vector2 TopLeft, TopRight, BottomRight, BottomLeft;
    public Vector2 UvMin, UvMax;
    public Color Color;
}

/// <summary>One glyph of a text run: its code point and the top-left of its cell in the label's space.</summary>
public readonly record struct UiGlyph(int Codepoint, Vector2 Position);

/// <summary>
/// One step of drawing the UI: quads sharing a texture (null: plain white, tinted by the quad colour), or a run
/// of glyphs the host draws from its font. <see cref="Clip"/> is the screen area it may touch (null: anywhere).
/// </summary>
public sealed class UiDrawCommand
{
    public required UIWidget Widget { get; init; }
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
    public List<UiDrawCommand> Commands { get; } = [];

    public UiDrawCommand Begin(UIWidget widget, Texture2D? texture)
    {
        var cmd = new UiDrawCommand { Widget = widget, Texture = texture, Clip = widget.Panel?.ScreenClip };
        Commands.Add(cmd);
        return cmd;
    }

    public void AddText(UIWidget widget, IReadOnlyList<UiGlyph> glyphs, float fontSize, Matrix3x2 transform, Color top, Color bottom) =>
        Commands.Add(new UiDrawCommand
        {
            Widget = widget, Clip = widget.Panel?.ScreenClip, Glyphs = glyphs, FontSize = fontSize,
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

    /// <summary>Collects the UI of the engine's scenes: every enabled widget on an active node, in drawing order.</summary>
    public static UiDrawList Build(GameEngine engine)
    {
        var list = new UiDrawList();
        foreach (var w in UiOrder.Widgets(engine))
            if (w.FinalAlpha > 0.001f) w.Fill(list);
        return list;
    }
}

/// <summary>The drawing order of the UI, which is also the order in which pointer hits are decided (last drawn wins).</summary>
public static class UiOrder
{
    /// <summary>Enabled widgets on active nodes: panels by ascending depth, inside each panel widgets by ascending depth, ties in tree order.</summary>
    public static List<UIWidget> Widgets(GameEngine engine)
    {
        var groups = new Dictionary<UIPanel, List<UIWidget>>();
        var loose = new List<UIWidget>();
        var panelOrder = new List<UIPanel>();
        foreach (var scene in engine.Scenes.All)
        foreach (var root in scene.Roots.ToArray())
            Walk(root, null, groups, loose, panelOrder);
        var result = new List<UIWidget>(loose.Count + groups.Sum(g => g.Value.Count));
        // Widgets under no panel draw first, as if in a panel of depth 0 created before all others.
        var ordered = panelOrder.Select((p, i) => (p, i)).OrderBy(t => t.p.Depth).ThenBy(t => t.i).Select(t => t.p);
        AddSorted(result, loose);
        foreach (var p in ordered) AddSorted(result, groups[p]);
        return result;
    }

    static void AddSorted(List<UIWidget> into, List<UIWidget> widgets)
    {
        var sorted = widgets.Select((w, i) => (w, i)).OrderBy(t => t.w.Depth).ThenBy(t => t.i);
        foreach (var (w, _) in sorted) into.Add(w);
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
