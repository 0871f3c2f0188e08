/*
 * Draws a face from tinted copies of one generated disc texture and moves its mouth with a
 * CharaLip. Build lays out the parts in drawing order, adds the lip controller to the root and
 * then the component that holds both. From then on LateUpdate reads the controller's opening and
 * resizes the mouth part. The layout is written for a face 360 units wide and scaled to the size
 * asked for.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Home;

namespace Kuon.Demo;

/// <summary>
/// A simple drawn face standing in for the character until its model is ready: hair, face, eyes,
/// cheeks and a mouth whose opening follows the mouth controller next to it.
/// </summary>
public sealed class StandInFace : Component
{
    public const float MouthWidth = 58;
    public const float MouthShut = 7;
    public const float MouthOpenHeight = 50;

    public CharaLip? lip;
    public RectTransform? mouth;

    private static Texture2D? disc;

    /// <summary>A white disc with a smooth edge, tinted by the images that show it.</summary>
    public static Texture2D Disc
    {
        // The texture is made at the first read and kept in a static field, so the parts of every
        // face share it and differ in tint and size alone.
        get
        {
            if (disc != null) return disc;
            const int n = 128;
            var pixels = new Color32[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    // The half-pixel shift measures from pixel centres, which keeps the disc
                    // symmetrical about the middle of the 128 by 128 square.
                    float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                    // Alpha is the distance inside the radius of 64, cut to 0..1. A pixel 10 from
                    // the centre gives 54, cut to 1; one at 63.6 gives 0.4; a corner at about 89.8
                    // goes negative and becomes 0. The soft edge is therefore one pixel wide.
                    float a = Math.Clamp(n / 2f - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                    pixels[y * n + x] = new Color32(255, 255, 255, (byte)(a * 255));
                }
            return disc = new Texture2D(n, n, pixels) { Name = "Disc" };
        }
    }

    /// <summary>Builds the face centred at a point of its parent, with its mouth controller.</summary>
    public static StandInFace Build(Transform parent, Vector2 centre, float size)
    {
        var root = GameObject.CreateUI("Face", parent);
        root.RectTransform!.SizeDelta = new Vector2(size, size);
        root.RectTransform.AnchoredPosition = centre;
        // Positions and sizes below are for a width of 360; a face of 180 gets u = 0.5 and halves
        // them all.
        float u = size / 360f;
        // Later siblings draw over earlier ones, so the order matters: hair behind the skin, the
        // fringe over it, then eyes, their lights, cheeks and mouth.
        Part(root.Transform, "Hair", new Vector2(0, 26) * u, new Vector2(392, 372) * u, new Color(0.42f, 0.27f, 0.33f));
        Part(root.Transform, "HairSideLeft", new Vector2(-150, -70) * u, new Vector2(110, 230) * u, new Color(0.42f, 0.27f, 0.33f));
        Part(root.Transform, "HairSideRight", new Vector2(150, -70) * u, new Vector2(110, 230) * u, new Color(0.42f, 0.27f, 0.33f));
        Part(root.Transform, "Skin", new Vector2(0, -12) * u, new Vector2(318, 318) * u, new Color(1f, 0.9f, 0.84f));
        Part(root.Transform, "Fringe", new Vector2(0, 132) * u, new Vector2(300, 110) * u, new Color(0.42f, 0.27f, 0.33f));
        foreach (var side in new[] { -1, 1 })
        {
            var name = side < 0 ? "Left" : "Right";
            Part(root.Transform, "Eye" + name, new Vector2(66 * side, 10) * u, new Vector2(44, 62) * u, new Color(0.26f, 0.18f, 0.24f));
            // The 8 is added after mirroring, so both highlights shift the same way (x = -58 and
            // 74), as from one light source.
            Part(root.Transform, "Light" + name, new Vector2(66 * side + 8, 24) * u, new Vector2(14, 16) * u, Color.White);
            Part(root.Transform, "Cheek" + name, new Vector2(104 * side, -54) * u, new Vector2(58, 30) * u, new Color(0.98f, 0.6f, 0.66f, 0.55f));
        }
        var mouth = Part(root.Transform, "Mouth", new Vector2(0, -92) * u, new Vector2(MouthWidth, MouthShut) * u, new Color(0.62f, 0.2f, 0.3f));
        var lip = root.AddComponent<CharaLip>();
        return root.AddComponent<StandInFace>(f => { f.lip = lip; f.mouth = mouth; });
    }

    private static RectTransform Part(Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = at;
        go.AddComponent<Image>(i => { i.Texture = Disc; i.Color = color; i.RaycastTarget = false; });
        return go.RectTransform;
    }

    protected internal override void LateUpdate()
    {
        // Nothing moves until both references are set.
        if (lip == null || mouth == null || RectTransform is not { } rt) return;
        // The scale is taken from the current size each frame, so the mouth keeps its proportion
        // if the root is resized.
        float u = rt.SizeDelta.X / 360f, open = lip.MouthOpen;
        // The mouth narrows as it opens: at full size it is 58 by 7 shut, 51 by 28.5 half open and
        // 44 by 50 fully open.
        mouth.SizeDelta = new Vector2((MouthWidth - 14 * open) * u, (MouthShut + (MouthOpenHeight - MouthShut) * open) * u);
    }
}
