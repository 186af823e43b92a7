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
    /// The lowest stack address the calling thread may nest down to: its stack's end plus a reserve of a
    /// quarter of the stack, at least 128 KiB and at most 1 MiB; 0 where the stack cannot be read.
    /// </summary>
    public static nuint Floor()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var attr = stackalloc byte[128]; // pthread_attr_t is 56 bytes on 64-bit glibc
        if (pthread_getattr_np(pthread_self(), attr) != 0) return 0;
        nuint address, size;
        var ok = pthread_attr_getstack(attr, &address, &size) == 0;
        pthread_attr_destroy(attr);
        return ok ? address + Math.Clamp(size / 4, SmallestReserve, LargestReserve) : 0;
    }

    /// <summary>Whether the calling thread is still above the <paramref name="floor"/> of <see cref="Floor"/>.</summary>
    public static bool Enough(nuint floor)
    {
        byte here;
        return (nuint)(&here) > floor;
    }
}
