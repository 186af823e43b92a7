using System.Globalization;
using System.Runtime.InteropServices;

namespace Tablemate.Lua;

/// <summary>One mapping of this process, as /proc/self/maps lists it.</summary>
readonly record struct Mapping(ulong Start, ulong End, string Path)
{
    public bool IsStack => Path == "[stack]";
}

/// <summary>This process's address space: what is mapped, and inaccessible reservations that keep ranges free of others.</summary>
static class AddressSpace
{
    const ulong UserSpaceTop = 0x8000_0000_0000;

    /// <summary>The user-space mappings in address order; none where /proc cannot be read.</summary>
    public static List<Mapping> ReadMappings()
    {
        var mappings = new List<Mapping>();
        string[] lines;
        try
        {
            lines = File.ReadAllLines("/proc/self/maps");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return mappings;
        }
        foreach (var line in lines)
        {
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            var range = fields[0].Split('-');
            if (range.Length != 2
                || !ulong.TryParse(range[0], NumberStyles.HexNumber, null, out var start)
                || !ulong.TryParse(range[1], NumberStyles.HexNumber, null, out var end)
                || end > UserSpaceTop) continue;
            mappings.Add(new Mapping(start, end, fields.Length > 5 ? fields[5].Trim() : ""));
        }
        mappings.Sort((a, b) => a.Start.CompareTo(b.Start));
        return mappings;
    }

    /// <summary>Inaccessible reservations of address ranges, given back on Dispose.</summary>
    public sealed class Hold : IDisposable
    {
        const int PROT_NONE = 0, MAP_PRIVATE = 0x02, MAP_ANONYMOUS = 0x20, MAP_NORESERVE = 0x4000, MAP_FIXED_NOREPLACE = 0x100000;
        readonly List<(IntPtr At, nuint Length)> held = [];

        /// <summary>
        /// Reserves [start, end); false, and nothing held, when something is mapped there or the kernel took the
        /// address as a hint only (one without MAP_FIXED_NOREPLACE).
        /// </summary>
        public bool Reserve(ulong start, ulong end)
        {
            var length = (nuint)(end - start);
            var at = mmap((IntPtr)(long)start, length, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
            if (at == (IntPtr)(-1)) return false;
            if ((ulong)at != start)
            {
                munmap(at, length);
                return false;
            }
            held.Add((at, length));
            return true;
        }

        public void Dispose()
        {
            foreach (var (at, length) in held) munmap(at, length);
            held.Clear();
        }

        [DllImport("libc.so.6")] static extern IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);
        [DllImport("libc.so.6")] static extern int munmap(IntPtr addr, nuint length);
    }
}
