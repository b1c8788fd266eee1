using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Platform.Ui;

/// <summary>
/// The root of a screen layout in a reference resolution of 1280 x 720. The canvas is scaled uniformly so that the
/// reference fits the window; the longer side gets more room, which edge anchors use.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 Reference = new(1280, 720);

    public int SortOrder { get; set; }

    /// <summary>
    /// The least scale: a small or narrow window keeps the layout this large, and the canvas gets fewer reference
    /// units across, which a layout that adapts to <see cref="Size"/> uses; 0 lets the reference always fit.
    /// </summary>
    public float MinScale { get; set; }

    /// <summary>Its elements stand on the world (a map's markers): the wheel over them still zooms the world.</summary>
    public bool LeavesWheelToWorld { get; set; }

    public float Scale => MathF.Max(MinScale, MathF.Min(Engine.Input.ScreenSize.X / Reference.X, Engine.Input.ScreenSize.Y / Reference.Y));

    /// <summary>The canvas size in reference units.</summary>
    public Vector2 Size => Engine.Input.ScreenSize / Scale;
}

/// <summary>
/// A rectangle placed inside its parent's: <see cref="Anchor"/> picks a point of the parent (0,0 top-left, 1,1
/// bottom-right), <see cref="Pivot"/> the matching point of this rectangle, <see cref="Offset"/> moves it, in
/// reference units. The object's scale scales it (zero hides it).
/// </summary>
public sealed class UiRect : Behaviour
{
    // A row arranging its children hears of every change here (see UiRowLayout).
    private Vector2 anchor = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 offset;
    private Vector2 size = new(100, 40);
    private bool fill;
    private Vector2 insetMin;
    private Vector2 insetMax;

    public Vector2 Anchor { get => anchor; set => Set(ref anchor, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 Offset { get => offset; set => Set(ref offset, value); }
    public Vector2 Size { get => size; set => Set(ref size, value); }

    /// <summary>Stretch to the parent's rectangle instead of using <see cref="Size"/>.</summary>
    public bool Fill { get => fill; set => Set(ref fill, value); }

    /// <summary>With <see cref="Fill"/>: the margins kept from the parent's top-left and bottom-right edges.</summary>
    public Vector2 InsetMin { get => insetMin; set => Set(ref insetMin, value); }

    public Vector2 InsetMax { get => insetMax; set => Set(ref insetMax, value); }

    // Screens set most of their rectangles every frame to what they already are: only a change is told.
    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            NoteChangedToParent();
        }
    }

    /// <summary>The rectangle in reference units of its canvas: top-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) CanvasRect()
    {
        Vector2 parentMin, parentSize;
        var parent = Object.Parent?.GetBehaviour<UiRect>();
        if (parent != null)
        {
            (parentMin, parentSize) = parent.CanvasRect();
        }
        else
        {
            parentMin = Vector2.Zero;
            parentSize = FindCanvas()?.Size ?? Canvas.Reference;
        }
        var size = SizeWithin(parentSize);
        var min = Fill ? parentMin + InsetMin : parentMin + parentSize * Anchor + Offset - size * Pivot;
        return (min, size);
    }

    /// <summary>
    /// The size of <see cref="CanvasRect"/> alone. A rectangle of its own size needs nothing of its parents, so a
    /// layout that asks this every frame walks up only through filled rectangles.
    /// </summary>
    public Vector2 CanvasSize()
    {
        if (!Fill)
        {
            return SizeWithin(default);
        }
        var parent = Object.Parent?.GetBehaviour<UiRect>();
        return SizeWithin(parent != null ? parent.CanvasSize() : FindCanvas()?.Size ?? Canvas.Reference);
    }

    private Vector2 SizeWithin(Vector2 parentSize)
    {
        var scale = new Vector2(Object.LocalScale.X, Object.LocalScale.Y);
        return Fill ? Vector2.Max(Vector2.Zero, parentSize - InsetMin - InsetMax) * scale : Size * scale;
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public (Vector2 Min, Vector2 Size) ScreenRect()
    {
        var k = FindCanvas()?.Scale ?? 1f;
        var (min, size) = CanvasRect();
        return (min * k, size * k);
    }

    /// <summary>This element and those inside it lie along the edge of the world they frame (a bar of buttons): the
    /// wheel over them still zooms the world, as over a canvas that <see cref="Canvas.LeavesWheelToWorld"/>.</summary>
    public bool LeavesWheelToWorld { get; set; }

    /// <summary>Whether the wheel over this element is the world's: it, a rectangle around it, or its canvas says so.</summary>
    public bool WheelGoesToWorld()
    {
        for (var o = Object; o != null; o = o.Parent)
        {
            if (o.GetBehaviour<UiRect>() is { LeavesWheelToWorld: true } || o.GetBehaviour<Canvas>() is { LeavesWheelToWorld: true })
            {
                return true;
            }
        }
        return false;
    }

    public Canvas? FindCanvas()
    {
        for (var o = Object; o != null; o = o.Parent)
        {
            if (o.GetBehaviour<Canvas>() is { } c)
            {
                return c;
            }
        }
        return null;
    }

    public bool Contains(Vector2 screenPoint)
    {
        var (min, size) = ScreenRect();
        return screenPoint.X >= min.X && screenPoint.Y >= min.Y && screenPoint.X < min.X + size.X && screenPoint.Y < min.Y + size.Y;
    }
}

/// <summary>A filled rectangle, optionally a named sprite; <see cref="FillAmount"/> fills it from the left.</summary>
public sealed class UiImage : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public string? Sprite { get; set; }
    public float FillAmount { get; set; } = 1f;

    /// <summary>Takes the pointer: presses on it never reach the field.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Corner rounding in reference units.</summary>
    public float Rounding { get; set; } = 6f;

    /// <summary>The sprite drawn upside down.</summary>
    public bool FlipVertical { get; set; }

    public Color? Border { get; set; }

    /// <summary>
    /// When above zero, the image is drawn as a frame this wide (reference units) along its rounded edge instead of
    /// filled: for an image whose children cover its inside, so the window need not fill it twice.
    /// </summary>
    public float FrameWidth { get; set; }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text label; <see cref="Behaviour.Enabled"/> shows or hides it.</summary>
public sealed class UiText : Behaviour
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Glyph height in reference units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Outline { get; set; }

    /// <summary>Shrinks the glyphs below <see cref="FontSize"/>, never above it, until every line fits the rectangle.</summary>
    public bool BestFit { get; set; }

    /// <summary>Breaks a line that is wider than the rectangle, between any two characters.</summary>
    public bool Wrap { get; set; }

    /// <summary>
    /// With <see cref="BestFit"/> and <see cref="Wrap"/>, a line that would fit at this share of the glyph height
    /// shrinks to fit instead of breaking, so no line ends with a stray character or two on a row of their own.
    /// </summary>
    public const float ShrinkBeforeWrap = 0.88f;

    /// <summary>The lines start at the rectangle's top instead of standing in its middle.</summary>
    public bool AlignTop { get; set; }
}

/// <summary>A button: a release over the button that was pressed runs its handler.</summary>
public sealed class UiButton : Behaviour
{
    private Action? handler;

    /// <summary>The name of the bound handler, as the screen's controller calls it.</summary>
    public string HandlerName { get; private set; } = "";

    public bool Interactable { get; set; } = true;

    public void Bind(string name, Action action)
    {
        HandlerName = name;
        handler = action;
    }

    /// <summary>What the host draws while the button is held.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>The pointer rests over the button (a mouse; a finger hovers nothing).</summary>
    public bool Hovered { get; internal set; }

    /// <summary>
    /// Real seconds after the button appears during which a press on it is ignored, so a click meant for what was
    /// under it (a tap on the field, a hasty double click) never answers a dialog the player has not yet read.
    /// </summary>
    /// <remarks>A button shown before its delay is set counts its time from then.</remarks>
    public float ArmSeconds
    {
        get => armSeconds;
        set
        {
            armSeconds = value;
            // The watch joins the frame's order now, as a screen is built, so what the screen makes after the button
            // still sees it shown in the same frame; a button not yet added starts its watch at its start.
            if (value > 0 && Attached)
            {
                WatchShown();
            }
        }
    }

    private float armSeconds;
    private ShownWatch? watch;
    private long lastFrameShown = long.MinValue;
    private double shownSince;

    /// <summary>Shown without a break since the last frame and for at least <see cref="ArmSeconds"/>.</summary>
    public bool AcceptsPress =>
        ArmSeconds <= 0 || (lastFrameShown == Clock.Frames && Clock.RealTime - shownSince >= ArmSeconds);

    protected internal override void Start()
    {
        if (armSeconds > 0)
        {
            WatchShown();
        }
    }

    // Only a button with a delay is watched every frame: a screen holds many buttons and few delays.
    private void WatchShown() => watch ??= Object.AddBehaviour(new ShownWatch(this));

    private void NoteShown()
    {
        if (lastFrameShown != Clock.Frames - 1)
        {
            shownSince = Clock.RealTime;
        }
        lastFrameShown = Clock.Frames;
    }

    /// <summary>Notes each frame the button is shown, as the button's own frame would.</summary>
    private sealed class ShownWatch(UiButton button) : Behaviour
    {
        protected internal override void Frame()
        {
            if (button.Started && button.Enabled)
            {
                button.NoteShown();
            }
        }
    }

    /// <summary>Runs the handler as a click would; tests and the host's keyboard shortcuts use it.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            handler?.Invoke();
        }
    }
}

/// <summary>A horizontal slider; dragging it sets <see cref="Value"/> and calls the handler.</summary>
public sealed class UiSlider : Behaviour
{
    private float value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, Min, Max);
            if (v != this.value)
            {
                this.value = v;
                Changed?.Invoke(v);
            }
        }
    }

    public Action<float>? Changed { get; set; }

    /// <summary>Sets the value without calling the handler (for a screen refresh).</summary>
    public void SetWithoutNotify(float v) => value = Math.Clamp(v, Min, Max);
}

/// <summary>A one-line text field: a press focuses it, typing edits it, Enter ends the edit; Escape or a press
/// elsewhere leaves it without ending the edit.</summary>
public sealed class UiInputField : Behaviour
{
    public string Text { get; set; } = "";
    public string Placeholder { get; set; } = "";
    public int MaxLength { get; set; } = 32;
    public bool Focused { get; internal set; }
    public Action<string>? EndEdit { get; set; }
}
