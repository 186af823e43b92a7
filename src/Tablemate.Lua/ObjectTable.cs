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

    public bool TryGetSlot(object o, out int slot) => slots.TryGetValue(o, out slot);

    public int Add(object o, bool shared)
    {
        var slot = free.Count > 0 ? free.Pop() : next++;
        if (slot >= items.Length) Array.Resize(ref items, items.Length * 2);
        items[slot] = o;
        if (shared) slots[o] = slot;
        return slot;
    }

    public object? Get(int slot) => (uint)slot < (uint)items.Length ? items[slot] : null;

    public void Remove(int slot)
    {
        if ((uint)slot >= (uint)items.Length || items[slot] is not { } o) return;
        items[slot] = null;
        if (slots.TryGetValue(o, out var current) && current == slot) slots.Remove(o);
        free.Push(slot);
    }
}
