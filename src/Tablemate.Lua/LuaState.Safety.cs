using Tablemate.Engine.Diagnostics;
using System.Diagnostics;
using System.Text;
using Tablemate.Lua.Safety;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>The guards that keep hostile or faulty scripts from ending the process or freezing the frame loop.</summary>
public sealed partial class LuaState
{
    const int HookInstructions = 10_000;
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
    // Read and written by the watchdog thread only.
    int seenSerial;
    long seenAt, armedAt;

    /// <summary>
    /// How long one call from the host into the scripts may run before it is stopped with an error
    /// (nested calls count toward the outermost one); zero turns the limit off. While a limit is
    /// set the VM runs without its compiler, whose traces never check the hook; the hook itself is
    /// armed only once a call is past its time, so calls within their time run at full speed.
    /// Set it before binding classes: they then bind the glue the interpreter calls fastest.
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
            PushHelper(L, guardRef);
            RawGetField(L, -1, "limit"u8);
            lua_remove(L, -2);
            if (limitTicks > 0) PushString(L, $"script ran past its time limit of {timeLimit.TotalSeconds:0.###} s");
            else lua_pushnil(L);
            Call(L, 1, 0);
            // The guard set its hook through debug.sethook; keep the C function that calls it and disarm.
            limitHook = limitTicks > 0 ? lua_gethook(L) : IntPtr.Zero;
            lua_sethook(L, IntPtr.Zero, 0, 0);
            if (limitTicks > 0) ScriptWatchdog.Watch(this);
            else ScriptWatchdog.Unwatch(this);
        }
    }

    /// <summary>
    /// On the watchdog thread: arms the hook when the running call is past its time, and again
    /// when an arming went unanswered (see below).
    /// </summary>
    /// <remarks>
    /// lua_sethook from another thread is what LuaJIT's own interrupt does from a signal handler. It
    /// stores the hook function, the count and the hook mask byte, then rewrites the dispatch table
    /// one aligned pointer at a time: the interpreter reads each entry as either the plain or the
    /// hook-checking handler, both valid, and a hook seen before its function is set is skipped. The
    /// compiler is off, so no trace is recorded or running. What can collide is the mask byte, which
    /// the VM also updates read-modify-write on the owner thread (around each __gc call, when a pcall
    /// catches an error). Interleaved, either the arming is lost (the hook never runs: armed again
    /// below once it has not answered for a tenth of the limit) or the VM's "hook running" flag is
    /// written back stale (hooks then wait until a caught error clears it). Both need the two writes
    /// within a few instructions of each other, and only while a runaway call is being stopped.
    /// Disarming runs on the owner thread and never beside an arming (the phase), so a call that
    /// ended is never armed for.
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
            case Armed when !hookRan && now - armedAt > limitTicks / 10:
                Arm(Armed, now);
                break;
        }
    }

    void Arm(int from, long now)
    {
        if (Interlocked.CompareExchange(ref callPhase, Arming, from) != from) return;
        // A call takes its serial only from Idle, so while this holds Arming the serial is the running call's.
        if (Volatile.Read(ref callSerial) == seenSerial)
        {
            overdue = true;
            hookRan = false;
            armedAt = now;
            lua_sethook(main, limitHook, LUA_MASKCOUNT, HookInstructions);
            from = Armed;
        }
        Volatile.Write(ref callPhase, from);
    }

    void EndOutermostCall()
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
                return;
            }
            spin.SpinOnce(); // the watchdog is arming
        }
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
            hookRan = true;
            lua_pushboolean(l, overdue ? 1 : 0);
            return 1;
        });
        PushFunction(L, (_, _) =>
        {
            EngineLog.Warning("[Lua] no memory for machine code within reach of the VM: scripts run without the compiler");
            return 0;
        });
        Call(L, 4, 1);
        guardRef = luaL_ref(L, LUA_REGISTRYINDEX);

        LoadChunk(L, Encoding.UTF8.GetBytes(SandboxSource.Source), SandboxSource.ChunkName);
        PushFunction(L, (_, l) => PushAllowedPath(l, write: false));
        PushFunction(L, (_, l) => PushAllowedPath(l, write: true));
        PushHelper(L, guardRef);
        RawGetField(L, -1, "guarded"u8);
        lua_remove(L, -2);
        Call(L, 3, 0);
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
            if (timed) EndOutermostCall();
        }
    }
}
