using System.Numerics;
using Hyogen.Platform;
using Hyogen.Platform.Input;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Services;
using Hyogen.Platform.Ui;

namespace Hyogen.Desktop.Services;

/// <summary>
/// The desktop's own purchase service. No money changes hands: a purchase sheet drawn over the game names the
/// product and says so, and its confirm or cancel completes or fails the purchase through the listener. Confirmed
/// purchases go through the ledger, so each is handed to the game exactly once, across crashes too. Every callback
/// runs inside a frame of the engine.
/// </summary>
public sealed class DesktopPurchaseService : IPurchaseService, IPurchaseStore, IStoreExtensions
{
    /// <summary>The save-store keys that mark a purchase processed ("DesktopPurchase" + its number) and hold the
    /// highest number processed. They change in the same frame as the game's grant, so the grant and its mark reach
    /// the disk in one replace of the save file.</summary>
    public const string ReceiptPrefix = "DesktopPurchase";
    public const string LastReceiptKey = "DesktopPurchaseLast";

    /// <summary>Names a point where the process stops and waits to be killed (tests of a crash mid-purchase):
    /// "purchase-confirmed" (recorded, not yet granted) or "purchase-granted" (granted and saved, ledger not tidied).</summary>
    public const string HoldSetting = "HYOGEN_TEST_HOLD";

    /// <summary>What every product costs here: nothing, and the price says so.</summary>
    public const string PriceText = "無料（デスクトップ版）";

    private readonly Engine engine;
    private readonly PurchaseLedger ledger;
    private readonly Func<string, string?> titleOf;
    private readonly Dictionary<string, StoreProduct> products = new(StringComparer.Ordinal);
    private readonly HashSet<long> handedOver = new();
    private IPurchaseListener? listener;
    private bool initialisationAsked;
    private bool initialised;
    private GameObject? sheet;
    private UiText? productLabel;
    private UiText? idLabel;
    private string? sheetProduct;
    private int framesSinceGrant = -1;

    public DesktopPurchaseService(Engine engine, PurchaseLedger ledger, Func<string, string?> titleOf)
    {
        this.engine = engine;
        this.ledger = ledger;
        this.titleOf = titleOf;
        var driver = engine.World.Create("DesktopPurchaseService");
        driver.SurvivesSceneLoad = true;
        driver.AddBehaviour(new Driver(this));
    }

    public bool SheetShown => sheet.Exists() && sheet!.ActiveSelf;

    public void Initialize(IReadOnlyList<ProductDefinition> definitions, IPurchaseListener listener)
    {
        this.listener = listener;
        products.Clear();
        foreach (var d in definitions)
        {
            products[d.Id] = new StoreProduct(d.Id, d.Kind, AvailableToPurchase: true, PriceText);
        }
        // Answered in the next frame, as a store answers later.
        initialisationAsked = true;
    }

    public StoreProduct? Product(string id) => initialised && products.TryGetValue(id, out var p) ? p : null;

    /// <summary>The listed product, or one the store no longer lists (handed over all the same: the buyer decides).</summary>
    private StoreProduct ProductOrUnlisted(string id) =>
        products.TryGetValue(id, out var p) ? p : new StoreProduct(id, ProductKind.Consumable, AvailableToPurchase: false, "");

    public void StartPurchase(string id)
    {
        var product = ProductOrUnlisted(id);
        if (!initialised || !products.ContainsKey(id))
        {
            listener?.PurchaseFailed(product, "the store does not list this product");
            return;
        }
        if (sheetProduct != null)
        {
            listener?.PurchaseFailed(product, "another purchase is under way");
            return;
        }
        ShowSheet(product);
    }

    private bool IsProcessed(long seq) => engine.Store.GetInt(ReceiptPrefix + seq.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 1;

    private void MarkProcessed(long seq)
    {
        engine.Store.SetInt(ReceiptPrefix + seq.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        var last = engine.Store.GetInt(LastReceiptKey, 0);
        if (seq > last)
        {
            engine.Store.SetInt(LastReceiptKey, (int)Math.Min(seq, int.MaxValue));
        }
    }

    private void AnswerInitialisation()
    {
        initialisationAsked = false;
        if (listener is not { } l)
        {
            return;
        }
        // The save shows which purchases were processed before: those are done; the rest are handed over now.
        ledger.DropProcessed(IsProcessed);
        ledger.ContinueAbove(engine.Store.GetInt(LastReceiptKey, 0));
        initialised = true;
        l.Initialized(this, this);
        foreach (var entry in ledger.Entries.ToList())
        {
            if (handedOver.Contains(entry.Seq))
            {
                continue;
            }
            HandOver(entry, ProductOrUnlisted(entry.Product));
        }
    }

    private void HandOver(LedgerEntry entry, StoreProduct product)
    {
        if (listener?.ProcessPurchase(product) == PurchaseAnswer.Complete)
        {
            handedOver.Add(entry.Seq);
            MarkProcessed(entry.Seq);
            framesSinceGrant = 0;
        }
    }

    private void Confirm()
    {
        if (sheetProduct is not { } id)
        {
            return;
        }
        HideSheet();
        var product = ProductOrUnlisted(id);
        LedgerEntry entry;
        try
        {
            entry = ledger.Add(id);
        }
        catch (IOException e)
        {
            engine.Log.Error($"purchases: {e.Message}");
            listener?.PurchaseFailed(product, "the purchase could not be recorded");
            return;
        }
        HoldIfAsked("purchase-confirmed");
        HandOver(entry, product);
    }

    private void Cancel()
    {
        if (sheetProduct is not { } id)
        {
            return;
        }
        HideSheet();
        listener?.PurchaseFailed(ProductOrUnlisted(id), "cancelled by the player");
    }

    private static void HoldIfAsked(string point)
    {
        if (Environment.GetEnvironmentVariable(HoldSetting) != point)
        {
            return;
        }
        Console.Error.WriteLine($"hyogen: held at {point}");
        Console.Error.Flush();
        // Waits to be killed; gives up by itself after a minute so a forgotten process does not linger.
        Thread.Sleep(TimeSpan.FromSeconds(60));
        Environment.Exit(3);
    }

    private void ShowSheet(StoreProduct product)
    {
        sheetProduct = product.Id;
        sheet ??= BuildSheet();
        productLabel!.Text = titleOf(product.Id) ?? product.Id;
        idLabel!.Text = $"商品ID: {product.Id}";
        sheet.SetActive(true);
    }

    private void HideSheet()
    {
        sheetProduct = null;
        sheet?.SetActive(false);
    }

    private GameObject BuildSheet()
    {
        var world = engine.World;
        var ui = new UiBuilder(world);
        var canvas = ui.Canvas("PurchaseSheetCanvas", sortOrder: 900);
        canvas.SurvivesSceneLoad = true;
        // The dim backdrop takes every press, so nothing underneath can be pressed while the sheet is open.
        var backdrop = ui.Rect(canvas, "PurchaseSheet", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        backdrop.GetBehaviour<UiRect>()!.Fill = true;
        backdrop.AddBehaviour(new UiImage { Color = new Color(0f, 0f, 0f, 0.6f), Rounding = 0 });
        var card = ui.Panel(backdrop, "PurchaseSheetCard", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(620, 400), new Color(0.95f, 0.96f, 0.98f));
        card.GetBehaviour<UiImage>()!.Rounding = 14;
        var ink = new Color(0.1f, 0.12f, 0.18f);
        ui.Label(card, "PurchaseSheetTitle", "購入の確認", 30, ink, size: new(560, 44), anchor: new(0.5f, 0.1f));
        productLabel = ui.Label(card, "PurchaseSheetProduct", "", 40, new Color(0.05f, 0.45f, 0.3f), size: new(560, 56), anchor: new(0.5f, 0.3f));
        idLabel = ui.Label(card, "PurchaseSheetId", "", 18, new Color(0.4f, 0.42f, 0.48f), size: new(560, 26), anchor: new(0.5f, 0.43f));
        ui.Label(card, "PurchaseSheetNotice", "これはデスクトップ版の購入画面です。\n実際のお支払いは発生しません。", 22, ink, size: new(560, 70), anchor: new(0.5f, 0.6f));
        ui.Button(card, "PurchaseSheetConfirm", "購入する", new(0.5f, 0.86f), new(0.5f, 0.5f), new(-130, 0), new(220, 64), "PurchaseConfirm", Confirm,
            new Color(0.1f, 0.55f, 0.35f), 26);
        ui.Button(card, "PurchaseSheetCancel", "キャンセル", new(0.5f, 0.86f), new(0.5f, 0.5f), new(130, 0), new(220, 64), "PurchaseCancel", Cancel,
            new Color(0.45f, 0.47f, 0.52f), 26);
        return canvas;
    }

    /// <summary>The service's hand in the engine's frame: answers initialisations, and stops where a test asked.</summary>
    private sealed class Driver(DesktopPurchaseService service) : Behaviour
    {
        protected override void Frame()
        {
            // A grant made before this call ends with this frame's save; from the next frame on it is on the disk.
            if (service.framesSinceGrant >= 0 && ++service.framesSinceGrant == 2)
            {
                service.framesSinceGrant = -1;
                HoldIfAsked("purchase-granted");
            }
            if (service.initialisationAsked)
            {
                service.AnswerInitialisation();
            }
            // Escape on the sheet is its cancel, as the back key is on a store's own dialog; the game never sees it.
            if (service.SheetShown && service.engine.Input.Take(Key.Escape))
            {
                service.Cancel();
            }
        }
    }
}
