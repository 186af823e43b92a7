using Tablemate.Engine.Diagnostics;

namespace Tablemate.Lua.Tests;

public class LuaStateTests
{
    [Fact]
    public void RunsChunksAndReturnsValues()
    {
        using var lua = new LuaState();
        var r = lua.DoString("return 1 + 2, 'x', true, nil");
        Assert.Equal([3.0, "x", true, null], r);
    }
}
