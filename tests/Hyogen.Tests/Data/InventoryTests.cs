/*
 * Tests how a new item finds its place among the ten slots of a family. StoreWith fills a save
 * store in memory, and the tests then ask Inventory for the lowest free slot or let it add an
 * item. A slot holding 0 is free, and slot number 0 is the answer when nothing is free.
 */
using Hyogen.Data;
using Hyogen.Platform.Store;

namespace Hyogen.Tests.Data;

public class InventoryTests
{
    private static MemorySaveStore StoreWith(ItemFamily family, params int[] slots)
    {
        var store = new MemorySaveStore();
        for (int i = 0; i < slots.Length; i++)
        {
            // Slots count from 1, so the first array element goes to slot 1. Slots past the end of
            // the array stay unset and read as free.
            store.SetInt(SaveKeys.Slot(family, i + 1), slots[i]);
        }
        return store;
    }

    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0)]
    [InlineData(new[] { 1, 2, 0, 4, 5, 6, 7, 8, 9, 10 }, 3)]
    [InlineData(new[] { 0, 2, 0, 4, 5, 6, 7, 8, 9, 10 }, 1)]
    [InlineData(new[] { 301, 205, 101 }, 4)]
    [InlineData(new[] { 5, 5, 5, 5, 5, 5, 5, 5, 5, 0 }, 10)]
    public void First_free_slot_is_the_lowest_zero_or_0_when_full(int[] slots, int expected)
    {
        Assert.Equal(expected, Inventory.FirstFreeSlot(StoreWith(ItemFamily.Weapon, slots), ItemFamily.Weapon));
        Assert.Equal(expected, Inventory.bouguformat(StoreWith(ItemFamily.Armour, slots)));
    }

    [Fact]
    public void Families_do_not_share_slots()
    {
        var store = StoreWith(ItemFamily.Weapon, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10);
        Assert.Equal(0, Inventory.bukiformat(store));
        Assert.Equal(1, Inventory.bouguformat(store));
    }

    [Fact]
    public void TryAdd_fills_holes_and_writes_nothing_when_full()
    {
        var store = StoreWith(ItemFamily.Armour, 1, 2, 0, 4, 5, 6, 7, 8, 9, 10);
        Assert.True(Inventory.TryAdd(store, ItemFamily.Armour, 302, out int slot));
        Assert.Equal(3, slot);
        Assert.Equal(302, store.GetInt("d3", 0));

        // The item just added closed the one gap, so the store is now full.
        var before = store.Entries();
        Assert.False(Inventory.TryAdd(store, ItemFamily.Armour, 301, out slot));
        Assert.Equal(0, slot);
        Assert.Equal(before, store.Entries());
        // Zero marks an empty slot, so it is refused as an item number even though the store has
        // room.
        Assert.Throws<ArgumentOutOfRangeException>(() => Inventory.TryAdd(new MemorySaveStore(), ItemFamily.Weapon, 0, out _));
    }
}
