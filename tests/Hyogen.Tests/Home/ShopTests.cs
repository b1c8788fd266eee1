/*
 * Checks the shop in two ways: exact purchases through its buttons, and the odds of the draw over
 * many samples. ShopTests opens the shop in a HomeHarness, scripts the random values, presses an
 * offer and then shopOkBt, and reads the outcome from the store and the screen. ScriptedRandom
 * records what was asked of it, so a test can also prove that a refused purchase drew nothing. The
 * script must start after the shop is open, or draws made on the way there would use it up.
 * ShopOddsTests skips the screen and calls ItemDraw directly with a seeded generator.
 */
using Hyogen.Data;
using Hyogen.Home;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Store;

namespace Hyogen.Tests.Home;

/// <summary>
/// Gives the values a test scripts, in order, and notes every ask it cannot answer truthfully: a scripted value
/// outside the range asked for, or an ask with nothing left to give. Before the script starts it gives the least value.
/// </summary>
internal sealed class ScriptedRandom : IRandom
{
    private readonly Queue<int> script = new();
    private bool scripted;

    public List<string> Faults { get; } = new();

    /// <summary>The ranges asked for since the script started, as (min, max exclusive).</summary>
    public List<(int Min, int Max)> Asks { get; } = new();

    /// <summary>
    /// Values join the end of the queue, and Faults and Asks keep what earlier scripts left in
    /// them. Called with no values it still starts the recording, so a test can assert that nothing
    /// is asked for.
    /// </summary>
    public void Script(params int[] values)
    {
        scripted = true;
        foreach (var v in values)
        {
            script.Enqueue(v);
        }
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (!scripted)
        {
            return minInclusive;
        }
        Asks.Add((minInclusive, maxExclusive));
        if (!script.TryDequeue(out var v))
        {
            // A fault is noted instead of thrown, and the least value lets the caller carry on. A
            // test therefore has to check Faults itself, or a wrong number of draws can go
            // unnoticed.
            Faults.Add($"asked for [{minInclusive}, {maxExclusive}) with nothing scripted");
            return minInclusive;
        }
        if (v < minInclusive || v >= maxExclusive)
        {
            Faults.Add($"scripted {v} lies outside the range asked for, [{minInclusive}, {maxExclusive})");
        }
        // A value outside the range is still handed out after its fault is noted, so what follows
        // shows its effect.
        return v;
    }

    public float Value() => 0f;
}

/// <summary>The shop, driven through its buttons with the draws scripted.</summary>
public class ShopTests
{
    /// <summary>
    /// GameStart is set before prepare runs, so a test can override it. The random source is still
    /// unscripted while the home screen starts and the shop opens.
    /// </summary>
    private static HomeHarness Shop(ScriptedRandom random, Action<ISaveStore>? prepare = null) =>
        new HomeHarness(s =>
        {
            s.SetInt(SaveKeys.GameStart, 3);
            prepare?.Invoke(s);
        }, random).Press("shop");

    /// <summary>
    /// Counts plays by clip, so two sources sharing a clip would be counted together.
    /// </summary>
    private static int Plays(HomeHarness h, AudioSource source) =>
        ((SilentAudioDevice)h.Engine.AudioDevice).Played.Count(c => c == source.Clip);

    private static int Emeralds(HomeHarness h) => h.Store.GetInt(SaveKeys.Emeralds, 0);

    /// <summary>
    /// The rows sit on the edges of the tiers. A normal offer gives numbers from 1 for rolls 0 to
    /// 49, from 101 for 50 to 98, from 201 for 99 and from 301 for 100; a super offer gives from
    /// 201 for 0 to 39 and from 301 for 40 to 100. The number is the tier's base plus the index
    /// plus 1: roll 98 with index 7 gives 100 + 7 + 1 = 108.
    /// </summary>
    public static TheoryData<string, int, int, int> Draws => new()
    {
        // The offer, the tier roll, the index within the tier, the item number expected.
        { nameof(StageSelect.shopNormalBuki), 0, 0, 1 },
        { nameof(StageSelect.shopNormalBuki), 49, 14, 15 },
        { nameof(StageSelect.shopNormalBuki), 50, 0, 101 },
        { nameof(StageSelect.shopNormalBuki), 98, 7, 108 },
        { nameof(StageSelect.shopNormalBuki), 99, 0, 201 },
        { nameof(StageSelect.shopNormalBuki), 99, 7, 208 },
        { nameof(StageSelect.shopNormalBuki), 100, 0, 301 },
        { nameof(StageSelect.shopNormalBuki), 100, 6, 307 },
        { nameof(StageSelect.shopNormalBougu), 49, 3, 4 },
        { nameof(StageSelect.shopNormalBougu), 50, 4, 105 },
        { nameof(StageSelect.shopNormalBougu), 99, 2, 203 },
        { nameof(StageSelect.shopNormalBougu), 100, 1, 302 },
        { nameof(StageSelect.shopSuperBuki), 0, 0, 201 },
        { nameof(StageSelect.shopSuperBuki), 39, 7, 208 },
        { nameof(StageSelect.shopSuperBuki), 40, 0, 301 },
        { nameof(StageSelect.shopSuperBuki), 100, 6, 307 },
        { nameof(StageSelect.shopSuperBougu), 39, 4, 205 },
        { nameof(StageSelect.shopSuperBougu), 40, 6, 307 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_draw_puts_the_item_of_its_roll_in_the_first_slot_charges_and_announces_it_in_its_colour(
        string offer, int roll, int index, int number)
    {
        var random = new ScriptedRandom();
        var h = Shop(random, s => s.SetInt(SaveKeys.Emeralds, 5000));
        var home = h.Home;
        // Family and price are worked out from the button's name: shopSuperBougu means armour for
        // 2000, which leaves 3000 of the 5000 emeralds.
        var family = offer.EndsWith("Buki", StringComparison.Ordinal) ? ItemFamily.Weapon : ItemFamily.Armour;
        var price = offer.Contains("Super", StringComparison.Ordinal) ? 2000 : 50;
        var item = ItemCatalogue.Find(family, number)!;

        random.Script(roll, index);
        h.Press(offer, "shopOkBt");

        Assert.Empty(random.Faults);
        // One purchase makes exactly two asks, first the tier roll from 0 to 100 and then the
        // index within that tier. Swapping them would give the scripted values the wrong meaning.
        Assert.Equal(2, random.Asks.Count);
        Assert.Equal((0, 101), random.Asks[0]);
        Assert.Equal(number, h.Store.GetInt(SaveKeys.Slot(family, 1), 0));
        Assert.Equal(5000 - price, Emeralds(h));
        Assert.Equal($"エメラルド  {5000 - price}", h.Text("Eme"));
        Assert.True(h.Shown("BoxImage"));
        Assert.Equal(item.Name + "\nを手に入れた！", h.Text("BoxText"));
        Assert.Equal(item.Colour, h.View("BoxText").Colour);
        Assert.Equal("", h.Text("shoptext"));
        Assert.False(h.Shown("shopOkBt"));
        Assert.True(h.Shown("shopNGBt"));
        // Epic and legend items each play their own sound once; for the other tiers both counts
        // must stay 0.
        Assert.Equal(item.Tier == ItemTier.Epic ? 1 : 0, Plays(h, home.Lare));
        Assert.Equal(item.Tier == ItemTier.Legend ? 1 : 0, Plays(h, home.Lege));
    }

    [Theory]
    [InlineData(ItemFamily.Weapon, false)]
    [InlineData(ItemFamily.Weapon, true)]
    [InlineData(ItemFamily.Armour, false)]
    [InlineData(ItemFamily.Armour, true)]
    public void Each_offer_shows_its_confirmation_text_with_both_buttons(ItemFamily family, bool super)
    {
        var h = Shop(new ScriptedRandom());
        Assert.Equal(StageSelect.ShopGreeting, h.Text("shoptext"));
        Assert.False(h.Shown("shopOkBt"));
        // Single also fails the test if a family and super pair has no offer or more than one.
        var offer = ItemDraw.Offers.Single(o => o.Family == family && o.Super == super);
        h.Press((super ? "shopSuper" : "shopNormal") + (family == ItemFamily.Weapon ? "Buki" : "Bougu"));
        Assert.Equal(offer.ConfirmationText, h.Text("shoptext"));
        Assert.True(h.Shown("shopOkBt") && h.Shown("shopNGBt"));

        // Declining restores the greeting and hides both buttons, so no offer is left waiting to
        // be confirmed.
        h.Press("shopNGBt");
        Assert.Equal(StageSelect.ShopGreeting, h.Text("shoptext"));
        Assert.False(h.Shown("shopOkBt") || h.Shown("shopNGBt"));
    }

    [Fact]
    public void Exactly_50_emeralds_buy_a_normal_draw_and_leave_0_while_49_are_refused()
    {
        var random = new ScriptedRandom();
        var h = Shop(random, s => s.SetInt(SaveKeys.Emeralds, 49));
        // An empty script starts the recording, so the empty Asks below shows that the refusal
        // comes before any draw.
        random.Script();
        h.Press("shopNormalBuki", "shopOkBt");
        Assert.Equal("エメラルドが足りません", h.Text("shoptext"));
        Assert.Empty(random.Asks);
        Assert.Equal(49, Emeralds(h));
        Assert.Equal(0, h.Store.GetInt("w1", 0));
        Assert.False(h.Shown("shopOkBt"));
        Assert.True(h.Shown("shopNGBt"));

        // One more emerald arrives while the shop is open (a gift, a video): the purchase reads the store.
        h.Store.SetInt(SaveKeys.Emeralds, 50);
        // Roll 10 falls in the first tier and index 2 is its third item, so slot w1 receives
        // number 3.
        random.Script(10, 2);
        h.Press("shopNormalBuki", "shopOkBt");
        Assert.Empty(random.Faults);
        Assert.Equal(0, Emeralds(h));
        Assert.Equal(3, h.Store.GetInt("w1", 0));
    }

    [Fact]
    public void A_full_armour_family_is_refused_before_the_emeralds_while_weapons_still_sell()
    {
        var random = new ScriptedRandom();
        var h = Shop(random, s =>
        {
            s.SetInt(SaveKeys.Emeralds, 5000);
            // Ten occupied slots make a family full; the numbers stored in them only need to be
            // other than 0.
            for (var slot = 1; slot <= 10; slot++)
            {
                s.SetInt(SaveKeys.Slot(ItemFamily.Armour, slot), slot);
            }
        });
        random.Script();
        h.Press("shopNormalBougu", "shopOkBt");
        Assert.Equal("道具がいっぱいで待ちきれません\n装備画面から道具を捨ててください", h.Text("shoptext"));
        Assert.Empty(random.Asks);
        Assert.Equal(5000, Emeralds(h));
        Assert.False(h.Shown("shopOkBt"));
        Assert.True(h.Shown("shopNGBt"));

        // Full beats poor: with no emeralds the message is still the full family's.
        h.Store.SetInt(SaveKeys.Emeralds, 0);
        h.Press("shopSuperBougu", "shopOkBt");
        Assert.StartsWith("道具がいっぱい", h.Text("shoptext"));

        h.Store.SetInt(SaveKeys.Emeralds, 5000);
        // Weapons have slots of their own, so the full armour family does not block them. Roll 60
        // with index 0 gives item 101, and 5000 - 50 leaves 4950.
        random.Script(60, 0);
        h.Press("shopNormalBuki", "shopOkBt");
        Assert.Empty(random.Faults);
        Assert.Equal(101, h.Store.GetInt("w1", 0));
        Assert.Equal(4950, Emeralds(h));
    }

    [Fact]
    public void The_item_lands_in_the_lowest_empty_slot_and_the_equipment_list_shows_it_at_once()
    {
        var random = new ScriptedRandom();
        var h = Shop(random, s =>
        {
            s.SetInt(SaveKeys.Emeralds, 100);
            // Leaves holes at 3 and 6, so a purchase that appended after the last used slot would
            // put the first item in w6 instead of w3.
            foreach (var slot in new[] { 1, 2, 4, 5 })
            {
                s.SetInt(SaveKeys.Slot(ItemFamily.Weapon, slot), 7);
            }
        });
        random.Script(0, 9);
        h.Press("shopNormalBuki", "shopOkBt");
        Assert.Equal(10, h.Store.GetInt("w3", 0));
        Assert.Equal(0, h.Store.GetInt("w6", 0));
        // The list entry in memory must change together with the store, before the equipment
        // screen is opened.
        Assert.Equal(10, h.Home.Entry(ItemFamily.Weapon, 3).BukiNo);

        // The next draw needs the offer again and finds the next hole.
        random.Script(0, 0);
        h.Press("BoxDeleteBt", "shopNormalBuki", "shopOkBt");
        Assert.Empty(random.Faults);
        Assert.Equal(1, h.Store.GetInt("w6", 0));
        Assert.Equal(0, Emeralds(h));

        h.Press("SoubiMenuBt", "heisiBt", "SoubiBt");
        Assert.Equal("ぎんの剣", h.Text("w3"));
        Assert.Equal("こんぼう", h.Text("w6"));
    }
}

/// <summary>The odds of the draw over many seeded draws: each tier near its share, each item of a tier near even.</summary>
public class ShopOddsTests
{
    /// <summary>
    /// The array holds how many of the 101 possible rolls lead to each tier, in the order of
    /// ItemTier's values. Both rows add up to 101: 50 + 49 + 1 + 1 and 40 + 61.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 50, 49, 1, 1 })]
    [InlineData(true, new[] { 0, 0, 40, 61 })]
    public void Each_tier_comes_as_often_as_its_rolls_out_of_101(bool super, int[] rolls)
    {
        const int draws = 200_000;
        // The fixed seed gives the same draws on each run, so a failure can be repeated.
        var random = new SeededRandom(20261223);
        // Takes the first offer of the kind, so one family is sampled per row and the item checks
        // below use that offer's family.
        var offer = ItemDraw.Offers.First(o => o.Super == super);
        var byTier = new int[ItemCatalogue.TierCount];
        var byItem = new Dictionary<int, int>();
        for (var i = 0; i < draws; i++)
        {
            var drawn = ItemDraw.Draw(random, offer);
            byTier[(int)drawn.Tier]++;
            byItem[drawn.Number] = byItem.GetValueOrDefault(drawn.Number) + 1;
        }

        for (var tier = 0; tier < ItemCatalogue.TierCount; tier++)
        {
            var expected = rolls[tier] / 101.0;
            // Five standard deviations: a true table never fails, while 44 % rare or 5 % epic is far outside.
            var tolerance = 5 * Math.Sqrt(Math.Max(expected * (1 - expected), 1e-9) / draws);
            // For a tier without rolls the floor of 1e-9 gives a tolerance of about 3.5e-7. One
            // stray draw is a share of 5e-6, so even a single item from that tier fails.
            Assert.InRange(byTier[tier] / (double)draws, expected - tolerance, expected + tolerance);
        }
        // Tiers without rolls are left out because their count is 0 and the share below would
        // divide by it.
        foreach (var tier in Enum.GetValues<ItemTier>().Where(t => rolls[(int)t] > 0))
        {
            var items = ItemCatalogue.InTier(offer.Family, tier);
            foreach (var item in items)
            {
                var share = byItem.GetValueOrDefault(item.Number) / (double)byTier[(int)tier];
                // The band is a quarter either side of an even share: with 8 items, 0.094 to
                // 0.156. It has to be wide because a tier with one roll in 101 gets only about
                // 1980 of the 200,000 draws.
                Assert.InRange(share, 1.0 / items.Count * 0.75, 1.0 / items.Count * 1.25);
            }
        }
        Assert.All(byItem.Keys, n => Assert.NotNull(ItemCatalogue.Find(offer.Family, n)));
    }
}
