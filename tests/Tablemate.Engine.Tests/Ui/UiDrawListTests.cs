/*
 * Checks the numbers in the draw list that UiDrawList.Build makes from a UI tree: sliced and
 * filled sprites, rotation and scaling, label effects, and also how a progress bar lays out its
 * parts. Each test puts its widgets on a fresh UiFixture, sets their properties and then reads
 * positions, UVs, colours or glyph counts from the commands. Nothing has to be drawn, because the
 * quads already hold final pixel coordinates.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Tests.Ui;

public class UiDrawListTests
{
    /// <summary>
    /// The sheet is 64 × 32, so expected UVs are texels divided by 64 across and 32 down. "frame"
    /// has 8-pixel borders for slicing; "dot" has none.
    /// </summary>
    static UIAtlas Atlas() => new UIAtlas(new Texture2D(64, 32))
        .Add(new UISpriteData("frame", 0, 0, 32, 32, 8, 8, 8, 8))
        .Add(new UISpriteData("dot", 32, 0, 16, 16));

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_and_stretches_the_middle()
    {
        var ui = new UiFixture();
        var s = ui.Widget<UISprite>("S", ui.Root, 0, 0, 100, 50);
        s.Atlas = Atlas();
        s.SpriteName = "frame";
        s.Type = UISpriteType.Sliced;
        var cmd = Assert.Single(UiDrawList.Build(ui.Engine).Commands);
        Assert.Same(s.Atlas.Texture, cmd.Texture);
        // Three columns by three rows, listed so that index 0 is the top left corner and index 4
        // the middle.
        Assert.Equal(9, cmd.Quads.Count);
        var corner = cmd.Quads[0];
        Assert.Equal((Vector2.Zero, new Vector2(8, 8)), (corner.TopLeft, corner.BottomRight));
        // The corner keeps its 8 texels unscaled: 8/64 = 0.125 across and 8/32 = 0.25 down.
        Assert.Equal((Vector2.Zero, new Vector2(8f / 64, 8f / 32)), (corner.UvMin, corner.UvMax));
        var middle = cmd.Quads[4];
        // The middle takes what the borders leave of 100 × 50: 100 - 8 = 92 and 50 - 8 = 42.
        Assert.Equal((new Vector2(8, 8), new Vector2(92, 42)), (middle.TopLeft, middle.BottomRight));
    }

    /// <summary>
    /// A quarter of a 100 × 40 sprite is 25 wide or 10 high. Horizontal fill starts at the left, or
    /// at the right when inverted (75 to 100); vertical fill starts at the bottom, which is y 30 to
    /// 40 because y runs down.
    /// </summary>
    [Theory]
    [InlineData(FillDirection.Horizontal, false, 0, 0, 25, 40)]
    [InlineData(FillDirection.Horizontal, true, 75, 0, 100, 40)]
    [InlineData(FillDirection.Vertical, false, 0, 30, 100, 40)]
    public void A_filled_sprite_shows_its_fill_amount(FillDirection direction, bool invert, float x0, float y0, float x1, float y1)
    {
        var ui = new UiFixture();
        var s = ui.Widget<UISprite>("S", ui.Root, 0, 0, 100, 40);
        s.Atlas = Atlas();
        s.SpriteName = "dot";
        s.Type = UISpriteType.Filled;
        s.FillDirection = direction;
        s.InvertFill = invert;
        s.FillAmount = 0.25f;
        var q = Assert.Single(Assert.Single(UiDrawList.Build(ui.Engine).Commands).Quads);
        Assert.Equal((new Vector2(x0, y0), new Vector2(x1, y1)), (q.TopLeft, q.BottomRight));
    }

    [Fact]
    public void Quads_follow_the_node_rotation_scale_and_the_root_scale()
    {
        var ui = new UiFixture();
        var root = ui.Root.GetComponent<UIRoot>()!;
        root.Scaling = UIRootScaling.Constrained;
        root.FitWidth = false;
        root.ManualHeight = 300; // the screen is 600 tall: two pixels a unit
        var t = ui.Widget<UITexture>("T", ui.Root, 100, 100, 20, 10);
        t.MainTexture = new Texture2D(4, 4);
        t.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        t.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        ui.Frame();
        var q = Assert.Single(Assert.Single(UiDrawList.Build(ui.Engine).Commands).Quads);
        Assert.Equal(new Vector2(0.5f, 0), q.UvMin);
        // The widget turns about its top left corner, so that corner stays at unit (100, 100),
        // which is pixel (200, 200). The tolerance allows for rounding in the rotation.
        Assert.True(Vector2.Distance(new Vector2(200, 200), q.TopLeft) < 1e-3f);
        // A quarter turn takes the top edge (40 pixels long) onto a vertical line.
        Assert.True(Vector2.Distance(q.TopLeft, q.TopRight) - 40 < 1e-3f);
        Assert.Equal(q.TopLeft.X, q.TopRight.X, 3);
    }

    [Fact]
    public void Labels_with_effects_draw_the_effect_under_the_text_and_hidden_widgets_draw_nothing()
    {
        var ui = new UiFixture();
        var l = ui.Widget<UILabel>("L", ui.Root, 0, 0, 100, 20, events: false);
        l.Text = "牌桌";
        l.EffectStyle = LabelEffect.Outline;
        l.EffectColor = Color.Black;
        var faded = ui.Widget<UISprite>("Faded", ui.Root, 0, 0, 10, 10);
        faded.Alpha = 0;
        var cmds = UiDrawList.Build(ui.Engine).Commands;
        // Four outline copies and then the text itself. Commands come in drawing order, so the
        // text must be last to lie on top; the sprite with zero alpha adds no sixth command.
        Assert.Equal(5, cmds.Count);
        Assert.All(cmds.Take(4), c => Assert.Equal(Color.Black, c.TextColor));
        Assert.Equal(Color.White, cmds[4].TextColor);
        Assert.Equal(2, cmds[4].Glyphs!.Count);
    }

    [Fact]
    public void A_progress_bar_sizes_its_foreground_and_moves_its_thumb()
    {
        var ui = new UiFixture();
        var back = ui.Widget<UISprite>("Back", ui.Root, 0, 0, 200, 20);
        var fg = ui.Widget<UISprite>("Fg", back.Node, 0, 0, 200, 20, 1);
        var thumb = new Node("Thumb", back.Node);
        var bar = back.Node.AddComponent<UIProgressBar>();
        bar.BackgroundWidget = back;
        bar.ForegroundWidget = fg;
        bar.Thumb = thumb;
        var changes = 0;
        bar.onChange.Add(() => changes++);
        ui.Frame();
        bar.Value = 0.4f;
        Assert.Equal(80, fg.Width, 3);
        // At 0.4 of a 200 wide bar both the fill width and the thumb's x are 80; y is half the
        // bar's height of 20.
        Assert.Equal(new Vector3(80, 10, 0), thumb.Transform.LocalPosition);
        // Setting the value it already has must not raise onChange, so the count stays at 1.
        bar.Value = 0.4f;
        Assert.Equal(1, changes);
    }
}
