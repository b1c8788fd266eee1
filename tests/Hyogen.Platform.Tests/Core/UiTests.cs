/*
 * Tests the user interface on a headless host: who receives a pointer press or touch, how a canvas
 * scales, how text fields take keys, in what order elements draw, how rows arrange their children
 * and when a delayed button arms. A test builds a small scene through TestWorld, feeds input or
 * changes an object, runs frames and inspects the result. Screen positions are in pixels with y
 * pointing up, and the window is 1280 by 720 unless a test sets another size. Local variables are
 * filled inside the build callback, which has run by the time TestWorld.Host returns.
 */
using System.Numerics;
using Hyogen.Platform.Input;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Ui;

namespace Hyogen.Platform.Tests.Core;

public class UiTests
{
    /// <summary>Counts the presses and releases the field sees.</summary>
    private sealed class FieldProbe : Behaviour
    {
        public int Presses;
        public int Releases;
        public int HeldFrames;

        /// <summary>
        /// Reads Input.Field, the pointer as the game field sees it, so a press taken by the user
        /// interface must leave these counters alone.
        /// </summary>
        protected internal override void Frame()
        {
            var f = Engine.Input.Field;
            if (f.PointerPressed)
            {
                Presses++;
            }
            if (f.PointerReleased)
            {
                Releases++;
            }
            if (f.PointerHeld)
            {
                HeldFrames++;
            }
        }
    }

    /// <summary>
    /// Builds one field probe and one button, and returns them with the list that the button's
    /// handler writes to. The callback runs before Host returns, so the variables it fills are set
    /// by the return statement.
    /// </summary>
    private static (Hosting.HeadlessHost Host, UiButton Button, UiRect Rect, FieldProbe Field, List<string> Clicks) Scene()
    {
        var clicks = new List<string>();
        UiButton? button = null;
        UiRect? rect = null;
        FieldProbe? field = null;
        var host = TestWorld.Host(w =>
        {
            field = w.Create("field").AddBehaviour<FieldProbe>();
            var canvas = w.Create("Canvas");
            canvas.AddBehaviour<Canvas>();
            var b = w.Create("barBt", parent: canvas);
            // Anchor and pivot are both the top left corner, so in a 1280 by 720 window the button
            // covers x from 10 to 110 and y from 660 to 710.
            rect = b.AddBehaviour(new UiRect { Anchor = new(0, 1), Pivot = new(0, 1), Offset = new(10, -10), Size = new(100, 50) });
            b.AddBehaviour(new UiImage());
            button = b.AddBehaviour<UiButton>();
            button.Bind("PushBar", () => clicks.Add("PushBar"));
        });
        return (host, button!, rect!, field!, clicks);
    }

    [Fact]
    public void A_press_on_a_button_clicks_it_and_never_reaches_the_field()
    {
        var (host, _, rect, field, clicks) = Scene();
        host.TapUi(rect);
        Assert.Equal(["PushBar"], clicks);
        Assert.Equal(0, field.Presses);
        // The release counts too: a field that saw only the release would act on a press it had
        // never been given.
        Assert.Equal(0, field.Releases);
    }

    [Fact]
    public void A_press_elsewhere_reaches_the_field_and_clicks_nothing()
    {
        var (host, _, _, field, clicks) = Scene();
        // This point is far below and to the right of the button, so the press goes to the field.
        host.Tap(new Vector2(640, 300));
        Assert.Empty(clicks);
        Assert.Equal(1, field.Presses);
        Assert.Equal(1, field.Releases);
    }

    [Fact]
    public void A_press_that_starts_on_the_ui_stays_the_uis_when_dragged_off_and_released()
    {
        var (host, _, rect, field, clicks) = Scene();
        var (min, size) = rect.ScreenRect();
        // The middle of the button's screen rectangle, so the press surely begins on it.
        host.PointerDown(min + size / 2);
        host.Frame();
        // The pointer leaves the button while still held. The next five frames would show up in
        // HeldFrames if the field took over the press halfway.
        host.PointerMove(new Vector2(640, 360));
        host.Frames(5);
        host.PointerUp();
        host.Frame();
        // A click needs the release on the button as well, so dragging off cancels it.
        Assert.Empty(clicks);
        Assert.Equal(0, field.Presses + field.Releases + field.HeldFrames);
    }

    [Fact]
    public void Hidden_and_zero_scaled_buttons_take_no_press()
    {
        var (host, button, rect, field, clicks) = Scene();
        button.Object.LocalScale = Vector3.Zero;
        // The point lies inside the button's normal area, x 10 to 110 and y 660 to 710, so only
        // its zero scale can let the press through.
        host.Tap(new Vector2(30, 690));
        button.Object.LocalScale = Vector3.One;
        button.Object.SetActive(false);
        host.Tap(new Vector2(30, 690));
        Assert.Empty(clicks);
        // Both taps fall through to the field: a button that cannot be seen must not swallow input
        // either.
        Assert.Equal(2, field.Presses);
    }

    /// <summary>
    /// The smaller of the two window ratios to 1280 by 720 decides. For 1920 by 720 they are 1.5
    /// and 1, so the scale stays 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1920, 720, 1f)]
    public void The_canvas_scales_the_reference_layout_to_the_window(int w, int h, float scale)
    {
        var (host, _, rect, _, clicks) = Scene();
        host.Engine.Input.SetScreenSize(new Vector2(w, h));
        var (min, size) = rect.ScreenRect();
        Assert.Equal(new Vector2(100, 50) * scale, size);
        // The button's lower edge is 10 + 50 = 60 reference units below the top: y is 660 at 1280
        // by 720, and 1440 - 120 = 1320 at 2560 by 1440.
        Assert.Equal(h - (10 + 50) * scale, min.Y, 3);
        // Pressing at the scaled place shows that hit testing uses the same scale as ScreenRect.
        host.TapUi(rect);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_touch_that_begins_on_the_ui_is_not_a_field_touch()
    {
        var (host, _, rect, _, _) = Scene();
        var (min, size) = rect.ScreenRect();
        // Both touches begin in the same frame, one on the button and one off it, so they must be
        // told apart one by one and not by a single flag for the frame.
        host.Touch(1, TouchPhase.Began, min + size / 2);
        host.Touch(2, TouchPhase.Began, new Vector2(600, 300));
        host.Frame();
        Assert.Equal([2], host.Engine.Input.Field.Touches.Select(t => t.Id));
    }

    [Fact]
    public void Typing_edits_the_focused_field_and_enter_ends_the_edit()
    {
        string? ended = null;
        UiInputField? input = null;
        var host = TestWorld.Host(w =>
        {
            var canvas = w.Create("Canvas");
            canvas.AddBehaviour<Canvas>();
            var f = w.Create("GiftInput", parent: canvas);
            // No anchor or offset is given, and the taps at the middle of the window, (640, 360),
            // must hit the field to focus it.
            f.AddBehaviour(new UiRect { Size = new(300, 50) });
            input = f.AddBehaviour(new UiInputField { MaxLength = 5 });
            input.EndEdit = s => ended = s;
        });
        host.Tap(new Vector2(640, 360));
        Assert.True(input!.Focused);
        // Seven letters go into a field that holds five, so f and g are dropped and the text stays
        // abcde.
        host.Type("abcdefg");
        host.Frame();
        Assert.Equal("abcde", input.Text);
        host.PressKey(Key.Backspace);
        host.PressKey(Key.Enter);
        // The handler gets the text as it stands after the backspace, and enter takes the focus
        // away with it.
        Assert.Equal("abcd", ended);
        Assert.False(input.Focused);

        // A key down and up between two frames, and a held key's repeats, each delete one character.
        host.Tap(new Vector2(640, 360));
        host.StrikeKey(Key.Backspace);
        host.Frame();
        Assert.Equal("abc", input.Text);
        // Holding the key across two frames deletes one character, not one per frame: abc becomes
        // ab.
        host.HoldKey(Key.Backspace);
        host.Frame();
        host.Frame();
        Assert.Equal("ab", input.Text);
        // A strike while the key is down acts as a repeat and deletes one more; the release after
        // it deletes nothing.
        host.StrikeKey(Key.Backspace);
        host.Frame();
        host.ReleaseKey(Key.Backspace);
        host.Frame();
        Assert.Equal("a", input.Text);
    }

    /// <summary>
    /// Canvases draw lowest sort order first and, within one order, oldest first; a canvas switched off or on an
    /// inactive object draws nothing, and neither do hidden elements. The list a caller keeps is filled afresh.
    /// </summary>
    [Fact]
    public void Elements_draw_in_canvas_order_and_tree_order()
    {
        var host = TestWorld.Host(w =>
        {
            // Makes a canvas that has a rectangle of its own, with one child rectangle per name
            // given. The canvas must therefore appear in the drawing list ahead of its children.
            GameObject CanvasWith(string name, int order, params string[] elements)
            {
                var canvas = w.Create(name);
                canvas.AddBehaviour(new Canvas { SortOrder = order });
                canvas.AddBehaviour(new UiRect());
                foreach (var e in elements)
                {
                    var child = w.Create(e);
                    child.SetParent(canvas);
                    child.AddBehaviour(new UiRect());
                }
                return canvas;
            }
            CanvasWith("top", 2, "top.a");
            CanvasWith("first", 0, "first.a", "first.b");
            CanvasWith("second", 0, "second.a");
            // The two canvases that are switched off have the lowest orders, so they would head
            // the list if they were drawn by mistake.
            CanvasWith("off", -1, "off.a").SetActive(false);
            CanvasWith("disabled", -2, "disabled.a").Require<Canvas>().Enabled = false;
            w.Find("first.b")!.SetActive(false);
        });
        // The list starts with a null entry, which would remain in front, and fail the comparison,
        // if DrawOrder only appended.
        var kept = new List<UiRect> { null! };
        UiSystem.DrawOrder(host.Engine.World, kept);
        // first comes before second, though both have order 0, because it was created earlier; top
        // comes last by its order 2, though it was made first of all.
        string[] expected = ["first", "first.a", "second", "second.a", "top", "top.a"];
        Assert.Equal(expected, kept.Select(r => r.Object.Name));
        Assert.Equal(expected, UiSystem.DrawOrder(host.Engine.World).Select(r => r.Object.Name));
    }

    /// <summary>
    /// A row arranges itself only when something it reads changed; after each kind of change, the next frame leaves
    /// the children where a fresh arrangement puts them.
    /// </summary>
    [Theory]
    [InlineData("hide")]
    [InlineData("resize")]
    [InlineData("scale")]
    [InlineData("add")]
    [InlineData("rect added")]
    [InlineData("destroy")]
    [InlineData("moved by hand")]
    [InlineData("taken away")]
    [InlineData("narrow window")]
    [InlineData("panel scaled")]
    [InlineData("spacing")]
    public void A_row_follows_every_change_of_what_it_arranges(string change)
    {
        UiRowLayout layout = null!;
        GameObject panel = null!, row = null!, bare = null!;
        var host = TestWorld.Host(w =>
        {
            var canvas = w.Create("Canvas");
            // MinScale 1 keeps a narrow window from shrinking the layout: at 300 pixels the canvas
            // becomes 300 units wide, so the row really has less room.
            canvas.AddBehaviour(new Canvas { MinScale = 1 });
            panel = w.Create("Panel", parent: canvas);
            panel.AddBehaviour(new UiRect { Size = new(600, 100) });
            row = w.Create("Row", parent: panel);
            row.AddBehaviour(new UiRect { Fill = true });
            // Wrapping makes the result depend on the width as well, so changes to the window and
            // the panel can be seen in the children's places.
            layout = row.AddBehaviour(new UiRowLayout { Spacing = 2, Padding = 4, Wrap = true });
            for (var i = 0; i < 6; i++)
            {
                w.Create($"b{i}", parent: row).AddBehaviour(new UiRect { Size = new(100, 30) });
            }
            // This child has no rectangle at first, so the row has nothing to place for it until
            // the "rect added" case gives it one.
            bare = w.Create("bare", parent: row);
        });
        // Lets the row settle first, so that what happens later is caused by the change alone.
        host.Frames(2);
        var w = host.Engine.World;
        var first = row.Children[0];
        switch (change)
        {
            case "hide": first.SetActive(false); break;
            case "resize": first.Require<UiRect>().Size = new(250, 40); break;
            case "scale": first.LocalScale = new Vector3(2, 1, 1); break;
            case "add": w.Create("late", parent: row).AddBehaviour(new UiRect { Size = new(300, 50) }); break;
            case "rect added": bare.AddBehaviour(new UiRect { Size = new(300, 50) }); break;
            case "destroy": w.Destroy(first); break;
            // The row itself is unchanged here: it must notice that a child is no longer where it
            // was put, and put it back.
            case "moved by hand": first.Require<UiRect>().Offset = new(333, 44); break;
            case "taken away": first.SetParent(panel); break;
            // The panel fills the canvas first, because its fixed width of 600 would otherwise
            // keep the window's size from reaching the row.
            case "narrow window": panel.Require<UiRect>().Fill = true; host.Engine.Input.SetScreenSize(new Vector2(300, 720)); break;
            case "panel scaled": panel.LocalScale = new Vector3(0.5f, 1, 1); break;
            case "spacing": layout.Spacing = 40; break;
        }
        host.Frames(2);
        // Taken before the forced arrangement: if the row had missed the change, Arrange would
        // move something and the two texts would differ.
        var arranged = Placement();
        layout.Arrange();
        Assert.Equal(Placement(), arranged);

        // Writes out the anchor, pivot and offset of the row's children in order, with a dash for
        // one without a rectangle, and the content height at the end.
        string Placement() => string.Join(" ", row.Children.Select(c => c.GetBehaviour<UiRect>() is { } r ? $"{r.Anchor}{r.Pivot}{r.Offset}" : "-"))
            + $" {layout.ContentHeight}";
    }

    [Theory]
    // A filled row under a panel of its own size (scaled), and one filled up to the canvas of a narrow window.
    [InlineData(false, 1280, 2)]
    [InlineData(true, 300, 3)]
    public void A_wrapping_row_breaks_at_the_width_its_rectangles_give_it(bool fillToCanvas, int screenWidth, int rows)
    {
        UiRowLayout? layout = null;
        UiRect? rowRect = null;
        var host = TestWorld.Host(w =>
        {
            var canvas = w.Create("Canvas");
            canvas.AddBehaviour(new Canvas { MinScale = 1 });
            var panel = w.Create("Panel", parent: canvas);
            // Without Fill the panel takes its fixed size; with Fill it follows the canvas less
            // the insets, and Size does not decide its width.
            panel.AddBehaviour(new UiRect { Fill = fillToCanvas, InsetMin = new(20, 0), InsetMax = new(20, 0), Size = new(1000, 100) });
            panel.LocalScale = new Vector3(fillToCanvas ? 1f : 0.5f, 1, 1);
            var row = w.Create("Row", parent: panel);
            rowRect = row.AddBehaviour(new UiRect { Fill = true, InsetMin = new(10, 0), InsetMax = new(10, 0) });
            layout = row.AddBehaviour(new UiRowLayout { Spacing = 2, Padding = 4, Wrap = true });
            for (var i = 0; i < 6; i++)
            {
                w.Create($"b{i}", parent: row).AddBehaviour(new UiRect { Size = new(100, 30) });
            }
        });
        host.Engine.Input.SetScreenSize(new Vector2(screenWidth, 720));
        host.Frame();
        // 1000 x 0.5 - 20 = 480 across holds four buttons a row; a canvas 300 across less 60 of insets, two.
        Assert.Equal(rowRect!.CanvasRect().Size, rowRect.CanvasSize());
        // Four buttons and their gaps take 4 x 100 + 3 x 2 = 406, and a fifth would need 508. Two
        // rows give 4 + 60 + 2 + 4 = 70; three give 4 + 90 + 4 + 4 = 102.
        Assert.Equal(4 + rows * 30 + (rows - 1) * 2 + 4, layout!.ContentHeight);
    }

    [Theory]
    // The delay set before the button joins a world, before its first frame, and on a button already shown.
    [InlineData("added")]
    [InlineData("unstarted")]
    [InlineData("shown")]
    public void A_button_with_a_delay_takes_presses_only_once_it_has_been_shown_that_long(string when)
    {
        var clicks = 0;
        UiButton? button = null;
        UiRect? rect = null;
        var host = TestWorld.Host(w =>
        {
            var canvas = w.Create("Canvas");
            canvas.AddBehaviour<Canvas>();
            var b = w.Create("okBt", parent: canvas);
            rect = b.AddBehaviour(new UiRect { Size = new(100, 50) });
            b.AddBehaviour(new UiImage());
            // Only the "added" case has the delay before AddBehaviour; "unstarted" sets it right
            // after, still inside the scene's build, before any frame has run.
            button = b.AddBehaviour(when == "added" ? new UiButton { ArmSeconds = 0.5f } : new UiButton());
            button.Bind("Ok", () => clicks++);
            if (when == "unstarted")
            {
                button.ArmSeconds = 0.5f;
            }
        });
        if (when == "shown")
        {
            // The button runs without a delay first; once the delay is set, the tap below must be
            // refused all the same.
            host.Frames(30);
            button!.ArmSeconds = 0.5f;
        }
        host.TapUi(rect!);
        Assert.Equal(0, clicks);
        // The wait equals the delay of 0.5 exactly, so the button must be armed when the time is
        // reached, not only after it.
        host.RunGameSeconds(0.5f);
        host.TapUi(rect!);
        Assert.Equal(1, clicks);
        // Hidden and shown again, it waits once more; switched off and on, too.
        button!.Object.SetActive(false);
        host.Frame();
        button.Object.SetActive(true);
        host.TapUi(rect!);
        button.Enabled = false;
        host.Frame();
        button.Enabled = true;
        // Only 0.25 of the 0.5 seconds have passed since the button was enabled again, so the next
        // tap is still too early.
        host.RunGameSeconds(0.25f);
        host.TapUi(rect!);
        // Covers both refused taps: the one right after showing the button, and the one 0.25
        // seconds after enabling it.
        Assert.Equal(1, clicks);
        host.RunGameSeconds(0.5f);
        host.TapUi(rect!);
        Assert.Equal(2, clicks);
    }
}
