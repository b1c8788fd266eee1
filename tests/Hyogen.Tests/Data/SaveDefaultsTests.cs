/*
 * Pins the values that a save read falls back to when a key has not been written. Unit stats are
 * read through ReadUnitStat, whose default depends on which reader asks, the actor or the info
 * panel, while Of gives one typed default for a key by its full name. A written value takes
 * precedence over the defaults of both readers.
 */
using Hyogen.Data;
using Hyogen.Platform.Store;

namespace Hyogen.Tests.Data;

public class SaveDefaultsTests
{
    // prefix, HP, AT, AS, MagicGuard, YumiDef for the actor, then HP, AT, AS for the info panel.
    [Theory]
    [InlineData("heisi", 80, 10, 70, 0, 0, 80, 10, 70)]
    [InlineData("yumi", 50, 15, 50, 0, 0, 50, 15, 70)]
    [InlineData("knight", 500, 10, 50, 0, 0, 500, 10, 50)]
    [InlineData("wiz", 50, 50, 40, 0, 0, 50, 50, 40)]
    [InlineData("faily", 30, 10, 60, 0, 0, 30, 10, 70)]
    [InlineData("ninja", 50, 10, 80, 15, 10, 50, 10, 80)]
    [InlineData("king", 1000, 70, 60, 0, 0, 1000, 70, 60)]
    [InlineData("ba", 30, 20, 70, 0, 0, 30, 20, 70)]
    [InlineData("uma", 250, 15, 70, 0, 0, 50, 50, 70)]
    [InlineData("yumiL", 60, 20, 60, 0, 0, 60, 20, 75)]
    [InlineData("seiji", 50, 15, 40, 0, 0, 30, 10, 50)]
    public void Actor_and_info_panel_pass_their_own_stat_defaults(
        string prefix, int hp, int at, int aS, int magic, int yumiDef, int panelHp, int panelAt, int panelAs)
    {
        // The store stays empty throughout, so each value read below is a default. For "uma" the
        // actor gets HP 250 and AT 15, while the panel gets 50 and 50.
        var fresh = new MemorySaveStore();
        int Actor(UnitStat s) => SaveDefaults.ReadUnitStat(fresh, prefix, s, StatReader.Actor);
        int Panel(UnitStat s) => SaveDefaults.ReadUnitStat(fresh, prefix, s, StatReader.InfoPanel);

        Assert.Equal((hp, at, aS, magic, yumiDef), (Actor(UnitStat.HP), Actor(UnitStat.AT), Actor(UnitStat.AS), Actor(UnitStat.MagicGuard), Actor(UnitStat.YumiDef)));
        // MagicGuard and YumiDef have a single expected value per unit, shared by both readers;
        // only HP, AT and AS may differ between them.
        Assert.Equal((panelHp, panelAt, panelAs, magic, yumiDef), (Panel(UnitStat.HP), Panel(UnitStat.AT), Panel(UnitStat.AS), Panel(UnitStat.MagicGuard), Panel(UnitStat.YumiDef)));
        foreach (var s in new[] { UnitStat.Lv, UnitStat.Exp, UnitStat.Weapon, UnitStat.Armour, UnitStat.KnightGuard, UnitStat.TaihouGuard, UnitStat.Kaihuku, UnitStat.Gold })
        {
            Assert.Equal(0, Actor(s));
            Assert.Equal(0, Panel(s));
        }
    }

    [Fact]
    public void A_written_stat_wins_over_both_defaults()
    {
        var store = new MemorySaveStore();
        // The key is written out in full, which also ties the prefix and stat to the stored name.
        // The value 33 differs from both defaults for this stat, 50 and 70, so neither can pass
        // for it.
        store.SetInt("yumiAS", 33);
        Assert.Equal(33, SaveDefaults.ReadUnitStat(store, SaveKeys.Yumi, UnitStat.AS, StatReader.Actor));
        Assert.Equal(33, SaveDefaults.ReadUnitStat(store, SaveKeys.Yumi, UnitStat.AS, StatReader.InfoPanel));
    }

    /// <summary>
    /// Where the two readers disagree, Of sides with the actor: "umaHP" gives 250, not the panel's
    /// 50. A gift flag has a default of 0 whatever its code.
    /// </summary>
    [Theory]
    [InlineData("eme", 0)]
    [InlineData("maxgold", 2000)]
    [InlineData("ADDGold", 0)]
    [InlineData("ADSPrice", 50)]
    [InlineData("DailyUnitPrice", 10)]
    [InlineData("gamestart", 0)]
    [InlineData("honbetu", 0)]
    [InlineData("w5", 0)]
    [InlineData("umaHP", 250)]
    [InlineData("ninjaYumiDef", 10)]
    [InlineData("archLv", 0)]
    [InlineData("GiftABC", 0)]
    public void Of_gives_the_integer_default_of_a_known_key(string key, int expected) =>
        Assert.Equal(StoredValue.Of(expected), SaveDefaults.Of(key));

    [Fact]
    public void Of_gives_float_volumes_and_refuses_unknown_keys()
    {
        Assert.Equal(StoredValue.Of(0f), SaveDefaults.Of(SaveKeys.MusicVolume));
        Assert.Equal(StoredValue.Of(0f), SaveDefaults.Of(SaveKeys.EffectsVolume));
        // An unknown key throws instead of yielding zero, so a misspelt name shows up at once.
        Assert.Throws<ArgumentException>(() => SaveDefaults.Of("emerald"));
    }
}
