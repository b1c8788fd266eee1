/*
 * Describes drawable outlines as signed distances, so that a caller can ask for any point how far
 * it lies from the edge. The static factories build private shapes, and Minus, Within and Or wrap
 * two shapes in a Combined, which can be nested further. Distance calls run down that tree and
 * merge the results by minimum or maximum. Shapes don't change once built, so one can be shared
 * between several combinations. Coordinates are in cells with y pointing down, which makes
 * positive angles turn clockwise on screen.
 */
using System.Numerics;

namespace Hyogen.Desktop.Art;

/// <summary>A signed distance in cells (negative inside) with a bounding box, the one primitive the canvas draws.</summary>
internal abstract class Shape
{
    /// <summary>
    /// The box must hold every point with a negative distance, but may be larger than the outline.
    /// </summary>
    public abstract (float MinX, float MinY, float MaxX, float MaxY) Bounds { get; }

    public abstract float Distance(float x, float y);

    public Shape Minus(Shape other) => new Combined(this, other, CombineMode.Subtract);

    /// <summary>
    /// Order matters here and in Minus: the result takes its Bounds from this shape, not from the
    /// other.
    /// </summary>
    public Shape Within(Shape other) => new Combined(this, other, CombineMode.Intersect);

    public Shape Or(Shape other) => new Combined(this, other, CombineMode.Union);

    public static Shape Circle(float x, float y, float r) => new CircleShape(new Vector2(x, y), r);

    public static Shape Ellipse(float x, float y, float rx, float ry, float degrees = 0f) =>
        new EllipseShape(new Vector2(x, y), rx, ry, degrees);

    /// <summary>
    /// Takes the corner with the smallest x and y and the full size, while the shape stores centre
    /// and half size; degrees turn it about that centre.
    /// </summary>
    public static Shape Box(float x, float y, float w, float h, float round = 0f, float degrees = 0f) =>
        new BoxShape(new Vector2(x + w / 2, y + h / 2), new Vector2(w / 2, h / 2), round, degrees);

    /// <summary>
    /// The radius is half the stroke's width, and the round ends reach that far past both points.
    /// </summary>
    public static Shape Line(float x0, float y0, float x1, float y1, float r) =>
        new CapsuleShape(new Vector2(x0, y0), new Vector2(x1, y1), r, r);

    public static Shape Taper(float x0, float y0, float x1, float y1, float r0, float r1) =>
        new CapsuleShape(new Vector2(x0, y0), new Vector2(x1, y1), r0, r1);

    public static Shape Poly(params float[] xy) => new PolygonShape(xy, 0f);

    /// <summary>
    /// Rounding pushes the outline outward by this amount, whereas in Box it cuts the corners and
    /// keeps the size.
    /// </summary>
    public static Shape RoundPoly(float round, params float[] xy) => new PolygonShape(xy, round);

    /// <summary>A ring of the given thickness between two angles (degrees, 0 = right, clockwise on screen).</summary>
    public static Shape Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg) =>
        new ArcShape(new Vector2(cx, cy), r, thickness / 2, fromDeg, toDeg);

    public static Vector2 Rotate(Vector2 p, Vector2 pivot, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        var d = p - pivot;
        return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    private sealed class CircleShape(Vector2 c, float r) : Shape
    {
        public override (float, float, float, float) Bounds => (c.X - r, c.Y - r, c.X + r, c.Y + r);
        public override float Distance(float x, float y) => Vector2.Distance(new Vector2(x, y), c) - r;
    }

    private sealed class EllipseShape(Vector2 c, float rx, float ry, float degrees) : Shape
    {
        /// <summary>
        /// The negative angle turns the sample point back into the ellipse's own upright frame,
        /// which is simpler than turning the ellipse.
        /// </summary>
        private readonly float cos = MathF.Cos(-degrees * MathF.PI / 180f);
        private readonly float sin = MathF.Sin(-degrees * MathF.PI / 180f);
        private readonly float reach = MathF.Max(rx, ry);

        public override (float, float, float, float) Bounds => (c.X - reach, c.Y - reach, c.X + reach, c.Y + reach);

        public override float Distance(float x, float y)
        {
            var dx = x - c.X;
            var dy = y - c.Y;
            var lx = dx * cos - dy * sin;
            var ly = dx * sin + dy * cos;
            // Gradient-scaled implicit distance: close enough to exact for the thin edges drawn here.
            var k0 = MathF.Sqrt(lx * lx / (rx * rx) + ly * ly / (ry * ry));
            // Both radii must be above zero, as they are divisors. With equal radii r the formula
            // reduces to the exact circle distance, d - r.
            var k1 = MathF.Sqrt(lx * lx / (rx * rx * rx * rx) + ly * ly / (ry * ry * ry * ry));
            // At the centre k1 falls to zero and the division would fail, so the distance to the
            // nearest edge is returned directly.
            return k1 <= 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
        }
    }

    private sealed class BoxShape(Vector2 c, Vector2 half, float round, float degrees) : Shape
    {
        private readonly float cos = MathF.Cos(-degrees * MathF.PI / 180f);
        private readonly float sin = MathF.Sin(-degrees * MathF.PI / 180f);
        /// <summary>
        /// Half the diagonal covers the box at any angle; zero marks an unrotated box, whose Bounds
        /// can then be tight.
        /// </summary>
        private readonly float reach = degrees == 0f ? 0f : half.Length();

        public override (float, float, float, float) Bounds => reach > 0f
            ? (c.X - reach, c.Y - reach, c.X + reach, c.Y + reach)
            : (c.X - half.X, c.Y - half.Y, c.X + half.X, c.Y + half.Y);

        public override float Distance(float x, float y)
        {
            var dx = x - c.X;
            var dy = y - c.Y;
            var lx = MathF.Abs(dx * cos - dy * sin);
            var ly = MathF.Abs(dx * sin + dy * cos);
            // A radius over half the shorter side is cut down to it, giving fully rounded ends.
            var r = MathF.Min(round, MathF.Min(half.X, half.Y));
            // Measures from an inner box shrunk by r, then takes r off again. With half sides 0.35
            // and round 0.12, the centre gives -0.23 - 0.12 = -0.35, and the square corner gives
            // 0.17 - 0.12 = 0.05, so it lies outside.
            var qx = lx - half.X + r;
            var qy = ly - half.Y + r;
            var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }
    }

    private sealed class CapsuleShape(Vector2 a, Vector2 b, float ra, float rb) : Shape
    {
        public override (float, float, float, float) Bounds
        {
            get
            {
                var r = MathF.Max(ra, rb);
                return (MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r);
            }
        }

        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            var ab = b - a;
            var len2 = ab.LengthSquared();
            // Finds the nearest place on the segment, 0 at a and 1 at b, which also blends the two
            // radii. If the ends coincide, t stays 0 and the shape is a circle of radius ra.
            var t = len2 <= 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - (ra + (rb - ra) * t);
        }
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] points;
        private readonly float round;
        private readonly (float, float, float, float) bounds;

        public PolygonShape(float[] xy, float round)
        {
            if (xy.Length < 6 || xy.Length % 2 != 0)
            {
                throw new ArgumentException("A polygon needs at least three x,y pairs.", nameof(xy));
            }
            points = new Vector2[xy.Length / 2];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
            }
            this.round = round;
            bounds = (points.Min(p => p.X) - round, points.Min(p => p.Y) - round,
                points.Max(p => p.X) + round, points.Max(p => p.Y) + round);
        }

        public override (float, float, float, float) Bounds => bounds;

        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var a = points[j];
                var b = points[i];
                var e = b - a;
                // The lower limit on the divisor covers repeated points, where the edge has no
                // length and the distance is to the point itself.
                var t = Math.Clamp(Vector2.Dot(p - a, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0f, 1f);
                d = MathF.Min(d, Vector2.DistanceSquared(p, a + e * t));
                // Counts edges crossed to the right of the point; an odd count means inside,
                // whichever way round the points run. Comparing the two ends first skips level
                // edges, so the division by b.Y - a.Y is never by zero.
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X)
                {
                    inside = !inside;
                }
            }
            return (inside ? -MathF.Sqrt(d) : MathF.Sqrt(d)) - round;
        }
    }

    private sealed class ArcShape(Vector2 c, float r, float halfThickness, float fromDeg, float toDeg) : Shape
    {
        private readonly Vector2 from = Rotate(new Vector2(c.X + r, c.Y), c, fromDeg);
        private readonly Vector2 to = Rotate(new Vector2(c.X + r, c.Y), c, toDeg);

        public override (float, float, float, float) Bounds =>
            (c.X - r - halfThickness, c.Y - r - halfThickness, c.X + r + halfThickness, c.Y + r + halfThickness);

        public override float Distance(float x, float y)
        {
            var d = new Vector2(x, y) - c;
            var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            // Brings the sweep into 0 up to, but not including, 360, so an arc may pass through
            // zero: from 180 to 90 gives 270 degrees. A difference of exactly 360 becomes 0.
            var span = ((toDeg - fromDeg) % 360f + 360f) % 360f;
            var rel = ((angle - fromDeg) % 360f + 360f) % 360f;
            if (rel <= span)
            {
                return MathF.Abs(d.Length() - r) - halfThickness;
            }
            var p = new Vector2(x, y);
            // Outside the sweep the nearer end point decides, which gives the arc round caps.
            return MathF.Min(Vector2.Distance(p, from), Vector2.Distance(p, to)) - halfThickness;
        }
    }

    private enum CombineMode { Union, Intersect, Subtract }

    private sealed class Combined(Shape a, Shape b, CombineMode mode) : Shape
    {
        public override (float, float, float, float) Bounds
        {
            get
            {
                // Cutting or intersecting can't reach beyond the first shape, so its box is
                // enough.
                if (mode != CombineMode.Union)
                {
                    return a.Bounds;
                }
                var (ax0, ay0, ax1, ay1) = a.Bounds;
                var (bx0, by0, bx1, by1) = b.Bounds;
                return (MathF.Min(ax0, bx0), MathF.Min(ay0, by0), MathF.Max(ax1, bx1), MathF.Max(ay1, by1));
            }
        }

        /// <summary>
        /// Subtracting negates b, turning its inside into outside. For a ring of radii 0.30 and
        /// 0.285, a point 0.29 from the centre gives max(-0.01, -0.005) = -0.005, inside; the
        /// centre gives max(-0.30, 0.285), outside.
        /// </summary>
        public override float Distance(float x, float y) => mode switch
        {
            CombineMode.Union => MathF.Min(a.Distance(x, y), b.Distance(x, y)),
            CombineMode.Intersect => MathF.Max(a.Distance(x, y), b.Distance(x, y)),
            _ => MathF.Max(a.Distance(x, y), -b.Distance(x, y)),
        };
    }
}
