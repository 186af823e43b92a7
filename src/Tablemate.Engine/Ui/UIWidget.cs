using System.Numerics;

namespace Tablemate.Engine.Ui;

public enum Pivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// One side of an anchored widget: a point <see cref="Relative"/> of the way across the target's rectangle
/// (0 = left or top edge, 1 = right or bottom edge) plus <see cref="Absolute"/> units.
/// </summary>
public readonly record struct AnchorPoint(float Relative, float Absolute = 0);

/// <summary>
/// Something drawn in the UI: a rectangle of <see cref="Width"/> × <see cref="Height"/> units placed so that its
/// <see cref="Pivot"/> sits at the node's position. UI space has Y growing downwards. Widgets draw in the order of
/// their panel's depth, then their own <see cref="Depth"/>.
/// </summary>
public class UIWidget : Behaviour
{
    float width = 100, height = 100;
    Color color = Color.White;

    public float Width { get => width; set => width = Math.Max(0, value); }
    public float Height { get => height; set => height = Math.Max(0, value); }
    public Pivot Pivot { get; set; } = Pivot.Center;
    public int Depth { get; set; }
    public Color Color { get => color; set => color = value; }
    public float Alpha { get => color.A; set => color = color with { A = Math.Clamp(value, 0, 1) }; }

    /// <summary>Receives pointer events (the UI camera only hits widgets that accept them).</summary>
    public bool AcceptsEvents { get; set; }

    /// <summary>When set, the widget's rectangle follows this node's rectangle every frame.</summary>
    public Node? AnchorTarget { get; set; }
    public AnchorPoint LeftAnchor { get; set; } = new(0);
    public AnchorPoint RightAnchor { get; set; } = new(1);
    public AnchorPoint TopAnchor { get; set; } = new(0);
    public AnchorPoint BottomAnchor { get; set; } = new(1);

    /// <summary>Anchors every side to <paramref name="target"/>'s edges, inset by the given units.</summary>
    public void SetAnchor(Node target, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorTarget = target;
        LeftAnchor = new(0, left);
        TopAnchor = new(0, top);
        RightAnchor = new(1, -right);
        BottomAnchor = new(1, -bottom);
    }

    public Vector2 PivotOffset => PivotOf(Pivot);

    public static Vector2 PivotOf(Pivot p) => new((int)p % 3 * 0.5f, (int)p / 3 * 0.5f);

    public Vector2 Size { get => new(width, height); set { Width = value.X; Height = value.Y; } }

    /// <summary>The rectangle in the node's own space.</summary>
    public Rect LocalRect
    {
        get
        {
            var o = PivotOffset;
            return new Rect(-o.X * width, -o.Y * height, width, height);
        }
    }

    /// <summary>The node's 2D placement: local UI units to screen pixels.</summary>
    public Matrix3x2 WorldMatrix => UiMath.To2D(Transform.LocalToWorld);

    /// <summary>Corners in screen pixels: top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector2[] WorldCorners
    {
        get
        {
            var r = LocalRect;
            var m = WorldMatrix;
            return
            [
                Vector2.Transform(new Vector2(r.X, r.Y), m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
                Vector2.Transform(new Vector2(r.XMax, r.YMax), m), Vector2.Transform(new Vector2(r.X, r.YMax), m),
            ];
        }
    }

    /// <summary>The nearest panel on this node or above it; null when the widget is under no panel.</summary>
    public UIPanel? Panel => Node.GetComponentInParent<UIPanel>();

    /// <summary>Own alpha times that of every widget and panel above.</summary>
    public float FinalAlpha
    {
        get
        {
            var a = Alpha;
            for (var n = Node.Parent; n != null; n = n.Parent)
            {
                if (n.GetComponent<UIWidget>() is { } w) a *= w.Alpha;
                if (n.GetComponent<UIPanel>() is { } p) a *= p.Alpha;
            }
            return a * (Node.GetComponent<UIPanel>()?.Alpha ?? 1);
        }
    }

    public Color FinalColor => color with { A = FinalAlpha };

    /// <summary>Whether a screen point lies on the widget and inside every clipping panel above it.</summary>
    public bool HitTest(Vector2 screen)
    {
        if (!UiMath.InsideQuad(WorldCorners, screen)) return false;
        return Panel?.IsVisible(screen) ?? true;
    }

    /// <summary>Called each time the widget is about to be drawn (to feed its material, for instance).</summary>
    public event Action<UIWidget>? Rendering;

    internal void NotifyRender() => Rendering?.Invoke(this);

    /// <summary>Adds what the widget draws; plain widgets draw nothing (they are layout and event areas).</summary>
    public virtual void Fill(UiDrawList list) { }

    protected internal override void Update() => UpdateAnchors();

    public void UpdateAnchors()
    {
        if (AnchorTarget is not { } target || target.IsDestroyed) return;
        var rect = UiMath.RectOf(target);
        if (rect is not { } tr) return;
        // Target rectangle into this node's parent space.
        var toParent = Node.Parent is { } p ? UiMath.WorldToLocal(p) : Matrix3x2.Identity;
        var toWorld = UiMath.To2D(target.Transform.LocalToWorld);
        var a = Vector2.Transform(Vector2.Transform(new Vector2(tr.X, tr.Y), toWorld), toParent);
        var b = Vector2.Transform(Vector2.Transform(new Vector2(tr.XMax, tr.YMax), toWorld), toParent);
        var left = a.X + (b.X - a.X) * LeftAnchor.Relative + LeftAnchor.Absolute;
        var right = a.X + (b.X - a.X) * RightAnchor.Relative + RightAnchor.Absolute;
        var top = a.Y + (b.Y - a.Y) * TopAnchor.Relative + TopAnchor.Absolute;
        var bottom = a.Y + (b.Y - a.Y) * BottomAnchor.Relative + BottomAnchor.Absolute;
        Width = right - left;
        Height = bottom - top;
        var o = PivotOffset;
        var pos = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(left + o.X * Width, top + o.Y * Height, pos.Z);
    }
}
