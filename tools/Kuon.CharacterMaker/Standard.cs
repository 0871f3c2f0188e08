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

    public static Vector2 EyeMove(Vector2 p, float open, float smile)
    {
        var (top, bottom) = Lids(open, smile);
        float t = (p.Y - EyeTop) / (EyeBottom - EyeTop);
        return p with { Y = top + t * (bottom - top) };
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
    public static readonly float[] Unit = [0, 1];
}
