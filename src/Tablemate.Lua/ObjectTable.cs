using System.Runtime.CompilerServices;

namespace Tablemate.Lua;

/// <summary>
/// The C# objects a state has handed to scripts, by slot. Userdata carry the slot and, for a shared
/// object, its identity hash; the object stays reachable until the userdata's __gc frees the slot.
/// </summary>
/// <remarks>
/// A <see cref="IScriptObject"/> keeps its own slot and is not filed at all. Other shared objects are found
/// by identity in a chained hash of (object, hash, slot). Freeing a slot goes by the hash the userdata
/// carries, so it never reads the object: a handler fed a fresh packet per call frees thousands per
/// collection, long after they left the caches. The collector's frees are gathered and done in batches,
/// whose slot reads overlap instead of each one stalling between two finalizers. New entries reuse the
/// last freed ones, which are still warm.
/// </remarks>
sealed class ObjectTable
{
    struct Entry
    {
        public object? Key;
        public int Hash;
        public int Slot;
        public int Next; // the next entry of the chain or of the free list, -1 at the end
    }

    object?[] items = new object?[64];
    readonly Stack<int> free = new();
    int next = 1; // slot 0 stays empty so a zeroed userdata never names an object

    int[] buckets = NewBuckets(64);
    int shift = 32 - 6;
    Entry[] entries = new Entry[64];
    int used, freeEntry = -1, shared, carried;

    // Slots the collector let go, with the hash their userdata carried, not yet freed.
    readonly (int Slot, int Hash)[] released = new (int, int)[256];
    int releasedCount;

    public int Count
    {
        get
        {
            FreeReleased();
            return shared + carried;
        }
    }

    /// <summary>The identity hash a shared object is filed under; never 0, which marks an unshared userdata.</summary>
    public static int HashOf(object o) => RuntimeHelpers.GetHashCode(o) | 1;

    /// <summary>What a userdata carries in place of the hash when its object keeps its own slot (even: no identity hash is).</summary>
    public const int CarriedHash = 2;

    /// <summary>A slot for an object handed out once per userdata (a boxed value).</summary>
    public int Add(object o)
    {
        var slot = free.Count > 0 ? free.Pop() : next++;
        if (slot >= items.Length) Array.Resize(ref items, items.Length * 2);
        items[slot] = o;
        return slot;
    }

    /// <summary>A slot for a <see cref="IScriptObject"/>, which remembers it itself.</summary>
    public int AddCarried(object o)
    {
        carried++;
        return Add(o);
    }

    /// <summary>The slot of a shared object: the one it is known by (found), or a new one it is now known by.</summary>
    public int SlotFor(object o, int hash, out bool found)
    {
        var e = Find(o, hash);
        found = e >= 0;
        if (found) return entries[e].Slot;
        var slot = Add(o);
        Insert(o, hash, slot);
        return slot;
    }

    /// <summary>A new slot for a shared object whose userdata was collected while its __gc is still pending.</summary>
    public int Renew(object o, int hash)
    {
        var slot = Add(o);
        entries[Find(o, hash)].Slot = slot;
        return slot;
    }

    public object? Get(int slot) => (uint)slot < (uint)items.Length ? items[slot] : null;

    /// <summary>
    /// Frees a slot whose userdata was collected, in a later batch. Until then its object stays in place,
    /// which no one asks for: the userdata that named the slot is gone, and the slot is not handed out again.
    /// </summary>
    public void Release(int slot, int hash)
    {
        released[releasedCount++] = (slot, hash);
        if (releasedCount == released.Length) FreeReleased();
    }

    void FreeReleased()
    {
        for (var i = 0; i < releasedCount; i++) Remove(released[i].Slot, released[i].Hash);
        releasedCount = 0;
    }

    /// <summary>Frees a slot; a shared object is forgotten unless a newer userdata holds it under another slot.</summary>
    public void Remove(int slot, int hash)
    {
        if ((uint)slot >= (uint)items.Length || items[slot] == null) return;
        items[slot] = null;
        free.Push(slot);
        if (hash == 0) return;
        if (hash == CarriedHash)
        {
            carried--;
            return;
        }
        ref var link = ref buckets[Bucket(hash)];
        while (link >= 0)
        {
            ref var entry = ref entries[link];
            if (entry.Slot == slot && entry.Hash == hash)
            {
                var removed = link;
                link = entry.Next;
                entry = new Entry { Next = freeEntry };
                freeEntry = removed;
                shared--;
                return;
            }
            link = ref entry.Next;
        }
    }

    int Bucket(int hash) => (int)(((uint)hash * 0x9E3779B9u) >> shift);

    int Find(object o, int hash)
    {
        for (var e = buckets[Bucket(hash)]; e >= 0; e = entries[e].Next)
            if (ReferenceEquals(entries[e].Key, o)) return e;
        return -1;
    }

    void Insert(object o, int hash, int slot)
    {
        int e;
        if (freeEntry >= 0)
        {
            e = freeEntry;
            freeEntry = entries[e].Next;
        }
        else
        {
            if (used == entries.Length) Array.Resize(ref entries, entries.Length * 2);
            e = used++;
        }
        if (++shared > buckets.Length) Rehash();
        ref var link = ref buckets[Bucket(hash)];
        entries[e] = new Entry { Key = o, Hash = hash, Slot = slot, Next = link };
        link = e;
    }

    /// <summary>Twice the buckets, chained again by the stored hashes.</summary>
    void Rehash()
    {
        buckets = NewBuckets(buckets.Length * 2);
        shift--;
        for (var e = 0; e < used; e++)
        {
            if (entries[e].Key == null) continue;
            ref var link = ref buckets[Bucket(entries[e].Hash)];
            entries[e].Next = link;
            link = e;
        }
    }

    static int[] NewBuckets(int n)
    {
        var b = new int[n];
        Array.Fill(b, -1);
        return b;
    }
}
