/*
 * Draws a deck of playing cards into one RGBA image and saves it as a PNG. Write calls Paint,
 * which creates a Canvas and has PaintFace and PaintBack fill one cell after another by layering
 * shapes, later ones on top. Suits are inside tests that Canvas.Shape samples, rank labels come
 * from PixelFont, and both end in Canvas.Blend, the only place that changes pixels. Cells are
 * placed by arithmetic alone, so each painter has to stay within its own cell.
 */
using Tablemate.Engine;

namespace Tablemate.Packer.Cards;

/// <summary>
/// Paints the card faces at build time, our own art: rank glyphs from a small pixel font, suits from simple
/// curves, and a back. The atlas is a grid of 13 columns (ranks 2 to A) by 5 rows (clubs, diamonds, hearts,
/// spades, then the back, named "back"); the game's panel cuts it with a UIAtlasGrid that names each cell as the
/// game server names cards ("Ah"), in reading order.
/// </summary>
public static class CardFaces
{
    /// <summary>
    /// PaintFace places the large suit at fixed offsets (18, 30) with a fixed size of 34, so those
    /// numbers need adjusting along with the cell size.
    /// </summary>
    public const int Width = 64;
    public const int Height = 88;
    /// <summary>
    /// The position in this string is the atlas column, so reordering it moves the cells that the
    /// panel's grid names.
    /// </summary>
    public const string Ranks = "23456789TJQKA";
    const int Columns = 13;
    const int Rows = 5;

    /// <summary>Writes the faces as FOLDER/CardFaces.png below the assets root.</summary>
    public static void Write(string assetsRoot, string folder)
    {
        var png = Path.Combine(assetsRoot, folder, "CardFaces.png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        Tablemate.Formats.IO.AtomicFile.WriteAllBytes(png, Paint().EncodeToPNG());
    }

    public static Texture2D Paint()
    {
        // The canvas is 13 * 64 = 832 by 5 * 88 = 440 pixels. The ace of hearts, rank 12 and suit
        // 2, starts at (768, 176).
        var canvas = new Canvas(Columns * Width, Rows * Height);
        for (var suit = 0; suit < 4; suit++)
            for (var rank = 0; rank < 13; rank++)
                PaintFace(canvas, rank * Width, suit * Height, rank, suit);
        // The back takes the first cell of the fifth row; the other twelve stay fully transparent.
        PaintBack(canvas, 0, 4 * Height);
        return new Texture2D(canvas.Width, canvas.Height, canvas.Pixels);
    }

    static readonly Color Paper = new(0.98f, 0.97f, 0.93f);
    static readonly Color Edge = new(0.55f, 0.55f, 0.6f);
    static readonly Color Red = new(0.8f, 0.1f, 0.12f);
    static readonly Color Black = new(0.1f, 0.1f, 0.14f);

    static void PaintFace(Canvas canvas, int x0, int y0, int rank, int suit)
    {
        // The paper is laid one pixel further in on each side, which leaves the edge colour
        // visible as a thin outline.
        canvas.RoundedRect(x0 + 1, y0 + 1, Width - 2, Height - 2, 6, Edge);
        canvas.RoundedRect(x0 + 2, y0 + 2, Width - 4, Height - 4, 5, Paper);
        var ink = suit is 1 or 2 ? Red : Black;
        // The font has no glyph for 'T', so the ten is drawn as two digits.
        var label = Ranks[rank] == 'T' ? "10" : Ranks[rank].ToString();
        PixelFont.Draw(canvas, label, x0 + 5, y0 + 5, 2, ink);
        canvas.Shape(x0 + 5, y0 + 22, 12, 12, SuitShape(suit), ink);
        // Right-aligned by its measured width: "10" is 22 pixels wide and starts at 64 - 5 - 22 =
        // 37. It is 14 pixels high and starts at 69, which leaves 5 pixels free below, like the
        // margin on the right.
        PixelFont.Draw(canvas, label, x0 + Width - 5 - PixelFont.Measure(label, 2), y0 + Height - 19, 2, ink);
        canvas.Shape(x0 + 18, y0 + 30, 34, 34, SuitShape(suit), ink);
    }

    static void PaintBack(Canvas canvas, int x0, int y0)
    {
        canvas.RoundedRect(x0 + 1, y0 + 1, Width - 2, Height - 2, 6, new Color(0.9f, 0.9f, 0.92f));
        canvas.RoundedRect(x0 + 4, y0 + 4, Width - 8, Height - 8, 4, new Color(0.12f, 0.25f, 0.55f));
        // Two sets of diagonal stripes, two pixels wide and repeating every eight. x - y goes down
        // to -71, and a negative remainder would always be below 2 and fill the area; adding 256,
        // a multiple of 8, avoids that without shifting the pattern.
        for (var y = 8; y < Height - 8; y++)
            for (var x = 8; x < Width - 8; x++)
                if ((x + y) % 8 < 2 || (x - y + 256) % 8 < 2) canvas.Blend(x0 + x, y0 + y, new Color(0.3f, 0.45f, 0.8f), 1);
    }

    /// <summary>The suit as an inside test on the square [-1, 1]², y pointing down.</summary>
    static Func<float, float, bool> SuitShape(int suit) => suit switch
    {
        0 => (x, y) => Circle(x, y, 0, -0.45f, 0.36f) || Circle(x, y, -0.42f, 0.12f, 0.36f) || Circle(x, y, 0.42f, 0.12f, 0.36f) || Stem(x, y),
        1 => (x, y) => MathF.Abs(x) / 0.75f + MathF.Abs(y) <= 1,
        2 => Heart,
        _ => (x, y) => Heart(x, -y * 1.15f + 0.1f) || Stem(x, y),
    };

    /// <summary>
    /// Two circles make the lobes and a triangle the point: its half width falls from about 0.94 at
    /// y = -0.3 to 0 at y = 0.95. The spade reuses this with y flipped.
    /// </summary>
    static bool Heart(float x, float y) =>
        Circle(x, y, -0.45f, -0.35f, 0.5f) || Circle(x, y, 0.45f, -0.35f, 0.5f) || (y >= -0.3f && y <= 0.95f && MathF.Abs(x) <= (0.95f - y) * 0.75f);

    /// <summary>
    /// Widens downwards, from a half width of 0.02 at y = 0.15 to 0.36 at y = 1.
    /// </summary>
    static bool Stem(float x, float y) => y >= 0.15f && y <= 1 && MathF.Abs(x) <= (y - 0.1f) * 0.4f;

    static bool Circle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    sealed class Canvas(int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        /// <summary>
        /// Four bytes a pixel, row by row from the top, with alpha last; all zero at first, so
        /// unpainted pixels are transparent.
        /// </summary>
        public byte[] Pixels { get; } = new byte[width * height * 4];

        /// <summary>
        /// Lays a colour over the pixel, weighted by coverage and its own alpha. Half coverage on a
        /// transparent pixel keeps the full colour at alpha 0.5, so rounded corners get no dark
        /// fringe.
        /// </summary>
        public void Blend(int x, int y, Color c, float coverage)
        {
            // Clips at the canvas only, not at a cell: drawing past a cell's border would mark the
            // neighbouring card.
            if (coverage <= 0 || x < 0 || y < 0 || x >= Width || y >= Height) return;
            var i = (y * Width + x) * 4;
            var a = coverage * c.A;
            var oldA = Pixels[i + 3] / 255f;
            var outA = a + oldA * (1 - a);
            for (var k = 0; k < 3; k++)
            {
                var channel = k == 0 ? c.R : k == 1 ? c.G : c.B;
                var old = Pixels[i + k] / 255f;
                // Divides by the new alpha because colours are stored unmultiplied; the test for
                // zero avoids dividing by it when a colour is fully transparent.
                Pixels[i + k] = (byte)Math.Round(outA <= 0 ? 0 : (channel * a + old * oldA * (1 - a)) / outA * 255);
            }
            Pixels[i + 3] = (byte)Math.Round(outA * 255);
        }

        /// <summary>Fills the shape over the box with 4×4 samples a pixel, so its edges are smooth.</summary>
        public void Shape(int x0, int y0, int w, int h, Func<float, float, bool> inside, Color c)
        {
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    // Samples sit at the centres of a 4 by 4 grid in the pixel, scaled to the
                    // range -1 to 1; 8 hits of 16 give a coverage of 0.5.
                    var hits = 0;
                    for (var sy = 0; sy < 4; sy++)
                        for (var sx = 0; sx < 4; sx++)
                            if (inside((x + (sx + 0.5f) / 4) / w * 2 - 1, (y + (sy + 0.5f) / 4) / h * 2 - 1)) hits++;
                    Blend(x0 + x, y0 + y, c, hits / 16f);
                }
        }

        public void RoundedRect(int x0, int y0, int w, int h, float radius, Color c) =>
            Shape(x0, y0, w, h, (u, v) =>
            {
                // Goes back from the unit square to pixels, so the corners stay circular in a box
                // that is not square.
                var (px, py) = ((u + 1) / 2 * w, (v + 1) / 2 * h);
                // Zero between the corner zones, otherwise the distance into one: with w = 62 and
                // radius 6, px = 1 gives 5 and px = 10 gives 0.
                var dx = Math.Max(0, Math.Max(radius - px, px - (w - radius)));
                var dy = Math.Max(0, Math.Max(radius - py, py - (h - radius)));
                return dx * dx + dy * dy <= radius * radius;
            }, c);

        public void Fill(int x0, int y0, int w, int h, Color c)
        {
            for (var y = y0; y < y0 + h; y++)
                for (var x = x0; x < x0 + w; x++) Blend(x, y, c, 1);
        }
    }

    /// <summary>A 5×7 pixel font of the rank letters.</summary>
    static class PixelFont
    {
        static readonly Dictionary<char, string[]> Glyphs = new()
        {
            ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
            ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
            ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
            ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
            ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
            ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
            ['6'] = [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
            ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
            ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
            ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
            ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
            ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
            ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
            ['A'] = ["..#..", ".#.#.", "#...#", "#...#", "#####", "#...#", "#...#"],
        };

        /// <summary>
        /// Each letter takes five columns and a gap of one; the gap after the last letter is taken
        /// off.
        /// </summary>
        public static int Measure(string text, int scale) => text.Length * 6 * scale - scale;

        public static void Draw(Canvas canvas, string text, int x0, int y0, int scale, Color c)
        {
            for (var n = 0; n < text.Length; n++)
            {
                // A character without a glyph throws KeyNotFoundException, so new label text needs
                // its glyphs added first.
                var glyph = Glyphs[text[n]];
                for (var row = 0; row < 7; row++)
                    for (var col = 0; col < 5; col++)
                        if (glyph[row][col] == '#') canvas.Fill(x0 + (n * 6 + col) * scale, y0 + row * scale, scale, scale, c);
            }
        }
    }
}
