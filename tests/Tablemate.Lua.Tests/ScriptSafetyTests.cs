/*
 * Puts a LuaState through runaway recursion, endless loops and calls that scripts may not make,
 * and checks that each ends in a Lua error, a C# exception or a log entry. OnStack fixes the stack
 * size of the thread a script recurses on, and WithCallback gives scripts a way back into C#. The
 * loop and compiler cases read the engine log, so a capture has to be open before the script runs.
 * The later cases check which modules and folders a script can reach and that numbers keep their
 * value through JSON.
 */
using System.Runtime.ExceptionServices;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Lua.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these cases do not compete with
/// others of that collection while their time limits run.
/// </summary>
[Collection(TimeLimitCollection.Name)]
public class ScriptSafetyTests
{
    /// <summary>Runs on a thread with the main thread's 8 MiB stack, where the app runs its scripts.</summary>
    static T OnMainSizedStack<T>(Func<T> work) => OnStack(8 << 20, work);

    /// <summary>
    /// Runs the work on a new thread, blocks until it ends, and hands its result or its exception
    /// to the caller.
    /// </summary>
    static T OnStack<T>(int stackBytes, Func<T> work)
    {
        T result = default!;
        // An exception that leaves a thread's delegate ends the whole process, so it is caught
        // there and thrown again on the calling thread. Capture keeps its first stack trace.
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }, stackBytes);
        thread.Start();
        // Both variables are written by the other thread, so they may be read only after Join.
        thread.Join();
        // Has to come before the return, or a failed run would hand back the default value as its
        // result.
        failure?.Throw();
        return result;
    }

    /// <summary>
    /// The global callback calls its first argument, so recursion through it alternates Lua and C#
    /// frames. The caller disposes the state.
    /// </summary>
    static LuaState WithCallback()
    {
        var lua = new LuaState();
        lua.RegisterFunction("callback", (s, L) =>
        {
            // Each call makes its own handle on the function. The using releases it also when Call
            // throws, which matters for a script that calls back in a loop.
            using var f = (LuaFunction)s.ToValue(L, 1)!;
            f.Call();
            // The number of values returned to Lua.
            return 0;
        });
        return lua;
    }

    /// <summary>
    /// Each snippet must define a local named f that recurses through a C function, since the test
    /// appends its own pcall(f) to the snippet. Where a snippet catches the error itself, it raises
    /// it again with level 0, which adds no position to the message at each level on the way up.
    /// </summary>
    static readonly (string Kind, string Code)[] Recursions =
    [
        ("gsub callback", "local function f() ('x'):gsub('.', f) end"),
        ("coroutine.wrap chain", "local function f() coroutine.wrap(f)() end"),
        ("coroutine.resume chain", "local function f() local ok, e = coroutine.resume(coroutine.create(f)) if not ok then error(e, 0) end end"),
        ("sort comparator", "local function f() table.sort({ 3, 1, 2 }, function(a, b) f() return a < b end) end"),
        ("__lt metamethod in sort", "local mt = {} mt.__lt = function() table.sort({ setmetatable({}, mt), setmetatable({}, mt) }) return false end local function f() mt.__lt() end"),
        ("__tostring through format", "local mt = {} mt.__tostring = function(t) return string.format('%s', t) end local function f() tostring(setmetatable({}, mt)) end"),
        ("lpeg match-time capture", "local lpeg = require 'lpeg' local p p = lpeg.P(function(s, i) return lpeg.match(p, s, i) and i end) local function f() lpeg.match(p, 'x') end"),
        ("__tostring through print", "local mt = {} mt.__tostring = function(t) print(t) return '' end local function f() print(setmetatable({}, mt)) end"),
        ("load reader", "local function f() local g, e = load(function() f() return nil end) if not g then error(e, 0) end end"),
        ("C# callback", "local function f() callback(f) end"),
    ];

    /// <summary>Each kind on the main thread's 8 MiB stack and on the 1.5 MiB of a .NET worker thread.</summary>
    public static TheoryData<string, string, int> RecursionCases()
    {
        // Ten kinds times two stack sizes give 20 cases.
        var data = new TheoryData<string, string, int>();
        foreach (var (kind, code) in Recursions)
            foreach (var stackKiB in new[] { 8192, 1536 })
                data.Add(kind, code, stackKiB);
        return data;
    }

    [Theory, MemberData(nameof(RecursionCases))]
    public void RecursionThroughCFunctionsIsACatchableStackOverflow(string kind, string code, int stackKiB)
    {
        // KiB become bytes by the shift: 1536 << 10 is 1,572,864. Both values are read inside the
        // lambda, while the state is still alive.
        var (caught, after) = OnStack(stackKiB << 10, () =>
        {
            using var lua = WithCallback();
            // Because f is local to the chunk, pcall has to stand in the same chunk. Its two
            // results come back as one string, such as "false" followed by the message.
            var r = lua.DoString(code + " local ok, e = pcall(f) return tostring(ok) .. ' ' .. tostring(e)");
            return ((string)r[0]!, lua.DoString("return 1 + 1")[0]);
        });
        Assert.StartsWith("false ", caught);
        // An overflow message can carry much text, so the failure output is cut to 200 characters;
        // Math.Min covers shorter ones.
        Assert.True(caught.Contains("stack overflow"), $"{kind}: {caught[..Math.Min(200, caught.Length)]}");
        // The same state still runs a script after the overflow.
        Assert.Equal(2.0, after);
    }

    [Fact]
    public void AChainOfStartedCoroutinesEndsInALoggedStackOverflow()
    {
        using var log = EngineLog.Capture();
        var after = OnMainSizedStack(() =>
        {
            using var lua = new LuaState();
            lua.UseScheduler(new TickScheduler());
            // There is no pcall here: an error that left DoString would be thrown again by OnStack
            // and fail the test, so the overflow has to end up in the log instead.
            lua.DoString("local function f() coroutine.start(f) end f()");
            return lua.DoString("return 1 + 1")[0];
        });
        Assert.Equal(2.0, after);
        Assert.True(log.Contains("stack overflow"));
    }

    [Fact]
    public void DeepButBoundedNestingStillWorks()
    {
        // Each level adds one: f(200) nests 200 gsub callbacks and returns 200, g(1000) nests 1000
        // coroutines and returns 1000, together 1200. The subject 'x' matches '.' once, so each
        // gsub calls back once.
        var depth = OnMainSizedStack(() =>
        {
            using var lua = new LuaState();
            return lua.DoString("""
                local function f(n) if n == 0 then return 0 end local d = 0 ('x'):gsub('.', function() d = f(n - 1) end) return d + 1 end
                local function g(n) if n == 0 then return 0 end return coroutine.wrap(function() return g(n - 1) + 1 end)() end
                return f(200) + g(1000)
                """)[0];
        });
        Assert.Equal(1200.0, depth);
    }

    /// <summary>
    /// The second case shows that a stop cannot be an error that pcall simply swallows: the outer
    /// loop would start the inner one again for ever. The last one spends its time in many short
    /// host calls, none of which is long by itself.
    /// </summary>
    [Theory]
    [InlineData("plain loop", "while true do end")]
    [InlineData("loop that catches errors", "while true do pcall(function() while true do end end) end")]
    [InlineData("loop in a coroutine", "coroutine.wrap(function() local i = 0 while true do i = i + 1 end end)()")]
    [InlineData("loop in an error handler", "xpcall(error, function() while true do end end)")]
    [InlineData("loop of short calls through the host", "while true do pcall(callback, function() end) end")]
    public void EndlessLoopIsStoppedAndTheNextCallRuns(string kind, string loop)
    {
        using var lua = WithCallback();
        lua.ScriptTimeLimit = TimeSpan.FromMilliseconds(200);
        using var log = EngineLog.Capture();
        // This only defines the two functions; the loop starts with Invoke, which reports the stop
        // by returning false and logging the error rather than by throwing.
        lua.DoString($"function LuaAPI_Loop() {loop} end function Next() return 'ran' end");
        Assert.False(lua.Invoke("LuaAPI_Loop", 0, 0), kind);
        Assert.True(log.Contains("script ran past its time limit of 0.2 s"), kind);
        Assert.True(log.Contains("stack traceback"), kind);
        Assert.Equal(IntPtr.Zero, LuaNative.lua_gethook(lua.Handle)); // later calls run unhooked
        Assert.Equal("ran", lua.CallFunction("Next")![0]);
    }

    [Fact]
    public void EachOutermostCallHasItsOwnTime()
    {
        // Three calls of 0.12 s take 0.36 s, more than the limit of 0.3 s, so they pass only if
        // each starts with a fresh allowance.
        using var lua = new LuaState { ScriptTimeLimit = TimeSpan.FromMilliseconds(300) };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        lua.RegisterFunction("now", (_, L) =>
        {
            LuaNative.lua_pushnumber(L, clock.Elapsed.TotalSeconds);
            return 1;
        });
        lua.DoString("function Busy(seconds) local stop = now() + seconds while now() < stop do end end");
        // Uses up one whole limit first. Unlike Invoke, DoString throws when the script is
        // stopped.
        Assert.Contains("time limit", Assert.Throws<LuaScriptException>(() => lua.DoString("while true do end")).Message);
        for (var i = 0; i < 3; i++) Assert.True(lua.Invoke("Busy", 0.12, 0), $"call {i}");
    }

    [Fact]
    public void TheCompilerStaysOnWithAndWithoutALimitAndScriptsCannotToggleIt()
    {
        using var lua = new LuaState();
        // The script's own jit.off() must have no effect. The parentheses keep only the first
        // result of jit.status(), which returns further values.
        Assert.Equal(true, lua.DoString("jit.off() return (jit.status())")[0]);
        lua.ScriptTimeLimit = TimeSpan.FromSeconds(5);
        Assert.True(lua.CompiledUnderLimit);
        Assert.Equal(true, lua.DoString("jit.off() return (jit.status())")[0]);
        // Zero removes the limit; the compiler has to be on in this state too.
        lua.ScriptTimeLimit = TimeSpan.Zero;
        Assert.Equal(true, lua.DoString("return (jit.status())")[0]);
    }

    const string AbortsEveryTrace = "for i = 1, 1000 do local f = function() return i end end"; // making a closure aborts every trace through it

    /// <summary>
    /// A trace abort straight followed by a flush of every trace, again and again with no trace compiled between, is what
    /// the VM does when it finds no memory for machine code; once, or with traces compiled between, it only used up its
    /// machine-code budget.
    /// </summary>
    [Theory]
    [InlineData(AbortsEveryTrace, 3, false)]
    [InlineData(AbortsEveryTrace, 1, true)]
    [InlineData("local s = 0 for i = 1, 1000 do s = s + i end", 3, true)] // traces compiled between the flushes
    [InlineData("local x = 1", 3, true)] // no trace at all, whatever room the process leaves for machine code
    public void WithNoRoomForMachineCodeTheCompilerTurnsOffForGood(string script, int flushes, bool compilerAfterFlush)
    {
        using var lua = new LuaState();
        using var log = EngineLog.Capture();
        // With the closure loop, three rounds of abort and flush turn the compiler off, while a
        // single round leaves it on.
        for (var i = 0; i < flushes; i++)
        {
            lua.DoString(script);
            // Flushes every trace of the VM without switching the compiler on or off, so a change
            // of status below comes from the state's own reaction.
            LuaNative.luaJIT_setmode(lua.Handle, 0, LuaNative.LUAJIT_MODE_ENGINE | LuaNative.LUAJIT_MODE_FLUSH);
        }
        Assert.Equal(compilerAfterFlush, lua.DoString("return (jit.status())")[0]);
        // The warning has to appear exactly when the compiler went off, and not otherwise.
        Assert.Equal(!compilerAfterFlush, log.Contains(LogSeverity.Warning, "no memory for machine code"));
        // Setting and removing a limit must not bring back a compiler that was turned off for
        // good, nor turn off one that was on.
        lua.ScriptTimeLimit = TimeSpan.FromSeconds(5);
        lua.ScriptTimeLimit = TimeSpan.Zero;
        Assert.Equal(compilerAfterFlush, lua.DoString("return (jit.status())")[0]);
    }

    [Fact]
    public void SettingALimitAfterAnAbortedTraceLeavesTheCompilerToComeBack()
    {
        using var lua = new LuaState();
        // Leaves aborted traces with the limit changes right behind them. Unlike the repeated
        // pairs of abort and flush above, this must not count as a lack of memory.
        lua.DoString("for i = 1, 1000 do local f = function() return i end end");
        lua.ScriptTimeLimit = TimeSpan.FromSeconds(5);
        lua.ScriptTimeLimit = TimeSpan.Zero;
        Assert.Equal(true, lua.DoString("return (jit.status())")[0]);
    }

    /// <summary>
    /// The snippets fail in different ways: some raise an error, some show that a function is nil,
    /// and the bytecode ones use select(2, ...) to get the message that load returns after nil. The
    /// last bytecode case delivers its chunk through a reader function.
    /// </summary>
    [Theory]
    [InlineData("require 'ffi'", "module 'ffi' not found")]
    [InlineData("return tostring(package.loadlib)", "nil")]
    [InlineData("return tostring(debug.sethook) .. tostring(debug.getupvalue) .. tostring(debug.getregistry)", "nilnilnil")]
    [InlineData("return tostring(io.popen) .. tostring(os.execute) .. tostring(io.tmpfile)", "nilnilnil")]
    [InlineData("return select(2, loadstring(string.dump(function() return 1 end)))", "wrong mode")]
    [InlineData("return select(2, load(string.dump(function() return 1 end), 'x', 'b'))", "wrong mode")]
    [InlineData("local s = string.dump(function() return 1 end) return select(2, load(function() local p = s s = nil return p end))", "wrong mode")]
    [InlineData("dofile('/etc/hostname')", "outside the folders scripts may read")]
    [InlineData("loadfile('/etc/passwd')", "outside the folders scripts may read")]
    [InlineData("io.open('/etc/passwd')", "outside the folders scripts may read")]
    [InlineData("io.lines('/etc/passwd')", "outside the folders scripts may read")]
    [InlineData("io.open('relative.txt', 'w')", "is not a full path")]
    [InlineData("os.remove('/tmp/x')", "outside the folders scripts may write")]
    [InlineData("os.rename('/tmp/x', '/tmp/y')", "outside the folders scripts may write")]
    [InlineData("io.output('/tmp/x')", "outside the folders scripts may write")]
    [InlineData("package.cpath = './?.so;/tmp/?.so' require 'socket.unix'", "no native module 'socket.unix'")]
    [InlineData("package.path = '/etc/?' require 'passwd'", "module 'passwd' not found")]
    public void SandboxDoorsAreShut(string code, string expected)
    {
        using var lua = new LuaState();
        // If the code raises, r is the error message; if it returns, r is the returned value. One
        // comparison therefore serves both kinds of case.
        var r = lua.DoString($"local ok, r = pcall(function() {code} end) return tostring(r)");
        Assert.Contains(expected, (string)r[0]!);
    }

    [Fact]
    public void FilesReachOnlyTheGivenFolders()
    {
        // The package folder stands only in the first list of FileRoots, which allows reading; the
        // data folder in the second list can be written and also read back.
        using var package = new ScriptFolder().Add("shipped.txt", "from the package");
        using var data = new ScriptFolder();
        using var lua = new LuaState { FileRoots = new FileRoots([package.Root], [data.Root]) };
        // Replace puts the two real paths into the script's first line before it runs. A refused
        // io.open has to raise an error: if it returned nil and a message, as plain Lua does,
        // pcall would give true.
        var r = lua.DoString($$"""
            local pkg, data = ...
            local f = assert(io.open(data .. '/saved.txt', 'w')) f:write('kept') f:close()
            local read = io.open(data .. '/saved.txt'):read('*a')
            local shipped = io.open(pkg .. '/shipped.txt'):read('*a')
            local ok, e = pcall(io.open, pkg .. '/shipped.txt', 'a')
            local escape = pcall(io.open, data .. '/../outside.txt', 'w')
            return read, shipped, e, escape
            """.Replace("local pkg, data = ...", $"local pkg, data = '{package.Root}', '{data.Root}'"));
        Assert.Equal("kept", r[0]);
        Assert.Equal("from the package", r[1]);
        Assert.Contains("outside the folders scripts may write", (string)r[2]!);
        // The path begins with the data folder but leaves it through "..", so comparing only the
        // start of the path would let it pass.
        Assert.Equal(false, r[3]);
    }

    [Theory]
    [InlineData("cjson", "socket")]
    [InlineData("cjson.safe", "mime")]
    public void KnownModulesStillLoad(string json, string luaModule)
    {
        using var lua = new LuaState();
        // A module that cannot be found raises an error, which DoString throws, so three times
        // "table" means that all three loaded.
        Assert.Equal("table table table", lua.DoString(
            $"return type(require '{json}') .. ' ' .. type(require '{luaModule}') .. ' ' .. type(require 're')")[0]);
    }

    /// <summary>
    /// 2^53 needs 16 digits, and 1/3 has to be written with 16 to read back as the same double.
    /// With 14 digits, 123456789012345 would already lose its last one.
    /// </summary>
    [Theory]
    [InlineData("9007199254740992", "9007199254740992")]
    [InlineData("9007199254740991", "9007199254740991")]
    [InlineData("123456789012345", "123456789012345")]
    [InlineData("0.1", "0.1")]
    [InlineData("1/3", "0.3333333333333333")]
    [InlineData("-2^53", "-9007199254740992")]
    public void JsonNumbersSurviveARoundTrip(string number, string written)
    {
        using var lua = new LuaState();
        // With two dollar signs only {{number}} is filled in, and single braces stay Lua tables.
        // The pattern takes the number's text up to a comma or a closing brace, so it works in
        // whichever order the keys are written. The \127 string checks that text around a digit
        // comes back as the same string.
        var r = lua.DoString($$"""
            local n = {{number}}
            local out = {}
            for _, name in ipairs({ 'cjson', 'cjson.safe' }) do
              local cjson = require(name)
              local text = cjson.encode({ id = n, list = { n, '\127' .. 1 .. '\127' } })
              local back = cjson.decode(text)
              out[#out + 1] = text:match('"id":([^,}]+)') .. ' ' .. tostring(back.id == n and back.list[1] == n and back.list[2] == '\127' .. 1 .. '\127')
            end
            return out[1], out[2]
            """);
        Assert.Equal(written + " true", r[0]);
        Assert.Equal(written + " true", r[1]);
    }
}
