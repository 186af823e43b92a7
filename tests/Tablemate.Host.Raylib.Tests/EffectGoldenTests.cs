/*
 * Builds small scenes in an offscreen engine, steps the host by fixed sixtieths of a second and
 * inspects the captured picture. Bars gives the blur tests a common striped background and returns
 * its camera, to which they attach an ImageBlur; Frame advances the host and captures. Two tests
 * compare whole pictures with golden images, while the others probe single pixels whose colour
 * depends on the effect under test. Scene sizes and probe positions belong together, so a change
 * to one needs the other recalculated.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Particles;
using Tablemate.Engine.Ui;

namespace Tablemate.Host.Raylib.Tests;

/// <summary>The blur and particles drawn by the window host, compared with golden images.</summary>
[Collection(WindowCollection.Name)]
public class EffectGoldenTests
{
    const int Width = 320, Height = 180;

    /// <summary>Bars of colour with hard edges, so a blur shows plainly; the camera draws them as its UI.</summary>
    static Camera Bars(GameEngine engine)
    {
        var root = new Node("UIRoot", null, engine);
        root.AddComponent<UIRoot>().Scaling = UIRootScaling.Flexible;
        // Pure blue is the UI's greyscale marker, so the blue here is a shade off it.
        Color[] colours = [Color.Red, Color.White, new(0.1f, 0.2f, 1), Color.Yellow, Color.Black, Color.Green];
        for (var i = 0; i < colours.Length; i++)
        {
            var bar = new Node($"Bar{i}", root, engine);
            // Multiplying before dividing puts the bars at 0, 53, 106, 160, 213 and 266, each 53
            // wide. Columns 159 and 319 stay uncovered and show the camera's black background. The
            // red-white border at 53 equals Width / 6, which the pixel checks rely on.
            bar.Transform.LocalPosition = new Vector3(i * Width / colours.Length, 0, 0);
            var s = bar.AddComponent<UISprite>();
            (s.Pivot, s.Size, s.Color) = (Pivot.TopLeft, new Vector2(Width / colours.Length, Height), colours[i]);
        }
        var cross = new Node("Cross", root, engine);
        // The band is 8 high and starts at 86, so it covers rows 86 to 93; pixel checks on the
        // bars keep clear of those rows.
        cross.Transform.LocalPosition = new Vector3(0, Height / 2f - 4, 0);
        var c = cross.AddComponent<UISprite>();
        (c.Pivot, c.Size, c.Color) = (Pivot.TopLeft, new Vector2(Width, 8), Color.Gray);
        var cam = new Node("BlurCamera", null, engine).AddComponent<Camera>();
        cam.DrawsUi = true;
        cam.BackgroundColor = Color.Black;
        return cam;
    }

    static Texture2D Frame(RaylibHost host, int frames = 2)
    {
        // Time advances by a fixed step, not by the clock, so 45 frames stand for 0.75 seconds on
        // any machine. The picture is taken after the last step.
        for (var i = 0; i < frames; i++) host.Frame(1f / 60);
        return host.CapturePicture();
    }

    [DisplayTheory]
    [InlineData(0.6f, 3, "blur-soft.png")]
    [InlineData(1.5f, 4, "blur-strong.png")]
    public void The_blur_matches_its_golden_image_at_two_strengths(float spread, int iterations, string golden)
    {
        Offscreen.Run(Width, Height, (engine, host) =>
        {
            var blur = Bars(engine).Node.AddComponent<ImageBlur>();
            (blur.Spread, blur.Iterations) = (spread, iterations);
            var picture = Frame(host);
            GoldenImage.Check(golden, picture);
            Assert.NotNull(blur.Result);
            // The blur works at a quarter of the window's size: 80 by 45 for 320 by 180.
            Assert.Equal((Width / 4, Height / 4), (blur.Result!.Width, blur.Result.Height));
            // Blurred, a bar's edge is a ramp instead of a step.
            var edge = picture.GetPixel(Width / 6, Height / 4);
            // Column 53 is where red (green channel 0) meets white (green channel 1), so a sharp
            // picture would read one of the two and only a mix falls between.
            Assert.InRange(edge.G, 0.1f, 0.9f);
        });
    }

    [DisplayFact]
    public void A_blur_shader_that_does_not_compile_is_logged_and_the_picture_stays_sharp()
    {
        Offscreen.Run(Width, Height, (engine, host) =>
        {
            var blur = Bars(engine).Node.AddComponent<ImageBlur>();
            blur.Shader = new Shader("Broken", "#version 330\nvoid main() { this is not glsl }");
            // Capture starts after the shader is assigned and must still hold the error, so
            // compiling has to happen while the frames are drawn.
            using var log = EngineLog.Capture();
            var picture = Frame(host);
            Assert.True(log.Contains(LogSeverity.Error, "shader 'Broken' does not compile"));
            Assert.False(blur.Enabled);
            Assert.False(host.SupportsShader(blur.Shader));
            // Columns 51 and 55 lie two pixels either side of the border at 53; exact red and
            // white there show that no blur reached the picture.
            Assert.Equal(Color.Red, picture.GetPixel(Width / 6 - 2, 10));
            Assert.Equal(Color.White, picture.GetPixel(Width / 6 + 2, 10));
        });
    }

    [DisplayFact]
    public void Ui_outside_the_blurred_cameras_layers_stays_sharp_over_the_blurred_picture()
    {
        Offscreen.Run(Width, Height, (engine, host) =>
        {
            var cam = Bars(engine);
            // The mask has all bits but the fifth layer's, so the dialog below, on layer 5, is
            // left out of what this camera draws and blurs.
            cam.CullingMask = ~(1 << 5);
            cam.Node.AddComponent<ImageBlur>();
            // The root is looked up by the name Bars gave it, so Bars has to run first.
            var dialog = new Node("Dialog", engine.Find("UIRoot"), engine) { Layer = 5 };
            // The box spans about 33 to 73 across and 20 to 60 down, which straddles the border at
            // 53.
            dialog.Transform.LocalPosition = new Vector3(Width / 6f - 20, 20, 0);
            var box = dialog.AddComponent<UISprite>();
            (box.Pivot, box.Size, box.Color, box.Depth) = (Pivot.TopLeft, new Vector2(40, 40), Color.Green, 10);
            var picture = Frame(host);
            // The dialog's edge is sharp where it crosses the red-white border, which is blurred around it.
            Assert.Equal(Color.Green, picture.GetPixel(Width / 6 - 19, 21));
            // This pixel (71, 58) and the one before (34, 21) sit just inside opposite corners,
            // where a blur would mix in the bars' colours.
            Assert.Equal(Color.Green, picture.GetPixel(Width / 6 + 18, 58));
            // Row 100 is below both the dialog and the grey band, so it shows the bars' border
            // alone.
            Assert.InRange(picture.GetPixel(Width / 6, 100).G, 0.1f, 0.9f);
        });
    }

    [DisplayFact]
    public void Particles_at_a_fixed_time_match_their_golden_image()
    {
        Offscreen.Run(Width, Height, (engine, host) =>
        {
            var root = new Node("UIRoot", null, engine);
            root.AddComponent<UIRoot>().Scaling = UIRootScaling.Flexible;
            var back = new Node("Back", root, engine).AddComponent<UISprite>();
            (back.Pivot, back.Size, back.Color) = (Pivot.TopLeft, new Vector2(Width, Height), new Color(0.1f, 0.1f, 0.2f));
            var fx = new Node("Sparks", root, engine);
            // Y grows downwards here, so the emitter sits 20 above the bottom edge, the direction
            // -Y sends sparks up and the positive gravity pulls them back.
            fx.Transform.LocalPosition = new Vector3(Width / 2f, Height - 20, 0);
            var ps = fx.AddComponent<ParticleSystem>();
            // The fixed seed, together with the fixed frame step, makes the random spread repeat
            // from run to run; without it the golden image could not match.
            ps.RandomSeed = 42;
            (ps.EmissionRate, ps.StartLifetime, ps.StartSpeed, ps.SpeedRandomness) = (120, 1.2f, 140, 0.5f);
            (ps.Direction, ps.ShapeAngle, ps.Gravity) = (-Vector3.UnitY, 35, new Vector3(0, 120, 0));
            (ps.StartSize, ps.EndSize, ps.StartColor, ps.EndColor) = (14, 4, new Color(1, 0.9f, 0.3f), new Color(1, 0.2f, 0, 0));
            var picture = Frame(host, frames: 45);
            // At 120 a second, 45 frames emit about 90 particles, and with a lifetime of 1.2
            // seconds none has expired after 0.75.
            Assert.InRange(ps.ParticleCount, 80, 150);
            GoldenImage.Check("particles.png", picture);
        });
    }

    [DisplayFact]
    public void A_particle_system_draws_above_the_panels_its_render_queue_passes()
    {
        Offscreen.Run(64, 64, (engine, host) =>
        {
            var root = new Node("UIRoot", null, engine);
            root.AddComponent<UIRoot>().Scaling = UIRootScaling.Flexible;
            var panel = new Node("Panel", root, engine);
            panel.AddComponent<UIPanel>().Depth = 5;
            var cover = new Node("Cover", panel, engine).AddComponent<UISprite>();
            (cover.Pivot, cover.Size, cover.Color) = (Pivot.TopLeft, new Vector2(64, 64), Color.Green);
            var fx = new Node("Fx", root, engine);
            fx.Transform.LocalPosition = new Vector3(32, 32, 0);
            // One motionless red particle, 40 wide and living 100 seconds, stays over the middle
            // through both frames, so the render queue is the only thing that changes between the
            // checks.
            var ps = fx.AddComponent<ParticleSystem>();
            (ps.PlayOnAwake, ps.StartSpeed, ps.StartSize, ps.StartLifetime, ps.Texture) = (false, 0, 40, 100, new Texture2D(1, 1, [255, 0, 0, 255]));
            ps.Emit(1);
            Assert.Equal(Color.Green, Frame(host, 1).GetPixel(32, 32));
            ps.Material.RenderQueue = 3001;
            Assert.Equal(Color.Red, Frame(host, 1).GetPixel(32, 32));
        });
    }

    [DisplayFact]
    public void Particles_outside_the_ui_face_the_camera_that_draws_their_layer()
    {
        Offscreen.Run(64, 64, (engine, host) =>
        {
            var eye = new Node("Eye", null, engine);
            eye.Transform.Position = new Vector3(5, 0, 0);
            // The eye stands on the X axis and looks back at the origin, where the particle is.
            eye.Transform.LookAt(Vector3.Zero);
            var cam = eye.AddComponent<Camera>();
            cam.BackgroundColor = Color.Black;
            cam.CullingMask = 1 << 3;
            var fx = new Node("Fx", null, engine) { Layer = 3 };
            var ps = fx.AddComponent<ParticleSystem>();
            (ps.PlayOnAwake, ps.StartSpeed, ps.StartSize, ps.StartLifetime, ps.Texture) = (false, 0, 1.5f, 100, new Texture2D(1, 1, [255, 0, 0, 255]));
            ps.Emit(1);
            // Seen along X, a quad in the XY plane would be edge-on; a camera-facing square covers the middle.
            Assert.Equal(Color.Red, Frame(host, 1).GetPixel(32, 32));
            // The corner must stay black, which rules out a particle that merely fills the whole
            // window.
            Assert.Equal(Color.Black, Frame(host, 1).GetPixel(4, 4));
            // Moving the camera to layer 4 leaves the particle on layer 3 undrawn, though it is
            // still alive.
            cam.CullingMask = 1 << 4;
            Assert.Equal(Color.Black, Frame(host, 1).GetPixel(32, 32));
        });
    }

    [DisplayTheory]
    [InlineData(0f, 0.4f)]
    [InlineData(1f, 0.8f)]
    [InlineData(-0.5f, 0.2f)]
    public void A_flickering_texture_is_drawn_brighter_by_its_range(float range, float expected)
    {
        Offscreen.Run(32, 32, (engine, host) =>
        {
            var root = new Node("UIRoot", null, engine);
            root.AddComponent<UIRoot>().Scaling = UIRootScaling.Flexible;
            var node = new Node("Glow", root, engine);
            var texture = node.AddComponent<UITexture>();
            (texture.Pivot, texture.Size) = (Pivot.TopLeft, new Vector2(32, 32));
            // 102 / 255 is 0.4, and the expected values are 0.4 × (1 + range): 0.4 for 0, 0.8 for
            // 1 and 0.2 for -0.5.
            texture.MainTexture = new Texture2D(1, 1, [102, 102, 102, 255]);
            node.AddComponent<Tablemate.Client.Ui.FlickerControl>().range = range;
            var c = Frame(host, 2).GetPixel(16, 16);
            // The last argument compares to one decimal place, which absorbs the rounding of 8-bit
            // channels.
            Assert.Equal(expected, c.R, 1);
            Assert.Equal(expected, c.B, 1);
        });
    }
}
