/*
 * Measures the Lua layer: calls across the boundary, protobuf coding, binding the client's classes
 * and the script time limit. Each benchmark sets up its own Lua states and passes a measured
 * action and a baseline to Measuring.SideBySideMs, which times whole loops; where a figure is per
 * call or per message, the total is divided by the loop count. The time limit benchmark borrows
 * the fib source and its expected result from the call benchmark. Most loops check their result or
 * are preceded by a check, because a broken binding could otherwise pass for a fast one.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using MoonSharp.Interpreter;
using Tablemate.Lua;
using Tablemate.Lua.Pb;
using Tablemate.Lua.Tests.Pb;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Bench.Lua;

/// <summary>A type every VM binds the same way.</summary>
[LuaClass("Calc")]
public sealed class Calc
{
    /// <summary>
    /// Has to stay 1 by default: LoopProperty adds it N times and the sum is compared with Calls.
    /// </summary>
    public double Step { get; set; } = 1;
    public double Add(double a, double b) => a + b;
    public static double AddStatic(double a, double b) => a + b;
}

/// <summary>Calls across the boundary and pure Lua, ours beside raw P/Invoke, NLua 1.6.0 (Lua 5.4) and MoonSharp 2.0.0.</summary>
public sealed unsafe class LuaCallBenchmark : IBenchmark
{
    const int Calls = 2_000_000;
    /// <summary>
    /// Converts a whole loop's milliseconds: 100 ms for 2,000,000 calls is 100 x 1e6 / 2e6 = 50 ns
    /// per call.
    /// </summary>
    static double PerCallNs(double ms) => ms * 1e6 / Calls;

    public string Name => "lua calls";

    // NLua's liblua54 exports the same lua_* names that LuaJIT puts in the global namespace; bound
    // lazily, its internal calls would land in LuaJIT. Binding it fully before LuaJIT loads avoids that.
    static LuaCallBenchmark()
    {
        // An explicit static constructor runs before the first instance exists, hence before Run
        // opens a LuaState.
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "liblua54.so");
        // dlopen reads up to a zero byte, which GetBytes does not add by itself.
        var name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        fixed (byte* n = name)
            dlopen(n, 2 /* RTLD_NOW */);
    }

    [DllImport("libc.so.6")] static extern IntPtr dlopen(byte* file, int mode);

    /// <summary>
    /// Functions and objects are copied to locals first, so the loops do not time a global lookup
    /// per call. Each loop returns N when every call adds 1.
    /// </summary>
    const string LoopInstance = "local c = calc local s = 0 for i = 1, N do s = c:Add(s, 1) end return s";
    /// <summary>
    /// The capital F is a placeholder that Run replaces with the function under test; Replace
    /// changes every capital F, so the text may hold only this one.
    /// </summary>
    const string LoopFunction = "local f = F local s = 0 for i = 1, N do s = f(s, 1) end return s";
    const string LoopProperty = "local c = calc local s = 0 for i = 1, N do s = s + c.Step end return s";
    internal const double FibOf30 = 832040;
    internal const string Fib = "local function fib(n) if n < 2 then return n end return fib(n - 1) + fib(n - 2) end return fib(30)";

    static void RegisterRawAdd(IntPtr L)
    {
        // Pushes the function pointer as a closure with no upvalues, which is then stored as the
        // global rawadd.
        lua_pushcclosure(L, &RawAdd, 0);
        RawSetField(L, LUA_GLOBALSINDEX, "rawadd"u8);
    }

    /// <summary>
    /// Lua calls this through a plain C function pointer, so it must be static and cdecl, and C#
    /// code cannot call it directly.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawAdd(IntPtr L)
    {
        lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2));
        // The return value tells Lua how many results lie on top of the stack.
        return 1;
    }

    public IEnumerable<Measure> Run()
    {
        // Collected and returned at the end, so a failed check anywhere in Run yields no measures
        // at all.
        var measures = new List<Measure>();
        using var ours = new LuaState();
        ours.BindClass<Calc>("Calc");
        // The loops read these globals, so the NLua and MoonSharp states below need the same N,
        // calc and add.
        ours.DoString($"N = {Calls}; calc = Calc.New(); add = function(a, b) return a + b end");
        var L = ours.Handle;
        RegisterRawAdd(L);

        using var nlua = new NLua.Lua();
        nlua["calc"] = new Calc();
        nlua.DoString($"N = {Calls}; add = function(a, b) return a + b end");

        UserData.RegisterType<Calc>();
        var moon = new Script();
        moon.Globals["calc"] = new Calc();
        moon.DoString($"N = {Calls}; add = function(a, b) return a + b end");

        // Every loop adds 1 per call: a wrong binding shows as a wrong sum before anything is timed.
        Action Checked(Func<object?> run) => () =>
        {
            // This runs inside the timing, but only once per 2,000,000 calls. Whole numbers of
            // this size are exact in a double, so the comparison needs no tolerance.
            if (run() is not double sum || sum != Calls) throw new InvalidOperationException($"a benchmark loop summed {run()} instead of {Calls}");
        };
        Action Ours(string code) => Checked(() => ours.DoString(code)[0]);
        Action NLua(string code) => Checked(() => nlua.DoString(code)[0]);
        Action Moon(string code) => Checked(() => moon.DoString(code).Number);
        Measure SideBySide(string name, Action measure, Action baseline, string baselineName, double? limit = null)
        {
            var calls = Measuring.SideBySideMs(measure, baseline);
            return new Measure(name, PerCallNs(calls.Value), "ns", PerCallNs(calls.Baseline), baselineName, limit is { } l ? $"<= {l:0.0#}x" : null).Timed(calls);
        }

        // One action serves as the baseline of the next three measures, the property read
        // included, and is timed again beside each.
        var raw = Ours(LoopFunction.Replace("F", "rawadd"));
        measures.Add(SideBySide("Lua->C# bound static method", Ours(LoopFunction.Replace("F", "Calc.AddStatic")), raw, "raw callback", 1.3));
        measures.Add(SideBySide("Lua->C# bound instance method (obj:Add)", Ours(LoopInstance), raw, "raw callback", 1.5));
        measures.Add(SideBySide("Lua->C# bound property read (obj.Step)", Ours(LoopProperty), raw, "raw callback", 1.5));
        measures.Add(SideBySide("Lua->C# bound instance method", Ours(LoopInstance), NLua(LoopInstance), "NLua"));
        measures.Add(SideBySide("Lua->C# bound instance method", Ours(LoopInstance), Moon(LoopInstance), "MoonSharp"));

        // The loops below discard their results, so this confirms beforehand that the name reaches
        // add and that 2 + 3 comes back as 5.
        if (ours.CallFunction("add", 2.0, 3.0) is not [5.0] || !ours.Invoke("add", 2, 3)) throw new InvalidOperationException("the named call does not reach add");
        measures.Add(SideBySide("C#->Lua named call, 2 numbers (Invoke)", () =>
        {
            for (var i = 0; i < Calls; i++) ours.Invoke("add", i, 1);
        }, () => RawCalls(L), "raw getfield+pcall", 1.5));
        void CallFunction()
        {
            for (var i = 0; i < Calls; i++) ours.CallFunction("add", (double)i, 1.0);
        }
        measures.Add(SideBySide("C#->Lua named call with results (CallFunction)", CallFunction, () => RawCalls(L), "raw getfield+pcall"));
        // NLua's function is looked up once, outside the loop, while the MoonSharp loop fetches
        // its global by name on every call.
        var nluaAdd = nlua.GetFunction("add");
        measures.Add(SideBySide("C#->Lua named call", CallFunction, () =>
        {
            for (var i = 0; i < Calls; i++) nluaAdd.Call((double)i, 1.0);
        }, "NLua"));
        measures.Add(SideBySide("C#->Lua named call", CallFunction, () =>
        {
            for (var i = 0; i < Calls; i++) moon.Call(moon.Globals.Get("add"), (double)i, 1.0);
        }, "MoonSharp"));

        Action FibChecked(Func<object?> run) => () => Check.That(Convert.ToDouble(run()) == FibOf30, "fib(30) did not give 832040");
        var fibOurs = FibChecked(() => ours.DoString(Fib)[0]);
        var fib = Measuring.SideBySideMs(fibOurs, FibChecked(() => nlua.DoString(Fib)[0]));
        measures.Add(new Measure("fib(30) pure Lua", fib.Value, "ms", fib.Baseline, "NLua", "<= 0.05x").Timed(fib));
        var fibMoon = Measuring.SideBySideMs(fibOurs, FibChecked(() => moon.DoString(Fib).Number), 3);
        measures.Add(new Measure("fib(30) pure Lua", fibMoon.Value, "ms", fibMoon.Baseline, "MoonSharp").Timed(fibMoon));
        // Comes last so that it covers everything this state has run.
        Check.CompilerStayedOn(ours, "lua calls");
        return measures;
    }

    /// <summary>The floor for a named call: pre-encoded name, getfield, two numbers, pcall, one result.</summary>
    static void RawCalls(IntPtr L)
    {
        var k = stackalloc byte[] { (byte)'a', (byte)'d', (byte)'d', 0 };
        for (var i = 0; i < Calls; i++)
        {
            // The stack goes from function, i, 1 to a single result, because lua_pcall removes the
            // function and its two arguments.
            lua_getfield(L, LUA_GLOBALSINDEX, k);
            lua_pushnumber(L, i);
            lua_pushnumber(L, 1);
            lua_pcall(L, 2, 1, 0);
            lua_tonumber(L, -1);
            // Empties the whole stack; without it each round would leave one result behind until
            // the stack overflowed.
            lua_settop(L, 0);
        }
    }
}

/// <summary>pb.encode/pb.decode of a 1 KiB message from Lua against Google.Protobuf's generated code.</summary>
public sealed class PbBenchmark : IBenchmark
{
    const int Rounds = 20_000;

    public string Name => "lua pb";

    static Everything Sample()
    {
        var m = new Everything
        {
            I32 = -5, I64 = 1234567890123, U32 = 4000000000, Text = "a player name", Flag = true, Db = 2.5,
            Color = Color.Green, Card = new Card { Rank = 12, Suit = "hearts" }, Number = 7,
        };
        for (var i = 0; i < 40; i++)
        {
            m.Packed.Add(i * 37);
            m.Hand.Add(new Card { Rank = i % 13, Suit = "spades" });
            m.Names.Add("n" + i);
        }
        for (var i = 0; i < 10; i++) m.Scores["p" + i] = i;
        return m;
    }

    public IEnumerable<Measure> Run()
    {
        var sample = Sample();
        // Both decoders read these bytes, and setup decodes the Lua message from them, so both
        // encoders start from the same content.
        var bytes = sample.ToByteArray();
        using var lua = new LuaState();
        PbModule.Register(lua);
        lua.OpenLibrary("pb");
        // Takes the schema from the generated code, so the two sides cannot differ; pb.load gets
        // it wrapped in a descriptor set.
        var set = new FileDescriptorSet { File = { FileDescriptorProto.Parser.ParseFrom(PbtestReflection.Descriptor.SerializedData) } };
        // Order matters: loadset supplies the schema that setup decodes with, and setup fills the
        // globals that encode and decode read. Those two loop inside Lua, so one call from C#
        // covers all 20,000 rounds.
        lua.DoString($"""
            R = {Rounds}
            function loadset(b) assert(pb.load(b)) end
            function setup(b) bytes = b; msg = pb.decode('pbtest.Everything', b) end
            function encode() local e = pb.encode for i = 1, R do e('pbtest.Everything', msg) end end
            function decode() local d = pb.decode for i = 1, R do d('pbtest.Everything', bytes) end end
            """);
        lua.CallFunction("loadset", set.ToByteArray());
        lua.CallFunction("setup", bytes);
        // 100 ms for 20,000 rounds is 100 x 1000 / 20,000 = 5 us per message.
        double PerOpUs(double ms) => ms * 1000 / Rounds;
        var encode = Measuring.SideBySideMs(() => lua.CallFunction("encode"), () => { for (var i = 0; i < Rounds; i++) sample.ToByteArray(); }, 3);
        var decode = Measuring.SideBySideMs(() => lua.CallFunction("decode"), () => { for (var i = 0; i < Rounds; i++) Everything.Parser.ParseFrom(bytes); }, 3);
        yield return new Measure($"pb.encode {bytes.Length} B message", PerOpUs(encode.Value), "us", PerOpUs(encode.Baseline), "Google generated").Timed(encode);
        yield return new Measure($"pb.decode {bytes.Length} B message", PerOpUs(decode.Value), "us", PerOpUs(decode.Baseline), "Google generated").Timed(decode);
    }
}

/// <summary>Binding every class the shell shows the scripts, on a fresh state, beside making the state alone.</summary>
public sealed class LuaBindingStartBenchmark : IBenchmark
{
    const double GoalMs = 20;

    public string Name => "lua binding start";

    static void Bind(LuaState state)
    {
        Tablemate.Client.LuaBindings.Register(state);
        // If LuaDirectory is nil the expression is false and its type "boolean", so "function"
        // proves both names are bound.
        if (state.DoString("return type(Quillbox.Util.LuaDirectory ~= nil and Corvane.TCP.TcpClient.getInstance)")[0] as string != "function")
            throw new InvalidOperationException("the surface is not bound");
    }

    public IEnumerable<Measure> Run()
    {
        double cold;
        // Must stay ahead of the repeated runs below, which would warm up the code this is meant
        // to catch cold. The state is created before the stopwatch starts.
        using (var first = new LuaState())
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            Bind(first);
            cold = sw.Elapsed.TotalMilliseconds;
        }
        // Both sides create and dispose a state, so the measure reports Difference, leaving the
        // binding alone.
        var binding = Measuring.SideBySideMs(() =>
        {
            using var state = new LuaState();
            Bind(state);
        }, () =>
        {
            using var state = new LuaState();
        }, 15);
        var classes = Tablemate.Client.LuaBindings.All.Count;
        yield return new($"bind {classes} classes on a new state", binding.Difference, "ms", binding.Baseline, "new state alone", $"< {GoalMs} ms");
        yield return new($"bind {classes} classes, first time in the process", cold, "ms", binding.Baseline, "new state alone", $"< {GoalMs} ms");
    }
}

/// <summary>What the scripts' time limit costs: the same work under the limit (compiled, with a profiler guard per source line; the hook is armed only past the limit) and without it.</summary>
public sealed class ScriptTimeLimitBenchmark : IBenchmark
{
    /// <summary>
    /// The result is the total length of "n1" to "n200000": 200,000 letters and 1,088,895 digits,
    /// 1,288,895 in all.
    /// </summary>
    const string Tables = "local t = {} for i = 1, 200000 do t[#t + 1] = { id = i, name = 'n' .. i } end " +
                          "local n = 0 for _, v in ipairs(t) do n = n + #v.name end return n";

    public string Name => "lua time limit";

    public IEnumerable<Measure> Run()
    {
        using var free = new LuaState();
        using var limited = new LuaState { ScriptTimeLimit = TimeSpan.FromSeconds(5) };
        // Sharing an array with FibOf30 turns the int sum into a double. The Equals check relies
        // on that, since a boxed int never equals a boxed double.
        var work = new[]
        {
            ("fib(30)", LuaCallBenchmark.Fib, LuaCallBenchmark.FibOf30, "<= 8x"),
            ("building and reading 200,000 small tables", Tables, Enumerable.Range(1, 200_000).Sum(i => ("n" + i).Length), "<= 1.5x"),
        };
        foreach (var (name, code, expected, goal) in work)
        {
            Action Run(LuaState lua) => () => Check.That(Equals(lua.DoString(code)[0], expected), $"{name} did not give {expected}");
            var limit = Measuring.SideBySideMs(Run(limited), Run(free));
            // A baseline that had fallen back to the interpreter would make the limit look cheaper
            // than it is.
            Check.CompilerStayedOn(free, name + " with no limit");
            yield return new Measure($"{name} under the 5 s script time limit", limit.Value, "ms", limit.Baseline, "no limit (compiler on)", goal).Timed(limit);
        }
    }
}
