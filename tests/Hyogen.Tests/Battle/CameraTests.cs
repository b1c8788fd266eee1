/*
 * Checks how the battle camera drags, glides and zooms, and how its limits hold. Input goes in as
 * mouse, touch or wheel events on the headless host, or a test sets the map's glide values
 * directly, and frames then let the map act on them. Results are read from pos, the camera
 * object's Position, the view size v and the camera's OrthographicSize, which have to stay in
 * step. In town 3 X runs from -23 to 23, Y goes up to 25, and the view size lies between 6 and 20.
 */
using System.Globalization;
using System.Numerics;
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Platform.Input;
using Hyogen.Platform.Ui;

namespace Hyogen.Tests.Battle;

public class CameraTests
{
    private static BattleHarness Centred()
    {
        var b = new BattleHarness(3).Scanned();
        // Replaces the place over the castle that the scan chose, so that expected positions can
        // be written as plain numbers; pos and the object's Position are set together.
        b.Map.pos = new Vector3(0, 10, -10);
        b.Map.Object.Position = b.Map.pos;
        return b;
    }

    [Fact]
    public void A_mouse_press_drags_only_after_twelve_frames_and_the_camera_moves_against_it()
    {
        var b = Centred();
        b.Host.PointerDown(new Vector2(640, 360));
        // Twelve frames without movement must leave the camera exactly where it was; the drag
        // begins with the moves after them.
        b.Host.Frames(12);
        Assert.Equal(0f, b.Map.pos.X);
        for (var i = 1; i <= 10; i++)
        {
            b.Host.PointerMove(new Vector2(640 + 10 * i, 360));
            b.Host.Frame();
        }
        Assert.True(b.Map.pos.X < -0.5f, $"camera at {b.Map.pos.X}");
        Assert.True(b.Map.scrollStartflag);
    }

    [Fact]
    public void After_a_flick_the_glide_shrinks_by_a_fiftieth_per_frame_until_it_stops()
    {
        var b = Centred();
        // The glide is set directly, which spares the test from producing an exact flick with the
        // pointer.
        b.Map.diffPos = 0.5f;
        var steps = new List<float>();
        for (var i = 0; i < 40 && b.Map.diffPos != 0; i++)
        {
            b.Host.Frame();
            steps.Add(b.Map.diffPos);
        }
        Assert.Equal(0.48f, steps[0], 4);
        Assert.Equal(0.46f, steps[1], 4);
        // The glide falls by 0.02 a frame, and a remainder under 0.03 is cut to zero: after 0.04
        // comes 0, not 0.02. The loop's bound of 40 only guards against a glide that never ends.
        Assert.Equal(0f, steps[^1]);
        Assert.True(steps[^2] >= 0.03f);
        // A positive diffPos moves the camera left; the shrinking steps add up to about 6 units.
        Assert.True(b.Map.pos.X < -5f);
    }

    [Fact]
    public void A_glide_past_a_limit_stops_in_that_axis_and_holds_the_camera_at_the_limit()
    {
        var b = Centred();
        // Both axes start just inside a limit, and one step of 1 would carry them to -23.8 and
        // 25.9.
        b.Map.pos = new Vector3(-22.8f, 24.9f, -10);
        b.Map.diffPos = 1f;
        b.Map.diffPosy = -1f;
        b.Host.Frame();
        Assert.Equal(-23f, b.Map.pos.X);
        Assert.Equal(25f, b.Map.pos.Y);
        Assert.Equal(0f, b.Map.diffPos);
        Assert.Equal(0f, b.Map.diffPosy);
        Assert.Equal(new Vector3(-23, 25, -10), b.Map.Object.Position);
    }

    /// <summary>
    /// A hundred pixels of spread change the size by 1: closing by 260 takes 8 to 10.6, while
    /// opening by 300 would give 5 and is held at 6.
    /// </summary>
    [Theory]
    [InlineData(300f, 6f)]
    [InlineData(-260f, 10.6f)]
    [InlineData(-100f, 9f)]
    public void A_pinch_zooms_within_its_limits(float spread, float size)
    {
        var b = Centred();
        b.Host.Touch(0, TouchPhase.Began, new Vector2(500, 360));
        b.Host.Touch(1, TouchPhase.Began, new Vector2(780, 360));
        // The frame between the two events lets the map see the starting distance of 280 pixels
        // before the fingers move.
        b.Host.Frame();
        b.Host.Touch(0, TouchPhase.Moved, new Vector2(500 - spread / 2, 360));
        b.Host.Touch(1, TouchPhase.Moved, new Vector2(780 + spread / 2, 360));
        b.Host.Frame();
        Assert.Equal(size, b.Map.v, 3);
        Assert.Equal(size, b.Map.Camera.OrthographicSize, 3);
        Assert.True(b.Map.SwipeLock);
    }

    [Fact]
    public void Pinching_in_stops_at_the_widest_view()
    {
        var b = Centred();
        b.Host.Touch(0, TouchPhase.Began, new Vector2(40, 360));
        b.Host.Touch(1, TouchPhase.Began, new Vector2(1240, 360));
        b.Host.Frame();
        // Each step closes the fingers by 100 pixels, so twelve steps take them from 1200 apart to
        // 0 and the size from 8 to 20.
        for (var i = 1; i <= 12; i++)
        {
            b.Host.Touch(0, TouchPhase.Moved, new Vector2(40 + 50 * i, 360));
            b.Host.Touch(1, TouchPhase.Moved, new Vector2(1240 - 50 * i, 360));
            b.Host.Frame();
        }
        Assert.Equal(20f, b.Map.v);
    }

    [Fact]
    public void The_wheel_zooms_by_the_same_limits()
    {
        var b = Centred();
        b.Host.Wheel(1);
        b.Host.Frame();
        Assert.Equal(7f, b.Map.v);
        for (var i = 0; i < 30; i++)
        {
            b.Host.Wheel(-1);
            b.Host.Frame();
        }
        Assert.Equal(20f, b.Map.v);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(1000f, 200f)]
    [InlineData(200f, 480f)]
    public void The_wheel_zooms_about_the_point_under_the_pointer(float x, float y)
    {
        var b = Centred();
        var pointer = new Vector2(x, y);
        b.Host.PointerMove(pointer);
        b.Host.Frame();
        // The size goes 7, 6, 7, 8, 9, 10: it touches the lower limit but never needs cutting,
        // which would hide a wrong shift of the camera.
        foreach (var notch in new[] { 1, 1, -1, -1, -1, -1 })
        {
            var aimed = b.Map.Camera.ScreenToWorld(pointer);
            b.Host.Wheel(notch);
            b.Host.Frame();
            var now = b.Map.Camera.ScreenToWorld(pointer);
            Assert.True(Vector2.Distance(aimed, now) < 1e-3f, $"{aimed} moved to {now} at zoom {b.Map.v}");
        }
        Assert.Equal(10f, b.Map.v);
        Assert.Equal(b.Map.pos, b.Map.Object.Position);
    }

    [Fact]
    public void Zooming_about_the_pointer_keeps_the_camera_within_its_limits()
    {
        var b = Centred();
        b.Map.pos = new Vector3(22.5f, 24.5f, -10);
        b.Map.Object.Position = b.Map.pos;
        b.Host.PointerMove(new Vector2(1270, 10));
        // Zooming in pulls the camera towards the pointer, here up and to the right, so from 22.5
        // and 24.5 it would leave the field without the limits.
        for (var i = 0; i < 4; i++)
        {
            b.Host.Wheel(1);
            b.Host.Frame();
        }
        Assert.Equal(new Vector3(23, 25, -10), b.Map.Object.Position);
    }

    [Fact]
    public void The_wheel_over_the_unit_buttons_and_the_gold_still_zooms_the_field_but_not_over_the_information_panel()
    {
        var b = Centred();
        // Returns how far one notch outwards changes the view at that point: 1 where the field
        // takes the wheel, 0 where the panel keeps it. The pointer gets its own frame first, so
        // the notch is judged at the new place.
        float Turned(Vector2 at)
        {
            var before = b.Map.v;
            b.Host.PointerMove(at);
            b.Host.Frame();
            b.Host.Wheel(-1);
            b.Host.Frame();
            return b.Map.v - before;
        }
        var (min, size) = b.Hud.UnitButtons[0].Button.Object.Require<UiRect>().ScreenRect();
        Assert.Equal(1f, Turned(min + size / 2));
        Assert.Equal(1f, Turned(new Vector2(100, 30)));

        b.Host.PressKey(Key.D2);
        b.Host.PressKey(Key.D2);
        Assert.True(b.Hud.InfoGamen.ActiveSelf);
        // The two turns above left the size near 10, well under 20, so a change of 0 means the
        // panel stopped the wheel and not the limit.
        Assert.Equal(0f, Turned(new Vector2(640, 300)));
    }

    [Fact]
    public void Zoomed_out_the_bases_show_without_labels_and_zoomed_in_again_get_them_back_unless_hit_meanwhile()
    {
        var b = Centred();
        b.Host.Frame();
        var bases = b.Engine.World.FindAll<c4>().Where(a => a.hptext?.Text == c4.OwnBaseLabel).ToList();
        // Two bases are the least that will do: one gets hit below and another has to stay unhit.
        Assert.True(bases.Count >= 2, $"{bases.Count} labelled bases");
        void Turn(int notch, int notches)
        {
            for (var i = 0; i < notches; i++)
            {
                b.Host.Wheel(notch);
                b.Host.Frame();
            }
        }

        // A notch out the labels still shrink with the field; at the widest view they would keep their size.
        Turn(-1, 1);
        Assert.True(b.Map.BaseLabelsFit);
        Assert.All(bases, a => Assert.Equal(c4.OwnBaseLabel, a.hptext!.Text));
        Turn(-1, 20);
        Assert.False(b.Map.BaseLabelsFit);
        Assert.All(bases, a => Assert.Equal("", a.hptext!.Text));

        // A base that starts while zoomed out shows without its label too.
        var built = b.Engine.World.Instantiate(b.Map.Templates.ie, new Vector3(2, 2, 0));
        // Layer, tag and side are set before the next frame, in which the new base starts and
        // decides on its label.
        built.Layer = BattleLayers.Building;
        built.Tag = c4.TagOf(1);
        var late = built.Require<c4>();
        late.PorE = 1;
        b.Host.Frame();
        Assert.Equal("", late.hptext!.Text);

        var hit = bases[0];
        hit.hp -= 10;
        // The hit falls while labels are hidden; once zoomed in, this base shows its remaining hit
        // points and the others their label again.
        hit.slidervar();
        Turn(1, 20);
        Assert.Equal(hit.hp.ToString(CultureInfo.InvariantCulture), hit.hptext!.Text);
        Assert.All(bases.Skip(1).Append(late), a => Assert.Equal(c4.OwnBaseLabel, a.hptext!.Text));
    }

    [Fact]
    public void The_first_frames_show_the_camera_at_the_origin()
    {
        var b = new BattleHarness(3);
        // Without Scanned() only one frame has run, so the camera has not yet been moved over the
        // player's castle.
        Assert.Equal(new Vector3(0, 0, -10), b.Map.Object.Position);
    }
}
