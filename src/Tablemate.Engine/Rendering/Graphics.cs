namespace Tablemate.Engine;

/// <summary>What the engine asks of the drawing host; the window host implements it, headless runs use <see cref="HeadlessGraphics"/>.</summary>
public interface IGraphicsBackend
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Draws one camera now, into its target texture or the screen.</summary>
    void RenderCamera(Camera camera);
    Texture2D ReadPixels(RenderTexture target);
    void Release(RenderTexture target);
    /// <summary>Whether full-screen image effects can run at all.</summary>
    bool SupportsImageEffects => true;
    /// <summary>Whether the shader can be used; a host that fails to compile it logs why and answers false.</summary>
    bool SupportsShader(Shader shader) => true;
    /// <summary>One four-tap blur pass from <paramref name="source"/> into <paramref name="dest"/>, taps <paramref name="spread"/> texels out; headless hosts draw nothing.</summary>
    void FourTapCone(RenderTexture source, RenderTexture dest, float spread, Shader shader) { }
}

/// <summary>Draws nothing; render textures read back as transparent images of their size.</summary>
public sealed class HeadlessGraphics(int width = 1280, int height = 720) : IGraphicsBackend
{
    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public void RenderCamera(Camera camera) { }
    public Texture2D ReadPixels(RenderTexture target) => new(target.Width, target.Height);
    public void Release(RenderTexture target) { }
}

public static class Graphics
{
    /// <summary>The engine's graphics backend; a headless one until a host installs its own.</summary>
    public static IGraphicsBackend Of(GameEngine engine) => EngineServices.Get<IGraphicsBackend>(engine, () => new HeadlessGraphics());

    public static void Install(GameEngine engine, IGraphicsBackend backend) => EngineServices.Set(engine, backend);

    /// <summary>Enabled cameras in drawing order: ascending depth, then creation order.</summary>
    public static List<Camera> CamerasInOrder(GameEngine engine) =>
        engine.FindAll<Camera>().Where(c => c.Enabled).OrderBy(c => c.Depth).ToList();
}
