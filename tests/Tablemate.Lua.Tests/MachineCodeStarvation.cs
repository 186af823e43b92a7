namespace Tablemate.Lua.Tests;

/// <summary>
/// Reserves every free page within LuaJIT's reach for machine code (its jumps span about ±1 GiB
/// from the library), so VMs created meanwhile find no room to compile into; as a crowded host
/// process can leave them.
/// </summary>
sealed class MachineCodeStarvation : IDisposable
{
    const ulong Reach = 1200UL << 20;
    readonly AddressSpace.Hold reserved = new();

    public MachineCodeStarvation()
    {
        LuaNative.EnsureLoaded();
        var maps = AddressSpace.ReadMappings();
        var at = maps.First(m => m.Path.Contains("libluajit")).Start;
        ulong free = at - Reach, end = at + Reach;
        foreach (var (from, to) in maps.Select(m => (m.Start, m.End)).Append((end, end)))
        {
            if (from > free && free < end) reserved.Reserve(free, Math.Min(from, end));
            free = Math.Max(free, to);
        }
    }

    public void Dispose() => reserved.Dispose();
}
