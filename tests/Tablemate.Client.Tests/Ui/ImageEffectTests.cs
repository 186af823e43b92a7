/*
 * Checks texture scaling and several screen-dependent or visual components on an engine with
 * headless graphics, where Engine sets the screen size and RunFrame advances time by hand. The
 * scaling tests call TablemateTextureScale directly and also read its static results right after
 * the call. The blur and font tests work on static state as well, so they put it back in a finally
 * block to keep later tests unaffected.
 */
using System.Numerics;
using Tablemate.Client.Tests.Core;
using Tablemate.Client.Tests.Resources;
using Tablemate.Engine;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Particles;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Ui;

[Collection(GlobalSwitches.Name)]
public sealed class ImageEffectTests
{
    /// <summary>
    /// The resource path does not exist on purpose, since these tests build their nodes and
    /// textures in code. Graphics have to be installed before a component asks for the screen size.
    /// </summary>
    static GameEngine Engine(int width = 1280, int height = 720)
    {
        var engine = new GameEngine(new Tablemate.Engine.Platform.EnginePaths("/nonexistent", Path.GetTempPath()));
        Graphics.Install(engine, new HeadlessGraphics(width, height));
        return engine;
    }

    static Texture2D TwoByTwo()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 0, Color.Green);
        t.SetPixel(0, 1, new Color(0, 0, 0.5f));
        t.SetPixel(1, 1, Color.White);
        return t;
    }

    [Fact]
    public void Bilinear_scaling_of_2x2_to_4x4_stays_within_the_source_colours_of_the_first_row_and_column_pairs()
    {
        var t = TwoByTwo();
        TablemateTextureScale.Bilinear(t, 4, 4);
        Assert.Equal((4, 4), (t.Width, t.Height));
        // Two source pixels have one gap between them; shared over four target pixels it gives
        // steps of 0.25. Target x = 3 thus samples at 0.75.
        Assert.Equal((0.25f, 0.25f), (TablemateTextureScale.ratioX, TablemateTextureScale.ratioY));
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
        {
            var c = t.GetPixel(x, y);
            Assert.InRange(c.R, 0, 1);
            Assert.InRange(c.G, 0, 1);
            Assert.InRange(c.B, 0, 1);
        }
        // (3, 3) samples three quarters of the way to the bottom-right source pixel.
        Assert.Equal(TablemateTextureScale.ColorLerpUnclamped(
            TablemateTextureScale.ColorLerpUnclamped(Color.Red, Color.Green, 0.75f),
            TablemateTextureScale.ColorLerpUnclamped(new Color(0, 0, 0.5f), Color.White, 0.75f), 0.75f).ToBytes(), t.GetPixel(3, 3).ToBytes());
    }

    [Fact]
    public void Nearest_scaling_picks_source_pixels_and_a_height_of_one_runs_on_the_calling_thread_alone()
    {
        var t = TwoByTwo();
        TablemateTextureScale.Point(t, 4, 1);
        Assert.Equal(1, TablemateTextureScale.finishCount);
        // Each target pixel moves 2 / 4 = 0.5 source pixels: 0, 0.5, 1 and 1.5 cut down to 0, 0, 1
        // and 1, hence two reds and then two greens.
        Assert.Equal([Color.Red, Color.Red, Color.Green, Color.Green], Enumerable.Range(0, 4).Select(x => t.GetPixel(x, 0)));
        var big = new Texture2D(64, 64);
        TablemateTextureScale.Point(big, 32, 40);
        // One share of work per processor, but not more than there are rows: 8 processors give 8,
        // and 64 would give 40. By the same rule a height of 1 gave 1 above.
        Assert.Equal(Math.Min(Environment.ProcessorCount, 40), TablemateTextureScale.finishCount);
        Assert.Equal((32, 40), (big.Width, big.Height));
    }

    /// <summary>
    /// At 1.5 the red channel goes to 0 + 1 × 1.5 = 1.5 and green to 1 − 1 × 1.5 = −0.5, both
    /// outside 0 to 1.
    /// </summary>
    [Fact]
    public void Colour_interpolation_is_not_clamped() =>
        Assert.Equal(new Color(1.5f, -0.5f, 0, 1), TablemateTextureScale.ColorLerpUnclamped(new Color(0, 1, 0, 1), new Color(1, 0, 0, 1), 1.5f));

    /// <summary>
    /// The aspects are about 1.78, 1.33 and 2.22. The wide ones show bg2, the 4:3 screen shows bg1,
    /// and the other node is switched off each time.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(1024, 768, false)]
    [InlineData(2400, 1080, true)]
    public void The_background_follows_the_screens_aspect(int width, int height, bool wide)
    {
        var engine = Engine(width, height);
        var (bg1, bg2) = (new Node("bg1", null, engine), new Node("bg2", null, engine));
        var adapt = new Node("Bg", null, engine).AddComponent<UIBGAdapt>();
        (adapt.bg1, adapt.bg2) = (bg1, bg2);
        engine.RunFrame(1f / 30);
        Assert.Equal((!wide, wide), (bg1.ActiveSelf, bg2.ActiveSelf));
    }

    [Fact]
    public void Effects_scale_with_the_screen_width_also_after_a_resize()
    {
        var engine = Engine(960, 540);
        var fx = new Node("Fx", null, engine).AddComponent<UIEffectScale>();
        engine.RunFrame(1f / 30);
        // The scale is the width over 1920: 960 gives 0.5 and 3840 gives 2.
        Assert.Equal(new Vector3(0.5f), fx.Transform.LocalScale);
        ((HeadlessGraphics)Graphics.Of(engine)).ScreenWidth = 3840;
        // A resize takes effect with a frame, so one has to run before the new scale can be read.
        engine.RunFrame(1f / 30);
        Assert.Equal(new Vector3(2f), fx.Transform.LocalScale);
    }

    [Fact]
    public void A_render_queue_is_given_to_the_nodes_particle_material()
    {
        var engine = Engine();
        var node = new Node("Fx", null, engine);
        var ps = node.AddComponent<ParticleSystem>();
        node.AddComponent<ModifyRenderQ>().RenderQ = 3100;
        engine.RunFrame(1f / 30);
        Assert.Equal(3100, ps.Material.RenderQueue);
    }

    /// <summary>
    /// The spread rises to 0.6 over the duration. With 0.2 s, the first 0.05 s gives 0.6 × 0.25 =
    /// 0.15 and the second reaches 0.3. A duration of 0 jumps straight to 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.15f, 0.3f)]
    [InlineData(0f, 0.6f, 0.6f)]
    public void The_blur_fades_in_over_its_duration_and_starts_again_from_zero_after_a_switch(float duration, float afterOneFrame, float spreadAfterTwo)
    {
        var engine = Engine();
        var cam = new Node("Cam", null, engine);
        cam.AddComponent<Camera>();
        var effect = cam.AddComponent<NivraBlurEffect1>();
        effect.aniDuration = duration;
        try
        {
            engine.RunFrame(0.1f);
            NivraBlurEffect1.SwitchBlur = true;
            engine.RunFrame(0.05f);
            Assert.Equal(afterOneFrame, NivraBlurEffect1._mBlurSpread, 4);
            engine.RunFrame(0.05f);
            Assert.Equal(spreadAfterTwo, NivraBlurEffect1._mBlurSpread, 4);
            var blur = cam.GetComponent<ImageBlur>()!;
            Assert.True(blur.Enabled);
            Assert.Equal(spreadAfterTwo, blur.Spread, 4);
            // Switching off acts at once: spread and both components are checked without running a
            // frame.
            NivraBlurEffect1.SwitchBlur = false;
            Assert.Equal(0, NivraBlurEffect1._mBlurSpread);
            Assert.False(effect.Enabled);
            Assert.False(blur.Enabled);
            NivraBlurEffect1.SwitchBlur = true;
            // Switching on again starts from index 0, so the next 0.05 s gives the first value
            // again and does not resume at 0.3.
            Assert.Equal(0, NivraBlurEffect1.blurIndex);
            engine.RunFrame(0.05f);
            Assert.Equal(afterOneFrame, NivraBlurEffect1._mBlurSpread, 4);
        }
        finally
        {
            // The switch is static and would stay on for later tests if an assertion failed
            // halfway.
            NivraBlurEffect1.SwitchBlur = false;
        }
    }

    /// <summary>
    /// Logs each Prepare call and answers the metrics with simple fixed rules, so no real font is
    /// needed.
    /// </summary>
    sealed class CountingFont : IFontMetrics
    {
        public readonly List<string> Prepared = [];
        public void Prepare(string text) => Prepared.Add(text);
        public float Advance(int codepoint, float fontSize) => fontSize;
        public float LineHeight(float fontSize) => fontSize;
        public int Version => 0;
    }

    [Fact]
    public void The_font_fix_prepares_the_common_characters_once_per_font()
    {
        using var shell = new ShellFixture(debug: true);
        var font = new CountingFont();
        UiSettings.Of(shell.Engine).Fonts = font;
        File.WriteAllText(Path.Combine(shell.PackageDir, BuiltinResources.FolderName, DynamicFontFix.CharactersResource + ".txt"), "的一是不了");
        // The map of fonts already handled is static; entries left by other tests must not
        // influence this one, nor the other way round.
        DynamicFontFix.mAlreadyFixMap.Clear();
        try
        {
            // Adding the component is enough to run the fix, without a frame. The second node uses
            // the same font, so it must not prepare the characters again.
            new Node("A", null, shell.Engine).AddComponent<DynamicFontFix>();
            new Node("B", null, shell.Engine).AddComponent<DynamicFontFix>();
            Assert.Equal(["的一是不了"], font.Prepared);
        }
        finally
        {
            DynamicFontFix.mAlreadyFixMap.Clear();
        }
    }
}
