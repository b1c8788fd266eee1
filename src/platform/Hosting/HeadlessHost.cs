using System.Numerics;
using Hyogen.Platform.Input;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Timing;
using Hyogen.Platform.Ui;

namespace Hyogen.Platform.Hosting;

/// <summary>
/// Runs an engine without a window, frame by frame at a fixed frame time, with input from a script. Tests and the
/// command line use it; time is game time, never the wall clock.
/// </summary>
public sealed class HeadlessHost
{
    private bool pointerHeld;
    private Vector2 pointer;
    private readonly List<Touch> touches = new();
    private readonly HashSet<Key> keys = new();
    private readonly List<Key> struck = new();
    private float wheel;
    private bool quickClick;
    private bool secondaryClick;
    private bool personHeld;
    private readonly HashSet<Key> personKeys = new();
    private string typed = "";

    public HeadlessHost(Engine engine, Vector2? screen = null)
    {
        Engine = engine;
        engine.Input.SetScreenSize(screen ?? new Vector2(1280, 720));
    }

    public Engine Engine { get; }

    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>A hand that plays in place of this host's scripted person until the person acts, as in a window.</summary>
    public HandOver? Hand { get; set; }

    public void Frame()
    {
        var input = Engine.Input;
        var personActed = (pointerHeld && !personHeld) || quickClick || secondaryClick || wheel != 0 || !keys.IsSubsetOf(personKeys) || struck.Count > 0
            || touches.Exists(t => t.Phase == TouchPhase.Began);
        personHeld = pointerHeld;
        personKeys.Clear();
        personKeys.UnionWith(keys);
        if (Hand?.Next(personActed) is { } hand)
        {
            input.SetPointer(hand.Held, hand.Position);
            input.SetWheel(hand.Wheel);
        }
        else
        {
            input.SetDevices(pointerHeld, pointer, touches, quickClick);
            input.SetWheel(wheel);
        }
        quickClick = false;
        input.SetKeys(keys, struck);
        struck.Clear();
        input.SetTypedText(typed);
        input.SetSecondaryPressed(secondaryClick);
        secondaryClick = false;
        wheel = 0;
        typed = "";
        Engine.Frame(FrameSeconds);
        // Touches advance their phase as a device would report them next frame.
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                touches.RemoveAt(i);
            }
            else if (t.Phase is TouchPhase.Began or TouchPhase.Moved)
            {
                touches[i] = t with { Phase = TouchPhase.Stationary };
            }
        }
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until this much more game time has passed in fixed steps.</summary>
    public void RunGameSeconds(float seconds)
    {
        var target = Engine.Clock.FixedSteps + (long)MathF.Round(seconds / Clock.FixedDelta);
        while (Engine.Clock.FixedSteps < target)
        {
            Frame();
        }
    }

    public void RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Frame();
        }
    }

    public void PointerDown(Vector2 screen)
    {
        pointerHeld = true;
        pointer = screen;
    }

    public void PointerMove(Vector2 screen) => pointer = screen;

    public void PointerUp() => pointerHeld = false;

    /// <summary>A quick press and release at a screen point, as a tap of the mouse.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Frame();
        PointerUp();
        Frame();
    }

    /// <summary>
    /// A click whose press and release both fall between two frames, as a quick click or a touchpad tap reaches a
    /// window: the next frame shows the press, the one after the release.
    /// </summary>
    public void QuickClick(Vector2 screen)
    {
        pointer = screen;
        quickClick = true;
        Frame();
        Frame();
    }

    /// <summary>A tap on the world point under the camera.</summary>
    public void TapWorld(Camera camera, Vector2 world) => Tap(camera.WorldToScreen(world));

    /// <summary>A tap in the middle of a user interface element.</summary>
    public void TapUi(UiRect rect)
    {
        var (min, size) = rect.ScreenRect();
        Tap(min + size / 2);
    }

    /// <summary>Sets a finger for the coming frame; fingers keep the order in which they first touched.</summary>
    public void Touch(int id, TouchPhase phase, Vector2 screen)
    {
        var i = touches.FindIndex(t => t.Id == id);
        if (i >= 0)
        {
            touches[i] = new Touch(id, phase, screen);
        }
        else
        {
            touches.Add(new Touch(id, phase, screen));
        }
    }

    /// <summary>A finger that touches, stays for a few frames and lifts where it touched.</summary>
    public void TouchTap(Vector2 screen, int id = 0, int heldFrames = 3)
    {
        Touch(id, TouchPhase.Began, screen);
        Frames(heldFrames);
        Touch(id, TouchPhase.Ended, screen);
        Frame();
    }

    public void Wheel(float amount) => wheel += amount;

    /// <summary>A press of the secondary (right) mouse button, seen in the coming frame.</summary>
    public void SecondaryClick() => secondaryClick = true;

    public void Type(string text) => typed += text;

    public void HoldKey(Key key) => keys.Add(key);

    public void ReleaseKey(Key key) => keys.Remove(key);

    /// <summary>A key pressed and let go between two frames, or a held key's repeat, as a window reports it: the next frame
    /// sees it struck without seeing it down.</summary>
    public void StrikeKey(Key key) => struck.Add(key);

    /// <summary>A key struck and let go: a frame with it down, then one with it up, so the next strike is a new press.</summary>
    public void PressKey(Key key)
    {
        keys.Add(key);
        Frame();
        keys.Remove(key);
        Frame();
    }
}
