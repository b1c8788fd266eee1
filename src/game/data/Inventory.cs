using Hyogen.Platform.Store;

namespace Hyogen.Data;

/// <summary>The ten weapon and ten armour slots of the save store. Slots are never packed: a hole stays 0.</summary>
public static class Inventory
{
    /// <summary>The lowest slot (1..10) of the family that holds 0, or 0 when all ten hold an item.</summary>
    public static int FirstFreeSlot(ISaveStore store, ItemFamily family)
    {
        ArgumentNullException.ThrowIfNull(store);
        for (int slot = 1; slot <= SaveKeys.SlotCount; slot++)
        {
            if (store.GetInt(SaveKeys.Slot(family, slot), SaveDefaults.EmptySlot) == SaveDefaults.EmptySlot)
            {
                return slot;
            }
        }
        return 0;
    }

    /// <summary>The home controller's name for the weapon family's first free slot.</summary>
    public static int bukiformat(ISaveStore store) => FirstFreeSlot(store, ItemFamily.Weapon);

    /// <summary>The home controller's name for the armour family's first free slot.</summary>
    public static int bouguformat(ISaveStore store) => FirstFreeSlot(store, ItemFamily.Armour);

    /// <summary>Writes the item into the first free slot; false, writing nothing, when the family is full.</summary>
    public static bool TryAdd(ISaveStore store, ItemFamily family, int itemNumber, out int slot)
    {
        if (itemNumber == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(itemNumber), itemNumber, "0 means no item");
        }
        slot = FirstFreeSlot(store, family);
        if (slot == 0)
        {
            return false;
        }
        store.SetInt(SaveKeys.Slot(family, slot), itemNumber);
        return true;
    }
}
