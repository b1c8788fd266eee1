using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Timing;

namespace Hyogen.Actors;

public sealed partial class c4
{
    public const float IncomeSeconds = 8f;
    public const float SpawnSeconds = 6f;
    public const float CaveDragonSeconds = 120f;

    /// <summary>Buildings stop creating units while their side has more than this many on the field.</summary>
    public const int SpawnUnitLimit = 20;

    private const int DragonUnitNo = 13;
    private const string CloneSuffix = "(Clone)";

    public const string CastleName = "siro(Clone)";
    public const string HouseName = "ie(Clone)";
    public const string PubName = "pub(Clone)";
    public const string FarmName = "farm(Clone)";
    public const string CaveName = "doukutu(Clone)";
    public const string TowerName = "tower(Clone)";

    /// <summary>
    /// What an enemy house, pub or castle buys for each draw 0..10, and the troop strength the town needs for it;
    /// the price is the player's for the same kind.
    /// </summary>
    public static readonly IReadOnlyList<(int UnitNo, int MinTownLv)> SpawnTable =
    [
        (1, int.MinValue), (2, int.MinValue), (3, int.MinValue), (4, int.MinValue), (5, int.MinValue),
        (6, int.MinValue), (7, 3), (8, int.MinValue), (9, int.MinValue), (12, 2), (11, 2),
    ];

    public bool IsTower => (NameKinds & NameKind.Tower) != 0;
    public bool IsCave => (NameKinds & NameKind.Cave) != 0;

    /// <summary>Castles, houses, pubs, farms and caves: the buildings that stand on a side's tile.</summary>
    public bool IsTownBuilding => (NameKinds & NameKind.TownBuilding) != 0;

    /// <summary>Income every 8 s by kind; enemy houses, pubs and castles buy a random unit every 6 s, caves bring a dragon every 120 s.</summary>
    partial void EconomyStep(ref bool ended)
    {
        var m = Map;
        if (m == null)
        {
            return;
        }
        HouseTime += Clock.FixedDelta;
        if (HouseTime > IncomeSeconds && !IsCave)
        {
            HouseTime = 0;
            EarnIncome(m);
        }
        TekiDasuTime += Clock.FixedDelta;
        if (TekiDasuTime > CaveDragonSeconds && IsCave)
        {
            TekiDasuTime = 0;
            if (UnitsOfSide(PorE) > SpawnUnitLimit)
            {
                ended = true;
                return;
            }
            SpawnUnit(doragon, DragonUnitNo, PorE);
        }
        if (TekiDasuTime > SpawnSeconds && PorE == 0 && Object.Name is HouseName or PubName or CastleName)
        {
            TekiDasuTime = 0;
            if (m.OnlneMode)
            {
                return;
            }
            var (unitNo, minTownLv) = SpawnTable[World.Random.Range(0, SpawnTable.Count)];
            var gold = m.Rgold;
            if (UnitsOfSide(0) > SpawnUnitLimit)
            {
                ended = true;
                return;
            }
            var cost = UnitCatalogue.ByUnitNo(unitNo)!.Cost;
            if (gold >= cost && m.TownLv >= minTownLv && SpawnTemplate(unitNo) is { } template)
            {
                m.Rgold -= cost;
                SpawnUnit(template, unitNo, 0);
            }
            m.goldtext();
        }
    }

    /// <summary>The gold a building of this kind earns every 8 s; 0 for kinds that earn nothing.</summary>
    public static int IncomeOf(string objectName) =>
        objectName.EndsWith(CloneSuffix, StringComparison.Ordinal)
        && UnitCatalogue.BuildingByObjectName(objectName[..^CloneSuffix.Length]) is { Income: { } income }
            ? income
            : 0;

    private void EarnIncome(map m)
    {
        var amount = IncomeOf(Object.Name);
        // A watch-tower brings no income, so it neither earns the bonus nor shows a number.
        if (amount == 0)
        {
            return;
        }
        if (PorE == 1)
        {
            amount = SaturatingAdd(amount, ADDGold);
        }
        ShowPopup(gold: true, amount);
        Credit(m, PorE, amount);
    }

    private int UnitsOfSide(int side)
    {
        var count = 0;
        foreach (var obj in World.FindAllWithTag(TagOf(side)))
        {
            if (obj.Layer == BattleLayers.Unit)
            {
                count++;
            }
        }
        return count;
    }

    private ObjectTemplate? SpawnTemplate(int unitNo) => unitNo switch
    {
        1 => heisi,
        2 => yumi,
        3 => knight,
        4 => wiz,
        5 => faily,
        6 => ninja,
        7 => king,
        8 => baba,
        9 => uma,
        11 => yumiL,
        12 => seiji,
        DragonUnitNo => doragon,
        _ => null,
    };

    private void SpawnUnit(ObjectTemplate? template, int unitNo, int side)
    {
        if (template == null)
        {
            return;
        }
        var unit = World.Instantiate(template, Position);
        var actor = unit.Require<c4>();
        actor.UnitNo = unitNo;
        actor.SetSide(side);
    }

    /// <summary>A floating number at the actor: gold earned, or hit points regained.</summary>
    private void ShowPopup(bool gold, int amount)
    {
        // Templates that came without popups get the standard ones.
        if (GoldADD == null || HpADD == null)
        {
            var popups = new PopupTemplates();
            GoldADD ??= popups.GoldADD;
            HpADD ??= popups.HpADD;
        }
        goldADD.Show(World, gold ? GoldADD : HpADD, Position, amount);
    }
}
