/*
 * Drives the shop's two menus, one selling units and a spell at fixed prices, the other selling
 * EXP points at a price that doubles with each purchase. Home prepares a save past the tutorial
 * and opens the shop; the tests then choose an offer or a unit, confirm, and compare the text, the
 * buttons and the store. Several tests change the emeralds in the store while a menu is open,
 * since a purchase must count what is stored at that moment. Plays and Emeralds read the audio
 * device and the store, not the controller's own values.
 */
using Hyogen.Data;
using Hyogen.Home;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Store;

namespace Hyogen.Tests.Home;

/// <summary>The unit menu and the EXP menu of the shop, driven through their buttons.</summary>
public class PurchaseTests
{
    private static HomeHarness Home(Action<ISaveStore>? prepare = null) =>
        new HomeHarness(s =>
        {
            // Set before the test's own preparation, which can therefore still override it.
            s.SetInt(SaveKeys.GameStart, 3);
            prepare?.Invoke(s);
        }).Press("shop");

    /// <summary>
    /// Counts since the launch, so a test must compare it with a count taken earlier.
    /// </summary>
    private static int Plays(HomeHarness h, AudioSource source) =>
        ((SilentAudioDevice)h.Engine.AudioDevice).Played.Count(c => c == source.Clip);

    private static int Emeralds(HomeHarness h) => h.Store.GetInt(SaveKeys.Emeralds, 0);

    /// <summary>
    /// Each row runs the whole course of refusal, purchase and owned offer, so the flag must not be
    /// set at the start.
    /// </summary>
    public static TheoryData<string, string, int, string> Offers => new()
    {
        // The offer's button, its flag, its price, its name as the texts write it.
        { "BattleKingBt", SaveKeys.KingBought, 300, "バトルキング" },
        { "DoragonBt", SaveKeys.DragonBought, 10000, "ドラゴン" },
        { "LightningBt", SaveKeys.LightningBought, 3000, "ライトニングの呪文" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void One_emerald_short_is_refused_in_red_and_the_exact_price_buys_with_its_fanfare(string button, string flag, int price, string name)
    {
        // One below the price, such as 299 for the king, pins the limit from below; the exact
        // price further down pins it from above.
        var h = Home(s => s.SetInt(SaveKeys.Emeralds, price - 1)).Press("UnitBuyGamen");
        Assert.Equal("ユニットを買います\nメニューから選んでください", h.Text("shoptext"));
        Assert.False(h.Shown("MenuBar"));
        Assert.True(h.Shown("UnitBar"));
        Assert.False(h.Shown("UnitOkBt") || h.Shown("UnitNgBt"));

        h.Press(button);
        var offer = StageSelect.UnitOffers.Single(o => o.Flag == flag);
        Assert.Equal(offer.ConfirmationText, h.Text("shoptext"));
        Assert.StartsWith(name + "\n", h.Text("UnitInfoText"));
        Assert.Contains("価格\u3000エメラルド" + price, h.Text("UnitInfoText"));
        Assert.Equal(price, h.Home.UnitPrice);
        h.Press("UnitOkBt");
        Assert.Equal("エメラルドが足りません", h.Text("shoptext"));
        Assert.Equal(new Color(1, 0, 0), h.View("shoptext").Colour);
        // A refusal closes the confirmation, so the offer has to be pressed again before another
        // try.
        Assert.False(h.Shown("UnitOkBt") || h.Shown("UnitNgBt") || h.Shown("UnitInfoText"));
        Assert.Equal(price - 1, Emeralds(h));
        Assert.Equal(0, h.Store.GetInt(flag, 0));

        // One more emerald arrives while the menu is open; the purchase counts it.
        h.Store.SetInt(SaveKeys.Emeralds, price);
        // The king has a fanfare of its own; the dragon and the lightning spell share the other.
        var fanfare = flag == SaveKeys.KingBought ? h.Home.Lare : h.Home.Lege;
        var before = Plays(h, fanfare);
        h.Press(button, "UnitOkBt");
        Assert.Equal(name + "を手に入れた！", h.Text("shoptext"));
        Assert.Equal(new Color(1, 1, 0), h.View("shoptext").Colour);
        Assert.Equal(0, Emeralds(h));
        Assert.Equal("エメラルド  0", h.Text("Eme"));
        Assert.Equal(1, h.Store.GetInt(flag, 0));
        Assert.Equal(before + 1, Plays(h, fanfare));
        Assert.False(h.Shown("UnitOkBt") || h.Shown("UnitNgBt"));

        // Owned: the owned text, no buttons, and nothing more to charge.
        h.Store.SetInt(SaveKeys.Emeralds, 50000);
        h.Press(button);
        Assert.Equal(name + "は持っています", h.Text("shoptext"));
        Assert.Equal(new Color(1, 1, 1), h.View("shoptext").Colour);
        Assert.False(h.Shown("UnitOkBt") || h.Shown("UnitNgBt") || h.Shown("UnitInfoText"));
        // The button is hidden, so the handler is called directly: even then an owned offer must
        // not be charged again.
        h.Home.PushUnitOk();
        Assert.Equal(50000, Emeralds(h));
    }

    [Fact]
    public void The_owned_dragon_shows_its_owned_text_while_the_king_is_still_for_sale()
    {
        // 20000 emeralds would pay for the dragon at 10000, so only the ownership flag can keep
        // its buttons away.
        var h = Home(s =>
        {
            s.SetInt(SaveKeys.DragonBought, 1);
            s.SetInt(SaveKeys.Emeralds, 20000);
        }).Press("UnitBuyGamen", "DoragonBt");
        Assert.Equal("ドラゴンは持っています", h.Text("shoptext"));
        Assert.False(h.Shown("UnitOkBt") || h.Shown("UnitNgBt"));

        h.Press("BattleKingBt");
        Assert.True(h.Shown("UnitOkBt") && h.Shown("UnitNgBt"));
        // やめる goes back to the unit menu, and the way back leads to the shop's own menu.
        h.Press("UnitNgBt");
        Assert.Equal(StageSelect.UnitMenuText, h.Text("shoptext"));
        h.Press("UnitBarBackBt");
        Assert.True(h.Shown("MenuBar"));
        Assert.False(h.Shown("UnitBar"));
        Assert.Equal(StageSelect.ShopGreeting, h.Text("shoptext"));
        Assert.Equal(20000, Emeralds(h));
    }

    [Fact]
    public void Three_points_in_a_row_cost_10_20_and_40_and_leave_the_price_at_80()
    {
        // The price starts at 10 as none is stored, and three purchases take 10 + 20 + 40 = 70 of
        // the 100 emeralds.
        var h = Home(s => s.SetInt(SaveKeys.Emeralds, 100)).Press("UnitExpBuy");
        Assert.Equal(5, h.Home.MenuNo);
        Assert.Equal("ユニットのEXPを1個買います\nユニットを選んでください\n※１度買うたびに値段が上がります\n戦闘で勝つと値段は戻ります\n現在の価格 エメラルド10個",
            h.Text("UnitExpBuyText"));
        Assert.True(h.Shown("Unit"));
        Assert.False(h.Shown("UnitExpBuyOKBt") || h.Shown("UnitExpBuyNGBt"));

        foreach (var price in new[] { 10, 20, 40 })
        {
            // The unit has to be chosen anew in each round, because a purchase hides the OK
            // button.
            h.Press("wizBt");
            Assert.Equal($"ウィザードをエメラルド {price}個で\n買います、よろしいですか？", h.Text("UnitExpBuyText"));
            h.Press("UnitExpBuyOKBt");
            Assert.Equal("ウィザードを1EXP買いました", h.Text("UnitExpBuyText"));
            Assert.False(h.Shown("UnitExpBuyOKBt"));
            Assert.True(h.Shown("UnitExpBuyNGBt"));
        }
        Assert.Equal(30, Emeralds(h));
        Assert.Equal("エメラルド  30", h.Text("Eme"));
        Assert.Equal(3, h.Store.GetInt("wizExp", 0));
        Assert.Equal(80, h.Store.GetInt(SaveKeys.DailyUnitPrice, 0));
        // The unit's label follows the purchases at once: three of the 4 EXP that level 0 needs.
        Assert.Equal("Lv  0\nEXP  3/4", h.Text("wizBt"));
        // Choosing a unit here writes none of its stats (the equipment screen would).
        Assert.Equal(-1, h.Store.GetInt("wizHP", -1));

        h.Press("UnitExpBuyNGBt");
        Assert.EndsWith("現在の価格 エメラルド80個", h.Text("UnitExpBuyText"));
        h.Press("ExpBackBt");
        Assert.False(h.Shown("Unit") || h.Shown("UnitExpBuyGamen"));
        // Leaving the EXP menu takes MenuNo from 5 back to the shop's 4, which also decides how
        // unit buttons are answered.
        Assert.Equal(4, h.Home.MenuNo);
        Assert.Equal(StageSelect.ShopGreeting, h.Text("shoptext"));
    }

    [Theory]
    [InlineData("MapMenuBt", "CityInfo")]
    [InlineData("SoubiMenuBt", "soubiGamen")]
    [InlineData("ZukanMenuBt", "Zukan")]
    public void The_menu_bar_leaves_the_exp_menu_for_a_screen_of_its_own(string menu, string screen)
    {
        // A unit is chosen first so that a confirmation is open, and the change of screen must
        // close it together with its menu.
        var h = Home().Press("UnitExpBuy", "wizBt", menu);
        Assert.True(h.Shown(screen));
        Assert.False(h.Shown("UnitExpBuyGamen"));
        Assert.False(h.Shown("UnitExpBuyOKBt"));
    }

    /// <summary>
    /// The ballista and the cannon carry no items but take EXP like the others.
    /// </summary>
    [Theory]
    [InlineData("archBt", "バリスタ", "archExp")]
    [InlineData("taihoBt", "大砲", "taihoExp")]
    [InlineData("heisiBt", "ソルジャー", "heisiExp")]
    public void A_point_for_any_unit_goes_to_its_own_key(string button, string name, string key)
    {
        var h = Home(s =>
        {
            s.SetInt(SaveKeys.Emeralds, 10);
            // Starting at 6 shows that the point is added to what is there: 7 afterwards, not 1.
            s.SetInt(key, 6);
        }).Press("UnitExpBuy", button, "UnitExpBuyOKBt");
        Assert.Equal(name + "を1EXP買いました", h.Text("UnitExpBuyText"));
        Assert.Equal(7, h.Store.GetInt(key, 0));
        Assert.Equal(0, Emeralds(h));
        // The first purchase cost 10 and stored the doubled price, even though no price was in the
        // save before.
        Assert.Equal(20, h.Store.GetInt(SaveKeys.DailyUnitPrice, 0));
    }

    [Fact]
    public void Fifteen_emeralds_against_a_price_of_20_buy_nothing_and_the_price_stays()
    {
        var h = Home(s =>
        {
            s.SetInt(SaveKeys.Emeralds, 15);
            s.SetInt(SaveKeys.DailyUnitPrice, 20);
        }).Press("UnitExpBuy", "knightBt", "UnitExpBuyOKBt");
        Assert.Equal("エメラルドが足りません", h.Text("UnitExpBuyText"));
        Assert.Equal(15, Emeralds(h));
        Assert.Equal(20, h.Store.GetInt(SaveKeys.DailyUnitPrice, 0));
        // Reads -1, so the refusal did not even create the key.
        Assert.Equal(-1, h.Store.GetInt("knightExp", -1));
        Assert.True(h.Shown("UnitExpBuyNGBt"));

        // Five more arrive while the menu is open: the next try reads the store and buys.
        h.Store.SetInt(SaveKeys.Emeralds, 20);
        h.Press("knightBt", "UnitExpBuyOKBt");
        Assert.Equal("ナイトを1EXP買いました", h.Text("UnitExpBuyText"));
        Assert.Equal(0, Emeralds(h));
        Assert.Equal(1, h.Store.GetInt("knightExp", -1));
        // Only a purchase that goes through doubles the price: it stayed at 20 after the refusal
        // and is 40 now.
        Assert.Equal(40, h.Store.GetInt(SaveKeys.DailyUnitPrice, 0));
    }

    [Fact]
    public void A_price_near_the_top_of_the_store_doubles_no_further_than_the_largest_value()
    {
        var h = Home(s =>
        {
            s.SetInt(SaveKeys.Emeralds, int.MaxValue);
            s.SetInt(SaveKeys.DailyUnitPrice, 1_500_000_000);
        }).Press("UnitExpBuy", "yumiBt", "UnitExpBuyOKBt");
        // Twice 1,500,000,000 is 3,000,000,000, above the int limit of 2,147,483,647. Plain int
        // doubling would wrap to a negative price, so the limit itself is stored.
        Assert.Equal(int.MaxValue, h.Store.GetInt(SaveKeys.DailyUnitPrice, 0));
        // The old price is what is charged, leaving 647,483,647 emeralds.
        Assert.Equal(int.MaxValue - 1_500_000_000, Emeralds(h));
    }

    [Fact]
    public void During_the_tutorial_only_the_soldier_answers_in_the_exp_menu()
    {
        // Built without Home, as the save has to stand at tutorial step 1. The 10 emeralds cover
        // the first price, so a lack of them cannot be why the wizard is ignored.
        var h = new HomeHarness(s =>
        {
            s.SetInt(SaveKeys.GameStart, 1);
            s.SetInt(SaveKeys.Emeralds, 10);
        }).Press("shop", "UnitExpBuy", "wizBt");
        Assert.False(h.Shown("UnitExpBuyOKBt"));
        h.Press("heisiBt");
        Assert.StartsWith("ソルジャーをエメラルド 10個で", h.Text("UnitExpBuyText"));
    }
}
