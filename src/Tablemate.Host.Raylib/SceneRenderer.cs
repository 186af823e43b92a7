/*
 * Turns one camera's view into immediate-mode rlgl calls on whichever render target is bound when
 * Draw runs. Draw limits output to the camera's viewport, clears it, sums up the lights once,
 * loads the camera matrices, then draws meshes, sprites and particles in that order and restores
 * the full viewport. Vertices are moved to world space on the CPU, so the GPU matrices hold only
 * view and projection. rlgl queues vertices while GL state takes effect when the queue is drawn,
 * which is why the batch is flushed around state changes.
 */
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
    /// <summary>Draws the camera's view into its viewport of a target <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(GameEngine engine, Camera camera, int width, int height)
    {
        // The viewport is a fraction of the target: X 0.5 and Width 0.5 on 1280 pixels give x =
        // 640 and w = 640. The minimum of 1 keeps the aspect division below from dividing by zero.
        var vp = camera.Viewport;
        var x = (int)MathF.Round(vp.X * width);
        var y = (int)MathF.Round(vp.Y * height);
        var w = Math.Max(1, (int)MathF.Round(vp.Width * width));
        var h = Math.Max(1, (int)MathF.Round(vp.Height * height));
        var whole = x == 0 && y == 0 && w == width && h == height;
        // Anything queued earlier must be drawn under the old viewport and scissor.
        Rlgl.DrawRenderBatchActive();
        if (!whole)
        {
            // A GL clear ignores the viewport but obeys the scissor, so without this Clear would
            // wipe the other cameras' areas too.
            BeginScissorMode(x, y, w, h);
            // GL counts viewport rows from the bottom.
            Rlgl.Viewport(x, height - y - h, w, h);
        }
        Clear(camera);
        var (direction, directional, ambient) = Lighting(engine);
        Begin3D(camera, (double)w / h);
        foreach (var r in engine.FindAll<MeshRenderer>())
            if (r.Enabled && camera.Draws(r.Node) && r.Mesh is { } mesh)
                DrawMesh(r, mesh, direction, directional, ambient);
        // OrderBy is stable, so sprites of equal SortingOrder keep the order FindAll gave them.
        foreach (var s in engine.FindAll<SpriteRenderer>().Where(s => s.Enabled && camera.Draws(s.Node)).OrderBy(s => s.SortingOrder))
            DrawSprite(s);
        // Particles come last because they test against the depth left by meshes and sprites but
        // write none themselves.
        DrawParticles(engine, camera);
        // Pops the projection pushed in Begin3D and turns the depth test off again for 2D drawing.
        EndMode3D();
        if (!whole)
        {
            EndScissorMode();
            Rlgl.Viewport(0, 0, width, height);
        }
    }

    /// <summary>
    /// Clears colour and depth for the first case and depth alone for the second; with other flags
    /// the camera draws over what is already there. Skybox is treated as a plain background colour.
    /// </summary>
    static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor or CameraClearFlags.Skybox:
                ClearBackground(ToRaylib(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                // A clear with every colour channel masked touches only the depth buffer.
                Rlgl.ColorMask(false, false, false, false);
                ClearBackground(Raylib_cs.Color.Black);
                // Left masked, all later drawing would lose its colour.
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>Like raylib's BeginMode3D, but with the camera's own clip planes and the viewport's aspect.</summary>
    static void Begin3D(Camera camera, double aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double near = camera.NearClipPlane, far = camera.FarClipPlane;
        if (camera.Orthographic)
        {
            double top = camera.OrthographicSize, right = top * aspect;
            // OrthographicSize is half the visible height: size 5 at aspect 2 shows 10 units by
            // 20.
            Rlgl.MultMatrixf(Raymath.MatrixOrtho(-right, right, -top, top, near, far));
        }
        else
        {
            // The field of view is vertical and converted from degrees. A perspective matrix
            // breaks down at a near plane of 0, hence the lower bound; the orthographic one does
            // not need it.
            Rlgl.MultMatrixf(Raymath.MatrixPerspective(camera.FieldOfView * Math.PI / 180, aspect, Math.Max(near, 1e-3), far));
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(camera.Position, camera.Position + camera.Forward, camera.Up));
        Rlgl.EnableDepthTest();
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>
    /// Ambient lights add up, so two of 0.2 give 0.4. Of the other enabled lights only the first
    /// found counts; with none, the directional colour stays zero and the zero direction has no
    /// effect.
    /// </summary>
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

    /// <summary>
    /// Emits one vertex per index, three to a triangle, so a shared vertex is transformed and lit
    /// again each time it is used.
    /// </summary>
    void DrawMesh(MeshRenderer r, Engine.Mesh mesh, Vector3 lightDir, Vector3 directional, Vector3 ambient)
    {
        var world = r.Transform.LocalToWorld;
        var baseColor = r.Color;
        // rlgl starts a new draw on a texture change without giving it the current mode, and switching the mode
        // resets the texture; so each mesh starts a fresh batch, then sets the mode, then the texture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        // The default texture is a white pixel, which leaves the vertex colour as it is.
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
                // The direction is the way the light travels, so it is negated to face the
                // surface, and surfaces turned away get ambient only. With ambient 0.2,
                // directional 0.8 and a dot of 0.5 the factor is 0.6.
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
        // Half extents, as the sprite is centred on its node.
        var h = s.Size / 2;
        var (u0, v0, u1, v1) = (0f, 0f, 1f, 1f);
        // Pixels to texture fractions: X 64 to XMax 128 of a 256-pixel texture becomes 0.25 to
        // 0.5.
        if (s.Texture != null && s.SourceRect is { } src)
            (u0, v0, u1, v1) = (src.X / s.Texture.Width, src.Y / s.Texture.Height, src.XMax / s.Texture.Width, src.YMax / s.Texture.Height);
        // Flipping swaps texture coordinates and leaves the corners alone.
        if (s.FlipX) (u0, u1) = (u1, u0);
        if (s.FlipY) (v0, v1) = (v1, v0);
        Rlgl.DrawRenderBatchActive();
        // Lets the sprite be seen from behind, or with a mirroring scale.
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
        // The quad has to be drawn before culling comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Scratch list reused by DrawParticles, emptied for each system.
    /// </summary>
    readonly List<Engine.Particles.ParticleQuad> quads = [];

    /// <summary>Particle systems outside the UI as camera-facing squares, one batch per system.</summary>
    void DrawParticles(GameEngine engine, Camera camera)
    {
        // The camera's axes are shared by all quads, so the squares lie parallel to the view
        // plane.
        var right = Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation);
        var up = camera.Up;
        foreach (var system in engine.FindAll<Engine.Particles.ParticleSystem>())
        {
            if (!system.Enabled || system.ParticleCount == 0 || !camera.Draws(system.Node) || system.IsUi) continue;
            quads.Clear();
            system.GetQuads(quads);
            Rlgl.DrawRenderBatchActive();
            // Without depth writes, overlapping particles cannot cut holes in one another, while
            // nearer meshes still hide them.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(textures.Get(system.Texture ?? Engine.Particles.ParticleSystem.DefaultTexture).Id);
            foreach (var q in quads)
            {
                var (r, g, b, a) = q.Color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                // Half edges: a Size of 2 reaches 1 unit each way from the position.
                var (sx, sy) = (right * q.Size / 2, up * q.Size / 2);
                Billboard(q.Position - sx + sy, 0, 0);
                Billboard(q.Position - sx - sy, 0, 1);
                Billboard(q.Position + sx - sy, 1, 1);
                Billboard(q.Position + sx + sy, 1, 0);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetTexture(0);
        }
    }

    static void Billboard(Vector3 p, float u, float v)
    {
        // rlgl attaches the current texture coordinate to the next vertex, so it must be set
        // first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void Corner(Matrix4x4 world, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
