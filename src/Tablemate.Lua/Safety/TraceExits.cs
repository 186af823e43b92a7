using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua.Safety;

/// <summary>
/// Gets a VM running compiled code back to its own thread's hands between two instructions, on
/// demand. It borrows LuaJIT's profiler: in line mode every trace recorded while it runs checks the
/// profiler's hook bit at each new source line and leaves the trace when it is set, SIGPROF sets
/// that bit, and the interpreter then calls the profiler's callback. The profiler's own timer is set
/// to weeks; the watchdog raises SIGPROF on the thread running an overdue call instead. The profiler
/// is process-wide state, so one VM at a time holds it; other VMs with a time limit run without the
/// compiler.
/// </summary>
static unsafe class TraceExits
{
    const int SIGPROF = 27;
    static readonly IntPtr SIG_IGN = 1;

    static readonly Lock Gate = new();
    static IntPtr holder;
    static LuaState? holderState;
    static bool signalIgnored;

    /// <summary>On the state's thread: starts the profiler for its VM unless another VM holds it.</summary>
    public static bool TryTake(LuaState state, IntPtr L)
    {
        lock (Gate)
        {
            if (holder == L) return true;
            if (holder != IntPtr.Zero) return false;
            // LuaJIT restores the action it found when it stops; a SIGPROF raised just then must
            // meet "ignore", not the default action, which ends the process.
            if (!signalIgnored) signalIgnored = signal(SIGPROF, SIG_IGN) != -1;
            if (!signalIgnored) return false;
            // Line mode ('l'); the interval ('i', in ms) is as long as LuaJIT takes, some 24 days
            // of CPU time, so the timer practically never fires by itself.
            var mode = "li2000000000\0"u8;
            fixed (byte* m = mode) luaJIT_profile_start(L, m, &OnSample, null);
            holder = L;
            Volatile.Write(ref holderState, state);
            return true;
        }
    }

    /// <summary>On the VM's thread: stops the profiler if this VM holds it (this flushes its traces).</summary>
    public static void Release(IntPtr L)
    {
        lock (Gate)
        {
            if (holder != L) return;
            luaJIT_profile_stop(L);
            holder = IntPtr.Zero;
            Volatile.Write(ref holderState, null);
        }
    }

    /// <summary>The calling thread, as <see cref="Interrupt"/> takes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static nint CurrentThread() => pthread_self();

    /// <summary>
    /// Raises SIGPROF on the thread: LuaJIT's handler sets the profiler's hook bit there, the running
    /// trace exits at its next line and the interpreter resumes. The thread must be alive.
    /// </summary>
    public static void Interrupt(nint thread) => pthread_kill(thread, SIGPROF);

    // On the VM's thread, at the first interpreted instruction after the signal (the VM between
    // two instructions, no trace running).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnSample(void* data, IntPtr L, int samples, int vmstate) => Volatile.Read(ref holderState)?.OnTraceExit(L);

    [DllImport("libc.so.6")] static extern IntPtr signal(int signum, IntPtr handler);
    [DllImport("libc.so.6"), SuppressGCTransition] static extern nint pthread_self();
    [DllImport("libc.so.6")] static extern int pthread_kill(nint thread, int sig);
}
