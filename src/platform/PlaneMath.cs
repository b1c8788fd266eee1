using System.Numerics;

namespace Hyogen.Platform;

/// <summary>
/// Lengths in the plane for the per-step loops, written out in scalars: the same roundings as
/// <see cref="Vector2.Length"/> and <see cref="Vector2.Distance"/> (each square rounded, then their sum, then the root),
/// so every result is bit for bit the same, without the dot-product instruction those compile to, whose latency is
/// several times that of a multiply and sits in the middle of each walk's chain of dependent steps.
/// </summary>
internal static class PlaneMath
{
    public static float LengthSquared(Vector2 v) => v.X * v.X + v.Y * v.Y;

    public static float Length(Vector2 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y);

    public static float Distance(Vector2 a, Vector2 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static float DistanceSquared(Vector2 a, Vector2 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }
}
