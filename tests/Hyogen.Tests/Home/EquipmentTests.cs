/*
 * Starts the game headless with a prepared save, presses the equipment screen's controls by name
 * and compares what the screen shows with what the save then holds. HomeWith gives a save past the
 * tutorial, while the two tutorial tests build a HomeHarness at step 1 themselves. A press asserts
 * that the control can be pressed, so an ignored press means the screen's logic refused it, not
 * the pointer. Each test has a harness and store of its own, and within a test the presses build
 * on each other, so their order matters. Int gives -1 for a key never written, which tells a
 * stored 0 from no write.
 */
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Home;
using Hyogen.Platform.Store;
using Hyogen.Platform.Ui;

using static Hyogen.Tests.Home.EquipmentFixture;

namespace Hyogen.Tests.Home;

/// <summary>The equipment screen driven by presses, as a player drives it, and read from the screen and the save.</summary>
public sealed class EquipmentTests
{
    /// <summary>
    /// The order is that of the numbers in each Selections row, because the two are compared
    /// position by position. A unit's prefix in front gives the save key, as in heisiHP.
    /// </summary>
    private static readonly string[] StatSuffixes = ["HP", "AT", "AS", "bu", "bo", "KnightGuard", "TaihouGuard", "Kaihuku", "Gold", "MagicGuard", "YumiDef"];

    /// <summary>Whether the pointing mark's fingertip lies on the element.</summary>
    private static bool PointsAt(HomeHarness h, string element)
    {
        // A hidden mark may still have a position, so it counts as pointing at nothing.
        if (!h.Shown("tapmark"))
        {
            return false;
        }
        // The rectangle's offset is taken as the fingertip, so the size of the mark plays no part
        // here.
        var tip = h.Home.tapmark.Require<UiRect>().Offset;
        var (min, size) = h.Driver.Find(element)!.CanvasRect();
        // The edges count as inside.
        return tip.X >= min.X && tip.Y >= min.Y && tip.X <= min.X + size.X && tip.Y <= min.Y + size.Y;
    }

    /// <summary>
    /// A row's stats are the unit's values at that level plus what both items add. The soldier at
    /// level 0 has 80, 10 and 70; weapon 101 gives 3 attack, takes 2 from attack speed and adds 10
    /// in KnightGuard, hence 80, 13, 68 and 10. The rows with both items at 0 show the level alone:
    /// the yumi unit goes from 55 and 16 at level 1 to 60 and 18 at level 2.
    /// </summary>
    public static TheoryData<string, int, int, int, int[]> Selections => new()
    {
        // prefix, level, weapon, armour: HP, AT, AS, bu, bo, KnightGuard, TaihouGuard, Kaihuku, Gold, MagicGuard, YumiDef
        { "heisi", 0, 101, 0, [80, 13, 68, 101, 0, 10, 0, 0, 0, 0, 0] },
        { "yumi", 1, 0, 0, [55, 16, 50, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "yumi", 2, 0, 0, [60, 18, 50, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "ninja", 0, 0, 0, [50, 10, 80, 0, 0, 0, 0, 0, 0, 15, 10] },
        { "ninja", 0, 108, 101, [60, 13, 76, 108, 101, 0, 0, 0, 0, 25, 10] },
        { "heisi", 0, 301, 0, [80, 12, 100, 301, 0, 0, 10, 0, 0, 0, 5] },
        { "wiz", 0, 0, 302, [30, 50, 20, 0, 302, 0, 40, 0, 0, 25, 20] },
        { "knight", 3, 207, 207, [670, 26, 51, 207, 207, 10, 0, 2, 0, 0, 0] },
        { "seiji", 1, 205, 306, [55, 30, 56, 205, 306, 0, 10, 0, 1, 0, 5] },
        // A number no catalogue row has adds nothing and shows nothing.
        { "uma", 0, 16, 109, [250, 15, 70, 16, 109, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void Selecting_a_unit_writes_its_eleven_keys_from_level_and_items(string prefix, int level, int weapon, int armour, int[] expected)
    {
        // Only the level and the two items are stored beforehand. The other nine keys would read
        // -1 if selecting the unit did not write them, so an expected 0 is a real write as well.
        var h = HomeWith((prefix + "Lv", level), (prefix + "bu", weapon), (prefix + "bo", armour));
        h.Press("SoubiMenuBt", prefix + "Bt");
        Assert.Equal(expected, StatSuffixes.Select(s => h.Int(prefix + s)));
        var unit = EquipmentUnits.ByPrefix(prefix);
        // The shown hit points, attack and attack speed are the first three expected numbers,
        // which ties the text to the same values as the save.
        Assert.Equal(unit.Name + "\n\nレベル  " + level + "\nコスト  " + unit.Kind.Cost + "\n体力  " + expected[0] + "\n攻撃力  " + expected[1]
            + "\n攻撃速度  " + expected[2] + unit.Description, h.Text("setumeiText"));
        // Find gives null for a number without a row, such as weapon 16 or armour 109, and the
        // text must then be empty although the number stays stored on the unit.
        Assert.Equal(ItemCatalogue.Find(ItemFamily.Weapon, weapon)?.InfoText ?? "", h.Text("bukiText"));
        Assert.Equal(ItemCatalogue.Find(ItemFamily.Armour, armour)?.InfoText ?? "", h.Text("bouguText"));
        Assert.Equal(ItemCatalogue.ColourOf(weapon), h.View("bukiText").Colour);
        Assert.All(new[] { "SoubiBt", "LvUpBt", "destBt", "ExitBt" }, b => Assert.True(h.Shown(b), b));
    }

    [Fact]
    public void A_new_soldier_shows_the_numbers_of_level_0()
    {
        // No key of the soldier is stored, so this covers reading a missing level and missing
        // items as 0.
        var h = HomeWith();
        h.Press("SoubiMenuBt", "heisiBt");
        Assert.StartsWith("ソルジャー\n\nレベル  0\nコスト  50\n体力  80\n攻撃力  10\n攻撃速度  70\n\nコストが安く", h.Text("setumeiText"));
    }

    [Fact]
    public void Equipping_swaps_with_the_slot_and_an_empty_slot_takes_the_weapon_off()
    {
        // Weapon 2 is on the soldier, 101 and 5 lie in slots, and w6 and d3 are left unwritten to
        // serve as empty slots.
        var h = HomeWith(("heisibu", 2), ("w4", 5), ("w1", 101));
        h.Press("SoubiMenuBt", "heisiBt", "SoubiBt");
        Assert.False(h.Shown("Unit"));
        // Name and colour are compared together, since the colour is what sets a rare weapon apart
        // in the list.
        Assert.Equal(("斬鉄剣", ItemCatalogue.RareColour), (h.Text("w1"), h.View("w1").TextColour));
        Assert.Equal(("はがねの剣", ItemCatalogue.NormalColour), (h.Text("w4"), h.View("w4").TextColour));

        h.Press("w4");
        // The two numbers change places: 2 goes into w4 and 5 onto the soldier, whose attack is
        // recomputed at once as 10 + 3 = 13.
        Assert.Equal((2, 5, 13), (h.Int("w4"), h.Int("heisibu"), h.Int("heisiAT")));
        Assert.Equal("どうの剣", h.Text("w4"));
        Assert.Equal(ItemCatalogue.Find(ItemFamily.Weapon, 5)!.InfoText, h.Text("bukiText"));
        // The panel stays open for the next swap.
        Assert.True(h.Shown("Item"));

        h.Press("w6");
        // The swap with an empty slot puts its 0 on the soldier, so weapon 5 moves to w6 and the
        // attack falls back to the bare 10.
        Assert.Equal((5, 0, 10), (h.Int("w6"), h.Int("heisibu"), h.Int("heisiAT")));
        Assert.Equal(("はがねの剣", ""), (h.Text("w6"), h.Text("bukiText")));

        // Armour goes the same way, into the armour slots.
        h.Press("d3");
        // Nothing is exchanged for nothing, yet d3 reads 0 and not -1, so the swap stores the
        // empty value too.
        Assert.Equal((0, 0), (h.Int("d3"), h.Int("heisibo")));
    }

    [Fact]
    public void The_ballista_and_the_cannon_are_shown_and_nothing_is_written()
    {
        var h = HomeWith(("archLv", 2), ("taihoLv", 1));
        // Counted before the menu opens, so neither opening the screen nor either selection may
        // add a key.
        var before = h.Store.Entries().Count;
        h.Press("SoubiMenuBt", "archBt");
        // The text has no line for attack speed, unlike that of a unit that carries items. At
        // level 2 the ballista has 500 + 2 * 50 = 600 hit points and 50 + 2 * 5 = 60 attack.
        Assert.Equal("バリスタ\n\nレベル  2\nコスト  500\n体力  600\n攻撃力  60" + EquipmentUnits.ByPrefix("arch").Description, h.Text("setumeiText"));
        h.Press("taihoBt");
        Assert.StartsWith("大砲\n\nレベル  1\nコスト  700\n体力  550\n攻撃力  33\n\n大砲は", h.Text("setumeiText"));
        Assert.Equal(before, h.Store.Entries().Count);
        Assert.All(new[] { "SoubiBt", "bukiText", "bouguText" }, e => Assert.False(h.Shown(e), e));
        Assert.True(h.Shown("LvUpBt") && h.Shown("ExitBt"));
    }

    [Fact]
    public void Discarding_d7_asks_first_then_empties_only_that_slot()
    {
        // Besides the armour to discard, the save has another filled slot and items on two units,
        // so that a discard reaching too far would show.
        var h = HomeWith(("d7", 15), ("d2", 101), ("heisibo", 7), ("kingbu", 304));
        h.Press("SoubiMenuBt", "heisiBt", "destBt");
        Assert.Equal(StageSelect.DiscardChooseText, h.Text("setumeiText"));
        // While discarding, UnitNo holds this mode value in place of a unit's number, so code that
        // reads UnitNo must allow for it.
        Assert.Equal(EquipmentUnits.DiscardMode, h.Home.UnitNo);
        Assert.All(new[] { "destBt", "LvUpBt", "SoubiBt", "bukiText", "bouguText", "bukiDestOkBt" }, e => Assert.False(h.Shown(e), e));

        h.Press("d7");
        Assert.Equal(StageSelect.DiscardQuestionText, h.Text("setumeiText"));
        Assert.Equal(ItemCatalogue.Find(ItemFamily.Armour, 15)!.InfoText, h.Text("bouguText"));
        // Choosing the slot only asks the question; the armour is still stored until the
        // confirmation.
        Assert.Equal(15, h.Int("d7"));
        h.Press("bukiDestOkBt");
        Assert.Equal((0, ""), (h.Int("d7"), h.Text("d7")));
        Assert.Equal((101, 7, 304), (h.Int("d2"), h.Int("heisibo"), h.Int("kingbu")));
        // Still discarding: the next choice waits.
        Assert.Equal(StageSelect.DiscardChooseText, h.Text("setumeiText"));
        Assert.True(h.Shown("Item"));

        // No leaves discard mode for the unit list and discards nothing.
        h.Press("d2", "bukiDestNGBt");
        Assert.Equal(101, h.Int("d2"));
        Assert.True(h.Shown("Unit"));
        // Refusing must clear both the mode and the chosen kind of item, or a later press would
        // still be taken as part of a discard.
        Assert.Equal((0, 0), (h.Home.UnitNo, h.Home.DestItem));
        Assert.Equal(StageSelect.EquipmentGreeting, h.Text("setumeiText"));
    }

    [Fact]
    public void A_unit_chosen_while_the_EXP_menu_is_open_is_neither_recomputed_nor_written()
    {
        // With a weapon on the unit, a selection that went through would have stats to compute and
        // write.
        var h = HomeWith(("yumibu", 101));
        h.Press("SoubiMenuBt");
        // Set directly after the equipment screen has opened, so its unit buttons stay pressable
        // while the controller takes the EXP menu to be open.
        h.Home.MenuNo = 5;
        var before = h.Store.Entries().Count;
        h.Press("yumiBt", "archBt");
        Assert.Equal(before, h.Store.Entries().Count);
        Assert.Equal(100, h.Home.UnitNo);
        Assert.Equal(StageSelect.EquipmentGreeting, h.Text("setumeiText"));
    }

    [Fact]
    public void During_the_tutorial_only_the_soldier_answers_and_nothing_is_discarded()
    {
        // Before the tutorial town is won the launch leaves the tutorial step as it is.
        var h = new HomeHarness(s =>
        {
            s.SetInt(SaveKeys.GameStart, 1);
            s.SetInt("w2", 3);
        });
        h.Press("SoubiMenuBt");
        // Taken after the screen has opened, so the comparison covers the two unit presses alone.
        var before = h.Store.Entries().Count;
        h.Press("yumiBt", "archBt");
        Assert.Equal(before, h.Store.Entries().Count);
        Assert.Equal(StageSelect.EquipmentTutorialText, h.Text("setumeiText"));
        h.Press("heisiBt");
        var soldier = h.Text("setumeiText");
        // These three can be pressed, as Press demands, but must do nothing: the soldier's text
        // stays, the item panel stays closed and MenuNo stays 1 instead of going on to the
        // level-up's 2.
        h.Press("ExitBt", "destBt", "LvUpBt");
        Assert.Equal(soldier, h.Text("setumeiText"));
        Assert.False(h.Shown("Item"));
        Assert.Equal(1, h.Home.MenuNo);
        Assert.Equal(3, h.Int("w2"));
    }

    [Fact]
    public void The_tutorial_equips_the_sword_and_the_next_battle_fights_with_it()
    {
        // The save stands at tutorial step 1 with the sword in w1. The test then follows gamestart
        // from 1 to 2 when the sword is equipped and to 3 when the map is opened.
        var h = new HomeHarness(s =>
        {
            s.SetInt(SaveKeys.GameStart, 1);
            s.SetInt("w1", StageSelect.TutorialWeapon);
        });
        h.Press("SoubiMenuBt");
        Assert.True(PointsAt(h, "heisiBt"));
        // The finger, at its resting size (the pulse only swells its clear margin), covers no other card of the grid.
        var mark = h.Home.tapmark.Require<UiRect>();
        var markSize = mark.Size;
        // The offset is where the pivot lies, so the pivot's share of the size is taken off to
        // reach the corner with the smallest coordinates: offset 100, size 40 and pivot 0.5 would
        // give 80.
        var markMin = mark.Offset - markSize * mark.Pivot;
        foreach (var other in new[] { "yumiBt", "ninjaBt" })
        {
            var (min, size) = h.Driver.Find(other)!.CanvasRect();
            // Two rectangles are apart if one ends before the other begins on at least one axis;
            // edges that only touch count as apart.
            var apart = markMin.X >= min.X + size.X || min.X >= markMin.X + markSize.X || markMin.Y >= min.Y + size.Y || min.Y >= markMin.Y + markSize.Y;
            Assert.True(apart, other);
        }
        Assert.Equal(StageSelect.EquipmentTutorialText, h.Text("setumeiText"));

        h.Press("heisiBt");
        Assert.True(PointsAt(h, "SoubiBt"));
        Assert.EndsWith(StageSelect.TutorialEquipText, h.Text("setumeiText"));

        h.Press("SoubiBt");
        Assert.True(PointsAt(h, "w1"));
        Assert.Equal(StageSelect.TutorialChooseWeaponText, h.Text("setumeiText"));

        // An empty slot is no weapon: the tutorial waits for the sword.
        h.Press("w2");
        // The step stays at 1 and the soldier still has no weapon, so this press must not be taken
        // as the end of the lesson.
        Assert.Equal((1, 0, 0), (h.Int("gamestart"), h.Int("w2"), h.Int("heisibu")));
        Assert.True(PointsAt(h, "w1"));

        h.Press("w1");
        // Equipping moves the number out of w1, which becomes 0, and takes the tutorial to step 2
        // in the same press.
        Assert.Equal((2, 101, 0, 13), (h.Int("gamestart"), h.Int("heisibu"), h.Int("w1"), h.Int("heisiAT")));
        Assert.True(PointsAt(h, "MapMenuBt"));
        Assert.Equal("ソルジャー\n\nレベル  0\nコスト  50\n体力  80\n攻撃力  13\n攻撃速度  68" + StageSelect.TutorialEquippedText, h.Text("setumeiText"));

        h.Press("MapMenuBt");
        Assert.Equal(3, h.Int("gamestart"));
        Assert.Equal(StageSelect.TutorialEndText, h.Text("CityInfot"));

        // Into the tutorial town's battle: a soldier placed there carries the sword's stats.
        h.Press("startBt");
        Assert.Equal(HyogenGame.BattleScene, h.Engine.Scenes.Current);
        // The battle runs for a moment before its map component is fetched and used to place a
        // soldier.
        h.Host.RunGameSeconds(0.3f);
        var battle = h.Engine.World.Find("Main Camera")!.Require<map>();
        battle.Oheisi(new System.Numerics.Vector2(0, 0), 1);
        h.Host.Frame();
        // Single fails on none as well as on two, so exactly one soldier of this side must have
        // been placed.
        var soldier = h.Engine.World.FindAll<c4>().Single(a => a.PorE == 1 && a.UnitNo == 1);
        // These are the values the equipment screen stored: 80 hit points, 10 + 3 attack, 10
        // against knights and weapon 101.
        Assert.Equal((80, 13, 10, 101), (soldier.MaxHp, soldier.at, soldier.KnightDamage, soldier.Buki));
        // The stored attack speed of 68 is scaled by 0.014 for the battle, about 0.95.
        Assert.Equal(68 * 0.014f, soldier.AtSpeed);
    }
}
