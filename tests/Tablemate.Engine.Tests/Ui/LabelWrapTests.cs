/*
 * Covers how label text is broken into lines, fitted to its box and placed as glyphs. The wrapping
 * cases call TextLayout directly with fixed fallback metrics, so the expected breaks can be worked
 * out by hand. The others go through a UILabel, which lays its text out when a result such as
 * Lines or PrintedSize is read.
 */
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Tests.Ui;

public class LabelWrapTests
{
    /// <summary>Headless metrics at size 10: CJK 10 wide, Latin 5.5, space 3.</summary>
    [Theory]
    [InlineData("hello world", 40, new[] { "hello", "world" })]
    [InlineData("hello world", 70, new[] { "hello world" })]
    [InlineData("牌桌伙伴牌桌", 40, new[] { "牌桌伙伴", "牌桌" })]            // between any two CJK characters
    [InlineData("你好，世界", 20, new[] { "你", "好，", "世界" })]          // a comma never starts a line
    [InlineData("看「牌桌」吧", 25, new[] { "看", "「牌", "桌」", "吧" })]  // an opening bracket never ends one
    [InlineData("牌桌Tablemate", 40, new[] { "牌桌", "Tablema", "te" })]   // a word wider than the line is cut
    [InlineData("牌桌 abc def", 30, new[] { "牌桌", "abc", "def" })]     // Latin words stay whole
    [InlineData("line1\nline2", 0, new[] { "line1", "line2" })]
    [InlineData("ab\n\ncd", 100, new[] { "ab", "", "cd" })]
    public void Wraps_chinese_and_latin(string text, float width, string[] expected)
    {
        // "hello world" is ten letters of 5.5 and a space of 3, so 58 wide: it fits in 70 but not
        // in 40. A width of 0 sets no limit, leaving only the line feeds to break the text.
        var lines = TextLayout.Wrap(text, FallbackFontMetrics.Instance, 10, width);
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Shrink_content_reduces_the_size_until_the_text_fits()
    {
        var ui = new UiFixture();
        var label = ui.Widget<UILabel>("L", ui.Root, 0, 0, 100, 20, events: false);
        label.FontSize = 20;
        label.Text = "牌桌伙伴牌桌伙伴";
        // Eight characters as wide as the font size fill a line of 100 at size 12.5. Two lines at
        // size 10 already take 22, more than the height of 20.
        Assert.True(label.FinalFontSize <= 12.5f);
        Assert.True(label.PrintedSize.Y <= 20);
    }

    [Theory]
    [InlineData(LabelOverflow.ResizeFreely, 58, 10)]
    [InlineData(LabelOverflow.ResizeHeight, 30, 22)]
    public void Resizing_labels_take_the_size_of_their_text(LabelOverflow overflow, float width, float height)
    {
        var ui = new UiFixture();
        var label = ui.Widget<UILabel>("L", ui.Root, 0, 0, 30, 5, events: false);
        label.FontSize = 10;
        label.Overflow = overflow;
        label.Text = "abcde fghij";
        // Reading Lines makes the label lay out its text, which is what changes Width and Height.
        _ = label.Lines;
        Assert.Equal(width, label.Width, 1);
        Assert.Equal(height, label.Height, 1);
    }

    [Fact]
    public void Label_draws_one_glyph_per_code_point_centred()
    {
        var ui = new UiFixture();
        var label = ui.Widget<UILabel>("L", ui.Root, 0, 0, 100, 10, events: false);
        label.FontSize = 10;
        label.Alignment = TextAlignment.Center;
        label.Text = "牌桌𠀀";
        var (glyphs, _) = label.Arrange();
        // The last character is a surrogate pair, so four UTF-16 units give three glyphs.
        Assert.Equal([0x724C, 0x684C, 0x20000], glyphs.Select(g => g.Codepoint));
        // Three glyphs of 10 take 30 of the 100, leaving 35 on each side.
        Assert.Equal(35, glyphs[0].Position.X, 3);
    }
}
