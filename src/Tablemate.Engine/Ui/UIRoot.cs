using System.Numerics;

namespace Tablemate.Engine.Ui;

public enum UIRootScaling { Flexible, Constrained }

/// <summary>
/// The top of a UI tree. It scales its node so that a design size fits the screen (Constrained) or keeps one
/// unit per pixel (Flexible), and carries the panel that holds every widget not under another panel.
/// </summary>
public sealed class UIRoot : Behaviour
{
    public UIRootScaling Scaling { get; set; } = UIRootScaling.Constrained;
    public int ManualWidth { get; set; } = 1280;
    public int ManualHeight { get; set; } = 720;
    public bool FitWidth { get; set; } = true;
    public bool FitHeight { get; set; } = true;

    /// <summary>Screen pixels per UI unit.</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>The screen's size in UI units.</summary>
    public Vector2 ActiveSize { get; private set; } = new(1280, 720);

    /// <summary>UI units per screen pixel.</summary>
    public float PixelSizeAdjustment => 1 / Scale;

    protected internal override void Awake()
    {
        if (Node.GetComponent<UIPanel>() == null) Node.AddComponent<UIPanel>();
        UpdateScale();
    }

    protected internal override void Update() => UpdateScale();

    public void UpdateScale()
    {
        var g = Graphics.Of(Engine);
        var (sw, sh) = ((float)Math.Max(1, g.ScreenWidth), (float)Math.Max(1, g.ScreenHeight));
        var scale = 1f;
        if (Scaling == UIRootScaling.Constrained)
        {
            var byWidth = sw / Math.Max(1, ManualWidth);
            var byHeight = sh / Math.Max(1, ManualHeight);
            scale = (FitWidth, FitHeight) switch
            {
                (true, true) => Math.Min(byWidth, byHeight),
                (true, false) => byWidth,
                (false, true) => byHeight,
                _ => byHeight,
            };
        }
        Scale = scale;
        ActiveSize = new Vector2(sw / scale, sh / scale);
        Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
