using System.Collections.Frozen;
using Hyogen.Platform.Rendering;

namespace Hyogen.Data;

public enum ItemTier
{
    Normal,
    Rare,
    Epic,
    Legend,
}

/// <summary>The further lines of an item beyond its power and weight.</summary>
public enum ItemStat
{
    /// <summary>追加攻撃力 (armour): added to attack.</summary>
    ExtraAttack,

    /// <summary>ナイト特攻: extra damage on knight-kind units.</summary>
    KnightDamage,

    /// <summary>魔法防御.</summary>
    MagicGuard,

    /// <summary>大砲防御.</summary>
    TaihouGuard,

    /// <summary>弓防御力.</summary>
    YumiDef,

    /// <summary>体力吸収.</summary>
    Kaihuku,

    /// <summary>Gold獲得.</summary>
    GoldGet,

    /// <summary>ドラゴン特攻: shown only; the battle reads the weapon number itself.</summary>
    DragonDamage,
}

public readonly record struct ItemLine(ItemStat Stat, int Value);

/// <summary>One weapon or armour piece. <see cref="Power"/> is 威力 for a weapon and 耐久 for armour.</summary>
public sealed record Item(ItemFamily Family, int Number, string Name, int Power, int Weight, IReadOnlyList<ItemLine> Lines, string InfoText)
{
    public ItemTier Tier => ItemCatalogue.TierOf(Number) ?? throw new InvalidOperationException($"item {Number} has no tier");

    public Color Colour => ItemCatalogue.TierColour(Tier);
}

/// <summary>A tier's first item number, colour and the word the shop texts use for it.</summary>
public sealed record TierInfo(ItemTier Tier, int FirstNumber, Color Colour, string Word);

/// <summary>The nine accumulators that a weapon and an armour piece add to a unit.</summary>
public readonly record struct ItemStats(
    int ItemAt,
    int ItemWeight,
    int ItemHP,
    int ItemKnightDamage,
    int ItemMagicGuard,
    int ItemTaihouGuard,
    int ItemYumiDef,
    int ItemKaihuku,
    int ItemGoldGet);

/// <summary>How an inventory entry shows a slot: the item's name in its tier colour, or "" in white.</summary>
public readonly record struct ListLabel(string Text, Color Colour);

/// <summary>
/// The 38 weapons and 38 armour pieces. Within a tier the numbers run on from the tier's first number, and the shop
/// and the loot draw an index into that run, so the order of the rows is part of the save format.
/// </summary>
public static class ItemCatalogue
{
    public const int TierCount = 4;

    public static readonly Color NormalColour = new(1, 1, 1);
    public static readonly Color RareColour = new(0, 1, 0);
    public static readonly Color EpicColour = new(0, 1, 1);
    public static readonly Color LegendColour = new(1, 1, 0);

    public static readonly IReadOnlyList<TierInfo> Tiers =
    [
        new(ItemTier.Normal, 1, NormalColour, "ノーマル"),
        new(ItemTier.Rare, 101, RareColour, "レア"),
        new(ItemTier.Epic, 201, EpicColour, "エピック"),
        new(ItemTier.Legend, 301, LegendColour, "レジェンド"),
    ];

    // These shipped texts break the rule (odd spacing, an extra line, a trailing break); players know them so.
    private static readonly FrozenDictionary<int, string> WeaponTextExceptions = new Dictionary<int, string>
    {
        [107] = "疾風剣\n威力  0\n重さ  -10\n",
        [205] = "ファフニール\n※龍殺剣\n威力  14\n重さ  4\nドラゴン特攻  20",
        [301] = "バルムンク\n威力  2\n重さ  -30\n大砲防御  10\n弓防御力 5",
        [307] = "アスカロン\n威力  10\n重さ  -10\n大砲防御  20\n弓防御力 5",
    }.ToFrozenDictionary();

    private static readonly FrozenDictionary<int, string> ArmourTextExceptions = new Dictionary<int, string>
    {
        [301] = "アイアスの盾\n耐久  50\n重さ  4\n大砲防御  20\n魔法防御  10\n弓防御力 10",
        [304] = "イージスの盾\n耐久  70\n重さ  6\n大砲防御\u300015\n魔法防御  15\n弓防御力 15",
        [305] = "アキレウスの鎧\n耐久  65\n重さ  6\n大砲防御 10\n追加攻撃力  5\n弓防御力 10",
        [306] = "ウィーザルの靴\n耐久  0\n重さ  -20\n大砲防御  10\nGold獲得  1\n弓防御力 5",
    }.ToFrozenDictionary();

    // Initialised after the exceptions above, which the rows read.
    public static readonly IReadOnlyList<Item> Weapons =
    [
        WeaponRow(1, "こんぼう", 1, 1),
        WeaponRow(2, "どうの剣", 1, 0),
        WeaponRow(3, "てつの剣", 2, 1),
        WeaponRow(4, "石の斧", 3, 2),
        WeaponRow(5, "はがねの剣", 3, 1),
        WeaponRow(6, "てつの斧", 5, 3),
        WeaponRow(7, "てつのハンマー", 6, 5),
        WeaponRow(8, "はがねの斧", 8, 4),
        WeaponRow(9, "はがねのハンマー", 10, 6),
        WeaponRow(10, "ぎんの剣", 7, 2),
        WeaponRow(11, "てつの大剣", 9, 4),
        WeaponRow(12, "ぎんの斧", 12, 6),
        WeaponRow(13, "はがねの大剣", 12, 5),
        WeaponRow(14, "ぎんのハンマー", 16, 7),
        WeaponRow(15, "ぎんの大剣", 14, 4),
        WeaponRow(101, "斬鉄剣", 3, 2, (ItemStat.KnightDamage, 10)),
        WeaponRow(102, "破鉄の斧", 6, 4, (ItemStat.KnightDamage, 13)),
        WeaponRow(103, "炎の剣", 5, 2, (ItemStat.KnightDamage, 8)),
        WeaponRow(104, "ダインスレイブ", 10, 4, (ItemStat.KnightDamage, 10)),
        WeaponRow(105, "いかずちの剣", 8, 3, (ItemStat.KnightDamage, 8)),
        WeaponRow(106, "勇気の剣", 2, 1, (ItemStat.Kaihuku, 1)),
        WeaponRow(107, "疾風剣", 0, -10),
        WeaponRow(108, "魔封剣", 3, 1, (ItemStat.MagicGuard, 5)),
        WeaponRow(201, "七星剣", 5, 2, (ItemStat.GoldGet, 1)),
        WeaponRow(202, "デゼールブレード", 6, 2, (ItemStat.KnightDamage, 10), (ItemStat.YumiDef, 5)),
        WeaponRow(203, "イグニス", 12, 3, (ItemStat.KnightDamage, 10), (ItemStat.TaihouGuard, 5)),
        WeaponRow(204, "オラシオン", 10, 2, (ItemStat.MagicGuard, 10), (ItemStat.TaihouGuard, 5)),
        WeaponRow(205, "ファフニール", 14, 4, (ItemStat.DragonDamage, 20)),
        WeaponRow(206, "フラガラッハ", 25, 12, (ItemStat.TaihouGuard, 10)),
        WeaponRow(207, "太陽剣", 8, 4, (ItemStat.Kaihuku, 2)),
        WeaponRow(208, "ロンギヌス", 5, -2, (ItemStat.KnightDamage, 20)),
        WeaponRow(301, "バルムンク", 2, -30, (ItemStat.TaihouGuard, 10), (ItemStat.YumiDef, 5)),
        WeaponRow(302, "ティルフィング", 10, 0, (ItemStat.KnightDamage, 10), (ItemStat.MagicGuard, 15), (ItemStat.TaihouGuard, 15)),
        WeaponRow(303, "ミストルティン", 14, 3, (ItemStat.KnightDamage, 20), (ItemStat.MagicGuard, 10), (ItemStat.Kaihuku, 3)),
        WeaponRow(304, "青紅の剣", 20, 4, (ItemStat.MagicGuard, 10), (ItemStat.TaihouGuard, 10), (ItemStat.YumiDef, 8)),
        WeaponRow(305, "ゲイボルグ", 25, 6, (ItemStat.KnightDamage, 20), (ItemStat.MagicGuard, 5), (ItemStat.TaihouGuard, 15)),
        WeaponRow(306, "グングニル", 25, 6, (ItemStat.TaihouGuard, 15), (ItemStat.Kaihuku, 3)),
        WeaponRow(307, "アスカロン", 10, -10, (ItemStat.TaihouGuard, 20), (ItemStat.YumiDef, 5)),
    ];

    public static readonly IReadOnlyList<Item> Armour =
    [
        ArmourRow(1, "布の服", 1, 0),
        ArmourRow(2, "革のよろい", 2, 2),
        ArmourRow(3, "木の盾", 4, 2),
        ArmourRow(4, "どうのよろい", 5, 4),
        ArmourRow(5, "どうの盾", 6, 4),
        ArmourRow(6, "てつのよろい", 8, 5),
        ArmourRow(7, "てつの盾", 10, 5),
        ArmourRow(8, "はがねのよろい", 12, 6),
        ArmourRow(9, "はがねの盾", 14, 6),
        ArmourRow(10, "ぎんのよろい", 18, 5),
        ArmourRow(11, "ぎんの盾", 22, 5),
        ArmourRow(12, "チェインメイル", 28, 6),
        ArmourRow(13, "ブリガンダイン", 32, 6),
        ArmourRow(14, "プレートメイル", 38, 7),
        ArmourRow(15, "プロテクトアーマー", 45, 8),
        ArmourRow(101, "魔法の盾", 10, 3, (ItemStat.MagicGuard, 5)),
        ArmourRow(102, "太陽の盾", 15, 5, (ItemStat.Kaihuku, 1)),
        ArmourRow(103, "大盾", 20, 6, (ItemStat.TaihouGuard, 10)),
        ArmourRow(104, "疾風の小手", 3, -10),
        ArmourRow(105, "翔鶴", 55, 4),
        ArmourRow(106, "黒曜石の盾", 20, 5, (ItemStat.MagicGuard, 5)),
        ArmourRow(107, "天使のよろい", 15, -5),
        ArmourRow(108, "オリオン", 18, 4, (ItemStat.YumiDef, 5)),
        ArmourRow(201, "疾風の腕輪", 0, -18, (ItemStat.YumiDef, 3)),
        ArmourRow(202, "タイタニアメイル", 35, 4, (ItemStat.MagicGuard, 10)),
        ArmourRow(203, "サジタリウス", 25, 4, (ItemStat.YumiDef, 10)),
        ArmourRow(204, "フェイルメイル", 25, -10),
        ArmourRow(205, "デュラハン", 50, 7, (ItemStat.GoldGet, 1)),
        ArmourRow(206, "オルターカレント", 30, 7, (ItemStat.Kaihuku, 2)),
        ArmourRow(207, "タイランツモノクル", 20, 5, (ItemStat.KnightDamage, 10), (ItemStat.ExtraAttack, 5)),
        ArmourRow(208, "ブロークンミス", 35, 5, (ItemStat.TaihouGuard, 15)),
        ArmourRow(301, "アイアスの盾", 50, 4, (ItemStat.TaihouGuard, 20), (ItemStat.MagicGuard, 10), (ItemStat.YumiDef, 10)),
        ArmourRow(302, "トランスゴーレム", -20, 20, (ItemStat.TaihouGuard, 40), (ItemStat.MagicGuard, 25), (ItemStat.YumiDef, 20)),
        ArmourRow(303, "カフヴァール", 30, -5, (ItemStat.TaihouGuard, 15), (ItemStat.YumiDef, 15)),
        ArmourRow(304, "イージスの盾", 70, 6, (ItemStat.TaihouGuard, 15), (ItemStat.MagicGuard, 15), (ItemStat.YumiDef, 15)),
        ArmourRow(305, "アキレウスの鎧", 65, 6, (ItemStat.TaihouGuard, 10), (ItemStat.ExtraAttack, 5), (ItemStat.YumiDef, 10)),
        ArmourRow(306, "ウィーザルの靴", 0, -20, (ItemStat.TaihouGuard, 10), (ItemStat.GoldGet, 1), (ItemStat.YumiDef, 5)),
        ArmourRow(307, "キンヴァルト", 60, -3, (ItemStat.TaihouGuard, 8), (ItemStat.Kaihuku, 3)),
    ];

    private static readonly FrozenDictionary<(ItemFamily, int), Item> ByNumber =
        Weapons.Concat(Armour).ToFrozenDictionary(i => (i.Family, i.Number));

    public static IReadOnlyList<Item> Of(ItemFamily family) => family == ItemFamily.Weapon ? Weapons : Armour;

    public static Item? Find(ItemFamily family, int number) => ByNumber.GetValueOrDefault((family, number));

    /// <summary>The tier whose colour and stats a number selects: below 100 normal (0 included), 101..109 rare,
    /// 201..209 epic, 301..309 legend; null for any other number.</summary>
    public static ItemTier? TierOf(int number) => number switch
    {
        < 100 => ItemTier.Normal,
        >= 101 and <= 109 => ItemTier.Rare,
        >= 201 and <= 209 => ItemTier.Epic,
        >= 301 and <= 309 => ItemTier.Legend,
        _ => null,
    };

    public static Color TierColour(ItemTier tier) => Tier(tier).Colour;

    /// <summary>The colour an item text takes for a stored number; white where no tier applies.</summary>
    public static Color ColourOf(int number) => TierOf(number) is { } tier ? TierColour(tier) : NormalColour;

    /// <summary>The tier word of the shop texts.</summary>
    public static string TierWord(ItemTier tier) => Tier(tier).Word;

    /// <summary>The number of a tier's first item; a draw adds an index 0..n-1 to it.</summary>
    public static int FirstNumber(ItemTier tier) => Tier(tier).FirstNumber;

    public static TierInfo Tier(ItemTier tier) =>
        Tiers.FirstOrDefault(t => t.Tier == tier) ?? throw new ArgumentOutOfRangeException(nameof(tier), tier, "not a tier");

    /// <summary>The items of one family and tier, in number order.</summary>
    public static IReadOnlyList<Item> InTier(ItemFamily family, ItemTier tier) =>
        Of(family).Where(i => i.Tier == tier).ToArray();

    public static string PowerLabel(ItemFamily family) => family == ItemFamily.Weapon ? "威力" : "耐久";

    public static string Label(ItemStat stat) => stat switch
    {
        ItemStat.ExtraAttack => "追加攻撃力",
        ItemStat.KnightDamage => "ナイト特攻",
        ItemStat.MagicGuard => "魔法防御",
        ItemStat.TaihouGuard => "大砲防御",
        ItemStat.YumiDef => "弓防御力",
        ItemStat.Kaihuku => "体力吸収",
        ItemStat.GoldGet => "Gold獲得",
        ItemStat.DragonDamage => "ドラゴン特攻",
        _ => throw new ArgumentOutOfRangeException(nameof(stat), stat, "not an item stat"),
    };

    /// <summary>The info text by the rule: name, power, weight and each further line as label, two spaces, value.</summary>
    public static string RuleInfoText(ItemFamily family, string name, int power, int weight, IEnumerable<ItemLine> lines)
    {
        var parts = new List<string> { name, Line(PowerLabel(family), power), Line("重さ", weight) };
        parts.AddRange(lines.Select(l => Line(Label(l.Stat), l.Value)));
        return string.Join("\n", parts);

        static string Line(string label, int value) =>
            label + "  " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static ListLabel ListLabelOf(ItemFamily family, int number) =>
        Find(family, number) is { } item ? new ListLabel(item.Name, item.Colour) : new ListLabel("", NormalColour);

    /// <summary>Fills the nine accumulators from a weapon and an armour number; unknown numbers add nothing.</summary>
    public static ItemStats Accumulate(int bu, int bo)
    {
        var s = new ItemStats();
        if (Find(ItemFamily.Weapon, bu) is { } weapon)
        {
            s = s with { ItemAt = weapon.Power, ItemWeight = weapon.Weight };
            s = AddLines(s, weapon.Lines);
        }
        if (Find(ItemFamily.Armour, bo) is { } armour)
        {
            s = s with { ItemHP = s.ItemHP + armour.Power, ItemWeight = s.ItemWeight + armour.Weight };
            s = AddLines(s, armour.Lines);
        }
        return s;
    }

    private static ItemStats AddLines(ItemStats s, IEnumerable<ItemLine> lines)
    {
        foreach (var (stat, v) in lines)
        {
            s = stat switch
            {
                ItemStat.ExtraAttack => s with { ItemAt = s.ItemAt + v },
                ItemStat.KnightDamage => s with { ItemKnightDamage = s.ItemKnightDamage + v },
                ItemStat.MagicGuard => s with { ItemMagicGuard = s.ItemMagicGuard + v },
                ItemStat.TaihouGuard => s with { ItemTaihouGuard = s.ItemTaihouGuard + v },
                ItemStat.YumiDef => s with { ItemYumiDef = s.ItemYumiDef + v },
                ItemStat.Kaihuku => s with { ItemKaihuku = s.ItemKaihuku + v },
                ItemStat.GoldGet => s with { ItemGoldGet = s.ItemGoldGet + v },
                _ => s,
            };
        }
        return s;
    }

    private static Item WeaponRow(int number, string name, int power, int weight, params (ItemStat Stat, int Value)[] lines) =>
        Row(ItemFamily.Weapon, number, name, power, weight, lines, WeaponTextExceptions);

    private static Item ArmourRow(int number, string name, int power, int weight, params (ItemStat Stat, int Value)[] lines) =>
        Row(ItemFamily.Armour, number, name, power, weight, lines, ArmourTextExceptions);

    private static Item Row(
        ItemFamily family, int number, string name, int power, int weight,
        (ItemStat Stat, int Value)[] lines, IReadOnlyDictionary<int, string> exceptions)
    {
        var itemLines = Array.AsReadOnly(lines.Select(l => new ItemLine(l.Stat, l.Value)).ToArray());
        var text = exceptions.TryGetValue(number, out var exact)
            ? exact
            : RuleInfoText(family, name, power, weight, itemLines);
        return new Item(family, number, name, power, weight, itemLines, text);
    }
}
