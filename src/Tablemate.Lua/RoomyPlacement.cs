namespace Tablemate.Lua;

/// <summary>
/// Loads a library far below every other mapping of the process, with nothing around it. LuaJIT keeps its machine code
/// within 1 GB of its own and looks for room there at about thirty random addresses. Opened where the system puts the
/// next library, it often sat in a hole between the runtime's largest reservations (the GC's heap range, its code
/// range) with a few MB free around it, and in about a third of the processes the compiler found no room at all.
/// </summary>
/// <remarks>
/// The system maps a library into the highest free gap that fits it, so for the one call that opens it every gap above
/// the chosen spot is filled with an inaccessible reservation, and freed again right after. Other threads mapping
/// memory meanwhile only land just above the library. The gap just below the main stack is left alone (the stack
/// grows into it, and the system maps nothing there anyway). Later mappings fill the freed space from the top, so the
/// library sits <see cref="Headroom"/> below the lowest mapping.
/// </remarks>
static class RoomyPlacement
{
    const long Headroom = 64L << 30;

    /// <summary>Runs <paramref name="open"/> with the gaps above the chosen spot filled; without /proc maps it just opens.</summary>
    public static IntPtr Open(Func<IntPtr> open)
    {
        using var hold = new AddressSpace.Hold();
        foreach (var (start, end) in GapsToFill(AddressSpace.ReadMappings()))
            if (!hold.Reserve(start, end)) break;
        return open();
    }

    /// <summary>
    /// The gaps to fill: from <see cref="Headroom"/> below the lowest mapping of the area the system maps into (above
    /// the widest gap, the one after the program and its heap) up to that mapping, and every gap above it up to the main stack
    /// (not the one under it). None when the layout is not the usual one.
    /// </summary>
    internal static List<(ulong Start, ulong End)> GapsToFill(IReadOnlyList<Mapping> mappings)
    {
        var gaps = new List<(ulong, ulong)>();
        var widest = -1;
        for (var i = 0; i + 1 < mappings.Count; i++)
            if (widest < 0 || mappings[i + 1].Start - mappings[i].End > mappings[widest + 1].Start - mappings[widest].End)
                widest = i;
        if (widest < 0) return gaps;
        var areaBottom = mappings[widest + 1].Start;
        if (areaBottom - mappings[widest].End < 2 * (ulong)Headroom) return gaps;
        gaps.Add((areaBottom - (ulong)Headroom, areaBottom));
        for (var i = widest + 1; i + 1 < mappings.Count && !mappings[i + 1].IsStack; i++)
            if (mappings[i + 1].Start > mappings[i].End)
                gaps.Add((mappings[i].End, mappings[i + 1].Start));
        return gaps;
    }
}
