/*
 * Checks the boundary between C# and a LuaState: how values convert, how calls return results, and
 * how errors travel in both directions. CallFunction and Invoke take a function by name, and a
 * script error in an outermost CallFunction is logged and gives null. DoString and
 * LuaFunction.Call throw LuaScriptException instead. Many tests run one more harmless script after
 * a failure, to show that the state still works. The tests with nested errors go from script to C#
 * and back into script, with Counter.Combiner or Relay.Call as the bridge.
 */
using System.Numerics;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Lua.Tests;

public class LuaStateTests
{
    /// <summary>
    /// Pairs a C# value with the type name Lua should see for it. Vectors and colours arrive as
    /// plain tables, while a bound object arrives as userdata.
    /// </summary>
    public static TheoryData<object?, string> RoundTrips => new()
    {
        { null, "nil" },
        { true, "boolean" },
        { false, "boolean" },
        { 42.5, "number" },
        { -7, "number" },
        { "héllo ✓", "string" },
        { "", "string" },
        { new byte[] { 0, 255, 10, 0 }, "string" },
        { Suit.Hearts, "number" },
        { new Vector3(1, 2, 3), "table" },
        { new Tablemate.Engine.Color(0.5f, 0.25f, 1f, 0.75f), "table" },
        { new Counter(5), "userdata" },
    };

    [Theory, MemberData(nameof(RoundTrips))]
    public void ValuesCrossBothWays(object? value, string luaType)
    {
        using var lua = new LuaState();
        // Returns the value and its Lua type, so one call checks the way in through r[1] and the
        // way back through r[0].
        lua.DoString("function echo(v) return v, type(v) end");
        var r = lua.CallFunction("echo", value)!;
        Assert.Equal(luaType, r[1]);
        // Lua numbers come back as double, so integers and enums are converted before they are
        // compared: Suit.Hearts is expected as 2.0.
        switch (value)
        {
            case byte[]: break; // read back as text; the byte-exact path is ByteStringsKeepEveryByte
            case Enum e: Assert.Equal(Convert.ToDouble(e), r[0]); break;
            case int i: Assert.Equal((double)i, r[0]); break;
            case Vector3 v:
                var t = Assert.IsType<LuaTable>(r[0]);
                Assert.Equal(v, new Vector3(Convert.ToSingle(t["x"]), Convert.ToSingle(t["y"]), Convert.ToSingle(t["z"])));
                break;
            case Tablemate.Engine.Color c:
                var ct = Assert.IsType<LuaTable>(r[0]);
                Assert.Equal((c.R, c.G, c.B, c.A), (Convert.ToSingle(ct["r"]), Convert.ToSingle(ct["g"]), Convert.ToSingle(ct["b"]), Convert.ToSingle(ct["a"])));
                break;
            case Counter c: Assert.Same(c, r[0]); break;
            default: Assert.Equal(value, r[0]); break;
        }
    }

    [Fact]
    public void ByteStringsKeepEveryByte()
    {
        using var lua = new LuaState();
        lua.BindClass(typeof(BytesHolder), "BytesHolder");
        // Holds each byte value once, including zero and bytes that are not valid UTF-8 by
        // themselves, where a conversion through text would lose data.
        var all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        // The first Twice turns 256 bytes into a Lua string of length 512, and the second turns
        // that into 1024 bytes.
        lua.DoString("function twice(b) local t = BytesHolder.Twice(b); return #t, BytesHolder.Twice(t) end");
        var r = lua.CallFunction("twice", all)!;
        Assert.Equal(512.0, r[0]);
        // Compared through the static field, because the string returned to C# is read as text and
        // would not show the raw bytes.
        Assert.Equal(all.Concat(all).Concat(all).Concat(all), BytesHolder.Last);
    }

    [LuaClass]
    public static class BytesHolder
    {
        public static byte[]? Last;
        public static byte[] Twice(byte[] b) => Last = [.. b, .. b];
    }

    [Fact]
    public void ReturnsAllResultsAndNilForMissingFunction()
    {
        using var lua = new LuaState();
        lua.DoString("LuaAPI = { Inner = { f = function(a, b) return a + b, a * b end } }");
        // The name is followed through nested tables, and both results come back in order: 2 + 3,
        // then 2 * 3.
        Assert.Equal(new object[] { 5.0, 6.0 }, lua.CallFunction("LuaAPI.Inner.f", 2, 3));
        using var log = EngineLog.Capture();
        Assert.Null(lua.CallFunction("LuaAPI.Inner.missing"));
        Assert.Null(lua.CallFunction("Nope.f"));
        Assert.True(log.Contains(LogSeverity.Warning, "'LuaAPI.Inner.missing' does not exist"));
        Assert.True(log.Contains(LogSeverity.Warning, "'Nope.f' does not exist"));

        // A per-frame call to a missing function is reported once, not every frame.
        for (var i = 0; i < 3; i++) lua.CallFunction("Nope.f");
        // The missing name was already reported by the earlier call, so three more calls leave the
        // count at one.
        Assert.Single(log.Entries, e => e.Text.Contains("'Nope.f' does not exist"));
    }

    [Fact]
    public void ScriptErrorsAreLoggedWithTracebackAndTheStateStaysUsable()
    {
        using var lua = new LuaState();
        // The leading @ tells Lua that the chunk name is a file name, so messages show it as
        // boom.lua:1.
        lua.DoString("function boom() local t = nil; return t.x end", "@boom.lua");
        using var log = EngineLog.Capture();
        // CallFunction logs the script error and returns null, so the test reads the message from
        // the log and not from an exception.
        Assert.Null(lua.CallFunction("boom"));
        var line = Assert.Single(log.Entries, e => e.Severity == LogSeverity.Error).Text;
        Assert.Contains("boom.lua:1", line);
        Assert.Contains("stack traceback", line);
        Assert.Equal(new object[] { 1.0 }, lua.DoString("return 1"));
    }

    [Fact]
    public void SyntaxErrorNamesTheChunk()
    {
        using var lua = new LuaState();
        // The chunk fails to compile, so the exception comes before any of it has run.
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("x = = 1", "@bad.lua"));
        Assert.Contains("bad.lua:1", e.Message);
    }

    [Fact]
    public void ErrorsCrossTheBoundaryManyTimesWithoutHarm()
    {
        using var lua = new LuaState();
        lua.BindClass<Counter>("Counter");
        // The script counts a round only if pcall fails and the error text holds that round's
        // number, so 5000 means that no error was lost or replaced by an older one. The last
        // argument of find turns pattern matching off.
        lua.DoString("""
            c = Counter.New(0)
            function throwsInCSharp()
              local n = 0
              for i = 1, 5000 do
                local ok, err = pcall(c.Fail, c, "no " .. i)
                if not ok and err:find("no " .. i, 1, true) then n = n + 1 end
              end
              return n
            end
            function luaError(i) error("lua " .. i) end
            """);
        Assert.Equal(new object[] { 5000.0 }, lua.CallFunction("throwsInCSharp"));
        var f = lua.GetFunction("luaError")!;
        // Repeated in one state so that anything a failed call left on the Lua stack would add up
        // and show.
        for (var i = 0; i < 3000; i++)
        {
            var e = Assert.Throws<LuaScriptException>(() => f.Call(i));
            Assert.Contains("lua " + i, e.Message);
        }
        Assert.Equal(new object[] { 3.0 }, lua.DoString("return 1 + 2"));
    }

    [Fact]
    public void CSharpErrorMessageReachesScriptWithMemberNameAndLine()
    {
        using var lua = new LuaState();
        lua.BindClass<Counter>("Counter");
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("local c = Counter.New()\nc:Fail('bad thing')", "@call.lua"));
        Assert.Contains("call.lua:2", e.Message);
        Assert.Contains("Counter.Fail: InvalidOperationException: bad thing", e.Message);
    }

    [Fact]
    public void RegisteredFunctionsReadArgumentsAndReturnSeveralValues()
    {
        using var lua = new LuaState();
        // Arguments start at stack index 1, and the returned number says how many pushed values
        // are results. For 17 and 5 it pushes 3 and then 2, and the script receives them in that
        // order.
        lua.RegisterFunction("Host.Math.divmod", (s, L) =>
        {
            var a = LuaMarshal.Read<int>(s, L, 1);
            var b = LuaMarshal.Read<int>(s, L, 2);
            if (b == 0) throw new LuaException("division by zero");
            LuaMarshal.Push(s, L, a / b);
            LuaMarshal.Push(s, L, a % b);
            return 2;
        });
        Assert.Equal(new object?[] { 3.0, 2.0 }, lua.DoString("return Host.Math.divmod(17, 5)"));
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("Host.Math.divmod(1, 0)", "@div.lua"));
        // The text of a LuaException reaches the script with the calling line in front.
        Assert.Contains("div.lua:1: division by zero", e.Message);
    }

    [Fact]
    public void ScriptErrorReachesTheCSharpCallerWithItsValue()
    {
        using var lua = new LuaState();
        LuaBindings.Register(lua);
        var c = new Counter();
        // Assigning the Lua function turns it into the Combiner delegate, so the error is raised
        // below c.Combine, with no script as the caller.
        lua.DoString("function hook(c) c.Combiner = function(a, b) error({ code = a + b }) end end", "@hook.lua");
        lua.CallFunction("hook", c);
        var e = Assert.Throws<LuaScriptException>(() => c.Combine(3, 4));
        // The error value is a table and not text, so the exception carries it in Value; its code
        // is 3 + 4.
        Assert.Equal(7.0, Assert.IsType<LuaTable>(e.Value)["code"]);
        Assert.Contains("hook.lua:1: in function", e.Message);
    }

    [Fact]
    public void NestedScriptErrorReachesTheCallingScriptAsItself()
    {
        using var lua = new LuaState();
        LuaBindings.Register(lua);
        // Relay.Call works on this static field, so it has to be set before the script runs.
        Relay.State = lua;
        // Each pcall goes from script through C# into a script function that fails. The checks
        // show that a table arrives as the same object and not a copy, that text keeps the line
        // where it was raised, and that a call by name passes its error on to a calling script.
        var r = lua.DoString("""
            local c = Game.Model.Counter.New()
            local t = { code = 7 }
            c.Combiner = function(a, b) error(t) end
            local ok, e = pcall(c.Combine, c, 1, 2)
            c.Combiner = function(a, b) error("inner failure") end
            local ok2, e2 = pcall(c.Combine, c, 1, 2)
            function fails() error({ tag = "named" }) end
            local ok3, e3 = pcall(Relay.Call, "fails")
            return ok, rawequal(e, t), e2, e3.tag
            """, "@outer.lua");
        Assert.Equal(new object?[] { false, true, "outer.lua:5: inner failure", "named" }, r);
    }

    [Fact]
    public void TracebackOfANestedErrorKeepsItsInnermostFrame()
    {
        using var lua = new LuaState();
        LuaBindings.Register(lua);
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("""
            local c = Game.Model.Counter.New()
            c.Combiner = function(a, b)
              error("deep failure")
            end
            return c:Combine(1, 2)
            """, "@deep.lua"));
        Assert.Equal("deep.lua:3: deep failure", e.Value);
        Assert.StartsWith("deep.lua:3: deep failure\nstack traceback:", e.Message);
        Assert.Contains("deep.lua:3: in function <deep.lua:2>", e.Message);
    }

    [Fact]
    public void AStateIsRefusedOnAnyThreadButItsOwn()
    {
        using var lua = new LuaState();
        lua.DoString("function add(a, b) return a + b end");
        // Starts as true, so the later check for false also proves that the thread has written its
        // answer.
        var (onOther, invoked) = (true, (Exception?)null);
        var thread = new Thread(() =>
        {
            onOther = lua.OnOwnerThread;
            // Caught on the thread itself, because an unhandled exception there would end the test
            // process.
            invoked = Record.Exception(() => lua.Invoke("add", 1, 2));
        });
        thread.Start();
        // Both variables are written by the other thread, so they may be read only after it has
        // ended.
        thread.Join();
        Assert.False(onOther);
        Assert.IsType<InvalidOperationException>(invoked);
        Assert.True(lua.OnOwnerThread);
        Assert.True(lua.Invoke("add", 1, 2));
    }
}
