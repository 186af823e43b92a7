using System.Numerics;

namespace Tablemate.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the scene. Looks along its node's forward (+Z) axis with the node's up as up. Cameras render in
/// ascending <see cref="Depth"/>, each drawing the renderers whose node layer is in <see cref="CullingMask"/>,
/// into <see cref="TargetTexture"/> or the screen.
/// </summary>
public sealed class Camera : Component
{
    public bool Enabled { get; set; } = true;
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5;
    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView { get; set; } = 60;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public float Depth { get; set; }
    /// <summary>Bit n set: nodes on layer n are drawn. All layers by default.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Normalized viewport on the target: (0, 0, 1, 1) is all of it, Y from the top.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);
    /// <summary>Where the camera draws; null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public Vector3 Position => Transform.Position;
    public Vector3 Forward => Transform.Forward;
    public Vector3 Up => Transform.Up;

    public bool Draws(Node node) => (CullingMask & (1 << (node.Layer & 31))) != 0;

    /// <summary>Width / height of the area this camera draws into.</summary>
    public float Aspect
    {
        get
        {
            var (w, h) = TargetSize();
            var vw = w * Viewport.Width;
            var vh = h * Viewport.Height;
            return vh <= 0 ? 1 : vw / vh;
        }
    }

    (int, int) TargetSize() =>
        TargetTexture is { } t ? (t.Width, t.Height) : (Graphics.Of(Engine).ScreenWidth, Graphics.Of(Engine).ScreenHeight);

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Position, Position + Forward, Up);

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * Aspect, OrthographicSize * 2, NearClipPlane, FarClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>A world point in target pixels (Y from the top) plus its distance along the view; Z below 0 means behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = TargetSize();
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(0, 0, -1);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var x = (Viewport.X + (ndc.X + 1) / 2 * Viewport.Width) * w;
        var y = (Viewport.Y + (1 - ndc.Y) / 2 * Viewport.Height) * h;
        var depth = Vector3.Dot(world - Position, Forward);
        return new Vector3(x, y, depth);
    }

    /// <summary>The ray from the camera through a target pixel (Y from the top).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var (w, h) = TargetSize();
        var nx = ((pixel.X / w) - Viewport.X) / Viewport.Width * 2 - 1;
        var ny = 1 - ((pixel.Y / h) - Viewport.Y) / Viewport.Height * 2;
        if (!Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inverse)) return (Position, Forward);
        var near = Unproject(new Vector4(nx, ny, 0, 1), inverse);
        var far = Unproject(new Vector4(nx, ny, 1, 1), inverse);
        return (near, Vector3.Normalize(far - near));
    }

    static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverse)
    {
        var v = Vector4.Transform(ndc, inverse);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    /// <summary>Draws this camera now (into its target texture), outside the host's frame order.</summary>
    public void Render() => Graphics.Of(Engine).RenderCamera(this);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main(GameEngine engine)
    {
        Camera? first = null;
        foreach (var c in engine.FindAll<Camera>())
        {
            if (!c.Enabled) continue;
            if (c.Node.Tag == "MainCamera") return c;
            first ??= c;
        }
        return first;
    }
}

/// <summary>An offscreen target a camera draws into; its pixels can be read back as a texture.</summary>
public sealed class RenderTexture(int width, int height, int depthBits = 24)
{
    public int Width { get; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));
    public int Height { get; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));
    public int DepthBits { get; } = depthBits;
    public string Name { get; set; } = "";
    /// <summary>Host-side handle (a GPU target); owned by the host that set it.</summary>
    public object? HostHandle { get; set; }
    public bool IsReleased { get; private set; }

    /// <summary>Copies the current content into a new texture (rows top to bottom).</summary>
    public Texture2D ReadPixels(GameEngine engine) => Graphics.Of(engine).ReadPixels(this);

    /// <summary>Frees the host-side target; the object must not be drawn into afterwards.</summary>
    public void Release(GameEngine engine)
    {
        if (IsReleased) return;
        IsReleased = true;
        Graphics.Of(engine).Release(this);
    }
}
