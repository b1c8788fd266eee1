using Hyogen.Data;
using Hyogen.Platform.Rendering;

namespace Hyogen.Battle;

public sealed partial class map
{
    private static readonly Color Affordable = Color.White;
    private static readonly Color SelectedAffordable = new(0.3f, 1f, 0.3f);
    private static readonly Color SelectedShort = new(1f, 0.3f, 0.3f);
    private static readonly Color FaceAffordable = new(0.2f, 0.29f, 0.45f);
    private static readonly Color FaceShort = new(0.1f, 0.11f, 0.14f);

    /// <summary>The handler a control of the screen is bound to, by its name.</summary>
    public Action Handler(string name) => name switch
    {
        "ExitQuestion" => ExitQuestion,
        "ExitNo" => ExitNo,
        "HomeReturn" => HomeReturn,
        "timeScale" => timeScale,
        "Syukaku" => Syukaku,
        "PushexitBt" => PushexitBt,
        _ when BattleHud.Handlers.Values.Contains(name) => () => PushKind(BattleHud.Handlers.First(h => h.Value == name).Key),
        _ => throw new ArgumentException($"the battle has no handler named {name}", nameof(name)),
    };

    /// <summary>A unit, structure, wall or spell button: select the kind and open placement mode.</summary>
    private void PushKind(int selection)
    {
        Pi.Play();
        if (GamenLockBool)
        {
            return;
        }
        mousecount = 200;
        if (!HaitiBool || ChangeUnit == 6 || UnitCatalogue.IsSpellSelection(ChangeUnit))
        {
            HaitiBool = true;
        }
        ChangeUnit = selection;
        Hud.exitBt.Object.SetActive(true);
        BtColor();
    }

    /// <summary>The × button: placement ends, the actors move again.</summary>
    public void PushexitBt()
    {
        Pi.Play();
        if (GamenLockBool)
        {
            return;
        }
        Hud.exitBt.Object.SetActive(false);
        ChangeUnit = 0;
        HaitiBool = false;
        BtColor();
    }

    /// <summary>Colours every button by what the own purse affords; the selected one green or red.</summary>
    public void BtColor()
    {
        foreach (var b in Hud.UnitButtons)
        {
            var spell = b.Kind.ChangeUnit == UnitCatalogue.LightningChangeUnit;
            var can = spell ? LightningCount > 0 : Bgold >= b.Kind.Cost;
            var selected = b.Kind.ChangeUnit == ChangeUnit || (spell && UnitCatalogue.IsSpellSelection(ChangeUnit));
            b.Background.Color = selected ? (can ? SelectedAffordable : SelectedShort) : (can ? Affordable : Grey);
            b.Face.Color = can ? FaceAffordable : FaceShort;
            b.Picture.Color = can ? Color.White : Grey;
        }
    }

    /// <summary>Taps on the field for the current selection; false ends the frame routine.</summary>
    private bool HandleTaps() => true;

    private void TutorialDisplay()
    {
    }
}
