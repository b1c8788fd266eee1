using System.Numerics;
using Hyogen.Platform.Input;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Ui;

namespace Hyogen.Battle;

/// <summary>
/// The keys a desktop player expects, each as a press of the control it stands for, so every rule of the handlers
/// (the screen lock, the click sound, the tutorial's steps) holds for them too: Escape closes what is open (the
/// leave dialog, the information panel, placement) and else opens the leave dialog; 1..9 and 0 pick the unit
/// buttons in their order; Space toggles the speed; the arrow keys and WASD scroll the field; + and - zoom about the
/// screen's centre, read as typed characters so they work on every keyboard layout and the number pad. The right
/// mouse button backs out as Escape does, closing the information panel and then placement, but never asks to leave.
/// </summary>
public sealed class BattleKeyboard : Behaviour
{
    /// <summary>Scrolling speed in screen heights per second, so it feels the same at every zoom.</summary>
    public const float ScrollScreensPerSecond = 0.9f;

    private static readonly Key[] NumberKeys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0];

    private double lastRealTime = double.NaN;

    public required map Battle { get; init; }

    protected override void Frame()
    {
        var input = Engine.Input;
        var elapsed = double.IsNaN(lastRealTime) ? 0f : (float)(Clock.RealTime - lastRealTime);
        lastRealTime = Clock.RealTime;
        if (!input.AnyKey && input.TypedText.Length == 0 && !input.SecondaryPressed)
        {
            return;
        }
        if (input.TypedZoomNotches() is var notches and not 0)
        {
            Battle.ZoomByNotches(notches);
        }
        var hud = Battle.Hud;
        if (input.SecondaryPressed && !hud.CancelBt.IsActiveAndEnabled && !Battle.ResultShown)
        {
            BackOut(hud);
        }
        if (input.WasPressed(Key.Escape))
        {
            Escape(hud);
        }
        if (input.WasPressed(Key.Space))
        {
            Press(hud.TimeScaleBt);
        }
        for (var i = 0; i < NumberKeys.Length; i++)
        {
            if (input.WasPressed(NumberKeys[i]) && ShownUnitButton(hud, i) is { } button)
            {
                Press(button);
            }
        }
        var direction = new Vector2(
            (Held(input, Key.Right, Key.D) ? 1 : 0) - (Held(input, Key.Left, Key.A) ? 1 : 0),
            (Held(input, Key.Up, Key.W) ? 1 : 0) - (Held(input, Key.Down, Key.S) ? 1 : 0));
        if (direction != Vector2.Zero && elapsed > 0)
        {
            Battle.ScrollBy(Vector2.Normalize(direction) * (2 * Battle.v * ScrollScreensPerSecond * elapsed));
        }
    }

    private static bool Held(InputState input, Key a, Key b) => input.IsHeld(a) || input.IsHeld(b);

    private void Escape(BattleHud hud)
    {
        if (hud.CancelBt.IsActiveAndEnabled)
        {
            Press(hud.CancelBt);
        }
        else if (Battle.ResultShown)
        {
            // The result has only the way home, and that is no key's to take.
        }
        else if (!BackOut(hud))
        {
            Press(hud.ExitBt);
        }
    }

    /// <summary>Closes the information panel, else ends placement; false when neither is open.</summary>
    private bool BackOut(BattleHud hud)
    {
        if (hud.InfoGamen.ActiveInHierarchy && Battle.InfoExitBt.IsActiveAndEnabled)
        {
            Press(Battle.InfoExitBt);
            return true;
        }
        if (hud.exitBt.IsActiveAndEnabled)
        {
            Press(hud.exitBt);
            return true;
        }
        return false;
    }

    private static UiButton? ShownUnitButton(BattleHud hud, int index)
    {
        var seen = 0;
        foreach (var b in hud.UnitButtons)
        {
            if (b.Button.IsActiveAndEnabled && seen++ == index)
            {
                return b.Button;
            }
        }
        return null;
    }

    private static void Press(UiButton button)
    {
        if (button.AcceptsPress)
        {
            button.Click();
        }
    }
}
