/*
 * Makes the die's mesh and its face texture, which have to agree on one grid: value n sits in cell
 * n - 1, at column (n - 1) % 3 and row (n - 1) / 3. Mesh squeezes each face's UVs into that cell
 * and Texture paints the pips there, so a change to the layout must be made in both.
 */
using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.App;

/// <summary>Procedural dice: a texture with the six faces in a 3 × 2 grid, and a box whose faces map to them.</summary>
public static class DiceArt
{
    const int Cell = 64;

    public static Mesh Mesh()
    {
        var box = Engine.Mesh.CreateBox(new Vector3(0.7f, 0.7f, 0.7f));
        // CreateBox writes the faces in the order +X, -X, +Y, -Y, +Z, -Z, four vertices each; opposite faces add to 7.
        int[] faceValue = [3, 4, 1, 6, 2, 5];
        var uvs = box.Uvs;
        for (var f = 0; f < 6; f++)
        {
            // For example, f = 3 is -Y with value 6, so cell 5 is column 2, row 1, and UV (0, 0)
            // becomes (2/3, 1/2) while (1, 1) stays (1, 1).
            var cell = faceValue[f] - 1;
            var (col, row) = (cell % 3, cell / 3);
            for (var v = 0; v < 4; v++)
            {
                var uv = uvs[f * 4 + v];
                uvs[f * 4 + v] = new Vector2((col + uv.X) / 3, (row + uv.Y) / 2);
            }
        }
        box.Apply();
        box.Name = "Die";
        return box;
    }

    public static Texture2D Texture()
    {
        var tex = new Texture2D(Cell * 3, Cell * 2) { Name = "DiceFaces" };
        (float, float)[][] pips =
        [
            [(0.5f, 0.5f)],
            [(0.28f, 0.28f), (0.72f, 0.72f)],
            [(0.25f, 0.25f), (0.5f, 0.5f), (0.75f, 0.75f)],
            [(0.28f, 0.28f), (0.72f, 0.28f), (0.28f, 0.72f), (0.72f, 0.72f)],
            [(0.25f, 0.25f), (0.75f, 0.25f), (0.5f, 0.5f), (0.25f, 0.75f), (0.75f, 0.75f)],
            [(0.28f, 0.22f), (0.72f, 0.22f), (0.28f, 0.5f), (0.72f, 0.5f), (0.28f, 0.78f), (0.72f, 0.78f)],
        ];
        for (var face = 0; face < 6; face++)
        {
            var (ox, oy) = (face % 3 * Cell, face / 3 * Cell);
            var pipColor = face == 0 ? new Color(0.8f, 0.1f, 0.1f) : new Color(0.1f, 0.1f, 0.12f);
            for (var y = 0; y < Cell; y++)
            for (var x = 0; x < Cell; x++)
            {
                var (u, v) = ((x + 0.5f) / Cell, (y + 0.5f) / Cell);
                // Distance to the nearest cell edge; with 64 texels a limit of 0.04 gives a grey
                // border three texels wide.
                var edge = Math.Min(Math.Min(u, 1 - u), Math.Min(v, 1 - v));
                var c = edge < 0.04f ? new Color(0.82f, 0.82f, 0.8f) : Color.White;
                // The limit 0.011 is a squared radius, about 0.105 of a cell or 6.7 texels, so no
                // square root is needed.
                foreach (var (px, py) in pips[face])
                    if ((u - px) * (u - px) + (v - py) * (v - py) < 0.011f) c = pipColor;
                // Four bytes per pixel; the row stride is the whole texture's width, not the
                // cell's.
                var i = ((oy + y) * tex.Width + ox + x) * 4;
                (tex.Pixels[i], tex.Pixels[i + 1], tex.Pixels[i + 2], tex.Pixels[i + 3]) = c.ToBytes();
            }
        }
        tex.Apply();
        return tex;
    }
}
