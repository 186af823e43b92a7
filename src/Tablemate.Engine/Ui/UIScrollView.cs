using System.Numerics;

namespace Tablemate.Engine.Ui;

public enum ScrollMovement { Horizontal, Vertical, Unrestricted }
public enum DragEffect { None, Momentum, MomentumAndSpring }

/// <summary>
/// Scrolls a clipping panel's content by dragging (through <see cref="UIDragScrollView"/> on the content) and by
/// the wheel. After a release the content keeps moving and slows down (momentum), and springs back when it was
/// pulled past its bounds. The panel's node moves and its clip offset moves back, so the window stays in place.
/// </summary>
public class UIScrollView : Behaviour
{
    Vector2 velocity;
    bool moving;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Vertical;
    public DragEffect DragEffect { get; set; } = DragEffect.MomentumAndSpring;
    /// <summary>Keep the content covering the window (spring back after a drag past the edge).</summary>
    public bool RestrictWithinPanel { get; set; } = true;
    /// <summary>How quickly momentum dies away, per second.</summary>
    public float Deceleration { get; set; } = 5;
    /// <summary>UI units moved per wheel step.</summary>
    public float ScrollWheelFactor { get; set; } = 40;
    /// <summary>How stiff the spring back into bounds is, per second.</summary>
    public float SpringStrength { get; set; } = 13;

    public List<Action> onDragStarted { get; } = [];
    public List<Action> onDragFinished { get; } = [];
    public List<Action> onStoppedMoving { get; } = [];
    /// <summary>Called when the content starts moving by itself after a release.</summary>
    public List<Action> onMomentumMove { get; } = [];

    public bool IsDragging { get; private set; }
    public Vector2 Velocity => velocity;

    public UIPanel Panel => Node.GetComponent<UIPanel>() ?? throw new InvalidOperationException($"scroll view on {Node.Path} needs a panel on its node");

    /// <summary>The content's bounds in the panel's space; null when there is no content.</summary>
    public virtual Rect? Bounds => UiMath.RelativeBounds(Node, Node);

    Vector2 Restrict(Vector2 v) => Movement switch
    {
        ScrollMovement.Horizontal => v with { Y = 0 },
        ScrollMovement.Vertical => v with { X = 0 },
        _ => v,
    };

    /// <summary>Moves the content by <paramref name="delta"/> panel units.</summary>
    public void MoveRelative(Vector2 delta)
    {
        delta = Restrict(delta);
        if (delta == Vector2.Zero) return;
        Panel.MoveClip(delta);
    }

    /// <summary>Start or end of a drag on the content (from the pointer's press).</summary>
    public void Press(bool pressed)
    {
        if (pressed)
        {
            velocity = Vector2.Zero;
            moving = false;
            return;
        }
        if (!IsDragging) return;
        IsDragging = false;
        foreach (var h in onDragFinished.ToArray()) h();
        if (DragEffect == DragEffect.None) velocity = Vector2.Zero;
        if (velocity.LengthSquared() > 1 || OutOfBounds() != Vector2.Zero)
        {
            moving = true;
            foreach (var h in onMomentumMove.ToArray()) h();
        }
    }

    /// <summary>A drag step of <paramref name="screenDelta"/> pixels.</summary>
    public void Drag(Vector2 screenDelta)
    {
        if (!IsDragging)
        {
            IsDragging = true;
            foreach (var h in onDragStarted.ToArray()) h();
        }
        var delta = Restrict(ToPanelUnits(screenDelta));
        // Past the edge, the content follows the pointer at half speed.
        if (RestrictWithinPanel && DragEffect == DragEffect.MomentumAndSpring && OutOfBounds() != Vector2.Zero) delta *= 0.5f;
        MoveRelative(delta);
        if (RestrictWithinPanel && DragEffect != DragEffect.MomentumAndSpring) MoveRelative(OutOfBounds());
        var dt = Math.Max(Engine.Time.UnscaledDeltaTime, 1e-3f);
        velocity = Vector2.Lerp(velocity, delta / dt, 0.6f);
    }

    public void Scroll(float wheel)
    {
        var step = new Vector2(0, wheel * ScrollWheelFactor);
        if (Movement == ScrollMovement.Horizontal) step = new Vector2(wheel * ScrollWheelFactor, 0);
        MoveRelative(step);
        if (RestrictWithinPanel) MoveRelative(OutOfBounds());
    }

    Vector2 ToPanelUnits(Vector2 screenDelta)
    {
        var toLocal = Node.Parent is { } p ? UiMath.WorldToLocal(p) : Matrix3x2.Identity;
        return Vector2.TransformNormal(screenDelta, toLocal);
    }

    /// <summary>The move that would bring the content back to cover the window; zero when it does.</summary>
    public Vector2 OutOfBounds()
    {
        if (!RestrictWithinPanel || Bounds is not { } b) return Vector2.Zero;
        var clip = Panel.FinalClipRect;
        // The clip window moves opposite to the content: moving content by d shifts the window by -d.
        return Restrict(new Vector2(Shift(clip.X, clip.XMax, b.X, b.XMax), Shift(clip.Y, clip.YMax, b.Y, b.YMax)));
    }

    static float Shift(float clipMin, float clipMax, float min, float max)
    {
        float t;
        if (max - min <= clipMax - clipMin) t = min - clipMin; // shorter content rests at the start
        else if (clipMin < min) t = min - clipMin;
        else if (clipMax > max) t = max - clipMax;
        else t = 0;
        return -t;
    }

    /// <summary>Puts the content back at its start (top or left).</summary>
    public void ResetPosition()
    {
        velocity = Vector2.Zero;
        moving = false;
        MoveRelative(OutOfBounds());
    }

    protected internal override void LateUpdate()
    {
        if (!moving || IsDragging) return;
        var dt = Engine.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var outside = DragEffect == DragEffect.MomentumAndSpring ? OutOfBounds() : Vector2.Zero;
        if (outside != Vector2.Zero)
        {
            // Past an edge: the spring takes over from the momentum.
            velocity = Vector2.Zero;
            var step = outside * (1 - MathF.Exp(-SpringStrength * dt));
            if (outside.LengthSquared() < 0.25f) step = outside;
            MoveRelative(step);
        }
        else if (velocity.LengthSquared() > 1)
        {
            MoveRelative(velocity * dt);
            velocity *= MathF.Exp(-Deceleration * dt);
            if (RestrictWithinPanel && DragEffect != DragEffect.MomentumAndSpring) MoveRelative(OutOfBounds());
        }
        if (velocity.LengthSquared() <= 1 && OutOfBounds() == Vector2.Zero)
        {
            velocity = Vector2.Zero;
            moving = false;
            foreach (var h in onStoppedMoving.ToArray()) h();
        }
    }
}

/// <summary>Put on a scroll view's content (with a widget): pressing, dragging and the wheel on it scroll the view.</summary>
public sealed class UIDragScrollView : Behaviour
{
    /// <summary>The scroll view moved; the nearest one above when null.</summary>
    public UIScrollView? ScrollView { get; set; }

    UIScrollView? Target => ScrollView ??= Node.GetComponentInParent<UIScrollView>();

    protected internal override void OnEnable()
    {
        foreach (var w in Node.GetComponents<UIWidget>()) w.AcceptsEvents = true;
    }

    void OnPress(bool pressed) => Target?.Press(pressed);
    void OnDrag(Vector2 delta) => Target?.Drag(delta);
    void OnScroll(float delta) => Target?.Scroll(delta);
}
