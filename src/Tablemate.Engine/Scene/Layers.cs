namespace Tablemate.Engine;

/// <summary>
/// The names of the 32 node layers. The first ones are fixed (as cameras and tools expect them); a project
/// names more with <see cref="Define"/>.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    static readonly string?[] Names = new string?[Count];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Gives layer <paramref name="number"/> a name (or takes it away with null).</summary>
    public static void Define(int number, string? name)
    {
        if (number is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(number), number, $"layers are 0 to {Count - 1}");
        lock (Names) Names[number] = name;
    }

    /// <summary>The layer's number, or -1 when no layer has this name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Names) return Array.IndexOf(Names, name);
    }

    /// <summary>The layer's name; empty when it has none.</summary>
    public static string LayerToName(int number)
    {
        if (number is < 0 or >= Count) return "";
        lock (Names) return Names[number] ?? "";
    }
}
