using System.Globalization;
using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Actors;

/// <summary>A floating number (earned gold, regained hit points) that rises from where it was earned and fades.</summary>
public sealed class goldADD : Behaviour
{
    public const float Lifetime = 1f;
    public const float RisePerStep = 0.01f;

    /// <summary>The number shown; set by the creator before the popup starts.</summary>
    public int value;

    /// <summary>Creates a popup from <paramref name="template"/> showing <paramref name="amount"/> at <paramref name="at"/>.</summary>
    public static GameObject Show(World world, ObjectTemplate template, Vector3 at, int amount)
    {
        var popup = world.Instantiate(template, at);
        popup.Require<goldADD>().value = amount;
        return popup;
    }

    private WorldText? label;
    private Color shade;
    private float age;

    protected override void Start()
    {
        label = FindLabel();
        if (label != null)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
            shade = label.Color;
        }
        Destroy(Object, Lifetime);
    }

    protected override void FixedStep()
    {
        var p = Object.Position;
        Object.Position = new Vector3(p.X, p.Y + RisePerStep, 0);
        age += Platform.Timing.Clock.FixedDelta;
        if (label != null)
        {
            // Fully visible for the first half, then gone by the time the object is removed.
            var alpha = Math.Clamp(2f * (1f - age / Lifetime), 0f, 1f);
            label.Color = shade.WithAlpha(alpha);
        }
    }

    private WorldText? FindLabel()
    {
        foreach (var child in Object.Children)
        {
            if (child.GetBehaviourInChildren<WorldText>() is { } text)
            {
                return text;
            }
        }
        return null;
    }
}
