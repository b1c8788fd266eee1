/*
 * Pins the catalogue of weapons and armour: numbering, names and values, information texts, summed
 * effects, tiers and list labels. Both families use the same number ranges, so an item is
 * identified by family and number together. The texts are tested from two sides, with exact
 * samples in one test and a comparison of the whole catalogue with RuleInfoText in another. A
 * number may belong to a tier without belonging to an item, and several cases here depend on that
 * difference.
 */
using Hyogen.Data;
using Hyogen.Platform.Rendering;

namespace Hyogen.Tests.Data;

public class ItemCatalogueTests
{
    [Theory]
    [InlineData(ItemFamily.Weapon, ItemTier.Normal, 15)]
    [InlineData(ItemFamily.Weapon, ItemTier.Rare, 8)]
    [InlineData(ItemFamily.Weapon, ItemTier.Epic, 8)]
    [InlineData(ItemFamily.Weapon, ItemTier.Legend, 7)]
    [InlineData(ItemFamily.Armour, ItemTier.Normal, 15)]
    [InlineData(ItemFamily.Armour, ItemTier.Rare, 8)]
    [InlineData(ItemFamily.Armour, ItemTier.Epic, 8)]
    [InlineData(ItemFamily.Armour, ItemTier.Legend, 7)]
    public void Each_tier_numbers_its_items_consecutively_from_its_first_number(ItemFamily family, ItemTier tier, int count)
    {
        var items = ItemCatalogue.InTier(family, tier);
        int first = ItemCatalogue.FirstNumber(tier);
        // The numbers must run on without gaps from the tier's first one, in that order.
        Assert.Equal(Enumerable.Range(first, count), items.Select(i => i.Number));
        // 15 + 8 + 8 + 7 = 38, so no item of the family can lie outside the four tiers.
        Assert.Equal(38, ItemCatalogue.Of(family).Count);
    }

    [Theory]
    [InlineData(ItemFamily.Weapon, 1, "こんぼう", 1, 1)]
    [InlineData(ItemFamily.Weapon, 15, "ぎんの大剣", 14, 4)]
    [InlineData(ItemFamily.Weapon, 101, "斬鉄剣", 3, 2)]
    [InlineData(ItemFamily.Weapon, 208, "ロンギヌス", 5, -2)]
    [InlineData(ItemFamily.Weapon, 303, "ミストルティン", 14, 3)]
    [InlineData(ItemFamily.Weapon, 307, "アスカロン", 10, -10)]
    [InlineData(ItemFamily.Armour, 1, "布の服", 1, 0)]
    [InlineData(ItemFamily.Armour, 11, "ぎんの盾", 22, 5)]
    [InlineData(ItemFamily.Armour, 105, "翔鶴", 55, 4)]
    [InlineData(ItemFamily.Armour, 201, "疾風の腕輪", 0, -18)]
    [InlineData(ItemFamily.Armour, 302, "トランスゴーレム", -20, 20)]
    [InlineData(ItemFamily.Armour, 307, "キンヴァルト", 60, -3)]
    public void Rows_carry_name_power_and_weight(ItemFamily family, int number, string name, int power, int weight)
    {
        var item = ItemCatalogue.Find(family, number)!;
        Assert.Equal((name, power, weight), (item.Name, item.Power, item.Weight));
    }

    /// <summary>
    /// Spacing and line breaks count. Weapon 107 ends in a line break, weapon 205 has an extra line
    /// under its name, and armour 304 has a full-width space in one line. Weapon 202, by contrast,
    /// shows the regular form with two spaces before each value.
    /// </summary>
    [Theory]
    [InlineData(ItemFamily.Weapon, 1, "こんぼう\n威力  1\n重さ  1")]
    [InlineData(ItemFamily.Weapon, 202, "デゼールブレード\n威力  6\n重さ  2\nナイト特攻  10\n弓防御力  5")]
    [InlineData(ItemFamily.Weapon, 208, "ロンギヌス\n威力  5\n重さ  -2\nナイト特攻  20")]
    [InlineData(ItemFamily.Armour, 207, "タイランツモノクル\n耐久  20\n重さ  5\nナイト特攻  10\n追加攻撃力  5")]
    [InlineData(ItemFamily.Armour, 302, "トランスゴーレム\n耐久  -20\n重さ  20\n大砲防御  40\n魔法防御  25\n弓防御力  20")]
    [InlineData(ItemFamily.Weapon, 107, "疾風剣\n威力  0\n重さ  -10\n")]
    [InlineData(ItemFamily.Weapon, 205, "ファフニール\n※龍殺剣\n威力  14\n重さ  4\nドラゴン特攻  20")]
    [InlineData(ItemFamily.Weapon, 301, "バルムンク\n威力  2\n重さ  -30\n大砲防御  10\n弓防御力 5")]
    [InlineData(ItemFamily.Weapon, 307, "アスカロン\n威力  10\n重さ  -10\n大砲防御  20\n弓防御力 5")]
    [InlineData(ItemFamily.Armour, 301, "アイアスの盾\n耐久  50\n重さ  4\n大砲防御  20\n魔法防御  10\n弓防御力 10")]
    [InlineData(ItemFamily.Armour, 304, "イージスの盾\n耐久  70\n重さ  6\n大砲防御\u300015\n魔法防御  15\n弓防御力 15")]
    [InlineData(ItemFamily.Armour, 305, "アキレウスの鎧\n耐久  65\n重さ  6\n大砲防御 10\n追加攻撃力  5\n弓防御力 10")]
    [InlineData(ItemFamily.Armour, 306, "ウィーザルの靴\n耐久  0\n重さ  -20\n大砲防御  10\nGold獲得  1\n弓防御力 5")]
    public void Info_texts_follow_the_rule_or_the_shipped_exceptions(ItemFamily family, int number, string text) =>
        Assert.Equal(text, ItemCatalogue.Find(family, number)!.InfoText);

    [Fact]
    public void Every_other_info_text_is_the_rule_text()
    {
        // The items whose text departs from the rule, four in each family. The family is part of
        // the entry because 301, for one, exists in both.
        var exceptions = new HashSet<(ItemFamily, int)>
        {
            (ItemFamily.Weapon, 107), (ItemFamily.Weapon, 205), (ItemFamily.Weapon, 301), (ItemFamily.Weapon, 307),
            (ItemFamily.Armour, 301), (ItemFamily.Armour, 304), (ItemFamily.Armour, 305), (ItemFamily.Armour, 306),
        };
        foreach (var item in ItemCatalogue.Weapons.Concat(ItemCatalogue.Armour))
        {
            string rule = ItemCatalogue.RuleInfoText(item.Family, item.Name, item.Power, item.Weight, item.Lines);
            // Works in both directions: an unlisted item must match the rule, and a listed one
            // must differ from it. Correcting the text of an exception therefore means removing
            // its entry here.
            Assert.Equal(!exceptions.Contains((item.Family, item.Number)), rule == item.InfoText);
        }
    }

    /// <summary>
    /// Weapon number, armour number and the expected sum. Weapon 301 with armour 306 gives weight
    /// -30 - 20 = -50 and cannon guard 10 + 10 = 20. Numbers without an item, such as 0, 16, 100 or
    /// -5, add nothing and cause no failure. Weapon 205 shows that its dragon bonus appears in the
    /// text but in none of these sums.
    /// </summary>
    public static TheoryData<int, int, ItemStats> Accumulations => new()
    {
        { 0, 0, new ItemStats() },
        { 301, 306, new ItemStats(ItemAt: 2, ItemWeight: -50, ItemHP: 0, ItemKnightDamage: 0, ItemMagicGuard: 0, ItemTaihouGuard: 20, ItemYumiDef: 10, ItemKaihuku: 0, ItemGoldGet: 1) },
        { 0, 302, new ItemStats(0, 20, -20, 0, 25, 40, 20, 0, 0) },
        { 205, 0, new ItemStats(14, 4, 0, 0, 0, 0, 0, 0, 0) },
        { 202, 207, new ItemStats(6 + 5, 2 + 5, 20, 10 + 10, 0, 0, 5, 0, 0) },
        { 303, 102, new ItemStats(14, 3 + 5, 15, 20, 10, 0, 0, 3 + 1, 0) },
        { 16, 109, new ItemStats() },
        { 100, 210, new ItemStats() },
        { -5, 999, new ItemStats() },
        { 101, 0, new ItemStats(3, 2, 0, 10, 0, 0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Accumulations))]
    public void Accumulation_sums_weapon_and_armour(int bu, int bo, ItemStats expected) =>
        Assert.Equal(expected, ItemCatalogue.Accumulate(bu, bo));

    /// <summary>
    /// Everything up to 99 is Normal, zero and negative numbers included. The higher tiers run from
    /// 1 to 9 above their hundred, so 101 and 109 are Rare, while 100 and 110 have no tier. Numbers
    /// such as 16 and 109 have a tier although no item carries them.
    /// </summary>
    [Theory]
    [InlineData(0, ItemTier.Normal)]
    [InlineData(-3, ItemTier.Normal)]
    [InlineData(16, ItemTier.Normal)]
    [InlineData(99, ItemTier.Normal)]
    [InlineData(101, ItemTier.Rare)]
    [InlineData(109, ItemTier.Rare)]
    [InlineData(201, ItemTier.Epic)]
    [InlineData(209, ItemTier.Epic)]
    [InlineData(301, ItemTier.Legend)]
    [InlineData(309, ItemTier.Legend)]
    [InlineData(100, null)]
    [InlineData(110, null)]
    [InlineData(200, null)]
    [InlineData(310, null)]
    public void Tier_ranges(int number, ItemTier? tier) => Assert.Equal(tier, ItemCatalogue.TierOf(number));

    [Theory]
    [InlineData(ItemTier.Normal, 1, 1, 1, "ノーマル")]
    [InlineData(ItemTier.Rare, 0, 1, 0, "レア")]
    [InlineData(ItemTier.Epic, 0, 1, 1, "エピック")]
    [InlineData(ItemTier.Legend, 1, 1, 0, "レジェンド")]
    public void Tier_colours_and_words(ItemTier tier, float r, float g, float b, string word)
    {
        Assert.Equal(new Color(r, g, b), ItemCatalogue.TierColour(tier));
        Assert.Equal(word, ItemCatalogue.TierWord(tier));
    }

    /// <summary>
    /// The colour follows the item and not the number alone: armour 109 falls in the Rare range,
    /// which is green, yet its label is empty and white because there is no such item. Weapon 3 is
    /// white as well, but because that is the Normal colour.
    /// </summary>
    [Theory]
    [InlineData(ItemFamily.Weapon, 303, "ミストルティン", 1, 1, 0)]
    [InlineData(ItemFamily.Armour, 202, "タイタニアメイル", 0, 1, 1)]
    [InlineData(ItemFamily.Armour, 108, "オリオン", 0, 1, 0)]
    [InlineData(ItemFamily.Weapon, 3, "てつの剣", 1, 1, 1)]
    [InlineData(ItemFamily.Weapon, 0, "", 1, 1, 1)]
    [InlineData(ItemFamily.Weapon, 16, "", 1, 1, 1)]
    [InlineData(ItemFamily.Armour, 109, "", 1, 1, 1)]
    public void List_labels_show_the_name_in_tier_colour_or_empty_in_white(ItemFamily family, int number, string text, float r, float g, float b) =>
        Assert.Equal(new ListLabel(text, new Color(r, g, b)), ItemCatalogue.ListLabelOf(family, number));
}
