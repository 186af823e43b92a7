namespace Tablemate.Client.ColorGame;

/// <summary>The six face colors of a color-game die; opposite faces are the pairs at indices i and i XOR 1.</summary>
public static class DiceColors
{
    public static readonly IReadOnlyList<string> Names = ["red", "white", "blue", "yellow", "green", "pink"];

    /// <summary>Index 0..5 of the color, or -1 for a text that is not one of the six.</summary>
    public static int IndexOf(string? color)
    {
        for (var i = 0; i < Names.Count; i++)
            if (Names[i] == color) return i;
        return -1;
    }

    public static bool IsColor(string? color) => IndexOf(color) >= 0;

    /// <summary>The color on the opposite face; empty text for an unknown color.</summary>
    public static string Across(string? color)
    {
        var i = IndexOf(color);
        return i < 0 ? "" : Names[i ^ 1];
    }

    /// <summary>True when both triples hold the same colors in any order.</summary>
    public static bool SameColors(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        if (a.Count != b.Count) return false;
        var counts = new int[Names.Count];
        foreach (var c in a)
        {
            var i = IndexOf(c);
            if (i < 0) return false;
            counts[i]++;
        }
        foreach (var c in b)
        {
            var i = IndexOf(c);
            if (i < 0) return false;
            counts[i]--;
        }
        return counts.All(n => n == 0);
    }
}
