using System.Numerics;

namespace Tablemate.Engine.Ui;

public enum UIRootScaling { Flexible, Constrained }

/// <summary>
/// The top of a UI tree. It scales its node so that a design size fits the screen (Constrained) or keeps one
/// unit per pixel (Flexible), and carries the panel that holds every widget not under another panel.
/// </summary>
public sealed class UIRoot : Behaviour
{
    UIRootScaling scaling = UIRootScaling.Constrained;
    int manualWidth = 1280, manualHeight = 720;
    bool fitWidth = true, fitHeight = true;

    // Each setting applies at once, so a root set up right after it was added is already in shape.
    public UIRootScaling Scaling { get => scaling; set { scaling = value; UpdateScale(); } }
    public int ManualWidth { get => manualWidth; set { manualWidth = value; UpdateScale(); } }
    public int ManualHeight { get => manualHeight; set { manualHeight = value; UpdateScale(); } }
    public bool FitWidth { get => fitWidth; set { fitWidth = value; UpdateScale(); } }
    public bool FitHeight { get => fitHeight; set { fitHeight = value; UpdateScale(); } }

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
        if (!Awoken) return;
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
