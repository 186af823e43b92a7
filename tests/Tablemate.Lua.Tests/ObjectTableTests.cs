/*
 * Tests ObjectTable, which gives an object a numbered slot and finds that slot again by the
 * object's hash. SlotFor returns the existing slot or assigns one, Renew moves an object to a new
 * slot, and Remove frees a slot. Callers pass the same object's hash to these methods.
 */
namespace Tablemate.Lua.Tests;

public class ObjectTableTests
{
    [Fact]
    public void SharedObjectsKeepTheirSlotUntilFreedInAnyOrder()
    {
        var table = new ObjectTable();
        var objects = Enumerable.Range(0, 5000).Select(_ => new object()).ToArray();
        var slots = objects.Select(o => table.SlotFor(o, ObjectTable.HashOf(o), out _)).ToArray();
        // Frees the 3333 objects whose index is not a multiple of 3. The multiplication scatters
        // the order but keeps it the same on each run.
        var freed = Enumerable.Range(0, objects.Length).Where(i => i % 3 != 0).OrderBy(i => (i * 7919) % 5003).ToList();
        foreach (var i in freed) table.Remove(slots[i], ObjectTable.HashOf(objects[i]));

        Assert.Equal(objects.Length - freed.Count, table.Count);
        for (var i = 0; i < objects.Length; i++)
        {
            // Asking for a freed object gives it a slot again, with found false. The table
            // therefore fills up during this loop, and the survivors must still keep their first
            // slots.
            var slot = table.SlotFor(objects[i], ObjectTable.HashOf(objects[i]), out var found);
            Assert.Equal(i % 3 == 0, found);
            if (found) Assert.Equal(slots[i], slot);
            Assert.Same(objects[i], table.Get(slot));
        }
    }

    [Fact]
    public void ARenewedObjectOutlivesItsOldSlot()
    {
        var table = new ObjectTable();
        var o = new object();
        var hash = ObjectTable.HashOf(o);
        var old = table.SlotFor(o, hash, out _);
        var renewed = table.Renew(o, hash);
        // The old slot is removed after the renewal with the same hash, and this must not take
        // away the object's link to its new slot.
        table.Remove(old, hash);
        Assert.Equal(renewed, table.SlotFor(o, hash, out var found));
        Assert.True(found);
        Assert.Null(table.Get(old));
        table.Remove(renewed, hash);
        Assert.Equal(0, table.Count);
    }
}
