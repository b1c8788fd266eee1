using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;
using Hyogen.Services;

namespace Hyogen.Home;

/// <summary>
/// The emerald screen of the shop: the four packs of the store with their prices, the gift code field, and the
/// grant handlers that the purchase controller calls when a purchase has gone through.
/// </summary>
public sealed partial class StageSelect : IEmeraldGrants
{
    public const string EmeraldScreenText = "エメラルドを買います\nメニューから選んでください";

    public UiText EmeInfoText = null!;
    private readonly UiText[] packPrices = new UiText[4];

    private static readonly Color EmeraldColour = new(0.35f, 0.95f, 0.6f);

    /// <summary>The purchase controller on this object (the scene puts it there).</summary>
    public Purchaser? Purchaser => Object.GetBehaviour<Purchaser>();

    private void BuildEmeraldStore(HomeLayout ui)
    {
        // The emerald entry of the shop's menu.
        ui.Button(ShopMenuRow, "EmelardsBuyBt", "エメラルド購入", Vector2.Zero, Vector2.Zero, ShopMenuButtonSize,
            nameof(EmelardsBuyBt), EmelardsBuyBt, new Color(0.08f, 0.3f, 0.24f), 24);
        EmelardsGamen = ui.ScreenPanel("EmelardsGamen", "エメラルド");
        // A screen of the shop: leaving the shop for another menu closes it too.
        EmelardsGamen.SetParent(Shop, keepWorldPosition: false);
        RestoreBt = Placeholder(EmelardsGamen, "RestoreBt");
        EmeInfoText = ui.Text(EmelardsGamen, "EmeInfoText", EmeraldScreenText, 24, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(760, 70), TextAlign.Center);
        EmeInfoText.Object.Require<UiRect>().Pivot = new Vector2(0.5f, 0);

        (string Name, string Handler, Action Buy)[] buttons =
        [
            ("Pack300Bt", nameof(BuyConsumable), BuyConsumable),
            ("Pack2000Bt", nameof(BuyConsumable2000), BuyConsumable2000),
            ("Pack5000Bt", nameof(BuyConsumable5000), BuyConsumable5000),
            ("Pack18000Bt", nameof(BuyConsumable18000), BuyConsumable18000),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var pack = EmeraldPacks.All[i];
            var x = (i - 1.5f) * 250f;
            var card = ui.Button(EmelardsGamen, buttons[i].Name, "", new Vector2(0.5f, 0), new Vector2(x, 150), new Vector2(230, 170),
                buttons[i].Handler, buttons[i].Buy, new Color(0.08f, 0.22f, 0.2f));
            card.Require<UiRect>().Pivot = new Vector2(0.5f, 0);
            ui.Text(card, "Amount", "エメラルド\n" + Number(pack.Emeralds) + "個", 28, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(210, 90), TextAlign.Center, EmeraldColour)
                .Object.Require<UiRect>().Pivot = new Vector2(0.5f, 0);
            packPrices[i] = ui.Text(card, "Price", "", 18, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(210, 40), TextAlign.Center);
            packPrices[i].Object.Require<UiRect>().Pivot = new Vector2(0.5f, 1);
        }

        BuildGiftField(ui);

        ui.Button(EmelardsGamen, "EmeBackBt", "戻る", new Vector2(0, 1), new Vector2(20, -20), new Vector2(160, 52), nameof(MenuGamenReturn), MenuGamenReturn)
            .Require<UiRect>().Pivot = new Vector2(0, 1);

        WaitBox = ui.Box("WaitBox", new Vector2(480, 220));
        ui.Text(WaitBox, "WaitText", "購入処理中です…", 28, Vector2.Zero, new Vector2(20, 30), new Vector2(440, 80), TextAlign.Center);
        ui.Button(WaitBox, "PurchaseLoadingCancelBt", "キャンセル", new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(220, 56),
            nameof(PurchaseLoadingCancelBtPush), PurchaseLoadingCancelBtPush, fontSize: 26).Require<UiRect>().Pivot = new Vector2(0.5f, 1);
    }

    /// <summary>The emerald entry of the shop menu.</summary>
    public void EmelardsBuyBt()
    {
        Pi.Play();
        EmeInfoText.Color = new Color(1, 1, 1);
        EmeInfoText.Text = EmeraldScreenText;
        eme = Store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds);
        Eme.Text = EmeLabel;
        MenuBar.SetActive(false);
        UnitBar.SetActive(false);
        EmelardsGamen.SetActive(true);
        ShowPrices();
    }

    /// <summary>The prices come from the store, once it is ready.</summary>
    private void ShowPrices()
    {
        var store = PurchaseStore.Of(Engine);
        for (var i = 0; i < packPrices.Length; i++)
        {
            packPrices[i].Text = store.StoreController?.Product(store.Ids[i])?.PriceText ?? "";
        }
    }

    public void BuyConsumable() => Purchaser?.BuyConsumable();
    public void BuyConsumable2000() => Purchaser?.BuyConsumable2000();
    public void BuyConsumable5000() => Purchaser?.BuyConsumable5000();
    public void BuyConsumable18000() => Purchaser?.BuyConsumable18000();

    public void PurchaseLoadingCancelBtPush() => WaitBox.SetActive(false);

    public void Eme300() => GrantPack(EmeraldPacks.All[0]);
    public void Eme2000() => GrantPack(EmeraldPacks.All[1]);
    public void Eme5000() => GrantPack(EmeraldPacks.All[2]);
    public void Eme18000() => GrantPack(EmeraldPacks.All[3]);

    private void GrantPack(EmeraldPack pack)
    {
        Jingle(pack.Jingle).Play();
        EmeraldsOn(pack.RewardText);
        EmeInfoText.Text = "";
        AddEmeralds(pack.Emeralds);
    }

    /// <summary>
    /// Adds a grant to the stored balance (never to a copy that may be stale) and shows the total on both counters:
    /// a grant may arrive while either is on screen (a purchase confirmed before a crash arrives at the next start).
    /// </summary>
    private void AddEmeralds(int amount)
    {
        eme = Store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds) + amount;
        Store.SetInt(SaveKeys.Emeralds, eme);
        EmeText.Text = "エメラルド " + Number(eme);
        Eme.Text = EmeLabel;
    }

    private AudioSource Jingle(string name) => name == EmeraldPacks.LareJingle ? Lare : Lege;
}
