namespace Hyogen.Home;

/// <summary>
/// An entry of the equipment screen's inventory list, named after its slot ("w1".."w10", "d1".."d10"): the item
/// number it shows. The start-up copies each slot into its entry.
/// </summary>
public interface IInventoryEntry
{
    int BukiNo { get; set; }
}
