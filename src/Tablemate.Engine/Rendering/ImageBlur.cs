namespace Tablemate.Engine;

/// <summary>
/// Blurs its camera's picture, done by the window host after the camera drew: the picture is down-sampled to a
/// quarter of its width and height with one four-tap pass at offsets (±1, ±1), then passed
/// <see cref="Iterations"/> more times through the four-tap cone at offsets (±s, ±s) with s = <see cref="Spread"/> × i
/// (pass 0 copies), and the last result is drawn over the camera's output and kept in <see cref="Result"/>.
/// A camera that also draws UI has its UI blurred with it. Headless runs keep the settings and draw nothing.
/// </summary>
public sealed class ImageBlur : Component
{
    public const string FourTapConeShader = "FourTapCone";

    public bool Enabled { get; set; } = true;
    public int Iterations { get; set; } = 3;
    public float Spread { get; set; } = 0.6f;
    /// <summary>The four-tap pass; the host's built-in one by default.</summary>
    public Shader Shader { get; set; } = new(FourTapConeShader);

    /// <summary>The last blurred picture (quarter size), held until the next picture or <see cref="ReleaseResult"/>.</summary>
    public RenderTexture? Result { get; private set; }

    /// <summary>Set by the host with each new picture; the previous one is released.</summary>
    public void SetResult(RenderTexture? result)
    {
        if (Result != null && Result != result) Result.Release(Engine);
        Result = result;
    }

    public void ReleaseResult() => SetResult(null);
}
