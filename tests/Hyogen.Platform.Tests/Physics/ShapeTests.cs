/*
 * Checks the signed gap and the normal that Shape.Separation gives for circle and box pairs. Each
 * row is turned into two shapes by Make and the results are compared to four decimals. A positive
 * gap means the shapes are apart, zero that they just touch, and a negative one tells how deep
 * they overlap.
 */
using System.Numerics;
using Hyogen.Platform.Physics;

namespace Hyogen.Platform.Tests.Physics;

public class ShapeTests
{
    // Shapes: 'c' circle with radius w, 'b' box with size w x h. Normal is the way b leaves a.
    [Theory]
    [InlineData('c', 0, 0, 1, 1, 'c', 3, 0, 1, 1, 1f, 1, 0)]
    [InlineData('c', 0, 0, 1, 1, 'c', 0, 1.5f, 1, 1, -0.5f, 0, 1)]
    [InlineData('b', 0, 0, 2, 2, 'b', 2, 0, 2, 2, 0f, 1, 0)]
    [InlineData('b', 0, 0, 2, 2, 'b', 1.5f, -1.8f, 2, 2, -0.2f, 0, -1)]
    [InlineData('b', 0, 0, 2, 2, 'b', 5, 6, 2, 2, 5f, 0.6f, 0.8f)]
    [InlineData('b', 0, 0, 2, 2, 'c', 0, -1.25f, 0.5f, 0.5f, -0.25f, 0, -1)]
    [InlineData('b', 0, 0, 2, 2, 'c', 0.2f, 0.9f, 0.5f, 0.5f, -0.6f, 0, 1)]
    [InlineData('b', 0, 0, 2, 2, 'c', 4, 5, 1, 1, 4f, 0.6f, 0.8f)]
    [InlineData('c', -1.25f, 0, 0.5f, 0.5f, 'b', 0, 0, 2, 2, -0.25f, 1, 0)]
    public void Separation_is_signed_and_points_b_away_from_a(
        char kindA, float ax, float ay, float aw, float ah,
        char kindB, float bx, float by, float bw, float bh,
        float expected, float nx, float ny)
    {
        var a = Make(kindA, ax, ay, aw, ah);
        var b = Make(kindB, bx, by, bw, bh);
        Assert.Equal(expected, Shape.Separation(a, b, out var normal), 4);
        Assert.Equal(nx, normal.X, 4);
        Assert.Equal(ny, normal.Y, 4);
    }

    /// <summary>
    /// Box takes half extents, so the full size is halved here: a 2 x 2 box at 0 ends at x = 1,
    /// where one at x = 2 starts, which gives the row with gap 0.
    /// </summary>
    private static Shape Make(char kind, float x, float y, float w, float h) =>
        kind == 'c' ? Shape.Circle(new Vector2(x, y), w) : Shape.Box(new Vector2(x, y), new Vector2(w, h) / 2f);
}
