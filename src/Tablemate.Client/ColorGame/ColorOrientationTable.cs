using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>One model turn: the colors it shows on panels 3, 1 and 2 (key positions 0, 1, 2) and its Euler angles.</summary>
public readonly record struct ColorOrientation(string Pos0, string Pos1, string Pos2, int X, int Y, int Z)
{
    public string Key => $"{Pos0},{Pos1},{Pos2}";

    public string At(int position) => position switch { 0 => Pos0, 1 => Pos1, _ => Pos2 };

    public Quaternion Rotation => Euler.ToQuaternion(new Vector3(X, Y, Z));
}

/// <summary>
/// The 24 turns of a die's visible model inside its body. Panels 1, 2, 3 sit on the body's +Z, +X and +Y faces,
/// panels 4, 5, 6 opposite them; the unturned model shows white, pink, yellow there (red, green, blue opposite).
/// </summary>
public static class ColorOrientationTable
{
    public static readonly IReadOnlyList<ColorOrientation> Rows =
    [
        new("yellow", "white", "pink", 0, 0, 0),
        new("pink", "white", "blue", 0, 0, 90),
        new("blue", "white", "green", 0, 0, 180),
        new("green", "white", "yellow", 0, 0, 270),
        new("yellow", "green", "white", 0, 90, 0),
        new("pink", "yellow", "white", 0, 90, 90),
        new("blue", "pink", "white", 0, 90, 180),
        new("green", "blue", "white", 0, 90, 270),
        new("yellow", "red", "green", 0, 180, 0),
        new("pink", "red", "yellow", 0, 180, 90),
        new("blue", "red", "pink", 0, 180, 180),
        new("green", "red", "blue", 0, 180, 270),
        new("yellow", "pink", "red", 0, 270, 0),
        new("pink", "blue", "red", 0, 270, 90),
        new("blue", "green", "red", 0, 270, 180),
        new("green", "yellow", "red", 0, 270, 270),
        new("red", "yellow", "pink", 90, 0, 0),
        new("red", "pink", "blue", 90, 0, 90),
        new("red", "blue", "green", 90, 0, 180),
        new("red", "green", "yellow", 90, 0, 270),
        new("white", "blue", "pink", 270, 0, 0),
        new("white", "green", "blue", 270, 0, 90),
        new("white", "yellow", "green", 270, 0, 180),
        new("white", "pink", "yellow", 270, 0, 270),
    ];

    /// <summary>Body-local outward direction of panel 1..6.</summary>
    public static Vector3 PanelDirection(int panel) => panel switch
    {
        1 => Vector3.UnitZ,
        2 => Vector3.UnitX,
        3 => Vector3.UnitY,
        4 => -Vector3.UnitZ,
        5 => -Vector3.UnitX,
        6 => -Vector3.UnitY,
        _ => throw new ArgumentOutOfRangeException(nameof(panel), panel, "panels are 1 to 6"),
    };

    /// <summary>Color of the unturned model's face pointing along a body-local axis.</summary>
    public static string ModelFaceColor(Vector3 modelLocalDirection)
    {
        var best = 1;
        for (var p = 2; p <= 6; p++)
            if (Vector3.Dot(PanelDirection(p), modelLocalDirection) > Vector3.Dot(PanelDirection(best), modelLocalDirection))
                best = p;
        return UnturnedColor(best);
    }

    /// <summary>The color the unturned model shows on a panel (row 1 and its opposites).</summary>
    public static string UnturnedColor(int panel)
    {
        var row = Rows[0];
        var color = row.At(panel % 3);
        return panel > 3 ? DiceColors.Across(color) : color;
    }

    /// <summary>The color a model turned by <paramref name="modelRotation"/> shows on a panel.</summary>
    public static string ShownColor(Quaternion modelRotation, int panel) =>
        ModelFaceColor(Vector3.Transform(PanelDirection(panel), Quaternion.Inverse(modelRotation)));

    /// <summary>Rows whose key holds the color that panel <paramref name="topPanel"/> must show, in table order.</summary>
    public static IReadOnlyList<ColorOrientation> RowsShowing(string color, int topPanel)
    {
        if (topPanel is < 1 or > 6) return [];
        if (topPanel > 3) color = DiceColors.Across(color);
        var position = topPanel % 3;
        return Rows.Where(r => r.At(position) == color).ToList();
    }

    /// <summary>A model rotation that shows <paramref name="color"/> on <paramref name="topPanel"/>; no rotation for an unknown color.</summary>
    public static Quaternion GetColorRotation(string color, int topPanel, Random random)
    {
        var rows = RowsShowing(color, topPanel);
        return rows.Count == 0 ? Quaternion.Identity : rows[random.Next(rows.Count)].Rotation;
    }
}
