using System.Runtime.InteropServices;

namespace Tablemate.Lua;

/// <summary>
/// The C# objects a state has handed to scripts, by slot. Userdata carry only the slot; the
/// object stays reachable until the userdata's __gc frees the slot.
/// </summary>
sealed class ObjectTable
{
    object?[] items = new object?[64];
    readonly Stack<int> free = new();
    int next = 1; // slot 0 stays empty so a zeroed userdata never names an object
    readonly Dictionary<object, int> slots = new(ReferenceEqualityComparer.Instance);

    public int Count => slots.Count;

    /// <summary>A slot for an object handed out once per userdata (a boxed value).</summary>
    public int Add(object o)
    {
        var slot = free.Count > 0 ? free.Pop() : next++;
        if (slot >= items.Length) Array.Resize(ref items, items.Length * 2);
        items[slot] = o;
        return slot;
    }

    /// <summary>The slot of a shared object: the one it is known by (found), or a new one it is now known by.</summary>
    public int SlotFor(object o, out bool found)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(slots, o, out found);
        if (!found) slot = Add(o);
        return slot;
    }

    /// <summary>A new slot for a shared object whose userdata was collected while its __gc is still pending.</summary>
    public int Renew(object o) => slots[o] = Add(o);

    public object? Get(int slot) => (uint)slot < (uint)items.Length ? items[slot] : null;

    public void Remove(int slot)
    {
        if ((uint)slot >= (uint)items.Length || items[slot] is not { } o) return;
        items[slot] = null;
        if (slots.Remove(o, out var current) && current != slot) slots[o] = current;
        free.Push(slot);
    }
}
