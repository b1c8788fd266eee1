/*
 * Draws each kind of building onto a canvas from hand-placed shapes, tinted for the side that owns
 * it. Paint picks the painter by the kind's name, and the painter builds its picture from shapes
 * and from shared pieces such as the shadow, roof, flag, base and scaffold. Coordinates are in
 * cells with y growing downwards, laid out for the area Size gives for that kind. Nothing is kept
 * between calls; the canvas holds the result. Each Draw blends over what is already there, so the
 * order of calls is the depth: the shadow comes first and the nearest details last.
 */
using System.Collections.Immutable;
using Tint = Hyogen.Platform.Rendering.Color;
using static Hyogen.Desktop.Art.Shape;

namespace Hyogen.Desktop.Art;

/// <summary>Castles, houses and structures: roofs and flags carry the side colour.</summary>
internal static class BuildingPainter
{
    /// <summary>
    /// These names are the keys that Paint and Size switch on. A new kind needs its own case in
    /// Paint, or nothing is drawn for it, and one in Size unless a single cell fits.
    /// </summary>
    public static readonly ImmutableArray<string> Kinds = ["siro", "ie", "pub", "farm", "doukutu", "arch", "taiho", "tower"];

    /// <summary>The structures that can stand half-built.</summary>
    public static readonly ImmutableArray<string> Buildable = ["arch", "taiho", "tower"];

    /// <summary>
    /// Width and height in cells; a name without its own case gets one cell. The painters'
    /// coordinates are fixed numbers fitted to these sizes (the castle is centred on 0.8, half of
    /// 1.6), so a change here does not rescale a drawing.
    /// </summary>
    public static (float W, float H) Size(string kind) => kind switch
    {
        "siro" => (1.6f, 1.6f),
        "tower" => (1f, 1.5f),
        _ => (1f, 1f),
    };

    /// <summary>
    /// An unknown kind leaves the canvas untouched. The scaffold flag reaches only the three
    /// buildable structures and is ignored for the others.
    /// </summary>
    public static void Paint(Canvas c, string kind, SideColors side, bool scaffold)
    {
        switch (kind)
        {
            case "siro": Castle(c, side); break;
            case "ie": House(c, side); break;
            case "pub": Pub(c, side); break;
            case "farm": Barn(c, side); break;
            case "doukutu": Cave(c, side); break;
            case "arch": Ballista(c, side, scaffold); break;
            case "taiho": Cannon(c, side, scaffold); break;
            case "tower": Tower(c, side, scaffold); break;
        }
    }

    /// <summary>
    /// The ellipse is 0.18 times as high as it is wide, so a radius of 0.75 gives a half-height of
    /// 0.135. It is translucent and has no outline, and must be drawn before the building or it
    /// would darken the building's foot.
    /// </summary>
    private static void Shadow(Canvas c, float cx, float cy, float rx) =>
        c.Draw(Ellipse(cx, cy, rx, rx * 0.18f), new Tint(0, 0, 0, 0.22f), false);

    /// <summary>A curved-eave roof: wide at the bottom, flared tips.</summary>
    private static void Roof(Canvas c, float cx, float y, float w, float h, Tint color)
    {
        // The outline runs from the left tip over the ridge to the right tip. The ridge is 0.44 of
        // w, and the tips reach 0.05 beyond w / 2 on each side: the castle's lowest roof (cx 0.8,
        // w 1.12) spans 0.19 to 1.41. The points at 78% of the height sit 0.03 inside w / 2, which
        // makes the bend of the eave.
        var roof = RoundPoly(0.012f, cx - w / 2 - 0.05f, y + h, cx - w / 2 + 0.03f, y + h * 0.78f, cx - w * 0.22f, y,
            cx + w * 0.22f, y, cx + w / 2 - 0.03f, y + h * 0.78f, cx + w / 2 + 0.05f, y + h);
        c.Draw(roof, Palette.Lit(color, roof));
        c.Draw(Line(cx - w * 0.22f, y + 0.01f, cx + w * 0.22f, y + 0.01f, 0.012f), Palette.Scale(color, 1.3f), false);
    }

    /// <summary>
    /// x and y are the top of the pole, which hangs 0.3 down from there; the pennant flies to the
    /// right. Callers draw it last so that the pole's foot stands in front of the rock or roof.
    /// </summary>
    private static void Flag(Canvas c, float x, float y, SideColors side)
    {
        c.Draw(Line(x, y, x, y + 0.3f, 0.012f), Palette.DarkWood);
        var cloth = Poly(x + 0.01f, y, x + 0.2f, y + 0.05f, x + 0.01f, y + 0.11f);
        c.Draw(cloth, Palette.Lit(side.Main, cloth));
    }

    /// <summary>
    /// Built from the bottom up: each wall covers the ridge of the roof below it, and each roof
    /// then hides the top of its own wall. The lowest roof, for example, ends at 0.90, over a wall
    /// that starts at 0.86.
    /// </summary>
    private static void Castle(Canvas c, SideColors side)
    {
        var cx = 0.8f;
        Shadow(c, cx, 1.5f, 0.75f);
        var stone = RoundPoly(0.02f, 0.12f, 1.5f, 0.26f, 1.08f, 1.34f, 1.08f, 1.48f, 1.5f);
        c.Draw(stone, Palette.Lit(side.Stone, stone));
        for (var row = 0; row < 3; row++)
        {
            // Joints at 1.18, 1.29 and 1.40, each 0.03 longer at both ends than the one above,
            // which follows the sloping stone and stays inside its edges.
            var y = 1.18f + row * 0.11f;
            c.Draw(Line(0.24f - row * 0.03f, y, 1.36f + row * 0.03f, y, 0.006f), side.StoneDark, false);
        }
        var low = Box(0.34f, 0.86f, 0.92f, 0.24f, 0.01f);
        c.Draw(low, Palette.Lit(Palette.Plaster, low));
        Roof(c, cx, 0.70f, 1.12f, 0.2f, side.Main);
        var mid = Box(0.46f, 0.54f, 0.68f, 0.2f, 0.01f);
        c.Draw(mid, Palette.Lit(Palette.Plaster, mid));
        Roof(c, cx, 0.40f, 0.86f, 0.17f, side.Main);
        var keep = Box(0.58f, 0.28f, 0.44f, 0.15f, 0.01f);
        c.Draw(keep, Palette.Lit(Palette.Plaster, keep));
        Roof(c, cx, 0.12f, 0.62f, 0.17f, side.Main);
        c.Draw(Poly(cx - 0.12f, 0.13f, cx - 0.06f, 0.04f, cx - 0.03f, 0.13f), Palette.Gold);
        c.Draw(Poly(cx + 0.12f, 0.13f, cx + 0.06f, 0.04f, cx + 0.03f, 0.13f), Palette.Gold);
        // Window centres, 0.18 apart and symmetrical about 0.8; half the window's width is taken
        // off to get the left edge.
        foreach (var x in new[] { 0.44f, 0.62f, 0.80f, 0.98f, 1.16f })
        {
            c.Draw(Box(x - 0.035f, 0.93f, 0.07f, 0.1f, 0.01f), Canvas.Ink, false);
        }
        foreach (var x in new[] { 0.62f, 0.80f, 0.98f })
        {
            c.Draw(Box(x - 0.03f, 0.59f, 0.06f, 0.09f, 0.01f), Canvas.Ink, false);
        }
        c.Draw(Box(cx - 0.09f, 1.3f, 0.18f, 0.2f, 0.08f), Palette.DarkWood);
    }

    private static void House(Canvas c, SideColors side)
    {
        Shadow(c, 0.5f, 0.9f, 0.42f);
        var wall = Box(0.18f, 0.5f, 0.64f, 0.4f, 0.02f);
        c.Draw(wall, Palette.Lit(Palette.Plaster, wall));
        // Cutting the inner box out leaves a timber frame 0.04 wide at the left, right and bottom.
        // The top stays open, but the roof drawn next reaches down to 0.53 and covers that edge.
        c.Draw(Box(0.18f, 0.5f, 0.64f, 0.4f, 0.02f).Minus(Box(0.22f, 0.5f, 0.56f, 0.36f)), Palette.Wood, false);
        Roof(c, 0.5f, 0.2f, 0.8f, 0.33f, side.Main);
        c.Draw(Box(0.44f, 0.68f, 0.14f, 0.22f, 0.03f), Palette.DarkWood);
        c.Draw(Box(0.25f, 0.62f, 0.13f, 0.12f, 0.01f), new Tint(0.95f, 0.85f, 0.5f));
        c.Draw(Line(0.315f, 0.62f, 0.315f, 0.74f, 0.006f), Palette.DarkWood, false);
        c.Draw(Box(0.65f, 0.1f, 0.08f, 0.16f, 0.01f), side.StoneDark);
    }

    private static void Pub(Canvas c, SideColors side)
    {
        Shadow(c, 0.5f, 0.9f, 0.44f);
        var wall = Box(0.14f, 0.46f, 0.72f, 0.44f, 0.02f);
        c.Draw(wall, Palette.Lit(Palette.Wood, wall));
        // Three joints split the wall's 0.44 into four boards of 0.11; they stop 0.01 short of the
        // wall's sides.
        for (var i = 1; i < 4; i++)
        {
            c.Draw(Line(0.15f, 0.46f + i * 0.11f, 0.85f, 0.46f + i * 0.11f, 0.005f), Palette.DarkWood, false);
        }
        Roof(c, 0.5f, 0.18f, 0.84f, 0.3f, side.Main);
        c.Draw(Box(0.22f, 0.66f, 0.2f, 0.24f, 0.02f), Palette.DarkWood);
        c.Draw(Box(0.5f, 0.58f, 0.28f, 0.12f, 0.01f), new Tint(1f, 0.86f, 0.45f));
        // Hanging sign with a mug so the pub reads apart from the house.
        c.Draw(Line(0.86f, 0.5f, 0.98f, 0.5f, 0.012f), Palette.DarkWood);
        var sign = Box(0.82f, 0.53f, 0.17f, 0.15f, 0.02f);
        c.Draw(sign, Palette.Lit(side.Light, sign));
        c.Draw(Box(0.865f, 0.565f, 0.06f, 0.085f, 0.01f), Palette.Gold);
        c.Draw(Arc(0.93f, 0.607f, 0.022f, 0.012f, -90f, 90f), Palette.Gold, false);
        c.Draw(Box(0.86f, 0.555f, 0.07f, 0.02f, 0.01f), Palette.Plaster, false);
    }

    private static void Barn(Canvas c, SideColors side)
    {
        Shadow(c, 0.5f, 0.9f, 0.44f);
        var wall = Box(0.14f, 0.44f, 0.72f, 0.46f, 0.02f);
        c.Draw(wall, Palette.Lit(new Tint(0.74f, 0.30f, 0.22f), wall));
        // The barn has its own roof shape with a break in each slope, so it does not use Roof.
        var roof = RoundPoly(0.015f, 0.08f, 0.48f, 0.2f, 0.26f, 0.5f, 0.12f, 0.8f, 0.26f, 0.92f, 0.48f);
        c.Draw(roof, Palette.Lit(side.Main, roof));
        var door = Box(0.36f, 0.6f, 0.28f, 0.3f, 0.01f);
        c.Draw(door, Palette.Plaster);
        c.Draw(Line(0.38f, 0.62f, 0.62f, 0.88f, 0.015f), new Tint(0.7f, 0.3f, 0.22f), false);
        c.Draw(Line(0.62f, 0.62f, 0.38f, 0.88f, 0.015f), new Tint(0.7f, 0.3f, 0.22f), false);
        c.Draw(Circle(0.5f, 0.35f, 0.05f), Palette.Plaster);
        // The shading is worked out from a circle, not from the flatter ellipse that is drawn.
        c.Draw(Ellipse(0.16f, 0.86f, 0.08f, 0.06f), Palette.Lit(new Tint(0.95f, 0.82f, 0.4f), Circle(0.16f, 0.86f, 0.08f)));
    }

    /// <summary>
    /// The rock and its details have fixed colours, so the flag is the only thing here that shows
    /// the side.
    /// </summary>
    private static void Cave(Canvas c, SideColors side)
    {
        Shadow(c, 0.5f, 0.92f, 0.46f);
        var rock = RoundPoly(0.05f, 0.05f, 0.92f, 0.1f, 0.5f, 0.3f, 0.22f, 0.55f, 0.14f, 0.8f, 0.28f, 0.95f, 0.6f, 0.96f, 0.92f);
        c.Draw(rock, Palette.Lit(new Tint(0.55f, 0.53f, 0.5f), rock));
        c.Draw(Line(0.3f, 0.35f, 0.42f, 0.3f, 0.01f), new Tint(0.7f, 0.68f, 0.65f), false);
        c.Draw(Line(0.7f, 0.4f, 0.82f, 0.5f, 0.01f), new Tint(0.4f, 0.38f, 0.36f), false);
        // The ellipse reaches down to 1.02; clipping it at 0.92 ends the mouth level with the
        // rock's foot.
        var mouth = Ellipse(0.5f, 0.78f, 0.24f, 0.24f).Within(Box(0f, 0f, 1f, 0.92f));
        c.Draw(mouth, Palette.Vertical(new Tint(0.08f, 0.06f, 0.08f), new Tint(0.2f, 0.16f, 0.16f), 0.55f, 0.92f));
        c.Draw(Ellipse(0.22f, 0.22f, 0.14f, 0.06f), new Tint(0.95f, 0.97f, 1f), false);
        Flag(c, 0.74f, 0.06f, side);
    }

    /// <summary>
    /// (x0, y0) is the top left corner and (x1, y1) the bottom right, with y0 the smaller as y
    /// grows downwards. For the ballista's 0.3 to 0.78 the middle rail lies at 0.54 and the top one
    /// at 0.34.
    /// </summary>
    private static void Scaffold(Canvas c, float x0, float y0, float x1, float y1)
    {
        var pole = new Tint(0.78f, 0.62f, 0.38f);
        c.Draw(Line(x0, y1, x0, y0, 0.018f), pole);
        c.Draw(Line(x1, y1, x1, y0, 0.018f), pole);
        c.Draw(Line(x0, (y0 + y1) / 2, x1, (y0 + y1) / 2, 0.014f), pole);
        c.Draw(Line(x0, y1, x1, (y0 + y1) / 2, 0.012f), pole);
        c.Draw(Line(x0, y0 + 0.04f, x1, y0 + 0.04f, 0.014f), pole);
    }

    /// <summary>
    /// The pad spans 0.74 to 0.90, so scaffold poles ending at 0.78 stand on it. Its coloured band
    /// shows the side even while the structure above is half-built.
    /// </summary>
    private static void Base(Canvas c, SideColors side)
    {
        var pad = Box(0.12f, 0.74f, 0.76f, 0.16f, 0.04f);
        c.Draw(pad, Palette.Lit(side.Stone, pad));
        c.Draw(Box(0.12f, 0.74f, 0.76f, 0.04f, 0.02f), side.Main, false);
    }

    private static void Ballista(Canvas c, SideColors side, bool scaffold)
    {
        Shadow(c, 0.5f, 0.9f, 0.42f);
        Base(c, side);
        if (scaffold)
        {
            Scaffold(c, 0.2f, 0.3f, 0.8f, 0.78f);
            c.Draw(Line(0.3f, 0.6f, 0.66f, 0.5f, 0.025f), Palette.Wood);
            return;
        }
        c.Draw(Line(0.4f, 0.76f, 0.5f, 0.56f, 0.03f), Palette.DarkWood);
        c.Draw(Line(0.62f, 0.76f, 0.5f, 0.56f, 0.03f), Palette.DarkWood);
        c.Draw(Line(0.18f, 0.6f, 0.84f, 0.46f, 0.04f), Palette.Wood);
        // The bow's ends fall at about (0.66, 0.28) and (0.66, 0.76): 0.55 + 0.26 cos 65° across
        // and 0.52 ± 0.26 sin 65° down. The two strings start there, so moving the bow means
        // moving them too.
        c.Draw(Arc(0.55f, 0.52f, 0.26f, 0.03f, -65f, 65f), Palette.Iron);
        c.Draw(Line(0.65f, 0.28f, 0.4f, 0.56f, 0.006f), Palette.Plaster, false);
        c.Draw(Line(0.65f, 0.76f, 0.4f, 0.56f, 0.006f), Palette.Plaster, false);
        c.Draw(Line(0.4f, 0.545f, 0.9f, 0.445f, 0.012f), Palette.DarkWood, false);
        c.Draw(Poly(0.96f, 0.43f, 0.88f, 0.41f, 0.89f, 0.47f), Palette.Steel);
        c.Draw(Circle(0.5f, 0.56f, 0.035f), side.Main);
    }

    private static void Cannon(Canvas c, SideColors side, bool scaffold)
    {
        Shadow(c, 0.5f, 0.9f, 0.42f);
        Base(c, side);
        if (scaffold)
        {
            Scaffold(c, 0.2f, 0.32f, 0.8f, 0.78f);
            c.Draw(Circle(0.4f, 0.66f, 0.08f), Palette.Wood);
            return;
        }
        var barrel = Taper(0.28f, 0.56f, 0.84f, 0.4f, 0.13f, 0.09f);
        c.Draw(barrel, Palette.Lit(new Tint(0.35f, 0.37f, 0.42f), barrel));
        c.Draw(Line(0.56f, 0.57f, 0.52f, 0.37f, 0.015f), Palette.Gold, false);
        // The tilt matches the barrel, which rises 0.16 over 0.56, about 16 degrees; it is
        // negative because y grows downwards.
        c.Draw(Ellipse(0.85f, 0.4f, 0.03f, 0.08f, -16f), Canvas.Ink, false);
        var carriage = Box(0.24f, 0.6f, 0.44f, 0.14f, 0.03f);
        c.Draw(carriage, Palette.Lit(side.Main, carriage));
        var wheel = Circle(0.36f, 0.72f, 0.11f);
        c.Draw(wheel, Palette.Lit(Palette.Wood, wheel));
        c.Draw(Circle(0.36f, 0.72f, 0.03f), Palette.Iron, false);
        c.Draw(Line(0.27f, 0.72f, 0.45f, 0.72f, 0.008f), Palette.DarkWood, false);
        c.Draw(Line(0.36f, 0.63f, 0.36f, 0.81f, 0.008f), Palette.DarkWood, false);
    }

    private static void Tower(Canvas c, SideColors side, bool scaffold)
    {
        Shadow(c, 0.5f, 1.42f, 0.36f);
        var legs = Palette.Wood;
        // The legs lean inwards and their tops at 0.5 are later covered by the deck (0.42 to
        // 0.56). Legs and braces are common to the finished and the half-built tower.
        c.Draw(Line(0.24f, 1.4f, 0.32f, 0.5f, 0.03f), legs);
        c.Draw(Line(0.76f, 1.4f, 0.68f, 0.5f, 0.03f), legs);
        c.Draw(Line(0.27f, 1.2f, 0.7f, 0.85f, 0.016f), Palette.DarkWood);
        c.Draw(Line(0.73f, 1.2f, 0.3f, 0.85f, 0.016f), Palette.DarkWood);
        c.Draw(Line(0.3f, 0.85f, 0.7f, 0.85f, 0.016f), Palette.DarkWood);
        // Returning here leaves out the deck, roof and flag, so the half-built tower uses none of
        // the side's colours.
        if (scaffold)
        {
            Scaffold(c, 0.18f, 0.4f, 0.82f, 1.0f);
            return;
        }
        var deck = Box(0.2f, 0.42f, 0.6f, 0.14f, 0.02f);
        c.Draw(deck, Palette.Lit(Palette.Wood, deck));
        c.Draw(Line(0.22f, 0.42f, 0.22f, 0.22f, 0.018f), Palette.DarkWood);
        c.Draw(Line(0.78f, 0.42f, 0.78f, 0.22f, 0.018f), Palette.DarkWood);
        // Drawn after the posts, whose tops at 0.22 disappear behind the roof's lower edge at
        // 0.26.
        var roof = RoundPoly(0.015f, 0.1f, 0.26f, 0.5f, 0.04f, 0.9f, 0.26f);
        c.Draw(roof, Palette.Lit(side.Main, roof));
        c.Draw(Line(0.2f, 0.47f, 0.8f, 0.47f, 0.006f), Palette.DarkWood, false);
        Flag(c, 0.5f, 0f, side);
    }
}
