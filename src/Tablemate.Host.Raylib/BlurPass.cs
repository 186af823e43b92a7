using System.Numerics;
using Raylib_cs;
using Tablemate.Engine;
using static Raylib_cs.Raylib;
using RenderTexture = Tablemate.Engine.RenderTexture;

namespace Tablemate.Host.Raylib;

/// <summary>
/// The four-tap cone blur of <see cref="ImageBlur"/>: a down-sampling pass into a quarter-size target, then one
/// pass per iteration with the taps spread further each time, ping-ponging between two quarter-size targets.
/// Targets are kept per blur and size, so a steady blur allocates nothing per frame.
/// </summary>
sealed class BlurPass(ShaderCache shaders, Func<RenderTexture, RenderTexture2D> targetOf)
{
    sealed class Buffers
    {
        public RenderTexture? A, B;
    }

    readonly System.Runtime.CompilerServices.ConditionalWeakTable<ImageBlur, Buffers> buffers = new();

    /// <summary>Blurs <paramref name="source"/>; the result is a quarter-size engine target (also kept as the blur's result), or null when the shader is unusable.</summary>
    public RenderTexture? Apply(ImageBlur blur, Raylib_cs.Texture2D source)
    {
        if (shaders.Get(blur.Shader) is not { } shader)
        {
            blur.Enabled = false;
            return null;
        }
        var (w, h) = (Math.Max(1, source.Width / 4), Math.Max(1, source.Height / 4));
        var b = buffers.GetOrCreateValue(blur);
        var current = Ensure(ref b.A, w, h);
        var spare = Ensure(ref b.B, w, h);
        Pass(shader, source, targetOf(current), new Vector2(1f / source.Width, 1f / source.Height), 1);
        for (var i = 0; i < blur.Iterations; i++)
        {
            Pass(shader, targetOf(current).Texture, targetOf(spare), new Vector2(1f / w, 1f / h), blur.Spread * i);
            (current, spare) = (spare, current);
        }
        blur.SetResult(current);
        return current;
    }

    RenderTexture Ensure(ref RenderTexture? slot, int w, int h)
    {
        if (slot is { IsReleased: false } s && s.Width == w && s.Height == h) return s;
        slot = new RenderTexture(w, h, depthBits: 0) { Name = "blur" };
        SetTextureFilter(targetOf(slot).Texture, TextureFilter.Bilinear);
        return slot;
    }

    /// <summary>One pass between two engine targets, as scripts ask for it.</summary>
    public void Pass(Engine.Shader shader, RenderTexture source, RenderTexture dest, float spread)
    {
        if (shaders.Get(shader) is not { } program) return;
        var from = targetOf(source).Texture;
        Pass(program, from, targetOf(dest), new Vector2(1f / from.Width, 1f / from.Height), spread);
    }

    static unsafe void Pass(Raylib_cs.Shader shader, Raylib_cs.Texture2D from, RenderTexture2D to, Vector2 texel, float spread)
    {
        BeginTextureMode(to);
        ClearBackground(Raylib_cs.Color.Blank);
        BeginShaderMode(shader);
        SetShaderValue(shader, GetShaderLocation(shader, "texel"), texel, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, GetShaderLocation(shader, "spread"), spread, ShaderUniformDataType.Float);
        // Copying replaces the pixels, alpha included.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        BeginBlendMode(BlendMode.Custom);
        DrawTexturePro(from, new Rectangle(0, 0, from.Width, -from.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        EndBlendMode();
        EndShaderMode();
        EndTextureMode();
    }

    /// <summary>Draws a blurred picture over a target area, scaled up with bilinear filtering.</summary>
    public static void Present(RenderTexture2D result, int x, int y, int width, int height) =>
        DrawTexturePro(result.Texture, new Rectangle(0, 0, result.Texture.Width, -result.Texture.Height), new Rectangle(x, y, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
}
