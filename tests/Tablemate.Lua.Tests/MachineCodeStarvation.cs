using System.Globalization;
using System.Runtime.InteropServices;

namespace Tablemate.Lua.Tests;

/// <summary>
/// Reserves every free page within LuaJIT's reach for machine code (its jumps span about ±1 GiB
/// from the library), so VMs created meanwhile find no room to compile into; as a crowded host
/// process can leave them.
/// </summary>
sealed class MachineCodeStarvation : IDisposable
{
    const ulong Reach = 1200UL << 20;
    const int ProtNone = 0, MapPrivateAnonymous = 0x22, MapFixedNoReplace = 0x100000;
    readonly List<(IntPtr At, nuint Length)> reserved = [];

    public MachineCodeStarvation()
    {
        LuaNative.EnsureLoaded();
        var maps = File.ReadAllLines("/proc/self/maps")
            .Select(line => line.Split(' ')[0].Split('-'))
            .Select(r => (From: ulong.Parse(r[0], NumberStyles.HexNumber), To: ulong.Parse(r[1], NumberStyles.HexNumber)))
            .OrderBy(r => r.From).ToList();
        var library = File.ReadAllLines("/proc/self/maps").First(l => l.Contains("libluajit"));
        var at = ulong.Parse(library.Split('-')[0], NumberStyles.HexNumber);
        ulong free = at - Reach, end = at + Reach;
        foreach (var (from, to) in maps.Append((end, end)))
        {
            if (from > free && free < end) Reserve(free, Math.Min(from, end));
            free = Math.Max(free, to);
        }
    }

    void Reserve(ulong from, ulong to)
    {
        var p = mmap((IntPtr)(long)from, (nuint)(to - from), ProtNone, MapPrivateAnonymous | MapFixedNoReplace, -1, 0);
        if (p != -1) reserved.Add((p, (nuint)(to - from)));
    }

    public void Dispose()
    {
        foreach (var (at, length) in reserved) munmap(at, length);
    }

    [DllImport("libc.so.6")] static extern IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);
    [DllImport("libc.so.6")] static extern int munmap(IntPtr addr, nuint length);
}
