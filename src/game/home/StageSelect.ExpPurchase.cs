using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>
/// The EXP purchase (MenuNo 5): the unit buttons on the left become offers of one EXP point each. The price doubles
/// with every point bought and falls back to 10 after a won battle.
/// </summary>
public sealed partial class StageSelect
{
    public UiText UnitExpBuyText = null!;
    public GameObject UnitExpBuyOKBt = null!;
    public GameObject UnitExpBuyNGBt = null!;

    private const float ExpTextX = 576f;
    private const float ExpTextWidth = 664f;

    private void BuildExpPurchase(HomeLayout ui)
    {
        UnitExpBuyGamen = ui.ScreenPanel("UnitExpBuyGamen", "EXP購入");
        // A page of the shop: leaving the shop by the menu bar closes it with the shop.
        UnitExpBuyGamen.SetParent(Shop, keepWorldPosition: false);
        var counter = ui.Builder.Panel(UnitExpBuyGamen, "ExpCounter", Vector2.Zero, Vector2.Zero, new Vector2(ExpTextX - 8, 56), new Vector2(ExpTextWidth + 16, 380), CounterColour);
        counter.Require<UiImage>().RaycastTarget = false;
        counter.Require<UiImage>().Border = HomeLayout.BorderColour.WithAlpha(0.35f);
        UnitExpBuyText = ui.Text(UnitExpBuyGamen, "UnitExpBuyText", "", 28, Vector2.Zero, new Vector2(ExpTextX, 70), new Vector2(ExpTextWidth, 350));
        var confirm = ConfirmRow(ui, UnitExpBuyGamen, "ExpConfirm", ExpTextX);
        UnitExpBuyOKBt = ConfirmButton(ui, confirm, "UnitExpBuyOKBt", "購入する", nameof(UnitExpBuyOk), UnitExpBuyOk, HomeLayout.ConfirmColour);
        UnitExpBuyNGBt = ConfirmButton(ui, confirm, "UnitExpBuyNGBt", "戻る", nameof(UnitExpBuy), UnitExpBuy, null);
        ui.Button(UnitExpBuyGamen, "ExpBackBt", "ショップへ戻る", Vector2.Zero, new Vector2(16, ConfirmY), new Vector2(260, 60),
            nameof(MenuGamenReturn), MenuGamenReturn, fontSize: 24);
    }

    private string ExpMenuText => "ユニットのEXPを1個買います\nユニットを選んでください\n※１度買うたびに値段が上がります\n戦闘で勝つと値段は戻ります\n現在の価格 エメラルド"
        + Number(DailyUnitPrice) + "個";

    /// <summary>The EXP entry of the shop's menu.</summary>
    public void UnitExpBuy()
    {
        Pi.Play();
        UnitExpBuyText.Enabled = true;
        shoptext.Enabled = false;
        shopOkBt.SetActive(false);
        shopNGBt.SetActive(false);
        MenuNo = 5;
        DailyUnitPrice = Store.GetInt(SaveKeys.DailyUnitPrice, SaveDefaults.DailyUnitPrice);
        UnitInfoText.Enabled = false;
        UnitExpBuyText.Color = Color.White;
        UnitExpBuyText.Text = ExpMenuText;
        MenuBar.SetActive(false);
        UnitBar.SetActive(false);
        EmelardsGamen.SetActive(false);
        Unit.SetActive(true);
        UnitExpBuyGamen.SetActive(true);
        UnitExpBuyOKBt.SetActive(false);
        UnitExpBuyNGBt.SetActive(false);
        UnitLabelsRefresh();
    }

    /// <summary>A unit button while the EXP menu is open: the offer of one point for that unit.</summary>
    partial void UnitExpEntry()
    {
        DailyUnitPrice = Store.GetInt(SaveKeys.DailyUnitPrice, SaveDefaults.DailyUnitPrice);
        UnitExpBuyText.Text = SelectedExpUnit.Name + "をエメラルド " + Number(DailyUnitPrice) + "個で\n買います、よろしいですか？";
        UnitExpBuyOKBt.SetActive(true);
        UnitExpBuyNGBt.SetActive(true);
        MarkSelectedUnit();
    }

    private EquipmentUnit SelectedExpUnit =>
        EquipmentUnits.ByUnitNo(UnitNo) ?? throw new InvalidOperationException($"no unit of the equipment screen has the code {UnitNo}");

    /// <summary>Buys one EXP point for the unit chosen, at the price stored now.</summary>
    public void UnitExpBuyOk()
    {
        eme = Store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds);
        UnitExpBuyOKBt.SetActive(false);
        UnitExpBuyNGBt.SetActive(true);
        // The price as stored now: the offer on screen may be older than the last point bought.
        DailyUnitPrice = Store.GetInt(SaveKeys.DailyUnitPrice, SaveDefaults.DailyUnitPrice);
        if (eme < DailyUnitPrice)
        {
            UnitExpBuyText.Text = TooFewEmeraldsText;
            return;
        }
        var unit = SelectedExpUnit;
        ref var exp = ref ExpOf(unit.Prefix);
        exp++;
        Store.SetInt(SaveKeys.UnitKey(unit.Prefix, UnitStat.Exp), exp);
        UnitExpBuyText.Text = unit.Name + "を1EXP買いました";
        Sakebi.Play();
        eme -= DailyUnitPrice;
        Store.SetInt(SaveKeys.Emeralds, eme);
        // Held at the largest price the store can keep rather than wrapping round to a negative one.
        DailyUnitPrice = DailyUnitPrice > int.MaxValue / 2 ? int.MaxValue : DailyUnitPrice * 2;
        Store.SetInt(SaveKeys.DailyUnitPrice, DailyUnitPrice);
        Eme.Text = EmeLabel;
        UnitLabelsRefresh();
    }
}
