using System.Numerics;
using static Kuon.CharacterMaker.Curves;

namespace Kuon.CharacterMaker;

/// <summary>
/// What Kuon and every garment share: the parameters, the deformers (body, breath, arms, head, face) and the
/// sway pendulums, so a garment linked to Kuon by parameter names moves exactly as she does.
/// </summary>
public static class Standard
{
    public const float Width = 1000, Height = 1500;
    public static readonly Vector2 EyeR = V(410, 572), EyeL = V(590, 572); // R is her right: the viewer's left
    public const float EyeTop = 508, EyeBottom = 632;

    public static Rig Make()
    {
        var r = new Rig(Width, Height, 500, 1500);
        foreach (var a in new[] { "PARAM_ANGLE_X", "PARAM_ANGLE_Y", "PARAM_ANGLE_Z" }) r.Param(a, -30, 30);
        r.Param("PARAM_EYE_L_OPEN", 0, 1, 1); r.Param("PARAM_EYE_L_SMILE", 0, 1);
        r.Param("PARAM_EYE_R_OPEN", 0, 1, 1); r.Param("PARAM_EYE_R_SMILE", 0, 1);
        r.Param("PARAM_EYE_BALL_X", -1, 1); r.Param("PARAM_EYE_BALL_Y", -1, 1);
        r.Param("PARAM_BROW_L_Y", -1, 1); r.Param("PARAM_BROW_R_Y", -1, 1);
        r.Param("PARAM_MOUTH_FORM", -1, 1, 0.3f); r.Param("PARAM_MOUTH_OPEN_Y", 0, 1);
        r.Param("PARAM_CHEEK", 0, 1);
        foreach (var a in new[] { "PARAM_BODY_ANGLE_X", "PARAM_BODY_ANGLE_Y", "PARAM_BODY_ANGLE_Z" }) r.Param(a, -10, 10);
        r.Param("PARAM_BREATH", 0, 1);
        r.Param("PARAM_ARM_L", 0, 1); r.Param("PARAM_ARM_R", 0, 1);
        r.Param("PARAM_HAIR_FRONT", -1, 1); r.Param("PARAM_HAIR_SIDE", -1, 1); r.Param("PARAM_HAIR_BACK", -1, 1);
        r.Param("PARAM_RIBBON", -1, 1);

        r.Rotation("BODY_ROT", null, V(500, 1480), [("PARAM_BODY_ANGLE_Z", [-10, 10])], k => 0.6f * k["PARAM_BODY_ANGLE_Z"]);
        r.Warp("BODY_WARP", "BODY_ROT", V(0, 60), V(1000, 1500), 4, 4,
            [("PARAM_BODY_ANGLE_X", [-10, 0, 10]), ("PARAM_BODY_ANGLE_Y", [-10, 0, 10])], (k, p) =>
            {
                float bx = k["PARAM_BODY_ANGLE_X"] / 10, by = k["PARAM_BODY_ANGLE_Y"] / 10;
                float t = Math.Clamp((1500 - p.Y) / 1300, 0, 1);
                float x = 500 + (p.X - 500) * (1 - 0.03f * MathF.Abs(bx) * t) * (1 + 0.02f * by * t) + bx * 38 * MathF.Pow(t, 1.2f);
                float y = p.Y + by * 30 * t - MathF.Abs(bx) * 4 * t;
                return V(x, y);
            });
        r.Warp("BREATH_WARP", "BODY_WARP", V(100, 800), V(900, 1500), 2, 3, [("PARAM_BREATH", [0, 1])], (k, p) =>
        {
            float s = k["PARAM_BREATH"], t = Math.Clamp((1250 - p.Y) / 350, 0, 1);
            return V(500 + (p.X - 500) * (1 + 0.012f * s * t), p.Y - s * 10 * t);
        });
        r.Rotation("ARM_R_ROT", "BREATH_WARP", V(338, 965), [("PARAM_ARM_R", [0, 1])], k => -152 * k["PARAM_ARM_R"]);
        r.Rotation("ARM_L_ROT", "BREATH_WARP", V(662, 965), [("PARAM_ARM_L", [0, 1])], k => 152 * k["PARAM_ARM_L"]);
        r.Rotation("HEAD_ROT", "BODY_WARP", V(500, 800), [("PARAM_ANGLE_Z", [-30, 30])], k => -k["PARAM_ANGLE_Z"] / 2.5f);
        r.Warp("FACE_WARP", "HEAD_ROT", V(120, 120), V(880, 980), 6, 6,
            [("PARAM_ANGLE_X", [-30, 0, 30]), ("PARAM_ANGLE_Y", [-30, 0, 30])], (k, p) => Face(k["PARAM_ANGLE_X"], k["PARAM_ANGLE_Y"], p));
        return r;
    }

    /// <summary>The face turned: a sphere's front moves most, so the features slide over the face.</summary>
    public static Vector2 Face(float angleX, float angleY, Vector2 p)
    {
        float ax = angleX / 30, ay = angleY / 30;
        float nx = (p.X - 500) / 360, ny = (p.Y - 560) / 440;
        float z = MathF.Sqrt(MathF.Max(0, 1 - nx * nx - ny * ny));
        // the side turned away narrows a little
        float x = p.X + ax * (42 * z + 10) - (nx * ax > 0 ? ax * 16 * nx * nx : 0);
        float y = p.Y - ay * (34 * z + 6);
        return V(x, y);
    }

    /// <summary>The eye's lids: top comes down to the bottom as it closes; a smile lifts the bottom.</summary>
    public static (float top, float bottom) Lids(float open, float smile)
    {
        float bottom = EyeBottom - 38 * smile;
        float top = (bottom - 3) + (EyeTop - (bottom - 3)) * Math.Clamp(open, 0, 1) + 10 * smile * open;
        return (top, bottom);
    }

    /// <summary>The eye white's outline; <paramref name="d"/> is +1 when the outer corner is toward larger x.</summary>
    public static Polygon EyeWhite(Vector2 c, float d)
    {
        Vector2 E(float dx, float dy) => V(c.X + d * dx, c.Y + dy);
        return Blob(E(-58, -22), E(-30, -60), E(10, -64), E(46, -48), E(60, -12), E(54, 34), E(26, 58), E(-12, 60), E(-44, 44), E(-60, 12));
    }

    /// <summary>Columns of the lids and the eye white: both are moved column by column, so they stay together.</summary>
    public const int EyeColumns = 32;
    public const float EyeHalfWidth = 80;

    private static readonly Dictionary<(float, float, float), (float top, float bottom)> spans = new();

    /// <summary>The eye white's top and bottom at x (at the nearest x it has, beyond its ends).</summary>
    private static (float top, float bottom) WhiteSpan(Vector2 c, float d, float x)
    {
        var key = (c.X, d, MathF.Round(x, 3));
        if (spans.TryGetValue(key, out var hit)) return hit;
        var shape = EyeWhite(c, d);
        var (min, max) = shape.Box;
        float xx = Math.Clamp(x, min.X + 2, max.X - 2);
        float top = float.NaN, bottom = float.NaN;
        for (float y = min.Y - 1; y <= max.Y + 1; y += 0.25f)
        {
            if (shape.Distance(V(xx, y)) > 0) continue;
            if (float.IsNaN(top)) top = y;
            bottom = y;
        }
        return spans[key] = (top, bottom);
    }

    /// <summary>
    /// The eye white's top and bottom at x as the eye closes: the upper lid comes down over it unbent, as far at
    /// every x, and rests on the bottom where it meets it; by <c>open</c> 0.25 the eye is shut. The rest span is
    /// returned too.
    /// </summary>
    public static (float top, float bottom, float restTop, float restBottom) EyeOpening(Vector2 c, float d, float x, float open, float smile)
    {
        var (t0, b0) = WhiteSpan(c, d, x);
        float s = Math.Clamp((open - 0.25f) / 0.75f, 0, 1);
        float bottom = b0 - 38 * smile;
        float drop = (1 - s) * (EyeBottom + 8 - EyeTop);
        float top = MathF.Min(t0 + 10 * smile * s + drop, bottom);
        return (top, bottom, t0, b0);
    }

    /// <summary>A point of the eye white (and what it masks) as the lids close: each column squeezed between its lids.</summary>
    public static Vector2 WhiteMove(Vector2 c, float d, Vector2 p, float open, float smile)
    {
        var (top, bottom, t0, b0) = EyeOpening(c, d, p.X, open, smile);
        // outside the white (clear texels) a point goes with the nearer edge, so no cell is stretched across the face
        if (p.Y <= t0) return p with { Y = top - (t0 - p.Y) };
        if (p.Y >= b0) return p with { Y = bottom + (p.Y - b0) };
        return p with { Y = top + (p.Y - t0) / (b0 - t0) * (bottom - top) };
    }

    /// <summary>The upper lashes' line at rest, from the inner corner to the outer one.</summary>
    public static List<Vector2> LashLine(Vector2 c, float d)
    {
        Vector2 L(float dx, float dy) => V(c.X + d * dx, EyeTop + 9 + dy);
        return Line(L(-62, 22), L(-45, -8), L(-5, -12), L(35, -2), L(58, 22), L(70, 20));
    }

    private static float LashY(Vector2 c, float d, float x)
    {
        var line = LashLine(c, d);
        if (d < 0) line.Reverse();
        if (x <= line[0].X) return line[0].Y;
        for (int i = 1; i < line.Count; i++)
            if (x <= line[i].X) return line[i - 1].Y + (line[i].Y - line[i - 1].Y) * (x - line[i - 1].X) / MathF.Max(line[i].X - line[i - 1].X, 1e-4f);
        return line[^1].Y;
    }

    /// <summary>
    /// A point of the upper lid: it comes down as far as the white's top edge below it, until its line lies on
    /// the white's bottom edge, so the white (and what it masks) is always under it.
    /// </summary>
    public static Vector2 LidMove(Vector2 c, float d, Vector2 p, float open, float smile)
    {
        var (_, bottom, _, _) = EyeOpening(c, d, p.X, open, smile);
        float s = Math.Clamp((open - 0.25f) / 0.75f, 0, 1);
        float drop = (1 - s) * (EyeBottom + 8 - EyeTop);
        float rest = LashY(c, d, p.X);
        return p with { Y = p.Y + 10 * smile * s + MathF.Min(drop, MathF.Max(0, bottom - rest)) };
    }

    public static void HairPhysics(Rig r)
    {
        (string, string, float)[] inputs =
        [
            ("PARAM_ANGLE_X", "x", 150), ("PARAM_ANGLE_Z", "angle", 25), ("PARAM_ANGLE_Y", "x", 20), ("PARAM_BODY_ANGLE_X", "x", 120), ("PARAM_BODY_ANGLE_Z", "angle", 12),
        ];
        r.Physics("前髪", 70, 5, inputs, [("PARAM_HAIR_FRONT", 1 / 18f)]);
        r.Physics("横髪", 150, 3.5f, inputs, [("PARAM_HAIR_SIDE", 1 / 16f)]);
        r.Physics("後ろ髪", 260, 2.2f, inputs, [("PARAM_HAIR_BACK", 1 / 16f)]);
        r.Physics("リボン", 60, 4, [("PARAM_BODY_ANGLE_X", "x", 90), ("PARAM_BODY_ANGLE_Z", "angle", 20), ("PARAM_BREATH", "x", 8)], [("PARAM_RIBBON", 1 / 16f)]);
    }

    /// <summary>A sway that grows from nothing at <paramref name="rootY"/> to <paramref name="amount"/> at rootY + length.</summary>
    public static Vector2 Sway(Vector2 p, float s, float rootY, float length, float amount)
    {
        float t = Math.Clamp((p.Y - rootY) / length, 0, 1);
        return p with { X = p.X + s * amount * t * t };
    }

    public static (string, float[])[] Axis(string p, params float[] keys) => [(p, keys)];
    public static (string, float[])[] Axes(string p, float[] keys, string q, float[] keys2) => [(p, keys), (q, keys2)];
    public static readonly float[] Tri = [-1, 0, 1];
    public static readonly float[] Open = [0, 0.25f, 1];
    /// <summary>The keys of the upper lid and the eye white: the white fades out under the full lid just before it goes.</summary>
    public static readonly float[] LidOpen = [0, 0.25f, 0.3f, 1];
    public static readonly float[] Unit = [0, 1];
}
