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

    [Fact]
    public void LuaJitLiesWithItsMachineCodeRangeFree()
    {
        using var lua = new LuaState();
        var maps = AddressSpace.ReadMappings();
        var code = maps.First(m => m.Path.Contains("libluajit"));
        var (low, high) = (code.Start - GB, code.Start + GB);
        var taken = maps.Where(m => !m.Path.Contains("libluajit"))
            .Sum(m => (double)(Math.Min(m.End, high) > Math.Max(m.Start, low) ? Math.Min(m.End, high) - Math.Max(m.Start, low) : 0));
        // The VM's own states may have taken a little of it for their machine code and heaps by now.
        Assert.True(taken < 0.25 * GB, $"{taken / (1 << 20):0} MB of the 2 GB around LuaJIT's code are taken by other mappings");
    }
}
