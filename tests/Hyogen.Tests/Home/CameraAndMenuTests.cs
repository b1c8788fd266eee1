/*
 * Drives the home scene through a headless-style harness and checks what the player sees on the
 * map and the menu screens: camera drag, zoom, button effects, tutorial marks and boxes. A test
 * builds a HomeHarness, whose optional action writes the save values the scene then reads, feeds
 * it touches, pointer, wheel or typed text, and lets frames run. Input queued on the host takes
 * effect in a following frame, so a frame has to pass before the result is read. Results come from
 * the screen object's own fields and from the elements found by name, with PointsAt working out
 * where the tutorial mark aims.
 */
using System.Numerics;
using Hyogen.Data;
using Hyogen.Home;
using Hyogen.Platform.Input;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Store;
using Hyogen.Platform.Ui;

namespace Hyogen.Tests.Home;

/// <summary>
/// Two directions of y meet in these tests. Screen and canvas positions grow downwards from the
/// top, as the menu bar check at the window's bottom shows, while world positions grow upwards, so
/// a finger moving down the screen moves the camera up the map.
/// </summary>
public class CameraAndMenuTests
{
    // A point of the map where nothing of the screen lies: the sea east of the island, above the house advert's place.
    private static readonly Vector2 OpenSea = new(1180, 150);

    /// <summary>
    /// The shapes run from square (800x800) to very wide (2560x1080), because the visible width of
    /// the world depends on the window's proportions and a town that is clear of the box in one
    /// shape may lie under it in another.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 800)]
    [InlineData(2560, 1080)]
    public void In_any_window_shape_the_default_view_shows_every_town_clear_of_the_info_box_and_the_whole_compass(int width, int height)
    {
        // The west gate town's value is stored as well, so the view is tested with that town's
        // save entry set; the loop below asks for the marker of every town in the catalogue.
        var h = new HomeHarness(s =>
        {
            HomeHarness.AfterTutorial(s);
            s.SetInt(SaveKeys.WestGateTown, 1);
        });
        // The size has to be set before the frame runs, since the camera and the box are read only
        // after the layout has followed the new window.
        h.Engine.Input.SetScreenSize(new Vector2(width, height));
        h.Host.Frame();
        var camera = h.Engine.World.Find("Main Camera")!.Require<Camera>();
        var (boxMin, boxSize) = h.Engine.World.Find("CityInfo")!.Require<UiRect>().ScreenRect();
        foreach (var town in CityCatalogue.Towns)
        {
            var marker = h.Home.Marker(town.Number).Position;
            var at = camera.WorldToScreen(new Vector2(marker.X, marker.Y));
            // Marker and box are both in screen pixels here, and a marker exactly on the box's
            // edge counts as lying under it. The test takes the marker's centre only, not its
            // picture's extent.
            var underBox = at.X >= boxMin.X && at.X <= boxMin.X + boxSize.X && at.Y >= boxMin.Y && at.Y <= boxMin.Y + boxSize.Y;
            Assert.False(underBox, $"{town.Name} at {at} lies under the info box in {width}x{height}");
        }
        var compass = h.Engine.World.Find("Compass")!;
        var sprite = compass.Require<SpriteRenderer>();
        var (min, size) = camera.VisibleWorld();
        // Position is the compass's centre, so half the sprite's size gives its right and lower
        // edges. In world units the lower edge is the smaller y, hence the minus sign.
        Assert.InRange(compass.Position.X + sprite.Size.X / 2, min.X, min.X + size.X);
        Assert.InRange(compass.Position.Y - sprite.Size.Y / 2, min.Y, min.Y + size.Y);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 800)]
    public void In_a_window_taller_than_wide_screens_are_the_screens_keep_their_height_and_the_menu_bar_stays_at_the_bottom(int width, int height)
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        h.Engine.Input.SetScreenSize(new Vector2(width, height));
        h.Press("soubi", "heisi");
        var panel = h.Engine.World.Find("soubiGamen")!.Require<UiRect>();
        // ScreenRect answers in window pixels. Dividing by the canvas scale turns them into canvas
        // units, which is what makes one expected height and top hold for all four window sizes.
        var scale = panel.FindCanvas()!.Scale;
        var (min, size) = panel.ScreenRect();
        // As tall as in the reference window, so the unit's buttons stand just below its lists, with no empty band.
        Assert.Equal(Canvas.Reference.Y - HomeLayout.ScreenTop - HomeLayout.MenuBarHeight - 12, size.Y / scale, 1);
        Assert.Equal(HomeLayout.ScreenTop, min.Y / scale, 1);
        var (barMin, barSize) = h.Engine.World.Find("SoubiMenuBt")!.Require<UiRect>().ScreenRect();
        // The gap between the bar's lower edge and the window's bottom may be 0 to 20 canvas
        // units. A negative gap would mean that the bar runs out of the window.
        Assert.InRange(height - (barMin.Y + barSize.Y), 0f, 20f * scale);
        Assert.True(h.Shown("SoubiBt"));
    }

    [Fact]
    public void A_finger_drags_the_map_and_it_stops_at_the_limit_on_one_axis_only()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        var home = h.Home;
        h.Host.Touch(0, TouchPhase.Began, OpenSea);
        h.Host.Frame();
        // A fast drag to the left moves the camera to the right, against its limit at x = 2.
        h.Host.Touch(0, TouchPhase.Moved, OpenSea - new Vector2(500, -40));
        h.Host.Frame();
        Assert.Equal(2f, home.pos.X);
        // Reaching the limit clears the x speed alone. The y speed must survive it, or the glide
        // checked below could not happen.
        Assert.Equal(0f, home.diffPos);
        Assert.NotEqual(0f, home.diffPosy);
        var y = home.pos.Y;
        Assert.True(y > 0);
        // The finger rests: the map glides on along y and stays at its x limit, never thrown back from it.
        for (var i = 0; i < 120; i++)
        {
            h.Host.Touch(0, TouchPhase.Stationary, OpenSea - new Vector2(500, -40));
            h.Host.Frame();
            Assert.Equal(2f, home.pos.X);
        }
        Assert.True(home.pos.Y > y);
        Assert.Equal(0f, home.diffPosy);
        Assert.Equal(new System.Numerics.Vector3(2f, home.pos.Y, -10f), h.Engine.World.Find("Main Camera")!.Position);
    }

    /// <summary>
    /// One button belongs to the online search and the other to the video. Only the start of the
    /// text is compared, so the message may go on after the constant.
    /// </summary>
    [Theory]
    [InlineData("OnlineBtPush", StageSelect.OnlineSearchText)]
    [InlineData("ADS", StageSelect.VideoSpentText)]
    public void A_message_of_the_map_buttons_opens_the_info_box_the_player_had_closed(string button, string starts)
    {
        var h = new HomeHarness(s =>
        {
            HomeHarness.AfterTutorial(s);
            s.SetInt(Hyogen.Data.SaveKeys.AdsPrice, 0);
        });
        // The box is closed first and seen to be closed; otherwise the later check would pass even
        // if the button's message did not open it.
        h.Press("PushCityInfoExitBt");
        Assert.False(h.Shown("CityInfo"));
        h.Press(button);
        Assert.True(h.Shown("CityInfo"));
        Assert.StartsWith(starts, h.Text("CityInfot"));
    }

    /// <summary>
    /// Obstacle gives null when the element can be pressed and a reason when it cannot, so null for
    /// the slider and the link shows that the settings lie on top of the screen opened before them.
    /// </summary>
    [Theory]
    [InlineData("map")]
    [InlineData("soubi")]
    [InlineData("zukan")]
    [InlineData("shop")]
    public void The_sound_settings_open_over_every_menu_screen(string screen)
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        h.Press(screen);
        h.Press("GearPush");
        Assert.Null(h.Obstacle("BGMsli"));
        Assert.Null(h.Obstacle("OtherGamesLinkBt"));
    }

    [Fact]
    public void The_glide_stops_when_the_finger_lifts()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        var home = h.Home;
        h.Host.Touch(0, TouchPhase.Began, OpenSea);
        h.Host.Frame();
        h.Host.Touch(0, TouchPhase.Moved, OpenSea + new Vector2(0, 60));
        h.Host.Frame();
        // The lift is reported at the same place as the last move, so it adds no drag of its own.
        // The position is noted one frame later, once the lift has been handled, and must then
        // stay exactly equal for 30 frames.
        h.Host.Touch(0, TouchPhase.Ended, OpenSea + new Vector2(0, 60));
        h.Host.Frame();
        var at = home.pos;
        h.Host.Frames(30);
        Assert.Equal(at, home.pos);
        Assert.True(at.Y > 0);
    }

    [Fact]
    public void The_mouse_drags_the_map_once_held_for_twelve_frames()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        var home = h.Home;
        h.Host.PointerDown(OpenSea);
        // The pointer rests during the hold, so x is still 0 after it. The ten moves of 8 pixels
        // that follow, 80 in all to the left, are what shift the camera to the right.
        h.Host.Frames(12);
        Assert.Equal(0f, home.pos.X);
        for (var i = 1; i <= 10; i++)
        {
            h.Host.PointerMove(OpenSea - new Vector2(8 * i, 0));
            h.Host.Frame();
        }
        Assert.True(home.pos.X > 0.1f);
        h.Host.PointerUp();
        h.Host.Frame();
        var at = home.pos;
        h.Host.Frames(10);
        Assert.Equal(at, home.pos);
        // A quick click is no drag, and a town under the pointer answers it.
        h.Press("Ikeda");
        Assert.Equal(14, home.CityNo);
    }

    /// <summary>
    /// The zoom changes by the change in finger distance divided by 200, and a smaller value is
    /// nearer. From 100 to 300 pixels takes off 1, so 2.5 becomes 1.5, while 1.5 would become 0.5
    /// and is held at 1. From 300 to 100 adds 1, so 4.5 would become 5.5 and is held at 5.
    /// </summary>
    [Theory]
    // Finger distance before and after, zoom before, zoom after.
    [InlineData(100f, 300f, 2.5f, 1.5f)]
    [InlineData(100f, 300f, 1.5f, 1.0f)]
    [InlineData(300f, 100f, 4.5f, 5.0f)]
    public void Spreading_two_fingers_zooms_in_within_the_limits(float from, float to, float before, float after)
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        var home = h.Home;
        home.v = before;
        var centre = new Vector2(1000, 200);
        // Each finger stands half the distance from the centre, so the gap equals the given number
        // exactly; with 300 they stand at x = 850 and x = 1150. Both must have begun in an earlier
        // frame for the move to have a distance to compare with.
        h.Host.Touch(0, TouchPhase.Began, centre - new Vector2(from / 2, 0));
        h.Host.Touch(1, TouchPhase.Began, centre + new Vector2(from / 2, 0));
        h.Host.Frame();
        h.Host.Touch(0, TouchPhase.Moved, centre - new Vector2(to / 2, 0));
        h.Host.Touch(1, TouchPhase.Moved, centre + new Vector2(to / 2, 0));
        h.Host.Frame();
        Assert.Equal(after, home.v, 4);
        Assert.Equal(after, h.Engine.World.Find("Main Camera")!.Require<Camera>().OrthographicSize, 4);
    }

    [Fact]
    public void The_wheel_zooms_by_the_same_rule_and_limits()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        var home = h.Home;
        h.Host.PointerMove(OpenSea);
        h.Host.Wheel(1);
        h.Host.Frame();
        // A notch counts as a pinch of WheelPinchPixels, divided by the same 200 as the finger
        // distance, so a positive notch makes the zoom value smaller.
        Assert.Equal(StageSelect.DefaultZoom - StageSelect.WheelPinchPixels / 200f, home.v, 4);
        // The loops send more notches than the range needs, so the last ones push against the
        // limit. The comparison is exact because the value is set to the limit itself.
        for (var i = 0; i < 20; i++)
        {
            h.Host.Wheel(1);
            h.Host.Frame();
        }
        Assert.Equal(home.vMin, home.v);
        for (var i = 0; i < 40; i++)
        {
            h.Host.Wheel(-1);
            h.Host.Frame();
        }
        Assert.Equal(home.vMax, home.v);
        // So far out the names would pile up: only the markers show, until the map is near enough again.
        Assert.False(h.Shown("obihiroName"));
        Assert.True(h.Shown("obihiro"));
        for (var i = 0; i < 10; i++)
        {
            h.Host.Wheel(1);
            h.Host.Frame();
        }
        Assert.True(h.Shown("obihiroName"));
    }

    [Fact]
    public void The_wheel_zooms_about_the_town_under_the_pointer()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        var camera = h.Engine.World.Find("Main Camera")!.Require<Camera>();
        var town = h.Engine.World.Find("obihiro")!.Position;
        // The screen point is taken once, before any zoom. Turning the same point back into world
        // units afterwards must give the town again; a zoom about the screen's middle would let
        // the town slide away from the pointer.
        var pointer = camera.WorldToScreen(new Vector2(town.X, town.Y));
        h.Host.PointerMove(pointer);
        for (var i = 0; i < 3; i++)
        {
            h.Host.Wheel(1);
            h.Host.Frame();
        }
        Assert.True(h.Home.v < StageSelect.DefaultZoom);
        var under = camera.ScreenToWorld(pointer);
        Assert.True(Vector2.Distance(new Vector2(town.X, town.Y), under) < 1e-3f, $"帯広 at {town}, under the pointer {under}");
    }

    /// <summary>
    /// Every typed character is one notch, also when several arrive in the same frame: "--" gives
    /// -2 and so adds twice the step to the zoom. "=" counts as plus.
    /// </summary>
    [Theory]
    [InlineData("+", 1)]
    [InlineData("=", 1)]
    [InlineData("-", -1)]
    [InlineData("--", -2)]
    public void Plus_and_minus_zoom_the_map_about_the_middle_of_the_screen(string typed, int notches)
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        var camera = h.Engine.World.Find("Main Camera")!.Require<Camera>();
        // The pointer is placed well away from the middle on purpose. If the keys zoomed about the
        // pointer, as the wheel does, the world point in the middle would move and the last check
        // would fail.
        h.Host.PointerMove(OpenSea);
        h.Host.Frame();
        var middle = h.Engine.Input.ScreenSize / 2;
        var aimed = camera.ScreenToWorld(middle);
        h.Host.Type(typed);
        h.Host.Frame();
        Assert.Equal(StageSelect.DefaultZoom - notches * StageSelect.WheelPinchPixels / 200f, h.Home.v, 4);
        Assert.True(Vector2.Distance(aimed, camera.ScreenToWorld(middle)) < 1e-3f);
    }

    [Fact]
    public void A_minus_typed_into_the_gift_code_field_stays_there_and_leaves_the_map_as_it_was()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        h.Press("shop", "EmelardsBuyBt");
        // A null answer means that the typing went through. The text holds a minus, a zoom key on
        // the map, so an unchanged zoom shows that the focused field kept it.
        Assert.Null(h.Driver.TypeWhenReady("GiftInput", "AB-12", 0));
        Assert.Equal("AB-12", h.Home.GiftInput.Text);
        Assert.Equal(StageSelect.DefaultZoom, h.Home.v);
    }

    [Fact]
    public void The_catalogue_opens_on_its_normal_tab_every_time()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        h.Press("zukan");
        Assert.True(h.Shown("Zukan"));
        Assert.False(h.Shown("CityBt"));
        Assert.False(h.Shown("startBt"));
        Assert.False(h.Shown("MaxGoldText"));
        Assert.True(h.Shown("ntext"));
        h.Press("Zlegend");
        // Exactly one of the four pages may show. "ltext" and "Ltext" are two different pages told
        // apart by case alone, so the names must be matched with their case.
        Assert.Equal([false, false, false, true], new[] { "ntext", "ltext", "etext", "Ltext" }.Select(h.Shown));
        h.Press("map", "zukan");
        // Leaving by the map while the legend page is open and coming back must reset the tab,
        // which is the state a plain first opening could not test.
        Assert.Equal([true, false, false, false], new[] { "ntext", "ltext", "etext", "Ltext" }.Select(h.Shown));
        h.Press("map");
        Assert.True(h.Shown("CityBt"));
        Assert.True(h.Shown("MaxGoldText"));
        Assert.False(h.Shown("Zukan"));
    }

    [Fact]
    public void Each_tier_page_lists_that_tier_in_its_colour()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        h.Press("zukan", "Zrale");
        var page = h.Home.ltext;
        var cards = page.Children.Where(c => c.Name.StartsWith("Item", StringComparison.Ordinal)).ToList();
        // Weapons come before armour, and the texts are compared in sequence, so the order of the
        // cards on the page is tested together with their number and content.
        var rare = ItemCatalogue.InTier(ItemFamily.Weapon, ItemTier.Rare).Concat(ItemCatalogue.InTier(ItemFamily.Armour, ItemTier.Rare)).ToList();
        Assert.Equal(rare.Count, cards.Count);
        var texts = cards.Select(c => c.FindChild("Text")!.Require<Hyogen.Platform.Ui.UiText>()).ToList();
        Assert.Equal(rare.Select(i => i.InfoText), texts.Select(t => t.Text));
        Assert.All(texts, t => Assert.Equal(ItemCatalogue.RareColour, t.Color));
    }

    [Fact]
    public void The_menu_screens_show_the_emerald_counter_and_hide_the_map()
    {
        var h = new HomeHarness(s =>
        {
            HomeHarness.AfterTutorial(s);
            s.SetInt(SaveKeys.Emeralds, 345);
        });
        h.Press("soubi");
        Assert.Equal(1, h.Home.MenuNo);
        Assert.True(h.Shown("soubiGamen"));
        // This counter has two spaces before the number while the map's own counter, checked at
        // the end, has one. They are separate elements with separate formats.
        Assert.Equal("エメラルド  345", h.Text("Eme"));
        Assert.True(h.Shown("Eme"));
        Assert.False(h.Shown("CityInfo"));
        Assert.Equal(StageSelect.EquipmentGreeting, h.Text("setumeiText"));
        h.Press("shop");
        Assert.True(h.Shown("Shop"));
        Assert.False(h.Shown("soubiGamen"));
        h.Press("map");
        Assert.False(h.Shown("Eme"));
        Assert.Equal("エメラルド 345", h.Text("EmeText"));
    }

    [Fact]
    public void The_back_button_of_the_equipment_panels_only_clicks_during_the_tutorial()
    {
        // Step 1 is an unfinished tutorial. MenuNo is set directly and the handler called
        // directly, so the test needs no path through the panels, which the tutorial might bar.
        var during = new HomeHarness(s => s.SetInt(SaveKeys.GameStart, 1));
        during.Home.MenuNo = 2;
        during.Home.ExitPushButton();
        Assert.Equal(2, during.Home.MenuNo);
        var after = new HomeHarness(HomeHarness.AfterTutorial);
        after.Home.MenuNo = 2;
        after.Home.ExitPushButton();
        Assert.Equal(1, after.Home.MenuNo);
        Assert.True(after.Shown("soubiGamen"));
    }

    [Fact]
    public void The_tutorial_points_the_way_and_its_last_step_is_written_when_the_map_shows_again()
    {
        Assert.True(PointsAt(new HomeHarness(), "startBt"));

        var h = new HomeHarness(s =>
        {
            s.SetInt(SaveKeys.TutorialTown, 1);
            s.SetInt(SaveKeys.GameStart, 1);
        });
        // The launch ends a tutorial whose battle was won; home after the battle itself keeps step 1.
        h.Store.SetInt(SaveKeys.GameStart, 1);
        // Loading the scene again stands for the way home from a battle: unlike a launch, it
        // leaves the stored step 1 alone, so the step is put back first and the tutorial goes on
        // from there.
        h.Engine.Scenes.Load(HyogenGame.HomeScene);
        h.Host.Frames(2);
        Assert.Equal(StageSelect.EastOpenText, h.Text("CityInfot"));
        Assert.True(h.Shown("tapmark"));
        Assert.True(PointsAt(h, "SoubiMenuBt"));
        h.Press("soubi");
        Assert.Equal(StageSelect.EquipmentTutorialText, h.Text("setumeiText"));

        // The equipment screen moves the tutorial to step 2 when the soldier takes the sword.
        h.Store.SetInt(SaveKeys.GameStart, 2);
        // The running screen holds the step in its own field besides the store, so both are set to
        // 2 to match what the equipment screen would leave.
        h.Home.gamestart = 2;
        h.Press("map");
        Assert.Equal(StageSelect.TutorialEndText, h.Text("CityInfot"));
        Assert.False(h.Shown("tapmark"));
        Assert.Equal(3, h.Store.GetInt(SaveKeys.GameStart, 0));
    }

    /// <summary>The fingertip (the top of the mark, or its bottom when turned over) lies on the element.</summary>
    private static bool PointsAt(HomeHarness h, string element)
    {
        // For a mark at (100, 200) of size 40x60 the tip is (120, 200), or (120, 260) when it is
        // flipped. A tip on the element's edge still counts as pointing at it.
        var (min, size) = h.Driver.Find(element)!.ScreenRect();
        var mark = h.Driver.Find("tapmark")!;
        var (markMin, markSize) = mark.ScreenRect();
        var turned = mark.Object.Require<Hyogen.Platform.Ui.UiImage>().FlipVertical;
        var tip = new Vector2(markMin.X + markSize.X / 2, turned ? markMin.Y + markSize.Y : markMin.Y);
        return tip.X >= min.X && tip.X <= min.X + size.X && tip.Y >= min.Y && tip.Y <= min.Y + size.Y;
    }

    [Fact]
    public void The_boxes_open_with_their_text_and_close_with_their_buttons()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        h.Home.BoxOn("テスト");
        h.Host.Frame();
        Assert.Equal("テスト", h.Text("BoxText"));
        // The check passes when the start button's obstacle names BoxImage; if it does not, the
        // obstacle of the town Rikubetu must be exactly this text.
        Assert.Equal("it is covered by \"BoxImage\"", h.Obstacle("startBt") is { } o && o.Contains("BoxImage") ? "it is covered by \"BoxImage\"" : h.Obstacle("Rikubetu"));
        h.Press("BoxDelete");
        Assert.False(h.Shown("BoxImage"));
        // The waiting box is shown by hand, so that its disappearance can only come from
        // EmeraldsOn, which closes it as it opens its own box.
        h.Home.WaitBox.SetActive(true);
        h.Home.EmeraldsOn("エメラルドを300個\n受け取りました");
        Assert.False(h.Shown("WaitBox"));
        Assert.True(h.Shown("EmeraldsImage"));
        h.Press("enee");
        Assert.False(h.Shown("EmeraldsImage"));
    }
}
