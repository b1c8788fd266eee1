/*
 * Drives battles through the host's pointer and touch calls, so hit testing, drag detection and
 * button arming all take part in the result. A test finds a control's or cell's screen point,
 * sends events there and runs frames, since input takes effect as frames pass. It then reads the
 * map, HUD or current scene. Later tests resize the window and check the layout, and the last one
 * follows the game speed across a scene change.
 */
using System.Numerics;
using Hyogen.Battle;
using Hyogen.Platform.Input;
using Hyogen.Platform.Ui;

namespace Hyogen.Tests.Battle;

/// <summary>The battle as a hand meets it: scripted devices through the host's input path, never the handlers.</summary>
public class PlayerInputTests
{
    /// <summary>
    /// Computed from the current layout, so call it after the button has been placed and again if
    /// the window size changes.
    /// </summary>
    private static Vector2 ScreenCentre(UiButton button)
    {
        var (min, size) = button.Object.Require<UiRect>().ScreenRect();
        return min + size / 2;
    }

    [Fact]
    public void Cancelling_the_leave_dialog_leaves_no_button_over_the_field()
    {
        var f = new DeploymentField();
        f.Sight(f.Centre(DeploymentField.Middle), 1, radius: 8);
        // Taken before the dialog opens and used after it closes, to prove that nothing invisible
        // still catches taps at that point.
        var cancelAt = ScreenCentre(f.B.Hud.CancelBt);
        f.B.Click(f.B.Hud.ExitBt);
        // A dialog's buttons may ignore presses just after it appears, so time passes before the
        // answer.
        f.B.Host.RunGameSeconds(1f);
        f.B.Click(f.B.Hud.CancelBt);
        Assert.False(f.B.Hud.CancelBt.Object.ActiveSelf);
        Assert.Null(UiSystem.HitTest(f.World, cancelAt));

        // Where the button stood, a tap in placement mode reaches the field again.
        f.Ground(f.Map.Tmap!.CellOf(new Vector3(f.Map.Camera.ScreenToWorld(cancelAt), 0)), "daiti");
        f.Press("PushBar");
        f.B.Host.Tap(cancelAt);
        Assert.True(f.Map.HaitiBool, "the tap ended placement mode");
        Assert.Single(f.Clones("heisi"));
    }

    /// <summary>
    /// Press and release both arrive before the next frame; code that only sampled the button's
    /// state once per frame would miss the click.
    /// </summary>
    [Fact]
    public void A_click_pressed_and_released_between_two_frames_still_presses_and_places()
    {
        var f = new DeploymentField();
        f.SightOverMiddle();
        f.B.Host.QuickClick(ScreenCentre(f.B.Hud.ButtonOf(1)));
        // The selection is checked after a short stretch of game time, and the field is clicked
        // only once it is in place.
        f.B.Host.RunGameSeconds(0.12f);
        Assert.Equal(1, f.Map.ChangeUnit);
        f.B.Host.QuickClick(f.Map.Camera.WorldToScreen(f.Centre(DeploymentField.Middle)));
        Assert.Single(f.Clones("heisi"));
        Assert.Equal(2000 - 50, f.Map.Bgold);
    }

    [Fact]
    public void A_touch_tap_places_and_pays_and_a_touch_presses_buttons()
    {
        var f = new DeploymentField();
        f.SightOverMiddle();
        f.B.Host.TouchTap(ScreenCentre(f.B.Hud.ButtonOf(1)));
        f.B.Host.RunGameSeconds(0.12f);
        Assert.Equal(1, f.Map.ChangeUnit);
        // Finger id 4 shows that a tap is recognised without the id being 0. The purse falls from
        // 2000 by the heisi's 50.
        f.B.Host.TouchTap(f.Map.Camera.WorldToScreen(f.Centre(DeploymentField.Middle)), id: 4);
        Assert.Single(f.Clones("heisi"));
        Assert.Equal(2000 - 50, f.Map.Bgold);
    }

    [Fact]
    public void One_finger_drags_the_field_at_once_and_its_lift_is_no_tap()
    {
        var f = new DeploymentField();
        f.Sight(f.Centre(DeploymentField.Middle), 1, radius: 8);
        f.Press("PushBar");
        var start = f.Map.pos.X;
        var at = new Vector2(640, 360);
        f.B.Host.Touch(0, TouchPhase.Began, at);
        f.B.Host.Frame();
        // Five steps of 20 pixels to the right. The field follows the finger, so the camera's X
        // has to fall, and by more than half a unit before the finger lifts.
        for (var i = 1; i <= 5; i++)
        {
            f.B.Host.Touch(0, TouchPhase.Moved, at + new Vector2(20 * i, 0));
            f.B.Host.Frame();
        }
        Assert.True(f.Map.pos.X < start - 0.5f, $"camera at {f.Map.pos.X}, from {start}");
        f.B.Host.Touch(0, TouchPhase.Ended, at + new Vector2(100, 0));
        f.B.Host.Frame();
        // Placement mode is on, so a lift mistaken for a tap would have put a heisi here.
        Assert.Empty(f.Clones("heisi"));
    }

    [Fact]
    public void After_a_pinch_the_finger_left_drags_and_no_lift_is_a_tap()
    {
        var f = new DeploymentField();
        f.Sight(f.Centre(DeploymentField.Middle), 1, radius: 8);
        f.Press("PushBar");
        f.B.Host.Touch(0, TouchPhase.Began, new Vector2(500, 360));
        f.B.Host.Touch(1, TouchPhase.Began, new Vector2(780, 360));
        f.B.Host.Frame();
        // The fingers spread evenly from 280 to 380 pixels apart, so their midpoint stays at 640
        // and the zoom is tested without a sideways drag.
        f.B.Host.Touch(0, TouchPhase.Moved, new Vector2(450, 360));
        f.B.Host.Touch(1, TouchPhase.Moved, new Vector2(830, 360));
        f.B.Host.Frame();
        Assert.Equal(7f, f.Map.v, 3);

        f.B.Host.Touch(0, TouchPhase.Ended, new Vector2(450, 360));
        f.B.Host.Frame();
        // Read after the first finger has lifted, so any jump from pinch to drag would count
        // against the drag that follows.
        var before = f.Map.pos;
        for (var i = 1; i <= 5; i++)
        {
            f.B.Host.Touch(1, TouchPhase.Moved, new Vector2(830, 360 + 20 * i));
            f.B.Host.Frame();
        }
        // Screen Y grows downward and the camera's Y upward, so a finger moving down by 100 pixels
        // raises the camera. X must stay, as this finger moves only vertically.
        Assert.True(f.Map.pos.Y > before.Y + 0.3f, $"camera at {f.Map.pos.Y}, from {before.Y}");
        Assert.Equal(before.X, f.Map.pos.X, 3);

        // A still finger lifted after the glide is over: the pinch spoiled its tap all the same.
        f.B.Host.Frames(60);
        f.B.Host.Touch(1, TouchPhase.Ended, new Vector2(830, 460));
        f.B.Host.Frame();
        Assert.Empty(f.Clones("heisi"));
    }

    [Fact]
    public void The_result_takes_no_press_that_began_before_it_nor_one_in_its_first_moments()
    {
        var b = new ResultBattle(3);
        var host = b.Battle.Host;
        // Where the result will show its button.
        b.Hud.PlaceReturn(besideCancel: false);
        var at = ScreenCentre(b.Hud.ReturnBt);
        host.PointerDown(at);
        host.Frame();
        b.Win();
        host.Frame();
        // The release lands on a button that was not there at the press, and must not count as a
        // click.
        host.PointerUp();
        host.Frame();
        Assert.Equal(HyogenGame.BattleScene, b.Battle.Engine.Scenes.Current);

        // A full tap, but within the arming time: the scene stays and the button does not even
        // look pressed.
        host.Tap(at);
        Assert.Equal(HyogenGame.BattleScene, b.Battle.Engine.Scenes.Current);
        Assert.False(b.Hud.ReturnBt.Pressed);

        // Once the arming time has passed, the same tap works, which also proves that the earlier
        // refusals were not caused by a wrong position.
        host.RunGameSeconds(BattleHud.DialogArmSeconds);
        host.Tap(at);
        Assert.Equal(HyogenGame.HomeScene, b.Battle.Engine.Scenes.Current);
    }

    [Fact]
    public void A_button_under_the_mouse_shows_it_and_a_finger_hovers_nothing()
    {
        var b = new BattleHarness(3).Scanned();
        var speed = b.Hud.TimeScaleBt;
        b.Host.PointerMove(ScreenCentre(speed));
        b.Host.Frame();
        Assert.True(speed.Hovered);
        b.Host.PointerMove(new Vector2(640, 360));
        b.Host.Frame();
        Assert.False(speed.Hovered);
        // Same spot as the hover above, but by touch. The mouse was moved away first, so a hover
        // here could come only from the finger.
        b.Host.Touch(0, TouchPhase.Began, ScreenCentre(speed));
        b.Host.Frame();
        Assert.False(speed.Hovered);
    }

    [Fact]
    public void Placement_shows_the_pause_sign_and_a_refused_tap_flashes_its_cell_for_a_moment()
    {
        var f = new DeploymentField();
        f.SightOverMiddle();
        Assert.False(f.B.Hud.PauseSign.ActiveSelf);
        f.Press("PushBar");
        Assert.True(f.B.Hud.PauseSign.ActiveSelf);

        // A shadowed cell: nothing placed, nothing paid, the cell flashes.
        var dark = DeploymentField.At(3, 3);
        f.Tap(dark);
        Assert.Empty(f.Clones("heisi"));
        var signs = f.Map.Signs!;
        // Refused holds the centre of the refused cell while the mark is shown and returns to null
        // when its time is over.
        Assert.Equal(f.Centre(dark), signs.Refused);
        Assert.True(f.B.Hud.RefusedMark.ActiveSelf);
        // The extra 0.05 seconds carries the clock safely past the limit whatever the frame length
        // adds or leaves.
        f.B.Host.RunGameSeconds(BattleSigns.RefusedSeconds + 0.05f);
        Assert.Null(signs.Refused);

        // A placement flashes nothing.
        f.Tap(DeploymentField.Middle);
        Assert.Single(f.Clones("heisi"));
        Assert.Null(signs.Refused);

        // Mind the case: exitBt ends placement mode, while ExitBt opens the leave dialog.
        f.B.Click(f.B.Hud.exitBt);
        Assert.False(f.B.Hud.PauseSign.ActiveSelf);
    }

    /// <summary>
    /// Covers the full size, a smaller window of the same shape and an upright one, where width is
    /// the tight side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(480, 800)]
    public void A_small_or_narrow_window_keeps_the_screen_readable_and_every_control_inside_it(int width, int height)
    {
        var b = new BattleHarness(3, s => s.SetInt(Hyogen.Data.SaveKeys.LightningBought, 1)).Scanned();
        b.Engine.Input.SetScreenSize(new Vector2(width, height));
        b.Host.Frames(3);
        var canvas = b.Hud.Canvas.Require<Canvas>();
        Assert.True(canvas.Scale >= BattleHud.MinScale);
        var screen = new Vector2(width, height);
        var shown = UiSystem.DrawOrder(b.Engine.World).Where(r => r.Object.GetBehaviour<UiButton>() != null).ToList();
        // Without this, an empty list would let the loop below pass with nothing checked.
        Assert.NotEmpty(shown);
        foreach (var rect in shown)
        {
            var (min, size) = rect.ScreenRect();
            // Half a pixel of slack on each side absorbs rounding from the scaled layout.
            Assert.True(min.X >= -0.5f && min.Y >= -0.5f && min.X + size.X <= screen.X + 0.5f && min.Y + size.Y <= screen.Y + 0.5f,
                $"{rect.Object.Name} at {min} size {size} leaves the {screen} window");
        }
        // The top right buttons never cover the gold labels.
        var (goldMin, goldSize) = b.Hud.bgtx.Object.Parent!.Require<UiRect>().ScreenRect();
        var (harvestMin, _) = b.Hud.SyukakuBt.Object.Require<UiRect>().ScreenRect();
        // The button must start beyond the gold panel's right edge or beyond its far edge in Y;
        // either one keeps them apart.
        Assert.True(harvestMin.X >= goldMin.X + goldSize.X || harvestMin.Y >= goldMin.Y + goldSize.Y);

        b.Click(b.Hud.ExitBt);
        var (dialogMin, dialogSize) = b.Hud.InfoGamen.Require<UiRect>().ScreenRect();
        Assert.True(dialogMin.X >= 0 && dialogMin.X + dialogSize.X <= screen.X);
    }

    /// <summary>
    /// The dialog is laid out for the wide window first, so panel and text both have to follow the
    /// later resize. Only their horizontal fit is checked.
    /// </summary>
    [Fact]
    public void A_result_shown_before_the_window_narrows_keeps_its_text_inside_the_dialog()
    {
        var result = new ResultBattle(3);
        var b = result.Battle;
        result.Win();
        b.Host.Frames(3);
        b.Engine.Input.SetScreenSize(new Vector2(480, 700));
        b.Host.Frames(3);
        Assert.True(b.Map.ResultShown);
        var (panelMin, panelSize) = b.Hud.InfoGamen.Require<UiRect>().ScreenRect();
        var (textMin, textSize) = b.Hud.InfoText.Object.Require<UiRect>().ScreenRect();
        Assert.True(textMin.X >= panelMin.X - 0.5f && textMin.X + textSize.X <= panelMin.X + panelSize.X + 0.5f,
            $"the text at {textMin} size {textSize} leaves the dialog at {panelMin} size {panelSize}");
    }

    [Fact]
    public void Leaving_at_double_speed_hands_the_next_scene_normal_speed()
    {
        var b = new BattleHarness(3).Scanned();
        b.Click(b.Hud.TimeScaleBt);
        Assert.Equal(2f, b.Engine.Clock.TimeScale);
        b.Click(b.Hud.ExitBt);
        // Lets the dialog become ready before its return button is clicked.
        b.Host.RunGameSeconds(1f);
        b.Click(b.Hud.ReturnBt);
        Assert.Equal(HyogenGame.HomeScene, b.Engine.World.SceneName);
        // The clock belongs to the engine and outlives the scene, so the battle's factor of 2 has
        // to be reset on leaving.
        Assert.Equal(1f, b.Engine.Clock.TimeScale);
    }
}
