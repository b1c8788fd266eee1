using System.Numerics;

namespace Hyogen.Platform.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame, in screen pixels from the top-left.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position);

public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    Space,
    Tab,
    Left,
    Right,
    Up,
    Down,
    F1,
    F2,
    F3,
    F11,
    F12,
    W,
    A,
    S,
    D,
    D0,
    D1,
    D2,
    D3,
    D4,
    D5,
    D6,
    D7,
    D8,
    D9,
}

/// <summary>
/// What the player does this frame. The host fills it before each frame (a window from its devices, tests from a
/// script). A press that began on the user interface belongs to it: the field views (<see cref="Field"/>) never
/// see that press, its drag or its release.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> touches = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> heldScratch = new();
    private bool releaseOwed;

    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    public IReadOnlyList<Touch> Touches => touches;
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Wheel movement this frame; positive away from the user.</summary>
    public float Wheel { get; private set; }

    /// <summary>The secondary (right) mouse button went down this frame.</summary>
    public bool SecondaryPressed { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The current (or just released) pointer press began over the user interface.</summary>
    public bool PressOnUi { get; internal set; }

    /// <summary>Touch ids whose touch began over the user interface.</summary>
    internal HashSet<int> UiTouchIds { get; } = new();

    /// <summary>The pointer is over the user interface now (not counting elements that leave the wheel to the world).</summary>
    public bool PointerOverUi { get; internal set; }

    public FieldInput Field => new(this);

    /// <summary>A key is held or was struck this frame: without one, no key need be looked up.</summary>
    public bool AnyKey => held.Count != 0 || pressed.Count != 0;

    public bool IsHeld(Key key) => held.Contains(key);
    public bool WasPressed(Key key) => pressed.Contains(key);

    /// <summary>Whether the key went down this frame; for whatever reads the keys after this call, it did not. An
    /// overlay that answers a key (a dialog's cancel) keeps it from what lies under the overlay.</summary>
    public bool Take(Key key) => pressed.Remove(key);

    public void SetScreenSize(Vector2 size) => ScreenSize = new Vector2(MathF.Max(1, size.X), MathF.Max(1, size.Y));

    /// <summary>Sets this frame's pointer from the mouse alone (no finger on the screen).</summary>
    public void SetPointer(bool held, Vector2 position, bool clickedSinceLastFrame = false) =>
        SetDevices(held, position, [], clickedSinceLastFrame);

    /// <summary>
    /// Sets this frame's pointer and touches; the press and release edges follow from the previous frame. A finger
    /// on the screen also holds the primary pointer, at the oldest finger still down, so a one-finger drag and a tap
    /// read like the mouse's; the lifting of the last finger releases it. <paramref name="clickedSinceLastFrame"/>
    /// tells that the mouse button went down and up again between two frames (a quick click, a touchpad tap): the
    /// press is shown this frame and its release the next, so no click is lost.
    /// </summary>
    public void SetDevices(bool mouseHeld, Vector2 mouse, IEnumerable<Touch> current, bool clickedSinceLastFrame = false)
    {
        touches.Clear();
        touches.AddRange(current);
        var held = mouseHeld;
        var position = mouse;
        if (!mouseHeld && FirstTouch() is { } finger)
        {
            held = finger.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            position = finger.Position;
        }
        if (releaseOwed)
        {
            releaseOwed = false;
        }
        else if (!held && !PointerHeld && clickedSinceLastFrame)
        {
            held = true;
            releaseOwed = true;
        }
        PointerPressed = held && !PointerHeld;
        PointerReleased = !held && PointerHeld;
        if (PointerPressed)
        {
            PressOnUi = false;
        }
        PointerHeld = held;
        PointerPosition = position;
        foreach (var t in touches)
        {
            if (t.Phase == TouchPhase.Began)
            {
                UiTouchIds.Remove(t.Id);
            }
        }
    }

    /// <summary>The oldest finger still down, else one lifted this frame; none without fingers.</summary>
    private Touch? FirstTouch()
    {
        Touch? lifted = null;
        foreach (var t in touches)
        {
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                return t;
            }
            lifted ??= t;
        }
        return lifted;
    }

    /// <param name="heldNow">The keys down at this frame.</param>
    /// <param name="struck">Keys the device reported struck since the last frame besides those: one pressed and
    /// released between two frames, or a held key's repeat.</param>
    public void SetKeys(IEnumerable<Key> heldNow, IEnumerable<Key>? struck = null)
    {
        pressed.Clear();
        if (struck != null)
        {
            pressed.UnionWith(struck);
        }
        // Copied once into a set kept for it: the keys may come as a sequence that can be walked only once.
        heldScratch.Clear();
        heldScratch.UnionWith(heldNow);
        foreach (var k in heldScratch)
        {
            if (!held.Contains(k))
            {
                pressed.Add(k);
            }
        }
        held.Clear();
        held.UnionWith(heldScratch);
    }

    public void SetWheel(float wheel) => Wheel = wheel;

    public void SetTypedText(string text) => TypedText = text;

    /// <summary>
    /// Zoom steps typed this frame, as wheel notches: + (or the unshifted =) in, - out. Read from the characters, so
    /// every keyboard layout and the number pad give them; a text field being typed into is no place to read them.
    /// </summary>
    public int TypedZoomNotches()
    {
        var notches = 0;
        foreach (var c in TypedText)
        {
            notches += c is '+' or '=' ? 1 : c == '-' ? -1 : 0;
        }
        return notches;
    }

    public void SetSecondaryPressed(bool pressed) => SecondaryPressed = pressed;
}

/// <summary>The input as the game field sees it: presses and touches that began on the user interface are absent.</summary>
public readonly struct FieldInput
{
    private readonly InputState input;

    internal FieldInput(InputState input) => this.input = input;

    public bool PointerHeld => input.PointerHeld && !input.PressOnUi;
    public bool PointerPressed => input.PointerPressed && !input.PressOnUi;
    public bool PointerReleased => input.PointerReleased && !input.PressOnUi;
    public Vector2 PointerPosition => input.PointerPosition;
    public float Wheel => input.PointerOverUi ? 0 : input.Wheel;

    public List<Touch> Touches
    {
        get
        {
            var list = new List<Touch>(input.Touches.Count);
            CopyTouchesTo(list);
            return list;
        }
    }

    /// <summary>The field's touches into a list the caller keeps, for code that asks every frame.</summary>
    public void CopyTouchesTo(List<Touch> list)
    {
        list.Clear();
        var all = input.Touches;
        for (var i = 0; i < all.Count; i++)
        {
            if (!input.UiTouchIds.Contains(all[i].Id))
            {
                list.Add(all[i]);
            }
        }
    }
}
