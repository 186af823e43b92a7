/*
 * Tests the tints that turn a whole screen grey or dark and back again. Each call walks the tree
 * under a root, inactive nodes included, and changes widgets in place, so the reverse call works
 * from the changed values alone. Screen supplies one widget of each kind: a textured sprite, an
 * inactive one and a label with effects. Dark can be undone except for channels above one, while
 * grey loses the original colour.
 */
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Tests.Ui;

public class ScreenTintTests
{
    static readonly Color Orange = new(1, 0.5f, 0.2f, 0.8f);

    /// <summary>A root with a textured sprite, an inactive textured child sprite and a label with an outline and a gradient.</summary>
    static (Node Root, UISprite Sprite, UISprite Hidden, UILabel Label) Screen()
    {
        var ui = new UiFixture();
        var texture = new Texture2D(4, 4);
        var sprite = ui.Widget<UISprite>("Back", ui.Root, 0, 0, 100, 100);
        (sprite.Color, sprite.Texture) = (Orange, texture);
        var hidden = ui.Widget<UISprite>("Hidden", sprite.Node, 0, 0, 10, 10);
        (hidden.Color, hidden.Texture) = (Orange, texture);
        hidden.Node.SetActive(false);
        var label = ui.Widget<UILabel>("Text", sprite.Node, 0, 0, 100, 20);
        label.Color = Orange;
        label.EffectStyle = LabelEffect.Outline;
        label.ApplyGradient = true;
        return (sprite.Node, sprite, hidden, label);
    }

    [Fact]
    public void Grey_marks_widgets_and_turns_labels_to_their_luminance_even_when_inactive()
    {
        var (root, sprite, hidden, label) = Screen();
        ScreenTint.Grey(root);
        // A textured sprite gets the fixed colour (0, 0, 1) as a mark and not a real grey; its
        // alpha is kept.
        Assert.Equal(new Color(0, 0, 1, 0.8f), sprite.Color);
        Assert.Equal(new Color(0, 0, 1, 0.8f), hidden.Color);
        // Orange comes to 0.299 + 0.2935 + 0.0228, about 0.615.
        var g = 0.299f + 0.587f * 0.5f + 0.114f * 0.2f;
        Assert.Equal(new Color(g, g, g, 0.8f), label.Color);
        Assert.Equal(LabelEffect.None, label.EffectStyle);
        Assert.False(label.ApplyGradient);

        ScreenTint.NormalFromGrey(root);
        // The mark turns into white and not back into orange, as the old colour is not kept. The
        // label stays grey.
        Assert.Equal(new Color(1, 1, 1, 0.8f), sprite.Color);
        Assert.Equal(new Color(g, g, g, 0.8f), label.Color);
    }

    [Fact]
    public void A_sprite_without_a_texture_greys_to_the_luminance_of_its_colour()
    {
        var ui = new UiFixture();
        var plain = ui.Widget<UISprite>("Plain", ui.Root, 0, 0, 10, 10);
        plain.Color = Orange;
        // Without a texture the sprite is a plain area of colour, so it is greyed directly, as a
        // label is, and gets no mark.
        ScreenTint.Grey(plain.Node);
        var g = ScreenTint.Luminance(Orange);
        Assert.Equal(new Color(g, g, g, 0.8f), plain.Color);
    }

    [Fact]
    public void Dark_then_normal_gives_back_every_channel_up_to_one()
    {
        var (root, sprite, hidden, label) = Screen();
        var bright = new Color(1.4f, 0.3f, 0, 1);
        hidden.Color = bright;
        ScreenTint.Dark(root);
        // Dark multiplies red, green and blue by 0.6 and leaves alpha alone: 1 becomes 0.6 and 0.5
        // becomes 0.3.
        Assert.Equal(0.6f, sprite.Color.R, 5);
        Assert.Equal(0.3f, sprite.Color.G, 5);
        Assert.Equal(0.8f, sprite.Color.A, 5);
        Assert.Equal(0, label.EffectColor.A);
        Assert.False(label.ApplyGradient);

        ScreenTint.Normal(root);
        // The red of 1.4 darkens to 0.84; undoing that would give 1.4 again, but the result is
        // capped at 1. The channels are compared to four places because multiplying and dividing
        // round.
        foreach (var (w, expected) in new (UIWidget, Color)[] { (sprite, Orange), (label, Orange), (hidden, bright with { R = 1 }) })
        {
            Assert.Equal(expected.R, w.Color.R, 4);
            Assert.Equal(expected.G, w.Color.G, 4);
            Assert.Equal(expected.B, w.Color.B, 4);
            Assert.Equal(expected.A, w.Color.A, 4);
        }
        Assert.Equal(1, label.EffectColor.A);
        Assert.True(label.ApplyGradient);
    }

    [Fact]
    public void A_label_without_a_gradient_gains_none_from_dark_then_normal()
    {
        var (root, _, _, label) = Screen();
        // Normal must tell a gradient that Dark switched off from one that was not there, and not
        // simply switch it on.
        label.ApplyGradient = false;
        ScreenTint.Dark(root);
        ScreenTint.Normal(root);
        Assert.False(label.ApplyGradient);
    }
}
