/*
 * Drives the purchase controller in a headless engine against a scripted store, which answers when
 * the test tells it to. Start puts the service and the identifier set into the engine and then
 * builds a home scene; a test makes the store ready, presses a buy method, and completes or fails
 * the purchase. Results are read from the recorded grants, the wait box and the log. A test may
 * destroy the home object and call BuildHome again on the same engine, which shows what outlives a
 * scene.
 */
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Services;
using Hyogen.Platform.Store;
using Hyogen.Services;

namespace Hyogen.Tests.Services;

public class PurchaserTests
{
    /// <summary>
    /// Keeps the amounts in the order they were granted, so comparing the whole list catches a
    /// wrong amount and a double grant alike.
    /// </summary>
    private sealed class Grants : IEmeraldGrants
    {
        public List<int> Granted { get; } = new();
        public void Eme300() => Granted.Add(300);
        public void Eme2000() => Granted.Add(2000);
        public void Eme5000() => Granted.Add(5000);
        public void Eme18000() => Granted.Add(18000);
    }

    /// <summary>
    /// BuildHome replaces Purchaser, Grants and WaitBox, while the host, the service and the log
    /// stay for the whole run. A test that needs the earlier scene's grants must keep its own
    /// reference before rebuilding.
    /// </summary>
    private sealed class Rig
    {
        public required HeadlessHost Host;
        public required ScriptedPurchaseService Service;
        public required StringWriter LogText;
        public Purchaser Purchaser = null!;
        public Grants Grants = null!;
        public GameObject WaitBox = null!;

        public Engine Engine => Host.Engine;

        /// <summary>A home scene's purchase controller, as the home start-up makes it.</summary>
        public void BuildHome()
        {
            var world = Engine.World;
            var home = world.Create("StageSelect");
            WaitBox = world.Create("WaitBox");
            // The box starts hidden, so finding it active later proves that a buy method opened
            // it.
            WaitBox.SetActive(false);
            Grants = new Grants();
            Purchaser = home.AddBehaviour(new Purchaser { g = WaitBox, Grants = Grants });
            Purchaser.InitializePurchasing();
        }
    }

    private static Rig Start(PurchaseIdentifierSet set = PurchaseIdentifierSet.Ios)
    {
        var text = new StringWriter();
        var engine = new Engine(new EngineOptions { Store = new MemorySaveStore(), Log = Log.ToWriter(text) });
        var service = new ScriptedPurchaseService();
        // The service must be set before BuildHome, whose InitializePurchasing call reaches it.
        // Tests call Ready straight after Start without running a frame, which works because that
        // call has already handed the service its listener.
        engine.Services.Set<IPurchaseService>(service);
        engine.Services.Set(GameSettings.Defaults with { PurchaseIdentifiers = set });
        var rig = new Rig { Host = new HeadlessHost(engine), Service = service, LogText = text };
        rig.BuildHome();
        return rig;
    }

    [Fact]
    public void The_store_is_asked_every_frame_until_it_is_ready_and_then_never_again_in_the_run()
    {
        var rig = Start();
        rig.Host.Frames(5);
        var asked = rig.Service.InitializeRequests;
        // BuildHome asks once before the first frame, so the count may be above 5; the check sets
        // a lower bound.
        Assert.True(asked >= 5, $"asked {asked} times in 5 frames");
        rig.Service.Ready();
        rig.Host.Frames(5);
        Assert.Equal(asked, rig.Service.InitializeRequests);

        // A new home scene finds the store set up and asks nothing.
        rig.Purchaser.Object.World.Destroy(rig.Purchaser.Object);
        rig.Host.Frame();
        rig.BuildHome();
        rig.Host.Frames(3);
        Assert.Equal(asked, rig.Service.InitializeRequests);
    }

    /// <summary>
    /// An Android identifier says nothing about the amount: "300" is pack 2 and grants 2000, while
    /// pack 1 grants 300 under "eme300and". The amount must come from the pack, not from digits in
    /// the identifier.
    /// </summary>
    public static TheoryData<PurchaseIdentifierSet, int, string, int> Packs => new()
    {
        { PurchaseIdentifierSet.Ios, 1, "eme300ios", 300 },
        { PurchaseIdentifierSet.Ios, 2, "eme2000ios", 2000 },
        { PurchaseIdentifierSet.Ios, 4, "eme18000ios", 18000 },
        { PurchaseIdentifierSet.Android, 1, "eme300and", 300 },
        { PurchaseIdentifierSet.Android, 2, "300", 2000 },
        { PurchaseIdentifierSet.Android, 3, "0", 5000 },
        { PurchaseIdentifierSet.Android, 4, "100", 18000 },
    };

    [Theory]
    [MemberData(nameof(Packs))]
    public void Each_pack_buys_its_identifier_of_the_set_and_grants_its_amount(PurchaseIdentifierSet set, int pack, string id, int emeralds)
    {
        var rig = Start(set);
        rig.Service.Ready();
        Action[] buttons = [rig.Purchaser.BuyConsumable, rig.Purchaser.BuyConsumable2000, rig.Purchaser.BuyConsumable5000, rig.Purchaser.BuyConsumable18000];
        // Packs count from 1 and the array from 0, so pack 2 presses buttons[1],
        // BuyConsumable2000.
        buttons[pack - 1]();
        Assert.True(rig.WaitBox.ActiveSelf);
        Assert.Equal([id], rig.Service.Started);
        Assert.Contains($"Purchasing product asychronously: '{id}'", rig.LogText.ToString());

        // The answer Complete tells the store that the purchase is dealt with; the grant and the
        // closing of the box happen within this one call.
        Assert.Equal(PurchaseAnswer.Complete, rig.Service.Complete(id));
        Assert.Equal([emeralds], rig.Grants.Granted);
        Assert.False(rig.WaitBox.ActiveSelf);
    }

    [Fact]
    public void Cancel_hides_the_box_only_and_a_later_completion_still_grants()
    {
        var rig = Start();
        rig.Service.Ready();
        rig.Purchaser.BuyConsumable2000();
        // The service hears nothing of the cancel, so the purchase stays open at the store and its
        // completion below must still pay 2000.
        rig.Purchaser.PurchaseLoadingCancelBtPush();
        Assert.False(rig.WaitBox.ActiveSelf);
        rig.Service.Complete("eme2000ios");
        Assert.Equal([2000], rig.Grants.Granted);
    }

    [Fact]
    public void A_purchase_completed_after_a_home_reload_reaches_the_new_controller()
    {
        var rig = Start();
        rig.Service.Ready();
        rig.Purchaser.BuyConsumable();
        var old = rig.Grants;
        rig.Engine.World.Destroy(rig.Purchaser.Object);
        rig.Host.Frame();
        // Between the scenes nobody can grant: the store keeps the purchase.
        Assert.Equal(PurchaseAnswer.Pending, rig.Service.Complete("eme300ios"));
        rig.BuildHome();
        // A ready store is not initialised again by a new scene, so the service still holds the
        // listener from before the reload. The repeated completion has to find the new controller
        // through it, and the old grants stay empty.
        rig.Service.Complete("eme300ios");
        Assert.Empty(old.Granted);
        Assert.Equal([300], rig.Grants.Granted);
    }

    [Fact]
    public void Refusals_close_the_box_with_a_log_line_and_buy_nothing()
    {
        var rig = Start();

        // The store is not ready: the box closes, initialisation is asked again, nothing is logged or bought.
        var before = rig.Service.InitializeRequests;
        rig.Purchaser.BuyConsumable();
        Assert.False(rig.WaitBox.ActiveSelf);
        Assert.True(rig.Service.InitializeRequests > before);
        Assert.Empty(rig.Service.Started);

        rig.Service.Ready();
        // The product stays listed but is marked as not purchasable, so the refusal comes from the
        // controller's own check before StartPurchase is reached.
        rig.Service.Unavailable.Add("eme5000ios");
        rig.Purchaser.BuyConsumable5000();
        Assert.False(rig.WaitBox.ActiveSelf);
        Assert.Empty(rig.Service.Started);
        Assert.Contains("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase", rig.LogText.ToString());

        rig.Purchaser.BuyConsumable();
        // Here the purchase did start and the store reports the failure afterwards, so closing the
        // box is the work of the failure callback.
        rig.Service.Fail("eme300ios");
        Assert.False(rig.WaitBox.ActiveSelf);
        Assert.Empty(rig.Grants.Granted);
    }

    /// <summary>
    /// The product names must match exactly: "eme300" lacks the ending and "EME300IOS" differs in
    /// case, so neither is taken for pack 1.
    /// </summary>
    [Theory]
    [InlineData("eme300")]
    [InlineData("EME300IOS")]
    [InlineData("300")]
    [InlineData("")]
    public void An_unrecognised_product_is_consumed_without_a_grant_and_logged(string id)
    {
        // On the iOS set "300" is no pack: it names pack 2 only in the other store.
        var rig = Start();
        rig.Service.Ready();
        // Complete hands the identifier straight to the listener without a buy before it. The
        // answer must be Complete, since Pending would leave the store holding a purchase that
        // nothing can grant.
        Assert.Equal(PurchaseAnswer.Complete, rig.Service.Complete(id));
        Assert.Empty(rig.Grants.Granted);
        Assert.Contains($"ProcessPurchase: FAIL. Unrecognized product: '{id}'", rig.LogText.ToString());
    }
}
