/*
 * Gives the sprite drawing its fixed colours, its shading and its repeatable noise. Lit and
 * Vertical don't paint anything: they return functions of a point, built on Mix and Scale, which
 * give the colour there when the shape is drawn. Noise builds up from one hashed lattice value,
 * through the blend in Tile, to the two octaves in Cell. Nothing here changes after start-up, so
 * equal inputs give equal colours and noise.
 */
using Tint = Hyogen.Platform.Rendering.Color;

namespace Hyogen.Desktop.Art;

/// <summary>The colours of one side: the team colour and its shades.</summary>
internal readonly record struct SideColors(Tint Main, Tint Dark, Tint Light, Tint Stone, Tint StoneDark);

internal static class Palette
{
    public static readonly SideColors Player = new(
        new Tint(0.24f, 0.47f, 0.86f), new Tint(0.13f, 0.25f, 0.55f), new Tint(0.55f, 0.74f, 0.98f),
        new Tint(0.58f, 0.66f, 0.78f), new Tint(0.38f, 0.45f, 0.58f));

    public static readonly SideColors Enemy = new(
        new Tint(0.85f, 0.24f, 0.22f), new Tint(0.52f, 0.12f, 0.12f), new Tint(0.98f, 0.58f, 0.52f),
        new Tint(0.76f, 0.60f, 0.56f), new Tint(0.56f, 0.40f, 0.37f));

    public static readonly SideColors Neutral = new(
        new Tint(0.62f, 0.62f, 0.60f), new Tint(0.38f, 0.38f, 0.37f), new Tint(0.85f, 0.85f, 0.82f),
        new Tint(0.66f, 0.66f, 0.64f), new Tint(0.46f, 0.46f, 0.45f));

    public static readonly Tint Skin = new(0.98f, 0.82f, 0.66f);
    public static readonly Tint Steel = new(0.80f, 0.84f, 0.88f);
    public static readonly Tint Iron = new(0.42f, 0.44f, 0.48f);
    public static readonly Tint Wood = new(0.62f, 0.42f, 0.24f);
    public static readonly Tint DarkWood = new(0.40f, 0.26f, 0.15f);
    public static readonly Tint Gold = new(0.98f, 0.80f, 0.22f);
    public static readonly Tint Plaster = new(0.96f, 0.94f, 0.88f);
    public static readonly Tint Boot = new(0.30f, 0.22f, 0.18f);
    public static readonly Tint Earth = new(0.66f, 0.58f, 0.42f);

    /// <summary>
    /// Clamping lets k go above 1 to brighten without a channel leaving 0..1; alpha is passed
    /// through unscaled.
    /// </summary>
    public static Tint Scale(Tint c, float k) =>
        new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    public static Tint Mix(Tint a, Tint b, float t) => Canvas.Lerp(a, b, t);

    /// <summary>Light from the top-left: lighter there, darker toward the bottom-right of the box.</summary>
    public static Fill Lit(Tint c, Shape over, float strength = 1f)
    {
        var (x0, y0, x1, y1) = over.Bounds;
        // The lower limit keeps a box with no width or height from dividing by zero in the fill
        // below.
        var w = MathF.Max(x1 - x0, 1e-3f);
        var h = MathF.Max(y1 - y0, 1e-3f);
        var light = Mix(c, new Tint(1, 1, 1, c.A), 0.35f * strength);
        var dark = Scale(c, 1f - 0.35f * strength);
        return (x, y) =>
        {
            // Across counts 0.4 and down 0.6, so t is 0 at the top-left corner and 1 at the
            // bottom-right. The plain colour sits at t = 0.4, where both branches meet without a
            // step; the middle of the box has t = 0.5, a sixth of the way to dark.
            var t = Math.Clamp(((x - x0) / w * 0.4f + (y - y0) / h * 0.6f), 0f, 1f);
            return t < 0.4f ? Mix(light, c, t / 0.4f) : Mix(c, dark, (t - 0.4f) / 0.6f);
        };
    }

    public static Fill Vertical(Tint top, Tint bottom, float y0, float y1) =>
        (_, y) => Mix(top, bottom, Math.Clamp((y - y0) / MathF.Max(y1 - y0, 1e-3f), 0f, 1f));
}

/// <summary>Value noise that repeats every <c>period</c> lattice steps, so ground tiles meet without seams.</summary>
internal static class Noise
{
    private static float Lattice(int x, int y, int period, uint seed)
    {
        // The remainder keeps the sign of x in C#, so a second wrap brings negatives into range:
        // for period 4, -1 gives -1, then 3. The period must not be zero.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        var h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    public static float Tile(float x, float y, int period, uint seed)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        // Easing flattens the slope at the lattice points, so neighbouring squares join without
        // visible creases.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Lattice(ix, iy, period, seed);
        var b = Lattice(ix + 1, iy, period, seed);
        var c = Lattice(ix, iy + 1, period, seed);
        var d = Lattice(ix + 1, iy + 1, period, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Two octaves over one cell: x, y in cells, repeating every cell.</summary>
    public static float Cell(float x, float y, int period, uint seed) =>
        0.65f * Tile(x * period, y * period, period, seed) + 0.35f * Tile(x * period * 2, y * period * 2, period * 2, seed + 7);

    public static float Hash(int x, int y, uint seed) => Lattice(x, y, int.MaxValue, seed);
}
