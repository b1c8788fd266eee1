/*
 * Checks the clocks by which buildings earn gold, buy units and bring dragons. Most tests set a
 * clock just short of its limit and run one fixed step of 0.02 s, so 7.99 becomes 8.01 and the
 * event falls due without a long wait. HouseTime drives income, while TekiDasuTime drives both an
 * enemy house's purchases and a cave's dragons. Purchases take their choice from the scripted
 * random source, whose queue and record of requests show whether a draw took place.
 */
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Data;

namespace Hyogen.Tests.Buildings;

/// <summary>Building income every 8 s, the enemy's purchases every 6 s and the caves' dragons every 120 s.</summary>
public sealed class EconomyTests
{
    /// <summary>
    /// The bonus reaches player buildings that earn something: a player pub gets 30 + 25 = 55, an
    /// enemy pub stays at 30 despite a saved 50, and a player doukutu or tower gets nothing even
    /// with 25 saved.
    /// </summary>
    [Theory]
    [InlineData("ie", 0, 0, 30)]
    [InlineData("pub", 0, 50, 30)]
    [InlineData("tatemo", 0, 0, 70)]
    [InlineData("farm", 0, 0, 130)]
    [InlineData("ie", 1, 0, 30)]
    [InlineData("pub", 1, 25, 55)]
    [InlineData("tatemo", 1, 25, 95)]
    [InlineData("farm", 1, 25, 155)]
    [InlineData("doukutu", 1, 25, 0)]
    [InlineData("doukutu", 0, 0, 0)]
    [InlineData("tower", 1, 25, 0)]
    public void Every_eight_seconds_a_building_earns_by_its_kind_and_player_buildings_add_the_bonus(string kind, int side, int bonus, int earned)
    {
        var field = new BuildingField(prepare: s => s.SetInt(SaveKeys.AddGold, bonus));
        var m = field.Map;
        var building = field.Place(m.Templates.ForKind(kind), side, kind == "tower" ? 102 : 0);
        var (blue, red) = (m.Bgold, m.Rgold);

        // One step leads to 7.92, still short of 8, so neither purse may change.
        building.HouseTime = 7.9f;
        field.Step();
        Assert.Equal((blue, red), (m.Bgold, m.Rgold));

        building.HouseTime = 7.99f;
        field.Step();
        Assert.Equal(side == 1 ? blue + earned : blue, m.Bgold);
        Assert.Equal(side == 0 ? red + earned : red, m.Rgold);
        // A building without income shows no popup at all, not one with a zero.
        Assert.Equal(earned == 0 ? [] : new[] { earned }, field.Shown().Select(p => p.value).ToArray());
        Assert.All(field.Shown(), p => Assert.Equal(PopupTemplates.GoldColour, p.Object.GetBehaviourInChildren<Platform.Rendering.WorldText>()!.Color));
        Assert.Equal($"敵軍 {m.Rgold}", m.Hud.rgtx.Text);
        // The tower's clock restarts although it earns nothing; the doukutu is left out of this
        // check.
        if (kind != "doukutu")
        {
            Assert.True(building.HouseTime < 0.1f);
        }
    }

    [Fact]
    public void A_bonus_as_large_as_the_save_holds_fills_the_purse_instead_of_wrapping_to_a_debt()
    {
        var field = new BuildingField(prepare: s => s.SetInt(SaveKeys.AddGold, int.MaxValue));
        var m = field.Map;
        var pub = field.Place(m.Templates.ForKind("pub"), 1);
        // The first visit fills the purse, the second adds to one already full. A plain int sum of
        // 30 and int.MaxValue would wrap to -2147483619, so the limit has to hold both times.
        for (var visit = 0; visit < 2; visit++)
        {
            pub.HouseTime = 7.99f;
            field.Step();
            Assert.Equal(m.MaxGold, m.Bgold);
        }
    }

    /// <summary>
    /// A house whose side equals onlinePlayer pays into Bgold, the other side's into Rgold. With
    /// onlinePlayer 0, an enemy house therefore raises Bgold by 30, and the saved bonus of 40 is
    /// added in no case.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 30)]
    [InlineData(0, 0, 30, 0)]
    [InlineData(1, 1, 30, 0)]
    [InlineData(1, 0, 0, 30)]
    public void Online_the_joiner_banks_the_enemy_sides_income_and_nobody_gets_the_bonus(int onlinePlayer, int side, int toBlue, int toRed)
    {
        var field = new BuildingField(prepare: s => s.SetInt(SaveKeys.AddGold, 40), online: true, onlinePlayer: onlinePlayer);
        var m = field.Map;
        var house = field.Place(m.Templates.ie, side);
        var (blue, red) = (m.Bgold, m.Rgold);

        house.HouseTime = 7.99f;
        field.Step();

        Assert.Equal(blue + toBlue, m.Bgold);
        Assert.Equal(red + toRed, m.Rgold);
    }

    /// <summary>
    /// Draws 0, 3, 6 and 7 name the unit one higher, but 9 names 12 and 10 names 11. Draw 6 fails
    /// at TownLv 2 and succeeds at 3; draws 9 and 10 fail at 1 and succeed at 2, so 5000 gold does
    /// not help a weak town. Draw 1 fails on gold alone, with 99.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1000, 1)]
    [InlineData(1, 0, 99, 0)]
    [InlineData(3, 0, 300, 4)]
    [InlineData(6, 2, 5000, 0)]
    [InlineData(6, 3, 700, 7)]
    [InlineData(7, -2, 50, 8)]
    [InlineData(9, 1, 5000, 0)]
    [InlineData(9, 2, 250, 12)]
    [InlineData(10, 1, 5000, 0)]
    [InlineData(10, 2, 150, 11)]
    public void An_enemy_house_buys_what_the_draw_names_when_gold_and_troop_strength_allow(int draw, int townLv, int gold, int bought)
    {
        var field = new BuildingField();
        var m = field.Map;
        m.TownLv = townLv;
        var house = field.Place(m.Templates.ie, 0);
        m.Rgold = gold;
        house.TekiDasuTime = 5.99f;
        field.Random.Then(draw);

        field.Step();

        // An empty queue and a single request show that the house drew once, even when it then
        // bought nothing. No other actor is left that could draw.
        Assert.Equal(0, field.Random.Pending);
        Assert.Equal([(0, 11)], field.Random.Asked);
        var units = field.Units(0);
        if (bought == 0)
        {
            Assert.Empty(units);
            Assert.Equal(gold, m.Rgold);
            return;
        }
        var unit = Assert.Single(units);
        Assert.Equal(bought, unit.UnitNo);
        Assert.Equal(0, unit.PorE);
        Assert.Equal(UnitCatalogue.ByUnitNo(bought)!.InternalName + "(Clone)", unit.Object.Name);
        Assert.Equal(gold - UnitCatalogue.ByUnitNo(bought)!.Cost, m.Rgold);
        Assert.Equal($"敵軍 {m.Rgold}", m.Hud.rgtx.Text);
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void More_than_twenty_enemy_units_stop_the_purchase_and_the_rest_of_the_step(int units, bool buys)
    {
        var field = new BuildingField();
        var m = field.Map;
        var house = field.Place(m.Templates.ie, 0);
        field.AddUnits(0, units);
        // Thirty player units are far above the limit, so the case with 20 enemy units shows that
        // only the enemy's own are counted.
        field.AddUnits(1, 30);
        m.Rgold = 1000;
        house.TekiDasuTime = 5.99f;
        house.tatemonotime = 1f;
        field.Random.Then(0);

        field.Step();

        // The fillers are plain objects without a c4, which Units would leave out, so tag and
        // layer are counted here directly.
        Assert.Equal(buys ? units + 1 : units, field.World.FindAllWithTag(c4.EnemyTag).Count(o => o.Layer == BattleLayers.Unit));
        Assert.Equal(buys ? 950 : 1000, m.Rgold);
        // The purchase clock restarts after a refusal too, so the house waits another full period
        // before it tries again.
        Assert.True(house.TekiDasuTime < 0.1f);
        // The skipped rest of the step leaves the regeneration timer where it was.
        Assert.Equal(buys, house.tatemonotime > 1f);
    }

    /// <summary>
    /// The first case is a player house offline, the second an enemy house online; neither may even
    /// ask for a random number.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Player_houses_and_online_houses_never_draw_or_buy(bool online, int side)
    {
        var field = new BuildingField(online: online, onlinePlayer: 1);
        var m = field.Map;
        var house = field.Place(m.Templates.ie, side);
        m.Rgold = 5000;
        house.TekiDasuTime = 5.99f;

        field.Step();

        Assert.Empty(field.Random.Asked);
        Assert.Empty(field.Units(0));
        Assert.Empty(field.Units(1));
    }

    [Fact]
    public void Purchase_and_income_clocks_of_one_house_run_independently()
    {
        var field = new BuildingField();
        var m = field.Map;
        var house = field.Place(m.Templates.ie, 0);
        house.HouseTime = 7.99f;
        house.TekiDasuTime = 2f;
        field.Step();
        Assert.True(house.HouseTime < 0.1f);
        // The income clock has restarted while the purchase clock only moved on by one step, from
        // 2 to 2.02.
        Assert.Equal(2.02f, house.TekiDasuTime, 3);
    }

    [Theory]
    [InlineData(0, false, 0, true)]
    [InlineData(1, false, 0, true)]
    [InlineData(0, true, 0, true)]
    [InlineData(0, false, 21, false)]
    [InlineData(1, false, 21, false)]
    public void A_cave_brings_a_dragon_of_its_side_every_120_seconds_unless_its_side_has_more_than_twenty_units(int side, bool online, int units, bool dragon)
    {
        var field = new BuildingField(online: online);
        var m = field.Map;
        var cave = field.Place(m.Templates.doukutu, side);
        field.AddUnits(side, units);

        // One step reaches 119.92, so no dragon may appear yet; from 119.99 the next one reaches
        // 120.01.
        cave.TekiDasuTime = 119.9f;
        field.Step();
        Assert.Empty(field.Units(side));

        cave.TekiDasuTime = 119.99f;
        field.Step();
        Assert.True(cave.TekiDasuTime < 0.1f);
        // Units lists only objects with a c4, so the fillers drop out and the list holds the
        // dragon or nothing.
        var made = field.Units(side);
        Assert.Equal(dragon ? 1 : 0, made.Count);
        if (dragon)
        {
            Assert.Equal(13, made[0].UnitNo);
            Assert.Equal("doragon(Clone)", made[0].Object.Name);
            Assert.Equal(c4.TagOf(side), made[0].Object.Tag);
            Assert.Equal(cave.Position, made[0].Position);
        }
        Assert.Empty(field.Random.Asked);
    }

    [Fact]
    public void In_the_tutorial_town_the_enemy_never_buys_a_unit()
    {
        var field = new BuildingField(town: map.TutorialTown, keepLayout: true);
        var m = field.Map;
        // Guards against an empty result: without an enemy house, pub or castle in this layout the
        // test would pass for lack of a buyer.
        Assert.Contains(field.World.FindAll<c4>(), a => a.PorE == 0 && a.Object.Name is c4.HouseName or c4.PubName or c4.CastleName);
        var before = field.Units(0).Count;

        field.Battle.Host.RunGameSeconds(40f);

        Assert.Equal(before, field.Units(0).Count);
        // Forty seconds leave room for six purchase rounds, and the enemy's purse is still in debt
        // at the end.
        Assert.True(m.Rgold < 0);
    }
}
