using Tablemate.Lua;
using Xunit;

namespace Tablemate.Lua.Tests;

public class RoomyPlacementTests
{
    const ulong GB = 1UL << 30;
    const ulong Program = 0x5600_0000_0000, Area = 0x7f00_0000_0000, Stack = 0x7ffc_0000_0000;

    public static TheoryData<string, (ulong Start, ulong End, bool IsStack)[], (ulong, ulong)[]> Layouts => new()
    {
        {
            "the usual layout: the headroom under the area and the gaps inside it, not the one under the stack",
            [(Program, Program + GB, false), (Area, Area + 4096, false), (Area + 3 * 4096, Area + 4 * 4096, false),
                (Area + 5 * 4096, Area + 6 * 4096, false), (Stack, Stack + 4096, true), (Stack + 8192, Stack + 12288, false)],
            [(Area - 64 * GB, Area), (Area + 4096, Area + 3 * 4096), (Area + 4 * 4096, Area + 5 * 4096)]
        },
        { "no gap wide enough for the headroom", [(Area - 100 * GB, Area - 99 * GB, false), (Area, Area + 4096, false)], [] },
        { "one mapping", [(Area, Area + 4096, false)], [] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void FillsTheGapsAboveTheChosenSpot(string layout, (ulong Start, ulong End, bool IsStack)[] mappings, (ulong, ulong)[] expected)
    {
        Assert.True(expected.SequenceEqual(RoomyPlacement.GapsToFill([.. mappings.Select(m => new Mapping(m.Start, m.End, m.IsStack ? "[stack]" : ""))])), layout);
    }

    /// <summary>
    /// None of the runtime's large reservations, which crowded LuaJIT when the system placed it, lies within its reach. The states' machine code and heaps land there as they
    /// need it, many states' worth by the time this runs, so free space alone says nothing.
    /// </summary>
    [Fact]
    public void LuaJitLiesWithItsMachineCodeRangeFree()
    {
        using var lua = new LuaState();
        var maps = AddressSpace.ReadMappings();
        var code = maps.First(m => m.Path.Contains("libluajit"));
        var (low, high) = (code.Start - GB, code.Start + GB);
        var near = maps.Where(m => m.End > low && m.Start < high && !m.Path.Contains("libluajit")).ToList();
        var crowding = near.Where(m => m.End - m.Start > 64UL << 20).ToList();
        Assert.True(crowding.Count == 0, "near LuaJIT: " + string.Join(", ", crowding.Select(m => $"{m.Path} {(m.End - m.Start) >> 20} MB")));
    }
}
