/*
 * Paints single-cell map art onto a Canvas supplied by the caller, in cell units with y growing
 * downwards. Textures are functions of position built on seeded noise, so the same seed gives the
 * same pattern. Walls turn a shape number into joined sides, unite the arms with the post into one
 * outline and fill it with bricks. Markers shrink a whole building onto a coloured pad by changing
 * the canvas zoom and offset, which are set to 1 and zero again before returning.
 */
using System.Collections.Immutable;
using Tint = Hyogen.Platform.Rendering.Color;
using static Hyogen.Desktop.Art.Shape;

namespace Hyogen.Desktop.Art;

/// <summary>One-cell ground, wall and marker tiles; ground textures repeat every cell so a field has no seams.</summary>
internal static class TilePainter
{
    /// <summary>
    /// Each name has its own branch in Ground. A name added here without one would not fail; it
    /// would come out as the plain mottled earth of the default branch.
    /// </summary>
    public static readonly ImmutableArray<string> Grounds = ["daiti", "yuki", "suna", "numa", "iwa", "koori", "kusa", "mizu"];

    /// <summary>Object tiles of a layout, each with the building it marks and the side it belongs to.</summary>
    public static readonly (string Tile, string Building, char Side)[] Markers =
    [
        ("Psiro", "siro", 'p'), ("Esiro", "siro", 'e'), ("Pie", "ie", 'p'), ("Tie", "ie", 'e'),
        ("Ppub", "pub", 'p'), ("Tpub", "pub", 'e'), ("Pfarm", "farm", 'p'), ("Tfarm", "farm", 'e'),
        ("Pdoukutu", "doukutu", 'p'), ("Tdoukutu", "doukutu", 'e'), ("PcanonBase", "arch", 'p'),
        ("canonBase", "arch", 'e'), ("PtaihoBase", "taiho", 'p'), ("taihoBase", "taiho", 'e'),
    ];

    /// <summary>Which sides of the cell each wall shape joins: up, left, down, right.</summary>
    public static (bool U, bool L, bool D, bool R) WallJoins(int shape) => shape switch
    {
        1 => (false, true, false, true),
        2 => (true, false, true, false),
        3 => (true, false, false, true),
        4 => (false, true, true, false),
        5 => (true, true, false, false),
        6 => (false, false, true, true),
        7 => (true, true, true, true),
        8 => (true, false, true, true),
        9 => (true, true, true, false),
        10 => (false, true, true, true),
        11 => (true, true, false, true),
        _ => (false, false, false, false),
    };

    /// <summary>
    /// Picks a colour function for the kind, then floods the cell with it. Where a kind reads noise
    /// twice, the second call shifts the seed, for example by 11, so the two layers do not follow
    /// the same contours.
    /// </summary>
    public static void Ground(Canvas c, string kind, uint seed)
    {
        Fill fill = kind switch
        {
            "daiti" => (x, y) =>
            {
                var n = Noise.Cell(x, y, 4, seed);
                var grass = Noise.Cell(x, y, 3, seed + 11);
                var earth = Palette.Mix(new Tint(0.78f, 0.72f, 0.55f), new Tint(0.70f, 0.63f, 0.46f), n);
                // Grass noise of 0.45 or less leaves bare earth and 0.6 gives a weight of 0.33.
                // The upper clamp of 0.7 lets some earth show through even the thickest patch.
                return Palette.Mix(earth, new Tint(0.62f, 0.74f, 0.45f), Math.Clamp((grass - 0.45f) * 2.2f, 0f, 0.7f));
            },
            "kusa" => (x, y) =>
            {
                var n = Noise.Cell(x, y, 5, seed);
                var blade = Noise.Tile(x * 16, y * 16, 16, seed + 3);
                return Palette.Mix(new Tint(0.45f, 0.66f, 0.32f), new Tint(0.36f, 0.56f, 0.26f), n * 0.7f + blade * 0.3f);
            },
            "suna" => (x, y) => Palette.Mix(new Tint(0.93f, 0.85f, 0.62f), new Tint(0.85f, 0.75f, 0.52f),
                Noise.Cell(x, y, 6, seed) * 0.6f + Noise.Tile(x * 24, y * 24, 24, seed + 5) * 0.4f),
            "yuki" => (x, y) => Palette.Mix(new Tint(0.97f, 0.98f, 1f), new Tint(0.82f, 0.87f, 0.95f), Noise.Cell(x, y, 3, seed)),
            "iwa" => (x, y) =>
            {
                var n = Noise.Cell(x, y, 4, seed);
                // Cracks follow the contour where the noise crosses 0.5: values between 0.47 and
                // 0.53 are darkened to 0.7, so raising 0.03 thickens the cracks.
                var crack = MathF.Abs(Noise.Tile(x * 5, y * 5, 5, seed + 9) - 0.5f) < 0.03f ? 0.7f : 1f;
                return Palette.Scale(Palette.Mix(new Tint(0.62f, 0.6f, 0.58f), new Tint(0.48f, 0.47f, 0.46f), n), crack);
            },
            "mizu" => Water(seed),
            "numa" => (x, y) =>
            {
                var n = Noise.Cell(x, y, 3, seed);
                var mud = Palette.Mix(new Tint(0.50f, 0.52f, 0.34f), new Tint(0.40f, 0.42f, 0.28f), Noise.Cell(x, y, 5, seed + 2));
                return n > 0.62f ? Palette.Mix(new Tint(0.42f, 0.55f, 0.55f), new Tint(0.6f, 0.72f, 0.72f), (n - 0.62f) * 2f) : mud;
            },
            "koori" => (x, y) =>
            {
                var n = Noise.Cell(x, y, 3, seed);
                var crack = MathF.Abs(Noise.Tile(x * 4, y * 4, 4, seed + 9) - 0.5f) < 0.02f ? 1.12f : 1f;
                // Two whole sine periods per cell along x + y make the diagonal gleam meet the
                // next cell. Negative halves are cut to 0, so a streak only brightens, by 0.15 at
                // most.
                var streak = MathF.Max(0f, MathF.Sin((x + y) * MathF.Tau * 2f)) * 0.15f;
                return Palette.Scale(Palette.Mix(new Tint(0.78f, 0.90f, 0.96f), new Tint(0.62f, 0.80f, 0.90f), n), crack + streak);
            },
            _ => (x, y) => Palette.Mix(Palette.Earth, Palette.Scale(Palette.Earth, 0.88f), Noise.Cell(x, y, 4, seed)),
        };
        // The box overhangs the canvas by 0.1 cell on each side, which keeps its own edge out of
        // the picture.
        c.Draw(Box(-0.1f, -0.1f, c.WidthCells + 0.2f, c.HeightCells + 0.2f), fill, false);
    }

    public static Fill Water(uint seed) => (x, y) =>
    {
        var n = Noise.Cell(x, y, 3, seed);
        // Both 4 waves down the cell and one ripple across it are whole periods; a fractional
        // count would break the pattern at cell borders.
        var wave = MathF.Sin((y * 4f + MathF.Sin(x * MathF.Tau) * 0.25f + n * 0.6f) * MathF.Tau);
        // Crests start at a wave height of 0.7 and are full at 0.95, where the weight is 0.25. A
        // height of 0.8 gives 0.4 * 0.25 = 0.1.
        var crest = Math.Clamp((wave - 0.7f) / 0.25f, 0f, 1f) * 0.25f;
        return Palette.Mix(Palette.Mix(new Tint(0.33f, 0.60f, 0.82f), new Tint(0.22f, 0.45f, 0.70f), n), new Tint(0.85f, 0.95f, 1f), crest);
    };

    public static void Wall(Canvas c, int shape, SideColors side)
    {
        var (u, l, d, r) = WallJoins(shape);
        const float half = 0.28f;
        // The post and arms are united before drawing so that the bricks run through them as one
        // surface, with no joint where they overlap.
        Shape body = Box(0.5f - 0.32f, 0.5f - 0.32f, 0.64f, 0.64f, 0.08f);
        // Arms run past the cell edge so their ends meet the neighbour's without a visible cap.
        if (u) body = body.Or(Box(0.5f - half, -0.2f, 2 * half, 0.7f));
        if (d) body = body.Or(Box(0.5f - half, 0.5f, 2 * half, 0.7f));
        if (l) body = body.Or(Box(-0.2f, 0.5f - half, 0.7f, 2 * half));
        if (r) body = body.Or(Box(0.5f, 0.5f - half, 0.7f, 2 * half));
        c.Draw(body, Bricks(side), true);
        // A raised cap stone marks the post so corners and crossings read at a glance.
        var cap = Box(0.5f - 0.22f, 0.5f - 0.22f, 0.44f, 0.44f, 0.06f);
        c.Draw(cap, Palette.Lit(Palette.Mix(side.Stone, side.Main, 0.35f), cap), true);
        c.Draw(Box(0.5f - 0.14f, 0.5f - 0.14f, 0.28f, 0.05f, 0.02f), Palette.Mix(side.Stone, new Tint(1, 1, 1), 0.45f), false);
    }

    /// <summary>
    /// Lays 4 bricks by 8 rows per cell, odd rows shifted by half a brick. At x 0.3, y 0.2 the row
    /// is 1, the shifted x is 0.425 and the column is 1, at 0.7 across and 0.6 down that brick.
    /// </summary>
    private static Fill Bricks(SideColors side) => (x, y) =>
    {
        const float bw = 0.25f;
        const float bh = 0.125f;
        var row = (int)MathF.Floor(y / bh);
        var shifted = x + (row % 2 == 0 ? 0f : bw / 2);
        var col = (int)MathF.Floor(shifted / bw);
        var fx = shifted / bw - col;
        var fy = y / bh - row;
        if (fx < 0.06f || fy < 0.12f)
        {
            return side.StoneDark;
        }
        // Arms reach negative coordinates, where % keeps the sign; adding the count and taking %
        // again turns column -1 into 3, so brick tones repeat from cell to cell.
        var tone = 0.9f + 0.2f * Noise.Hash(((col % 4) + 4) % 4, ((row % 8) + 8) % 8, 17);
        var shade = fy < 0.35f ? 1.08f : fy > 0.85f ? 0.9f : 1f;
        return Palette.Scale(side.Stone, tone * shade);
    };

    public static void Paddy(Canvas c)
    {
        var field = Box(0.04f, 0.04f, 0.92f, 0.92f, 0.08f);
        c.Draw(field, Palette.Lit(new Tint(0.55f, 0.42f, 0.28f), field), true);
        var water = Box(0.12f, 0.12f, 0.76f, 0.76f, 0.05f);
        c.Draw(water, (x, y) => Palette.Mix(new Tint(0.45f, 0.62f, 0.66f), new Tint(0.62f, 0.78f, 0.8f),
            Math.Clamp(1.2f - x - y, 0f, 1f) * 0.6f + Noise.Cell(x, y, 3, 41) * 0.3f), false);
        for (var i = 0; i < 3; i++)
        {
            c.Draw(Line(0.2f, 0.3f + i * 0.2f, 0.34f, 0.3f + i * 0.2f, 0.01f), new Tint(0.85f, 0.93f, 0.95f, 0.7f), false);
        }
    }

    public static void Marker(Canvas c, string building, SideColors side)
    {
        var pad = Circle(0.5f, 0.52f, 0.42f);
        c.Draw(pad, side.Main with { A = 0.35f }, false);
        c.Draw(Arc(0.5f, 0.52f, 0.42f, 0.035f, 0f, 359.9f), side.Main, false);
        var (w, h) = BuildingPainter.Size(building);
        // The longer side is fitted to 0.66 cell. A 2 by 1 building gets zoom 0.33 and offset
        // (0.17, 0.355), which centres it on the pad at (0.5, 0.52).
        var zoom = 0.66f / MathF.Max(w, h);
        c.Zoom = zoom;
        c.Offset = new System.Numerics.Vector2(0.5f - w * zoom / 2, 0.52f - h * zoom / 2);
        BuildingPainter.Paint(c, building, side, false);
        // Without this reset, later drawing on the same canvas would stay shrunk and shifted.
        c.Zoom = 1f;
        c.Offset = default;
    }
}
