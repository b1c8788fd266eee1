/*
 * Runs the battle controller's per-frame step and its on-screen controls: purse labels, speed and
 * harvest toggles, short notices and the leave dialog. GamenLockBool ties them together:
 * ExitQuestion sets it, which stops Frame and the speed toggle, and ExitNo clears it. From the
 * open dialog, control goes either to ExitNo, which returns to the battle, or to HomeReturn, which
 * pays any online reward and loads the home scene. Destroying the controller then resets the
 * shared clock and detaches it from the network.
 */
using Hyogen.Data;
using Hyogen.Platform.Rendering;

namespace Hyogen.Battle;

public sealed partial class map
{
    public const string GoldShortText = "Goldが足りません";
    public const string LeaveText = "スタート画面に戻ります\nよろしいですか？\n※画面遷移後に広告が出ます";
    public const string LeaveOnlineText = "スタート画面に戻ります\nエメラルドを5個獲得して\nネットワークを切断します\nよろしいですか？\n※画面遷移後に広告が出ます";
    /// <summary>
    /// LeaveOnlineText spells out this 5, so the two must change together.
    /// </summary>
    public const int OnlineLeaveReward = 5;
    /// <summary>
    /// OpponentLeft uses the same limit to decide between a win and a plain return home.
    /// </summary>
    public const float OnlineLeaveSeconds = 60f;

    private static readonly Color Grey = new(0.3f, 0.3f, 0.3f);

    /// <summary>The frame routine: tutorial hints, taps for placement, then the camera.</summary>
    protected override void Frame()
    {
        if (GamenLockBool)
        {
            return;
        }
        if (tow == TutorialTown)
        {
            TutorialDisplay();
        }
        // A false result ends the frame before the camera moves.
        if (!HandleTaps())
        {
            return;
        }
        CameraStep();
    }

    /// <summary>Caps the own purse, writes both gold labels and recolours the unit buttons.</summary>
    public void goldtext()
    {
        // Only an excess turns the label red: 1050 with a cap of 1000 becomes 1000 in red, and the
        // next call, finding exactly 1000, paints it white again.
        if (Bgold > MaxGold)
        {
            Bgold = MaxGold;
            Hud.bgtx.Color = Color.Red;
        }
        else
        {
            Hud.bgtx.Color = Color.White;
        }
        Hud.bgtx.Text = $"自軍 {Bgold}/{MaxGold}";
        Hud.rgtx.Text = $"敵軍 {Rgold}";
        BtColor();
    }

    public void timeScale()
    {
        Pi.Play();
        if (GamenLockBool)
        {
            return;
        }
        if (timescale)
        {
            timescale = false;
            Clock.TimeScale = 1f;
            Hud.TimeScaleLabel.Text = "１倍速";
            Hud.TimeScaleLabel.Color = Color.White;
        }
        else
        {
            timescale = true;
            Clock.TimeScale = 2f;
            Hud.TimeScaleLabel.Text = "２倍速";
            Hud.TimeScaleLabel.Color = Color.Yellow;
        }
    }

    public void Syukaku()
    {
        Pi.Play();
        if (syukaku)
        {
            syukaku = false;
            Hud.SyuukakuText.Text = "収穫NG";
            Hud.SyuukakuText.Color = Color.Red;
        }
        else
        {
            syukaku = true;
            Hud.SyuukakuText.Text = "収穫OK";
            Hud.SyuukakuText.Color = Color.White;
        }
    }

    /// <summary>Shows a short notice on the caution line and hides it after a while.</summary>
    public void Caution(string text, float seconds = 2f, Color? color = null)
    {
        Hud.cauntionText.Enabled = true;
        Hud.cauntionText.Text = text;
        // Without a colour the label keeps its current one, normally the red that cauntionTextExit
        // restores.
        if (color is { } c)
        {
            Hud.cauntionText.Color = c;
        }
        Invoke(cauntionTextExit, seconds);
    }

    public void cauntionTextExit()
    {
        Hud.cauntionText.Color = Color.Red;
        Hud.cauntionText.Enabled = false;
    }

    /// <summary>
    /// False offline, and still false at exactly 60 seconds because the comparison is strict.
    /// </summary>
    private bool LeftAfterTheMinute => OnlneMode && Clock.Time - tim > OnlineLeaveSeconds;

    public void ExitQuestion()
    {
        Pi.Play();
        ChangeUnit = 0;
        mousecount = 0;
        GamenLockBool = true;
        if (!OnlneMode)
        {
            HaitiBool = true;
        }
        Hud.InfoGamen.SetActive(true);
        // Written directly, not through SetPanelText, so InfoCloseGuard notices the foreign text
        // and hides the picture and close button.
        Hud.InfoText.Text = LeftAfterTheMinute ? LeaveOnlineText : LeaveText;
        Hud.PlaceReturn(besideCancel: true);
        Hud.ReturnBt.Object.SetActive(true);
        // A visible cancel button also keeps ResultShown false while this dialog is open.
        Hud.CancelBt.Object.SetActive(true);
        HideTutorialGuide();
    }

    public void ExitNo()
    {
        Pi.Play();
        mousecount = 0;
        scrollStartflag = true;
        HaitiBool = false;
        GamenLockBool = false;
        Hud.InfoGamen.SetActive(false);
        Hud.InfoText.Text = "";
        Hud.ReturnBt.Object.SetActive(false);
        // The cancel button belongs to the dialog: left shown, it would sit over the field and take its taps.
        Hud.CancelBt.Object.SetActive(false);
        ChangeUnit = 0;
        PushexitBt();
    }

    /// <summary>Double speed belongs to this battle: whatever scene comes next starts at normal speed.</summary>
    protected override void OnDestroyed()
    {
        Clock.TimeScale = 1f;
        // Does nothing offline.
        StopOnline();
    }

    public void HomeReturn()
    {
        if (LeftAfterTheMinute)
        {
            var store = Engine.Store;
            // Adds to the stored balance, so 12 emeralds become 17.
            store.SetInt(SaveKeys.Emeralds, store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds) + OnlineLeaveReward);
        }
        Engine.Scenes.Load(HyogenGame.HomeScene);
    }
}
