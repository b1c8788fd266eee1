using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>
/// The equipment screen (装備), so far its frame: the panel with its title and the elements the menu refresh shows
/// and hides. The unit list, the inventory entries and the handlers come with the screen itself.
/// </summary>
public sealed partial class StageSelect
{
    public GameObject heisiBt = null!;

    /// <summary>The control the tutorial points at on the equipment screen.</summary>
    private GameObject SoldierButton => heisiBt;

    private void BuildEquipment(HomeLayout ui)
    {
        soubiGamen = ui.ScreenPanel("soubiGamen", "装備");
        Unit = Placeholder(soubiGamen, "Unit");
        heisiBt = Placeholder(Unit, "heisiBt");
        Item = Placeholder(soubiGamen, "Item");
        setumeiText = ui.Text(soubiGamen, "setumeiText", "", 22, Vector2.Zero, new Vector2(24, 70), new Vector2(600, 200));
        bukiText = ui.Text(soubiGamen, "bukiText", "", 20, Vector2.Zero, new Vector2(24, 280), new Vector2(300, 160));
        bouguText = ui.Text(soubiGamen, "bouguText", "", 20, Vector2.Zero, new Vector2(340, 280), new Vector2(300, 160));
        SoubiBt = Placeholder(soubiGamen, "SoubiBt");
        LvUpBt = Placeholder(soubiGamen, "LvUpBt");
        destBt = Placeholder(soubiGamen, "destBt");
        ExitBt = Placeholder(soubiGamen, "ExitBt");
        bukiDestOkBt = Placeholder(soubiGamen, "bukiDestOkBt");
        bukiDestNGBt = Placeholder(soubiGamen, "bukiDestNGBt");
        OkBt = Placeholder(soubiGamen, "OkBt");
        NgBt = Placeholder(soubiGamen, "NgBt");
    }

    /// <summary>An element of a screen still to come: a place with nothing drawn.</summary>
    private GameObject Placeholder(GameObject parent, string name)
    {
        var obj = World.Create(name, parent: parent);
        obj.AddBehaviour(new UiRect { Size = Vector2.Zero });
        return obj;
    }

    /// <summary>The equipment entry of the menu bar.</summary>
    public void soubi()
    {
        MenuNo = 1;
        menuchange();
    }
}
