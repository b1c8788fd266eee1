using System.Numerics;

namespace Hyogen.Home;

/// <summary>
/// The shop (ショップ), so far its frame: the panel with its title, its menu and the texts that the menu refresh and
/// the way back from the purchases use. The offers and the draw come with the screen itself.
/// </summary>
public sealed partial class StageSelect
{
    private void BuildShop(HomeLayout ui)
    {
        Shop = ui.ScreenPanel("Shop", "ショップ");
        MenuBar = Placeholder(Shop, "MenuBar");
        UnitBar = Placeholder(Shop, "UnitBar");
        shoptext = ui.Text(Shop, "shoptext", "", 22, Vector2.Zero, new Vector2(24, 70), new Vector2(600, 200));
        UnitInfoText = ui.Text(Shop, "UnitInfoText", "", 22, Vector2.Zero, new Vector2(24, 280), new Vector2(600, 200));
    }

    /// <summary>The shop entry of the menu bar.</summary>
    public void shop()
    {
        MenuNo = 4;
        menuchange();
    }
}
