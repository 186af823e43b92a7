using System.Runtime.InteropServices;

namespace Tablemate.Lua;

/// <summary>
/// LuaJIT's machine code must lie within 1 GB of the VM's own code, and the C library reserves 64 MB next to the
/// libraries for every extra heap it makes when a thread finds the others busy. A process with many busy threads
/// filled that range with them (eleven after a physics run on eight cores) and left the compiler no room, so a
/// process that hosts LuaJIT keeps those heaps few, from as early as it can.
/// </summary>
public static class NativeHeaps
{
    const int M_ARENA_MAX = -8;
    const int MaxHeaps = 4;
    static int kept;

    [DllImport("libc.so.6")]
    static extern int mallopt(int param, int value);

    /// <summary>Caps the C library's heaps for the rest of the process; once is enough, and without glibc it does nothing.</summary>
    public static void KeepFew()
    {
        if (Interlocked.Exchange(ref kept, 1) == 1) return;
        try
        {
            mallopt(M_ARENA_MAX, MaxHeaps);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its heaps are its own business.
        }
    }
}
