/*
 * Checks purchases, reward videos and gift codes by what they add to the save and what the screens
 * say afterwards. Home builds the harness with the purchase store ready, optionally with a seeded
 * save, other settings or no network, and OnEmeraldScreen opens the emerald page of the shop. The
 * advert and purchase services of the harness are driven by the test, which decides when a video
 * loads, is watched or closed and when a purchase completes.
 */
using Hyogen.Data;
using Hyogen.Platform.Input;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Services;
using Hyogen.Services;
using Hyogen.Tests.Home;

namespace Hyogen.Tests.Services;

/// <summary>The emerald sources of the home scene, driven through its screens as a player would.</summary>
public class EmeraldScreenTests
{
    /// <summary>
    /// The prepare action fills the save the home scene starts from. Values written to h.Store
    /// afterwards are not seen by the launch.
    /// </summary>
    private static HomeHarness Home(Action<Platform.Store.ISaveStore>? prepare = null, GameSettings? settings = null, bool online = true)
    {
        var h = new HomeHarness(prepare, settings: settings, online: online);
        h.Purchases.Ready();
        return h;
    }

    private static HomeHarness OnEmeraldScreen(HomeHarness h) => h.Press("shop", "EmelardsBuyBt");

    private static int Emeralds(HomeHarness h) => h.Store.GetInt(SaveKeys.Emeralds, 0);

    [Fact]
    public void Pack_2_of_the_android_set_is_bought_by_its_short_identifier_and_grants_2000()
    {
        // In the Android set the identifier does not tell the amount: "300" is the pack of 2000,
        // so button, identifier and grant are checked separately.
        var h = OnEmeraldScreen(Home(settings: GameSettings.Defaults with { PurchaseIdentifiers = PurchaseIdentifierSet.Android }));
        Assert.Equal("エメラルドを買います\nメニューから選んでください", h.Text("EmeInfoText"));
        h.Press("BuyConsumable2000");
        // The waiting box stays up until the purchase completes; nothing has been granted at this
        // point.
        Assert.True(h.Shown("WaitBox"));
        Assert.Equal(["300"], h.Purchases.Started);

        h.Purchases.Complete("300");
        h.Host.Frame();
        Assert.Equal(2000, Emeralds(h));
        Assert.Equal("エメラルドを2000個\n受け取りました", h.Text("EmeraldsText"));
        Assert.Equal("エメラルド  2000", h.Text("Eme"));
        Assert.Equal("", h.Text("EmeInfoText"));
        Assert.False(h.Shown("WaitBox"));
    }

    [Theory]
    [InlineData("MapMenuBt")]
    [InlineData("soubi")]
    [InlineData("zukan")]
    public void Another_menu_closes_the_emerald_screen_and_the_shop_opens_on_its_menu_again(string menu)
    {
        var h = OnEmeraldScreen(Home());
        h.Press(menu);
        Assert.False(h.Shown("EmelardsGamen"));
        // Opening the shop again must lead to its menu and not back to the page that was left.
        h.Press("shop");
        Assert.False(h.Shown("EmelardsGamen"));
        Assert.True(h.Shown("EmelardsBuyBt"));
    }

    /// <summary>
    /// The first text is more than a label: a row starting with "after cancel" makes the test start
    /// a purchase and dismiss the waiting box.
    /// </summary>
    public static TheoryData<string, string, int> Arrivals => new()
    {
        // How the purchase arrives, its identifier, the emeralds it adds.
        { "on the map, the emerald screen closed", "eme18000ios", 18000 },
        { "after cancel on the waiting box", "eme5000ios", 5000 },
        { "unrecognised: consumed without a grant", "eme5000and", 0 },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_completed_purchase_is_granted_wherever_the_player_is(string how, string id, int emeralds)
    {
        // Starting from 7 shows that a grant is added and does not replace the balance: 7 and
        // 18000 give 18007.
        var h = Home(s => s.SetInt(SaveKeys.Emeralds, 7));
        if (how.StartsWith("after cancel", StringComparison.Ordinal))
        {
            // Cancel closes the box but does not call the purchase off, so a completion that comes
            // later must still be granted.
            OnEmeraldScreen(h).Press("BuyConsumable5000", "PurchaseLoadingCancelBtPush");
            Assert.False(h.Shown("WaitBox"));
        }
        // The answer is Complete for an unrecognised identifier as well, so such a purchase is not
        // left pending.
        Assert.Equal(PurchaseAnswer.Complete, h.Purchases.Complete(id));
        h.Host.Frame();
        Assert.Equal(7 + emeralds, Emeralds(h));
        Assert.Equal(emeralds > 0, h.Shown("EmeraldsImage"));
        if (emeralds > 0)
        {
            Assert.Equal($"エメラルド {7 + emeralds}", h.Text("EmeText"));
        }
    }

    [Fact]
    public void The_first_video_pays_50_then_the_button_greys_and_says_why()
    {
        // No price is saved, so the first video pays its starting 50: 5 and 50 give 55.
        var h = Home(s => s.SetInt(SaveKeys.Emeralds, 5));
        h.Ads.Video.FinishLoad();
        h.Press("ADSbutton");
        Assert.Equal(1, h.Ads.Video.Shows);
        h.Ads.Video.WatchToEnd();
        h.Host.Frame();
        Assert.Equal(55, Emeralds(h));
        // The default of -1 tells a stored 0 from a missing key. A missing key would mean the
        // first video's 50 again.
        Assert.Equal(0, h.Store.GetInt(SaveKeys.AdsPrice, -1));
        Assert.Equal("エメラルドを50個\n受け取りました", h.Text("EmeraldsText"));
        Assert.Equal("エメラルド 55", h.Text("EmeText"));
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f), h.View("ADSbutton").Colour);
        Assert.Equal(new Color(0.7f, 0.4f, 0.4f), h.View("ADSbutton").TextColour);

        h.Press("eneeBt");
        // A video is ready again, so the second press is refused because of the price and not for
        // want of a video.
        h.Ads.Video.FinishLoad();
        h.Press("ADSbutton");
        Assert.Equal(1, h.Ads.Video.Shows);
        Assert.StartsWith("動画広告を再度視聴するには『本別』以外の町を", h.Text("CityInfot"));
    }

    /// <summary>
    /// 20 and 29 share a colour, while 10 and 15 have their own.
    /// </summary>
    [Theory]
    [InlineData(20, 1f, 1f, 0f)]
    [InlineData(29, 1f, 1f, 0f)]
    [InlineData(10, 0f, 1f, 0f)]
    [InlineData(15, 0.7f, 0.4f, 0.4f)]
    public void The_button_colours_follow_the_price_and_a_watched_video_pays_it(int price, float r, float g, float b)
    {
        var h = Home(s => s.SetInt(SaveKeys.AdsPrice, price));
        Assert.Equal(new Color(r, g, b), h.View("ADSbutton").TextColour);
        h.Ads.Video.FinishLoad();
        h.Press("ADSbutton");
        // Closing early pays nothing and keeps the price, so the next video watched to its end
        // still pays it in full.
        h.Ads.Video.CloseEarly();
        Assert.Equal(0, Emeralds(h));
        h.Ads.Video.FinishLoad();
        h.Press("ADSbutton");
        h.Ads.Video.WatchToEnd();
        Assert.Equal(price, Emeralds(h));
    }

    [Fact]
    public void Offline_the_button_asks_for_the_network_and_shows_no_video()
    {
        var h = Home(online: false);
        // With a video loaded, the missing network is what keeps it from being shown.
        h.Ads.Video.FinishLoad();
        h.Press("ADSbutton");
        Assert.Equal(0, h.Ads.Video.Shows);
        Assert.Equal("動画広告を視聴する際はネットワーク通信が\n可能な状態にしてください。", h.Text("CityInfot"));
    }

    [Theory]
    [InlineData("HYOGEN2026", 500)]
    [InlineData("TOKACHI1000", 1000)]
    [InlineData("hyogen2026", 0)]
    [InlineData("HYOGEN2026 ", 0)]
    [InlineData("", 0)]
    public void A_gift_code_typed_in_the_field_grants_once_and_echoes_what_was_typed(string code, int emeralds)
    {
        var h = OnEmeraldScreen(Home());
        // Enter in the field confirms as the button does.
        Assert.Null(h.Driver.TypeWhenReady("GiftInput", code, 0));
        Assert.Equal(code, h.Text("GiftText"));
        Assert.Equal(emeralds, Emeralds(h));
        Assert.Equal(emeralds > 0, h.Shown("EmeraldsImage"));
        if (emeralds > 0)
        {
            h.Press("eneeBt");
        }
        h.Home.GiftInput.Text = "";
        // The second try goes through Enter and then through the button, so neither way may grant
        // the code again.
        Assert.Null(h.Driver.TypeWhenReady("GiftInput", code, 0));
        h.Press("GiftCode");
        Assert.Equal(code, h.Text("GiftText"));
        Assert.Equal(emeralds, Emeralds(h));
        Assert.False(h.Shown("EmeraldsImage"));
        if (emeralds > 0)
        {
            Assert.Equal(1, h.Store.GetInt("Gift" + code, 0));
            // The box is closed by now, so its texts are read from the scene's fields; they must
            // still be those of the first grant.
            Assert.Equal($"エメラルドを{emeralds}個\n受け取りました", h.Home.EmeraldsText.Text);
            Assert.Equal($"エメラルド {emeralds}", h.Home.EmeText.Text);
        }
    }

    [Fact]
    public void Escape_in_the_gift_field_leaves_it_with_the_text_kept_and_redeems_nothing_and_only_a_second_escape_quits()
    {
        var h = OnEmeraldScreen(Home());
        h.Press("GiftInput");
        h.Host.Type("HYOGEN2026");
        h.Host.Frame();
        // The focused field takes this Escape: it loses focus and keeps its text, and the quit
        // behaviour does not react. Leaving the field must not confirm the code.
        h.Host.PressKey(Key.Escape);
        Assert.False(h.App.QuitRequested);
        Assert.False(h.Home.GiftInput.Focused);
        Assert.Equal("HYOGEN2026", h.Home.GiftInput.Text);
        Assert.Equal(0, Emeralds(h));
        h.Host.PressKey(Key.Escape);
        Assert.True(h.App.QuitRequested);
    }

    [Fact]
    public void Returning_from_the_tutorial_battle_at_step_1_draws_no_start_advert()
    {
        // The launch moves an interrupted tutorial on; the battle's return does not, and step 1 shows nothing.
        var h = Home(s => s.SetInt(SaveKeys.TutorialTown, 1));
        // Set once the harness has started, so that the launch does not move the step on.
        h.Store.SetInt(SaveKeys.GameStart, 1);
        // Interstitials are loaded before each of the five returns, so a missing advert cannot be
        // what keeps the count at 0.
        for (var i = 0; i < 5; i++)
        {
            h.Ads.Interstitials.ForEach(a => a.FinishLoad());
            h.Engine.Scenes.Load(HyogenGame.HomeScene);
            h.Host.Frames(2);
            Assert.Equal(0, h.InterstitialsShown);
            Assert.False(h.Shown("Senden"));
        }
    }
}
