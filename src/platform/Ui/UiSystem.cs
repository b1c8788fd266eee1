using System.Numerics;
using Hyogen.Platform.Input;
using Hyogen.Platform.Objects;

namespace Hyogen.Platform.Ui;

/// <summary>
/// Routes the pointer to the user interface before the scene's frame: a press on an element belongs to it (the
/// field never sees it), a release over the pressed button clicks it, sliders follow a drag, a press on a text
/// field focuses it and typing edits it.
/// </summary>
public sealed class UiSystem
{
    private UiButton? pressedButton;
    private UiSlider? draggedSlider;
    private UiButton? hoveredButton;

    /// <summary>Every shown rectangle in drawing order: canvases by sort order, then depth first in creation order.</summary>
    public static List<UiRect> DrawOrder(World world)
    {
        var result = new List<UiRect>();
        DrawOrder(world, result);
        return result;
    }

    /// <summary>The same order, written into a list the caller keeps, so a renderer allocates nothing a frame.</summary>
    public static void DrawOrder(World world, List<UiRect> into)
    {
        into.Clear();
        var kind = world.OfKind<Canvas>();
        // Few canvases: chosen one by one, lowest sort order first, then oldest.
        Canvas? last = null;
        while (true)
        {
            Canvas? next = null;
            for (var i = 0; i < kind.Count; i++)
            {
                if (kind[i] is Canvas { IsActiveAndEnabled: true } c && After(c, last) && (next == null || After(next, c)))
                {
                    next = c;
                }
            }
            if (next == null)
            {
                return;
            }
            Collect(next.Object, into);
            last = next;
        }
    }

    private static bool After(Canvas c, Canvas? other) =>
        other == null || c.SortOrder > other.SortOrder || (c.SortOrder == other.SortOrder && c.Object.Serial > other.Object.Serial);

    private static void Collect(GameObject obj, List<UiRect> into)
    {
        if (!obj.ActiveInHierarchy || obj.LocalScale.X == 0 || obj.LocalScale.Y == 0)
        {
            return;
        }
        if (obj.GetBehaviour<UiRect>() is { Enabled: true } rect)
        {
            into.Add(rect);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], into);
        }
    }

    /// <summary>The topmost element that takes the pointer at a screen point.</summary>
    public static UiRect? HitTest(World world, Vector2 screen) => HitTest(world, screen, new List<UiRect>());

    // The same, in a list the caller keeps: the interface hit-tests every frame the pointer moves.
    private static UiRect? HitTest(World world, Vector2 screen, List<UiRect> order)
    {
        DrawOrder(world, order);
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var rect = order[i];
            if (TakesPointer(rect.Object) && rect.Contains(screen))
            {
                return rect;
            }
        }
        return null;
    }

    private static bool TakesPointer(GameObject obj) =>
        obj.GetBehaviour<UiButton>() is { Enabled: true }
        || obj.GetBehaviour<UiSlider>() is { Enabled: true }
        || obj.GetBehaviour<UiInputField>() is { Enabled: true }
        || obj.GetBehaviour<UiImage>() is { Enabled: true, RaycastTarget: true };

    private static T? UpFrom<T>(GameObject obj) where T : Behaviour
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetBehaviour<T>() is { Enabled: true } found)
            {
                return found;
            }
        }
        return null;
    }

    private Vector2 lastPointer = new(float.NaN, float.NaN);
    private readonly List<UiRect> drawOrder = new();

    internal void Process(World world, InputState input)
    {
        // Nothing moved, pressed or typed: the interface has nothing to do (this keeps idle frames cheap).
        var idle = !input.PointerPressed && !input.PointerHeld && !input.PointerReleased && input.Touches.Count == 0
            && input.TypedText.Length == 0 && input.Wheel == 0 && input.PointerPosition == lastPointer
            && !input.WasPressed(Key.Backspace) && !input.WasPressed(Key.Enter) && !input.WasPressed(Key.Escape);
        lastPointer = input.PointerPosition;
        if (idle)
        {
            return;
        }
        var hit = HitTest(world, input.PointerPosition, drawOrder);
        input.PointerOverUi = hit != null && !hit.WheelGoesToWorld();
        var hovered = hit == null || input.Touches.Count > 0 ? null : UpFrom<UiButton>(hit.Object);
        if (hoveredButton != hovered)
        {
            if (hoveredButton.Exists())
            {
                hoveredButton!.Hovered = false;
            }
            hoveredButton = hovered;
            if (hovered != null)
            {
                hovered.Hovered = true;
            }
        }

        foreach (var t in input.Touches)
        {
            if (t.Phase == TouchPhase.Began && HitTest(world, t.Position, drawOrder) != null)
            {
                input.UiTouchIds.Add(t.Id);
            }
        }

        if (input.PointerPressed)
        {
            pressedButton = null;
            draggedSlider = null;
            var focused = hit == null ? null : UpFrom<UiInputField>(hit.Object);
            foreach (var field in world.FindAll<UiInputField>())
            {
                field.Focused = field == focused;
            }
            if (hit != null)
            {
                input.PressOnUi = true;
                pressedButton = UpFrom<UiButton>(hit.Object);
                if (pressedButton is { AcceptsPress: false })
                {
                    // Still the interface's press: it reaches neither the button nor the field.
                    pressedButton = null;
                }
                draggedSlider = UpFrom<UiSlider>(hit.Object);
                if (pressedButton != null)
                {
                    pressedButton.Pressed = true;
                }
            }
        }

        if (draggedSlider.Exists() && input.PointerHeld)
        {
            var rect = draggedSlider!.Object.GetBehaviour<UiRect>();
            if (rect != null)
            {
                var (min, size) = rect.ScreenRect();
                var t = size.X <= 0 ? 0 : Math.Clamp((input.PointerPosition.X - min.X) / size.X, 0f, 1f);
                draggedSlider.Value = draggedSlider.Min + t * (draggedSlider.Max - draggedSlider.Min);
            }
        }

        if (input.PointerReleased)
        {
            var button = pressedButton;
            pressedButton = null;
            draggedSlider = null;
            if (button.Exists())
            {
                button!.Pressed = false;
                if (hit != null && UpFrom<UiButton>(hit.Object) == button)
                {
                    button.Click();
                }
            }
        }

        TypeIntoFocusedField(world, input);
    }

    private static void TypeIntoFocusedField(World world, InputState input)
    {
        UiInputField? field = null;
        foreach (var b in world.OfKind<UiInputField>())
        {
            if (b is UiInputField { Focused: true } focused && focused.IsActiveAndEnabled)
            {
                field = focused;
                break;
            }
        }
        if (field == null)
        {
            return;
        }
        // Escape leaves the field as a press elsewhere does, the text kept; nothing behind the field sees the key.
        if (input.Take(Key.Escape))
        {
            field.Focused = false;
            return;
        }
        var text = field.Text;
        foreach (var c in input.TypedText)
        {
            if (!char.IsControl(c) && text.Length < field.MaxLength)
            {
                text += c;
            }
        }
        if (input.WasPressed(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
        }
        field.Text = text;
        if (input.WasPressed(Key.Enter))
        {
            field.Focused = false;
            field.EndEdit?.Invoke(field.Text);
        }
    }
}
