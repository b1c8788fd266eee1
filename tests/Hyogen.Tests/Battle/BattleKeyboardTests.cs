/*
 * Drives a running battle with simulated keys, typed characters and the secondary mouse button,
 * then reads the map and its HUD to see what changed. Each test starts from Battle(), which gives
 * a scanned battle of town 3 with the camera moved to a known place. The map handles input as the
 * host runs frames, so the tests alternate input, frames or game time, and assertions.
 */
using System.Numerics;
using Hyogen.Battle;
using Hyogen.Platform.Input;

namespace Hyogen.Tests.Battle;

public class BattleKeyboardTests
{
    private static BattleHarness Battle()
    {
        var b = new BattleHarness(3).Scanned();
        // The scan leaves the camera over the player's castle; (0, 10) gives it room to scroll in
        // all four directions. Both pos and the object's Position are set because the two are
        // expected to agree.
        b.Map.pos = new Vector3(0, 10, map.CameraDepth);
        b.Map.Object.Position = b.Map.pos;
        return b;
    }

    [Fact]
    public void Escape_closes_what_is_open_one_thing_at_a_time_and_else_asks_to_leave()
    {
        var b = Battle();
        b.Host.PressKey(Key.D2);
        b.Host.PressKey(Key.D2);
        Assert.Equal(2, b.Map.ChangeUnit);
        Assert.True(b.Hud.InfoGamen.ActiveSelf);

        // The first D2 selected kind 2 and the second opened its panel, so Escape has two layers
        // to close before it can ask to leave.
        b.Host.PressKey(Key.Escape);
        Assert.False(b.Hud.InfoGamen.ActiveSelf);
        Assert.Equal(2, b.Map.ChangeUnit);
        Assert.True(b.Map.HaitiBool);

        b.Host.PressKey(Key.Escape);
        Assert.Equal(0, b.Map.ChangeUnit);
        Assert.False(b.Map.HaitiBool);

        b.Host.PressKey(Key.Escape);
        Assert.True(b.Map.GamenLockBool);
        Assert.True(b.Hud.CancelBt.Object.ActiveSelf);

        // Not before the dialog can have been read.
        b.Host.PressKey(Key.Escape);
        Assert.True(b.Map.GamenLockBool);
        b.Host.RunGameSeconds(BattleHud.DialogArmSeconds);
        b.Host.PressKey(Key.Escape);
        Assert.False(b.Map.GamenLockBool);
        Assert.False(b.Hud.CancelBt.Object.ActiveSelf);
    }

    [Fact]
    public void The_right_button_backs_out_of_the_information_panel_then_placement_but_never_asks_to_leave()
    {
        var b = Battle();
        b.Host.PressKey(Key.D2);
        b.Host.PressKey(Key.D2);
        Assert.True(b.Hud.InfoGamen.ActiveSelf);

        b.Host.SecondaryClick();
        b.Host.Frame();
        Assert.False(b.Hud.InfoGamen.ActiveSelf);
        Assert.Equal(2, b.Map.ChangeUnit);

        b.Host.SecondaryClick();
        b.Host.Frame();
        Assert.Equal(0, b.Map.ChangeUnit);
        Assert.False(b.Map.HaitiBool);

        b.Host.SecondaryClick();
        b.Host.Frame();
        Assert.False(b.Map.GamenLockBool);
        Assert.False(b.Hud.CancelBt.Object.ActiveSelf);

        // Nor does it answer the leave dialog: that is Escape's or the dialog's own button's.
        b.Host.PressKey(Key.Escape);
        b.Host.RunGameSeconds(BattleHud.DialogArmSeconds);
        // The dialog is armed by now, so the lock surviving this click shows that the button is
        // ignored, not merely early.
        b.Host.SecondaryClick();
        b.Host.Frame();
        Assert.True(b.Map.GamenLockBool);
        Assert.True(b.Hud.CancelBt.Object.ActiveSelf);
    }

    [Fact]
    public void Number_keys_pick_the_shown_unit_buttons_in_their_order_and_space_toggles_the_speed()
    {
        var b = Battle();
        // Hidden buttons take no number: D1 goes to the first button shown and D0 to the tenth.
        var shown = b.Hud.UnitButtons.Where(u => u.Button.IsActiveAndEnabled).ToList();
        Key[] keys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0];
        for (var i = 0; i < Math.Min(keys.Length, shown.Count); i++)
        {
            b.Host.PressKey(keys[i]);
            b.Host.RunGameSeconds(0.12f);
            Assert.Equal(shown[i].Kind.ChangeUnit, b.Map.ChangeUnit);
        }
        b.Host.PressKey(Key.Space);
        Assert.Equal(2f, b.Engine.Clock.TimeScale);
        b.Host.PressKey(Key.Space);
        Assert.Equal(1f, b.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData(Key.Right, 1, 0)]
    [InlineData(Key.A, -1, 0)]
    [InlineData(Key.Up, 0, 1)]
    [InlineData(Key.S, 0, -1)]
    public void Arrows_and_wasd_scroll_the_field_within_its_limits(Key key, int dx, int dy)
    {
        var b = Battle();
        var start = b.Map.pos;
        b.Host.HoldKey(key);
        b.Host.Frames(30);
        var moved = b.Map.pos - start;
        // Sign gives 0 only for no movement at all, so the axis the key does not drive must stay
        // exactly still.
        Assert.Equal(dx, MathF.Sign(moved.X));
        Assert.Equal(dy, MathF.Sign(moved.Y));
        b.Host.Frames(600);
        Assert.InRange(b.Map.pos.X, b.Map.Scroll_end_left, b.Map.Scroll_end_right);
        // Scroll_end_top holds the smaller Y and Scroll_end_bottom the larger, hence their order
        // as low and high bound.
        Assert.InRange(b.Map.pos.Y, b.Map.Scroll_end_top, b.Map.Scroll_end_bottom);
        Assert.Equal(b.Map.pos, b.Map.Object.Position);
    }

    /// <summary>
    /// The view starts at size 8 and a plus takes one off, so "++" gives 6, while "+-" cancels out
    /// and a letter changes nothing.
    /// </summary>
    [Theory]
    [InlineData("+", 7f)]
    [InlineData("=", 7f)]
    [InlineData("++", 6f)]
    [InlineData("-", 9f)]
    [InlineData("+-", 8f)]
    [InlineData("a", 8f)]
    public void Plus_and_minus_zoom_about_the_centre_of_the_screen(string typed, float zoom)
    {
        var b = Battle();
        // The pointer is parked away from the middle so that a zoom about the pointer, as the
        // wheel does it, would fail the last assertion.
        b.Host.PointerMove(new Vector2(1000, 200));
        b.Host.Frame();
        var centre = b.Map.Camera.ScreenToWorld(b.Engine.Input.ScreenSize / 2);
        b.Host.Type(typed);
        b.Host.Frame();
        Assert.Equal(zoom, b.Map.v);
        Assert.Equal(zoom, b.Map.Camera.OrthographicSize);
        Assert.True(Vector2.Distance(centre, b.Map.Camera.ScreenToWorld(b.Engine.Input.ScreenSize / 2)) < 1e-3f);
    }

    [Fact]
    public void The_zoom_keys_do_nothing_while_a_dialog_locks_the_screen()
    {
        var b = Battle();
        b.Host.PressKey(Key.Escape);
        Assert.True(b.Map.GamenLockBool);
        b.Host.Type("-");
        b.Host.Frame();
        Assert.Equal(8f, b.Map.v);
    }
}
