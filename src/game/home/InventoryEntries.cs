using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>
/// An entry of the equipment screen's inventory list: one slot of the save store, shown as the item's name in its
/// tier colour on a button. A tap hands the entry to the home controller, which swaps the item with the selected
/// unit's or picks it for discarding; the entry then writes the slot with what it holds afterwards.
/// </summary>
public abstract class InventoryEntry : Behaviour
{
    private static readonly Color FilledColour = HomeLayout.ButtonColour;
    private static readonly Color EmptyColour = new(0.09f, 0.12f, 0.19f);

    /// <summary>The slot (1..10) this entry shows.</summary>
    public int ButtonNo { get; init; }

    /// <summary>The item number shown; 0 for an empty slot.</summary>
    public int BukiNo { get; set; }

    /// <summary>The object that carries the home controller.</summary>
    public GameObject m { get; init; } = null!;

    public abstract ItemFamily Family { get; }

    public string SlotKey => SaveKeys.Slot(Family, ButtonNo);

    private StageSelect Home => m.Require<StageSelect>();

    protected override void Start() => bukiref();

    /// <summary>Reads the slot again and shows it.</summary>
    public void bukiref()
    {
        BukiNo = Engine.Store.GetInt(SlotKey, SaveDefaults.EmptySlot);
        BukiReflesh();
    }

    /// <summary>Shows the item number held: the name in the tier colour, or nothing in white.</summary>
    public void BukiReflesh()
    {
        var label = ItemCatalogue.ListLabelOf(Family, BukiNo);
        var text = Object.FindChild(UiBuilder.ButtonLabelName)!.Require<UiText>();
        text.Text = label.Text;
        text.Color = label.Colour;
        Object.Require<UiImage>().Color = label.Text.Length == 0 ? EmptyColour : FilledColour;
    }

    /// <summary>The tap: the controller takes or shows the item, then the slot keeps what the entry holds now.</summary>
    public void push()
    {
        var home = Home;
        Choose(home);
        Engine.Store.SetInt(SlotKey, BukiNo);
        if (home.DestItem > 0)
        {
            home.DestItem = Family == ItemFamily.Weapon ? 1 : 2;
            home.ItemDestQuestion();
        }
    }

    /// <summary>Empties slot <paramref name="No"/> of this entry's family and shows it again.</summary>
    public void pushDestroy(int No)
    {
        Engine.Store.SetInt(SaveKeys.Slot(Family, No), SaveDefaults.EmptySlot);
        bukiref();
    }

    protected abstract void Choose(StageSelect home);
}

/// <summary>A weapon slot, "w1".."w10".</summary>
public sealed class buki : InventoryEntry
{
    public override ItemFamily Family => ItemFamily.Weapon;

    protected override void Choose(StageSelect home) => home.soubibuki(this);
}

/// <summary>An armour slot, "d1".."d10".</summary>
public sealed class bougu : InventoryEntry
{
    public override ItemFamily Family => ItemFamily.Armour;

    protected override void Choose(StageSelect home) => home.soubibougu(this);
}
