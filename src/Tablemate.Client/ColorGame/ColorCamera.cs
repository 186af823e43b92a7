using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>The color game's camera: on start it fills the screen from its template position, looking at the table.</summary>
public sealed class ColorCamera : Behaviour
{
    public Camera? camera;
    public Vector3 originPos;
    /// <summary>Where it looks; the template sets it with the position.</summary>
    public Vector3 target;

    protected override void Start()
    {
        camera ??= GetComponent<Camera>();
        if (camera != null) camera.Viewport = new Rect(0, 0, 1, 1);
        Transform.Position = originPos;
        Transform.LookAt(target);
    }
}
