namespace Tablemate.Engine;

/// <summary>The 32 node layers and the names of the ones cameras and tools expect.</summary>
public static class Layers
{
    public const int Count = 32;

    static readonly Dictionary<string, int> Named = new(StringComparer.Ordinal)
    {
        ["Default"] = 0, ["TransparentFX"] = 1, ["Ignore Raycast"] = 2, ["Water"] = 4, ["UI"] = 5,
    };

    /// <summary>The layer's number, or -1 when no layer has this name.</summary>
    public static int NameToLayer(string name) => Named.GetValueOrDefault(name, -1);
}
