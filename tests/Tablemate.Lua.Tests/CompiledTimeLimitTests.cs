/*
 * Runs endless Lua code in states with a 200 ms script time limit and checks that it is stopped
 * whether or not the state keeps its compiler on. One state in the process holds the compiled form
 * of the limit, which CompiledUnderLimit reports; a state set up while another holds it runs its
 * own limit interpreted. Limited() builds the states, so the order in which a test calls it
 * decides which one becomes the holder. The holder gives its place up when it is disposed or its
 * limit is set to zero, which is why the tests dispose their states and share a collection that
 * does not run in parallel.
 */
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Lua.Tests;

/// <summary>Tests of states with a time limit: one state per process runs such a limit compiled, so they do not run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimeLimitCollection
{
    public const string Name = "script time limit";
}

[Collection(TimeLimitCollection.Name)]
public class CompiledTimeLimitTests
{
    /// <summary>
    /// Sums 1 to 1000, which gives 500500. A thousand rounds make the loop hot enough for LuaJIT to
    /// compile, so a rise in the trace count after a call shows the compiler at work. The trailing
    /// space keeps the text apart from the function appended to it.
    /// </summary>
    const string Next = "function Next() local s = 0 for i = 1, 1000 do s = s + i end return s end ";

    /// <summary>
    /// The caller owns the state and has to dispose it, or it goes on holding the compiled limit
    /// and the next test's state gets the interpreted one.
    /// </summary>
    static (LuaState Lua, TickScheduler Scheduler) Limited()
    {
        var lua = new LuaState();
        var scheduler = new TickScheduler();
        lua.UseScheduler(scheduler);
        lua.RegisterFunction("tick", (_, _) => 0);
        lua.ScriptTimeLimit = TimeSpan.FromMilliseconds(200);
        return (lua, scheduler);
    }

    [Theory]
    [InlineData("one-line loop", "while true do end", false)]
    [InlineData("empty numeric for", "for i = 1, math.huge do end", false)]
    [InlineData("repeat until false", "repeat until false", false)]
    [InlineData("loop of arithmetic", "local x = 0 while true do x = (x * 3 + 1) % 1000 end", false)]
    [InlineData("loop calling a bound C# function", "while true do tick() end", false)]
    [InlineData("loop that catches errors", "while true do pcall(function() while true do end end) end", false)]
    [InlineData("tail recursion", "local function f(n) return f(n + 1) end f(0)", false)]
    [InlineData("deep recursion over and over", "local function f(n) if n == 0 then return 0 end return f(n - 1) + 1 end while true do f(300) end", false)]
    [InlineData("loop in a coroutine resumed from the host", "coroutine.start(function() coroutine.wait(0) local i = 0 while true do i = i + 1 end end)", true)]
    public void RunawayCompiledCodeIsStoppedAndTheNextCallCompilesAgain(string kind, string loop, bool resumedFromHost)
    {
        var (lua, scheduler) = Limited();
        using var _ = lua;
        Assert.True(lua.CompiledUnderLimit, kind);
        Assert.Equal(true, lua.DoString("return (jit.status())")[0]);
        using var log = EngineLog.Capture();
        lua.DoString(Next + $"function LuaAPI_Loop() {loop} end");
        // Read after the functions are defined and before the loop runs, so a later rise can be
        // put down to the runaway code.
        var traces = lua.TracesCompiled;

        // A stopped script makes Invoke return false. In the coroutine case the function itself
        // ends normally at wait(0), so Invoke returns true and the loop starts in the Tick below,
        // where the scheduler resumes it.
        Assert.Equal(resumedFromHost, lua.Invoke("LuaAPI_Loop", 0, 0));
        scheduler.Tick(1);
        Assert.True(log.Contains("script ran past its time limit of 0.2 s"), kind);
        Assert.True(log.Contains("stack traceback"), kind);
        // A debug hook left on the state after the stop would also fire in the scripts that run
        // next.
        Assert.Equal(IntPtr.Zero, LuaNative.lua_gethook(lua.Handle));
        // Settled before Next runs, because Next compiles traces of its own and would hide a loop
        // that had run interpreted.
        var compiledBefore = lua.TracesCompiled > traces;
        traces = lua.TracesCompiled;
        Assert.Equal(500500.0, lua.CallFunction("Next")![0]);
        Assert.True(compiledBefore, $"{kind}: no trace compiled in the runaway code");
        Assert.True(lua.TracesCompiled > traces, $"{kind}: the next call ran without the compiler");
    }

    [Fact]
    public void OnlyOneStateRunsItsLimitCompiledTheOthersAreStoppedInterpreted()
    {
        // The holder has to be created first: the second state then finds the compiled limit taken
        // and logs that it runs without the compiler.
        var (holder, _) = Limited();
        using var h = holder;
        using var log = EngineLog.Capture();
        var (other, _) = Limited();
        using var o = other;
        Assert.True(holder.CompiledUnderLimit);
        Assert.False(other.CompiledUnderLimit);
        Assert.True(log.Contains("runs its limit without the compiler"));
        // Even a script that calls jit.on() cannot bring the compiler back while this state runs
        // its limit interpreted.
        Assert.Equal(false, other.DoString("jit.on() return (jit.status())")[0]);
        Assert.Contains("time limit", Assert.Throws<LuaScriptException>(() => other.DoString("while true do end")).Message);
        Assert.Equal(2.0, other.DoString("return 1 + 1")[0]);
        Assert.True(holder.CompiledUnderLimit); // the other state's stop left the holder alone
        Assert.Contains("time limit", Assert.Throws<LuaScriptException>(() => holder.DoString("while true do end")).Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHolderThatLetsGoHandsTheCompiledLimitToTheNextState(bool disposed)
    {
        var (first, _) = Limited();
        Assert.True(first.CompiledUnderLimit);
        if (disposed) first.Dispose();
        else first.ScriptTimeLimit = TimeSpan.Zero;
        var (second, _) = Limited();
        using var s = second;
        Assert.True(second.CompiledUnderLimit);
        Assert.Equal(true, second.DoString("return (jit.status())")[0]);
        Assert.Contains("time limit", Assert.Throws<LuaScriptException>(() => second.DoString("for i = 1, math.huge do end")).Message);
        // With its limit at zero the first state is still alive: it no longer counts as compiled
        // under a limit, yet its compiler stays on.
        if (!disposed)
        {
            Assert.False(first.CompiledUnderLimit);
            Assert.Equal(true, first.DoString("return (jit.status())")[0]);
            first.Dispose();
        }
    }

    /// <summary>LuaJIT, finding no room for machine code, aborts and flushes its traces over and over.</summary>
    [Theory]
    [InlineData("xpcall(error, function() while true do end end)")]
    [InlineData("xpcall(error, function() local function f() for i = 1, math.huge do end end f() end)")]
    [InlineData("while true do end")]
    public void WithNoRoomForMachineCodeRunawayCodeIsStillStopped(string loop)
    {
        // The pages are reserved before the state exists, so its compiler finds no room from the
        // start.
        using var starved = new MachineCodeStarvation();
        var (lua, _) = Limited();
        using var _ = lua;
        // In the two xpcall cases the called function is error itself, which raises at once, so
        // the endless loop runs inside the message handler and not in the protected call.
        lua.DoString($"function LuaAPI_Loop() {loop} end");
        Assert.False(lua.Invoke("LuaAPI_Loop", 0, 0));
        Assert.Equal(2.0, lua.DoString("return 1 + 1")[0]);
    }
}
