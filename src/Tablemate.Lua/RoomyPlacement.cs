using System.Globalization;
using System.Runtime.InteropServices;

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
static unsafe class RoomyPlacement
{
    const long Headroom = 64L << 30;
    const ulong UserSpaceTop = 0x8000_0000_0000;
    const int PROT_NONE = 0, MAP_PRIVATE = 0x02, MAP_ANONYMOUS = 0x20, MAP_NORESERVE = 0x4000, MAP_FIXED_NOREPLACE = 0x100000;

    [DllImport("libc.so.6")] static extern IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);
    [DllImport("libc.so.6")] static extern int munmap(IntPtr addr, nuint length);

    internal readonly record struct Mapping(ulong Start, ulong End, bool IsStack);

    /// <summary>Runs <paramref name="open"/> with the gaps above the chosen spot filled; without /proc maps it just opens.</summary>
    public static IntPtr Open(Func<IntPtr> open)
    {
        var fillers = new List<(IntPtr At, nuint Length)>();
        try
        {
            foreach (var (start, end) in GapsToFill(ReadMappings()))
            {
                var at = mmap((IntPtr)(long)start, (nuint)(end - start), PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
                if (at == (IntPtr)(-1)) continue;
                fillers.Add((at, (nuint)(end - start)));
                // A kernel without MAP_FIXED_NOREPLACE takes the address as a hint only.
                if ((ulong)at != start) break;
            }
            return open();
        }
        finally
        {
            foreach (var (at, length) in fillers) munmap(at, length);
        }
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

    static List<Mapping> ReadMappings()
    {
        var mappings = new List<Mapping>();
        string[] lines;
        try
        {
            lines = File.ReadAllLines("/proc/self/maps");
        }
        catch (IOException)
        {
            return mappings;
        }
        catch (UnauthorizedAccessException)
        {
            return mappings;
        }
        foreach (var line in lines)
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash
                || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, null, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, null, out var end)
                || end > UserSpaceTop) continue;
            mappings.Add(new Mapping(start, end, line.EndsWith("[stack]", StringComparison.Ordinal)));
        }
        mappings.Sort((a, b) => a.Start.CompareTo(b.Start));
        return mappings;
    }
}
