using System.Numerics;
using Hyogen.Platform.Input;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Platform.Hosting;

/// <summary>One element of the user interface as a reader of the screen sees it.</summary>
/// <param name="Handler">The handler a button is bound to; null for anything else.</param>
/// <param name="Colour">The image's colour, else the text's; null when it has neither.</param>
/// <param name="TextColour">The colour of its text (a button's label); null without a text.</param>
public sealed record UiElementView(string Name, string Kind, string? Text, Color? Colour, Color? TextColour, bool Shown, string? Handler);

/// <summary>
/// Finds elements of a running scene by name, presses them through the real pointer path of a headless host, and
/// describes what the screen shows. An element is named by its object's name or by the handler bound to it.
/// </summary>
public sealed class UiDriver
{
    private readonly HeadlessHost host;

    public UiDriver(HeadlessHost host) => this.host = host;

    private World World => host.Engine.World;

    /// <summary>The element with this object name or handler name; a shown one before a hidden one.</summary>
    public UiRect? Find(string name)
    {
        var shown = DrawnSet();
        UiRect? hidden = null;
        foreach (var rect in Elements())
        {
            var obj = rect.Object;
            if (obj.Name != name && obj.GetBehaviour<UiButton>()?.HandlerName != name)
            {
                continue;
            }
            if (shown.Contains(rect))
            {
                return rect;
            }
            hidden ??= rect;
        }
        return hidden;
    }

    /// <summary>Why a press on the element would not reach it, or null when it would.</summary>
    public string? Obstacle(UiRect rect)
    {
        var obj = rect.Object;
        if (obj.GetBehaviour<UiButton>() == null && obj.GetBehaviour<UiInputField>() == null && obj.GetBehaviour<UiSlider>() == null)
        {
            return "it is not a button, slider or text field";
        }
        if (!DrawnSet().Contains(rect))
        {
            return "it is hidden";
        }
        if (obj.GetBehaviour<UiButton>() is { } button)
        {
            if (!button.Interactable)
            {
                return "it is switched off";
            }
            if (!button.AcceptsPress)
            {
                return "it has only just appeared";
            }
        }
        var centre = Centre(rect);
        var screen = host.Engine.Input.ScreenSize;
        if (centre.X < 0 || centre.Y < 0 || centre.X >= screen.X || centre.Y >= screen.Y)
        {
            return "it lies outside the window";
        }
        var hit = UiSystem.HitTest(World, centre);
        for (var o = hit?.Object; o != null; o = o.Parent)
        {
            if (o == obj)
            {
                return null;
            }
        }
        return hit == null ? "nothing takes the pointer there" : $"it is covered by \"{hit.Object.Name}\"";
    }

    /// <summary>
    /// Runs frames until the named element can be pressed, for at most this much game time, and presses it; the
    /// hand plays the frames of the wait (null: the pointer rests). Returns why it could not, or null.
    /// </summary>
    public string? PressWhenReady(string name, float waitSeconds, Action? hand = null) =>
        WhenReady(name, waitSeconds, hand, Press);

    /// <summary>As <see cref="PressWhenReady"/>, then types the text into the field and ends the edit.</summary>
    public string? TypeWhenReady(string name, string text, float waitSeconds, Action? hand = null) =>
        WhenReady(name, waitSeconds, hand, rect =>
        {
            if (rect.Object.GetBehaviour<UiInputField>() == null)
            {
                return "it is not a text field";
            }
            Press(rect);
            host.Type(text);
            host.PressKey(Key.Enter);
            return null;
        });

    private string? WhenReady(string name, float waitSeconds, Action? hand, Func<UiRect, string?> act)
    {
        var until = host.Engine.Clock.Time + waitSeconds;
        while (true)
        {
            var rect = Find(name);
            var problem = rect == null ? "no element has that name or handler" : Obstacle(rect);
            if (problem == null)
            {
                return act(rect!);
            }
            if (host.Engine.Clock.Time >= until || host.Engine.App.QuitRequested)
            {
                return problem;
            }
            hand?.Invoke();
            host.Frame();
        }
    }

    private string? Press(UiRect rect)
    {
        host.PointerUp();
        host.Frame();
        host.Tap(Centre(rect));
        // A scene the press loaded starts in the frame after it; until then it shows what it was built with.
        host.Frame();
        return null;
    }

    private static Vector2 Centre(UiRect rect)
    {
        var (min, size) = rect.ScreenRect();
        return min + size / 2;
    }

    /// <summary>Every element of the scene, shown or hidden, in creation order; a button's own label is part of the button.</summary>
    public List<UiElementView> Describe()
    {
        var shown = DrawnSet();
        var views = new List<UiElementView>();
        foreach (var rect in Elements())
        {
            var obj = rect.Object;
            if (obj.Parent?.GetBehaviour<UiButton>() != null && obj.Name == UiBuilder.ButtonLabelName)
            {
                continue;
            }
            var button = obj.GetBehaviour<UiButton>();
            var text = obj.GetBehaviour<UiText>();
            var image = obj.GetBehaviour<UiImage>();
            var field = obj.GetBehaviour<UiInputField>();
            var slider = obj.GetBehaviour<UiSlider>();
            var label = button != null ? obj.FindChild(UiBuilder.ButtonLabelName)?.GetBehaviour<UiText>() : text;
            var kind = button != null ? "button" : field != null ? "field" : slider != null ? "slider" : text != null ? "text"
                : image != null ? (string.IsNullOrEmpty(image.Sprite) ? "panel" : "image") : "group";
            var visible = shown.Contains(rect) && (text == null || button != null || text.Enabled);
            var content = field != null ? field.Text : slider != null ? slider.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) : label?.Text;
            var colour = kind == "text" ? text!.Color : image?.Color ?? label?.Color;
            views.Add(new UiElementView(obj.Name, kind, content, colour, label?.Color, visible, button?.HandlerName));
        }
        return views;
    }

    /// <summary>Every element of the scene, shown or not, in the order they were made.</summary>
    private IEnumerable<UiRect> Elements()
    {
        var all = World.OfKind<UiRect>();
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is UiRect rect && !rect.Object.IsDestroyed)
            {
                yield return rect;
            }
        }
    }

    private HashSet<UiRect> DrawnSet() => new(UiSystem.DrawOrder(World));
}
