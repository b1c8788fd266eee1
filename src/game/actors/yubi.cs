/*
 * Each fixed step moves one offset up or down and derives both scale and colour from it, so size
 * and brightness stay in phase; the colour goes to whichever of the image and sprite Start found
 * on the object.
 */
using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Actors;

/// <summary>The tutorial's pointing finger: it swells and brightens, then shrinks and darkens, over and over.</summary>
public sealed class yubi : Behaviour
{
    public const float PulseStep = 0.02f;
    public const float PulseTop = 0.3f;

    /// <summary>Pulse offset 0..0.3.</summary>
    public float x;

    /// <summary>Shrinking.</summary>
    public bool s;

    private UiImage? image;
    private SpriteRenderer? sprite;

    protected override void Start()
    {
        image = Object.GetBehaviour<UiImage>();
        sprite = Object.GetBehaviour<SpriteRenderer>();
    }

    protected override void FixedStep()
    {
        x += s ? -PulseStep : PulseStep;
        // The direction turns only after x has passed a bound, so x can overshoot by up to one
        // step, taking the scale briefly to about 1.52 or 1.18.
        if (x > PulseTop)
        {
            s = true;
        }
        if (x < 0)
        {
            s = false;
        }
        Object.LocalScale = new Vector3(1.2f + x, 1.2f + x, 0);
        var colour = new Color(0.7f + x, 0.7f + x, 0);
        if (image != null)
        {
            image.Color = colour;
        }
        if (sprite != null)
        {
            sprite.Tint = colour;
        }
    }
}
