/*
 * Draws the wearable items as rigs, one builder method per shape. All pairs groups of item ids
 * with a function that builds their rig, so nothing is painted until a caller runs that function.
 * A builder gets a rig from Garment, paints shapes into a Picture, and hands it to Drawable with a
 * part, a deformer to follow, a draw order, a mesh grid and, where it moves, parameter axes with a
 * function that shifts each point. Higher orders lie in front, and these numbers fit the pieces of
 * separate garments together. Coordinates are shared: y grows downward and x 500 is the middle.
 */
using System.Numerics;
using static Kuon.CharacterMaker.Curves;
using static Kuon.CharacterMaker.Picture;
using static Kuon.CharacterMaker.Standard;

namespace Kuon.CharacterMaker;

/// <summary>
/// The garments, each a model of its own with Kuon's parameters and deformers. Drawables whose names end with
/// "_" keep their own colours; the others are drawn light so the clothes table's colour (and the user's) tints them.
/// </summary>
public static class Garments
{
    /// <summary>
    /// The picture scale for most pieces; the large hair, tail and wing pictures use 0.75 instead,
    /// which costs fewer texels.
    /// </summary>
    const float S = 1.0f;

    /// <summary>Every item of the clothes table: its own shape where it has one, else the nearest of its slot's, tinted by its row.</summary>
    /// <summary>
    /// Every item of the clothes table: its own shape where it has one, else its slot's nearest, tinted by its row.
    /// Items that share a shape share its model and picture: the first id is written, the others are copies of its file.
    /// </summary>
    public static IEnumerable<(string[] ids, Func<Rig> rig)> All()
    {
        // These pale tones go to the hair styles that are tinted by their row; 12000 brings lilac
        // tones of its own. Being an iterator, the method hands out entries one at a time as the
        // caller asks.
        Vector4 light = Hex("f7f6fa"), lightShade = Hex("cfcbdb"), lightDeep = Hex("a29db3");
        yield return (["11000", "11001", "11030", "11090", "11410", "11420", "11430", "11440", "11450", "11460", "11470", "11480", "11490"], Dress);
        yield return (["11010", "11060", "11100"], () => Tee(striped: true));
        yield return (["11020", "11040", "11050", "11070", "11080"], () => Tee(striped: false));
        yield return (["12000"], () => Hair(HairStyle.Long, Hex("ece6f6"), Hex("b9aed6"), Hex("8f84b3")));
        yield return (["12010"], () => Hair(HairStyle.Ponytail, light, lightShade, lightDeep));
        yield return (["12020"], () => Hair(HairStyle.Twin, light, lightShade, lightDeep));
        yield return (["12030"], () => Hair(HairStyle.Bun, light, lightShade, lightDeep));
        yield return (["12040"], () => Hair(HairStyle.Bob, light, lightShade, lightDeep));
        yield return (["13000", "13010", "13020"], Eyes);
        yield return (["14010"], () => Glasses(dark: false));
        yield return (["14020"], () => Glasses(dark: true));
        yield return (["15010", "15020", "15030"], Beret);
        yield return (["16010", "16020", "16030"], Barrette);
        yield return (["17010", "17020"], Earrings);
        yield return (["18010", "18020"], CheekPaint);
        yield return (["19010", "19020"], Choker);
        yield return (["19110"], Scrunchie);
        yield return (["19120"], Ring);
        yield return (["19210", "19220"], Tail);
        yield return (["19310"], Wings);
        yield return (["19320"], Brooch);
        yield return (["19330"], Mole);
        yield return (["19340"], Mask);
    }

    /// <summary>
    /// The common start of every builder. The part registered here is the one the builder must name
    /// again in its Drawable calls.
    /// </summary>
    static Rig Garment(string part)
    {
        var r = Standard.Make();
        r.Part(part);
        return r;
    }

    /// <summary>
    /// Mirrors a point about x 500 when left is true: (300, 948) becomes (700, 948). Shapes are
    /// written once for the side with the smaller x, which is her right, and used for both.
    /// </summary>
    static Vector2 M(bool left, float x, float y) => V(left ? 1000 - x : x, y);

    // ---- clothes -------------------------------------------------------------------------------------------

    static Polygon DressShape(float neckDepth) => Blob(V(318, 975), V(392, 932), V(452, 922), V(500, 922 + neckDepth), V(548, 922), V(608, 932), V(682, 975),
        V(698, 1060), V(676, 1220), V(712, 1500), V(740, Kuon.Below), V(260, Kuon.Below), V(288, 1500), V(324, 1220), V(302, 1060));

    /// <summary>
    /// Draws one puffed sleeve per arm, tied to that arm's rotation so it turns with it. A null
    /// cuff leaves the band out, as the tee does.
    /// </summary>
    static void Sleeves(Rig r, string part, Vector4 cloth, Vector4 shade, Vector4? cuff)
    {
        foreach (bool left in new[] { false, true })
        {
            string side = left ? "L" : "R";
            // The corners trade places for the left side because mirroring reverses x: 410 and 265
            // become 590 and 735, so the smaller x still comes first.
            var pic = new Picture(M(left, left ? 410 : 265, 915), M(left, left ? 265 : 410, 1100), S);
            var puff = Blob(M(left, 300, 948), M(left, 345, 925), M(left, 388, 950), M(left, 398, 1010), M(left, 386, 1066), M(left, 330, 1080), M(left, 282, 1058), M(left, 278, 1000));
            pic.Paint(puff, cloth);
            pic.Outline(puff, 2.5f, Hex("a9a3c4", 0.8f));
            pic.Shade(new Ellipse(M(left, 300, 1030), 40, 60), shade with { W = 0.6f });
            pic.Paint(new Stroke(Line(M(left, 322, 1000), M(left, 330, 1050)), 3, 1.5f), shade with { W = 0.8f });
            pic.Paint(new Stroke(Line(M(left, 356, 995), M(left, 360, 1048)), 3, 1.5f), shade with { W = 0.8f });
            r.Drawable($"SLEEVE_{side}", part, $"ARM_{side}_ROT", 420, pic, 2, 2);
            // The cuff is a drawable apart from the sleeve because its name ends in "_": it keeps
            // its navy while the sleeve takes the tint. Order 421 puts it just over the sleeve's
            // 420.
            if (cuff is { } c)
            {
                var band = new Picture(M(left, left ? 405 : 270, 1040), M(left, left ? 270 : 405, 1095), S);
                band.Paint(new Stroke(Line(M(left, 286, 1058), M(left, 330, 1074), M(left, 384, 1062)), 9, 9), c);
                r.Drawable($"SLEEVE_{side}_CUFF_", part, $"ARM_{side}_ROT", 421, band, 2, 1);
            }
        }
    }

    static Rig Dress()
    {
        var r = Garment("PARTS_CLOTH");
        Standard.HairPhysics(r);
        var white = Hex("fdfcff"); var shade = Hex("d8d4ea"); var navy = Hex("2f3866"); var red = Hex("e2506a");
        var body = new Picture(V(250, 900), V(750, Kuon.Below), S);
        // The argument lowers the middle of the neckline from y 922: 28 puts it at 950. The tee
        // uses 18 when striped and -10 when plain, which raises it to 912.
        var shape = DressShape(28);
        body.Paint(shape, white);
        body.Outline(shape, 2.5f, Hex("a9a3c4", 0.8f));
        body.SoftShade(new Ellipse(V(290, 1400), 60, 560), shade with { W = 0.8f }, 40);
        body.SoftShade(new Ellipse(V(710, 1400), 60, 560), shade with { W = 0.8f }, 40);
        body.SoftShade(new Ellipse(V(500, 935), 80, 28), shade with { W = 0.7f }, 16);
        // Folds fan out from the middle in proportion to their distance from it: the one at 350
        // passes 305 at y 1500 and ends at 267.5, while the one at 500 stays straight. The shape
        // passed last keeps them inside the cloth.
        foreach (var x in new[] { 420f, 580f, 500f, 350f, 650f })
            body.Paint(new Stroke(Line(V(x, 1250), V(x + (x - 500) * 0.3f, 1500), V(x + (x - 500) * 0.55f, Kuon.Below)), 2, 6), shade with { W = 0.9f }, shape);
        body.Paint(new Stroke(Line(V(330, 1235), V(500, 1250), V(670, 1235)), 10, 10), Hex("e7e3f3")); // the waist seam
        r.Drawable("DRESS_BODY", "PARTS_CLOTH", "BREATH_WARP", 300, body, 4, 6);

        var collar = new Picture(V(340, 915), V(660, 1080), S);
        foreach (bool left in new[] { false, true })
        {
            // The two flaps stop at x 497 and 503, so a narrow gap stays between them; the bow,
            // drawn later at order 330, covers it.
            var flap = Blob(M(left, 452, 924), M(left, 395, 936), M(left, 352, 985), M(left, 420, 1062), M(left, 497, 1010));
            collar.Paint(flap, navy);
            collar.Paint(new Stroke(Line(M(left, 398, 950), M(left, 370, 988), M(left, 422, 1044), M(left, 482, 1008)), 4, 4), Hex("f4f2ff"));
        }
        r.Drawable("DRESS_COLLAR_", "PARTS_CLOTH", "BREATH_WARP", 320, collar, 2, 2);

        var bow = new Picture(V(430, 985), V(570, 1130), S);
        bow.Paint(Blob(V(500, 1012), V(458, 990), V(438, 1010), V(446, 1040), V(500, 1022)), red);
        bow.Paint(Blob(V(500, 1012), V(542, 990), V(562, 1010), V(554, 1040), V(500, 1022)), red);
        bow.Paint(new Stroke(Line(V(494, 1025), V(482, 1070), V(470, 1118)), 14, 10), red);
        bow.Paint(new Stroke(Line(V(506, 1025), V(518, 1070), V(530, 1118)), 14, 10), red);
        bow.Shade(new Ellipse(V(500, 1060), 60, 50), Hex("b53750", 0.5f));
        // The knot is painted after loops and ribbons to hide where they meet.
        bow.Paint(new Ellipse(V(500, 1016), 12, 11), Hex("c93e5b"));
        bow.Paint(new Ellipse(V(455, 1004), 8, 5), Hex("ffffff", 0.35f));
        // The sway starts at 1020, about the height of the knot, and grows over 100 units, so the
        // knot stays put while the ribbon ends swing the furthest.
        r.Drawable("DRESS_RIBBON_", "PARTS_CLOTH", "BREATH_WARP", 330, bow, 2, 3, Axis("PARAM_RIBBON", Tri), (k, p) => Sway(p, k["PARAM_RIBBON"], 1020, 100, 22));
        Sleeves(r, "PARTS_CLOTH", white, shade, navy);
        return r;
    }

    /// <summary>
    /// Shares the dress's outline, mesh and order, and differs in its surface: wide stripes with an
    /// open neck, or fine ribs with a high one. It has no drawables that keep their own colour, so
    /// all of it is tinted.
    /// </summary>
    static Rig Tee(bool striped)
    {
        var r = Garment("PARTS_CLOTH");
        var white = Hex("fbfbfd"); var shade = Hex("d5d5de");
        var body = new Picture(V(250, 900), V(750, Kuon.Below), S);
        var shape = DressShape(striped ? 18 : -10);
        body.Paint(shape, white);
        body.Outline(shape, 2.5f, Hex("a9a9b8", 0.8f));
        if (striped)
            for (float y = 960; y < Kuon.Below; y += 46) body.Paint(new Stroke(Line(V(250, y), V(750, y + 6)), 16, 16), Hex("c3c6d6"), shape);
        else
        {
            // The ribs spread like the cloth does: the one at 310 passes 287 at y 1500 and ends at
            // 253.
            for (float x = 310; x < 700; x += 22) body.Paint(new Stroke(Line(V(x, 960), V(x + (x - 500) * 0.12f, 1500), V(x + (x - 500) * 0.3f, Kuon.Below)), 4, 5), Hex("e2e2ea"), shape);
            // Painted without the shape as a limit, since the collar has to stand above the
            // neckline, where the shape would cut it off.
            body.Paint(new Stroke(Line(V(440, 905), V(500, 912), V(560, 905)), 40, 40), white); // the high neck
            body.Paint(new Stroke(Line(V(440, 925), V(500, 932), V(560, 925)), 3, 3), shade);
        }
        body.SoftShade(new Ellipse(V(290, 1400), 60, 560), shade with { W = 0.7f }, 40);
        body.SoftShade(new Ellipse(V(710, 1400), 60, 560), shade with { W = 0.7f }, 40);
        r.Drawable("TOPS_BODY", "PARTS_CLOTH", "BREATH_WARP", 300, body, 4, 6);
        Sleeves(r, "PARTS_CLOTH", white, shade, null);
        return r;
    }

    // ---- hair ----------------------------------------------------------------------------------------------

    public enum HairStyle { Long, Ponytail, Bob, Twin, Bun }

    /// <summary>
    /// Builds the five styles from shared layers: a back piece, tails or buns where the style has
    /// them, side locks, the fringe with its shadow, and a loose strand on top. The three colours
    /// are the base, its shade and the deep tone, which also makes the line colour.
    /// </summary>
    static Rig Hair(HairStyle style, Vector4 baseColor, Vector4 shade, Vector4 deep)
    {
        var r = Garment("PARTS_HAIR");
        Standard.HairPhysics(r);
        var line = deep with { W = 0.9f };

        // behind the head and body
        var back = new Picture(V(150, 160), V(850, style == HairStyle.Long ? 1300 : 900), 0.75f);
        // Long hair falls in two lengths beside the body, with the gap between them rising to y
        // 900. Twin and Ponytail take the short last shape because their separate tails carry the
        // length. A lower shape also needs a taller picture above.
        Polygon backShape = style switch
        {
            HairStyle.Long => Blob(V(500, 198), V(640, 228), V(735, 330), V(772, 480), V(782, 700), V(800, 950), V(822, 1150), V(786, 1262), V(704, 1240),
                V(640, 1100), V(612, 900), V(388, 900), V(360, 1100), V(296, 1240), V(214, 1262), V(178, 1150), V(200, 950), V(218, 700), V(228, 480), V(265, 330), V(360, 228)),
            HairStyle.Bob or HairStyle.Bun => Blob(V(500, 198), V(640, 228), V(730, 330), V(760, 480), V(762, 640), V(740, 790), V(660, 835), V(340, 835), V(260, 790), V(238, 640), V(240, 480), V(270, 330), V(360, 228)),
            _ => Blob(V(500, 198), V(640, 228), V(720, 330), V(740, 480), V(720, 620), V(600, 700), V(400, 700), V(280, 620), V(260, 480), V(280, 330), V(360, 228)),
        };
        back.Paint(backShape, baseColor);
        back.Outline(backShape, 3, line with { W = 0.7f });
        back.Shade(new Ellipse(V(500, 760), 260, 480), shade with { W = 0.85f });
        back.Shade(new Ellipse(V(500, 800), 150, 400), deep with { W = 0.55f });
        if (style == HairStyle.Long)
            foreach (var x in new[] { 240f, 300f, 700f, 760f })
                back.Paint(new Stroke(Line(V(x, 600), V(x + (x < 500 ? -10 : 10), 900), V(x + (x < 500 ? -4 : 4), 1180)), 3, 1), line, backShape);
        // The back hair slides against the head's turn, 14 units at the full 30, so at
        // PARAM_ANGLE_X 30 it moves to x - 14 and seems to lie behind the head. The sway then adds
        // to that shifted point, from y 420 down.
        r.Drawable("HAIR_BACK", "PARTS_HAIR", "HEAD_ROT", 100, back, 4, 6, Axes("PARAM_ANGLE_X", [-30, 0, 30], "PARAM_HAIR_BACK", Tri),
            (k, p) => Sway(p with { X = p.X - k["PARAM_ANGLE_X"] / 30 * 14 }, k["PARAM_HAIR_BACK"], 420, 840, 46));

        if (style is HairStyle.Twin or HairStyle.Bun)
        {
            foreach (bool left in new[] { false, true })
            {
                string side = left ? "L" : "R";
                if (style == HairStyle.Twin)
                {
                    var tail = new Picture(M(left, left ? 470 : 130, 220), M(left, left ? 130 : 470, 1000), 0.75f);
                    var tailShape = Blob(M(left, 300, 260), M(left, 230, 240), M(left, 170, 330), M(left, 150, 560), M(left, 170, 820), M(left, 215, 960), M(left, 245, 880), M(left, 230, 640), M(left, 260, 420), M(left, 320, 320));
                    tail.Paint(tailShape, baseColor);
                    tail.Shade(new Ellipse(M(left, 200, 640), 50, 300), shade with { W = 0.7f });
                    tail.Paint(new Stroke(Line(M(left, 220, 330), M(left, 190, 600), M(left, 214, 900)), 3, 1), line, tailShape);
                    // Order 105 lies over the back hair at 100, yet stays far below the fringe and
                    // side locks at 600 and up.
                    r.Drawable($"HAIR_TAIL_{side}", "PARTS_HAIR", "HEAD_ROT", 105, tail, 3, 6, Axis("PARAM_HAIR_BACK", Tri), (k, p) => Sway(p, k["PARAM_HAIR_BACK"], 300, 660, 50));
                }
                else
                {
                    var bun = new Picture(M(left, left ? 400 : 240, 130), M(left, left ? 240 : 400, 300), S);
                    var ball = new Ellipse(M(left, 318, 214), 66, 62);
                    bun.Paint(ball, baseColor);
                    bun.Shade(new Ellipse(M(left, 330, 250), 60, 40), shade with { W = 0.7f });
                    bun.Paint(new Stroke(Line(M(left, 280, 190), M(left, 318, 176), M(left, 356, 196)), 3, 2), line, ball);
                    // Order 95 puts the buns behind the back hair, which hides their lower edge so
                    // they seem to grow out of it.
                    r.Drawable($"HAIR_BUN_{side}", "PARTS_HAIR", "FACE_WARP", 95, bun, 2, 2);
                }
            }
        }

        if (style == HairStyle.Ponytail)
        {
            var tail = new Picture(V(560, 150), V(900, 1000), 0.75f);
            var tailShape = Blob(V(640, 250), V(720, 210), V(790, 260), V(820, 420), V(840, 620), V(800, 860), V(760, 960), V(730, 880), V(740, 660), V(700, 440), V(650, 320));
            tail.Paint(tailShape, baseColor);
            tail.Shade(new Ellipse(V(720, 640), 60, 300), shade with { W = 0.7f });
            tail.Paint(new Stroke(Line(V(740, 330), V(780, 560), V(770, 850)), 3, 1), line, tailShape);
            r.Drawable("HAIR_TAIL", "PARTS_HAIR", "HEAD_ROT", 105, tail, 3, 6, Axis("PARAM_HAIR_BACK", Tri), (k, p) => Sway(p, k["PARAM_HAIR_BACK"], 300, 660, 60));
            var tie = new Picture(V(640, 200), V(740, 300), S);
            tie.Paint(new Ellipse(V(690, 252), 30, 22), Hex("e2506a"));
            tie.Paint(new Ellipse(V(680, 244), 9, 6), Hex("ffffff", 0.4f));
            // The tie is separate from the tail so that the "_" name can keep its red. At 615 it
            // lies over the fringe, while the tail itself hangs behind at 105.
            r.Drawable("HAIR_TIE_", "PARTS_HAIR", "FACE_WARP", 615, tie, 1, 1);
        }

        // side locks in front of the ears
        foreach (bool left in new[] { false, true })
        {
            string side = left ? "L" : "R";
            // The lock's length drives the rest of its geometry. For Long, end 930 puts the middle
            // points at 745, the tip at 940 and the picture's bottom edge at 960, which leaves 20
            // units of room under the tip.
            float end = style == HairStyle.Long ? 930 : style == HairStyle.Bob ? 820 : 760;
            var pic = new Picture(M(left, left ? 400 : 260, 340), M(left, left ? 260 : 400, end + 30), S);
            var lockShape = Blob(M(left, 330, 360), M(left, 372, 420), M(left, 372, 560), M(left, 360, (560 + end) / 2), M(left, 352, end - 40),
                M(left, 318, end + 10), M(left, 300, end - 60), M(left, 288, (560 + end) / 2), M(left, 282, 560), M(left, 290, 430));
            pic.Paint(lockShape, baseColor);
            pic.Outline(lockShape, 2.5f, line with { W = 0.6f });
            pic.Shade(new Ellipse(M(left, 300, (560 + end) / 2), 30, (end - 420) / 2), shade with { W = 0.8f });
            pic.Paint(new Stroke(Line(M(left, 340, 450), M(left, 334, 640), M(left, 326, end - 20)), 2.5f, 1), line, lockShape);
            // The sway is stretched to the lock's length, end - 440, which is 490 for Long and 320
            // for the shortest, so the tip of each style moves equally far.
            r.Drawable($"HAIR_SIDE_{side}", "PARTS_HAIR", "FACE_WARP", 600, pic, 2, 5, Axis("PARAM_HAIR_SIDE", Tri),
                (k, p) => Sway(p, k["PARAM_HAIR_SIDE"], 440, end - 440, 34));
        }

        // the bangs over the forehead, with the crown
        var front = new Picture(V(270, 150), V(730, 560), S);
        // the fringe's edge: locks of different lengths, each tip curving outward as its strands fall
        Vector2[] edge =
        [
            V(706, 428), V(704, 506), V(690, 470), V(668, 446), V(660, 470), V(650, 496), V(628, 462), V(606, 440), V(594, 466), V(584, 486),
            V(566, 452), V(548, 434), V(536, 456), V(526, 472), V(510, 446), V(498, 438), V(484, 450), V(472, 474), V(462, 454), V(450, 434),
            V(434, 460), V(418, 486), V(404, 462), V(392, 440), V(372, 468), V(356, 498), V(344, 468), V(330, 448), V(312, 476), V(298, 508), V(294, 428),
        ];
        // These repeat the high points of the fringe's edge, where two locks meet. Move one in the
        // edge array and it must move here too, or its parting line will miss the gap.
        Vector2[] notches = [V(668, 446), V(606, 440), V(548, 434), V(498, 438), V(450, 434), V(392, 440), V(330, 448)];
        // a lock ends in a rounded tip, not a point
        edge = edge.SelectMany((e, i) => i > 0 && i < edge.Length - 1 && e.Y > edge[i - 1].Y && e.Y > edge[i + 1].Y
            ? new[] { e + V(6, -5), e, e + V(-6, -5) } : [e]).ToArray();
        // The step above has turned each tip, a point lower than both neighbours, into three:
        // (704, 506) becomes (710, 501), (704, 506), (698, 501). The offsets run from +6 to -6
        // because the edge goes from right to left. The query reads the old array until ToArray
        // has finished, so the added points are not tested themselves. The crown's points come
        // first and the edge closes the outline.
        var bangs = Blob([V(292, 380), V(330, 280), V(410, 212), V(500, 192), V(590, 212), V(670, 280), V(708, 380), .. edge]);
        front.Paint(bangs, Gradient(200, baseColor, 540, Vector4.Lerp(baseColor, shade, 0.6f)));
        front.Outline(bangs, 2.5f, line with { W = 0.75f });
        front.Shade(new Ellipse(V(500, 480), 230, 60), shade with { W = 0.8f });
        // Each line starts nearer the middle than it ends: for the notch at 668 it goes through x
        // 575.6 and 634.4, then stops 3 units above the notch.
        foreach (var n in notches) // each parting runs down into its notch
            front.Paint(new Stroke(Line(V(500 + (n.X - 500) * 0.45f, 250), V(500 + (n.X - 500) * 0.8f, 350), n + V(0, -3)), 2.5f, 0.8f), line, bangs);
        front.Paint(new Stroke(Line(V(350, 310), V(420, 268), V(500, 258), V(580, 268), V(650, 310)), 16, 16), Hex("ffffff", 0.75f), bangs);
        front.Paint(new Stroke(Line(V(380, 306), V(440, 282)), 5, 5), Hex("ffffff", 0.9f), bangs);
        r.Drawable("HAIR_FRONT", "PARTS_HAIR", "FACE_WARP", 610, front, 6, 5, Axis("PARAM_HAIR_FRONT", Tri),
            (k, p) => Sway(p, k["PARAM_HAIR_FRONT"], 320, 220, 16));

        // the shade the bangs cast, kept on the face by its mask (given at run time)
        var cast = new Picture(V(300, 420), V(700, 580), S);
        // The shadow reuses the rounded fringe edge moved down by 16, so a change to the fringe
        // carries over. The ellipse trims it at the sides.
        var shadow = Blob([V(704, 400), .. edge.Select(e => e + V(0, 16)), V(296, 400)]).And(new Ellipse(V(500, 420), 260, 150));
        cast.SoftPaint(shadow, Hex("e6aea4", 0.5f), 14); // soft: light, not a second edge
        // The axis and sway numbers equal those of the fringe and must be changed together, or the
        // shadow would drift away from the hair that casts it.
        r.Drawable("HAIR_SHADOW", "PARTS_HAIR", "FACE_WARP", 505, cast, 4, 2, Axis("PARAM_HAIR_FRONT", Tri),
            (k, p) => Sway(p, k["PARAM_HAIR_FRONT"], 320, 220, 16), masks: new());

        var ahoge = new Picture(V(470, 120), V(580, 220), S);
        ahoge.Paint(new Stroke(Line(V(500, 205), V(512, 160), V(548, 136), V(560, 150)), 10, 2), baseColor);
        ahoge.Paint(new Stroke(Line(V(503, 200), V(514, 162), V(546, 140)), 2, 1), line);
        // This strand stands up, so it bends the other way round from the rest of the hair: fixed
        // at y 205 and below, moving the full 26 at 135. At y 170 the factor is 0.5 and the shift
        // 13 for a parameter of 1. The call to Sway has a reach of 0, and its X is replaced here.
        r.Drawable("HAIR_AHOGE", "PARTS_HAIR", "FACE_WARP", 612, ahoge, 1, 2, Axis("PARAM_HAIR_FRONT", Tri), (k, p) => Sway(p, k["PARAM_HAIR_FRONT"], 215, -70, 0) with { X = p.X + k["PARAM_HAIR_FRONT"] * 26 * Math.Clamp((205 - p.Y) / 70, 0, 1) });
        return r;
    }

    // ---- eyes ----------------------------------------------------------------------------------------------

    static Rig Eyes()
    {
        var r = Garment("PARTS_EYE");
        foreach (bool left in new[] { false, true })
        {
            string side = left ? "L" : "R";
            var c = left ? EyeL : EyeR;
            float d = left ? 1 : -1;
            // Offsets are given for one eye and d flips them for the other, which makes the
            // highlights mirror images: E(-14, -22) lies 14 to the left of the left eye's centre
            // and 14 to the right of the right eye's.
            Vector2 E(float dx, float dy) => V(c.X + d * dx, c.Y + dy);
            string open = $"PARAM_EYE_{side}_OPEN", smile = $"PARAM_EYE_{side}_SMILE";
            var white = new Picture(V(c.X - EyeHalfWidth, EyeTop - 4), V(c.X + EyeHalfWidth, EyeBottom + 4), S);
            var ball = EyeWhite(c, d);
            white.Paint(ball, Gradient(EyeTop, Hex("e4e0f0"), EyeTop + 60, Hex("ffffff")));
            // Kept in a variable because the iris and highlight name this drawable as their mask;
            // the "_" also keeps the white from being tinted.
            string whiteName = $"EYE_{side}_WHITE_";
            // squeezed column by column under the closing lid (the lashes move the same way), shut from open 0.25 down
            r.Drawable(whiteName, "PARTS_EYE", "FACE_WARP", 520, white, EyeColumns, 6, Axes(open, LidOpen, smile, Unit), (k, p) => WhiteMove(c, d, p, k[open], k[smile]),
                k => k[open] >= 0.3f ? 1 : 0); // what is left of it at the corners goes while the lashes still cover it

            var iris = new Picture(V(c.X - 60, c.Y - 70), V(c.X + 60, c.Y + 70), S);
            var ring = new Ellipse(c + V(0, 6), 42, 54);
            iris.Paint(ring, Gradient(c.Y - 48, Hex("4a4658"), c.Y + 58, Hex("f4f6fb")));
            iris.Paint(new Ellipse(c + V(0, -22), 40, 30), Hex("2e2b3a", 0.55f), ring);
            iris.Paint(new Ellipse(c + V(0, 8), 17, 24), Hex("262331"));
            iris.Paint(new Ellipse(c + V(0, 40), 26, 14), Hex("ffffff", 0.35f), ring);
            // The inner ellipse is 3.5 smaller each way, so only a thin dark rim is left. It comes
            // last to lie over the gradient and the shading.
            iris.Paint(ring.Minus(new Ellipse(c + V(0, 6), 38.5f, 50.5f)), Hex("3a3548", 0.9f)); // its rim
            // The y term is negative because y grows downward: a positive PARAM_EYE_BALL_Y lifts
            // the iris, by 14 at 1.
            var move = new Func<K, Vector2, Vector2>((k, p) => p + V(k["PARAM_EYE_BALL_X"] * 20, -k["PARAM_EYE_BALL_Y"] * 14));
            // The iris has no axis for the lids. Its mask does that work: as the white is squeezed
            // shut, less and less of the iris shows.
            r.Drawable($"EYE_{side}_IRIS", "PARTS_EYE", "FACE_WARP", 530, iris, 1, 1, Axes("PARAM_EYE_BALL_X", Tri, "PARAM_EYE_BALL_Y", Tri), move, masks: [whiteName]);

            var shine = new Picture(V(c.X - 40, c.Y - 50), V(c.X + 40, c.Y + 50), S);
            shine.Paint(new Ellipse(E(-14, -22), 12, 14), Hex("ffffff"));
            shine.Paint(new Ellipse(E(16, 26), 6, 6), Hex("ffffff", 0.9f));
            // Moves 14 and 10 where the iris moves 20 and 14, so the highlight lags behind the
            // gaze. It is a drawable of its own so that tinting the iris leaves it white.
            r.Drawable($"EYE_{side}_HIGHLIGHT_", "PARTS_EYE", "FACE_WARP", 540, shine, 1, 1, Axes("PARAM_EYE_BALL_X", Tri, "PARAM_EYE_BALL_Y", Tri),
                (k, p) => p + V(k["PARAM_EYE_BALL_X"] * 14, -k["PARAM_EYE_BALL_Y"] * 10), masks: [whiteName]);
        }
        return r;
    }

    // ---- accessories ---------------------------------------------------------------------------------------

    static Rig Glasses(bool dark)
    {
        var r = Garment("PARTS_ACCE");
        var pic = new Picture(V(320, 500), V(680, 660), S);
        foreach (var c in new[] { EyeR, EyeL })
        {
            // The two kinds differ only in the lens: dark and nearly opaque at 0.82, or a faint
            // white film at 0.16.
            pic.Paint(new Ellipse(c + V(0, 4), 66, 62), dark ? Hex("2a2630", 0.82f) : Hex("ffffff", 0.16f));
            pic.Paint(new Ellipse(c + V(0, 4), 68, 64).Minus(new Ellipse(c + V(0, 4), 62, 58)), Hex("f2f2f2"));
            pic.Paint(new Stroke(Line(c + V(-34, -30), c + V(-14, -44)), 6, 6), Hex("ffffff", 0.6f));
        }
        pic.Paint(new Stroke(Line(V(474, 560), V(500, 552), V(526, 560)), 6, 6), Hex("f2f2f2"));
        r.Drawable("GLASSES", "PARTS_ACCE", "FACE_WARP", 620, pic, 4, 2);
        return r;
    }

    static Rig Beret()
    {
        var r = Garment("PARTS_ACCE");
        var pic = new Picture(V(270, 120), V(740, 340), S);
        var cap = Blob(V(290, 300), V(320, 215), V(420, 160), V(560, 150), V(690, 190), V(730, 260), V(700, 300), V(500, 318));
        pic.Paint(cap, Gradient(150, Hex("ffffff"), 320, Hex("d9d9df")));
        pic.Paint(new Stroke(Line(V(300, 296), V(500, 318), V(702, 298)), 12, 12), Hex("cfcfd8"), cap);
        pic.Paint(new Stroke(Line(V(540, 154), V(546, 130)), 9, 6), Hex("efefef"));
        pic.Paint(new Stroke(Line(V(400, 190), V(500, 172)), 8, 4), Hex("ffffff", 0.8f));
        // Order 700 lies above the hair pieces, which end at 615, and above the barrette at 660.
        r.Drawable("BERET", "PARTS_ACCE", "FACE_WARP", 700, pic, 4, 2);
        return r;
    }

    static Rig Barrette()
    {
        var r = Garment("PARTS_ACCE");
        Standard.HairPhysics(r);
        var pic = new Picture(V(580, 240), V(720, 380), S);
        var c = V(650, 300);
        pic.Paint(Blob(c, c + V(-50, -30), c + V(-58, 10), c + V(-30, 26)), Hex("ffffff"));
        pic.Paint(Blob(c, c + V(50, -30), c + V(58, 10), c + V(30, 26)), Hex("ffffff"));
        pic.Paint(new Stroke(Line(c + V(-6, 10), c + V(-14, 56)), 12, 8), Hex("f0f0f0"));
        pic.Paint(new Stroke(Line(c + V(6, 10), c + V(16, 56)), 12, 8), Hex("f0f0f0"));
        pic.Shade(new Ellipse(c + V(0, 20), 60, 30), Hex("d8d8e0", 0.6f));
        pic.Paint(new Ellipse(c, 12, 11), Hex("e6e6ea"));
        // The sway begins at the knot's height, 300, so the knot holds still and the hanging ends
        // move.
        r.Drawable("HAIR_RIBBON", "PARTS_ACCE", "FACE_WARP", 660, pic, 2, 3, Axis("PARAM_RIBBON", Tri), (k, p) => Sway(p, k["PARAM_RIBBON"], 300, 60, 14));
        return r;
    }

    static Rig Earrings()
    {
        var r = Garment("PARTS_ACCE");
        foreach (bool left in new[] { false, true })
        {
            var pic = new Picture(M(left, left ? 360 : 310, 620), M(left, left ? 310 : 360, 700), S);
            pic.Paint(new Stroke(Line(M(left, 334, 628), M(left, 334, 650)), 2, 2), Hex("e8e8e8"));
            pic.Paint(Blob(M(left, 334, 648), M(left, 346, 672), M(left, 334, 690), M(left, 322, 672)), Hex("ffffff", 0.95f));
            pic.Paint(new Ellipse(M(left, 330, 668), 3, 5), Hex("ffffff"));
            // Follows the same parameter as the side locks, so earrings and locks swing together;
            // at 495 they hang behind the locks at 600.
            r.Drawable($"EARRING_{(left ? "L" : "R")}", "PARTS_ACCE", "FACE_WARP", 495, pic, 1, 2, Axis("PARAM_HAIR_SIDE", Tri), (k, p) => Sway(p, k["PARAM_HAIR_SIDE"], 630, 60, 6));
        }
        return r;
    }

    static Rig CheekPaint()
    {
        var r = Garment("PARTS_ACCE");
        var pic = new Picture(V(600, 620), V(690, 710), S);
        var c = V(640, 662);
        var star = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart from straight up, take radius 26 and 11 in turn, which
            // makes a five-pointed star. Point 0 is (640, 636), and point 5, straight down, is
            // (640, 673).
            float a = -MathF.PI / 2 + i * MathF.PI / 5, rad = i % 2 == 0 ? 26 : 11;
            star.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad);
        }
        pic.Paint(new Polygon(star), Hex("ffffff", 0.9f));
        r.Drawable("FACE_PAINT", "PARTS_ACCE", "FACE_WARP", 512, pic, 1, 1, masks: new()); // stays on the face: its mask is given at run time
        return r;
    }

    static Rig Scrunchie()
    {
        var r = Garment("PARTS_ACCE");
        var pic = new Picture(V(260, 1290), V(400, 1370), S);
        // Seven overlapping puffs, 9 apart from x 294 to 348; every second one sits 4 lower and
        // slightly darker, so that the gathers show.
        for (int i = 0; i < 7; i++) pic.Paint(new Ellipse(V(294 + i * 9, 1330 + (i % 2) * 4), 14, 22), Hex(i % 2 == 0 ? "ffffff" : "ececf2"));
        // Bound to the right arm, and at 425 in front of the sleeve and its cuff.
        r.Drawable("SCRUNCHIE", "PARTS_ACCE", "ARM_R_ROT", 425, pic, 1, 1);
        return r;
    }

    static Rig Ring()
    {
        var r = Garment("PARTS_ACCE");
        var pic = new Picture(V(660, 1440), V(700, 1480), S);
        pic.Paint(new Stroke(Line(V(667, 1458), V(680, 1462), V(692, 1458)), 4, 4), Hex("ffffff"));
        pic.Paint(new Ellipse(V(680, 1460), 4, 4), Hex("f4fbff"));
        // Follows the left arm's rotation and, at 415, lies under the sleeves at 420.
        r.Drawable("RING", "PARTS_ACCE", "ARM_L_ROT", 415, pic, 1, 1);
        return r;
    }

    static Rig Tail()
    {
        var r = Garment("PARTS_ACCE");
        Standard.HairPhysics(r);
        var pic = new Picture(V(560, 1100), V(900, 1500), 0.75f);
        var tail = new Stroke(Curves.Sample([V(640, 1480), V(700, 1380), V(780, 1330), V(820, 1240), V(800, 1160)], false), 38, 30);
        pic.Paint(tail, Hex("f6f6f8"));
        pic.Shade(new Ellipse(V(700, 1420), 80, 60), Hex("cfcfd8", 0.8f));
        pic.Paint(new Ellipse(V(800, 1165), 22, 22), Hex("ffffff"));
        // The root stays still at y 1450 and below, and the shift grows upward to 40 over 300
        // units. Near the tip, at y 1160, the factor is 0.97, so it moves almost 39. Order 90
        // keeps the tail behind the back hair.
        r.Drawable("TAIL", "PARTS_ACCE", "BODY_WARP", 90, pic, 3, 3, Axis("PARAM_RIBBON", Tri), (k, p) => p with { X = p.X + k["PARAM_RIBBON"] * 40 * Math.Clamp((1450 - p.Y) / 300, 0, 1) });
        return r;
    }

    static Rig Wings()
    {
        var r = Garment("PARTS_ACCE");
        Standard.HairPhysics(r);
        foreach (bool left in new[] { false, true })
        {
            var pic = new Picture(M(left, left ? 560 : 80, 820), M(left, left ? 80 : 440, 1300), 0.75f);
            var wing = Blob(M(left, 430, 980), M(left, 330, 880), M(left, 180, 850), M(left, 100, 930), M(left, 150, 1010), M(left, 120, 1080), M(left, 190, 1140), M(left, 170, 1210), M(left, 280, 1230), M(left, 400, 1120));
            pic.Paint(wing, Hex("ffffff"));
            foreach (var y in new[] { 960f, 1050f, 1140f }) pic.Paint(new Stroke(Line(M(left, 400, y + 20), M(left, 260, y), M(left, 170, y - 20)), 3, 1), Hex("d9d9e4"), wing);
            // A breath lifts the wings by their distance from the middle: 8 at the outer point x
            // 100, but only 1.4 at the root, x 430. Subtracting moves them up.
            r.Drawable($"WING_{(left ? "L" : "R")}", "PARTS_ACCE", "BREATH_WARP", 80, pic, 3, 3, Axis("PARAM_BREATH", Unit), (k, p) => p with { Y = p.Y - k["PARAM_BREATH"] * 8 * Math.Clamp(MathF.Abs(p.X - 500) / 400, 0, 1) });
        }
        return r;
    }

    static Rig Brooch()
    {
        var r = Garment("PARTS_ACCE");
        var pic = new Picture(V(560, 1020), V(640, 1100), S);
        pic.Paint(new Ellipse(V(600, 1060), 26, 24), Hex("ffffff"));
        pic.Paint(new Ellipse(V(600, 1060), 16, 14), Hex("e4e4ec"));
        pic.Paint(new Ellipse(V(594, 1054), 5, 4), Hex("ffffff"));
        // Order 340 puts the brooch in front of the dress's bow at 330, and the breath warp moves
        // it along with the cloth.
        r.Drawable("BROOCH", "PARTS_ACCE", "BREATH_WARP", 340, pic, 1, 1);
        return r;
    }

    static Rig Mole()
    {
        var r = Garment("PARTS_ACCE");
        var pic = new Picture(V(590, 640), V(630, 680), S);
        pic.Paint(new Ellipse(V(610, 660), 5, 5), Hex("4a3a40"));
        // The "_" in the name keeps the mole brown whatever colour its table row has.
        r.Drawable("MOLE_", "PARTS_ACCE", "FACE_WARP", 515, pic, 1, 1, masks: new()); // stays on the face: its mask is given at run time
        return r;
    }

    static Rig Mask()
    {
        var r = Garment("PARTS_ACCE");
        var pic = new Picture(V(330, 610), V(670, 800), S);
        var cover = Blob(V(392, 660), V(500, 646), V(608, 660), V(620, 720), V(590, 772), V(500, 792), V(410, 772), V(380, 720));
        pic.Paint(cover, Gradient(650, Hex("ffffff"), 790, Hex("e2e2ea")));
        // Three pleats, 26 apart from y 690, bowed slightly upward in the middle and kept within
        // the cover.
        for (int i = 0; i < 3; i++) pic.Paint(new Stroke(Line(V(410, 690 + i * 26), V(500, 684 + i * 26), V(590, 690 + i * 26)), 3, 3), Hex("d4d4de"), cover);
        foreach (bool left in new[] { false, true })
            pic.Paint(new Stroke(Line(M(left, 392, 676), M(left, 360, 660), M(left, 338, 640)), 4, 4), Hex("efeff4"));
        // The ear loops above run out past the cover, so they are painted without its limit. At
        // 585 the mask covers the face, and the side locks at 600 fall over the loops.
        r.Drawable("MASK", "PARTS_ACCE", "FACE_WARP", 585, pic, 4, 2);
        return r;
    }

    static Rig Choker()
    {
        var r = Garment("PARTS_ACCE");
        var pic = new Picture(V(440, 840), V(560, 900), S);
        pic.Paint(new Stroke(Line(V(449, 858), V(500, 872), V(551, 858)), 12, 12), Hex("f4f4f4"));
        pic.Paint(new Ellipse(V(500, 880), 8, 8), Hex("ffe27a"));
        // Order 220 is below the clothes at 300, so a high neckline covers the choker.
        r.Drawable("CHOKER", "PARTS_ACCE", "BREATH_WARP", 220, pic, 2, 1);
        return r;
    }
}
