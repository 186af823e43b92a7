using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// The color game's camera: draws into its view area (the whole screen unless a script narrows it) and places itself
/// so the whole tray fills that area, again whenever the area's shape changes (a resized window).
/// </summary>
public sealed class ColorCamera : Behaviour
{
    public Camera? camera;
    public Vector3 originPos;
    /// <summary>Where it looks; the template sets it with the position.</summary>
    public Vector3 target;
    /// <summary>The part of the screen the table is drawn in, normalized, Y from the top.</summary>
    public Rect viewArea = new(0, 0, 1, 1);

    float framedAspect;

    protected override void Start()
    {
        camera ??= GetComponent<Camera>();
        Frame();
    }

    protected override void LateUpdate()
    {
        if (camera != null && (camera.Viewport != viewArea || MathF.Abs(camera.Aspect - framedAspect) > 1e-3f)) Frame();
    }

    void Frame()
    {
        if (camera == null)
        {
            Transform.Position = originPos;
            Transform.LookAt(target);
            return;
        }
        camera.Viewport = viewArea;
        framedAspect = camera.Aspect;
        ColorGameView.FrameTray(camera, target);
    }
}
