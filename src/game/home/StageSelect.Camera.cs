using System.Numerics;
using Hyogen.Platform.Input;
using Hyogen.Platform.Objects;

namespace Hyogen.Home;

/// <summary>
/// The map camera and the army marker, every frame on the campaign map: a finger drags the map and it glides on while
/// the finger stays down; two fingers zoom. On the desktop the mouse drags too (after the same 12 frames of holding
/// that tell a drag from a click) and the wheel zooms by the pinch's rule.
/// </summary>
public sealed partial class StageSelect
{
    /// <summary>The drag factor.</summary>
    public const float Scroll_distance_corecction = 0.8f;

    public const float CameraDepth = -10f;

    /// <summary>The army marker's largest step a frame, in map points (reference pixels at the default zoom).</summary>
    public const float PlayerStep = 10.02f;

    public const float DefaultZoom = 2.5f;

    /// <summary>Frames the mouse must be held before it drags.</summary>
    public const int MouseDragFrames = 12;

    /// <summary>One notch of the wheel zooms as far as a pinch of this many pixels.</summary>
    public const float WheelPinchPixels = 60f;

    public Vector3 pos = new(0, 0, CameraDepth);
    public float diffPos;
    public float diffPosy;
    public float pox;
    public float poy;
    public Vector2 scrollstartpos;
    public int mousecount;
    public bool scrollStartflag;
    public float v = DefaultZoom;
    public float vMin = 1.0f;
    public float vMax = 5.0f;
    public float backDist;
    public float Scroll_end_left = -2.0f;
    public float Scroll_end_right = 2.0f;
    public float Scroll_end_top = -2.0f;
    public float Scroll_end_bottom = 2.0f;

    /// <summary>World units of one map point: the army marker's pace does not change with the zoom.</summary>
    public static float MapPoint => 2f * DefaultZoom / Platform.Ui.Canvas.Reference.Y;

    protected override void Frame()
    {
        // The window may have changed its shape since the last frame.
        MainCamera.OrthographicSize = v * NarrowWindowFactor;
        Layout.FitScreenArea();
        if (MenuNo != 0)
        {
            return;
        }
        MovePlayer();
        CameraStep();
    }

    private void MovePlayer()
    {
        if (!TargetCity.Exists())
        {
            return;
        }
        var at = new Vector2(player.Position.X, player.Position.Y);
        var to = new Vector2(TargetCity!.Position.X, TargetCity.Position.Y);
        var gap = to - at;
        var step = PlayerStep * MapPoint;
        var length = gap.Length();
        var next = length <= step ? to : at + gap / length * step;
        player.Position = new Vector3(next, 0);
    }

    private void CameraStep()
    {
        var input = Engine.Input.Field;
        var touches = input.Touches;
        var held = input.PointerHeld;

        // Press bookkeeping.
        if (!held)
        {
            mousecount = 0;
            scrollStartflag = false;
        }
        var oneFinger = touches.Count == 1;
        if (oneFinger || held)
        {
            mousecount++;
            if (mousecount == 1)
            {
                scrollstartpos = PointerWorld(input, touches);
            }
        }

        // The drag's velocity, from how far the pointer went.
        var mouseDrags = held && mousecount > MouseDragFrames;
        if (oneFinger || mouseDrags)
        {
            var p = PointerWorld(input, touches);
            if (scrollstartpos.X == 0)
            {
                scrollstartpos = p;
            }
            else if (p != scrollstartpos)
            {
                pox = diffPos;
                poy = diffPosy;
                diffPos = Scroll_distance_corecction * (p.X - scrollstartpos.X);
                diffPosy = Scroll_distance_corecction * (p.Y - scrollstartpos.Y);
                if (MathF.Abs(diffPos) < MathF.Abs(pox))
                {
                    diffPos = pox;
                }
                if (MathF.Abs(diffPosy) < MathF.Abs(poy))
                {
                    diffPosy = poy;
                }
                scrollstartpos = p;
            }
        }

        // The glide, while the finger (or the dragging mouse) stays down.
        if (oneFinger || mouseDrags)
        {
            Glide();
        }

        // Pinch, and the desktop's wheel.
        if (touches.Count >= 2)
        {
            mousecount = 0;
            var distance = Vector2.Distance(touches[0].Position, touches[1].Position);
            if (touches[1].Phase == TouchPhase.Began)
            {
                backDist = distance;
            }
            else if (touches[0].Phase == TouchPhase.Moved && touches[1].Phase == TouchPhase.Moved)
            {
                Zoom(v - (distance - backDist) / 200f);
            }
            backDist = distance;
        }
        else if (input.Wheel != 0)
        {
            // The wheel away from the user zooms in, as spreading fingers do, about the point under the pointer, as
            // a desktop map does: the town the player aims at stays under the pointer.
            ZoomAbout(input.Wheel, input.PointerPosition);
        }
        else if (Engine.Input.TypedZoomNotches() is var notches and not 0)
        {
            // + and - as in a battle, about the middle of the screen; the map has no text field to type into.
            ZoomAbout(notches, Engine.Input.ScreenSize / 2);
        }
    }

    private void ZoomAbout(float notches, Vector2 screen)
    {
        var aimed = MainCamera.ScreenToWorld(screen);
        Zoom(v - notches * WheelPinchPixels / 200f);
        var shift = aimed - MainCamera.ScreenToWorld(screen);
        pos = Limits.Moved(pos, shift) with { Z = CameraDepth };
        Object.Position = pos;
    }

    private void Glide()
    {
        var before = pos;
        if (Limits.Glide(ref pos, ref diffPos, ref diffPosy, Slow))
        {
            scrollStartflag = true;
        }
        pos.Z = CameraDepth;
        Object.Position = pos;
        // The pointer's last world position is kept under the camera as it now stands: measured under the old
        // place, the camera's own move would read as a drag the next frame and throw the map back from its limits.
        scrollstartpos += new Vector2(pos.X - before.X, pos.Y - before.Y);
    }

    /// <summary>
    /// How much taller than the zoom the view is in a window narrower than the reference shape: such a window shows
    /// the reference's whole width of the map, with more sea above and below, so the map keeps its size beside the
    /// screen's boxes (which shrink with the width), the west coast's towns stay clear of the info box, and the east
    /// cape and the compass stay in the window.
    /// </summary>
    private float NarrowWindowFactor
    {
        get
        {
            var screen = Engine.Input.ScreenSize;
            var reference = Platform.Ui.Canvas.Reference;
            return screen.X > 0 && screen.Y > 0 ? MathF.Max(1f, reference.X / reference.Y * screen.Y / screen.X) : 1f;
        }
    }

    /// <summary>Zoomed out further than this, the towns stand too close for their names: only the markers show.</summary>
    public const float NamesUpToZoom = 3.75f;

    private void Zoom(float size)
    {
        v = Math.Clamp(size, vMin, vMax);
        MainCamera.OrthographicSize = v * NarrowWindowFactor;
        ShowNames(v <= NamesUpToZoom);
        // Further out than the default, the pins shrink a little with the map, down to 0.7 of their size.
        var pin = Math.Clamp(DefaultZoom / v, 0.7f, 1f);
        foreach (var marker in markers.Values)
        {
            marker.LocalScale = new Vector3(pin, pin, 1);
        }
    }

    private Vector2 PointerWorld(FieldInput input, List<Touch> touches) =>
        MainCamera.ScreenToWorld(touches.Count == 1 ? touches[0].Position : input.PointerPosition);

    private CameraLimits Limits => new(Scroll_end_left, Scroll_end_right, Scroll_end_top, Scroll_end_bottom);

    private static float Slow(float velocity)
    {
        velocity = velocity > 0 ? velocity - 0.02f : velocity < 0 ? velocity + 0.02f : 0;
        return MathF.Abs(velocity) < 0.05f ? 0 : velocity;
    }
}
