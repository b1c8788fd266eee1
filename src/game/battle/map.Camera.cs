using System.Numerics;
using Hyogen.Actors;
using Hyogen.Platform.Input;
using Hyogen.Platform.Rendering;

namespace Hyogen.Battle;

public sealed partial class map
{
    /// <summary>The drag factor; one for every controller.</summary>
    public static readonly float Scroll_distance_corecction = 0.8f;

    public Vector3 pos;
    public float diffPos;
    public float diffPosy;
    public float pox;
    public float poy;
    public Vector2 scrollstartpos;
    public Vector2 firsttouchpos;
    public Vector2 touchPositionb;
    public int mousecount;
    public bool scrollStartflag;
    public bool SwipeLock;
    public float backDist;
    public float v = 8f;
    public float vMin = 6f;
    public float vMax = 20f;
    public float Scroll_end_left = -23f;
    public float Scroll_end_right = 23f;
    public float Scroll_end_top;
    public float Scroll_end_bottom = 25f;

    /// <summary>How much one notch of the mouse wheel changes the zoom, like a pinch of 100 pixels.</summary>
    public const float WheelZoomStep = 1f;

    /// <summary>The camera is gliding: no release counts as a tap.</summary>
    public bool Gliding => diffPos != 0 || diffPosy != 0;

    private readonly List<Touch> fieldTouches = new();

    private Vector2 PointerWorld(Vector2 screen) => Camera.ScreenToWorld(screen);

    /// <summary>Drag, glide, limits and pinch zoom; the last step of the frame routine.</summary>
    private void CameraStep()
    {
        var input = Engine.Input.Field;
        var touches = fieldTouches;
        input.CopyTouchesTo(touches);
        var held = input.PointerHeld;

        // Press bookkeeping.
        if (!held)
        {
            mousecount = 0;
            scrollStartflag = false;
        }
        if (touches.Count == 1 || held)
        {
            if (mousecount == 0)
            {
                var start = PointerWorld(PointerScreen(input, touches));
                firsttouchpos = start;
                scrollstartpos = start;
            }
            mousecount++;
        }

        // Drag: a touch drags at once, the mouse after 12 frames.
        if (touches.Count == 1 || (held && mousecount >= 13))
        {
            var w = PointerWorld(PointerScreen(input, touches));
            touchPositionb = w;
            if (scrollstartpos.X == 0)
            {
                scrollstartpos = w;
            }
            else if (w != scrollstartpos)
            {
                pox = diffPos;
                poy = diffPosy;
                diffPos = Scroll_distance_corecction * (w.X - scrollstartpos.X);
                diffPosy = Scroll_distance_corecction * (w.Y - scrollstartpos.Y);
                if (MathF.Abs(diffPos) < MathF.Abs(pox))
                {
                    diffPos = pox;
                }
                if (MathF.Abs(diffPosy) < MathF.Abs(poy))
                {
                    diffPosy = poy;
                }
                scrollstartpos = w;
                pos.Z = CameraDepth;
            }
        }

        // Glide.
        if (Limits.Glide(ref pos, ref diffPos, ref diffPosy, Decay))
        {
            scrollStartflag = true;
        }
        pos.Z = CameraDepth;
        Object.Position = pos;

        // A second finger during the touch spoils its tap.
        if (touches.Count == 0)
        {
            SwipeLock = false;
        }
        else if (SwipeLock)
        {
            scrollStartflag = true;
        }

        // Pinch.
        if (touches.Count >= 2)
        {
            SwipeLock = true;
            mousecount = 0;
            var distance = Vector2.Distance(touches[0].Position, touches[1].Position);
            if (touches[1].Phase == TouchPhase.Began)
            {
                backDist = distance;
            }
            else if (touches[0].Phase == TouchPhase.Moved && touches[1].Phase == TouchPhase.Moved)
            {
                Zoom(v + (distance - backDist) / -100f);
            }
            backDist = distance;
        }
        else if (input.Wheel != 0)
        {
            // The wheel away from the user zooms in, as fingers moving apart do, about the point under the pointer,
            // so the fight the player aims at stays under it.
            ZoomAbout(input.Wheel, input.PointerPosition);
        }
        KeepBaseLabelsApart();
    }

    /// <summary>The bases' marked labels, told by each base as it starts.</summary>
    private readonly List<WorldText> baseLabels = new();

    private bool baseLabelsShown = true;

    /// <summary>
    /// Whether the bases' labels still shrink with the field: zoomed out further, they keep their least readable size
    /// while the bases draw closer, and the labels of close-set bases would pile up.
    /// </summary>
    public bool BaseLabelsFit => BattleTemplates.HpLabelHeight * Engine.Input.ScreenSize.Y / (2f * v) >= BattleTemplates.HpLabelMinPixels;

    /// <summary>A base marked its label as it started: zoomed out, it shows without it until the view comes in.</summary>
    public void BaseLabelMarked(WorldText label)
    {
        baseLabels.Add(label);
        if (!baseLabelsShown)
        {
            label.Text = "";
        }
    }

    /// <summary>
    /// Zoomed out, the bases show without their label; zoomed in again, it comes back where no hit points replaced it.
    /// Acts only when the zoom crosses the line, not every frame.
    /// </summary>
    private void KeepBaseLabelsApart()
    {
        var fit = BaseLabelsFit;
        if (fit == baseLabelsShown)
        {
            return;
        }
        baseLabelsShown = fit;
        baseLabels.RemoveAll(label => label.Object.IsDestroyed);
        foreach (var label in baseLabels)
        {
            if (!fit && label.Text == c4.OwnBaseLabel)
            {
                label.Text = "";
            }
            else if (fit && label.Text.Length == 0)
            {
                label.Text = c4.OwnBaseLabel;
            }
        }
    }

    /// <summary>Moves the camera by a world distance within its limits, as a drag would; nothing under the screen lock.</summary>
    public void ScrollBy(Vector2 world)
    {
        if (GamenLockBool)
        {
            return;
        }
        pos = Limits.Moved(pos, world) with { Z = CameraDepth };
        Object.Position = pos;
    }

    /// <summary>Zooms in by this many wheel notches (out when negative) about the screen's centre, as the keys do;
    /// nothing under the screen lock.</summary>
    public void ZoomByNotches(float notches)
    {
        if (!GamenLockBool)
        {
            ZoomAbout(notches, Engine.Input.ScreenSize / 2);
        }
    }

    /// <summary>Zooms by wheel notches keeping the world point under this screen point where it is, within the limits.</summary>
    private void ZoomAbout(float notches, Vector2 screen)
    {
        var aimed = PointerWorld(screen);
        Zoom(v - notches * WheelZoomStep);
        var shift = aimed - PointerWorld(screen);
        pos = Limits.Moved(pos, shift) with { Z = CameraDepth };
        Object.Position = pos;
    }

    private void Zoom(float size)
    {
        v = size > vMax ? vMax : size < vMin ? vMin : size;
        Camera.OrthographicSize = v;
    }

    private CameraLimits Limits => new(Scroll_end_left, Scroll_end_right, Scroll_end_top, Scroll_end_bottom);

    private static Vector2 PointerScreen(FieldInput input, List<Touch> touches) =>
        touches.Count == 1 ? touches[0].Position : input.PointerPosition;

    private static float Decay(float step)
    {
        step = step > 0 ? step - 0.02f : step < 0 ? step + 0.02f : 0;
        return step > -0.03f && step < 0.03f ? 0 : step;
    }
}
