using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hyogen.Platform.Physics;

/// <summary>A circle or an axis-aligned box in world units.</summary>
internal readonly struct Shape
{
    private Shape(bool isCircle, Vector2 center, Vector2 half)
    {
        IsCircle = isCircle;
        Center = center;
        Half = half;
    }

    public bool IsCircle { get; }
    public Vector2 Center { get; }

    /// <summary>Half extents of a box; a circle keeps its radius in both.</summary>
    public Vector2 Half { get; }

    public float Radius => Half.X;

    public Vector2 Min => Center - Half;
    public Vector2 Max => Center + Half;

    public static Shape Circle(Vector2 center, float radius) => new(true, center, new Vector2(radius, radius));

    public static Shape Box(Vector2 center, Vector2 half) => new(false, center, half);

    public Shape MovedBy(Vector2 delta) => new(IsCircle, Center + delta, Half);

    public bool Contains(Vector2 point)
    {
        var d = point - Center;
        return IsCircle
            ? d.LengthSquared() <= Half.X * Half.X
            : MathF.Abs(d.X) <= Half.X && MathF.Abs(d.Y) <= Half.Y;
    }

    /// <summary>
    /// Signed distance between the shapes: positive apart, zero touching, negative the depth of the overlap. The
    /// normal is the direction in which <paramref name="b"/> leaves <paramref name="a"/> fastest.
    /// </summary>
    public static float Separation(in Shape a, in Shape b, out Vector2 normal) => Separation(a, b, withNormal: true, out normal);

    /// <summary>The signed distance alone, the same number as with the normal, without the division the normal costs.</summary>
    public static float Separation(in Shape a, in Shape b) => Separation(a, b, withNormal: false, out _);

    // Inlined into both callers, so each keeps only its own branch of withNormal.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Separation(in Shape a, in Shape b, bool withNormal, out Vector2 normal)
    {
        if (a.IsCircle && b.IsCircle)
        {
            return CircleCircle(a, b, withNormal, out normal);
        }
        if (!a.IsCircle && !b.IsCircle)
        {
            return BoxBox(a, b, withNormal, out normal);
        }
        if (!a.IsCircle)
        {
            return BoxCircle(a, b, withNormal, out normal);
        }
        var s = BoxCircle(b, a, withNormal, out var n);
        normal = -n;
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float CircleCircle(in Shape a, in Shape b, bool withNormal, out Vector2 normal)
    {
        var d = b.Center - a.Center;
        var length = PlaneMath.Length(d);
        // Coincident centres still need a push direction; any fixed one keeps runs reproducible.
        normal = !withNormal ? default : length > 1e-6f ? d / length : Vector2.UnitY;
        return length - a.Radius - b.Radius;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float BoxBox(in Shape a, in Shape b, bool withNormal, out Vector2 normal)
    {
        var d = b.Center - a.Center;
        var overlapX = a.Half.X + b.Half.X - MathF.Abs(d.X);
        var overlapY = a.Half.Y + b.Half.Y - MathF.Abs(d.Y);
        if (overlapX > 0 && overlapY > 0)
        {
            if (overlapX < overlapY)
            {
                normal = new Vector2(SignOf(d.X), 0);
                return -overlapX;
            }
            normal = new Vector2(0, SignOf(d.Y));
            return -overlapY;
        }
        var gap = new Vector2(MathF.Max(0, -overlapX), MathF.Max(0, -overlapY));
        var length = PlaneMath.Length(gap);
        if (!withNormal)
        {
            normal = default;
        }
        else if (length > 0)
        {
            normal = new Vector2(gap.X * SignOf(d.X), gap.Y * SignOf(d.Y)) / length;
        }
        else
        {
            normal = overlapX <= overlapY ? new Vector2(SignOf(d.X), 0) : new Vector2(0, SignOf(d.Y));
        }
        return length;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float BoxCircle(in Shape box, in Shape circle, bool withNormal, out Vector2 normal)
    {
        var local = circle.Center - box.Center;
        var h = box.Half;
        if (MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y)
        {
            // Centre inside the box: leave through the nearest face.
            var faceX = h.X - MathF.Abs(local.X);
            var faceY = h.Y - MathF.Abs(local.Y);
            if (faceX < faceY)
            {
                normal = new Vector2(SignOf(local.X), 0);
                return -(faceX + circle.Radius);
            }
            normal = new Vector2(0, SignOf(local.Y));
            return -(faceY + circle.Radius);
        }
        var outside = local - Vector2.Clamp(local, -h, h);
        var length = PlaneMath.Length(outside);
        normal = withNormal ? outside / length : default;
        return length - circle.Radius;
    }

    private static float SignOf(float v) => v < 0 ? -1f : 1f;
}
