using System.Numerics;
using Raylib_cs;
using Tablemate.Engine;
using static Raylib_cs.Raylib;
using EngineColor = Tablemate.Engine.Color;

namespace Tablemate.Host.Raylib;

/// <summary>
/// Draws what one camera sees: mesh renderers lit per vertex by the first directional light plus the ambient
/// lights (computed here, so no shader is needed), then sprite renderers.
/// </summary>
public sealed class SceneRenderer(TextureCache textures)
{
    public void Draw(GameEngine engine, Camera camera)
    {
        var view = new Camera3D
        {
            Position = camera.Position,
            Target = camera.Position + camera.Forward,
            Up = camera.Up,
            FovY = camera.Orthographic ? camera.OrthographicSize * 2 : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        var (direction, directional, ambient) = Lighting(engine);
        Rlgl.SetClipPlanes(Math.Max(camera.NearClipPlane, 1e-3f), camera.FarClipPlane);
        BeginMode3D(view);
        foreach (var r in engine.FindAll<MeshRenderer>())
            if (r.Enabled && camera.Draws(r.Node) && r.Mesh is { } mesh)
                DrawMesh(r, mesh, direction, directional, ambient);
        foreach (var s in engine.FindAll<SpriteRenderer>().Where(s => s.Enabled && camera.Draws(s.Node)).OrderBy(s => s.SortingOrder))
            DrawSprite(s);
        EndMode3D();
    }

    static (Vector3 Direction, Vector3 Directional, Vector3 Ambient) Lighting(GameEngine engine)
    {
        var dir = Vector3.Zero;
        var directional = Vector3.Zero;
        var ambient = Vector3.Zero;
        var haveDirectional = false;
        foreach (var l in engine.FindAll<Light>())
        {
            if (!l.Enabled) continue;
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            if (l.Type == LightType.Ambient) ambient += c;
            else if (!haveDirectional)
            {
                haveDirectional = true;
                dir = Vector3.Normalize(l.Direction);
                directional = c;
            }
        }
        return (dir, directional, ambient);
    }

    void DrawMesh(MeshRenderer r, Engine.Mesh mesh, Vector3 lightDir, Vector3 directional, Vector3 ambient)
    {
        var world = r.Transform.LocalToWorld;
        var baseColor = r.Color;
        // rlgl starts a new draw on a texture change without giving it the current mode, and switching the mode
        // resets the texture; so each mesh starts a fresh batch, then sets the mode, then the texture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(r.Texture != null ? textures.Get(r.Texture).Id : Rlgl.GetTextureIdDefault());
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i++)
        {
            var k = indices[i];
            var p = Vector3.Transform(mesh.Vertices[k], world);
            var color = baseColor;
            if (r.Lit)
            {
                var n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[k], world));
                var light = ambient + directional * Math.Max(0, Vector3.Dot(n, -lightDir));
                color = new EngineColor(baseColor.R * light.X, baseColor.G * light.Y, baseColor.B * light.Z, baseColor.A);
            }
            var (cr, cg, cb, ca) = color.ToBytes();
            Rlgl.Color4ub(cr, cg, cb, ca);
            var uv = mesh.Uvs[k];
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawSprite(SpriteRenderer s)
    {
        var world = s.Transform.LocalToWorld;
        var h = s.Size / 2;
        var (u0, v0, u1, v1) = (0f, 0f, 1f, 1f);
        if (s.Texture != null && s.SourceRect is { } src)
            (u0, v0, u1, v1) = (src.X / s.Texture.Width, src.Y / s.Texture.Height, src.XMax / s.Texture.Width, src.YMax / s.Texture.Height);
        if (s.FlipX) (u0, u1) = (u1, u0);
        if (s.FlipY) (v0, v1) = (v1, v0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(s.Texture != null ? textures.Get(s.Texture).Id : Rlgl.GetTextureIdDefault());
        var (r, g, b, a) = s.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Corner(world, -h.X, h.Y, u0, v0);
        Corner(world, -h.X, -h.Y, u0, v1);
        Corner(world, h.X, -h.Y, u1, v1);
        Corner(world, h.X, h.Y, u1, v0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetTexture(0);
    }

    static void Corner(Matrix4x4 world, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
