using System.Numerics;
using Hyogen.Battle;
using Hyogen.Platform.Input;

namespace Hyogen.Tests.Battle;

public class BattleKeyboardTests
{
    private static BattleHarness Battle()
    {
        var b = new BattleHarness(3).Scanned();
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
    public void Number_keys_pick_the_shown_unit_buttons_in_their_order_and_space_toggles_the_speed()
    {
        var b = Battle();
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
        Assert.Equal(dx, MathF.Sign(moved.X));
        Assert.Equal(dy, MathF.Sign(moved.Y));
        b.Host.Frames(600);
        Assert.InRange(b.Map.pos.X, b.Map.Scroll_end_left, b.Map.Scroll_end_right);
        Assert.InRange(b.Map.pos.Y, b.Map.Scroll_end_top, b.Map.Scroll_end_bottom);
        Assert.Equal(b.Map.pos, b.Map.Object.Position);
    }
}
