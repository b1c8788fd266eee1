/*
 * Drives a level-up from the unit's selection through the preview to the confirmation, and checks
 * the texts, the labels and the save after each step. The level, EXP and emeralds are set in the
 * store first, since the price follows from the level: EXP of 4 * (level * level + 1) and four
 * times that in emeralds. The harness does the pressing, so a test must select the unit and press
 * LvUpBt before OkBt can be reached. One test calls the price calculation itself, without a
 * screen.
 */
using Hyogen.Data;
using Hyogen.Home;

using static Hyogen.Tests.Home.EquipmentFixture;

namespace Hyogen.Tests.Home;

/// <summary>The level-up from the equipment screen: preview, the checks in their order, the writes, the labels.</summary>
public sealed class LevelUpTests
{
    [Fact]
    public void A_soldier_goes_from_level_0_to_1_keeping_his_items_share()
    {
        // Weapon 101 adds 3 attack, armour 7 adds 10 hit points.
        var h = HomeWith(("heisiExp", 4), ("eme", 16), ("heisibu", 101), ("heisibo", 7));
        h.Press("SoubiMenuBt");
        // The label is green before any unit is selected, because 4 EXP meets the need of 4 at
        // level 0.
        Assert.Equal(("Lv  0\nEXP  4/4", StageSelect.CanLevelUpColour), (h.Text("heisiBt"), h.View("heisiBt").TextColour));
        h.Press("heisiBt", "LvUpBt");
        Assert.Equal(2, h.Home.MenuNo);
        // The preview shows the unit's own values without items: 80 to 88 and 10 to 11, although
        // he wears both.
        Assert.Equal("ソルジャーをレベルアップをします。\nエメラルドを16個使います\nソルジャーEXPを4消費します\nよろしいですか？\n\n耐久力  80→88\n攻撃力  10→11",
            h.Text("setumeiText"));
        Assert.True(h.Shown("OkBt") && h.Shown("NgBt") && h.Shown("Unit"));
        Assert.False(h.Shown("LvUpBt") || h.Shown("SoubiBt") || h.Shown("Item"));

        h.Press("OkBt");
        Assert.Equal((1, 0, 0), (h.Int("heisiLv"), h.Int("heisiExp"), h.Int("eme")));
        // The stored stats do include the items: 88 + 10 = 98 hit points and 11 + 3 = 14 attack.
        Assert.Equal((98, 14), (h.Int("heisiHP"), h.Int("heisiAT")));
        Assert.Equal("ソルジャーのレベルが1になりました！", h.Text("setumeiText"));
        // Level 1 needs 4 * (1 + 1) = 8 EXP, and with none left the label turns white again.
        Assert.Equal(("Lv  1\nEXP  0/8", Hyogen.Platform.Rendering.Color.White), (h.Text("heisiBt"), h.View("heisiBt").TextColour));
        Assert.Equal("エメラルド  0", h.Text("Eme"));
        // One level per confirmation: only the way back is left.
        Assert.False(h.Shown("OkBt"));
        Assert.True(h.Shown("NgBt"));

        h.Press("NgBt");
        Assert.Equal(1, h.Home.MenuNo);
        Assert.Equal(StageSelect.EquipmentGreeting, h.Text("setumeiText"));
    }

    /// <summary>
    /// Level 2 needs 20 EXP and 80 emeralds, level 0 needs 4 and 16. The rows with both missing
    /// expect the EXP message, so EXP is checked before emeralds.
    /// </summary>
    [Theory]
    [InlineData(2, 19, 1000, StageSelect.TooLittleExpText)]
    [InlineData(0, 0, 0, StageSelect.TooLittleExpText)]
    [InlineData(2, 19, 79, StageSelect.TooLittleExpText)]
    [InlineData(0, 4, 15, StageSelect.TooFewEmeraldsText)]
    [InlineData(2, 30, 79, StageSelect.TooFewEmeraldsText)]
    public void What_is_missing_is_said_and_nothing_changes(int level, int exp, int emeralds, string message)
    {
        var h = HomeWith(("yumiLv", level), ("yumiExp", exp), ("eme", emeralds));
        h.Press("SoubiMenuBt", "yumiBt", "LvUpBt");
        // Taken only after the unit was selected, because selecting writes its stat keys and would
        // hide what the confirmation does.
        var before = h.Store.Entries();
        h.Press("OkBt");
        Assert.Equal(message, h.Text("setumeiText"));
        Assert.Equal(before, h.Store.Entries());
        Assert.False(h.Shown("OkBt"));
    }

    [Fact]
    public void The_ballista_levels_up_writing_only_its_level_and_EXP()
    {
        var h = HomeWith(("archExp", 10), ("eme", 100));
        h.Press("SoubiMenuBt", "archBt", "LvUpBt");
        Assert.EndsWith("\n\n耐久力  500→550\n攻撃力  50→55", h.Text("setumeiText"));
        var before = h.Store.Entries();
        h.Press("OkBt");
        // Except leaves the pairs that are new or have a new value, so a stat key written for the
        // ballista would appear here.
        Assert.Equal(["archExp", "archLv", "eme"], h.Store.Entries().Except(before).Select(p => p.Key));
        // From 10 EXP and 100 emeralds the price of level 0 is paid: 10 - 4 = 6 and 100 - 16 = 84.
        Assert.Equal((1, 6, 84), (h.Int("archLv"), h.Int("archExp"), h.Int("eme")));
        Assert.Equal("バリスタのレベルが1になりました！", h.Text("setumeiText"));
    }

    [Fact]
    public void Emeralds_that_arrive_while_the_screen_is_open_are_kept()
    {
        var h = HomeWith(("wizExp", 4), ("eme", 10));
        h.Press("SoubiMenuBt", "wizBt", "LvUpBt");
        // An advert reward lands behind the controller's back: its copy still says 10.
        h.Store.SetInt("eme", 60);
        h.Press("OkBt");
        // The purchase counts from the stored 60, so 60 - 16 = 44. The old copy of 10 would have
        // meant a refusal, and writing back from it would have lost the reward.
        Assert.Equal((1, 44), (h.Int("wizLv"), h.Int("eme")));
        Assert.Equal("エメラルド  44", h.Text("Eme"));
    }

    [Fact]
    public void A_label_stays_green_when_the_EXP_left_covers_the_next_level_too()
    {
        // 12 EXP pays the 4 for level 0 and leaves 8, exactly what level 1 needs.
        var h = HomeWith(("ninjaExp", 12), ("eme", 1000));
        h.Press("SoubiMenuBt", "ninjaBt", "LvUpBt", "OkBt");
        Assert.Equal(("Lv  1\nEXP  8/8", StageSelect.CanLevelUpColour), (h.Text("ninjaBt"), h.View("ninjaBt").TextColour));
        // The ninja's passive defences are not the level-up's to touch.
        Assert.Equal((15, 10), (h.Int("ninjaMagicGuard"), h.Int("ninjaYumiDef")));

        // A second level needs the unit again and a new confirmation.
        h.Press("ninjaBt", "LvUpBt", "OkBt");
        // The second step costs 8 EXP and 32 emeralds, after 4 and 16 for the first.
        Assert.Equal((2, 0, 1000 - 16 - 32), (h.Int("ninjaLv"), h.Int("ninjaExp"), h.Int("eme")));
        Assert.Equal((60, 12), (h.Int("ninjaHP"), h.Int("ninjaAT")));
    }

    [Fact]
    public void Choosing_another_unit_abandons_the_confirmation()
    {
        var h = HomeWith(("heisiExp", 4), ("eme", 16));
        h.Press("SoubiMenuBt", "heisiBt", "LvUpBt", "knightBt");
        Assert.False(h.Shown("OkBt") || h.Shown("NgBt"));
        Assert.StartsWith("ナイト\n\nレベル  0", h.Text("setumeiText"));
        // The unit and price would have allowed the level-up, so only the change of unit stopped
        // it; -1 means that no level was ever written.
        Assert.Equal((-1, 16), (h.Int("heisiLv"), h.Int("eme")));
    }

    [Theory]
    [InlineData(0, 4L, 16L)]
    [InlineData(2, 20L, 80L)]
    [InlineData(5, 104L, 416L)]
    [InlineData(10, 404L, 1616L)]
    [InlineData(int.MaxValue, 4_000_000_000_004L, 16_000_000_000_016L)]
    public void The_price_grows_with_the_square_of_the_level_and_a_damaged_level_cannot_wrap_it(int level, long need, long emeralds)
    {
        // For level 5 this is 4 * (25 + 1) = 104 EXP and 416 emeralds. The last row matches a
        // level capped at 1,000,000, which keeps the square within a long.
        Assert.Equal((need, emeralds), (EquipmentUnit.Need(level), EquipmentUnit.EmeraldCost(level)));
    }
}
