using Hyogen.Data;
using Hyogen.Home;

namespace Hyogen.Campaign;

/// <summary>A town as the campaign map shows it: its stars, whether its marker is shown, and its conquest count.</summary>
public sealed record TownView(int Number, int Stars, bool Open, int Conquests)
{
    public bool Conquered => CityCatalogue.IsConquered(Conquests);
}

/// <summary>
/// Which town to fight next. The weakest open town not yet conquered, trying the one lost least often among equals;
/// after a defeat a couple of battles in the strongest town already won, whose loot grows the army, before trying again.
/// </summary>
public sealed class CampaignPlan
{
    /// <summary>Battles of farming owed after each defeat.</summary>
    public const int FarmBattlesPerDefeat = 2;

    private readonly Dictionary<int, int> defeats = new();
    private readonly Dictionary<int, (int Wins, int Losses)> record = new();
    private int farmOwed;

    public int DefeatsAt(int town) => defeats.GetValueOrDefault(town);

    /// <summary>The town to fight, or null when every open town is conquered.</summary>
    public int? NextTown(IReadOnlyList<TownView> towns)
    {
        if (Target(towns) is not { } target)
        {
            return null;
        }
        if (farmOwed > 0 && FarmTown(towns, target.Stars) is { } farm)
        {
            return farm;
        }
        return target.Number;
    }

    /// <summary>The town the campaign is after: the weakest open one not conquered, lost least often among equals.</summary>
    public TownView? Target(IReadOnlyList<TownView> towns) =>
        towns.Where(t => t.Open && !t.Conquered)
            .OrderBy(t => t.Stars).ThenBy(t => DefeatsAt(t.Number)).ThenBy(t => t.Number)
            .FirstOrDefault();

    /// <summary>Notes a battle's outcome; a farm battle pays off its debt whatever its result.</summary>
    public void Record(int town, bool won, bool wasFarm)
    {
        var (w, l) = record.GetValueOrDefault(town);
        record[town] = won ? (w + 1, l) : (w, l + 1);
        if (wasFarm)
        {
            farmOwed = Math.Max(0, farmOwed - 1);
            return;
        }
        if (!won)
        {
            defeats[town] = DefeatsAt(town) + 1;
            farmOwed += FarmBattlesPerDefeat;
        }
    }

    /// <summary>
    /// The strongest conquered town up to the target's strength that the army wins at least twice as often as it
    /// loses there (a farm that is lost pays nothing); the tutorial town grants nothing again.
    /// </summary>
    private int? FarmTown(IReadOnlyList<TownView> towns, int belowStars) =>
        towns.Where(t => t.Open && t.Conquered && t.Number != CityCatalogue.TutorialTownNumber && t.Stars <= belowStars && Reliable(t.Number))
            .OrderByDescending(t => t.Stars).ThenBy(t => record.GetValueOrDefault(t.Number).Losses).ThenBy(t => t.Number)
            .Select(t => (int?)t.Number).FirstOrDefault();

    private bool Reliable(int town)
    {
        var (wins, losses) = record.GetValueOrDefault(town);
        return wins >= 2 * losses;
    }
}

/// <summary>One swap of the equipment screen: the unit takes the item of this inventory slot.</summary>
public sealed record EquipMove(string UnitPrefix, ItemFamily Family, int Slot);

/// <summary>A unit the army fields, as its equipment card shows it.</summary>
public sealed record UnitView(string Prefix, int Level, int Exp, int Weapon, int Armour);

/// <summary>What the shop screens show: emeralds, what is owned, free slots, the units and the EXP price.</summary>
public sealed record ShopView(int Emeralds, bool KingOwned, bool DragonOwned, int FreeWeaponSlots, int FreeArmourSlots,
    IReadOnlyList<UnitView> Units, int ExpPrice);

public enum PurchaseKind
{
    King,
    Dragon,
    LevelUp,
    ExpPoint,
    WeaponDraw,
    ArmourDraw,
}

/// <summary>One purchase; <see cref="UnitPrefix"/> names the unit of a level-up or an EXP point.</summary>
public sealed record Purchase(PurchaseKind Kind, string? UnitPrefix = null);

/// <summary>The home scene's choices: the best items for the units fielded and what to buy.</summary>
public static class ArmyChoices
{
    public const int KingPrice = 300;
    public const int DragonPrice = 10000;
    public const int DrawPrice = 50;

    /// <summary>How much an item is worth to a unit: attack and hit points, less its weight (it slows the attacks).</summary>
    public static float Worth(ItemFamily family, int number)
    {
        if (ItemCatalogue.Find(family, number) == null)
        {
            return 0;
        }
        var s = family == ItemFamily.Weapon ? ItemCatalogue.Accumulate(number, 0) : ItemCatalogue.Accumulate(0, number);
        return s.ItemAt * 2f + s.ItemHP * 0.5f - s.ItemWeight
            + (s.ItemKnightDamage + s.ItemMagicGuard + s.ItemTaihouGuard + s.ItemYumiDef) * 0.25f
            + s.ItemKaihuku + s.ItemGoldGet * 3f;
    }

    /// <summary>
    /// The swaps that give each unit, in the order given (the most fielded first), the best item left in the
    /// inventory when it beats what the unit carries; a swapped-off item goes back into the slot for the next units.
    /// </summary>
    public static List<EquipMove> EquipMoves(IReadOnlyList<UnitView> units, int[] weapons, int[] armour)
    {
        var moves = new List<EquipMove>();
        var slots = new Dictionary<ItemFamily, int[]> { [ItemFamily.Weapon] = (int[])weapons.Clone(), [ItemFamily.Armour] = (int[])armour.Clone() };
        foreach (var unit in units)
        {
            if (!EquipmentUnits.ByPrefix(unit.Prefix).IsEquippable)
            {
                continue;
            }
            foreach (var (family, carried) in new[] { (ItemFamily.Weapon, unit.Weapon), (ItemFamily.Armour, unit.Armour) })
            {
                var held = slots[family];
                var best = -1;
                var bestWorth = Worth(family, carried);
                for (var i = 0; i < held.Length; i++)
                {
                    var w = Worth(family, held[i]);
                    if (held[i] != 0 && w > bestWorth)
                    {
                        best = i;
                        bestWorth = w;
                    }
                }
                if (best >= 0)
                {
                    held[best] = carried;
                    moves.Add(new EquipMove(unit.Prefix, family, best + 1));
                }
            }
        }
        return moves;
    }

    /// <summary>
    /// The next purchase, or null: the battle king first (saving for it), then every level-up the EXP already pays
    /// for, the last EXP point a level lacks while it is cheap, the dragon when rich, and item draws with what is left
    /// over beyond the next level-up in sight.
    /// </summary>
    public static Purchase? NextPurchase(ShopView shop)
    {
        var eme = shop.Emeralds;
        if (!shop.KingOwned)
        {
            return eme >= KingPrice ? new Purchase(PurchaseKind.King) : null;
        }
        var ready = shop.Units.Where(u => u.Exp >= EquipmentUnit.Need(u.Level) && EquipmentUnit.EmeraldCost(u.Level) <= eme)
            .OrderBy(u => EquipmentUnit.EmeraldCost(u.Level)).FirstOrDefault();
        if (ready != null)
        {
            return new Purchase(PurchaseKind.LevelUp, ready.Prefix);
        }
        var almost = shop.Units.Where(u => EquipmentUnit.Need(u.Level) - u.Exp == 1 && shop.ExpPrice + EquipmentUnit.EmeraldCost(u.Level) <= eme)
            .OrderBy(u => EquipmentUnit.EmeraldCost(u.Level)).FirstOrDefault();
        if (almost != null)
        {
            return new Purchase(PurchaseKind.ExpPoint, almost.Prefix);
        }
        if (!shop.DragonOwned && eme >= DragonPrice)
        {
            return new Purchase(PurchaseKind.Dragon);
        }
        // Emeralds kept for the cheapest level-up whose EXP is at least half there.
        var reserve = shop.Units.Where(u => u.Exp * 2 >= EquipmentUnit.Need(u.Level))
            .Select(u => EquipmentUnit.EmeraldCost(u.Level)).DefaultIfEmpty(0).Min();
        if (eme - DrawPrice < reserve)
        {
            return null;
        }
        if (shop.FreeWeaponSlots > 0 && shop.FreeWeaponSlots >= shop.FreeArmourSlots)
        {
            return new Purchase(PurchaseKind.WeaponDraw);
        }
        return shop.FreeArmourSlots > 0 ? new Purchase(PurchaseKind.ArmourDraw) : null;
    }
}
