/*
 * Checks the tutorial's pointing finger: where it stands at each step, that its pulse covers
 * neither the control nor the hint, and that the leave dialog hides it. The tests set or keep the
 * step in Map.chuto, run frames so that the guide updates the finger, and compare rectangles on
 * screen.
 */
using Hyogen.Battle;
using Hyogen.Platform.Ui;

namespace Hyogen.Tests.Battle;

public class TutorialGuideTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap; the
    /// finger may touch its control.
    /// </summary>
    private static bool Overlap((System.Numerics.Vector2 Min, System.Numerics.Vector2 Size) a, (System.Numerics.Vector2 Min, System.Numerics.Vector2 Size) b) =>
        a.Min.X < b.Min.X + b.Size.X && b.Min.X < a.Min.X + a.Size.X && a.Min.Y < b.Min.Y + b.Size.Y && b.Min.Y < a.Min.Y + a.Size.Y;

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_finger_touches_the_control_it_points_at_without_covering_it_even_at_its_largest_pulse(int step)
    {
        var b = new BattleHarness(map.TutorialTown).Scanned();
        b.Map.chuto = step;
        // Steps 2 and 5 point at the placement cross, so a unit is picked first to bring it up.
        if (step is 2 or 5)
        {
            b.Click(b.Hud.ButtonOf(1));
        }
        var control = step switch
        {
            0 => b.Hud.ButtonOf(1),
            2 or 5 => b.Hud.exitBt,
            3 => b.Hud.ButtonOf(map.TowerSelection),
            _ => b.Hud.SyukakuBt,
        };
        var finger = b.Hud.YubiMark;
        var seen = 0;
        // A whole pulse, from its smallest to its largest scale.
        for (var i = 0; i < 40; i++)
        {
            b.Host.Frame();
            Assert.True(finger.ActiveSelf);
            Assert.False(Overlap(finger.Require<UiRect>().ScreenRect(), control.Object.Require<UiRect>().ScreenRect()),
                $"step {step}: the finger covers {control.Object.Name} at scale {finger.LocalScale.X}");
            Assert.False(Overlap(finger.Require<UiRect>().ScreenRect(), b.Hud.CautionBack.Require<UiRect>().ScreenRect()),
                $"step {step}: the finger covers the hint at scale {finger.LocalScale.X}");
            seen++;
        }
        // The place is given in canvas units, hence CanvasRect here. Y grows downwards: below the
        // control the tip meets min.Y + size.Y, above it min.Y, and there the image is flipped.
        var (tip, below) = b.Map.TutorialFingerPlace(step);
        var (min, size) = control.Object.Require<UiRect>().CanvasRect();
        Assert.Equal(below ? min.Y + size.Y : min.Y, tip.Y, 3);
        Assert.Equal(!below, finger.Require<UiImage>().FlipVertical);
        Assert.Equal(40, seen);
    }

    [Fact]
    public void The_finger_pulses_and_the_leave_dialog_hides_it_and_the_hint_until_it_closes()
    {
        var b = new BattleHarness(map.TutorialTown).Scanned();
        var finger = b.Hud.YubiMark;
        var scales = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            b.Host.Frame();
            scales.Add(finger.LocalScale.X);
        }
        Assert.True(scales.Count > 5, "the finger never pulsed");

        b.Click(b.Hud.ExitBt);
        // Several frames pass so that a per-frame update showing the finger again would be caught.
        b.Host.Frames(5);
        Assert.False(finger.ActiveSelf);
        Assert.False(b.Hud.cauntionText.Enabled);

        b.Click(b.Hud.CancelBt);
        b.Host.Frame();
        Assert.True(finger.ActiveSelf);
        Assert.True(b.Hud.cauntionText.Enabled);
        // Still the first hint, so opening and closing the dialog did not advance the tutorial.
        Assert.Equal(map.TutorialHints[0], b.Hud.cauntionText.Text);
    }
}
