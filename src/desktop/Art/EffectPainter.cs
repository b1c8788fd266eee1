/*
 * Draws small pictures, each chosen by a name, onto a canvas measured in cells with y growing
 * downward. Size gives the extent a name needs, and Paint then draws inside that extent, mostly at
 * fixed coordinates, so the two must agree. Paint handles single pictures in its switch and passes
 * larger ones to private helpers, taking the frame number or scenery kind from the end of the
 * name. Pictures are built in layers, later draws covering earlier ones, so the order of calls
 * matters. No state is kept between calls.
 */
using System.Collections.Immutable;
using Tint = Hyogen.Platform.Rendering.Color;
using static Hyogen.Desktop.Art.Shape;

namespace Hyogen.Desktop.Art;

/// <summary>Projectiles, blasts, markers, bars, scenery and UI frames.</summary>
internal static class EffectPainter
{
    /// <summary>
    /// A new name needs a branch in Paint, and one in Size unless it fills a 1 by 1 cell. The
    /// digits after "blast." and "lightning." are frame numbers from 0 to 3, which the frame
    /// formulas rely on.
    /// </summary>
    public static readonly ImmutableArray<string> Names =
    [
        "ine.ripe", "ine.young", "arrow", "bolt", "fireball", "cannonball", "wind",
        "blast.0", "blast.1", "blast.2", "blast.3", "lightning.0", "lightning.1", "lightning.2", "lightning.3",
        "shadow", "coin", "finger", "hpbar.back", "hpbar.fill",
        "scenery.sea", "scenery.shore", "scenery.forest", "scenery.mountain", "scenery.snowfield",
        "ui.button", "ui.panel", "ui.pin",
    ];

    /// <summary>
    /// Exact names are tried first, then the two frame families by prefix, and the rest get one
    /// cell: "lightning.2" gives 1 by 2, "wind" gives 1 by 1. Changing a size means moving the
    /// coordinates in Paint too; a blast, for instance, is centred on 0.75, half of its 1.5.
    /// </summary>
    public static (float W, float H) Size(string name) => name switch
    {
        "arrow" or "bolt" => (0.6f, 0.16f),
        "fireball" => (0.5f, 0.5f),
        "cannonball" => (0.32f, 0.32f),
        "coin" => (0.4f, 0.4f),
        "ui.pin" => (0.5f, 0.5f),
        "finger" => (0.7f, 0.7f),
        "hpbar.back" or "hpbar.fill" => (1f, 0.14f),
        "ui.button" => (3f, 1f),
        "ui.panel" => (4f, 3f),
        _ when name.StartsWith("blast.", StringComparison.Ordinal) => (1.5f, 1.5f),
        _ when name.StartsWith("lightning.", StringComparison.Ordinal) => (1f, 2f),
        _ => (1f, 1f),
    };

    /// <summary>
    /// Expects a canvas of the extent Size gives for the same name. Names without a case of their
    /// own go to the default branch, which tells the families apart by prefix.
    /// </summary>
    public static void Paint(Canvas c, string name)
    {
        switch (name)
        {
            case "ine.ripe": Rice(c, true); break;
            case "ine.young": Rice(c, false); break;
            case "arrow":
                c.Draw(Line(0.06f, 0.08f, 0.48f, 0.08f, 0.016f), Palette.Wood);
                c.Draw(Poly(0.58f, 0.08f, 0.46f, 0.03f, 0.46f, 0.13f), Palette.Steel);
                c.Draw(Poly(0.02f, 0.02f, 0.14f, 0.08f, 0.02f, 0.14f), Palette.Plaster);
                break;
            case "bolt":
                c.Draw(Line(0.04f, 0.08f, 0.46f, 0.08f, 0.03f), Palette.DarkWood);
                // The shading is worked out from a box around the head, x 0.44 to 0.59, rather
                // than from the triangle itself.
                c.Draw(Poly(0.59f, 0.08f, 0.44f, 0.01f, 0.44f, 0.15f), Palette.Lit(Palette.Steel, Box(0.44f, 0f, 0.15f, 0.16f)));
                c.Draw(Poly(0.02f, 0.01f, 0.16f, 0.08f, 0.02f, 0.15f), new Tint(0.8f, 0.2f, 0.2f));
                break;
            case "fireball":
                c.Draw(Circle(0.25f, 0.25f, 0.24f), new Tint(1f, 0.5f, 0.1f, 0.35f), false);
                // Head and tail are joined into one shape so that a single gradient runs over both
                // without a seam.
                var ball = Circle(0.27f, 0.25f, 0.15f).Or(Taper(0.27f, 0.25f, 0.04f, 0.25f, 0.13f, 0.02f));
                c.Draw(ball, Palette.Vertical(new Tint(1f, 0.85f, 0.3f), new Tint(0.95f, 0.3f, 0.08f), 0.08f, 0.42f));
                c.Draw(Circle(0.3f, 0.22f, 0.07f), new Tint(1f, 0.98f, 0.75f), false);
                break;
            case "cannonball":
                var shot = Circle(0.16f, 0.16f, 0.13f);
                c.Draw(shot, Palette.Lit(new Tint(0.3f, 0.3f, 0.34f), shot));
                c.Draw(Circle(0.12f, 0.11f, 0.035f), new Tint(0.8f, 0.82f, 0.88f, 0.8f), false);
                break;
            case "wind":
                for (var i = 0; i < 3; i++)
                {
                    // Radii are 0.18, 0.28 and 0.38 while the strokes thin from 0.05 to 0.03. Each
                    // arc sweeps 220 degrees and starts 110 after the last, which gives the swirl.
                    var r = 0.18f + i * 0.1f;
                    c.Draw(Arc(0.5f, 0.5f, r, 0.05f - i * 0.01f, i * 110f, i * 110f + 220f), new Tint(0.88f, 0.97f, 1f, 0.75f), false);
                }
                c.Draw(Line(0.1f, 0.82f, 0.55f, 0.82f, 0.02f), new Tint(0.88f, 0.97f, 1f, 0.6f), false);
                break;
            case "shadow":
                // The box overshoots the cell by 0.1 on each side, so its own edges fall outside
                // the picture and the shade reaches the border. Noise varies only the alpha.
                c.Draw(Box(-0.1f, -0.1f, 1.2f, 1.2f), (x, y) => new Tint(0.06f, 0.07f, 0.14f, 0.5f + 0.1f * Noise.Cell(x, y, 2, 5)), false);
                break;
            case "coin":
                var coin = Circle(0.2f, 0.2f, 0.17f);
                c.Draw(coin, Palette.Lit(Palette.Gold, coin));
                c.Draw(Circle(0.2f, 0.2f, 0.11f), Palette.Scale(Palette.Gold, 0.85f), false);
                c.Draw(Box(0.17f, 0.13f, 0.06f, 0.06f, 0f, 45f), new Tint(1f, 0.93f, 0.6f), false);
                break;
            case "finger": Finger(c); break;
            case "hpbar.back":
                c.Draw(Box(0.02f, 0.02f, 0.96f, 0.1f, 0.05f), new Tint(0.1f, 0.1f, 0.12f, 0.85f), false);
                break;
            case "hpbar.fill":
                // Inset by 0.01 on each side from the back bar, whose size it shares, so the two
                // line up when laid over each other and a dark rim shows.
                c.Draw(Box(0.03f, 0.03f, 0.94f, 0.08f, 0.04f), Palette.Vertical(new Tint(0.6f, 0.95f, 0.5f), new Tint(0.2f, 0.65f, 0.2f), 0.03f, 0.11f), false);
                break;
            case "ui.button": Panel(c, new Tint(0.95f, 0.88f, 0.7f), new Tint(0.78f, 0.62f, 0.4f), 0.18f, 1f); break;
            case "ui.panel": Panel(c, new Tint(0.18f, 0.2f, 0.3f), new Tint(0.1f, 0.11f, 0.18f), 0.2f, 0.88f); break;
            case "ui.pin": Pin(c); break;
            default:
                if (name.StartsWith("blast.", StringComparison.Ordinal))
                {
                    // The last character becomes the frame number, '2' - '0' = 2, so only
                    // single-digit frames can be told apart.
                    Blast(c, name[^1] - '0');
                }
                else if (name.StartsWith("lightning.", StringComparison.Ordinal))
                {
                    Lightning(c, name[^1] - '0');
                }
                else
                {
                    // What is left is taken as scenery and its first eight characters are cut off
                    // unchecked. A shorter name throws; a longer unknown one reaches Scenery,
                    // matches no kind and draws nothing.
                    Scenery(c, name["scenery.".Length..]);
                }
                break;
        }
    }

    /// <summary>A map pin drawn white to take its colour from the tint: a disc in a dark rim, lit from the top left.</summary>
    private static void Pin(Canvas c)
    {
        // The rim is a larger disc drawn first; the white one on top leaves a ring 0.045 wide.
        c.Draw(Circle(0.25f, 0.25f, 0.235f), new Tint(0.12f, 0.12f, 0.14f), false);
        var disc = Circle(0.25f, 0.25f, 0.19f);
        c.Draw(disc, Palette.Vertical(new Tint(1f, 1f, 1f), new Tint(0.72f, 0.72f, 0.72f), 0.06f, 0.44f), false);
        c.Draw(Circle(0.19f, 0.18f, 0.055f), new Tint(1f, 1f, 1f, 0.55f), false);
    }

    private static void Rice(Canvas c, bool ripe)
    {
        var stalk = ripe ? new Tint(0.78f, 0.66f, 0.25f) : new Tint(0.45f, 0.72f, 0.3f);
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var x = 0.2f + col * 0.3f;
                var y = 0.3f + row * 0.28f;
                // Rows stand 0.28 apart, so ripe stalks of 0.26 stop just short of the row above,
                // and the top row's tips reach 0.3 - 0.26 = 0.04, still inside the cell.
                var h = ripe ? 0.26f : 0.16f;
                c.Draw(Line(x, y, x - 0.04f, y - h, 0.012f), stalk);
                c.Draw(Line(x, y, x + 0.05f, y - h * 0.8f, 0.012f), stalk);
                if (ripe)
                {
                    c.Draw(Ellipse(x + 0.07f, y - h * 0.75f, 0.05f, 0.028f, 60f), Palette.Gold);
                    c.Draw(Ellipse(x - 0.06f, y - h * 0.9f, 0.05f, 0.028f, 70f), Palette.Gold);
                }
            }
        }
    }

    private static void Finger(Canvas c)
    {
        var glove = Palette.Plaster;
        var palm = Box(0.22f, 0.34f, 0.3f, 0.28f, 0.08f);
        var index = Line(0.37f, 0.38f, 0.37f, 0.06f, 0.055f);
        // Palm and finger are merged before shading so that the light falls on them as one hand.
        var hand = palm.Or(index);
        c.Draw(hand, Palette.Lit(glove, hand));
        for (var i = 0; i < 3; i++)
        {
            c.Draw(Line(0.26f + i * 0.07f, 0.4f, 0.26f + i * 0.07f, 0.46f, 0.035f), Palette.Scale(glove, 0.95f));
        }
        // Drawn last and slightly wider than the palm, so the cuff hides its lower edge.
        c.Draw(Box(0.2f, 0.58f, 0.34f, 0.1f, 0.03f), new Tint(0.9f, 0.3f, 0.3f));
    }

    private static void Blast(Canvas c, int frame)
    {
        // For frames 0 to 3, t runs from 0.25 to 1, r from 0.3625 to 0.7 and fade from 1 to 0.34.
        // The last frame's smoke reaches 0.7 * 1.05 + 0.04 * 0.34, about 0.749, just within the
        // 0.75 from centre to edge; a larger r would be cut off.
        var t = (frame + 1) / 4f;
        var r = 0.25f + 0.45f * t;
        var fade = 1f - 0.22f * frame;
        c.Draw(Circle(0.75f, 0.75f, r), new Tint(1f, 0.55f, 0.15f, 0.45f * fade), false);
        var petals = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.Tau / 10f + frame * 0.3f;
            // Long and short points alternate, so their number must stay even for the star to
            // close properly. The list holds x and y in turn.
            var rr = i % 2 == 0 ? r : r * 0.72f;
            petals.Add(0.75f + MathF.Cos(a) * rr);
            petals.Add(0.75f + MathF.Sin(a) * rr);
        }
        var star = RoundPoly(0.03f, [.. petals]);
        // The last frame has a hole of radius 0.385 cut from the star, leaving a ring; the others
        // pass a radius of 0.
        c.Draw(star.Minus(Circle(0.75f, 0.75f, frame == 3 ? r * 0.55f : 0f)),
            Palette.Vertical(new Tint(1f, 0.92f, 0.45f, fade), new Tint(0.92f, 0.28f, 0.08f, fade), 0.75f - r, 0.75f + r), false);
        if (frame < 2)
        {
            c.Draw(Circle(0.75f, 0.75f, r * 0.4f), new Tint(1f, 1f, 0.85f), false);
        }
        for (var i = 0; i < 5; i++)
        {
            var a = i * 1.3f + frame;
            c.Draw(Circle(0.75f + MathF.Cos(a) * r * 1.05f, 0.75f + MathF.Sin(a) * r * 1.05f, 0.04f * fade), new Tint(0.35f, 0.3f, 0.3f, 0.6f), false);
        }
    }

    private static void Lightning(Canvas c, int frame)
    {
        var pts = new List<(float X, float Y)> { (0.5f, 0f) };
        var x = 0.5f;
        for (var i = 1; i <= 7; i++)
        {
            // Each point wanders from the one before: a hash of 0.7 moves x from 0.5 to 0.6. The
            // hash takes the frame, so frames get different paths, and the clamp keeps the bolt
            // off the sides.
            x = Math.Clamp(x + (Noise.Hash(i, frame, 23) - 0.5f) * 0.5f, 0.15f, 0.85f);
            // The last point is forced back to the middle, at y 1.9, to meet the flash drawn on
            // the ground there.
            pts.Add((i == 7 ? 0.5f : x, i * 1.9f / 7f));
        }
        var glowAlpha = frame == 3 ? 0.2f : 0.45f;
        var width = frame switch { 0 => 0.05f, 1 => 0.075f, 2 => 0.06f, _ => 0.03f };
        // The whole glow is laid down before the core; in a single loop each segment's glow would
        // cover the end of the core before it.
        for (var i = 0; i + 1 < pts.Count; i++)
        {
            c.Draw(Line(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, width * 3f), new Tint(0.6f, 0.8f, 1f, glowAlpha), false);
        }
        for (var i = 0; i + 1 < pts.Count; i++)
        {
            c.Draw(Line(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, width), new Tint(1f, 1f, 0.85f), false);
        }
        c.Draw(Ellipse(0.5f, 1.9f, 0.3f * (frame + 1) / 2f, 0.08f), new Tint(1f, 1f, 0.8f, 0.5f), false);
    }

    /// <summary>
    /// Measures itself from the canvas, so one routine serves both the 3 by 1 button and the 4 by 3
    /// panel. Alpha applies only to the fill; the gloss and the gold line keep their own.
    /// </summary>
    private static void Panel(Canvas c, Tint top, Tint bottom, float round, float alpha)
    {
        var w = c.WidthCells;
        var h = c.HeightCells;
        var frame = Box(0.04f, 0.04f, w - 0.08f, h - 0.08f, round);
        c.Draw(frame, Palette.Vertical(top.WithAlpha(alpha), bottom.WithAlpha(alpha), 0.04f, h - 0.04f));
        c.Draw(Box(0.12f, 0.1f, w - 0.24f, h * 0.32f, round * 0.7f), new Tint(1, 1, 1, 0.16f), false);
        c.Draw(Box(0.1f, 0.1f, w - 0.2f, h - 0.2f, round * 0.8f).Minus(Box(0.13f, 0.13f, w - 0.26f, h - 0.26f, round * 0.7f)),
            Palette.Gold with { A = 0.7f }, false);
    }

    private static void Scenery(Canvas c, string kind)
    {
        switch (kind)
        {
            case "sea":
                TilePainter.Ground(c, "mizu", 71);
                break;
            case "shore":
                c.Draw(Box(-0.1f, -0.1f, 1.2f, 1.2f), TilePainter.Water(71), false);
                // The sand edge wobbles with a whole number of waves per cell so neighbours line up.
                var sand = Poly(-0.1f, -0.1f, 1.1f, -0.1f, 1.1f, 0.5f, 0.75f, 0.45f, 0.5f, 0.55f, 0.25f, 0.45f, -0.1f, 0.5f);
                c.Draw(sand, (x, y) => Palette.Mix(new Tint(0.93f, 0.86f, 0.64f), new Tint(0.84f, 0.74f, 0.52f), Noise.Cell(x, y, 6, 8)), false);
                // The foam follows the sand's edge 0.06 below it and has y 0.56 at both sides, so
                // it joins up between neighbours. The pieces are merged so that the
                // half-transparent strokes do not double where they meet.
                c.Draw(Line(0f, 0.56f, 0.25f, 0.51f, 0.02f).Or(Line(0.25f, 0.51f, 0.5f, 0.61f, 0.02f)).Or(Line(0.5f, 0.61f, 0.75f, 0.51f, 0.02f)).Or(Line(0.75f, 0.51f, 1f, 0.56f, 0.02f)),
                    new Tint(0.95f, 0.98f, 1f, 0.8f), false);
                break;
            case "snowfield":
                TilePainter.Ground(c, "yuki", 73);
                break;
            case "forest":
                TilePainter.Ground(c, "yuki", 74);
                foreach (var (x, y, s) in new[] { (0.25f, 0.42f, 0.9f), (0.72f, 0.3f, 0.8f), (0.58f, 0.82f, 1f), (0.12f, 0.92f, 0.7f) })
                {
                    Conifer(c, x, y, s);
                }
                break;
            case "mountain":
                TilePainter.Ground(c, "iwa", 75);
                var peak = Poly(0.02f, 0.95f, 0.5f, 0.1f, 0.98f, 0.95f);
                c.Draw(peak, Palette.Lit(new Tint(0.5f, 0.52f, 0.58f), peak));
                // Shares the peak's summit, and its outer corners lie on the peak's flanks at y
                // 0.42, so the two shapes must be changed together.
                var cap = Poly(0.32f, 0.42f, 0.5f, 0.1f, 0.68f, 0.42f, 0.58f, 0.38f, 0.5f, 0.46f, 0.42f, 0.37f);
                c.Draw(cap, Palette.Lit(new Tint(0.97f, 0.98f, 1f), cap), false);
                // Comes after the snow cap so that the shaded side darkens rock and snow alike.
                c.Draw(Poly(0.5f, 0.1f, 0.98f, 0.95f, 0.6f, 0.95f), new Tint(0, 0, 0.1f, 0.18f), false);
                break;
        }
    }

    /// <summary>
    /// The point (x, y) is the trunk's foot and s scales the tree about it. The tip stands 0.44 * s
    /// higher: with y 0.82 and s 1 it is at 0.38.
    /// </summary>
    private static void Conifer(Canvas c, float x, float y, float s)
    {
        c.Draw(Ellipse(x + 0.04f, y + 0.02f, 0.14f * s, 0.04f * s), new Tint(0, 0, 0, 0.2f), false);
        c.Draw(Line(x, y, x, y - 0.08f * s, 0.025f * s), Palette.DarkWood);
        for (var i = 0; i < 3; i++)
        {
            var w = (0.16f - i * 0.035f) * s;
            // Tiers go from the bottom up, 0.1 apart but 0.18 tall, so each covers the tip of the
            // one below.
            var by = y - (0.06f + i * 0.1f) * s;
            var tier = Poly(x - w, by, x, by - 0.18f * s, x + w, by);
            c.Draw(tier, Palette.Lit(new Tint(0.2f, 0.45f, 0.32f), tier));
        }
    }
}
