using System.Runtime.InteropServices;

namespace Tablemate.Lua.Safety;

/// <summary>
/// How much of the calling thread's stack is left. Measured per nesting level: string.gsub with a
/// function about 9 KiB, table.sort 0.2 KiB, a C# callback 0.4 KiB, a coroutine resume 0.1 KiB.
/// LuaJIT's own "stack overflow" comes after about 6,500 gsub levels (59 MiB, far past the main
/// thread's 8 MiB) and never for chains of coroutines, so the guards stop nesting short of the stack's end.
/// </summary>
static unsafe class StackRoom
{
    const int LargestReserve = 1 << 20;
    const int SmallestReserve = 128 << 10;

    [DllImport("libc.so.6")] static extern IntPtr pthread_self();
    [DllImport("libc.so.6")] static extern int pthread_getattr_np(IntPtr thread, byte* attr);
    [DllImport("libc.so.6")] static extern int pthread_attr_getstack(byte* attr, nuint* address, nuint* size);
    [DllImport("libc.so.6")] static extern int pthread_attr_destroy(byte* attr);

    /// <summary>
    /// The calling thread's stack, with the lowest address it may nest down to: its end plus a reserve of a quarter of
    /// the stack, at least 128 KiB and at most 1 MiB. All zero where the stack cannot be read.
    /// </summary>
    public static ThreadStack OfCallingThread()
    {
        if (!OperatingSystem.IsLinux()) return default;
        var attr = stackalloc byte[128]; // pthread_attr_t is 56 bytes on 64-bit glibc
        if (pthread_getattr_np(pthread_self(), attr) != 0) return default;
        nuint address, size;
        var ok = pthread_attr_getstack(attr, &address, &size) == 0;
        pthread_attr_destroy(attr);
        return ok ? new ThreadStack(address, address + size, address + Math.Clamp(size / 4, SmallestReserve, LargestReserve)) : default;
    }
}

/// <summary>One thread's stack, from <see cref="End"/> up to <see cref="Top"/>.</summary>
readonly unsafe struct ThreadStack(nuint end, nuint top, nuint floor)
{
    public nuint End { get; } = end;
    public nuint Top { get; } = top;

    public bool Known => Top != 0;

    /// <summary>
    /// Whether the caller runs on this stack, and so on its thread: stacks never overlap, and a local's address is
    /// cheaper to read than the managed thread id, a thread-local read that costs a call into the C library here.
    /// </summary>
    public bool HoldsCaller()
    {
        byte here;
        return (nuint)(&here) >= End && (nuint)(&here) < Top;
    }

    /// <summary>Whether the caller is still above the floor nesting stops at (always, for a stack not known).</summary>
    public bool Enough()
    {
        byte here;
        return (nuint)(&here) > floor;
    }
}
