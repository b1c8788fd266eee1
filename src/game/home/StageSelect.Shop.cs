using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>
/// The shop (ショップ): the counter on the left, where the shop speaks and the player confirms, and on the right its
/// menu: the four item offers, then the ways to the unit, EXP and emerald purchases. An item bought goes into the
/// lowest empty slot of its family and is announced in the message box in its tier's colour.
/// </summary>
public sealed partial class StageSelect
{
    public const string ShopGreeting = "武器防具・ユニットを買います\nメニューから選んでください";
    public const string InventoryFullText = "道具がいっぱいで待ちきれません\n装備画面から道具を捨ててください";
    public const string GotItemSuffix = "\nを手に入れた！";

    /// <summary>The offer chosen: 0 none, 1 normal weapon, 2 super weapon, 3 normal armour, 4 super armour.</summary>
    public int ShopInt;

    public GameObject shopOkBt = null!;
    public GameObject shopNGBt = null!;

    /// <summary>The row of the shop menu's ways to the other purchases (units, EXP, emeralds).</summary>
    public GameObject ShopMenuRow = null!;

    /// <summary>The four offer cards in <c>ShopInt</c> order, each with its own border; the chosen one is lit.</summary>
    private readonly List<(UiImage Face, Color Border)> offerCards = new();

    private static readonly Color ChosenBorder = new(1f, 1f, 1f);
    private static readonly Color CounterColour = new(0.04f, 0.06f, 0.11f, 0.85f);
    private static readonly Color OfferColour = new(0.12f, 0.18f, 0.3f);
    private static readonly Color SuperOfferColour = new(0.24f, 0.16f, 0.32f);
    private static readonly Color SuperBorder = new(1f, 0.84f, 0.3f);
    private static readonly Color PriceColour = new(0.45f, 1f, 0.65f);
    private static readonly Color HeadingColour = new(0.72f, 0.8f, 0.92f);

    // The counter on the left, the menus on the right, in the shop panel's units.
    private const float CounterX = 24f;
    private const float CounterWidth = 600f;
    private const float MenuX = 652f;
    private const float MenuWidth = 580f;
    private const float ConfirmY = 456f;
    private static readonly Vector2 ConfirmSize = new(200, 60);
    private static readonly Vector2 OfferSize = new(284, 132);
    private const float TierWordSize = 18f;
    // A kana's advance as a share of the glyph height, in the game's font.
    private const float TierWordAdvance = 0.69f;
    private const float TierWordGap = 16f;

    private void BuildShop(HomeLayout ui)
    {
        Shop = ui.ScreenPanel("Shop", "ショップ");
        var counter = ui.Builder.Panel(Shop, "ShopCounter", Vector2.Zero, Vector2.Zero, new Vector2(CounterX - 8, 56), new Vector2(CounterWidth + 16, 500), CounterColour);
        counter.Require<UiImage>().RaycastTarget = false;
        counter.Require<UiImage>().Border = HomeLayout.BorderColour.WithAlpha(0.35f);
        shoptext = ui.Text(Shop, "shoptext", "", 26, Vector2.Zero, new Vector2(CounterX, 68), new Vector2(CounterWidth, 124));
        UnitInfoText = ui.Text(Shop, "UnitInfoText", "", 21, Vector2.Zero, new Vector2(CounterX, 196), new Vector2(CounterWidth, 252));
        var confirm = ConfirmRow(ui, Shop, "ShopConfirm", CounterX);
        shopOkBt = ConfirmButton(ui, confirm, "shopOkBt", "購入する", nameof(BuyOk), BuyOk, HomeLayout.ConfirmColour);
        shopNGBt = ConfirmButton(ui, confirm, "shopNGBt", "戻る", nameof(shop), shop, null);

        MenuBar = FillRect(Shop, "MenuBar");
        Heading(ui, MenuBar, "ItemOffersHeading", "武器・防具", 60);
        (string Name, string Handler, Action Choose)[] offers =
        [
            ("shopNormalBukiBt", nameof(shopNormalBuki), shopNormalBuki),
            ("shopSuperBukiBt", nameof(shopSuperBuki), shopSuperBuki),
            ("shopNormalBouguBt", nameof(shopNormalBougu), shopNormalBougu),
            ("shopSuperBouguBt", nameof(shopSuperBougu), shopSuperBougu),
        ];
        for (var i = 0; i < offers.Length; i++)
        {
            var at = new Vector2(MenuX + i % 2 * (OfferSize.X + 12), 94 + i / 2 * (OfferSize.Y + 12));
            OfferCard(ui, ItemDraw.Offers[i], offers[i].Name, offers[i].Handler, offers[i].Choose, at);
        }
        Heading(ui, MenuBar, "OtherPurchasesHeading", "ユニット・EXP・エメラルド", 394);
        ShopMenuRow = ui.Builder.Rect(MenuBar, "ShopMenuRow", Vector2.Zero, Vector2.Zero, new Vector2(MenuX - 6, 422), new Vector2(MenuWidth + 12, 76));
        ShopMenuRow.AddBehaviour(new UiRowLayout { Spacing = 8, Padding = 6 });
        ui.Button(ShopMenuRow, "UnitBuyBt", "ユニット購入", Vector2.Zero, Vector2.Zero, ShopMenuButtonSize, nameof(UnitBuyGamen), UnitBuyGamen, fontSize: 24);
        ui.Button(ShopMenuRow, "UnitExpBuyBt", "EXP購入", Vector2.Zero, Vector2.Zero, ShopMenuButtonSize, nameof(UnitExpBuy), UnitExpBuy, fontSize: 24);

        BuildUnitBar(ui);
    }

    /// <summary>The size of a button in the shop menu's lower row.</summary>
    public static readonly Vector2 ShopMenuButtonSize = new(188, 64);

    private GameObject FillRect(GameObject parent, string name)
    {
        var obj = World.Create(name, parent: parent);
        obj.AddBehaviour(new UiRect { Fill = true });
        return obj;
    }

    private static void Heading(HomeLayout ui, GameObject parent, string name, string text, float y) =>
        ui.Builder.Label(parent, name, text, 20, HeadingColour, TextAlign.Left, new Vector2(MenuWidth, 28), Vector2.Zero, new Vector2(MenuX + 2, y))
            .Outline = true;

    /// <summary>The row of confirm and back under a counter's texts: a button hidden leaves no gap.</summary>
    private GameObject ConfirmRow(HomeLayout ui, GameObject parent, string name, float x)
    {
        var row = ui.Builder.Rect(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(x, ConfirmY), new Vector2(2 * ConfirmSize.X + 16, ConfirmSize.Y));
        row.AddBehaviour(new UiRowLayout { Spacing = 16, Padding = 0 });
        return row;
    }

    private static GameObject ConfirmButton(HomeLayout ui, GameObject row, string name, string label, string handler, Action press, Color? colour) =>
        ui.Button(row, name, label, Vector2.Zero, Vector2.Zero, ConfirmSize, handler, press, colour, 26);

    private void OfferCard(HomeLayout ui, ShopOffer offer, string name, string handler, Action choose, Vector2 at)
    {
        var card = ui.Button(MenuBar, name, "", Vector2.Zero, at, OfferSize, handler, choose, offer.Super ? SuperOfferColour : OfferColour);
        if (offer.Super)
        {
            card.Require<UiImage>().Border = SuperBorder;
        }
        offerCards.Add((card.Require<UiImage>(), card.Require<UiImage>().Border!.Value));
        var title = (offer.Super ? "スーパー" : "ノーマル") + (offer.Family == ItemFamily.Weapon ? "武器" : "防具");
        ui.Builder.Label(card, "Title", title, 28, offer.Super ? SuperBorder : Color.White, TextAlign.Center, new Vector2(OfferSize.X, 36), new Vector2(0.5f, 0), new Vector2(0, 10))
            .Outline = true;

        // The tiers the draw can give, each word in its tier's colour.
        var tiers = ui.Builder.Rect(card, "Tiers", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(OfferSize.X - 8, 26));
        var words = offer.Super ? new[] { ItemTier.Epic, ItemTier.Legend } : Enum.GetValues<ItemTier>();
        // Each word's box is as wide as the word itself, so the gaps between the words come out even.
        static float WordWidth(string word) => word.Length * TierWordAdvance * TierWordSize + 4;
        var width = words.Sum(t => WordWidth(ItemCatalogue.TierWord(t))) + (words.Length - 1) * TierWordGap;
        var row = ui.Builder.Rect(tiers, "Row", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(width, 26));
        row.AddBehaviour(new UiRowLayout { Spacing = TierWordGap, Padding = 0 });
        foreach (var tier in words)
        {
            var word = ItemCatalogue.TierWord(tier);
            ui.Builder.Label(row, "Tier", word, TierWordSize, ItemCatalogue.TierColour(tier), TextAlign.Center, new Vector2(WordWidth(word), 26)).Outline = true;
        }

        ui.Builder.Label(card, "Price", "エメラルド " + Number(offer.Price), 24, PriceColour, TextAlign.Center, new Vector2(OfferSize.X, 32), new Vector2(0.5f, 1), new Vector2(0, -12))
            .Outline = true;
    }

    /// <summary>The shop entry of the menu bar, and the way back to the shop's menu from an offer.</summary>
    public void shop()
    {
        MenuNo = 4;
        ShopInt = 0;
        UnitInfoText.Enabled = false;
        UnitExpBuyGamen.SetActive(false);
        shoptext.Enabled = true;
        UnitExpBuyText.Enabled = false;
        shoptext.Color = Color.White;
        menuchange();
        shoptext.Text = ShopGreeting;
        shopOkBt.SetActive(false);
        shopNGBt.SetActive(false);
        LightChosen(offerCards, -1);
    }

    /// <summary>
    /// Back on the shop's menu from a purchase screen, the counter greets afresh: no offer chosen, no message of the
    /// screen just left, and the unit buttons no longer offers.
    /// </summary>
    private void ShopCounterCleared()
    {
        MenuNo = 4;
        ShopInt = 0;
        UnitExpBuyText.Enabled = false;
        shoptext.Color = Color.White;
        shoptext.Text = ShopGreeting;
        shopOkBt.SetActive(false);
        shopNGBt.SetActive(false);
        LightChosen(offerCards, -1);
    }

    /// <summary>Lights the border of the card at <paramref name="chosen"/> (none for -1) and gives the others theirs back.</summary>
    private static void LightChosen(List<(UiImage Face, Color Border)> cards, int chosen)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            cards[i].Face.Border = i == chosen ? ChosenBorder : cards[i].Border;
        }
    }

    public void shopNormalBuki() => ChooseOffer(1);

    public void shopSuperBuki() => ChooseOffer(2);

    public void shopNormalBougu() => ChooseOffer(3);

    public void shopSuperBougu() => ChooseOffer(4);

    private void ChooseOffer(int shopInt)
    {
        Pi.Play();
        ShopInt = shopInt;
        var offer = ItemDraw.Offer(shopInt)!;
        LightChosen(offerCards, shopInt - 1);
        shoptext.Color = Color.White;
        shoptext.Text = offer.ConfirmationText;
        shopOkBt.SetActive(true);
        shopNGBt.SetActive(true);
        we = Inventory.FirstFreeSlot(Store, offer.Family);
    }

    /// <summary>Buys the offer chosen: a full family first, then the emeralds, then the draw.</summary>
    public void BuyOk()
    {
        Pi.Play();
        if (ItemDraw.Offer(ShopInt) is not { } offer)
        {
            return;
        }
        // Read again at the moment of buying, so that the item can never land on one that arrived meanwhile.
        we = Inventory.FirstFreeSlot(Store, offer.Family);
        if (we == 0)
        {
            ShopRefusal(InventoryFullText);
            return;
        }
        eme = Store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds);
        if (eme < offer.Price)
        {
            ShopRefusal(TooFewEmeraldsText);
            return;
        }

        var drawn = ItemDraw.Draw(World.Random, offer);
        var item = drawn.Item(offer.Family);
        BoxText.Color = ItemCatalogue.TierColour(drawn.Tier);
        if (drawn.Tier == ItemTier.Epic)
        {
            Lare.Play();
        }
        else if (drawn.Tier == ItemTier.Legend)
        {
            Lege.Play();
        }

        var slotKey = SaveKeys.Slot(offer.Family, we);
        Store.SetInt(slotKey, drawn.Number);
        var entry = Entry(offer.Family, we);
        entry.BukiNo = Store.GetInt(slotKey, SaveDefaults.EmptySlot);
        entry.bukiref();

        eme -= offer.Price;
        Store.SetInt(SaveKeys.Emeralds, eme);
        Eme.Text = EmeLabel;
        shoptext.Text = "";
        BoxOn(item.Name + GotItemSuffix);
        shopOkBt.SetActive(false);
        shopNGBt.SetActive(true);
    }

    private void ShopRefusal(string text)
    {
        shoptext.Text = text;
        shopOkBt.SetActive(false);
        shopNGBt.SetActive(true);
    }
}
