using Hyogen.Campaign;
using Hyogen.Data;

namespace Hyogen.Tests.Campaign;

public sealed class CampaignChoicesTests
{
    private static TownView Town(int number, int stars, bool open = true, int conquests = 0) => new(number, stars, open, conquests);

    [Fact]
    public void The_next_town_is_the_weakest_open_one_not_yet_conquered_and_after_a_defeat_the_army_farms_first()
    {
        var towns = new List<TownView>
        {
            Town(12, 0, conquests: 1),
            Town(3, 1, conquests: 2),
            Town(5, 4, conquests: 1),
            Town(9, 6, conquests: 1),
            Town(7, 3),
            Town(8, 3),
            Town(2, 2, open: false),
            Town(1, 10),
        };
        var plan = new CampaignPlan();
        Assert.Equal(7, plan.NextTown(towns));

        // Lost: twice in the strongest town won below the target's strength (not the tutorial town, which pays nothing
        // again), then the other town of the same strength, which has not been lost yet.
        plan.Record(7, won: false, wasFarm: false);
        Assert.Equal(3, plan.NextTown(towns));
        plan.Record(3, won: true, wasFarm: true);
        Assert.Equal(3, plan.NextTown(towns));
        plan.Record(3, won: false, wasFarm: true);
        Assert.Equal(8, plan.NextTown(towns));
        Assert.Equal(1, plan.DefeatsAt(7));

        Assert.Null(plan.NextTown(towns.Select(t => t with { Conquests = t.Open ? 1 : 0 }).ToList()));
    }

    [Fact]
    public void A_farm_the_army_loses_too_often_is_left_for_a_weaker_one()
    {
        var towns = new List<TownView> { Town(3, 1, conquests: 1), Town(5, 4, conquests: 1), Town(9, 5) };
        var plan = new CampaignPlan();
        plan.Record(9, won: false, wasFarm: false);
        Assert.Equal(5, plan.NextTown(towns));
        plan.Record(5, won: false, wasFarm: true);
        // Town 5 is now lost as often as won (never won in this run): the one-star town pays less but surely.
        Assert.Equal(3, plan.NextTown(towns));
        plan.Record(3, won: true, wasFarm: true);
        Assert.Equal(9, plan.NextTown(towns));
    }

    [Fact]
    public void A_plan_carried_on_from_its_record_chooses_as_the_one_that_wrote_it()
    {
        var towns = new List<TownView> { Town(3, 1, conquests: 1), Town(5, 4, conquests: 1), Town(7, 5), Town(8, 5) };
        var plan = new CampaignPlan();
        plan.Record(7, won: false, wasFarm: false);
        plan.Record(5, won: true, wasFarm: true);
        var carried = new CampaignPlan(plan.Towns(), plan.FarmOwed);
        Assert.Equal(1, carried.DefeatsAt(7));
        Assert.Equal(1, carried.FarmOwed);
        foreach (var p in new[] { plan, carried })
        {
            Assert.Equal(5, p.NextTown(towns));
            p.Record(5, won: false, wasFarm: true);
            // The farm owed is paid, and the town lost before waits behind its peer.
            Assert.Equal(8, p.NextTown(towns));
        }
        Assert.Equal(plan.Towns(), carried.Towns());
    }

    [Fact]
    public void With_nothing_won_to_farm_the_army_tries_again()
    {
        var plan = new CampaignPlan();
        var towns = new List<TownView> { Town(12, 0) };
        plan.Record(12, won: false, wasFarm: false);
        Assert.Equal(12, plan.NextTown(towns));
    }

    private static readonly Dictionary<int, int> NothingPlaced = new();

    [Theory]
    [InlineData(new[] { 1, 9, 2, 9, 8, 7, 9 })]
    [InlineData(new[] { 9, 2, 1, 7 })]
    [InlineData(new[] { 9, 2, 8 })]
    public void The_tutorial_equips_the_soldier_wherever_the_mix_puts_it_and_later_every_fielded_unit_has_its_share(int[] mix)
    {
        Assert.Equal([(SaveKeys.Heisi, 1f)], ArmyChoices.FieldedShares(mix, NothingPlaced, kingOwned: true, tutorial: true));

        var withoutKing = ArmyChoices.FieldedShares(mix, NothingPlaced, kingOwned: false, tutorial: false);
        Assert.DoesNotContain(withoutKing, u => u.Prefix == SaveKeys.King);
        var all = ArmyChoices.FieldedShares(mix, NothingPlaced, kingOwned: true, tutorial: false);
        Assert.Equal(mix.Distinct().Select(k => UnitCatalogue.BySelectionNumber(k)!.KeyPrefix).Order(), all.Select(u => u.Prefix).Order());
        Assert.Equal(1f, all.Sum(u => u.Share), 3);
        Assert.Equal(1f, withoutKing.Sum(u => u.Share), 3);
        Assert.Throws<ArgumentException>(() => ArmyChoices.FieldedShares([1, 77], NothingPlaced, kingOwned: true, tutorial: false));
    }

    [Fact]
    public void What_the_army_places_in_battle_outweighs_the_plan_and_only_units_count()
    {
        // Snipers (11, 150 gold) placed as defenders though the mix has none; soldiers (1, 50) by the fields; walls,
        // the spell and the dragon carry no level.
        var placed = new Dictionary<int, int> { [11] = 60, [1] = 100, [9] = 20, [UnitCatalogue.WallChangeUnit] = 40, [UnitCatalogue.LightningChangeUnit] = 3, [13] = 2 };
        var shares = ArmyChoices.FieldedShares([1, 9], placed, kingOwned: false, tutorial: false);
        Assert.Equal([SaveKeys.YumiL, SaveKeys.Heisi, SaveKeys.Uma], shares.Select(s => s.Prefix));
        // Gold: snipers 9000, soldiers 101 * 50 = 5050, cavalry 21 * 150 = 3150 (the mix counts once).
        Assert.Equal(9000f / 17200f, shares[0].Share, 4);
        Assert.Equal(1f, shares.Sum(s => s.Share), 4);
    }

    [Fact]
    public void An_item_goes_where_it_adds_most_and_what_a_unit_takes_off_serves_another()
    {
        // A silver great sword (15: attack 14, weight 4) more than doubles a soldier and adds a little to a
        // wizard; the gale sword (107: no attack, weight -10) quickens the slow wizard by a quarter.
        var soldier = new UnitView(SaveKeys.Heisi, 0, 0, Weapon: 0, Armour: 0);
        var wizard = new UnitView(SaveKeys.Wiz, 0, 0, Weapon: 0, Armour: 0);
        Assert.Equal(
            [new EquipMove(SaveKeys.Heisi, ItemFamily.Weapon, 2), new EquipMove(SaveKeys.Wiz, ItemFamily.Weapon, 1)],
            ArmyChoices.EquipMoves([soldier, wizard, new UnitView(SaveKeys.Arch, 0, 0, 0, 0)], [107, 15, 0, 0, 0, 0, 0, 0, 0, 0], new int[10]));

        // The soldiers (fielded twice as often as the archer) take the great sword and give their silver sword (10)
        // to the archer; the archer had only a club (1), which goes back into the slot.
        var moves = ArmyChoices.EquipMoves(
            [soldier with { Weapon = 10, Share = 2 }, new UnitView(SaveKeys.Yumi, 0, 0, Weapon: 1, Armour: 0)],
            [0, 0, 15, 0, 0, 0, 0, 0, 0, 0], new int[10]);
        Assert.Equal([new EquipMove(SaveKeys.Heisi, ItemFamily.Weapon, 3), new EquipMove(SaveKeys.Yumi, ItemFamily.Weapon, 3)], moves);

        // A unit the mix fields more of weighs more: with the same unit twice over, the larger share wins the sword.
        var few = soldier with { Share = 0.2f };
        var many = new UnitView(SaveKeys.Ba, 0, 0, 0, 0, Share: 0.8f);
        Assert.Equal(SaveKeys.Ba, ArmyChoices.EquipMoves([few, many], [15, 0, 0, 0, 0, 0, 0, 0, 0, 0], new int[10])[0].UnitPrefix);
    }

    [Fact]
    public void Nothing_better_in_the_inventory_means_no_swap()
    {
        var units = new List<UnitView> { new(SaveKeys.Heisi, 0, 0, Weapon: 15, Armour: 0) };
        Assert.Empty(ArmyChoices.EquipMoves(units, [1, 2, 0, 0, 0, 0, 0, 0, 0, 0], new int[10]));
    }

    [Fact]
    public void A_full_family_makes_room_by_discarding_what_the_army_needs_least()
    {
        var units = new List<UnitView> { new(SaveKeys.Heisi, 0, 0, Weapon: 10, Armour: 0), new(SaveKeys.Arch, 0, 0, 0, 0) };
        // The club (1) adds an attack point as the copper sword (2) does, but weighs one more.
        Assert.Equal(2, ArmyChoices.Discard(units, ItemFamily.Weapon, [15, 1, 2, 3, 4, 5, 6, 7, 8, 9]));
        Assert.Equal(0, ArmyChoices.Discard(units, ItemFamily.Weapon, [15, 1, 2, 3, 0, 5, 6, 7, 8, 9]));
        // Heavy armour that slows more than its hit points are worth goes before light armour.
        Assert.Equal(1, ArmyChoices.Discard(units, ItemFamily.Armour, [2, 1, 3, 4, 5, 6, 7, 8, 9, 10]));
    }

    [Fact]
    public void Strength_counts_attack_pace_and_hit_points_together()
    {
        var soldier = new UnitView(SaveKeys.Heisi, 0, 0, 0, 0);
        // Level 0, no items: attack 10 at full pace, 80 hit points.
        Assert.Equal(800f, ArmyChoices.Strength(soldier, 0, 0));
        // A level is a tenth more attack and a tenth more hit points.
        Assert.Equal(11f * 88f, ArmyChoices.Strength(soldier with { Level = 1 }, 0, 0), 2);
        // The hammer (9: attack 10, weight 6) against the pace of 70.
        Assert.Equal(20f * 64f / 70f * 80f, ArmyChoices.Strength(soldier, 9, 0), 2);
        Assert.True(ArmyChoices.Strength(soldier, 301, 301) > ArmyChoices.Strength(soldier, 15, 15));
    }

    public static TheoryData<string, ShopView, Purchase?> Shops()
    {
        UnitView U(string p, int level, int exp) => new(p, level, exp, 0, 0);
        var none = new List<UnitView> { U(SaveKeys.Heisi, 0, 0) };
        return new TheoryData<string, ShopView, Purchase?>
        {
            { "the king first", new ShopView(300, false, false, 5, 5, [U(SaveKeys.Heisi, 0, 10)], 10), new Purchase(PurchaseKind.King) },
            { "saving for the king", new ShopView(299, false, false, 5, 5, [U(SaveKeys.Heisi, 0, 10)], 10), null },
            { "the level-up the EXP pays for that adds most for its emeralds", new ShopView(100, true, false, 5, 5, [U(SaveKeys.Heisi, 1, 8), U(SaveKeys.Yumi, 0, 4)], 10),
                new Purchase(PurchaseKind.LevelUp, SaveKeys.Yumi) },
            { "of two level-ups at one price, that of the unit fielded more", new ShopView(16, true, false, 5, 5,
                    [new(SaveKeys.Heisi, 0, 4, 0, 0, Share: 0.2f), new(SaveKeys.YumiL, 0, 4, 0, 0, Share: 0.5f), new(SaveKeys.Arch, 0, 4, 0, 0, Share: 0f)], 10),
                new Purchase(PurchaseKind.LevelUp, SaveKeys.YumiL) },
            { "the EXP the most fielded unit's first level lacks", new ShopView(166, true, true, 0, 0,
                    [new(SaveKeys.Heisi, 0, 0, 0, 0, Share: 0.2f), new(SaveKeys.YumiL, 0, 0, 0, 0, Share: 0.5f)], 10),
                new Purchase(PurchaseKind.ExpPoint, SaveKeys.YumiL) },
            { "a draw, not EXP for a unit the army does not field", new ShopView(166, true, true, 0, 0, [new(SaveKeys.Arch, 0, 0, 0, 0, Share: 0f)], 10),
                new Purchase(PurchaseKind.WeaponDraw) },
            { "a draw, not EXP whose doubling price is beyond four draws", new ShopView(1000, true, true, 0, 0, [U(SaveKeys.YumiL, 1, 6)], 160),
                new Purchase(PurchaseKind.WeaponDraw) },
            { "a level-up too dear for the emeralds", new ShopView(79, true, false, 0, 0, [U(SaveKeys.Heisi, 2, 20)], 10), null },
            { "the one EXP point a level lacks", new ShopView(26, true, false, 0, 0, [U(SaveKeys.Heisi, 0, 3)], 10),
                new Purchase(PurchaseKind.ExpPoint, SaveKeys.Heisi) },
            { "not at a price that leaves the level unpaid", new ShopView(25, true, false, 0, 0, [U(SaveKeys.Heisi, 0, 3)], 10), null },
            { "the dragon when rich", new ShopView(10000, true, false, 5, 5, none, 10), new Purchase(PurchaseKind.Dragon) },
            { "a weapon draw with emeralds to spare", new ShopView(50, true, true, 3, 3, none, 10), new Purchase(PurchaseKind.WeaponDraw) },
            { "armour when its slots are the emptier", new ShopView(50, true, true, 2, 3, none, 10), new Purchase(PurchaseKind.ArmourDraw) },
            { "a draw with the inventory full (room is made first)", new ShopView(5000, true, true, 0, 0, none, 1000), new Purchase(PurchaseKind.WeaponDraw) },
            { "armour when the army's armour is the weaker", new ShopView(50, true, true, 5, 0, [new(SaveKeys.Heisi, 0, 0, 101, 3)], 10),
                new Purchase(PurchaseKind.ArmourDraw) },
            { "emeralds kept for a level-up in sight", new ShopView(300, true, true, 5, 5, [U(SaveKeys.Heisi, 4, 40)], 10), null },
        };
    }

    [Theory]
    [MemberData(nameof(Shops))]
    public void The_shop_buys_what_grows_the_army_most(string why, ShopView shop, Purchase? expected)
    {
        Assert.True(Equals(expected, ArmyChoices.NextPurchase(shop)), why);
    }
}
