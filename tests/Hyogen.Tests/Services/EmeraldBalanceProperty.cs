/*
 * Plays random step sequences on a fresh HomeHarness and, after each step, compares the stored
 * emeralds and the home scene's own figure with a running total. A step is a kind and a number
 * from 0 to 100, which a modulo turns into a pack, price, code, offer or unit. Steps that spend
 * first read what decides the outcome, such as the cost, a free slot or ownership, because the
 * presses that follow may change it. The model then takes the price off if the balance covers it.
 */
using CsCheck;
using Hyogen.Data;
using Hyogen.Services;
using Hyogen.Tests.Home;

namespace Hyogen.Tests.Services;

/// <summary>
/// No emerald is lost or granted twice: random runs of purchases (on the emerald screen and arriving anywhere), videos
/// at every reward a battle can set, gift codes right and wrong, unknown products, level-ups, shop draws, unit purchases
/// and home reloads, against a model
/// that adds up what each step should grant.
/// </summary>
public class EmeraldBalanceProperty
{
    /// <summary>
    /// Gen.Enum draws from these members, so a new one is picked at once and needs its own case in
    /// the switch.
    /// </summary>
    private enum Step
    {
        BuyOnScreen,
        PurchaseArrives,
        UnknownProduct,
        Video,
        Gift,
        ReloadHome,
        LevelUp,
        ShopDraw,
        UnitPurchase,
    }

    /// <summary>
    /// The order must match ItemDraw.Offer, which counts from 1: an argument of 6 presses index 2,
    /// "shopNormalBougu", and is priced by Offer(3).
    /// </summary>
    private static readonly string[] OfferHandlers = ["shopNormalBuki", "shopSuperBuki", "shopNormalBougu", "shopSuperBougu"];

    /// <summary>
    /// Zero is among them on purpose: with that price the button must not show a video.
    /// </summary>
    private static readonly int[] VideoPrices = [0, 10, 15, 20, 25, 29, 50];
    /// <summary>
    /// The valid codes, then three that must grant nothing: wrong case, empty and a trailing space.
    /// </summary>
    private static readonly string[] Typed = [.. GameSettings.Defaults.Gifts.Select(g => g.Code), "hyogen2026", "", "SNOWFIELD "];

    private static readonly Gen<(Step Step, int Arg)> AnyStep = Gen.Select(Gen.Enum<Step>(), Gen.Int[0, 100]);

    [Fact]
    public void The_balance_is_always_the_sum_of_what_was_granted()
    {
        AnyStep.Array[1, 14].Sample(steps =>
        {
            // Past the tutorial, with experience enough for any level the emeralds can buy.
            var h = new HomeHarness(s =>
            {
                s.SetInt(SaveKeys.TutorialTown, 1);
                s.SetInt(SaveKeys.GameStart, 3);
                s.SetInt(SaveKeys.UnitKey(SaveKeys.Heisi, UnitStat.Exp), 1_000_000);
            });
            h.Purchases.Ready();
            var expected = 0;
            // Codes the model has already paid out, compared ordinally because case matters in a
            // code.
            var redeemed = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (step, arg) in steps)
            {
                // A box left open by the previous step is closed first, so that it does not stand
                // in the way of this step's presses.
                if (h.Shown("EmeraldsImage"))
                {
                    h.Press("eneeBt");
                }
                if (h.Shown("BoxImage"))
                {
                    h.Press("BoxDeleteBt");
                }
                var pack = EmeraldPacks.All[arg % 4];
                switch (step)
                {
                    case Step.BuyOnScreen:
                        // The first pack's button has no number in its name; the others carry
                        // their emeralds, as in BuyConsumable2000.
                        h.Press("MapMenuBt", "shop", "EmelardsBuyBt", pack.Number == 1 ? "BuyConsumable" : $"BuyConsumable{pack.Emeralds}");
                        h.Purchases.Complete(pack.IosId);
                        expected += pack.Emeralds;
                        break;
                    case Step.PurchaseArrives:
                        h.Purchases.Complete(pack.IosId);
                        expected += pack.Emeralds;
                        break;
                    case Step.UnknownProduct:
                        // The harness runs with the iOS identifiers here, so an Android one is not
                        // recognised and the expected balance stays as it is.
                        h.Purchases.Complete(pack.AndroidId);
                        break;
                    case Step.Video:
                        // As a won battle sets it.
                        var price = VideoPrices[arg % VideoPrices.Length];
                        h.Store.SetInt(SaveKeys.AdsPrice, price);
                        h.Press("MapMenuBt");
                        h.Ads.Video.FinishLoad();
                        // The count before the press tells whether this press showed a video. With
                        // a price of 0 none is shown, and adding the price afterwards changes
                        // nothing.
                        var shows = h.Ads.Video.Shows;
                        h.Press("ADSbutton");
                        Assert.Equal(price > 0, h.Ads.Video.Shows > shows);
                        if (h.Ads.Video.Shows > shows)
                        {
                            h.Ads.Video.WatchToEnd();
                        }
                        expected += price;
                        break;
                    case Step.Gift:
                        var code = Typed[arg % Typed.Length];
                        h.Press("MapMenuBt", "shop", "EmelardsBuyBt");
                        h.Home.GiftInput.Text = "";
                        Assert.Null(h.Driver.TypeWhenReady("GiftInput", code, 0));
                        // Add runs for a known code and returns false the second time, so a
                        // repeated code adds nothing to the total.
                        if (GameSettings.Defaults.Gifts.FirstOrDefault(g => g.Code == code) is { } gift && redeemed.Add(code))
                        {
                            expected += gift.Emeralds;
                        }
                        break;
                    case Step.LevelUp:
                        // Taken from the stored level before the press, since a successful
                        // level-up raises it and with it the next cost.
                        var cost = Hyogen.Home.EquipmentUnit.EmeraldCost(h.Store.GetInt(SaveKeys.UnitKey(SaveKeys.Heisi, UnitStat.Lv), 0));
                        h.Press("MapMenuBt", "soubi", "heisi", "LvUpBt", "OkBt");
                        if (expected >= cost)
                        {
                            expected -= (int)cost;
                        }
                        break;
                    case Step.ShopDraw:
                        var offer = Hyogen.Home.ItemDraw.Offer(1 + arg % 4)!;
                        // FirstFreeSlot returns 0 when the family's inventory is full, and a draw
                        // is then not charged even if the balance would cover it. It is read first
                        // because a draw can take the last slot.
                        var free = Inventory.FirstFreeSlot(h.Store, offer.Family) != 0;
                        h.Press("MapMenuBt", "shop", OfferHandlers[arg % 4], "shopOkBt");
                        if (free && expected >= offer.Price)
                        {
                            expected -= offer.Price;
                        }
                        break;
                    case Step.UnitPurchase:
                        var unit = Hyogen.Home.StageSelect.UnitOffers[arg % 3];
                        var owned = h.Store.GetInt(unit.Flag, 0) == 1;
                        h.Press("MapMenuBt", "shop", "UnitBuyBt", unit.Handler);
                        // The confirm button is pressed when nothing prevents it; an owned or
                        // unaffordable unit must leave the balance alone either way.
                        if (h.Obstacle("UnitOkBt") == null)
                        {
                            h.Press("UnitOkBt");
                        }
                        if (!owned && expected >= unit.Price)
                        {
                            expected -= unit.Price;
                        }
                        break;
                    case Step.ReloadHome:
                        h.Engine.Scenes.Load(HyogenGame.HomeScene);
                        // The reload needs frames to take effect. Afterwards the new scene has to
                        // show the balance it reads back from the save.
                        h.Host.Frames(2);
                        break;
                }
                h.Host.Frame();
                // The balance exists twice, in the save and in the scene, and a step that updates
                // just one of them fails here.
                Assert.Equal(expected, h.Store.GetInt(SaveKeys.Emeralds, 0));
                Assert.Equal(expected, h.Home.eme);
            }
        }, iter: 40, threads: 1);
    }
}
