/*
 * Exercises the Lua binding from both sides: scripts call, read and set C# members, and C# calls
 * script functions with its own objects. The tests run short chunks in a LuaState and compare what
 * comes back, with numbers arriving as doubles. They cover overload choice and error texts, object
 * identity and release, delegates and events, and coroutines driven by a scheduler. WithCounter
 * supplies a state with the registered test types; the attribute and coroutine tests use a bare
 * state and set up what they need.
 */
using System.Numerics;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Lua.Tests;

public class BindingTests
{
    static LuaState WithCounter()
    {
        var lua = new LuaState();
        LuaBindings.Register(lua);
        return lua;
    }

    /// <summary>
    /// The expression runs as the second line of a chunk whose first line makes a new Counter c.
    /// One result is compared, so cases with several values join them: Split gives true, 'a' and 5,
    /// which become 'true,a,5'. Digits counts from 0 and gives nil at 3 and at -1, and the string
    /// '6' is accepted as a number, so the three Divide calls give 2, 2 and 3.
    /// </summary>
    [Theory]
    [InlineData("c:Describe(3)", "int 3")]
    [InlineData("c:Describe('x')", "string x")]
    [InlineData("c:Describe(Game.Model.Counter.New(7))", "counter 7")]
    [InlineData("c:Describe(2, 'y')", "int+string 2 y")]
    [InlineData("c:Optional(1)", "1,10")]
    [InlineData("c:Optional(1, 2)", "1,2")]
    [InlineData("tostring(c:Sum(1, 2, 3, 4))", "10")]
    [InlineData("tostring(c:Sum())", "0")]
    [InlineData("tostring(Game.Model.Counter.Add(1.5, 2))", "3.5")]
    [InlineData("tostring(Game.Model.Counter(4).Count)", "4")]
    [InlineData("tostring(c)", "Counter(0)")]
    [InlineData("tostring((Game.Model.Counter(2) + Game.Model.Counter(3)).Count)", "5")]
    [InlineData("Game.Model.Counter.Kind", "counter")]
    [InlineData("SubCounter.New():Extra()", "sub 0")]
    [InlineData("tostring(c:SumArray({ 1, 2, 3 }))", "6")]
    [InlineData("c.Digits[0] .. c.Digits[2] .. #c.Digits .. tostring(c.Digits[3]) .. tostring(c.Digits[-1])", "343nilnil")]
    [InlineData("c.Names[1] .. #c.Names", "bob2")]
    [InlineData("tostring(c:Equals(c)) .. tostring(c:Equals(nil))", "truefalse")]
    [InlineData("tostring(SubCounter.New():Describe(1))", "int 1")]
    [InlineData("Relay._Register()", "registered")]
    [InlineData("tostring(c:Divide(6, 3)) .. tostring(c:Divide('6', 3)) .. tostring(Game.Model.Counter.Divide(SubCounter.New(), 6, 2))", "223")]
    [InlineData("table.concat({ tostring(Outs.Split('a:b', 4)), select(2, Outs.Split('a:b', 4)) }, ',')", "true,a,5")]
    public void MembersAndOverloads(string expression, string expected)
    {
        using var lua = WithCounter();
        Assert.Equal(expected, lua.DoString($"local c = Game.Model.Counter.New()\nreturn {expression}")[0]);
    }

    /// <summary>
    /// A whole number picks int and 2.5 picks double; a SubCounter picks its own overload over that
    /// of Counter. nil fits the four overloads that take a reference, and two whole numbers fit
    /// both the int and the long pair, so those calls are reported as ambiguous.
    /// </summary>
    [Theory]
    [InlineData("Picker.Pick(3)", "int")]
    [InlineData("Picker.Pick(2.5)", "double")]
    [InlineData("Picker.Pick('3')", "string")]
    [InlineData("Picker.Pick({})", "table")]
    [InlineData("Picker.Pick(Game.Model.Counter.New())", "counter")]
    [InlineData("Picker.Pick(SubCounter.New())", "subcounter")]
    [InlineData("Picker.Pair('a', 'b')", "string")]
    [InlineData("Picker.Pick(nil)", "ambiguous call with (nil): Pick(string) or Pick(LuaTable) or Pick(Counter) or Pick(SubCounter)")]
    [InlineData("Picker.Pair(1, 2)", "ambiguous call with (number, number): Pair(int, int) or Pair(long, long)")]
    [InlineData("Picker.Pick()", "too few arguments (1 expected, got 0)")]
    [InlineData("Picker.Pair(1)", "too few arguments (2 expected, got 1)")]
    [InlineData("Picker.Pick(true)", "no overload takes (boolean)")]
    public void OverloadsResolveByTheLuaValue(string call, string expected)
    {
        using var lua = WithCounter();
        // pcall turns a failed call into a value: r is the result or the error message, and
        // EndsWith lets the message carry a position in front.
        var outcome = lua.DoString($"local ok, r = pcall(function() return {call} end)\nreturn r")[0];
        Assert.EndsWith(expected, Assert.IsType<string>(outcome));
    }

    /// <summary>
    /// Argument numbers count self as 1, so the 'a' in c:Optional('a') is argument #2, while the
    /// count in 'too few arguments' leaves self out: c:Rename() got 0. The prefix chunk:2 appears
    /// because the statement stands on the second line, after the one that creates c. An exception
    /// thrown by the C# member is reported with its type name.
    /// </summary>
    [Theory]
    [InlineData("c:Describe(true)", "Counter.Describe: no overload takes (Counter, boolean)")]
    [InlineData("c:Optional('a')", "Counter.Optional: bad argument #2 (number expected, got string)")]
    [InlineData("c.Count = 'many'", "chunk:2: Counter.Count: bad argument #2 (number expected, got string)")]
    [InlineData("c.Nothing = 1", "chunk:2: cannot set 'Nothing' on Counter")]
    [InlineData("c:Rename()", "chunk:2: Counter.Rename: too few arguments (1 expected, got 0)")]
    [InlineData("local x = c.Nope", "chunk:2: Counter has no member 'Nope'")]
    [InlineData("local x = Game.Model.Counter.Nope", "chunk:2: Counter has no member 'Nope'")]
    [InlineData("c:SumArray({ 1, 'x' })", "Counter.SumArray: bad argument #2 (element 2: number expected, got string)")]
    [InlineData("c.Describe(3)", "expected a Counter as self")]
    [InlineData("c:Divide(1, 0)", "chunk:2: Counter.Divide: DivideByZeroException")]
    [InlineData("c:Divide(1, 'x')", "chunk:2: Counter.Divide: bad argument #3 (number expected, got string)")]
    [InlineData("local x = c.Broken", "chunk:2: Counter.Broken: InvalidOperationException: broken")]
    [InlineData("Game.Model.Counter.Increment(5)", "expected a Counter as self")]
    public void BadCallsGiveClearErrors(string statement, string message)
    {
        using var lua = WithCounter();
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString($"local c = Game.Model.Counter.New()\n{statement}"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void PropertiesFieldsEnumsAndStructs()
    {
        using var lua = WithCounter();
        var c = new Counter();
        // Suit takes the number 2 here and the name 'Spades' further down; Position is filled from
        // a table with x, y and z.
        lua.DoString("function setup(c) c.Count = 3; c.Label = 'L'; c.Suit = 2; c.Position = { x = 1, y = 2, z = 3 } end");
        lua.CallFunction("setup", c);
        Assert.Equal((3, "L", Suit.Hearts, new Vector3(1, 2, 3)), (c.Count, c.Label, c.Suit, c.Position));
        lua.DoString("function read(c) return c.Count, c.Label, c.Suit, c.Position.y end");
        Assert.Equal(new object?[] { 3.0, "L", 2.0, 2.0 }, lua.CallFunction("read", c));
        lua.DoString("function bysuitname(c) c.Suit = 'Spades' end");
        lua.CallFunction("bysuitname", c);
        Assert.Equal(Suit.Spades, c.Suit);
        lua.DoString("Game.Model.Counter.Created = 100");
        Assert.Equal(100, Counter.Created);
    }

    [Fact]
    public void SameObjectIsSameUserdataAndComparesEqual()
    {
        using var lua = WithCounter();
        var c = new Counter();
        // t[b] finds the value stored under t[a] if both arguments are the same userdata, since a
        // table lookup ignores an __eq metamethod.
        lua.DoString("function same(a, b) local t = {}; t[a] = 1; return rawequal(a, b), a == b, t[b], a:Self() == a end");
        Assert.Equal(new object?[] { true, true, 1.0, true }, lua.CallFunction("same", c, c));
    }

    [Fact]
    public void AnObjectKeepingItsSlotIsTheSameUserdataUntilCollected()
    {
        using var lua = WithCounter();
        var a = new Token(1);
        lua.DoString("""
            function same(x, y) local t = {}; t[x] = 1; return rawequal(x, y), x == y, t[y], x:Self() == x end
            function keep(x) kept = x end
            function check(x) return rawequal(x, kept), x.Id end
            """);
        Assert.Equal(new object?[] { true, true, 1.0, true }, lua.CallFunction("same", a, a));
        lua.CallFunction("keep", a);
        Assert.Equal(new object?[] { true, 1.0 }, lua.CallFunction("check", a));
        Assert.Equal(1, lua.LiveObjectCount);

        // Once collected its old slot goes to the next object; handed out again it must not be taken for that one.
        lua.DoString("kept = nil");
        lua.Collect();
        Assert.Equal(0, lua.LiveObjectCount);
        var b = new Token(2);
        lua.CallFunction("keep", b);
        // a has to get a new userdata here: were its old slot trusted, it would pass for b and Id
        // would read 2.
        Assert.Equal(new object?[] { false, 1.0 }, lua.CallFunction("check", a));
        Assert.Equal(new object?[] { true, 2.0 }, lua.CallFunction("check", b));
        lua.DoString("kept = nil");
        lua.Collect();
        Assert.Equal(0, lua.LiveObjectCount);
    }

    [Fact]
    public void AnObjectKeepingItsSlotInOneStateIsStillOneUserdataInAnother()
    {
        using var first = WithCounter();
        using var second = WithCounter();
        var a = new Token(7);
        foreach (var lua in new[] { first, second })
            lua.DoString("function keep(x) kept = x end function check(x) return rawequal(x, kept), x:Self().Id end");
        first.CallFunction("keep", a);
        second.CallFunction("keep", a);
        // Both states hold the token at once and are asked in the reverse order of the keeps, so
        // what one noted about the object must not mislead the other.
        Assert.Equal(new object?[] { true, 7.0 }, second.CallFunction("check", a));
        Assert.Equal(new object?[] { true, 7.0 }, first.CallFunction("check", a));
        second.DoString("kept = nil");
        second.Collect();
        Assert.Equal((1, 0), (first.LiveObjectCount, second.LiveObjectCount));
        Assert.Equal(new object?[] { true, 7.0 }, first.CallFunction("check", a));
    }

    [Fact]
    public void DelegatesFromScriptFunctions()
    {
        using var lua = WithCounter();
        var c = new Counter();
        lua.DoString("""
            seen = {}
            function hook(c)
              c.Changed = function(n) seen[#seen + 1] = n end
              c.Combiner = function(a, b) return a - b end
            end
            """);
        // hook stores script functions in C# delegate members; C# then calls them, Changed by way
        // of Increment, and Combiner directly with 10 - 4 = 6.
        lua.CallFunction("hook", c);
        c.Increment();
        c.Increment();
        Assert.Equal(new object?[] { 2.0, 1.0 }, lua.DoString("return #seen, seen[1]"));
        Assert.Equal(6, c.Combiner!(10, 4));
        lua.DoString("function clear(c) c.Changed = nil end");
        lua.CallFunction("clear", c);
        Assert.Null(c.Changed);
    }

    [Fact]
    public void EventsAddAndRemoveTheSameHandler()
    {
        using var lua = WithCounter();
        var c = new Counter();
        lua.DoString("""
            names = {}
            local function onRename(n) names[#names + 1] = n end
            function add(c) c.Renamed = c.Renamed + onRename end
            function addTwice(c) c.Renamed:Add(onRename) end
            function remove(c) c.Renamed = c.Renamed - onRename end
            """);
        // onRename is added twice, once with + and once with Add, so 'a' is recorded twice. One
        // removal leaves one handler, which records 'b' as the third name; the second removal
        // leaves none, so 'c' is not recorded and the count stays 3.
        lua.CallFunction("add", c);
        lua.CallFunction("addTwice", c);
        c.Rename("a");
        lua.CallFunction("remove", c);
        c.Rename("b");
        lua.CallFunction("remove", c);
        c.Rename("c");
        Assert.Equal(new object?[] { 3.0, "a", "b" }, lua.DoString("return #names, names[1], names[3]"));
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("local c = Game.Model.Counter.New(); c.Renamed = print"));
        Assert.Contains("is an event", e.Message);
    }

    [Fact]
    public void ObjectsAreReleasedWhenScriptsLetThemGo()
    {
        using var lua = WithCounter();
        // The global table keep refers to the 100 counters, so they stay live until it is set to
        // nil and a collection runs.
        lua.DoString("keep = {}; for i = 1, 100 do keep[i] = Game.Model.Counter.New(i) end");
        Assert.Equal(100, lua.LiveObjectCount);
        lua.DoString("keep = nil");
        lua.Collect();
        Assert.Equal(0, lua.LiveObjectCount);
    }

    [Fact]
    public void AttributeDeclaresTheScriptPath()
    {
        using var lua = new LuaState();
        // The path comes from the LuaClass attribute on DeclaredClass; nothing is registered by
        // hand here.
        lua.BindAssembly(typeof(BindingTests).Assembly);
        Assert.Equal(new object?[] { 9.0 }, lua.DoString("return Corvane.TCP.Declared.Nine()"));
    }

    [Fact]
    public void CoroutinesResumeFromTheScheduler()
    {
        using var lua = new LuaState();
        var scheduler = new TickScheduler();
        lua.UseScheduler(scheduler);
        // The function runs at once up to its first step. The tick of 0.1 resumes it and begins
        // the wait of 0.5; after 0.3 more it still waits, and after 0.6 it goes on.
        lua.DoString("""
            steps = {}
            coroutine.start(function()
              steps[#steps + 1] = "start"
              coroutine.step()
              steps[#steps + 1] = "frame"
              coroutine.wait(0.5)
              steps[#steps + 1] = "waited"
              error("late failure")
            end)
            """);
        string Steps() => string.Join(",", lua.DoString("return table.concat(steps, ',')"));
        Assert.Equal("start", Steps());
        scheduler.Tick(0.1);
        Assert.Equal("start,frame", Steps());
        scheduler.Tick(0.3);
        Assert.Equal("start,frame", Steps());
        // The log is captured before the tick that raises the error, because a failure in a
        // resumed coroutine is logged and not thrown out of Tick.
        using var log = EngineLog.Capture();
        scheduler.Tick(0.3);
        Assert.Equal("start,frame,waited", Steps());
        Assert.True(log.Contains(LogSeverity.Error, "late failure"));
        Assert.Equal(0, scheduler.Waiting);
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("coroutine.wait(1)"));
        Assert.Contains("inside a coroutine", e.Message);
    }

    [Fact]
    public void CoroutinesResumeFromEngineFrameTasks()
    {
        using var lua = new LuaState();
        var engine = new Tablemate.Engine.GameEngine();
        lua.UseScheduler(new FrameTaskScheduler(engine.Tasks));
        lua.DoString("n = 0; coroutine.start(function() coroutine.step(2); n = 1; coroutine.wait(1); n = 2 end)");
        double N() => (double)lua.DoString("return n")[0]!;
        engine.RunFrame(0.1f);
        Assert.Equal(0, N());
        engine.RunFrame(0.1f);
        engine.RunFrame(0.1f);
        Assert.Equal(1, N());
        // At 0.1 s a frame, five more frames are about 0.5 s, short of the 1 s wait, and the eight
        // after them bring it to about 1.3 s.
        for (var i = 0; i < 5; i++) engine.RunFrame(0.1f);
        Assert.Equal(1, N());
        for (var i = 0; i < 8; i++) engine.RunFrame(0.1f);
        Assert.Equal(2, N());
    }

    [Fact]
    public void StoppedCoroutineIsNotResumed()
    {
        using var lua = new LuaState();
        var scheduler = new TickScheduler();
        lua.UseScheduler(scheduler);
        // The coroutine runs to its step and is stopped in the same chunk, so the tick does not
        // resume it and n stays 0.
        lua.DoString("n = 0; co = coroutine.start(function() coroutine.step(); n = 1 end); coroutine.stop(co)");
        scheduler.Tick(0.1);
        Assert.Equal(new object?[] { 0.0 }, lua.DoString("return n"));
    }
}

/// <summary>
/// Scripts reach this class by the path in the attribute, which AttributeDeclaresTheScriptPath
/// spells out, so the two have to change together.
/// </summary>
[LuaClass("Corvane.TCP.Declared")]
public static class DeclaredClass
{
    public static int Nine() => 9;
}
