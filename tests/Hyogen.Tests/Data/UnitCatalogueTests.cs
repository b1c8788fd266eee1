/*
 * Pins the table of deployable kinds and buildings: numbers, costs, save prefixes, button and
 * remote call names, placement rules and income. A kind can be reached by internal name, selection
 * number, unit number or key prefix, and the tests check that these routes lead to the same
 * object. Several of those identifiers differ for one kind, so the rows guard against mixing them
 * up.
 */
using Hyogen.Data;

namespace Hyogen.Tests.Data;

public class UnitCatalogueTests
{
    [Theory]
    [InlineData("heisi", 1, 1, "ソルジャー", 50, "heisi", null, "barBt", "Oheisi")]
    [InlineData("yumi", 2, 2, "アーチャー", 100, "yumi", null, "yumiBt", "Oyumi")]
    [InlineData("knight", 3, 3, "ナイト", 250, "knight", null, "knightBt", "Oknight")]
    [InlineData("wiz", 4, 4, "ウィザード", 300, "wiz", null, "wizBt", "Owiz")]
    [InlineData("faily", 5, 5, "フェアリー", 100, "faily", null, "failyBt", "Ofaily")]
    [InlineData("ninja", 6, 6, "忍者", 150, "ninja", null, "ninjaBt", "Oninja")]
    [InlineData("king", 7, 7, "バトルキング", 700, "king", "KingE", "kingBt", "Oking")]
    [InlineData("baba", 8, 8, "バーバリアン", 50, "ba", null, "babaBt", "Obaba")]
    [InlineData("uma", 9, 9, "騎馬兵", 150, "uma", null, "umaBt", "Ouma")]
    [InlineData("yumiL", 11, 11, "スナイパー", 150, "yumiL", null, "yumiLBt", "OyumiL")]
    [InlineData("seiji", 12, 12, "セイジ", 250, "seiji", null, "seijiBt", "Oseiji")]
    [InlineData("doragon", 13, 13, "ドラゴン", 2000, null, "DoragonE", "doraBt", "Odoragon")]
    [InlineData("arch", 100, 100, "バリスタ", 500, "arch", null, "archBt", "Oarch")]
    [InlineData("taiho", 101, 101, "大砲", 700, "taiho", null, "taihoBt", "Otaiho")]
    [InlineData("tower", 102, 102, "やぐら拠点", 350, null, null, "towerBt", "Otower")]
    [InlineData("Wall", 50, 10, "壁", 30, null, null, "wallBt", "Owall")]
    public void Deployable_kinds_carry_their_numbers_costs_keys_and_wiring(
        string name, int unitNo, int changeUnit, string display, int cost, string? prefix, string? needs, string button, string remote)
    {
        var kind = UnitCatalogue.ByInternalName(name);
        // The prefix is null for kinds without saved stats, such as tower, and the needed key is
        // null for kinds that ask for none.
        Assert.NotNull(kind);
        Assert.Equal((unitNo, changeUnit, display, cost, prefix, needs, button),
            (kind.UnitNo, kind.ChangeUnit, kind.DisplayName, kind.Cost, kind.KeyPrefix, kind.NeedsKey, kind.ButtonField));
        // Only the first remote call is checked here, since a kind may have more; the wall's full
        // list is checked further down.
        Assert.Equal(remote, kind.RemoteCalls[0]);
        // Selection and unit numbers are separate lookups. They agree for most rows, but the wall
        // is selected as 10 and has unit number 50, so swapping the two would break it.
        Assert.Same(kind, UnitCatalogue.BySelectionNumber(changeUnit));
        Assert.Same(kind, UnitCatalogue.ByUnitNo(unitNo));
    }

    [Theory]
    [InlineData("heisi", GroundRule.PlainGround, false, false, true)]
    [InlineData("faily", GroundRule.PlainGround, false, false, true)]
    [InlineData("ninja", GroundRule.PlainGround, false, true, true)]
    [InlineData("doragon", GroundRule.PlainGround, false, false, true)]
    [InlineData("baba", GroundRule.AnyGround, false, false, true)]
    [InlineData("seiji", GroundRule.AnyGround, false, false, true)]
    [InlineData("arch", GroundRule.AnyGround, true, false, false)]
    [InlineData("tower", GroundRule.AnyGround, true, false, false)]
    [InlineData("Wall", GroundRule.AnyGround, true, false, false)]
    [InlineData("llight", GroundRule.Anywhere, false, false, false)]
    public void Placement_classes_and_unit_limit(string name, GroundRule ground, bool wholeCell, bool reversed, bool counts)
    {
        var kind = UnitCatalogue.ByInternalName(name)!;
        Assert.Equal((ground, wholeCell, reversed), (kind.Placement.Ground, kind.Placement.WholeCell, kind.Placement.ReversedShadows));
        Assert.Equal(counts, kind.CountsTowardUnitLimit);
        // Among these rows only the wall may be removed by a tap, so the expectation comes from
        // the name instead of another column.
        Assert.Equal(name == "Wall", kind.Placement.TapRemovesOwnWall);
    }

    [Fact]
    public void Wall_and_spell_have_their_special_numbers()
    {
        var wall = UnitCatalogue.ByUnitNo(UnitCatalogue.LayoutWallUnitNo);
        // Two unit numbers, one for a layout wall and one for a built wall, must resolve to the
        // same kind object.
        Assert.Same(wall, UnitCatalogue.ByUnitNo(UnitCatalogue.BuiltWallUnitNo));
        Assert.Equal(["Owall", "OwallDell"], wall!.RemoteCalls);

        var spell = UnitCatalogue.BySelectionNumber(300)!;
        // The spell has no unit number, so ByUnitNo can't find it and the selection number is the
        // way in.
        Assert.Equal(("ライトニング", "lightBt", "LightE", null), (spell.DisplayName, spell.ButtonField, spell.NeedsKey, spell.UnitNo));
        Assert.Equal(["Olight"], spell.RemoteCalls);
        // The spell answers to two selection numbers, 300 and 301, although it is a single entry
        // in Kinds.
        Assert.Same(spell, UnitCatalogue.BySelectionNumber(301));
        // Zero stands for no kind in either lookup, and the answer is null, not an exception.
        Assert.Null(UnitCatalogue.BySelectionNumber(0));
        Assert.Null(UnitCatalogue.ByUnitNo(0));
    }

    [Fact]
    public void Names_the_actors_recognise_are_marked()
    {
        var recognised = UnitCatalogue.Kinds.Where(k => k.RecognisedByName).Select(k => k.ObjectName);
        // The names are compared in catalogue order, so moving an entry within Kinds can fail this
        // line.
        Assert.Equal(["heisi", "baba", "arch", "taiho", "tower"], recognised);
        Assert.Equal(17, UnitCatalogue.Kinds.Count);
        // Selection numbers must stay distinct, or a lookup by number could return the wrong kind.
        // The total of 17 is the sixteen deployable rows above plus the spell.
        Assert.Equal(UnitCatalogue.Kinds.Count, UnitCatalogue.Kinds.Select(k => k.ChangeUnit).Distinct().Count());
    }

    [Fact]
    public void Equippable_kinds_are_the_eleven_with_full_stat_keys()
    {
        // Both lists must agree in order as well as content, because the sequences are compared
        // item by item.
        Assert.Equal(SaveKeys.EquippablePrefixes, UnitCatalogue.Equippable.Select(k => k.KeyPrefix));
        Assert.All(UnitCatalogue.Equippable, k => Assert.True(k.IsEquippable));
        // Having a key prefix does not make a kind equippable: arch saves only its level and
        // experience.
        Assert.False(UnitCatalogue.ByKeyPrefix("arch")!.IsEquippable);
        Assert.Equal("バーバリアン", UnitCatalogue.ByKeyPrefix("ba")!.DisplayName);
    }

    [Theory]
    [InlineData("tatemo", "siro", 70, true)]
    [InlineData("ie", "ie", 30, true)]
    [InlineData("pub", "pub", 30, true)]
    [InlineData("farm", "farm", 130, false)]
    [InlineData("doukutu", "doukutu", null, false)]
    public void Buildings_earn_and_count_as_listed(string name, string objectName, int? income, bool counts)
    {
        // Single throws if the internal name is missing or occurs twice, so it checks uniqueness
        // too. Internal and object names can differ, as with "tatemo" and "siro".
        var b = UnitCatalogue.Buildings.Single(x => x.InternalName == name);
        Assert.Equal((objectName, income, counts), (b.ObjectName, b.Income, b.CountsForResult));
        Assert.Same(b, UnitCatalogue.BuildingByObjectName(objectName));
    }

    [Fact]
    public void Ranged_test_picks_archer_wizard_fairy_sniper_and_sage()
    {
        int[] ranged = [2, 4, 5, 11, 12];
        // The sweep takes in numbers with no unit behind them, such as -1 and 0, which must answer
        // false and not throw.
        foreach (int no in new[] { -1, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 16, 50, 100, 101, 102 })
        {
            Assert.Equal(ranged.Contains(no), UnitCatalogue.IsRanged(no));
        }
    }
}
