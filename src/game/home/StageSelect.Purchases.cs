using System.Numerics;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>One thing the unit menu sells once: the flag that marks it bought, its price (which also names the offer
/// being bought) and its texts. A <see cref="Grand"/> offer plays the legend jingle and wears the gold border.</summary>
public sealed record UnitOffer(string Handler, string Flag, int Price, UnitKind Kind, string OwnedText, string ConfirmationText,
    string Description, string SuccessText, bool Grand);

/// <summary>
/// The unit menu of the shop (ユニット購入): the battle king, the dragon and the lightning spell, each bought once
/// with emeralds; a bought one sets its flag, and the next battle shows its button.
/// </summary>
public sealed partial class StageSelect
{
    public const string UnitMenuText = "ユニットを買います\nメニューから選んでください";

    public static readonly IReadOnlyList<UnitOffer> UnitOffers =
    [
        new(nameof(BattleKingBuy), SaveKeys.KingBought, 300, UnitCatalogue.ByKeyPrefix(SaveKeys.King)!,
            "バトルキングは持っています",
            "バトルキングをエメラルド300個で買います\nよろしいですか？",
            "バトルキング\n耐久力1000攻撃力70の最強ユニット\n反撃に転じるときの切り札としてとても有効です\nコストは700です\n価格\u3000エメラルド300",
            "バトルキングを手に入れた！", Grand: false),
        new(nameof(DoragonBuy), SaveKeys.DragonBought, 10000, UnitCatalogue.ByUnitNo(13)!,
            "ドラゴンは持っています",
            "ドラゴンをエメラルド10000個で買います\nよろしいですか？",
            "ドラゴン\n耐久力2000攻撃力200の荒れ狂う恐竜\n集団で囲んで挑まない限りドラゴンの暴走を止めることは出来ません\n１体で敵のウェーブをなぎ倒し、陣まで滅茶苦茶にしていきます\nコストは2000です\n価格\u3000エメラルド10000\n※ドラゴンの強さは町の兵力の★の個数分10％加算",
            "ドラゴンを手に入れた！", Grand: true),
        new(nameof(LightningBuy), SaveKeys.LightningBought, 3000, UnitCatalogue.BySelectionNumber(UnitCatalogue.LightningChangeUnit)!,
            "ライトニングの呪文は持っています",
            "ライトニングの呪文を\nエメラルド3000個で買います\nよろしいですか？",
            "ライトニングの呪文\nマップの好きな位置に即座に雷を落とします\n落ちた周囲の敵全員に300のダメージを与えます※建物には100\nコストは１回の戦闘につき３回使用できます\n※ここぞの時に群がる混成部隊に撃ってもよし、邪魔な大砲に連続撃ちして無効にしてもよし、と作戦の幅が広がります\n価格\u3000エメラルド3000",
            "ライトニングの呪文を手に入れた！", Grand: true),
    ];

    /// <summary>The price of the offer on screen; it also tells which offer a confirmation buys.</summary>
    public int UnitPrice;

    public GameObject UnitOkBt = null!;
    public GameObject UnitNgBt = null!;

    /// <summary>The "bought" mark on each offer card, in the order of <see cref="UnitOffers"/>.</summary>
    private readonly List<UiText> ownedMarks = new();

    private readonly List<(UiImage Face, Color Border)> unitOfferCards = new();

    private static readonly Color RefusalColour = new(1, 0, 0);
    private static readonly Color SuccessColour = new(1, 1, 0);
    private static readonly Color OwnedColour = new(0.5f, 1f, 0.55f);
    private static readonly Vector2 UnitOfferSize = new(MenuWidth, 104);

    private void BuildUnitBar(HomeLayout ui)
    {
        UnitBar = FillRect(Shop, "UnitBar");
        Heading(ui, UnitBar, "UnitOffersHeading", "ユニット・呪文", 60);
        (string Name, Action Show)[] buttons = [("BattleKingBt", BattleKingBuy), ("DoragonBt", DoragonBuy), ("LightningBt", LightningBuy)];
        for (var i = 0; i < UnitOffers.Count; i++)
        {
            UnitOfferCard(ui, UnitOffers[i], buttons[i].Name, buttons[i].Show, new Vector2(MenuX, 94 + i * (UnitOfferSize.Y + 10)));
        }
        ui.Button(UnitBar, "UnitBarBackBt", "ショップへ戻る", Vector2.Zero, new Vector2(MenuX, 436), new Vector2(260, 60), nameof(MenuGamenReturn), MenuGamenReturn, fontSize: 24);
        var confirm = ConfirmRow(ui, UnitBar, "UnitConfirm", CounterX);
        UnitOkBt = ConfirmButton(ui, confirm, "UnitOkBt", "購入する", nameof(PushUnitOk), PushUnitOk, HomeLayout.ConfirmColour);
        UnitNgBt = ConfirmButton(ui, confirm, "UnitNgBt", "やめる", nameof(UnitBuyGamen), UnitBuyGamen, null);
        UnitBar.SetActive(false);
    }

    private void UnitOfferCard(HomeLayout ui, UnitOffer offer, string name, Action show, Vector2 at)
    {
        var card = ui.Button(UnitBar, name, "", Vector2.Zero, at, UnitOfferSize, offer.Handler, show, offer.Grand ? SuperOfferColour : OfferColour);
        if (offer.Grand)
        {
            card.Require<UiImage>().Border = SuperBorder;
        }
        unitOfferCards.Add((card.Require<UiImage>(), card.Require<UiImage>().Border!.Value));
        // The picture of the battle's own button for this kind.
        var picture = World.Create("Picture", parent: card);
        picture.AddBehaviour(new UiRect { Anchor = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), Offset = new Vector2(14, 0), Size = new Vector2(84, 84) });
        picture.AddBehaviour(new UiImage { Sprite = BattleHud.PanelSprite(offer.Kind), RaycastTarget = false, Rounding = 0 });
        var title = offer.Kind.ChangeUnit == UnitCatalogue.LightningChangeUnit ? "ライトニングの呪文" : offer.Kind.DisplayName;
        ui.Builder.Label(card, "Title", title, 28, Color.White, TextAlign.Left, new Vector2(300, 36), Vector2.Zero, new Vector2(116, 14)).Outline = true;
        ui.Builder.Label(card, "Price", "エメラルド " + Number(offer.Price), 24, PriceColour, TextAlign.Left, new Vector2(300, 32), Vector2.Zero, new Vector2(116, 58))
            .Outline = true;
        var owned = ui.Builder.Label(card, "Owned", "購入済み", 24, OwnedColour, TextAlign.Right, new Vector2(140, 32), new Vector2(1, 0.5f), new Vector2(-18, 0));
        owned.Outline = true;
        ownedMarks.Add(owned);
    }

    /// <summary>The unit entry of the shop's menu.</summary>
    public void UnitBuyGamen()
    {
        Pi.Play();
        UnitInfoText.Enabled = false;
        UnitExpBuyGamen.SetActive(false);
        Unit.SetActive(false);
        shopOkBt.SetActive(false);
        shopNGBt.SetActive(false);
        shoptext.Color = Color.White;
        shoptext.Text = UnitMenuText;
        eme = Store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds);
        Eme.Text = EmeLabel;
        MenuBar.SetActive(false);
        UnitBar.SetActive(true);
        UnitOkBt.SetActive(false);
        UnitNgBt.SetActive(false);
        EmelardsGamen.SetActive(false);
        MarkOwnedOffers();
        LightChosen(unitOfferCards, -1);
    }

    public void BattleKingBuy() => ShowUnitOffer(UnitOffers[0]);

    public void DoragonBuy() => ShowUnitOffer(UnitOffers[1]);

    public void LightningBuy() => ShowUnitOffer(UnitOffers[2]);

    private void ShowUnitOffer(UnitOffer offer)
    {
        Pi.Play();
        LightChosen(unitOfferCards, IndexOf(offer));
        UnitInfoText.Enabled = false;
        shoptext.Color = Color.White;
        if (Store.GetInt(offer.Flag, SaveDefaults.Bought) == 1)
        {
            shoptext.Text = offer.OwnedText;
            UnitOkBt.SetActive(false);
            UnitNgBt.SetActive(false);
            return;
        }
        shoptext.Text = offer.ConfirmationText;
        UnitInfoText.Enabled = true;
        UnitInfoText.Text = offer.Description;
        UnitOkBt.SetActive(true);
        UnitNgBt.SetActive(true);
        UnitPrice = offer.Price;
    }

    /// <summary>Buys the offer on screen, unless it is owned already; nothing is charged for an owned one.</summary>
    public void PushUnitOk()
    {
        Pi.Play();
        UnitInfoText.Enabled = false;
        // The emeralds as stored now: a grant may have come in since the menu opened.
        eme = Store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds);
        if (UnitPrice > eme)
        {
            shoptext.Color = RefusalColour;
            shoptext.Text = TooFewEmeraldsText;
            UnitOkBt.SetActive(false);
            UnitNgBt.SetActive(false);
            return;
        }
        var offer = UnitOffers.FirstOrDefault(o => o.Price == UnitPrice && Store.GetInt(o.Flag, SaveDefaults.Bought) == 0);
        if (offer == null)
        {
            return;
        }
        Fanfare(offer).Play();
        // The flag before the charge: a stop between the two writes leaves the offer owned, never paid for and lost.
        Store.SetInt(offer.Flag, 1);
        eme -= UnitPrice;
        Store.SetInt(SaveKeys.Emeralds, eme);
        Eme.Text = EmeLabel;
        shoptext.Color = SuccessColour;
        shoptext.Text = offer.SuccessText;
        UnitOkBt.SetActive(false);
        UnitNgBt.SetActive(false);
        MarkOwnedOffers();
    }

    private static int IndexOf(UnitOffer offer)
    {
        for (var i = 0; i < UnitOffers.Count; i++)
        {
            if (UnitOffers[i] == offer)
            {
                return i;
            }
        }
        return -1;
    }

    private AudioSource Fanfare(UnitOffer offer) => offer.Grand ? Lege : Lare;

    private void MarkOwnedOffers()
    {
        for (var i = 0; i < UnitOffers.Count; i++)
        {
            ownedMarks[i].Enabled = Store.GetInt(UnitOffers[i].Flag, SaveDefaults.Bought) == 1;
        }
    }
}
