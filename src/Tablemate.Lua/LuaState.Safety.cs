using Tablemate.Engine.Diagnostics;
using System.Diagnostics;
using System.Text;
using Tablemate.Lua.Safety;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>The guards that keep hostile or faulty scripts from ending the process or freezing the frame loop.</summary>
public sealed partial class LuaState
{
    // Host calls nested inside script calls (Lua, C#, Lua, ...): each level that fails unwinds as a
    // C# exception, whose cost grows with the stack, so the nesting stops where Lua 5.1 stops C calls.
    const int MaxNestedCalls = 200;

    int guardRef;
    int callDepth;
    long limitTicks;
    TimeSpan timeLimit;
    FileRoots fileRoots = FileRoots.None;

    // The outermost call as the watchdog sees it. Only the watchdog moves Running or Armed to Arming,
    // only the owner thread moves Running or Armed to Idle, and whoever holds Arming ends it. The
    // owner thread reads no clock: each outermost call takes the next serial, and the watchdog times
    // a serial from the first tick it finds it running (so a call is stopped up to a tick late).
    const int Idle = 0, Running = 1, Arming = 2, Armed = 3;
    int callPhase;
    int callSerial;
    volatile bool overdue;
    IntPtr limitHook;
    volatile bool hookRan;
    // Whether this state holds the profiler that hands compiled code back (see TraceExits), the
    // thread running its outermost call, where the watchdog raises the signal, and whether that
    // thread has turned the compiler off for the overdue call.
    bool compiledUnderLimit;
    nint callThread;
    volatile bool compilerStopped;
    bool tracesDropped;
    // Read and written by the watchdog thread only.
    int seenSerial;
    long seenAt, armedAt;
    bool hookArmed;

    /// <summary>
    /// How long one call from the host into the scripts may run before it is stopped with an error
    /// (nested calls count toward the outermost one); zero turns the limit off. The hook that stops
    /// a call is armed only once the call is past its time, so calls within it run at full speed.
    /// Compiled traces never check that hook: one state in the process keeps the compiler on under a
    /// limit, holding LuaJIT's profiler, whose guard at each source line of compiled code lets an
    /// overdue call leave its traces and turn the compiler off until it ends; any other state with a
    /// limit runs without the compiler, and the first to set a limit after the holder let go (limit
    /// off, or disposed) takes the profiler over.
    /// Set it before binding classes: they then bind the glue fastest for how the state runs.
    /// </summary>
    public TimeSpan ScriptTimeLimit
    {
        get => timeLimit;
        set
        {
            var L = Handle;
            if (callDepth > 0) throw new InvalidOperationException("the script time limit cannot change while a call into the scripts runs");
            timeLimit = value > TimeSpan.Zero ? value : TimeSpan.Zero;
            limitTicks = (long)(timeLimit.TotalSeconds * Stopwatch.Frequency);
            PushGuardField(L, "limit"u8);
            if (limitTicks > 0) PushString(L, $"script ran past its time limit of {timeLimit.TotalSeconds:0.###} s");
            else lua_pushnil(L);
            Call(L, 1, 1);
            compiledUnderLimit = lua_toboolean(L, -1) != 0;
            lua_pop(L, 1);
            if (limitTicks > 0 && !compiledUnderLimit)
                EngineLog.Info("[Lua] another script state holds the compiler's exits for a time limit: this one runs its limit without the compiler");
            // The guard set its hook through debug.sethook; keep the C function that calls it and disarm.
            limitHook = limitTicks > 0 ? lua_gethook(L) : IntPtr.Zero;
            lua_sethook(L, IntPtr.Zero, 0, 0);
            if (limitTicks > 0) ScriptWatchdog.Watch(this);
            else ScriptWatchdog.Unwatch(this);
        }
    }

    /// <summary>Whether this state runs compiled under its time limit (it holds the profiler).</summary>
    internal bool CompiledUnderLimit => compiledUnderLimit;

    /// <summary>How many traces the compiler has finished in this state.</summary>
    internal int TracesCompiled
    {
        get
        {
            var L = Handle;
            PushGuardField(L, "traces"u8);
            var n = (int)lua_tonumber(L, -1);
            lua_pop(L, 1);
            return n;
        }
    }

    /// <summary>
    /// On the watchdog thread: arms the hook when the running call is past its time, and again
    /// when an arming went unanswered (see below). With the compiler on, SIGPROF first gets the
    /// call's own thread out of its traces to turn the compiler off (<see cref="OnTraceExit"/>), and
    /// is raised again at every tick until the hook has run, which drops every trace (<see cref="OnHook"/>).
    /// </summary>
    /// <remarks>
    /// lua_sethook from another thread is what LuaJIT's own interrupt does from a signal handler. It
    /// stores the hook function, the count and the hook mask byte, then rewrites the dispatch table
    /// one aligned pointer at a time: the interpreter reads each entry as either the plain or the
    /// hook-checking handler, both valid, and a hook seen before its function is set is skipped. It
    /// also aborts a recording in progress, which with another thread's writes could land halfway
    /// through the recorder's own: so the hook is armed only once the compiler is off (its own thread
    /// turned it off, which aborts any recording) and no trace is being recorded. Compiled traces
    /// that still run read no part of the hook. What can collide is the mask byte, which
    /// the VM also updates read-modify-write on the owner thread (around each __gc call and each
    /// profiler callback, when a pcall catches an error). Interleaved, either the arming is lost (the
    /// hook never runs: armed again below once it has not answered for a tenth of the limit) or a
    /// stale bit is written back: "hook running" (hooks then wait until a caught error clears it) or
    /// "in a VM event" (no more trace exits; the count hook still fires at the next interpreted
    /// instruction, which comes within the line, and drops the traces). Both need the two writes
    /// within a few instructions of each other, and only while a runaway call is being stopped; the
    /// arming follows the callback that answered by a tick, and its own signal comes after it.
    /// SIGPROF is raised only while this thread holds Arming, when the call cannot end, so its
    /// thread is alive. Disarming runs on the owner thread and never beside an arming (the phase),
    /// so a call that ended is never armed for.
    /// </remarks>
    internal void CheckDeadline(long now)
    {
        switch (Volatile.Read(ref callPhase))
        {
            case Running:
                var serial = Volatile.Read(ref callSerial);
                if (serial != seenSerial)
                {
                    seenSerial = serial;
                    seenAt = now;
                }
                else if (now - seenAt >= limitTicks) Arm(Running, now);
                break;
            case Armed:
                Arm(Armed, now);
                break;
        }
    }

    bool ArmingUnanswered(long now) => !hookRan && now - armedAt > limitTicks / 10;

    void Arm(int from, long now)
    {
        if (Interlocked.CompareExchange(ref callPhase, Arming, from) != from) return;
        // A call takes its serial only from Idle, so while this holds Arming the serial is the running call's.
        if (Volatile.Read(ref callSerial) == seenSerial)
        {
            if (from == Running)
            {
                overdue = true;
                hookArmed = false;
            }
            if (compiledUnderLimit && !compilerStopped) TraceExits.Interrupt(callThread);
            else
            {
                if (!hookArmed || ArmingUnanswered(now))
                {
                    hookRan = false;
                    armedAt = now;
                    // At every instruction: a runaway call has nothing left to do but stop.
                    lua_sethook(main, limitHook, LUA_MASKCOUNT, 1);
                    hookArmed = true;
                }
                // Until the hook drops the traces, a loop re-enters its trace after each exit.
                if (compiledUnderLimit && !hookRan) TraceExits.Interrupt(callThread);
            }
            from = Armed;
        }
        Volatile.Write(ref callPhase, from);
    }

    /// <summary>
    /// On the owner thread, between two instructions of the interpreter, after SIGPROF: an overdue
    /// call turns the compiler off (which aborts a recording in progress) and lets the hook be armed.
    /// Nothing here runs Lua; the traces already compiled go once the hook runs (<see cref="OnHook"/>).
    /// </summary>
    internal void OnTraceExit(IntPtr L)
    {
        if (!overdue || compilerStopped) return;
        luaJIT_setmode(L, 0, LUAJIT_MODE_ENGINE | LUAJIT_MODE_OFF);
        compilerStopped = true;
    }

    /// <summary>In the hook, on the owner thread: whether the call is overdue; the first time, with the compiler stopped, every trace is flushed.</summary>
    bool OnHook(IntPtr L)
    {
        hookRan = true;
        if (!overdue) return false;
        if (compilerStopped && !tracesDropped)
        {
            tracesDropped = true;
            luaJIT_setmode(L, 0, LUAJIT_MODE_ENGINE | LUAJIT_MODE_FLUSH);
        }
        return true;
    }

    void EndOutermostCall(IntPtr L)
    {
        var spin = new SpinWait();
        while (true)
        {
            var phase = Interlocked.CompareExchange(ref callPhase, Idle, Running);
            if (phase is Running or Idle) return;
            if (phase == Armed && Interlocked.CompareExchange(ref callPhase, Arming, Armed) == Armed)
            {
                lua_sethook(main, IntPtr.Zero, 0, 0);
                overdue = false;
                Volatile.Write(ref callPhase, Idle);
                if (compilerStopped) ResumeCompiler(L);
                return;
            }
            spin.SpinOnce(); // the watchdog is arming
        }
    }

    void ResumeCompiler(IntPtr L)
    {
        compilerStopped = tracesDropped = false;
        PushGuardField(L, "compile"u8);
        if (lua_pcall(L, 0, 0, 0) != LUA_OK) lua_pop(L, 1);
    }

    /// <summary>The folders the scripts' file functions may reach; none until the host sets them.</summary>
    public FileRoots FileRoots
    {
        get => fileRoots;
        set => fileRoots = value ?? FileRoots.None;
    }

    /// <summary>Runs once from the constructor, before the script loader is added to package.loaders.</summary>
    void InstallGuards(IntPtr L)
    {
        LoadChunk(L, Encoding.UTF8.GetBytes(GuardSource.Source), GuardSource.ChunkName);
        PushFunction(L, (_, l) =>
        {
            lua_pushboolean(l, ownerStack.Enough() ? 1 : 0);
            return 1;
        });
        PushFunction(L, (_, l) =>
        {
            lua_pushboolean(l, overdue ? 1 : 0);
            return 1;
        });
        PushFunction(L, (_, l) =>
        {
            lua_pushboolean(l, OnHook(l) ? 1 : 0);
            return 1;
        });
        PushFunction(L, (_, _) =>
        {
            EngineLog.Warning("[Lua] no memory for machine code within reach of the VM: scripts run without the compiler");
            return 0;
        });
        PushFunction(L, (_, l) =>
        {
            var take = lua_toboolean(l, 1) != 0;
            if (!take) TraceExits.Release(main);
            lua_pushboolean(l, take && TraceExits.TryTake(this, main) ? 1 : 0);
            return 1;
        });
        Call(L, 5, 1);
        guardRef = luaL_ref(L, LUA_REGISTRYINDEX);

        LoadChunk(L, Encoding.UTF8.GetBytes(SandboxSource.Source), SandboxSource.ChunkName);
        PushFunction(L, (_, l) => PushAllowedPath(l, write: false));
        PushFunction(L, (_, l) => PushAllowedPath(l, write: true));
        PushGuardField(L, "guarded"u8);
        Call(L, 3, 0);
    }

    /// <summary>Pushes one field of the guard chunk's table (its functions and counters).</summary>
    void PushGuardField(IntPtr L, ReadOnlySpan<byte> name)
    {
        PushHelper(L, guardRef);
        RawGetField(L, -1, name);
        lua_remove(L, -2);
    }

    int PushAllowedPath(IntPtr L, bool write)
    {
        var path = ToText(L, 1) ?? throw new LuaException("a file name must be a string");
        PushString(L, fileRoots.Resolve(path, write));
        return 1;
    }

    /// <summary>
    /// Every protected call from the host: refused with "stack overflow" when the C stack is nearly
    /// used up, and timed from the outermost call. Fails like lua_pcall (function and arguments
    /// replaced by the message).
    /// </summary>
    int ProtectedCall(IntPtr L, int nargs, int nresults, int errfunc)
    {
        if (callDepth >= MaxNestedCalls || !ownerStack.Enough())
        {
            lua_pop(L, nargs + 1);
            PushString(L, "stack overflow");
            return LUA_ERRRUN;
        }
        var timed = callDepth++ == 0 && limitTicks > 0;
        if (timed)
        {
            if (compiledUnderLimit) callThread = TraceExits.CurrentThread();
            callSerial++;
            Volatile.Write(ref callPhase, Running);
        }
        try
        {
            return lua_pcall(L, nargs, nresults, errfunc);
        }
        finally
        {
            callDepth--;
            if (timed) EndOutermostCall(L);
        }
    }
}
