/*
 * Replays a UI draw list through rlgl's immediate-mode quads, in list order. Paint sets the clip
 * for a command, skips it if the clip is empty, then sends it to DrawGlyphs or DrawQuads. Both end
 * in SetColor and Vertex, which rely on rlgl's current texture and colour. The scissor field
 * remembers the last clip, so neighbouring commands with the same clip share one scissor region.
 */
using System.Numerics;
using Raylib_cs;
using Tablemate.Engine.Ui;
using static Raylib_cs.Raylib;
using EngineColor = Tablemate.Engine.Color;

namespace Tablemate.Host.Raylib;

/// <summary>Draws the UI's draw list: textured quads and glyph runs, each clipped to its panel by the scissor.</summary>
public sealed class UiPainter(TextureCache textures, FontAtlas font, ShaderCache? shaders = null)
{
    Tablemate.Engine.Rect? scissor;

    public void Paint(UiDrawList list, int targetWidth, int targetHeight)
    {
        scissor = null;
        foreach (var cmd in list.Commands)
        {
            if (!SetClip(cmd.Clip, targetWidth, targetHeight)) continue;
            if (cmd.Glyphs != null) DrawGlyphs(cmd);
            else DrawQuads(cmd);
        }
        if (scissor != null) EndScissorMode();
        scissor = null;
    }

    /// <summary>False when the clip leaves nothing visible.</summary>
    bool SetClip(Tablemate.Engine.Rect? clip, int w, int h)
    {
        // An unchanged clip keeps the scissor as it is, but an empty one must still report false
        // each time it repeats. A null clip passes both patterns and counts as visible.
        if (clip == scissor) return clip is not { Width: <= 0 } and not { Height: <= 0 };
        if (scissor != null) EndScissorMode();
        scissor = clip;
        if (clip is not { } c) return true;
        if (c.Width <= 0 || c.Height <= 0) return false;
        // Rounds outward so partly covered pixels stay: edges at 10.4 and 15.6 become 10 and 16, a
        // width of 6. Clamping keeps the region inside the target.
        var x0 = Math.Clamp((int)MathF.Floor(c.X), 0, w);
        var y0 = Math.Clamp((int)MathF.Floor(c.Y), 0, h);
        var x1 = Math.Clamp((int)MathF.Ceiling(c.XMax), 0, w);
        var y1 = Math.Clamp((int)MathF.Ceiling(c.YMax), 0, h);
        BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    void DrawQuads(UiDrawCommand cmd)
    {
        if (cmd.Widget is UITexture { ExistingMaterial: { Shader: { } shader } material } && shaders?.Get(shader) is { } program)
        {
            // A widget with a shader of its own draws alone, with its material's floats as uniforms.
            Rlgl.DrawRenderBatchActive();
            BeginShaderMode(program);
            // Uniforms must be set before EndShaderMode flushes the quads, or the quads would draw
            // with the program's earlier values.
            foreach (var (name, value) in material.Floats) SetShaderValue(program, GetShaderLocation(program, name), value, ShaderUniformDataType.Float);
            DrawPlainQuads(cmd);
            EndShaderMode();
            return;
        }
        DrawPlainQuads(cmd);
    }

    void DrawPlainQuads(UiDrawCommand cmd)
    {
        // The grey marker tint draws the texture in greyscale, untinted.
        var grey = cmd.Quads.Count > 0 && cmd.Quads[0].IsGreyMarker;
        // The first quad decides greyscale for the whole command. Without a texture, rlgl's
        // default white one lets the vertex colour show unchanged.
        var id = cmd.Texture == null ? Rlgl.GetTextureIdDefault() : grey ? textures.GetGrey(cmd.Texture).Id : textures.Get(cmd.Texture).Id;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var q in cmd.Quads)
        {
            // A grey quad keeps only its alpha, since the marker's colour channels are a signal
            // and not a tint.
            SetColor(grey ? EngineColor.White with { A = q.Color.A } : q.Color);
            Vertex(q.TopLeft, q.UvMin.X, q.UvMin.Y);
            Vertex(q.BottomLeft, q.UvMin.X, q.UvMax.Y);
            Vertex(q.BottomRight, q.UvMax.X, q.UvMax.Y);
            Vertex(q.TopRight, q.UvMax.X, q.UvMin.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawGlyphs(UiDrawCommand cmd)
    {
        var atlas = font.Texture;
        var (tw, th) = ((float)atlas.Width, (float)atlas.Height);
        var gradient = cmd.TextColor != cmd.TextColorBottom;
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var g in cmd.Glyphs!)
        {
            if (g.Codepoint is ' ' or '\t') continue;
            var (src, offset, size) = font.Glyph(g.Codepoint, cmd.FontSize);
            var p = g.Position + offset;
            var m = cmd.Transform;
            var tl = Vector2.Transform(p, m);
            var tr = Vector2.Transform(p + new Vector2(size.X, 0), m);
            var br = Vector2.Transform(p + size, m);
            var bl = Vector2.Transform(p + new Vector2(0, size.Y), m);
            // Turns atlas pixels into 0 to 1 coordinates: x 128 and width 32 in a 512 wide atlas
            // give 0.25 and 0.3125.
            var (u0, v0, u1, v1) = (src.X / tw, src.Y / th, (src.X + src.Width) / tw, (src.Y + src.Height) / th);
            var (top, bottom) = g.Tint is { } tint ? (tint * cmd.TextColor, tint * cmd.TextColorBottom) : (cmd.TextColor, cmd.TextColorBottom);
            SetColor(top);
            Vertex(tl, u0, v0);
            // The current colour sticks between vertices, so it changes only where top and bottom
            // can differ, and goes back to top for the last corner.
            if (gradient || g.Tint != null) SetColor(bottom);
            Vertex(bl, u0, v1);
            Vertex(br, u1, v1);
            if (gradient || g.Tint != null) SetColor(top);
            Vertex(tr, u1, v0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void SetColor(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    static void Vertex(Vector2 p, float u, float v)
    {
        // Vertex2f takes the current coordinate and colour, so both must be set before it.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
