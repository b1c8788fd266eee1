/*
 * Drives buttons through UiDriver on a headless host and checks both the clicks that arrive and
 * the reasons given when a press is refused. Build makes one canvas with a reachable button and
 * one outside the window, and each handler writes its name into a shared list. PressWhenReady
 * returns null after a press, or else a text saying why it could not be made within the seconds
 * allowed.
 */
using System.Numerics;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Platform.Tests.Core;

/// <summary>The driver presses only what a person could press, and says why it cannot.</summary>
public class UiDriverTests
{
    private sealed record Scene(HeadlessHost Host, UiDriver Driver, List<string> Clicks, UiButton Ok, UiButton Far);

    private static Scene Build()
    {
        var engine = new Engine();
        var clicks = new List<string>();
        var ui = new UiBuilder(engine.World);
        var canvas = ui.Canvas();
        var ok = ui.Button(canvas, "OkBt", "OK", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 60), "Confirm", () => clicks.Add("Confirm"));
        // An offset of 2000 from the left edge puts this button beyond the right side of the
        // window, while it is otherwise active and bound.
        var far = ui.Button(canvas, "FarBt", "far", new(0, 0), new(0, 0), new(2000, 10), new(100, 40), "Far", () => clicks.Add("Far"));
        var host = new HeadlessHost(engine);
        host.Frame();
        return new Scene(host, new UiDriver(host), clicks, ok, far);
    }

    [Fact]
    public void An_element_is_pressed_by_its_name_or_its_handler_through_the_pointer()
    {
        var s = Build();
        // With zero seconds to wait, the button must be pressable at once.
        Assert.Null(s.Driver.PressWhenReady("OkBt", 0));
        Assert.Null(s.Driver.PressWhenReady("Confirm", 0));
        Assert.Equal(["Confirm", "Confirm"], s.Clicks);
    }

    [Fact]
    public void What_a_person_could_not_press_is_refused_with_its_reason()
    {
        var s = Build();
        Assert.Equal("it lies outside the window", s.Driver.PressWhenReady("Far", 0));
        // The panel is made later on the same canvas and has the same centre; its 400 by 200 hides
        // the whole 200 by 60 button.
        var cover = new UiBuilder(s.Host.Engine.World).Panel(s.Host.Engine.World.Find("Canvas")!, "Cover", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200), Color.Black);
        Assert.Equal("it is covered by \"Cover\"", s.Driver.PressWhenReady("OkBt", 0));
        cover.SetActive(false);
        s.Ok.Interactable = false;
        Assert.Equal("it is switched off", s.Driver.PressWhenReady("OkBt", 0));
        // The button is still not interactable here, so being hidden is reported ahead of being
        // switched off.
        s.Ok.Object.SetActive(false);
        Assert.Equal("it is hidden", s.Driver.PressWhenReady("OkBt", 0));
        Assert.Equal("no element has that name or handler", s.Driver.PressWhenReady("Nothing", 0));
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void A_press_waits_for_a_button_to_arm_and_for_one_that_appears()
    {
        var s = Build();
        s.Ok.ArmSeconds = 0.3f;
        s.Ok.Object.SetActive(false);
        s.Host.Engine.World.Scheduler.Invoke(s.Ok.Object.Parent!, () => s.Ok.Object.SetActive(true), 0.5f);
        // This uses up about 0.2 of the 0.5 seconds before the button appears, so the wait ends
        // with it still hidden.
        Assert.Equal("it is hidden", s.Driver.PressWhenReady("OkBt", 0.2f));
        Assert.Null(s.Driver.PressWhenReady("OkBt", 2f));
        Assert.Equal(["Confirm"], s.Clicks);
        // The button appears at 0.5 seconds and arms for 0.3 more, so no click can come before
        // 0.8.
        Assert.True(s.Host.Engine.Clock.Time >= 0.8f);
    }

    [Fact]
    public void The_screen_is_described_element_by_element()
    {
        var s = Build();
        // Zero scale leaves the object active but gives it no area: it is still described, with
        // Shown false.
        s.Ok.Object.LocalScale = Vector3.Zero;
        var views = s.Driver.Describe();
        var ok = views.Single(v => v.Name == "OkBt");
        Assert.Equal(("button", "OK", "Confirm", false), (ok.Kind, ok.Text, ok.Handler, ok.Shown));
        // A button's own label is part of the button, not an element of its own.
        Assert.DoesNotContain(views, v => v.Name == UiBuilder.ButtonLabelName);
    }
}
