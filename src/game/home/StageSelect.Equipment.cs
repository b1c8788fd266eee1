using System.Numerics;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>A unit's button: the unit's picture and name, and its label (level and EXP, or an offer's text).</summary>
public sealed record UnitButton(EquipmentUnit Unit, UiButton Button, UiText Label, UiText NameText, UiImage Face)
{
    public GameObject Object => Button.Object;
}

/// <summary>
/// The equipment screen (装備): the unit buttons on the left, the selected unit's stats and description on the
/// right, and the inventory that takes the unit buttons' place while equipping or discarding. Every selection of
/// an equippable unit recomputes its stats from its level and items and writes them for the next battle.
/// </summary>
public sealed partial class StageSelect
{
    public const string TutorialEquipText = "\n\n『装備』をタッチしてください";
    public const string TutorialChooseWeaponText = "『斬鉄剣』をタッチしてください";
    public const string TutorialEquippedText = "\n\nこれでソルジャーが斬鉄剣を装備しました\n『バトル』をタッチしてマップへ戻ります";
    public const string DiscardChooseText = "捨てる武器防具を選んでください";
    public const string DiscardQuestionText = "このアイテムを捨てます\nよろしいですか？";

    /// <summary>The weapon the tutorial has the soldier take up.</summary>
    public const int TutorialWeapon = 101;

    private static readonly Color SelectedBorder = new(1f, 0.86f, 0.35f);
    private static readonly Color CardBorder = new(0.8f, 0.88f, 1f, 0.45f);
    private static readonly Color SelectedFace = new(0.24f, 0.32f, 0.48f);
    private static readonly Color DestroyColour = new(0.5f, 0.16f, 0.16f);

    // Layout in the screen area: the unit buttons (or the inventory) and the item cards on the left, the info
    // text and the actions on the right.
    private const float ContentTop = 56f;
    private const float LeftX = 16f;
    private const float RightX = 576f;
    private const float RightWidth = 664f;
    private static readonly Vector2 UnitCardSize = new(104, 120);
    private const float UnitCardGap = 6f;
    private const int UnitColumns = 5;
    // Five columns and three rows of unit buttons; the inventory takes the same place.
    private static readonly Vector2 ListSize = new(UnitColumns * UnitCardSize.X + (UnitColumns - 1) * UnitCardGap, 3 * UnitCardSize.Y + 2 * UnitCardGap);
    private const float EntryHeight = 31f;
    private const float EntryGap = 3f;

    /// <summary>The unit selected (the codes of <see cref="EquipmentUnits"/>), 1000 while discarding, 0 for none.</summary>
    public int UnitNo;

    /// <summary>The weapon and armour shown and applied by <see cref="soubiItem"/>.</summary>
    public int bu, bo;

    // The stats the last selection's items add; the level-up keeps the items' share.
    public int ItemAt, ItemWeight, ItemHP, ItemKnightDamage, ItemMagicGuard, ItemTaihouGuard, ItemYumiDef, ItemKaihuku, ItemGoldGet;

    /// <summary>0 while equipping; 1 once discarding opens, then 1 for a weapon tapped and 2 for an armour piece.</summary>
    public int DestItem;

    private readonly List<UnitButton> unitButtons = new();
    private readonly buki[] weaponEntries = new buki[SaveKeys.SlotCount];
    private readonly bougu[] armourEntries = new bougu[SaveKeys.SlotCount];
    private UiRowLayout actionRow = null!;

    /// <summary>The thirteen unit buttons in screen order (the EXP purchase relabels them as offers).</summary>
    public IReadOnlyList<UnitButton> UnitButtons => unitButtons;

    public UnitButton UnitButtonOf(int unitNo) => unitButtons.First(b => b.Unit.UnitNo == unitNo);

    public GameObject heisiBt => UnitButtonOf(1).Object;

    /// <summary>The control the tutorial points at on the equipment screen.</summary>
    private GameObject SoldierButton => heisiBt;

    /// <summary>The inventory entry of a slot (1..10).</summary>
    public InventoryEntry Entry(ItemFamily family, int slot) =>
        family == ItemFamily.Weapon ? weaponEntries[slot - 1] : armourEntries[slot - 1];

    /// <summary>The twenty entries: the weapon slots, then the armour slots.</summary>
    public IEnumerable<InventoryEntry> InventoryEntries => weaponEntries.Concat<InventoryEntry>(armourEntries);

    private void BuildEquipment(HomeLayout ui)
    {
        soubiGamen = ui.ScreenPanel("soubiGamen", "装備");

        // The inventory, where the unit buttons lie, while equipping or discarding.
        Item = ui.Builder.Rect(soubiGamen, "Item", Vector2.Zero, Vector2.Zero, new Vector2(LeftX, ContentTop), ListSize);
        var columnWidth = (ListSize.X - UnitCardGap) / 2;
        foreach (var family in new[] { ItemFamily.Weapon, ItemFamily.Armour })
        {
            var x = family == ItemFamily.Weapon ? 0 : columnWidth + UnitCardGap;
            var heading = ui.Builder.Label(Item, family == ItemFamily.Weapon ? "bukiHeading" : "bouguHeading", family == ItemFamily.Weapon ? "武器" : "防具",
                18, HomeLayout.TextColour, TextAlign.Left, new Vector2(columnWidth, 22), Vector2.Zero, new Vector2(x + 4, 0));
            heading.Outline = true;
            for (var slot = 1; slot <= SaveKeys.SlotCount; slot++)
            {
                var entry = InventoryButton(ui, family, slot, new Vector2(x, 24 + (slot - 1) * (EntryHeight + EntryGap)), new Vector2(columnWidth, EntryHeight));
                if (entry is buki weapon)
                {
                    weaponEntries[slot - 1] = weapon;
                }
                else
                {
                    armourEntries[slot - 1] = (bougu)entry;
                }
            }
        }

        // The selected unit's weapon and armour (or the item chosen for discarding), on cards under the list.
        bukiText = ItemCard(ui, "bukiText", "武器", LeftX);
        bouguText = ItemCard(ui, "bouguText", "防具", LeftX + columnWidth + UnitCardGap);

        setumeiText = ui.Text(soubiGamen, "setumeiText", "", 22, Vector2.Zero, new Vector2(RightX, ContentTop), new Vector2(RightWidth, 444));

        // The actions along the foot of the right side; hidden ones leave no gap.
        var row = ui.Builder.Rect(soubiGamen, "Actions", Vector2.Zero, Vector2.Zero, new Vector2(RightX - 6, 508), new Vector2(RightWidth + 12, 56));
        actionRow = row.AddBehaviour(new UiRowLayout { Spacing = 10, Padding = 6 });
        var size = new Vector2(154, 52);
        SoubiBt = ui.Button(row, "SoubiBt", "装備", Vector2.Zero, Vector2.Zero, size, nameof(soubibukichoice), soubibukichoice, HomeLayout.ConfirmColour, 26);
        LvUpBt = ui.Button(row, "LvUpBt", "レベルアップ", Vector2.Zero, Vector2.Zero, size, nameof(LvUpUnitEntry), LvUpUnitEntry, fontSize: 24);
        destBt = ui.Button(row, "destBt", "捨てる", Vector2.Zero, Vector2.Zero, size, nameof(soubibukiDestroy), soubibukiDestroy, DestroyColour, 26);
        OkBt = ui.Button(row, "OkBt", "はい", Vector2.Zero, Vector2.Zero, size, nameof(LvUpOK), LvUpOK, HomeLayout.ConfirmColour, 26);
        NgBt = ui.Button(row, "NgBt", "戻る", Vector2.Zero, Vector2.Zero, size, nameof(LvUpNG), LvUpNG, fontSize: 26);
        bukiDestOkBt = ui.Button(row, "bukiDestOkBt", "捨てる", Vector2.Zero, Vector2.Zero, size, nameof(ItemDestOk), ItemDestOk, DestroyColour, 26);
        bukiDestNGBt = ui.Button(row, "bukiDestNGBt", "やめる", Vector2.Zero, Vector2.Zero, size, nameof(ItemDestNG), ItemDestNG, fontSize: 26);
        ExitBt = ui.Button(row, "ExitBt", "戻る", Vector2.Zero, Vector2.Zero, size, nameof(ExitPushButton), ExitPushButton, fontSize: 26);
    }

    /// <summary>
    /// The unit buttons, over every screen panel: the equipment, the level-up and the EXP purchase all show them.
    /// </summary>
    private void BuildUnitList(HomeLayout ui)
    {
        Unit = ui.Builder.Rect(ui.Screen, "Unit", Vector2.Zero, Vector2.Zero, new Vector2(LeftX, ContentTop), ListSize);
        var handlers = new (string Name, Action Press)[]
        {
            (nameof(heisi), heisi), (nameof(yumi), yumi), (nameof(knight), knight), (nameof(wiz), wiz), (nameof(faily), faily),
            (nameof(ninja), ninja), (nameof(king), king), (nameof(ba), ba), (nameof(uma), uma), (nameof(yumiL), yumiL),
            (nameof(seiji), seiji), (nameof(arch), arch), (nameof(taiho), taiho),
        };
        for (var i = 0; i < EquipmentUnits.All.Count; i++)
        {
            var unit = EquipmentUnits.All[i];
            var (handlerName, press) = handlers[i];
            var at = new Vector2(i % UnitColumns * (UnitCardSize.X + UnitCardGap), i / UnitColumns * (UnitCardSize.Y + UnitCardGap));
            unitButtons.Add(UnitCard(ui, unit, at, handlerName, press));
        }
    }

    private UnitButton UnitCard(HomeLayout ui, EquipmentUnit unit, Vector2 at, string handlerName, Action press)
    {
        var button = ui.Builder.Button(Unit, unit.Prefix + "Bt", "", Vector2.Zero, Vector2.Zero, at, UnitCardSize, handlerName, press, HomeLayout.ButtonColour, 18);
        var face = button.Object.Require<UiImage>();
        face.Border = CardBorder;

        // The picture the battle's button shows, in its own proportions.
        var picture = World.Create("Picture", parent: button.Object);
        var cells = TemplateStats.Of(unit.Kind.InternalName).Size;
        var height = 52f;
        picture.AddBehaviour(new UiRect { Anchor = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), Offset = new Vector2(0, 4), Size = new Vector2(height * cells.X / cells.Y, height) });
        picture.AddBehaviour(new UiImage { Sprite = BattleHud.PanelSprite(unit.Kind), RaycastTarget = false, Rounding = 0 });

        var name = ui.Builder.Label(button.Object, unit.Prefix + "Name", unit.Name, 18, Color.White, TextAlign.Center,
            new Vector2(UnitCardSize.X - 6, 20), new Vector2(0.5f, 0), new Vector2(0, 57));
        name.Object.Require<UiRect>().Pivot = new Vector2(0.5f, 0);
        name.BestFit = true;

        // The button's own label: level and EXP, two lines at the foot.
        var label = button.Object.FindChild(UiBuilder.ButtonLabelName)!.Require<UiText>();
        label.Object.Require<UiRect>().Fill = false;
        label.Object.Require<UiRect>().Anchor = new Vector2(0.5f, 1);
        label.Object.Require<UiRect>().Pivot = new Vector2(0.5f, 1);
        label.Object.Require<UiRect>().Offset = new Vector2(0, -3);
        label.Object.Require<UiRect>().Size = new Vector2(UnitCardSize.X - 8, 40);
        label.BestFit = true;
        return new UnitButton(unit, button, label, name, face);
    }

    private InventoryEntry InventoryButton(HomeLayout ui, ItemFamily family, int slot, Vector2 at, Vector2 size)
    {
        var key = SaveKeys.Slot(family, slot);
        var button = ui.Builder.Button(Item, key, "", Vector2.Zero, Vector2.Zero, at, size, "push", static () => { }, HomeLayout.ButtonColour, 20);
        button.Object.Require<UiImage>().Border = CardBorder;
        var number = ui.Builder.Label(button.Object, "No", Number(slot), 14, new Color(0.62f, 0.68f, 0.78f), TextAlign.Right,
            new Vector2(22, size.Y), new Vector2(0, 0.5f), new Vector2(2, 0));
        number.Outline = false;
        var label = button.Object.FindChild(UiBuilder.ButtonLabelName)!.Require<UiText>();
        label.Object.Require<UiRect>().InsetMin = new Vector2(32, 0);
        label.Align = TextAlign.Left;
        label.BestFit = true;
        InventoryEntry entry = family == ItemFamily.Weapon
            ? new buki { ButtonNo = slot, m = Object }
            : new bougu { ButtonNo = slot, m = Object };
        button.Object.AddBehaviour(entry);
        button.Bind(nameof(InventoryEntry.push), entry.push);
        return entry;
    }

    private UiText ItemCard(HomeLayout ui, string name, string family, float x)
    {
        var width = (ListSize.X - UnitCardGap) / 2;
        // Six lines at full size: the longest texts (アイアスの盾, トランスゴーレム) have six.
        var text = ui.Builder.Label(soubiGamen, name, "", 18, Color.White, TextAlign.Center, new Vector2(width, 132), Vector2.Zero, new Vector2(x, 434));
        text.BestFit = true;
        text.Wrap = true;
        text.Object.AddBehaviour(new UiImage { Color = new Color(0.09f, 0.12f, 0.2f, 0.95f), Border = CardBorder, RaycastTarget = false });
        // The family's name in the corner, clear of the centred item name.
        ui.Builder.Label(text.Object, name + "Family", family, 16, new Color(0.62f, 0.68f, 0.78f), TextAlign.Left,
            new Vector2(40, 20), Vector2.Zero, new Vector2(8, 5));
        return text;
    }

    /// <summary>An element of a screen still to come: a place with nothing drawn.</summary>
    private GameObject Placeholder(GameObject parent, string name)
    {
        var obj = World.Create(name, parent: parent);
        obj.AddBehaviour(new UiRect { Size = Vector2.Zero });
        return obj;
    }

    /// <summary>The equipment entry of the menu bar.</summary>
    public void soubi()
    {
        MenuNo = 1;
        menuchange();
    }

    public void heisi() => SelectUnit(SaveKeys.Heisi);

    public void yumi() => SelectUnit(SaveKeys.Yumi);

    public void knight() => SelectUnit(SaveKeys.Knight);

    public void wiz() => SelectUnit(SaveKeys.Wiz);

    public void faily() => SelectUnit(SaveKeys.Faily);

    public void ninja() => SelectUnit(SaveKeys.Ninja);

    public void king() => SelectUnit(SaveKeys.King);

    public void ba() => SelectUnit(SaveKeys.Ba);

    public void uma() => SelectUnit(SaveKeys.Uma);

    public void yumiL() => SelectUnit(SaveKeys.YumiL);

    public void seiji() => SelectUnit(SaveKeys.Seiji);

    /// <summary>The ballista: shown, never written (the battle derives its strength from the level).</summary>
    public void arch() => SelectStructure(SaveKeys.Arch);

    /// <summary>The cannon, as the ballista.</summary>
    public void taiho() => SelectStructure(SaveKeys.Taiho);

    /// <summary>The selection of an equippable unit: recompute, write its eleven keys, show it.</summary>
    private void SelectUnit(string prefix)
    {
        Pi.Play();
        var unit = EquipmentUnits.ByPrefix(prefix);
        if (gamestart < 3 && prefix != SaveKeys.Heisi)
        {
            return;
        }
        UnitNo = unit.UnitNo;
        if (MenuNo == 5)
        {
            UnitExpEntry();
            return;
        }
        ExitBt.SetActive(true);
        OkBt.SetActive(false);
        NgBt.SetActive(false);
        bu = WeaponOf(prefix);
        bo = ArmourOf(prefix);
        soubiItem();
        var stats = WriteUnitStats(unit);
        var description = unit.Description;
        if (prefix == SaveKeys.Heisi && gamestart == 1)
        {
            actionRow.Arrange();
            PointAt(SoubiBt);
            description = TutorialEquipText;
        }
        setumeiText.Text = UnitInfo(unit, stats) + description;
        MarkSelectedUnit();
    }

    /// <summary>The eleven keys of a unit, in their order, from its level and the accumulated items.</summary>
    private UnitStats WriteUnitStats(EquipmentUnit unit)
    {
        var stats = unit.StatsAt(LevelOf(unit.Prefix), AccumulatedItems);
        var p = unit.Prefix;
        Store.SetInt(SaveKeys.UnitKey(p, UnitStat.HP), stats.HP);
        Store.SetInt(SaveKeys.UnitKey(p, UnitStat.AT), stats.AT);
        Store.SetInt(SaveKeys.UnitKey(p, UnitStat.AS), stats.AS);
        Store.SetInt(SaveKeys.UnitKey(p, UnitStat.Weapon), bu);
        Store.SetInt(SaveKeys.UnitKey(p, UnitStat.Armour), bo);
        Store.SetInt(SaveKeys.UnitKey(p, UnitStat.KnightGuard), ItemKnightDamage);
        Store.SetInt(SaveKeys.UnitKey(p, UnitStat.TaihouGuard), ItemTaihouGuard);
        Store.SetInt(SaveKeys.UnitKey(p, UnitStat.Kaihuku), ItemKaihuku);
        Store.SetInt(SaveKeys.UnitKey(p, UnitStat.Gold), ItemGoldGet);
        Store.SetInt(SaveKeys.UnitKey(p, UnitStat.MagicGuard), stats.MagicGuard);
        Store.SetInt(SaveKeys.UnitKey(p, UnitStat.YumiDef), stats.YumiDef);
        return stats;
    }

    /// <summary>Name, level, cost, HP and attack (and attack speed for a unit with items), without the description.</summary>
    private string UnitInfo(EquipmentUnit unit, UnitStats stats)
    {
        var text = unit.Name + "\n\nレベル  " + Number(LevelOf(unit.Prefix)) + "\nコスト  " + Number(unit.Kind.Cost) + "\n体力  " + Number(stats.HP)
            + "\n攻撃力  " + Number(stats.AT);
        return unit.IsEquippable ? text + "\n攻撃速度  " + Number(stats.AS) : text;
    }

    private void SelectStructure(string prefix)
    {
        Pi.Play();
        if (gamestart < 3)
        {
            return;
        }
        var unit = EquipmentUnits.ByPrefix(prefix);
        UnitNo = unit.UnitNo;
        if (MenuNo == 5)
        {
            UnitExpEntry();
            return;
        }
        bukiText.Object.SetActive(false);
        bouguText.Object.SetActive(false);
        SoubiBt.SetActive(false);
        LvUpBt.SetActive(true);
        ExitBt.SetActive(true);
        OkBt.SetActive(false);
        NgBt.SetActive(false);
        setumeiText.Text = UnitInfo(unit, unit.StatsAt(LevelOf(prefix), default)) + unit.Description;
        MarkSelectedUnit();
    }

    /// <summary>The EXP purchase's offer for the unit just chosen while its menu is open (<see cref="MenuNo"/> 5).</summary>
    partial void UnitExpEntry();

    private ItemStats AccumulatedItems => new(ItemAt, ItemWeight, ItemHP, ItemKnightDamage, ItemMagicGuard, ItemTaihouGuard, ItemYumiDef, ItemKaihuku, ItemGoldGet);

    /// <summary>Shows <see cref="bu"/> and <see cref="bo"/> on their cards and accumulates what they add.</summary>
    public void soubiItem()
    {
        Pi.Play();
        SoubiBt.SetActive(true);
        LvUpBt.SetActive(true);
        destBt.SetActive(true);
        bukiText.Object.SetActive(true);
        bouguText.Object.SetActive(true);
        ShowItem(bukiText, ItemFamily.Weapon, bu);
        ShowItem(bouguText, ItemFamily.Armour, bo);
        (ItemAt, ItemWeight, ItemHP, ItemKnightDamage, ItemMagicGuard, ItemTaihouGuard, ItemYumiDef, ItemKaihuku, ItemGoldGet) = ItemCatalogue.Accumulate(bu, bo);
    }

    private static void ShowItem(UiText card, ItemFamily family, int number)
    {
        card.Color = ItemCatalogue.ColourOf(number);
        card.Text = ItemCatalogue.Find(family, number)?.InfoText ?? "";
        card.Object.Require<UiImage>().Border = card.Text.Length == 0 ? CardBorder : card.Color.WithAlpha(0.7f);
    }

    /// <summary>装備: the inventory takes the unit buttons' place; a tap on an entry swaps.</summary>
    public void soubibukichoice()
    {
        Pi.Play();
        DestItem = 0;
        Unit.SetActive(false);
        Item.SetActive(true);
        if (gamestart == 1)
        {
            PointAt((weaponEntries.FirstOrDefault(e => e.BukiNo == TutorialWeapon) ?? weaponEntries[0]).Object);
            setumeiText.Text = TutorialChooseWeaponText;
        }
    }

    /// <summary>A weapon entry tapped: swapped with the selected unit's weapon, or shown for discarding.</summary>
    public void soubibuki(buki entry)
    {
        var n = entry.BukiNo;
        // The tutorial waits for a weapon: an empty slot would take the soldier's sword off and call it equipped.
        if (gamestart == 1 && n == 0)
        {
            return;
        }
        if (EquipmentUnits.ByUnitNo(UnitNo) is { IsEquippable: true } unit)
        {
            entry.BukiNo = WeaponOf(unit.Prefix);
            WeaponOf(unit.Prefix) = n;
            SelectUnit(unit.Prefix);
        }
        else if (UnitNo == EquipmentUnits.DiscardMode)
        {
            bu = n;
            bo = 0;
            we = entry.ButtonNo;
            soubiItem();
        }
        entry.BukiReflesh();
        if (gamestart == 1)
        {
            PointAt(MapMenuBt);
            var soldier = EquipmentUnits.ByPrefix(SaveKeys.Heisi);
            bu = heisiBukiNo;
            bo = heisiBouguNo;
            soubiItem();
            setumeiText.Text = UnitInfo(soldier, WriteUnitStats(soldier)) + TutorialEquippedText;
            gamestart = 2;
            Store.SetInt(SaveKeys.GameStart, 2);
        }
    }

    /// <summary>An armour entry tapped: as a weapon, with the armour slots and no tutorial step.</summary>
    public void soubibougu(bougu entry)
    {
        var n = entry.BukiNo;
        if (EquipmentUnits.ByUnitNo(UnitNo) is { IsEquippable: true } unit)
        {
            entry.BukiNo = ArmourOf(unit.Prefix);
            ArmourOf(unit.Prefix) = n;
            SelectUnit(unit.Prefix);
        }
        else if (UnitNo == EquipmentUnits.DiscardMode)
        {
            bu = 0;
            bo = n;
            we = entry.ButtonNo;
            soubiItem();
        }
        entry.BukiReflesh();
    }

    /// <summary>捨てる: the inventory opens for choosing what to throw away (not during the tutorial).</summary>
    public void soubibukiDestroy()
    {
        Pi.Play();
        if (gamestart <= 2)
        {
            return;
        }
        DestItem = 1;
        UnitNo = EquipmentUnits.DiscardMode;
        Unit.SetActive(false);
        Item.SetActive(true);
        setumeiText.Text = DiscardChooseText;
        bukiText.Object.SetActive(false);
        bouguText.Object.SetActive(false);
        destBt.SetActive(false);
        LvUpBt.SetActive(false);
        SoubiBt.SetActive(false);
        bukiDestOkBt.SetActive(false);
        bukiDestNGBt.SetActive(false);
        MarkSelectedUnit();
    }

    /// <summary>The item tapped in discard mode stays on its card while the player confirms.</summary>
    public void ItemDestQuestion()
    {
        Pi.Play();
        destBt.SetActive(false);
        LvUpBt.SetActive(false);
        SoubiBt.SetActive(false);
        setumeiText.Text = DiscardQuestionText;
        bukiDestOkBt.SetActive(true);
        bukiDestNGBt.SetActive(true);
    }

    /// <summary>Empties the slot tapped last and stays in discard mode.</summary>
    public void ItemDestOk()
    {
        Pi.Play();
        if (we is >= 1 and <= SaveKeys.SlotCount)
        {
            if (DestItem == 1)
            {
                weaponEntries[we - 1].pushDestroy(we);
            }
            else if (DestItem == 2)
            {
                armourEntries[we - 1].pushDestroy(we);
            }
        }
        soubibukiDestroy();
    }

    /// <summary>Leaves discard mode for the unit list.</summary>
    public void ItemDestNG()
    {
        Pi.Play();
        bukiDestOkBt.SetActive(false);
        bukiDestNGBt.SetActive(false);
        DestItem = 0;
        UnitNo = 0;
        ExitPushButton();
    }

    /// <summary>The selected unit's button stands out while its stats or its level-up are on screen.</summary>
    private void MarkSelectedUnit()
    {
        var showing = MenuNo == 5 ? UnitExpBuyNGBt.ActiveSelf : LvUpBt.ActiveSelf || NgBt.ActiveSelf;
        foreach (var b in unitButtons)
        {
            var selected = showing && b.Unit.UnitNo == UnitNo;
            b.Face.Border = selected ? SelectedBorder : CardBorder;
            b.Face.Color = selected ? SelectedFace : HomeLayout.ButtonColour;
        }
    }

    /// <summary>The controller's copy of a unit's level.</summary>
    public ref int LevelOf(string prefix)
    {
        switch (prefix)
        {
            case SaveKeys.Heisi: return ref heisiLV;
            case SaveKeys.Yumi: return ref yumiLV;
            case SaveKeys.Knight: return ref knightLV;
            case SaveKeys.Wiz: return ref wizLV;
            case SaveKeys.Faily: return ref failyLV;
            case SaveKeys.Ninja: return ref ninjaLV;
            case SaveKeys.King: return ref kingLV;
            case SaveKeys.Ba: return ref baLV;
            case SaveKeys.Uma: return ref umaLV;
            case SaveKeys.YumiL: return ref yumiLLV;
            case SaveKeys.Seiji: return ref seijiLV;
            case SaveKeys.Arch: return ref archLV;
            case SaveKeys.Taiho: return ref taihoLV;
            default: throw new ArgumentException($"'{prefix}' is no unit of the equipment screen", nameof(prefix));
        }
    }

    /// <summary>The controller's copy of a unit's unspent EXP.</summary>
    public ref int ExpOf(string prefix)
    {
        switch (prefix)
        {
            case SaveKeys.Heisi: return ref heisiEXP;
            case SaveKeys.Yumi: return ref yumiEXP;
            case SaveKeys.Knight: return ref knightEXP;
            case SaveKeys.Wiz: return ref wizEXP;
            case SaveKeys.Faily: return ref failyEXP;
            case SaveKeys.Ninja: return ref ninjaEXP;
            case SaveKeys.King: return ref kingEXP;
            case SaveKeys.Ba: return ref baEXP;
            case SaveKeys.Uma: return ref umaEXP;
            case SaveKeys.YumiL: return ref yumiLEXP;
            case SaveKeys.Seiji: return ref seijiEXP;
            case SaveKeys.Arch: return ref archEXP;
            case SaveKeys.Taiho: return ref taihoEXP;
            default: throw new ArgumentException($"'{prefix}' is no unit of the equipment screen", nameof(prefix));
        }
    }

    /// <summary>The controller's copy of the weapon an equippable unit carries.</summary>
    public ref int WeaponOf(string prefix)
    {
        switch (prefix)
        {
            case SaveKeys.Heisi: return ref heisiBukiNo;
            case SaveKeys.Yumi: return ref yumiBukiNo;
            case SaveKeys.Knight: return ref knightBukiNo;
            case SaveKeys.Wiz: return ref wizBukiNo;
            case SaveKeys.Faily: return ref failyBukiNo;
            case SaveKeys.Ninja: return ref ninjaBukiNo;
            case SaveKeys.King: return ref kingBukiNo;
            case SaveKeys.Ba: return ref baBukiNo;
            case SaveKeys.Uma: return ref umaBukiNo;
            case SaveKeys.YumiL: return ref yumiLBukiNo;
            case SaveKeys.Seiji: return ref seijiBukiNo;
            default: throw new ArgumentException($"'{prefix}' carries no items", nameof(prefix));
        }
    }

    /// <summary>The controller's copy of the armour an equippable unit wears.</summary>
    public ref int ArmourOf(string prefix)
    {
        switch (prefix)
        {
            case SaveKeys.Heisi: return ref heisiBouguNo;
            case SaveKeys.Yumi: return ref yumiBouguNo;
            case SaveKeys.Knight: return ref knightBouguNo;
            case SaveKeys.Wiz: return ref wizBouguNo;
            case SaveKeys.Faily: return ref failyBouguNo;
            case SaveKeys.Ninja: return ref ninjaBouguNo;
            case SaveKeys.King: return ref kingBouguNo;
            case SaveKeys.Ba: return ref baBouguNo;
            case SaveKeys.Uma: return ref umaBouguNo;
            case SaveKeys.YumiL: return ref yumiLBouguNo;
            case SaveKeys.Seiji: return ref seijiBouguNo;
            default: throw new ArgumentException($"'{prefix}' carries no items", nameof(prefix));
        }
    }
}
