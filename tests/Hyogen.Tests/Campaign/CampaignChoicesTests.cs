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
    public void With_nothing_won_to_farm_the_army_tries_again()
    {
        var plan = new CampaignPlan();
        var towns = new List<TownView> { Town(12, 0) };
        plan.Record(12, won: false, wasFarm: false);
        Assert.Equal(12, plan.NextTown(towns));
    }

    [Fact]
    public void Each_unit_takes_the_best_item_left_and_what_it_takes_off_goes_to_the_next()
    {
        // The soldier carries a club (1); the inventory holds a silver great sword (15), a copper sword (2) and a
        // leather piece of armour (1). The archer carries nothing.
        var units = new List<UnitView>
        {
            new(SaveKeys.Heisi, 0, 0, Weapon: 1, Armour: 0),
            new(SaveKeys.Yumi, 0, 0, Weapon: 0, Armour: 0),
            new(SaveKeys.Arch, 0, 0, Weapon: 0, Armour: 0),
        };
        int[] weapons = [2, 0, 15, 0, 0, 0, 0, 0, 0, 0];
        int[] armour = [0, 0, 0, 0, 0, 0, 0, 0, 0, 1];
        var moves = ArmyChoices.EquipMoves(units, weapons, armour);
        Assert.Equal(
            [
                new EquipMove(SaveKeys.Heisi, ItemFamily.Weapon, 3),
                new EquipMove(SaveKeys.Heisi, ItemFamily.Armour, 10),
                // Slot 3 now holds the club; the copper sword is the better of the two.
                new EquipMove(SaveKeys.Yumi, ItemFamily.Weapon, ArmyChoices.Worth(ItemFamily.Weapon, 2) > ArmyChoices.Worth(ItemFamily.Weapon, 1) ? 1 : 3),
            ],
            moves);
        Assert.Equal([2, 0, 15, 0, 0, 0, 0, 0, 0, 0], weapons);
        Assert.True(ArmyChoices.Worth(ItemFamily.Weapon, 15) > ArmyChoices.Worth(ItemFamily.Weapon, 1));
        Assert.True(ArmyChoices.Worth(ItemFamily.Weapon, 301) > ArmyChoices.Worth(ItemFamily.Weapon, 15));
        Assert.Equal(0, ArmyChoices.Worth(ItemFamily.Weapon, 0));
    }

    [Fact]
    public void Nothing_better_in_the_inventory_means_no_swap()
    {
        var units = new List<UnitView> { new(SaveKeys.Heisi, 0, 0, Weapon: 15, Armour: 0) };
        Assert.Empty(ArmyChoices.EquipMoves(units, [1, 2, 0, 0, 0, 0, 0, 0, 0, 0], new int[10]));
    }

    public static TheoryData<string, ShopView, Purchase?> Shops()
    {
        UnitView U(string p, int level, int exp) => new(p, level, exp, 0, 0);
        var none = new List<UnitView> { U(SaveKeys.Heisi, 0, 0) };
        return new TheoryData<string, ShopView, Purchase?>
        {
            { "the king first", new ShopView(300, false, false, 5, 5, [U(SaveKeys.Heisi, 0, 10)], 10), new Purchase(PurchaseKind.King) },
            { "saving for the king", new ShopView(299, false, false, 5, 5, [U(SaveKeys.Heisi, 0, 10)], 10), null },
            { "the cheapest level-up the EXP pays for", new ShopView(100, true, false, 5, 5, [U(SaveKeys.Heisi, 1, 8), U(SaveKeys.Yumi, 0, 4)], 10),
                new Purchase(PurchaseKind.LevelUp, SaveKeys.Yumi) },
            { "a level-up too dear for the emeralds", new ShopView(79, true, false, 0, 0, [U(SaveKeys.Heisi, 2, 20)], 10), null },
            { "the one EXP point a level lacks", new ShopView(26, true, false, 0, 0, [U(SaveKeys.Heisi, 0, 3)], 10),
                new Purchase(PurchaseKind.ExpPoint, SaveKeys.Heisi) },
            { "not at a price that leaves the level unpaid", new ShopView(25, true, false, 0, 0, [U(SaveKeys.Heisi, 0, 3)], 10), null },
            { "the dragon when rich", new ShopView(10000, true, false, 5, 5, none, 10), new Purchase(PurchaseKind.Dragon) },
            { "a weapon draw with emeralds to spare", new ShopView(50, true, true, 3, 3, none, 10), new Purchase(PurchaseKind.WeaponDraw) },
            { "armour when its slots are the emptier", new ShopView(50, true, true, 2, 3, none, 10), new Purchase(PurchaseKind.ArmourDraw) },
            { "no draw with the inventory full", new ShopView(5000, true, true, 0, 0, none, 10), null },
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
