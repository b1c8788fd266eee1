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

    public CampaignPlan()
    {
    }

    /// <summary>A plan that carries on from the record of earlier runs.</summary>
    public CampaignPlan(IReadOnlyDictionary<int, TownRecord> towns, int farmOwed)
    {
        foreach (var (town, r) in towns)
        {
            record[town] = (r.Wins, r.Losses);
            if (r.Defeats > 0)
            {
                defeats[town] = r.Defeats;
            }
        }
        this.farmOwed = farmOwed;
    }

    public int FarmOwed => farmOwed;

    /// <summary>The record of every town fought, for the runner's memory.</summary>
    public Dictionary<int, TownRecord> Towns() =>
        record.ToDictionary(r => r.Key, r => new TownRecord(r.Value.Wins, r.Value.Losses, DefeatsAt(r.Key)));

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

/// <summary>
/// A unit the army fields, as its equipment card shows it. <see cref="Share"/> is how much of the army it makes up
/// (the gold the battle spends on it, roughly), so an item goes where it adds most to the whole army.
/// </summary>
public sealed record UnitView(string Prefix, int Level, int Exp, int Weapon, int Armour, float Share = 1f);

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

    /// <summary>The most emeralds spent on the EXP points a level lacks: four item draws. The price doubles with
    /// each point bought and falls back only after a victory, so this finishes a level a few points short. (Cheap
    /// points bought toward a level still far off grew the campaign's army no faster: the emeralds are what runs short.)</summary>
    public const int MaxExpSpend = 4 * DrawPrice;

    private static readonly string[] PrefixOrder = [.. SaveKeys.UnitPrefixes];

    // A fifth of the enemy's troops are of the knight kind (knights, cavalry), which the knight bonus hits.
    private const float KnightShare = 0.2f;

    // A guard point takes about a hundredth off what the unit suffers: a typical hit at the strong towns is some
    // thirty points, and a guard meets a third of the hits.
    private const float GuardWorth = 0.01f;

    // Hits a unit lands in its life, for what it drains back per hit.
    private const float HitsInALife = 10f;

    // Gold per hit pays for more units: a point of it is worth about a sixth more of the unit.
    private const float GoldWorth = 0.15f;

    /// <summary>
    /// The units the army fields, most fielded first, each with its share of the army: the gold spent on it, from the
    /// kinds placed in past battles (by selection number) and one round of the mix, which stands for the plan while
    /// few battles are behind. Walls, the spell and the dragon carry no level and count for nothing; the king counts
    /// once bought. During the tutorial the equipment screen answers only for the soldier, whose sword the tutorial
    /// asks for.
    /// </summary>
    public static List<(string Prefix, float Share)> FieldedShares(IReadOnlyList<int> mix, IReadOnlyDictionary<int, int> placed,
        bool kingOwned, bool tutorial)
    {
        if (tutorial)
        {
            return [(SaveKeys.Heisi, 1f)];
        }
        var counts = new Dictionary<UnitKind, int>();
        foreach (var k in mix)
        {
            var kind = UnitCatalogue.BySelectionNumber(k) ?? throw new ArgumentException($"the mix holds {k}, which is no unit", nameof(mix));
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
        }
        foreach (var (k, n) in placed)
        {
            if (UnitCatalogue.BySelectionNumber(k) is { } kind)
            {
                counts[kind] = counts.GetValueOrDefault(kind) + n;
            }
        }
        var fielded = counts.Where(c => c.Key.KeyPrefix is not null && (kingOwned || c.Key.KeyPrefix != SaveKeys.King))
            .Select(c => (Prefix: c.Key.KeyPrefix!, Gold: (float)c.Key.Cost * c.Value, Order: Array.IndexOf(PrefixOrder, c.Key.KeyPrefix)))
            .OrderByDescending(c => c.Gold).ThenBy(c => c.Order).ToList();
        var total = fielded.Sum(c => c.Gold);
        return fielded.Select(c => (c.Prefix, total > 0 ? c.Gold / total : 0f)).ToList();
    }

    /// <summary>
    /// What a unit is worth in battle with these items: its damage per second (attack, its knight bonus, its
    /// pace, which weight slows) times how much it can take (hit points, guards, the HP it drains back), and a little
    /// for the gold it earns with each hit. Only the ratio between two item sets of one unit means anything.
    /// </summary>
    public static float Strength(UnitView unit, int weapon, int armour)
    {
        var kind = EquipmentUnits.ByPrefix(unit.Prefix);
        var s = ItemCatalogue.Accumulate(weapon, armour);
        var pace = kind.BaseAS is { } speed ? MathF.Max(1f, speed - s.ItemWeight) / speed : 1f;
        var attack = MathF.Max(1f, kind.AT0(unit.Level) + s.ItemAt + KnightShare * s.ItemKnightDamage);
        var guards = 1f + GuardWorth * (s.ItemMagicGuard + s.ItemTaihouGuard + s.ItemYumiDef);
        var life = MathF.Max(1f, kind.HP0(unit.Level) + s.ItemHP + HitsInALife * s.ItemKaihuku) * guards;
        return attack * pace * life * (1f + GoldWorth * s.ItemGoldGet);
    }

    /// <summary>
    /// The swaps that make the army strongest: again and again the one swap of a unit's weapon or armour for an
    /// inventory item that adds most to the army (the unit's gain in strength, weighed by its share), until no swap
    /// adds anything. An item taken off goes back into the slot and may serve another unit.
    /// </summary>
    public static List<EquipMove> EquipMoves(IReadOnlyList<UnitView> units, int[] weapons, int[] armour)
    {
        var moves = new List<EquipMove>();
        var slots = new Dictionary<ItemFamily, int[]> { [ItemFamily.Weapon] = (int[])weapons.Clone(), [ItemFamily.Armour] = (int[])armour.Clone() };
        var carried = units.Select(u => (u.Weapon, u.Armour)).ToArray();
        // Each swap raises the army's weighed strength, so this ends; the bound only guards against rounding.
        for (var guard = 0; guard < 200; guard++)
        {
            var best = (Gain: 1e-4f, Unit: -1, Family: ItemFamily.Weapon, Slot: -1);
            for (var u = 0; u < units.Count; u++)
            {
                if (!EquipmentUnits.ByPrefix(units[u].Prefix).IsEquippable)
                {
                    continue;
                }
                var (bu, bo) = carried[u];
                var now = Strength(units[u], bu, bo);
                foreach (var family in new[] { ItemFamily.Weapon, ItemFamily.Armour })
                {
                    var held = slots[family];
                    for (var i = 0; i < held.Length; i++)
                    {
                        if (held[i] == 0)
                        {
                            continue;
                        }
                        var then = family == ItemFamily.Weapon ? Strength(units[u], held[i], bo) : Strength(units[u], bu, held[i]);
                        var gain = units[u].Share * MathF.Log(then / now);
                        if (gain > best.Gain)
                        {
                            best = (gain, u, family, i);
                        }
                    }
                }
            }
            if (best.Unit < 0)
            {
                break;
            }
            var pool = slots[best.Family];
            var (w, a) = carried[best.Unit];
            if (best.Family == ItemFamily.Weapon)
            {
                (pool[best.Slot], carried[best.Unit]) = (w, (pool[best.Slot], a));
            }
            else
            {
                (pool[best.Slot], carried[best.Unit]) = (a, (w, pool[best.Slot]));
            }
            moves.Add(new EquipMove(units[best.Unit].Prefix, best.Family, best.Slot + 1));
        }
        return moves;
    }

    /// <summary>What the unit's next level adds to the army: its gain in strength with the items it carries, by its share.</summary>
    private static float LevelWorth(UnitView unit) =>
        unit.Share * MathF.Log(Strength(unit with { Level = unit.Level + 1 }, unit.Weapon, unit.Armour) / Strength(unit, unit.Weapon, unit.Armour));

    /// <summary>Emeralds for this many EXP points bought one after another: the price doubles with each point.</summary>
    private static long ExpCost(int price, long points) =>
        points >= 62 ? long.MaxValue : (long)Math.Min((decimal)price * ((1L << (int)points) - 1), long.MaxValue);

    /// <summary>
    /// The inventory slot (1..10) of the item the army needs least, to make room for a draw: the one whose best use
    /// on any fielded unit adds least; 0 when the family has a free slot or nothing to discard.
    /// </summary>
    public static int Discard(IReadOnlyList<UnitView> units, ItemFamily family, int[] slots)
    {
        if (slots.Contains(0))
        {
            return 0;
        }
        var equippable = units.Where(u => EquipmentUnits.ByPrefix(u.Prefix).IsEquippable).ToList();
        var worst = 0;
        var worstUse = float.MaxValue;
        for (var i = 0; i < slots.Length; i++)
        {
            var use = equippable.Select(u => family == ItemFamily.Weapon
                    ? Strength(u, slots[i], u.Armour) / Strength(u, u.Weapon, u.Armour)
                    : Strength(u, u.Weapon, slots[i]) / Strength(u, u.Weapon, u.Armour))
                .DefaultIfEmpty(0f).Max();
            if (use < worstUse)
            {
                worst = i + 1;
                worstUse = use;
            }
        }
        return worst;
    }

    /// <summary>
    /// The next purchase, or null: the battle king first (saving for it), then every level-up the EXP already pays
    /// for, the one that adds most to the army for its emeralds first; the dragon when rich; the EXP a fielded unit's
    /// next level lacks while those points are cheap, for the unit whose level is worth most; and item draws with what
    /// is left over beyond the next level-up in sight, in the family the army is worse off in.
    /// </summary>
    public static Purchase? NextPurchase(ShopView shop)
    {
        var eme = shop.Emeralds;
        if (!shop.KingOwned)
        {
            return eme >= KingPrice ? new Purchase(PurchaseKind.King) : null;
        }
        var ready = shop.Units.Where(u => u.Exp >= EquipmentUnit.Need(u.Level) && EquipmentUnit.EmeraldCost(u.Level) <= eme)
            .OrderByDescending(u => LevelWorth(u) / EquipmentUnit.EmeraldCost(u.Level)).ThenBy(u => EquipmentUnit.EmeraldCost(u.Level))
            .FirstOrDefault();
        if (ready != null)
        {
            return new Purchase(PurchaseKind.LevelUp, ready.Prefix);
        }
        if (!shop.DragonOwned && eme >= DragonPrice)
        {
            return new Purchase(PurchaseKind.Dragon);
        }
        var lacking = shop.Units.Where(u => u.Share > 0 && u.Exp < EquipmentUnit.Need(u.Level))
            .Select(u => (Unit: u, Cost: ExpCost(shop.ExpPrice, EquipmentUnit.Need(u.Level) - u.Exp)))
            .Where(c => c.Cost <= MaxExpSpend && c.Cost + EquipmentUnit.EmeraldCost(c.Unit.Level) <= eme)
            .OrderByDescending(c => LevelWorth(c.Unit) / (c.Cost + EquipmentUnit.EmeraldCost(c.Unit.Level)))
            .Select(c => c.Unit).FirstOrDefault();
        if (lacking != null)
        {
            return new Purchase(PurchaseKind.ExpPoint, lacking.Prefix);
        }
        // Emeralds kept for the cheapest level-up whose EXP is at least half there.
        var reserve = shop.Units.Where(u => u.Exp * 2 >= EquipmentUnit.Need(u.Level))
            .Select(u => EquipmentUnit.EmeraldCost(u.Level)).DefaultIfEmpty(0).Min();
        if (eme - DrawPrice < reserve)
        {
            return null;
        }
        // The family the army is worse off in: the share of it carrying no better than a normal item; a full family
        // makes room first (Discard).
        var equippable = shop.Units.Where(u => EquipmentUnits.ByPrefix(u.Prefix).IsEquippable).ToList();
        var weakWeapons = equippable.Where(u => ItemCatalogue.TierOf(u.Weapon) == ItemTier.Normal).Sum(u => u.Share);
        var weakArmour = equippable.Where(u => ItemCatalogue.TierOf(u.Armour) == ItemTier.Normal).Sum(u => u.Share);
        var weapon = weakWeapons != weakArmour ? weakWeapons > weakArmour : shop.FreeWeaponSlots >= shop.FreeArmourSlots;
        return new Purchase(weapon ? PurchaseKind.WeaponDraw : PurchaseKind.ArmourDraw);
    }
}
