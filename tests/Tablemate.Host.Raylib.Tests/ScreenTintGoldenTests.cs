/*
 * Draws the same small screen three times side by side, plain, greyed and darkened, and compares
 * every pixel of the tinted copies with the plain one by formula before checking the whole picture
 * against a stored one. Screen builds one copy in its column from a striped texture, a flat
 * coloured sprite and a label, so that textured, untextured and text drawing are all tinted. The
 * three copies must have equal contents and offsets, or the comparison by pixel has no meaning.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Host.Raylib.Tests;

/// <summary>A greyed and a darkened copy of one screen, drawn by the window beside the untouched one.</summary>
[Collection(WindowCollection.Name)]
public class ScreenTintGoldenTests
{
    /// <summary>
    /// Three columns of 110 pixels fill the width of 330.
    /// </summary>
    const int Width = 330, Height = 100, Column = 110;

    /// <summary>Stripes of red, green, blue and orange fading to transparent at the bottom.</summary>
    static Texture2D Stripes()
    {
        var t = new Texture2D(64, 32);
        Color[] colors = [Color.Red, Color.Green, Color.Blue, new(1, 0.55f, 0.1f)];
        // x / 16 picks one of four stripes across 64 pixels; alpha falls from 1 in row 0 to 1 - 31
        // / 48, about 0.35, in row 31.
        for (var y = 0; y < t.Height; y++)
        for (var x = 0; x < t.Width; x++)
            t.SetPixel(x, y, colors[x / 16] with { A = 1 - y / 48f });
        t.Apply();
        return t;
    }

    static Node Screen(Node root, int column, Texture2D texture)
    {
        var screen = new Node($"Screen{column}", root);
        screen.Transform.LocalPosition = new Vector3(column * Column + 5, 5, 0);
        var sprite = new Node("Stripes", screen).AddComponent<UISprite>();
        (sprite.Texture, sprite.Pivot, sprite.Size) = (texture, Pivot.TopLeft, new Vector2(100, 56));
        var plain = new Node("Plain", screen).AddComponent<UISprite>();
        (plain.Pivot, plain.Size, plain.Color, plain.Depth) = (Pivot.TopLeft, new Vector2(20, 20), new Color(0.9f, 0.3f, 0.6f), 1);
        plain.Transform.LocalPosition = new Vector3(78, 4, 0);
        var labelNode = new Node("Text", screen);
        labelNode.Transform.LocalPosition = new Vector3(0, 62, 0);
        var label = labelNode.AddComponent<UILabel>();
        (label.Text, label.FontSize, label.Pivot, label.Size) = ("Tint 灰", 24, Pivot.TopLeft, new Vector2(100, 30));
        label.Color = new Color(0.3f, 0.8f, 1f);
        return screen;
    }

    /// <summary>Channel r, g, b of a pixel.</summary>
    static (int R, int G, int B) At(Texture2D picture, int x, int y)
    {
        // Pixels holds four bytes a pixel, row after row, so (2, 1) in a 330 wide picture starts
        // at (330 + 2) * 4 = 1328.
        var i = (y * picture.Width + x) * 4;
        return (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2]);
    }

    [DisplayFact]
    public void A_greyed_screen_shows_the_luminance_and_a_darkened_one_six_tenths_of_the_normal_screen()
    {
        Texture2D? picture = null;
        Offscreen.Run(Width, Height, (engine, host) =>
        {
            var root = new Node("UIRoot", null, engine);
            root.AddComponent<UIRoot>().Scaling = UIRootScaling.Flexible;
            var texture = Stripes();
            Screen(root, 0, texture);
            ScreenTint.Grey(Screen(root, 1, texture));
            ScreenTint.Dark(Screen(root, 2, texture));
            Assert.Equal(3, host.Run());
            Assert.True(host.Font.HasRealFont, "the CJK font did not load");
            picture = host.CapturePicture();
        }, maxFrames: 3);

        var (lit, checkedPixels) = (0, 0);
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Column; x++)
        {
            var normal = At(picture!, x, y);
            var grey = At(picture!, x + Column, y);
            var dark = At(picture!, x + 2 * Column, y);
            // For pure red at 255 the grey is about 76 and the darkened red 153; the tolerance of
            // 3 leaves room for rounding.
            var luminance = 0.299 * normal.R + 0.587 * normal.G + 0.114 * normal.B;
            Assert.True(Math.Abs(grey.R - luminance) <= 3 && grey.R == grey.G && grey.G == grey.B,
                $"greyed pixel ({x + Column}, {y}) is {grey} where the normal one is {normal}");
            Assert.True(Math.Abs(dark.R - 0.6 * normal.R) <= 3 && Math.Abs(dark.G - 0.6 * normal.G) <= 3 && Math.Abs(dark.B - 0.6 * normal.B) <= 3,
                $"darkened pixel ({x + 2 * Column}, {y}) is {dark} where the normal one is {normal}");
            checkedPixels++;
            // A black pixel passes both checks above, so an empty picture would too; more than a
            // third of the 11000 pixels compared must show something.
            if (normal.R + normal.G + normal.B > 60) lit++;
        }
        Assert.True(lit > checkedPixels / 3, $"only {lit} of {checkedPixels} pixels show anything");
        GoldenImage.Check("screen-tints.png", picture!);
    }
}
