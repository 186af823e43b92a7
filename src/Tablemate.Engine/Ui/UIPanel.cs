using System.Numerics;

namespace Tablemate.Engine.Ui;

public enum PanelClipping { None, SoftClip, ConstrainButDontClip }

/// <summary>
/// Groups the widgets below it. Panels draw in ascending <see cref="Depth"/> (all panels of the scene sorted
/// together), and a clipping panel hides whatever of its widgets lies outside its clip region, for drawing and
/// for events alike.
/// </summary>
public sealed class UIPanel : Behaviour
{
    float alpha = 1;

    public int Depth { get; set; }
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0, 1); }
    public PanelClipping Clipping { get; set; } = PanelClipping.None;
    /// <summary>Centre (X, Y) and size (Z = width, W = height) of the clip region in the panel's space.</summary>
    public Vector4 BaseClipRegion { get; set; }
    /// <summary>Shifts the clip region; scroll views move the panel one way and this the other, so the window stays put.</summary>
    public Vector2 ClipOffset { get; set; }

    /// <summary>Called with this panel whenever <see cref="ClipOffset"/> is moved through <see cref="MoveClip"/>.</summary>
    public List<Action<UIPanel>> OnClipMove { get; } = [];

    public bool Clips => Clipping == PanelClipping.SoftClip;

    /// <summary>The clip region with its offset, in the panel's space.</summary>
    public Rect FinalClipRect => new(
        BaseClipRegion.X + ClipOffset.X - BaseClipRegion.Z / 2,
        BaseClipRegion.Y + ClipOffset.Y - BaseClipRegion.W / 2,
        BaseClipRegion.Z, BaseClipRegion.W);

    public void SetRect(float x, float y, float width, float height) => BaseClipRegion = new Vector4(x + width / 2, y + height / 2, width, height);

    /// <summary>Moves the panel's node by <paramref name="delta"/> and its clip region back, then tells the listeners.</summary>
    public void MoveClip(Vector2 delta)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X + delta.X, p.Y + delta.Y, p.Z);
        ClipOffset -= delta;
        foreach (var handler in OnClipMove.ToArray()) handler(this);
    }

    /// <summary>The panel above this one, if any.</summary>
    public UIPanel? ParentPanel => Node.Parent?.GetComponentInParent<UIPanel>();

    /// <summary>The screen area this panel shows, already cut by every clipping panel above; null when nothing clips.</summary>
    public Rect? ScreenClip
    {
        get
        {
            Rect? own = null;
            if (Clips)
            {
                var r = FinalClipRect;
                var m = UiMath.To2D(Transform.LocalToWorld);
                Span<Vector2> c =
                [
                    Vector2.Transform(new Vector2(r.X, r.Y), m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
                    Vector2.Transform(new Vector2(r.XMax, r.YMax), m), Vector2.Transform(new Vector2(r.X, r.YMax), m),
                ];
                own = UiMath.BoundsOf(c);
            }
            var above = ParentPanel?.ScreenClip;
            if (own is { } o && above is { } a) return o.Intersect(a);
            return own ?? above;
        }
    }

    public bool IsVisible(Vector2 screen) => ScreenClip is not { } clip || clip.Contains(screen);
}
