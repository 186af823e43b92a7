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

    // Other threads map memory while the gaps are being filled, and a gap with a new mapping in it is refused whole.
    const int FillPasses = 3;

    /// <summary>Runs <paramref name="open"/> with the gaps above the chosen spot filled; without /proc maps it just opens.</summary>
    public static IntPtr Open(Func<IntPtr> open)
    {
        using var hold = new AddressSpace.Hold();
        var mappings = AddressSpace.ReadMappings();
        if (SpotFor(mappings) is { } spot)
            for (var pass = 0; pass < FillPasses; pass++)
            {
                var allHeld = true;
                foreach (var (start, end) in GapsAbove(mappings, spot)) allHeld &= hold.Reserve(start, end);
                if (allHeld) break;
                mappings = AddressSpace.ReadMappings();
            }
        return open();
    }

    /// <summary>The gaps to fill first: every gap from <see cref="SpotFor"/> up; none when the layout is not the usual one.</summary>
    internal static List<(ulong Start, ulong End)> GapsToFill(IReadOnlyList<Mapping> mappings) =>
        SpotFor(mappings) is { } spot ? GapsAbove(mappings, spot) : [];

    /// <summary>
    /// Where the library goes: <see cref="Headroom"/> below the lowest mapping of the area the system maps into (above
    /// the widest gap, the one after the program and its heap); null when that gap is too narrow.
    /// </summary>
    static ulong? SpotFor(IReadOnlyList<Mapping> mappings)
    {
        var widest = -1;
        for (var i = 0; i + 1 < mappings.Count; i++)
            if (widest < 0 || mappings[i + 1].Start - mappings[i].End > mappings[widest + 1].Start - mappings[widest].End)
                widest = i;
        if (widest < 0 || mappings[widest + 1].Start - mappings[widest].End < 2 * (ulong)Headroom) return null;
        return mappings[widest + 1].Start - (ulong)Headroom;
    }

    /// <summary>Every gap from <paramref name="spot"/> up to the main stack (not the one under it).</summary>
    static List<(ulong Start, ulong End)> GapsAbove(IReadOnlyList<Mapping> mappings, ulong spot)
    {
        var gaps = new List<(ulong, ulong)>();
        var free = spot;
        foreach (var m in mappings)
        {
            if (m.End <= free) continue;
            if (m.IsStack) break;
            if (m.Start > free) gaps.Add((free, m.Start));
            free = m.End;
        }
        return gaps;
    }
}
