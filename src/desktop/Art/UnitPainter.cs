/*
 * Draws one animation frame of a unit onto a Canvas, in cell units with y growing downwards. The
 * attack flag and frame number become a pose, and that pose drives every moving part, so no state
 * is kept between calls. The mounted and dragon kinds have painters of their own with fixed
 * coordinates in a larger cell; the rest share one figure built from legs, body, head and weapon
 * around a common centre and vertical shift. Parts are painted from back to front, so the order of
 * the calls decides what covers what.
 */
using System.Collections.Immutable;
using System.Numerics;
using Tint = Hyogen.Platform.Rendering.Color;
using static Hyogen.Desktop.Art.Shape;

namespace Hyogen.Desktop.Art;

/// <summary>Chibi figures facing right, feet near the bottom of their cell, one look per kind.</summary>
internal static class UnitPainter
{
    /// <summary>
    /// A kind is matched by name in several separate switches. One that is missing from them still
    /// gets legs, a body in the side's colour and a bare head with an eye, but no arm or weapon.
    /// </summary>
    public static readonly ImmutableArray<string> Kinds =
        ["heisi", "yumi", "knight", "wiz", "faily", "ninja", "king", "baba", "uma", "yumiL", "seiji", "doragon"];

    /// <summary>
    /// Cells needed by each kind. Cavalry and Dragon place their parts with absolute coordinates
    /// for these sizes, so changing a size here does not rescale the art.
    /// </summary>
    public static (float W, float H) Size(string kind) => kind switch
    {
        "uma" => (1.5f, 1.25f),
        "doragon" => (2f, 2f),
        _ => (1f, 1f),
    };

    /// <summary>Where a frame stands in its loop: body bob, leg swing and weapon swing in degrees.</summary>
    private readonly record struct Pose(bool Attack, int Frame, float Bob, float Swing, float Arm, float Lean);

    /// <summary>
    /// Frames run from 0 to 3. Walking swings the legs 20, 0, -20, 0 degrees and lifts the body
    /// 0.03 on odd frames. An attack takes the arm through -75, 40, 80 and back to 0, with a lean
    /// back on frame 0 and forward on 1 and 2. Other frame numbers fall to the neutral values,
    /// apart from the walking lift, which depends only on the frame being odd.
    /// </summary>
    private static Pose PoseOf(bool attack, int frame) => attack
        ? new Pose(true, frame, 0f, frame == 1 ? 14f : 0f, frame switch { 0 => -75f, 1 => 40f, 2 => 80f, _ => 0f },
            frame switch { 0 => -0.02f, 1 => 0.04f, 2 => 0.03f, _ => 0f })
        : new Pose(false, frame, frame % 2 == 1 ? -0.03f : 0f, frame switch { 0 => 20f, 2 => -20f, _ => 0f }, 0f, 0f);

    public static void Paint(Canvas c, string kind, SideColors side, bool attack, int frame)
    {
        var pose = PoseOf(attack, frame);
        switch (kind)
        {
            case "uma":
                Cavalry(c, side, pose);
                return;
            case "doragon":
                Dragon(c, side, pose);
                return;
        }
        var cx = 0.46f + pose.Lean;
        // The faily hovers 0.12 above the others, and 0.14 on even frames. Negative values move
        // up.
        var lift = kind == "faily" ? -0.12f - (pose.Frame % 2 == 0 ? 0.02f : 0f) : 0f;
        var top = pose.Bob + lift;
        // The shadow ignores top and the lean, so it stays on the ground while the figure bobs,
        // hovers or lunges.
        c.Draw(Ellipse(0.47f, 0.93f, kind == "faily" ? 0.18f : 0.24f, 0.05f), new Tint(0, 0, 0, 0.22f), false);

        // Scales the legs and the default box-shaped body only. Head, arm and weapon keep their
        // size, and the baba body has its own fixed box.
        var big = kind is "baba" or "king" ? 1.12f : kind == "faily" ? 0.82f : 1f;
        var bodyColor = kind switch
        {
            "knight" => Palette.Steel,
            "ninja" => new Tint(0.16f, 0.16f, 0.22f),
            "seiji" => Palette.Plaster,
            "baba" => Palette.Skin,
            _ => side.Main,
        };
        // Pivot for the arm and weapon. It already includes the lean, bob and lift, so Weapon must
        // not add them again.
        var shoulder = new Vector2(cx + 0.02f, 0.55f + top);

        // Behind the body.
        switch (kind)
        {
            case "faily":
                // Odd frames turn the upper wing by -12 degrees and the lower one by +12, so the
                // pair opens and closes instead of tilting together.
                var flap = pose.Frame % 2 == 0 ? 0f : 12f;
                c.Draw(Ellipse(cx - 0.14f, 0.48f + top, 0.16f, 0.08f, -35f - flap), new Tint(0.75f, 0.95f, 1f, 0.75f));
                c.Draw(Ellipse(cx - 0.12f, 0.62f + top, 0.12f, 0.06f, 25f + flap), new Tint(0.75f, 0.95f, 1f, 0.75f));
                break;
            case "king":
                // Only the rear hem corner follows the leg swing: 20 degrees moves it 0.04 cell
                // further back, and -20 brings it 0.04 forward.
                var cape = Poly(cx - 0.05f, 0.50f + top, cx - 0.30f - pose.Swing * 0.002f, 0.86f + top, cx + 0.02f, 0.84f + top);
                c.Draw(cape, Palette.Lit(side.Dark, cape));
                break;
            case "ninja":
                // The upper loose corner gets the bob twice on top of the shift in top. On an odd
                // walking frame it rises 0.09 while the knot rises 0.03, which makes the cloth
                // flutter.
                var tail = Poly(cx - 0.08f, 0.26f + top, cx - 0.38f, 0.20f + top + pose.Bob * 2, cx - 0.36f, 0.30f + top, cx - 0.08f, 0.33f + top);
                c.Draw(tail, side.Main);
                break;
            case "yumi":
                c.Draw(Box(cx - 0.24f, 0.44f + top, 0.1f, 0.26f, 0.03f, -20f), Palette.DarkWood);
                c.Draw(Line(cx - 0.22f, 0.42f + top, cx - 0.14f, 0.36f + top, 0.012f), Palette.Steel);
                break;
        }

        // Legs go down before the body, which then hides the hip joints.
        Legs(c, cx, top, pose, kind == "ninja" ? new Tint(0.12f, 0.12f, 0.18f) : Palette.Boot, big);
        if (kind is "heisi")
        {
            // The shield hangs on the far arm so the sword arm stays readable.
            var shield = Circle(cx - 0.18f, 0.62f + top, 0.15f);
            c.Draw(shield, Palette.Steel);
            var face = Circle(cx - 0.18f, 0.62f + top, 0.115f);
            c.Draw(face, Palette.Lit(side.Main, face), false);
            c.Draw(Circle(cx - 0.18f, 0.62f + top, 0.03f), Palette.Gold, false);
        }

        // The weapon follows the head so that a raised arm or blade passes in front of the face.
        Body(c, kind, cx, top, big, bodyColor, side);
        Head(c, kind, cx, top, big, side, pose);
        Weapon(c, kind, shoulder, side, pose);
        if (kind == "knight")
        {
            // Painted after the weapon, so the shield covers the sword hand at rest: the hand sits
            // at cx + 0.14, 0.65 and the shield spans cx + 0.02 to cx + 0.24 and 0.46 to 0.82,
            // before the vertical shift.
            var tower = Box(cx + 0.02f, 0.46f + top, 0.22f, 0.36f, 0.05f);
            c.Draw(tower, Palette.Lit(side.Main, tower));
            c.Draw(Box(cx + 0.11f, 0.50f + top, 0.04f, 0.28f), Palette.Gold, false);
            c.Draw(Box(cx + 0.05f, 0.58f + top, 0.16f, 0.04f), Palette.Gold, false);
        }
    }

    /// <summary>
    /// Turns one straight leg about a shared hip by +Swing and -Swing, then moves the two results
    /// 0.04 to either side so they remain separate when the swing is 0. At 20 degrees and normal
    /// size each foot travels about 0.055 sideways. The rear leg is darkened to 0.8 to set it
    /// apart.
    /// </summary>
    private static void Legs(Canvas c, float cx, float top, Pose pose, Tint color, float big)
    {
        var hip = new Vector2(cx, 0.74f + top);
        var length = new Vector2(0, 0.16f * big);
        var back = Rotate(hip + length, hip, pose.Swing);
        var front = Rotate(hip + length, hip, -pose.Swing);
        c.Draw(Line(hip.X - 0.04f, hip.Y, back.X - 0.04f, back.Y, 0.045f * big), Palette.Scale(color, 0.8f));
        c.Draw(Line(hip.X + 0.04f, hip.Y, front.X + 0.04f, front.Y, 0.045f * big), color);
    }

    private static void Body(Canvas c, string kind, float cx, float top, float big, Tint color, SideColors side)
    {
        // The box ends at 0.76, just below the hip at 0.74, so no gap opens above the legs. Robes
        // reach 0.86 and leave only the feet showing. For the box, big changes the width but not
        // the height, so the belt drawn later uses the same factor to match it.
        Shape body = kind switch
        {
            "wiz" or "seiji" => RoundPoly(0.03f, cx - 0.11f, 0.47f + top, cx + 0.11f, 0.47f + top, cx + 0.18f, 0.86f + top, cx - 0.18f, 0.86f + top),
            "baba" => Box(cx - 0.18f, 0.46f + top, 0.36f, 0.30f, 0.1f),
            _ => Box(cx - 0.14f * big, 0.47f + top, 0.28f * big, 0.29f, 0.08f),
        };
        c.Draw(body, Palette.Lit(color, body));
        switch (kind)
        {
            case "baba":
                var cloth = Box(cx - 0.18f, 0.66f + top, 0.36f, 0.12f, 0.04f);
                c.Draw(cloth, Palette.Lit(side.Main, cloth));
                c.Draw(Line(cx - 0.16f, 0.47f + top, cx + 0.14f, 0.70f + top, 0.025f), Palette.Wood, false);
                break;
            case "seiji":
                c.Draw(Box(cx - 0.025f, 0.48f + top, 0.05f, 0.37f), side.Main, false);
                break;
            case "knight":
                c.Draw(Box(cx - 0.13f, 0.66f + top, 0.26f, 0.04f), side.Main, false);
                break;
            case "ninja":
                c.Draw(Box(cx - 0.13f, 0.64f + top, 0.26f, 0.035f), side.Main, false);
                break;
            case "wiz":
                c.Draw(Box(cx - 0.14f, 0.64f + top, 0.28f, 0.035f), Palette.Gold, false);
                break;
            default:
                c.Draw(Box(cx - 0.14f * big, 0.66f + top, 0.28f * big, 0.04f), Palette.DarkWood, false);
                c.Draw(Box(cx - 0.02f, 0.655f + top, 0.05f, 0.05f), Palette.Gold, false);
                break;
        }
    }

    /// <summary>
    /// Paints the skin circle first, then the headgear, then the eye, so face openings must leave
    /// the eye position at hx + 0.08 clear. The switch sections share one variable scope, which is
    /// why each piece of headgear needs a distinct local name.
    /// </summary>
    private static void Head(Canvas c, string kind, float cx, float top, float big, SideColors side, Pose pose)
    {
        var hx = cx + 0.02f;
        var hy = 0.33f + top;
        var r = 0.15f * (kind == "faily" ? 0.95f : 1f);
        var head = Circle(hx, hy, r);
        c.Draw(head, Palette.Lit(Palette.Skin, head, 0.6f));
        var eyeColor = new Tint(0.12f, 0.1f, 0.14f);
        switch (kind)
        {
            case "heisi":
                // The box ends 0.02 above the head's centre and cuts the circle to a dome; the
                // steel rim drawn next hides the cut.
                var helm = Circle(hx, hy - 0.01f, r + 0.015f).Within(Box(hx - 0.3f, hy - 0.3f, 0.6f, 0.28f));
                c.Draw(helm, Palette.Lit(side.Main, helm));
                c.Draw(Box(hx - r - 0.02f, hy - 0.04f, 2 * r + 0.04f, 0.04f, 0.02f), Palette.Steel);
                break;
            case "yumi":
                // Subtracting a smaller circle set forward and down leaves a crescent round the
                // back of the head and an opening on the facing side. The faily hair and the seiji
                // cowl are shaped the same way.
                var hood = Circle(hx - 0.01f, hy - 0.01f, r + 0.02f).Minus(Circle(hx + 0.06f, hy + 0.04f, 0.12f));
                c.Draw(hood, Palette.Lit(side.Main, hood));
                break;
            case "knight":
                var helmet = Circle(hx, hy, r + 0.01f);
                c.Draw(helmet, Palette.Lit(Palette.Steel, helmet));
                c.Draw(Box(hx + 0.02f, hy - 0.01f, 0.13f, 0.035f, 0.01f), new Tint(0.15f, 0.15f, 0.2f), false);
                var plume = Ellipse(hx - 0.06f, hy - 0.17f, 0.1f, 0.05f, -25f);
                c.Draw(plume, side.Main);
                // Zero alpha serves as the signal to skip the eye and cheek below, since the visor
                // slit stands in for them.
                eyeColor = eyeColor with { A = 0f };
                break;
            case "wiz":
                var brim = Ellipse(hx, hy - 0.08f, 0.22f, 0.045f);
                var cone = RoundPoly(0.01f, hx - 0.13f, hy - 0.09f, hx + 0.12f, hy - 0.09f, hx - 0.12f, hy - 0.40f);
                c.Draw(cone, Palette.Lit(side.Main, cone));
                // The brim comes after the cone to cover its flat base.
                c.Draw(brim, Palette.Lit(side.Dark, brim));
                c.Draw(Circle(hx - 0.04f, hy - 0.2f, 0.025f), Palette.Gold, false);
                break;
            case "faily":
                var hair = Circle(hx - 0.02f, hy - 0.03f, r + 0.01f).Minus(Circle(hx + 0.08f, hy + 0.05f, 0.12f));
                c.Draw(hair, Palette.Lit(new Tint(1f, 0.86f, 0.35f), hair));
                c.Draw(Circle(hx + 0.02f, hy - r - 0.02f, 0.03f), side.Light);
                break;
            case "ninja":
                // The slit cut from the mask lets the skin below show. It spans hx - 0.02 to hx +
                // 0.18 and hy - 0.04 to hy + 0.03, and the eye falls inside it.
                var mask = Circle(hx, hy, r + 0.01f).Minus(Box(hx - 0.02f, hy - 0.04f, 0.2f, 0.07f, 0.02f));
                c.Draw(mask, Palette.Lit(new Tint(0.18f, 0.18f, 0.25f), mask));
                c.Draw(Box(hx - r, hy - 0.09f, 2 * r, 0.04f, 0.015f), side.Main, false);
                break;
            case "king":
                var beard = Ellipse(hx + 0.02f, hy + 0.09f, 0.12f, 0.08f);
                c.Draw(beard, Palette.Lit(new Tint(0.55f, 0.35f, 0.2f), beard));
                var crown = Poly(hx - 0.12f, hy - 0.09f, hx - 0.13f, hy - 0.24f, hx - 0.06f, hy - 0.16f, hx, hy - 0.27f,
                    hx + 0.06f, hy - 0.16f, hx + 0.13f, hy - 0.24f, hx + 0.12f, hy - 0.09f);
                c.Draw(crown, Palette.Lit(Palette.Gold, crown));
                c.Draw(Circle(hx, hy - 0.13f, 0.025f), side.Main, false);
                break;
            case "baba":
                var band = Box(hx - r, hy - 0.1f, 2 * r, 0.05f, 0.02f);
                c.Draw(band, side.Main);
                c.Draw(Circle(hx - 0.02f, hy - r + 0.005f, 0.06f).Within(Box(hx - 0.2f, hy - 0.3f, 0.4f, 0.15f)), new Tint(0.35f, 0.2f, 0.1f), false);
                c.Draw(Taper(hx - 0.14f, hy - 0.12f, hx - 0.2f, hy - 0.24f, 0.03f, 0.008f), Palette.Plaster);
                c.Draw(Taper(hx + 0.12f, hy - 0.12f, hx + 0.18f, hy - 0.24f, 0.03f, 0.008f), Palette.Plaster);
                break;
            case "yumiL":
                var cap = Ellipse(hx, hy - 0.07f, 0.2f, 0.05f);
                // The crown is cut flat at hy - 0.07, the centre line of the brim, which is drawn
                // over the cut.
                var crownHat = Circle(hx, hy - 0.07f, 0.11f).Within(Box(hx - 0.2f, hy - 0.3f, 0.4f, 0.23f));
                c.Draw(crownHat, Palette.Lit(side.Dark, crownHat));
                c.Draw(cap, Palette.Lit(side.Main, cap));
                c.Draw(Line(hx - 0.05f, hy - 0.14f, hx - 0.16f, hy - 0.26f, 0.015f), Palette.Plaster);
                break;
            case "seiji":
                var whiteBeard = Poly(hx - 0.06f, hy + 0.05f, hx + 0.14f, hy + 0.05f, hx + 0.04f, hy + 0.26f);
                c.Draw(whiteBeard, Palette.Lit(Palette.Plaster, whiteBeard));
                // The cowl is drawn after the beard and so overlaps its upper edge.
                var cowl = Circle(hx - 0.01f, hy - 0.01f, r + 0.025f).Minus(Circle(hx + 0.07f, hy + 0.05f, 0.12f));
                c.Draw(cowl, Palette.Lit(side.Main, cowl));
                break;
        }
        if (eyeColor.A > 0f)
        {
            c.Draw(Ellipse(hx + 0.08f, hy + 0.005f, 0.018f, 0.028f), eyeColor, false);
            if (kind is not "ninja")
            {
                c.Draw(Circle(hx + 0.115f, hy + 0.06f, 0.02f), new Tint(0.95f, 0.55f, 0.55f, 0.6f), false);
            }
        }
        // Neither value alters the head: bob and lean arrive through top and cx, and a king at
        // 1.12 keeps the same 0.15 radius as a heisi.
        _ = pose;
        _ = big;
    }

    /// <summary>
    /// Swung weapons are described by offsets from the hand in the rest pose and turned with the
    /// arm. The yumi, yumiL and seiji branches ignore the arm angle and place their gear straight
    /// from the shoulder. Each branch has its own braces, so names such as tip and len can be
    /// reused.
    /// </summary>
    private static void Weapon(Canvas c, string kind, Vector2 shoulder, SideColors side, Pose pose)
    {
        var angle = pose.Arm;
        var hand = Rotate(shoulder + new Vector2(0.12f, 0.1f), shoulder, angle);
        // Turns an offset about the hand by the arm's angle, which keeps arm and weapon rigid. A
        // weapon point that skips this step would stay behind during a swing.
        Vector2 R(float dx, float dy) => Rotate(hand + new Vector2(dx, dy), hand, angle);
        // The named colours repeat those chosen for the body in Paint, so a change to one needs
        // the same change in the other.
        var armColor = kind switch
        {
            "baba" => Palette.Skin,
            "knight" => Palette.Steel,
            "ninja" => new Tint(0.16f, 0.16f, 0.22f),
            "seiji" => Palette.Plaster,
            _ => Palette.Scale(side.Main, 0.9f),
        };
        var armWidth = kind == "baba" ? 0.05f : 0.038f;
        // Arm and Fist are separate so that a branch can draw the arm, then the weapon, then the
        // fist closed over the grip.
        void Arm() => c.Draw(Line(shoulder.X, shoulder.Y, hand.X, hand.Y, armWidth), armColor);
        void Fist() => c.Draw(Circle(hand.X, hand.Y, 0.04f), Palette.Skin);
        switch (kind)
        {
            case "heisi":
            case "knight":
            case "ninja":
                {
                    var len = kind == "ninja" ? 0.36f : 0.32f;
                    var tip = R(0.10f, -len);
                    var bladeColor = kind == "ninja" ? new Tint(0.86f, 0.88f, 0.92f) : Palette.Steel;
                    Arm();
                    c.Draw(Taper(hand.X, hand.Y, tip.X, tip.Y, 0.035f, 0.012f), bladeColor);
                    var g0 = R(-0.06f, -0.03f);
                    var g1 = R(0.07f, 0.0f);
                    c.Draw(Line(g0.X, g0.Y, g1.X, g1.Y, 0.018f), kind == "ninja" ? Palette.Iron : Palette.Gold);
                    Fist();
                    break;
                }
            case "yumi":
                {
                    // The pattern groups as Attack and (frame 0 or 3), so the string is drawn back
                    // 0.08 only on those attack frames and is straight otherwise.
                    var pull = pose.Attack && pose.Frame is 0 or 3 ? 0.08f : 0f;
                    var bowHand = shoulder + new Vector2(0.2f, 0.0f);
                    c.Draw(Line(shoulder.X, shoulder.Y, bowHand.X, bowHand.Y, 0.036f), armColor);
                    c.Draw(Arc(bowHand.X - 0.12f, bowHand.Y, 0.2f, 0.035f, -70f, 70f), Palette.Wood);
                    // Recomputes the upper end of the arc above from the same centre, radius 0.2
                    // and angle of -70 degrees; a change to the arc must be repeated here or the
                    // string comes off the bow. The lower end is its mirror image about the hand's
                    // height.
                    var top = new Vector2(bowHand.X - 0.12f, bowHand.Y) + 0.2f * new Vector2(MathF.Cos(-70f * MathF.PI / 180f), MathF.Sin(-70f * MathF.PI / 180f));
                    var bottom = new Vector2(top.X, 2 * bowHand.Y - top.Y);
                    var nock = new Vector2(top.X - pull, bowHand.Y);
                    c.Draw(Line(top.X, top.Y, nock.X, nock.Y, 0.007f), Palette.Plaster, false);
                    c.Draw(Line(nock.X, nock.Y, bottom.X, bottom.Y, 0.007f), Palette.Plaster, false);
                    // The arrow is gone on attack frames 1 and 2, after the release, and is back
                    // on frame 3 for the next draw.
                    if (!pose.Attack || pose.Frame != 1 && pose.Frame != 2)
                    {
                        c.Draw(Line(nock.X, nock.Y, bowHand.X + 0.12f, bowHand.Y, 0.01f), Palette.Wood, false);
                        c.Draw(Poly(bowHand.X + 0.16f, bowHand.Y, bowHand.X + 0.11f, bowHand.Y - 0.03f, bowHand.X + 0.11f, bowHand.Y + 0.03f), Palette.Steel, false);
                    }
                    c.Draw(Circle(bowHand.X, bowHand.Y, 0.04f), Palette.Skin);
                    break;
                }
            case "wiz":
            case "faily":
                {
                    var len = kind == "wiz" ? 0.42f : 0.2f;
                    var foot = R(-0.02f, 0.14f);
                    var tip = R(0.04f, -len);
                    Arm();
                    c.Draw(Line(foot.X, foot.Y, tip.X, tip.Y, kind == "wiz" ? 0.022f : 0.012f), kind == "wiz" ? Palette.Wood : Palette.Gold);
                    // Only the faint halo grows, from radius 0.09 to 0.144, on attack frames 1 and
                    // 2; the solid orb drawn over it keeps its size.
                    var glow = pose.Attack && pose.Frame is 1 or 2 ? 1.6f : 1f;
                    var orbColor = kind == "wiz" ? new Tint(1f, 0.6f, 0.2f) : new Tint(0.7f, 1f, 0.95f);
                    c.Draw(Circle(tip.X, tip.Y, 0.09f * glow), orbColor with { A = 0.3f }, false);
                    c.Draw(Circle(tip.X, tip.Y, kind == "wiz" ? 0.045f : 0.03f), orbColor);
                    Fist();
                    break;
                }
            case "king":
                {
                    var tip = R(0.05f, -0.46f);
                    var butt = R(-0.01f, 0.1f);
                    Arm();
                    c.Draw(Line(butt.X, butt.Y, tip.X, tip.Y, 0.024f), Palette.DarkWood);
                    // The five blade corners go round the outline in order, each turned with the
                    // arm. The two at dx 0.05 lie along the upper shaft and hold the blade to it.
                    var b0 = R(0.05f, -0.44f);
                    var b1 = R(0.24f, -0.52f);
                    var b2 = R(0.27f, -0.36f);
                    var b3 = R(0.25f, -0.22f);
                    var b4 = R(0.05f, -0.30f);
                    var blade = RoundPoly(0.01f, b0.X, b0.Y, b1.X, b1.Y, b2.X, b2.Y, b3.X, b3.Y, b4.X, b4.Y);
                    c.Draw(blade, Palette.Lit(Palette.Steel, blade));
                    Fist();
                    break;
                }
            case "baba":
                {
                    var head = R(0.08f, -0.34f);
                    Arm();
                    // Shading comes from a 0.3 circle round the club's head rather than from the
                    // club's own outline. The larger fist below replaces Fist to suit the thicker
                    // arm.
                    c.Draw(Taper(hand.X, hand.Y, head.X, head.Y, 0.03f, 0.075f), Palette.Lit(Palette.Wood, Circle(head.X, head.Y, 0.3f)));
                    c.Draw(Circle(hand.X, hand.Y, 0.05f), Palette.Skin);
                    break;
                }
            case "yumiL":
                {
                    // On attack frame 1 the stock, limbs and string position jump back 0.04, while
                    // the hand stays fixed to the shoulder.
                    var recoil = pose.Attack && pose.Frame == 1 ? -0.04f : 0f;
                    var stock0 = shoulder + new Vector2(-0.06f + recoil, 0.0f);
                    var stock1 = shoulder + new Vector2(0.42f + recoil, -0.02f);
                    c.Draw(Line(stock0.X, stock0.Y, stock1.X, stock1.Y, 0.03f), Palette.Wood);
                    var limbX = stock1.X - 0.06f;
                    c.Draw(Arc(limbX - 0.18f, stock1.Y, 0.2f, 0.028f, -38f, 38f), Palette.Iron);
                    c.Draw(Circle(shoulder.X + 0.14f, shoulder.Y + 0.02f, 0.04f), Palette.Skin);
                    // The bolt lies on the stock while walking and on attack frames 0 and 3, and
                    // is missing on 1 and 2 once shot.
                    if (!pose.Attack || pose.Frame is 0 or 3)
                    {
                        c.Draw(Line(stock0.X + 0.1f, stock0.Y - 0.04f, stock1.X + 0.04f, stock1.Y - 0.04f, 0.01f), Palette.Steel, false);
                    }
                    break;
                }
            case "seiji":
                {
                    // The book rises 0.06 on attack frames 1 and 2, the same frames that show the
                    // sparkles, and the arm and pages follow because they are measured from it.
                    var book = shoulder + new Vector2(0.2f, 0.06f - (pose.Attack && pose.Frame is 1 or 2 ? 0.06f : 0f));
                    c.Draw(Line(shoulder.X, shoulder.Y, book.X - 0.04f, book.Y, 0.038f), armColor);
                    var cover = Box(book.X - 0.1f, book.Y - 0.07f, 0.2f, 0.13f, 0.02f);
                    c.Draw(cover, side.Dark);
                    c.Draw(Box(book.X - 0.09f, book.Y - 0.075f, 0.085f, 0.11f, 0.01f), Palette.Plaster, false);
                    c.Draw(Box(book.X + 0.005f, book.Y - 0.075f, 0.085f, 0.11f, 0.01f), Palette.Plaster, false);
                    if (pose.Attack && pose.Frame is 1 or 2)
                    {
                        Sparkle(c, book.X + 0.05f, book.Y - 0.18f, 0.06f, Palette.Gold);
                        Sparkle(c, book.X - 0.06f, book.Y - 0.25f, 0.04f, side.Light);
                    }
                    break;
                }
        }
    }

    /// <summary>
    /// Builds a four-pointed star from eight corners, alternating tips at distance r with inner
    /// corners at a quarter of r on both axes. A larger quarter factor makes the star fatter.
    /// </summary>
    public static void Sparkle(Canvas c, float x, float y, float r, Tint color)
    {
        var star = Poly(x, y - r, x + r * 0.25f, y - r * 0.25f, x + r, y, x + r * 0.25f, y + r * 0.25f,
            x, y + r, x - r * 0.25f, y + r * 0.25f, x - r, y, x - r * 0.25f, y - r * 0.25f);
        c.Draw(star, color, false);
    }

    /// <summary>
    /// Bob moves horse and rider together, while the shadow stays put. Swing drives the legs, and
    /// the spear takes its motion from the frame number, not from the pose's arm or lean.
    /// </summary>
    private static void Cavalry(Canvas c, SideColors side, Pose pose)
    {
        var bob = pose.Bob;
        c.Draw(Ellipse(0.72f, 1.17f, 0.5f, 0.06f), new Tint(0, 0, 0, 0.22f), false);
        var coat = new Tint(0.55f, 0.36f, 0.22f);
        var dark = Palette.Scale(coat, 0.75f);
        // Legs pair up diagonally like a trot.
        float[] hips = [0.38f, 0.50f, 0.92f, 1.04f];
        for (var i = 0; i < 4; i++)
        {
            // The two signs multiply to +, -, -, + for hips 0 to 3, so the outer legs move
            // together against the inner two. On walking frame 0 that is 20, -20, -20, 20 degrees.
            var swing = (i % 2 == 0 ? 1 : -1) * (i < 2 ? 1 : -1) * pose.Swing;
            var hip = new Vector2(hips[i], 0.86f + bob);
            var foot = Rotate(hip + new Vector2(0, 0.26f), hip, swing);
            c.Draw(Line(hip.X, hip.Y, foot.X, foot.Y, 0.045f), i % 2 == 0 ? dark : coat);
            c.Draw(Circle(foot.X, foot.Y + 0.01f, 0.04f), new Tint(0.2f, 0.16f, 0.14f));
        }
        c.Draw(Taper(0.3f, 0.72f + bob, 0.14f, 0.95f + bob, 0.05f, 0.02f), new Tint(0.25f, 0.17f, 0.12f));
        var body = Ellipse(0.72f, 0.78f + bob, 0.42f, 0.17f);
        c.Draw(body, Palette.Lit(coat, body));
        var neck = Taper(1.0f, 0.74f + bob, 1.2f, 0.48f + bob, 0.11f, 0.08f);
        c.Draw(neck, Palette.Lit(coat, neck));
        var head = Ellipse(1.28f, 0.52f + bob, 0.15f, 0.08f, 30f);
        c.Draw(head, Palette.Lit(coat, head));
        c.Draw(Taper(1.1f, 0.42f + bob, 1.0f, 0.62f + bob, 0.04f, 0.03f), new Tint(0.25f, 0.17f, 0.12f), false);
        c.Draw(Circle(1.27f, 0.48f + bob, 0.018f), Canvas.Ink, false);
        var cloth = Box(0.5f, 0.66f + bob, 0.44f, 0.2f, 0.05f);
        c.Draw(cloth, Palette.Lit(side.Main, cloth));
        c.Draw(Box(0.5f, 0.82f + bob, 0.44f, 0.035f), Palette.Gold, false);

        // Rider: a spear held level, thrust forward on attack.
        var rx = 0.70f;
        var ry = bob;
        var riderBody = Box(rx - 0.11f, 0.42f + ry, 0.22f, 0.24f, 0.07f);
        c.Draw(riderBody, Palette.Lit(side.Main, riderBody));
        // Despite its name this circle is the rider's bare head, painted in skin colour; the steel
        // cap on top is a slightly larger circle cut off above the eye.
        var helm = Circle(rx + 0.01f, 0.31f + ry, 0.12f);
        c.Draw(helm, Palette.Lit(Palette.Skin, helm, 0.6f));
        c.Draw(Circle(rx + 0.01f, 0.30f + ry, 0.13f).Within(Box(rx - 0.2f, 0.1f + ry, 0.4f, 0.18f)), Palette.Lit(Palette.Steel, helm));
        c.Draw(Ellipse(rx + 0.07f, 0.32f + ry, 0.016f, 0.024f), Canvas.Ink, false);
        // The spear draws back 0.12, thrusts to 0.18, eases to 0.12 and returns to 0. The whole
        // shaft moves by this amount but the hand by half, 0.09 at full thrust, so the shaft
        // appears to slide through the grip.
        var thrust = pose.Attack ? pose.Frame switch { 0 => -0.12f, 1 => 0.18f, 2 => 0.12f, _ => 0f } : 0f;
        var tipX = 1.42f + thrust;
        c.Draw(Line(rx - 0.3f + thrust, 0.50f + ry, tipX - 0.06f, 0.44f + ry, 0.018f), Palette.DarkWood);
        c.Draw(Poly(tipX, 0.435f + ry, tipX - 0.1f, 0.41f + ry, tipX - 0.1f, 0.47f + ry), Palette.Steel);
        c.Draw(Circle(rx + 0.12f + thrust * 0.5f, 0.48f + ry, 0.035f), Palette.Skin);
    }

    /// <summary>
    /// Paints the far wing, tail and legs before the body, and the near wing after the neck and
    /// head. The bob is doubled for the larger figure, so odd walking frames lift it 0.06.
    /// </summary>
    private static void Dragon(Canvas c, SideColors side, Pose pose)
    {
        var bob = pose.Bob * 2f;
        // Added only to the outer wing points, so the wings hinge at the body. On odd walking
        // frames the tips drop 0.12 against a lift of 0.06, a net 0.06 downwards. Attacks hold the
        // wings still.
        var flap = pose.Attack ? 0f : (pose.Frame % 2 == 0 ? 0f : 0.12f);
        c.Draw(Ellipse(0.95f, 1.9f, 0.75f, 0.08f), new Tint(0, 0, 0, 0.22f), false);
        var wingBack = Poly(0.8f, 0.9f + bob, 0.3f, 0.2f + flap + bob, 0.55f, 0.35f + flap + bob, 0.7f, 0.3f + flap + bob, 1.05f, 0.85f + bob);
        c.Draw(wingBack, Palette.Lit(side.Dark, wingBack));
        var tail = Taper(0.62f, 1.35f + bob, 0.08f, 1.62f + bob, 0.16f, 0.03f);
        c.Draw(tail, Palette.Lit(side.Main, tail));
        c.Draw(Poly(0.02f, 1.55f + bob, 0.16f, 1.5f + bob, 0.1f, 1.72f + bob), side.Dark);
        // The sign makes the two legs swing in opposite directions and also selects the darker
        // shade for the rear one.
        foreach (var (x, s) in new[] { (0.7f, 1f), (1.15f, -1f) })
        {
            var hip = new Vector2(x, 1.5f + bob);
            var foot = Rotate(hip + new Vector2(0, 0.32f), hip, s * pose.Swing);
            c.Draw(Line(hip.X, hip.Y, foot.X, foot.Y, 0.09f), Palette.Scale(side.Main, s > 0 ? 0.8f : 1f));
            c.Draw(Ellipse(foot.X + 0.05f, foot.Y + 0.03f, 0.11f, 0.05f), Palette.Scale(side.Main, 0.7f));
        }
        var body = Ellipse(0.92f, 1.28f + bob, 0.45f, 0.33f, -15f);
        c.Draw(body, Palette.Lit(side.Main, body));
        var belly = Ellipse(1.05f, 1.36f + bob, 0.28f, 0.2f, -25f);
        c.Draw(belly, Palette.Lit(new Tint(0.98f, 0.88f, 0.62f), belly), false);
        for (var i = 0; i < 4; i++)
        {
            c.Draw(Line(0.9f + i * 0.07f, 1.22f + i * 0.06f + bob, 1.2f + i * 0.02f, 1.15f + i * 0.08f + bob, 0.006f), new Tint(0.8f, 0.65f, 0.4f), false);
        }
        // Moves the head and the upper end of the neck while the neck's base stays at 1.12, so the
        // neck stretches on the strike.
        var lunge = pose.Attack ? pose.Frame switch { 0 => -0.08f, 1 => 0.1f, 2 => 0.08f, _ => 0f } : 0f;
        var neck = Taper(1.12f, 1.1f + bob, 1.4f + lunge, 0.68f + bob, 0.17f, 0.12f);
        c.Draw(neck, Palette.Lit(side.Main, neck));
        var hx = 1.5f + lunge;
        var hy = 0.6f + bob;
        // Horns are drawn before the head so that it covers their roots.
        c.Draw(Taper(hx - 0.1f, hy - 0.12f, hx - 0.3f, hy - 0.32f, 0.04f, 0.01f), Palette.Plaster);
        c.Draw(Taper(hx - 0.02f, hy - 0.13f, hx - 0.12f, hy - 0.36f, 0.04f, 0.01f), Palette.Plaster);
        var head = RoundPoly(0.06f, hx - 0.2f, hy - 0.12f, hx + 0.1f, hy - 0.1f, hx + 0.32f, hy + 0.02f, hx + 0.3f, hy + 0.12f, hx - 0.15f, hy + 0.14f);
        c.Draw(head, Palette.Lit(side.Main, head));
        c.Draw(Ellipse(hx, hy - 0.03f, 0.045f, 0.035f), new Tint(1f, 0.9f, 0.3f), false);
        c.Draw(Ellipse(hx + 0.01f, hy - 0.03f, 0.015f, 0.03f), Canvas.Ink, false);
        c.Draw(Circle(hx + 0.27f, hy + 0.02f, 0.018f), Canvas.Ink, false);
        var wingFront = Poly(0.95f, 1.0f + bob, 0.7f, 0.1f + flap + bob, 1.0f, 0.3f + flap + bob, 1.15f, 0.25f + flap + bob, 1.3f, 0.95f + bob);
        c.Draw(wingFront, Palette.Lit(Palette.Mix(side.Main, side.Dark, 0.4f), wingFront));
        // The ribs carry the same flap and bob as the wing points they run to, which keeps them on
        // the membrane as it moves.
        c.Draw(Line(0.97f, 0.98f + bob, 0.72f, 0.13f + flap + bob, 0.012f), side.Dark, false);
        c.Draw(Line(0.97f, 0.98f + bob, 1.01f, 0.32f + flap + bob, 0.012f), side.Dark, false);
        if (pose.Attack && pose.Frame is 1 or 2)
        {
            var len = pose.Frame == 1 ? 0.45f : 0.3f;
            // The flame starts at the snout and its end is capped at 1.97 to stay within the
            // two-cell width. On frame 1 hx is 1.6, so the start is 1.92 and the end, 2.37
            // uncapped, becomes 1.97.
            var fire = Taper(hx + 0.32f, hy + 0.06f, MathF.Min(hx + 0.32f + len, 1.97f), hy + 0.22f, 0.04f, 0.14f);
            c.Draw(fire, Palette.Vertical(new Tint(1f, 0.95f, 0.5f), new Tint(1f, 0.4f, 0.1f), hy - 0.1f, hy + 0.35f));
        }
    }
}
