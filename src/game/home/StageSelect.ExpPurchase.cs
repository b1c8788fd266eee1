namespace Hyogen.Home;

/// <summary>The EXP purchase (MenuNo 5), so far its panel: it prepares its own screen when it opens.</summary>
public sealed partial class StageSelect
{
    private void BuildExpPurchase(HomeLayout ui)
    {
        UnitExpBuyGamen = ui.ScreenPanel("UnitExpBuyGamen", "EXP購入");
    }
}
