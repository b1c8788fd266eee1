/*
 * Checks the item catalogue's two family lists against fixed expectations: each list holds 38
 * items of its own family, and looking an item up by family and number returns the same object
 * that the list holds. A second test pins which items have negative weight, then feeds each one
 * through the stat accumulation to see that its weight reaches the result.
 */
using Hyogen.Data;

namespace Hyogen.Tests.Data;

/// <summary>Each family's list is its own, and the light items (negative weight) are exactly these.</summary>
public sealed class ItemFamilyAndWeightTests
{
    [Theory]
    [InlineData(ItemFamily.Weapon)]
    [InlineData(ItemFamily.Armour)]
    public void A_family_lists_only_its_own_items(ItemFamily family)
    {
        var items = ItemCatalogue.Of(family);
        Assert.Equal(38, items.Count);
        Assert.All(items, i => Assert.Equal(family, i.Family));
        Assert.All(items, i => Assert.Same(i, ItemCatalogue.Find(family, i.Number)));
    }

    public static TheoryData<ItemFamily, (int Number, int Weight)[]> LightItems => new()
    {
        { ItemFamily.Weapon, [(107, -10), (208, -2), (301, -30), (307, -10)] },
        { ItemFamily.Armour, [(104, -10), (107, -5), (201, -18), (204, -10), (303, -5), (306, -20), (307, -3)] },
    };

    [Theory]
    [MemberData(nameof(LightItems))]
    public void Exactly_the_light_items_weigh_less_than_nothing(ItemFamily family, (int Number, int Weight)[] light)
    {
        var negative = ItemCatalogue.Of(family).Where(i => i.Weight < 0).Select(i => (i.Number, i.Weight)).ToArray();
        // The comparison covers order too, so the rows in LightItems must stand in the order the
        // catalogue lists them.
        Assert.Equal(light, negative);
        // The weight is what the equipment sheet adds up for the unit.
        foreach (var (number, weight) in light)
        {
            // The other family's argument is 0 and must add no weight, so armour 104 alone gives
            // exactly -10.
            var stats = family == ItemFamily.Weapon ? ItemCatalogue.Accumulate(number, 0) : ItemCatalogue.Accumulate(0, number);
            Assert.Equal(weight, stats.ItemWeight);
        }
    }
}
