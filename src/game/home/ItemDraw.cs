using System.Collections.Frozen;
using Hyogen.Data;
using Hyogen.Platform.Randomness;

namespace Hyogen.Home;

/// <summary>One of the shop's four item offers (<see cref="ShopInt"/> 1..4).</summary>
public sealed record ShopOffer(int ShopInt, ItemFamily Family, bool Super, int Price, string ConfirmationText);

/// <summary>What a draw yields: the item's tier and its number.</summary>
public readonly record struct DrawnItem(ItemTier Tier, int Number)
{
    public Item Item(ItemFamily family) =>
        ItemCatalogue.Find(family, Number) ?? throw new InvalidOperationException($"the draw gave {Number}, which is no item");
}

/// <summary>
/// The shop's draw: a roll of 0..100 picks the tier, then an index picks one of the tier's items uniformly. The
/// normal draw gives normal below 50, rare up to 98, epic on 99 and legend on 100; the super draw gives epic below
/// 40 and legend from 40, and so never a normal or rare item. The confirmation texts announce other odds
/// (44 % rare, 5 % epic); the rolls are the ones players have always had.
/// </summary>
public static class ItemDraw
{
    public const int NormalPrice = 50;
    public const int SuperPrice = 2000;

    /// <summary>The tier roll takes one of this many values, 0 to 100.</summary>
    public const int RollValues = 101;

    public const string NormalOdds = "※ノーマル50%レア44%\nエピック5%レジェンド1%";
    public const string SuperOdds = "※エピック40％レジェンド60％";

    public static readonly IReadOnlyList<ShopOffer> Offers =
    [
        new(1, ItemFamily.Weapon, false, NormalPrice, "武器をエメラルド50個で買います,よろしいですか？\n" + NormalOdds),
        new(2, ItemFamily.Weapon, true, SuperPrice, "エピックかレジェンドの武器をエメラルド2000個で買います\nよろしいですか？\n" + SuperOdds),
        new(3, ItemFamily.Armour, false, NormalPrice, "防具をエメラルド50個で買います,よろしいですか？\n" + NormalOdds),
        new(4, ItemFamily.Armour, true, SuperPrice, "エピックかレジェンドの防具をエメラルド2000個で買います\nよろしいですか？\n" + SuperOdds),
    ];

    private static readonly FrozenDictionary<(ItemFamily, ItemTier), int> TierSizes =
        Enum.GetValues<ItemFamily>().SelectMany(f => Enum.GetValues<ItemTier>().Select(t => (f, t)))
            .ToFrozenDictionary(k => k, k => ItemCatalogue.InTier(k.f, k.t).Count);

    /// <summary>The offer of a <c>ShopInt</c>, or null for 0 (none chosen) and anything else.</summary>
    public static ShopOffer? Offer(int shopInt) => Offers.FirstOrDefault(o => o.ShopInt == shopInt);

    /// <summary>The tier a roll of 0..100 gives.</summary>
    public static ItemTier TierOf(bool super, int roll) => super
        ? roll < 40 ? ItemTier.Epic : ItemTier.Legend
        : roll switch
        {
            < 50 => ItemTier.Normal,
            < 99 => ItemTier.Rare,
            99 => ItemTier.Epic,
            _ => ItemTier.Legend,
        };

    /// <summary>Draws the tier, then one of its items of the offer's family, from the random source.</summary>
    public static DrawnItem Draw(IRandom random, ShopOffer offer)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(offer);
        var tier = TierOf(offer.Super, random.Range(0, RollValues));
        return new DrawnItem(tier, ItemCatalogue.FirstNumber(tier) + random.Range(0, TierSizes[(offer.Family, tier)]));
    }
}
