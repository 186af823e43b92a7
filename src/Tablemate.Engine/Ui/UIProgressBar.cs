using System.Numerics;

namespace Tablemate.Engine.Ui;

public enum ProgressFill { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>
/// Shows a value from 0 to 1 by sizing its foreground widget within the background's rectangle (or, for a
/// filled sprite, by its fill amount), and places an optional thumb at the value's end.
/// </summary>
public class UIProgressBar : Behaviour
{
    float value = 1;

    public UIWidget? ForegroundWidget { get; set; }
    /// <summary>The full extent of the bar; the foreground's own size at start when null.</summary>
    public UIWidget? BackgroundWidget { get; set; }
    public Node? Thumb { get; set; }
    public ProgressFill FillDirection { get; set; } = ProgressFill.LeftToRight;
    /// <summary>More than 1: the value snaps to that many evenly spaced steps.</summary>
    public int NumberOfSteps { get; set; }

    /// <summary>Called in order after the value changed.</summary>
    public List<Action> onChange { get; } = [];
    /// <summary>Called when the user lets go after dragging the value (sliders).</summary>
    public List<Action> onDragFinished { get; } = [];

    Vector2? fullSize;

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, 0, 1);
            if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
            if (MathF.Abs(v - this.value) < 1e-6f) return;
            this.value = v;
            ForceUpdate();
            foreach (var handler in onChange.ToArray()) handler();
        }
    }

    bool Horizontal => FillDirection is ProgressFill.LeftToRight or ProgressFill.RightToLeft;
    bool Inverted => FillDirection is ProgressFill.RightToLeft or ProgressFill.BottomToTop;

    protected internal override void Start() => ForceUpdate();

    /// <summary>Brings the foreground and thumb in line with the value.</summary>
    public void ForceUpdate()
    {
        if (ForegroundWidget is { } fg)
        {
            if (fg is UISprite { Type: UISpriteType.Filled } filled)
            {
                filled.FillAmount = value;
                filled.FillDirection = Horizontal ? Ui.FillDirection.Horizontal : Ui.FillDirection.Vertical;
                // A filled bar grows from the left or bottom unless inverted.
                filled.InvertFill = Horizontal ? Inverted : !Inverted;
            }
            else
            {
                fullSize ??= BackgroundWidget?.Size ?? fg.Size;
                var full = fullSize.Value;
                if (Horizontal) fg.Width = full.X * value;
                else fg.Height = full.Y * value;
            }
        }
        if (Thumb != null && (BackgroundWidget ?? ForegroundWidget) is { } track && Thumb.Parent is { } parent)
        {
            var r = track.LocalRect;
            var f = Inverted ? 1 - value : value;
            // Top-to-bottom grows downwards in UI space; bottom-to-top upwards.
            var local = Horizontal
                ? new Vector2(r.X + r.Width * f, r.Center.Y)
                : new Vector2(r.Center.X, FillDirection == ProgressFill.TopToBottom ? r.Y + r.Height * value : r.YMax - r.Height * value);
            var world = Vector2.Transform(local, track.WorldMatrix);
            var inParent = Vector2.Transform(world, UiMath.WorldToLocal(parent));
            Thumb.Transform.LocalPosition = new Vector3(inParent, Thumb.Transform.LocalPosition.Z);
        }
    }

    /// <summary>The value at a screen point along the bar's track.</summary>
    public float ValueAt(Vector2 screen)
    {
        if ((BackgroundWidget ?? ForegroundWidget) is not { } track) return value;
        var local = UiMath.ScreenToLocal(track.Node, screen);
        var r = track.LocalRect;
        var f = Horizontal ? (local.X - r.X) / Math.Max(1e-3f, r.Width) : (local.Y - r.Y) / Math.Max(1e-3f, r.Height);
        f = Math.Clamp(f, 0, 1);
        return FillDirection switch
        {
            ProgressFill.RightToLeft => 1 - f,
            ProgressFill.BottomToTop => 1 - f,
            _ => f,
        };
    }
}

/// <summary>A progress bar the user sets by pressing and dragging on it.</summary>
public sealed class UISlider : UIProgressBar
{
    protected internal override void OnEnable()
    {
        foreach (var w in Node.GetComponents<UIWidget>()) w.AcceptsEvents = true;
    }

    UICamera? EventCamera => UICamera.Find(Engine);

    void OnPress(bool pressed)
    {
        if (pressed && EventCamera is { } cam) Value = ValueAt(cam.LastEventPosition);
        else if (!pressed) foreach (var handler in onDragFinished.ToArray()) handler();
    }

    void OnDrag(Vector2 delta)
    {
        if (EventCamera is { } cam) Value = ValueAt(cam.LastEventPosition);
    }
}
