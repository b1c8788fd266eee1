/*
 * Pins the names under which progress is stored, so that a change to the key tables can't silently
 * cut existing saves off from their values. The tests count the fixed keys, check which names are
 * recognised, and check the builders that make a key from a unit and stat, an item slot, a town
 * number or a gift code. Builders refuse arguments that lead to no kept key.
 */
using Hyogen.Data;

namespace Hyogen.Tests.Data;

public class SaveKeysTests
{
    [Fact]
    public void Fixed_keys_fall_into_the_four_families_and_are_unique()
    {
        Assert.Equal(15, SaveKeys.ScalarKeys.Count);
        Assert.Equal(56, SaveKeys.TownKeys.Count);
        Assert.Equal(20, SaveKeys.SlotKeys.Count);
        // Eleven prefixes carry all 13 stats and the other two, arch and taiho, carry only Lv and
        // Exp: 143 + 4 = 147. With 15 scalars, 56 towns and 20 slots that makes the 238 below.
        Assert.Equal(11 * 13 + 2 * 2, SaveKeys.UnitKeys.Count);
        // The store's 242 keys are these 238 plus the four shipped gift flags.
        Assert.Equal(238, SaveKeys.AllFixedKeys.Count);
        // Uniqueness is judged ordinally, so names that differ only in case count as separate
        // keys, in line with the case-sensitive IsKnown.
        Assert.Equal(SaveKeys.AllFixedKeys.Count, SaveKeys.AllFixedKeys.Distinct(StringComparer.Ordinal).Count());
        Assert.All(SaveKeys.AllFixedKeys, k => Assert.True(k.All(char.IsAscii), k));
    }

    /// <summary>
    /// The false rows mark the edges: "Gift" with no code after it, slots 0 and 11, a stat that
    /// arch or taiho lacks, and known names in the wrong case.
    /// </summary>
    [Theory]
    [InlineData("eme", true)]
    [InlineData("maxgold", true)]
    [InlineData("ADDGold", true)]
    [InlineData("0.25error", true)]
    [InlineData("BGMvolue", true)]
    [InlineData("date", true)]
    [InlineData("osyamanbe", true)]
    [InlineData("w1", true)]
    [InlineData("w10", true)]
    [InlineData("d7", true)]
    [InlineData("heisiHP", true)]
    [InlineData("ninjaMagicGuard", true)]
    [InlineData("yumiLExp", true)]
    [InlineData("kingbu", true)]
    [InlineData("archLv", true)]
    [InlineData("taihoExp", true)]
    [InlineData("GiftSPRING2024", true)]
    [InlineData("Gift", false)]
    [InlineData("archHP", false)]
    [InlineData("taihobu", false)]
    [InlineData("doragonHP", false)]
    [InlineData("w0", false)]
    [InlineData("w11", false)]
    [InlineData("Eme", false)]
    [InlineData("MAXGOLD", false)]
    [InlineData("heisihp", false)]
    [InlineData("gift123", false)]
    [InlineData("", false)]
    [InlineData("Sapporo", false)]
    public void IsKnown_accepts_fixed_keys_and_gift_flags_case_sensitively(string key, bool known) =>
        Assert.Equal(known, SaveKeys.IsKnown(key));

    [Theory]
    [InlineData("BGMvolue", true)]
    [InlineData("SEvolue", true)]
    [InlineData("eme", false)]
    [InlineData("heisiAS", false)]
    public void Only_the_two_volumes_are_float_keys(string key, bool isFloat) =>
        Assert.Equal(isFloat, SaveKeys.IsFloatKey(key));

    /// <summary>
    /// The suffix is not always the enum name: Weapon becomes "bu" and Armour "bo", so renaming a
    /// UnitStat member must not alter the stored key.
    /// </summary>
    [Theory]
    [InlineData("heisi", UnitStat.HP, "heisiHP")]
    [InlineData("king", UnitStat.Weapon, "kingbu")]
    [InlineData("ba", UnitStat.Armour, "babo")]
    [InlineData("ninja", UnitStat.MagicGuard, "ninjaMagicGuard")]
    [InlineData("yumiL", UnitStat.Exp, "yumiLExp")]
    [InlineData("uma", UnitStat.KnightGuard, "umaKnightGuard")]
    [InlineData("seiji", UnitStat.Gold, "seijiGold")]
    [InlineData("arch", UnitStat.Lv, "archLv")]
    [InlineData("taiho", UnitStat.Exp, "taihoExp")]
    public void UnitKey_joins_prefix_and_suffix(string prefix, UnitStat stat, string key) =>
        Assert.Equal(key, SaveKeys.UnitKey(prefix, stat));

    /// <summary>
    /// A known prefix is not enough, as arch has no HP key. "baba" is refused because that unit's
    /// stats are kept under "ba".
    /// </summary>
    [Theory]
    [InlineData("arch", UnitStat.HP)]
    [InlineData("taiho", UnitStat.Weapon)]
    [InlineData("doragon", UnitStat.Lv)]
    [InlineData("baba", UnitStat.HP)]
    [InlineData("Heisi", UnitStat.HP)]
    public void UnitKey_refuses_keys_the_game_does_not_keep(string prefix, UnitStat stat) =>
        Assert.Throws<ArgumentException>(() => SaveKeys.UnitKey(prefix, stat));

    /// <summary>
    /// The comparison is by position, so adding a prefix anywhere but in its agreed place fails
    /// here even if the set of names is right.
    /// </summary>
    [Fact]
    public void Experience_reward_order_of_the_prefixes_is_fixed() =>
        Assert.Equal(
            ["heisi", "yumi", "knight", "wiz", "faily", "ninja", "king", "ba", "uma", "yumiL", "seiji", "arch", "taiho"],
            SaveKeys.UnitPrefixes);

    [Theory]
    [InlineData(ItemFamily.Weapon, 1, "w1")]
    [InlineData(ItemFamily.Weapon, 10, "w10")]
    [InlineData(ItemFamily.Armour, 7, "d7")]
    public void Slot_keys(ItemFamily family, int slot, string key) => Assert.Equal(key, SaveKeys.Slot(family, slot));

    /// <summary>
    /// Slots count from 1, so 0 is out of range as well as 11.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-1)]
    public void Slot_numbers_outside_one_to_ten_are_refused(int slot) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SaveKeys.WeaponSlot(slot));

    [Fact]
    public void Town_keys_come_from_the_city_table()
    {
        Assert.Equal("sapporo", SaveKeys.Town(1));
        Assert.Equal("honbetu", SaveKeys.Town(CityCatalogue.TutorialTownNumber));
        Assert.Equal("nissyo", SaveKeys.Town(CityCatalogue.WestGateTownNumber));
        Assert.Equal("date", SaveKeys.Town(53));
        Assert.Throws<ArgumentOutOfRangeException>(() => SaveKeys.Town(100));
    }

    [Fact]
    public void Gift_flags_keep_the_code_exactly()
    {
        Assert.Equal("GiftAbC 1", SaveKeys.GiftFlag("AbC 1"));
        Assert.True(SaveKeys.IsGiftFlag(SaveKeys.GiftFlag("x")));
        // An empty code would give the bare "Gift", which IsKnown rejects, so the builder throws.
        // Spaces and letter case in a code are kept as they are.
        Assert.Throws<ArgumentException>(() => SaveKeys.GiftFlag(""));
    }
}
