using System.Runtime.InteropServices;

namespace Tablemate.Lua.Safety;

/// <summary>
/// How much of the calling thread's stack is left. Measured per nesting level: string.gsub with a
/// function about 9 KiB, table.sort 0.2 KiB, a C# callback 0.4 KiB, a coroutine resume 0.1 KiB.
/// LuaJIT's own "stack overflow" comes after about 6,500 gsub levels (59 MiB, far past the main
/// thread's 8 MiB) and never for chains of coroutines, so the guards stop nesting with this much left.
/// </summary>
static unsafe class StackRoom
{
    public const int Reserve = 1 << 20;

    [DllImport("libc.so.6")] static extern IntPtr pthread_self();
    [DllImport("libc.so.6")] static extern int pthread_getattr_np(IntPtr thread, byte* attr);
    [DllImport("libc.so.6")] static extern int pthread_attr_getstack(byte* attr, nuint* address, nuint* size);
    [DllImport("libc.so.6")] static extern int pthread_attr_destroy(byte* attr);

    /// <summary>The lowest address of the calling thread's stack, or 0 where it cannot be read.</summary>
    public static nuint LowEnd()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var attr = stackalloc byte[128]; // pthread_attr_t is 56 bytes on 64-bit glibc
        if (pthread_getattr_np(pthread_self(), attr) != 0) return 0;
        nuint address, size;
        var ok = pthread_attr_getstack(attr, &address, &size) == 0;
        pthread_attr_destroy(attr);
        return ok ? address : 0;
    }

    /// <summary>Whether the thread whose stack ends at <paramref name="lowEnd"/> still has the reserve left.</summary>
    public static bool Enough(nuint lowEnd)
    {
        byte here;
        return lowEnd == 0 || (nuint)(&here) - lowEnd > Reserve;
    }
}
