/*
 * Tests colour markup in label text. Parse strips the tags and returns the visible text with one
 * tint per code point, null where no colour applies. The tests follow those tints through wrapping
 * into glyphs and check that text inputs leave the tags alone.
 */
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Tests.Ui;

public class TextMarkupTests
{
    [Theory]
    [InlineData("plain", "plain", "-----")]
    [InlineData("[ff0000]red[-] no", "red no", "rrr---")]
    [InlineData("[ff0000]r[00ff00]g[-]r[-]", "rgr", "rgr")]
    [InlineData("[b]bold[/b]", "bold", "----")]
    [InlineData("[x]y", "[x]y", "----")]            // not markup: stays text
    [InlineData("[-]a", "a", "-")]                   // a stray pop is harmless
    [InlineData("牌[00ff00]桌[-]", "牌桌", "-g")]
    public void Markup_colours_code_points_and_disappears(string text, string plain, string colours)
    {
        var (shown, tints) = TextMarkup.Parse(text);
        Assert.Equal(plain, shown);
        // Each tint becomes one letter, so the string lines up with the visible text. In the
        // nested case the inner pop returns to red, giving "rgr".
        var codes = string.Concat(tints.Select(t => t switch
        {
            null => '-',
            { R: 1 } => 'r',
            { G: 1 } => 'g',
            _ => '?',
        }));
        Assert.Equal(colours, codes);
    }

    [Fact]
    public void A_wrapped_label_keeps_each_glyphs_colour()
    {
        var ui = new UiFixture();
        var label = ui.Widget<UILabel>("L", ui.Root, 0, 0, 30, 100, events: false);
        label.FontSize = 10;
        label.Overflow = LabelOverflow.ClampContent;
        label.Text = "abc [ff0000]def[-] gh";
        var (glyphs, _) = label.Arrange();
        // At a width of 30 "abc def" does not fit, so the label wraps. Spaces give no glyphs, and
        // the tints must still stay with their letters.
        Assert.Equal("abcdefgh", string.Concat(glyphs.Select(g => (char)g.Codepoint)));
        Assert.Equal([false, false, false, true, true, true, false, false], glyphs.Select(g => g.Tint == Color.Red));
    }

    [Fact]
    public void Text_inputs_show_brackets_as_typed()
    {
        var ui = new UiFixture();
        var (input, label) = ui.TextField("Input");
        input.Value = "[ff0000]x";
        ui.Frame();
        Assert.Equal("[ff0000]x", label.ProcessedText);
    }
}
