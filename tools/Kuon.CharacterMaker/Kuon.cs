/*
 * Draws a character's skin, arms, hands and facial features as separate pictures and assembles
 * them into a rig, along with the polygons that mark her touch areas. Build runs from top to
 * bottom: it takes a rig from Standard.Make, declares the parts, then fills a Picture with curved
 * shapes for each piece and hands it to the rig under a name, a part and a warp or rotation.
 * Features that move also pass lambdas that shift points or set opacity from parameter values.
 * Coordinates are model units with y growing downward, and paired pieces are described once and
 * mirrored. FaceShape gives the head outline on its own.
 */
using System.Numerics;
using static Kuon.CharacterMaker.Curves;
using static Kuon.CharacterMaker.Picture;
using static Kuon.CharacterMaker.Standard;

namespace Kuon.CharacterMaker;

/// <summary>Kuon herself: skin, face and its features, arms and hands, and the touch areas of her body parts.</summary>
public static class Kuon
{
    /// <summary>
    /// Call sites soften these with expressions such as SkinLine with { W = 0.5f }, which copy the
    /// vector, so the shared value stays as it is. Hex sets alpha to 1 when none is given.
    /// </summary>
    public static readonly Vector4 Skin = Hex("fff0e8"), SkinShade = Hex("f8d3c6"), SkinLine = Hex("c98d80");
    public static readonly Vector4 Lash = Hex("3a2b36"), Brow = Hex("8c7b93"), Lip = Hex("c0646c");
    const float S = 1.0f; // texels per model unit
    /// <summary>How far below the model's box her body and clothes go (the box's bottom is at 1500).</summary>
    public const float Below = 1900;

    /// <summary>
    /// Warp and rotation names such as BREATH_WARP, FACE_WARP and ARM_R_ROT are plain strings that
    /// this method uses but does not define, so their spelling has to match the rest of the rig's
    /// setup. The rig is returned unsaved; the caller writes it out.
    /// </summary>
    public static Rig Build()
    {
        var r = Standard.Make();
        // The second argument names a part that an earlier call here has already added; keep
        // parents ahead of their children.
        r.Part("PARTS_BODY"); r.Part("PARTS_ARM_R", "PARTS_BODY"); r.Part("PARTS_ARM_L", "PARTS_BODY");
        r.Part("PARTS_FACE"); r.Part("PARTS_EYE", "PARTS_FACE"); r.Part("PARTS_MOUTH", "PARTS_FACE");
        HairPhysics(r);

        // body
        var neck = new Picture(V(430, 700), V(570, 960), S);
        var neckShape = Blob(V(452, 720), V(548, 720), V(552, 880), V(575, 935), V(425, 935), V(448, 880));
        // The skin goes down first because the shades after it only tint texels that already have
        // paint. The two side lines use Paint instead, so they can add cover just outside the
        // skin's edge.
        neck.Paint(neckShape, Skin);
        neck.SoftShade(new Ellipse(V(500, 738), 74, 44), SkinShade with { W = 0.95f }, 30); // under the chin
        neck.SoftShade(new Ellipse(V(452, 850), 10, 110), SkinShade with { W = 0.45f }, 18);
        neck.SoftShade(new Ellipse(V(548, 850), 10, 110), SkinShade with { W = 0.45f }, 18);
        neck.Paint(new Stroke(Line(V(452, 740), V(449, 880), V(428, 930)), 3, 2), SkinLine with { W = 0.6f });
        neck.Paint(new Stroke(Line(V(548, 740), V(551, 880), V(572, 930)), 3, 2), SkinLine with { W = 0.6f });
        r.Drawable("NECK", "PARTS_BODY", "BREATH_WARP", 200, neck, 2, 3);

        // she goes on below the model's box, so no window shows where she ends
        var body = new Picture(V(270, 880), V(730, Below), 0.5f);
        // The curve bulges past its lowest points: halfway between the two at 1900 it reaches (9 *
        // 1900 + 9 * 1900 - 1500 - 1500) / 16 = 1950. The picture ends at Below, which cuts the
        // bulge off to a straight bottom edge.
        var torso = Blob(V(330, 950), V(420, 915), V(500, 910), V(580, 915), V(670, 950), V(700, 1040), V(680, 1230), V(702, 1500), V(706, Below), V(294, Below), V(298, 1500), V(320, 1230), V(300, 1040));
        body.Paint(torso, Skin);
        // This reaches up to 890, above the torso's top near 910, but Shade leaves alpha alone, so
        // the part above the skin stays clear.
        body.Shade(new Ellipse(V(500, 930), 90, 40), SkinShade with { W = 0.7f });
        r.Drawable("BODY", "PARTS_BODY", "BREATH_WARP", 210, body, 3, 4);

        foreach (bool left in new[] { false, true })
        {
            float m = left ? -1 : 1; // mirror about x = 500
            // The right side is drawn as written and the left is reflected, so 290 becomes 710.
            // Reflection reverses the direction in which the points run, which Polygon tolerates
            // because its inside test counts edge crossings.
            Vector2 X(float x, float y) => V(left ? 1000 - x : x, y);
            string side = left ? "L" : "R", rot = $"ARM_{side}_ROT", part = $"PARTS_ARM_{side}";
            // The two x values are swapped for the left arm so that min stays below max after
            // mirroring: X(400) = 600 and X(270) = 730. Unswapped, the width would be negative and
            // the picture would shrink to one texel across.
            var arm = new Picture(X(left ? 400 : 270, 930), X(left ? 270 : 400, 1410), S);
            var armShape = Blob(X(305, 950), X(350, 935), X(372, 990), X(368, 1120), X(356, 1260), X(346, 1390), X(306, 1392), X(296, 1260), X(290, 1120), X(292, 1000));
            arm.Paint(armShape, Skin);
            arm.Outline(armShape, 2, SkinLine with { W = 0.45f });
            // This shade is not mirrored: it sits at x = 300 on the right arm and at 650 on the
            // left, toward the low-x edge both times, so both arms look lit from the same side.
            arm.Shade(new Ellipse(X(left ? 350 : 300, 1150), 28, 260), SkinShade with { W = 0.55f });
            arm.Paint(new Stroke(Line(X(292, 1000), X(290, 1120), X(296, 1260), X(306, 1390)), 3, 2), SkinLine with { W = 0.5f });
            r.Drawable($"ARM_{side}", part, rot, 400, arm, 1, 4, hit: null);

            var hand = new Picture(X(left ? 380 : 262, 1360), X(left ? 262 : 380, 1500), S);
            // Palm, fingers and thumb are joined into one shape before anything is painted, so the
            // outline follows the whole silhouette and does not cut across the finger roots.
            Shape handShape = Blob(X(298, 1374), X(348, 1371), X(354, 1416), X(344, 1450), X(302, 1454), X(291, 1418));
            float[] reach = [1474, 1484, 1482, 1470]; // the middle fingers longest, curling in a little
            for (int f = 0; f < 4; f++)
            {
                // The finger centres fall at 300.5, 313, 325.5 and 338. The spacing equals the
                // stroke's starting width of 12.5, so neighbours just touch at the root and part
                // as they taper to 10.
                float fx = 300.5f + f * 12.5f;
                handShape = handShape.Or(new Stroke(Line(X(fx, 1436), X(fx - 0.5f, (1436 + reach[f]) / 2), X(fx + 1.5f, reach[f])), 12.5f, 10));
            }
            handShape = handShape.Or(new Stroke(Line(X(350, 1404), X(363, 1428), X(365, 1452)), 13, 9.5f)); // the thumb, toward the body
            hand.Paint(handShape, Skin);
            hand.SoftShade(new Ellipse(X(304, 1430), 22, 60), SkinShade with { W = 0.8f }, 16, handShape); // the side away from the light
            hand.SoftShade(new Ellipse(X(330, 1372), 40, 14), SkinShade with { W = 0.6f }, 12, handShape); // under the sleeve
            hand.Outline(handShape, 1.8f, SkinLine with { W = 0.55f });
            for (int f = 1; f < 4; f++)
            {
                // There are three gaps for four fingers, each centred half a spacing before finger
                // f, the first at 306.75. The line stops 6 units short of the shorter neighbour's
                // end point, here 1474 - 6 = 1468, so it does not run out past the fingertips.
                float fx = 300.5f + f * 12.5f - 6.25f;
                hand.Paint(new Stroke(Line(X(fx, 1446), X(fx + 0.5f, Math.Min(reach[f - 1], reach[f]) - 6)), 1.5f, 1.1f), SkinLine with { W = 0.5f });
            }
            hand.Paint(new Stroke(Line(X(350, 1420), X(357, 1436)), 1.5f, 1.1f), SkinLine with { W = 0.45f }); // where the thumb meets the palm
            for (int f = 0; f < 4; f++)
            {
                float fx = 300.5f + f * 12.5f;
                hand.Paint(new Ellipse(X(fx + 1.2f, reach[f] - 5), 3.6f, 3), Hex("ffe4dc", 0.9f)); // nails
            }
            r.Drawable($"HAND_{side}", part, rot, 410, hand, 2, 2, hit: "triangles");

            // The arm area takes the same rotation name as the arm and hand drawings, while the
            // shoulder area takes BREATH_WARP like the body. Keep each area on the same name as
            // the picture it covers, or touches will drift from what is seen.
            r.HitArea($"HIT_Arm_{side}", rot, 902, "triangles", null, null, X(290, 1060), X(372, 1060), X(350, 1380), X(300, 1380));
            r.HitArea($"HIT_Shoulder_{side}", "BREATH_WARP", 901, "triangles", null, null, X(300, 945), X(430, 915), X(440, 985), X(310, 1030));
        }

        // face
        var facePic = new Picture(V(300, 280), V(700, 810), S);
        var face = FaceShape();
        // The colour runs from the lighter tone at y = 300 to plain Skin at 800, where the neck's
        // colour takes over; y = 550 gets an even mix.
        facePic.Paint(face, Gradient(300, Hex("fff3ec"), 800, Skin));
        facePic.Shade(new Ellipse(V(500, 300), 230, 90), SkinShade with { W = 0.35f });
        // Only the jaw from ear to ear gets a line; the forehead has none. These points follow the
        // lower half of FaceShape by hand, so a change to one needs the same change in the other.
        facePic.Paint(new Stroke(Curves.Sample([V(334, 560), V(350, 650), V(400, 730), V(460, 780), V(500, 790), V(540, 780), V(600, 730), V(650, 650), V(666, 560)], false), 3, 3), SkinLine with { W = 0.55f });
        r.Drawable("FACE_BASE", "PARTS_FACE", "FACE_WARP", 500, facePic, 4, 5);

        foreach (bool left in new[] { false, true })
        {
            Vector2 X(float x, float y) => V(left ? 1000 - x : x, y);
            string side = left ? "L" : "R";
            var ear = new Picture(X(left ? 360 : 300, 540), X(left ? 300 : 360, 650), S);
            ear.Paint(new Ellipse(X(336, 595), 21, 40), Skin);
            ear.Shade(new Ellipse(X(340, 598), 10, 24), SkinShade);
            ear.Paint(new Stroke(Line(X(318, 570), X(316, 600), X(326, 630)), 2.5f, 2f), SkinLine with { W = 0.5f });
            r.Drawable($"EAR_{side}", "PARTS_FACE", "FACE_WARP", 490, ear, 1, 1);
            r.HitArea($"HIT_Ear_{side}", "FACE_WARP", 905, "triangles", null, null, X(305, 550), X(345, 545), X(350, 645), X(310, 640));
            r.HitArea($"HIT_Cheek_{side}", "FACE_WARP", 906, "triangles", null, null, X(360, 640), X(450, 640), X(455, 700), X(380, 715));
        }

        var cheek = new Picture(V(340, 620), V(660, 710), S);
        foreach (var c in new[] { V(405, 665), V(595, 665) })
        {
            // Six shrinking ellipses stack up to a soft blush: the outer rim gets a single layer
            // of alpha 0.12, while the centre gets all six, 1 - 0.88^6, or about 0.54.
            for (int i = 0; i < 6; i++) cheek.Paint(new Ellipse(c, 48 - i * 6, 22 - i * 2.5f), Hex("ff9fae", 0.12f));
            for (int i = 0; i < 3; i++) cheek.Paint(new Stroke(Line(c + V(-22 + i * 14, -6), c + V(-28 + i * 14, 8)), 3, 2), Hex("ff8a9c", 0.5f));
        }
        // The blush is never fully gone within 0..1: opacity runs from 0.35 at 0 to 1 at 1.
        r.Drawable("CHEEK", "PARTS_FACE", "FACE_WARP", 510, cheek, 1, 1, Axis("PARAM_CHEEK", Unit), opacity: k => 0.35f + 0.65f * k["PARAM_CHEEK"]);

        // eyes: lashes and lids here, the eyeballs are the eye garment's
        foreach (bool left in new[] { false, true })
        {
            string side = left ? "L" : "R";
            // The lambdas below capture c, d, open and smile. They are declared inside the loop
            // body so each eye keeps its own; moved outside, a lambda run later would see the last
            // eye's values.
            var c = left ? EyeL : EyeR;
            float d = left ? 1 : -1; // toward the outer corner
            Vector2 E(float dx, float dy) => V(c.X + d * dx, c.Y + dy);
            string open = $"PARAM_EYE_{side}_OPEN", smile = $"PARAM_EYE_{side}_SMILE";
            var upper = new Picture(V(c.X - EyeHalfWidth, EyeTop - 30), V(c.X + EyeHalfWidth, EyeTop + 40), S);
            // The eye centre's height cancels out, leaving y = EyeTop + 9 + dy, so L(50, 10) lies
            // at EyeTop + 19.
            Vector2 L(float dx, float dy) => E(dx, dy + EyeTop - c.Y + 9); // from the top of the eye
            var lashLine = LashLine(c, d);
            upper.Paint(new Stroke(lashLine, 7, 13), Lash);
            upper.Paint(new Stroke(Line(L(50, 10), L(66, 4), L(74, -4)), 6, 2), Lash); // the flick at the outer corner
            upper.Paint(new Stroke(Line(L(-56, 24), L(-40, 2), L(0, -2), L(36, 8), L(54, 26)), 2.5f, 2.5f), Hex("7c5e6e", 0.8f));
            // the lid comes down with the eye white's top edge, column by column, so nothing under it shows above it
            r.Drawable($"EYE_{side}_LASH", "PARTS_EYE", "FACE_WARP", 550, upper, EyeColumns, 2, Axes(open, LidOpen, smile, Unit),
                (k, p) => LidMove(c, d, p, k[open], k[smile]),
                k => k[open] >= 0.25f ? 1 : 0);
            var lower = new Picture(V(c.X - 60, EyeBottom - 20), V(c.X + 60, EyeBottom + 16), S);
            lower.Paint(new Stroke(Line(E(-36, EyeBottom - c.Y + 2), E(0, EyeBottom - c.Y + 5), E(34, EyeBottom - c.Y - 2)), 2.5f, 3.5f), Hex("8a6272", 0.7f));
            // The whole piece slides by the distance Lids moves the lower edge away from
            // EyeBottom, without changing shape.
            r.Drawable($"EYE_{side}_LOWER", "PARTS_EYE", "FACE_WARP", 551, lower, 2, 1, Axes(open, Open, smile, Unit),
                (k, p) => p with { Y = p.Y + Lids(k[open], k[smile]).bottom - EyeBottom }, k => k[open] >= 0.25f ? 1 : 0.6f);
            // The closed line and the open lashes trade places at an opening of 0.25, and the
            // lower line fades to 0.6 below it. The three opacity lambdas have to use the same
            // threshold, or both lids or neither would show.
            var closed = new Picture(V(c.X - 80, EyeBottom - 60), V(c.X + 80, EyeBottom + 30), S);
            closed.Paint(new Stroke(Line(E(-60, 48), E(-30, 58), E(0, 61), E(32, 56), E(62, 44), E(70, 38)), 6, 9), Lash);
            closed.Paint(new Stroke(Line(E(40, 54), E(50, 64)), 3, 2), Lash);
            closed.Paint(new Stroke(Line(E(16, 60), E(22, 70)), 3, 2), Lash);
            // With a full smile the middle rises by 26 + 12 = 38 units and points 70 units to
            // either side by only 12.
            r.Drawable($"EYE_{side}_CLOSED", "PARTS_EYE", "FACE_WARP", 552, closed, 4, 2, Axes(open, Open, smile, Unit),
                // a smile bends the closed line into an arch
                (k, p) => p with { Y = p.Y - k[smile] * 26 * (1 - MathF.Pow((p.X - c.X) / 70, 2)) - k[smile] * 12 },
                k => k[open] >= 0.25f ? 0 : 1);

            // The rows are fixed at 430 to 500 while the stroke hangs from c.Y, so moving the eyes
            // up or down can crop the brow.
            var brow = new Picture(V(c.X - 70, 430), V(c.X + 70, 500), S);
            brow.Paint(new Stroke(Line(E(-48, -100), E(-10, -114), E(30, -110), E(56, -96)), 5, 3), Brow with { W = 0.85f });
            string by = $"PARAM_BROW_{side}_Y";
            r.Drawable($"BROW_{side}", "PARTS_EYE", "FACE_WARP", 560, brow, 2, 1, Axis(by, Tri), (k, p) => p with { Y = p.Y - k[by] * 14 });
            r.HitArea($"HIT_Eye_{side}", "FACE_WARP", 907, "triangles", null, null, E(-62, -70), E(62, -70), E(62, 62), E(-62, 62));
        }

        var nose = new Picture(V(485, 640), V(515, 672), S);
        nose.Paint(new Stroke(Line(V(502, 648), V(497, 662)), 3.2f, 2.5f), SkinLine with { W = 0.55f });
        r.Drawable("NOSE", "PARTS_FACE", "FACE_WARP", 570, nose, 1, 1);
        r.HitArea("HIT_Nose", "FACE_WARP", 908, "triangles", null, null, V(482, 630), V(518, 630), V(520, 676), V(480, 676));

        // mouth: the inside scales open, the lip line rises with it and bends with the form
        var mouth = new Picture(V(462, 694), V(538, 748), 1.5f);
        var inside = new Ellipse(V(500, 720), 28, 22);
        mouth.Paint(inside, Hex("9e3d4b"));
        // Passing inside as the clip cuts this ellipse at the mouth's lower edge, 742, although it
        // reaches down to 748.
        mouth.Paint(new Ellipse(V(500, 738), 18, 10), Hex("f07f8a"), inside);
        mouth.Paint(new Ellipse(V(500, 703), 20, 6), Hex("ffffff", 0.9f), inside); // upper teeth
        r.Drawable("MOUTH_INNER", "PARTS_MOUTH", "FACE_WARP", 575, mouth, 4, 4, Axes("PARAM_MOUTH_OPEN_Y", Open, "PARAM_MOUTH_FORM", Tri),
            (k, p) =>
            {
                float o = k["PARAM_MOUTH_OPEN_Y"], f = k["PARAM_MOUTH_FORM"];
                float nx = (p.X - 500) / 28;
                float x = 500 + (p.X - 500) * (0.7f + 0.3f * o) * (1 + 0.22f * f);
                // The top of the cavity, y = 698, stays pinned near 712 and the rest stretches
                // down from there: the bottom at 742 lands on 756 when o is 1. The floor of 0.02
                // keeps a sliver of height, under one unit, when the mouth is closed. A positive
                // form lifts the corners by up to 7 units, scaled by the opening.
                float y = 712 + (p.Y - 698) * MathF.Max(o, 0.02f) - f * 7 * nx * nx * o;
                return V(x, y);
            }, k => k["PARAM_MOUTH_OPEN_Y"] >= 0.25f ? 1 : k["PARAM_MOUTH_OPEN_Y"] > 0 ? 1 : 0);
        var lip = new Picture(V(455, 695), V(545, 735), 1.5f);
        lip.Paint(new Stroke(Line(V(470, 709), V(485, 715), V(500, 716), V(515, 715), V(530, 709)), 3.4f, 3.4f), Lip);
        r.Drawable("MOUTH_LINE", "PARTS_MOUTH", "FACE_WARP", 580, lip, 6, 1, Axes("PARAM_MOUTH_OPEN_Y", Unit, "PARAM_MOUTH_FORM", Tri),
            (k, p) =>
            {
                float o = k["PARAM_MOUTH_OPEN_Y"], f = k["PARAM_MOUTH_FORM"];
                float nx = (p.X - 500) / 32;
                float x = 500 + (p.X - 500) * (0.85f + 0.2f * f) * (1 + 0.15f * o);
                // Opening lifts the line by up to 8 units. At form 1 the middle drops by 3 while
                // points 32 units out rise by 8 - 3 = 5, which makes a smile; negative values bend
                // it the other way.
                float y = p.Y - o * 8 - f * 8 * nx * nx + f * 3;
                return V(x, y);
            });
        r.HitArea("HIT_Lip", "FACE_WARP", 909, "triangles", null, null, V(466, 694), V(534, 694), V(534, 746), V(466, 746));

        r.HitArea("HIT_Hair", "FACE_WARP", 904, "triangles", null, null, V(300, 420), V(310, 300), V(400, 205), V(500, 185), V(600, 205), V(690, 300), V(700, 420), V(500, 480));
        r.HitArea("HIT_Neck", "BREATH_WARP", 903, "triangles", null, null, V(450, 800), V(550, 800), V(556, 905), V(444, 905));
        r.HitArea("HIT_Body", "BREATH_WARP", 900, "triangles", null, null, V(330, 960), V(670, 960), V(690, 1250), V(700, Below), V(300, Below), V(310, 1250));
        return r;
    }

    /// <summary>
    /// The 16 points are symmetric about x = 500, so keep pairs such as 336 and 664 matched when
    /// reshaping. Each call builds a new polygon.
    /// </summary>
    public static Polygon FaceShape() => Blob(V(336, 450), V(352, 360), V(420, 305), V(500, 292), V(580, 305), V(648, 360), V(664, 450), V(666, 560),
        V(650, 650), V(600, 728), V(540, 778), V(500, 790), V(460, 778), V(400, 728), V(350, 650), V(334, 560));
}
