/*
 * Draws white 32 by 32 sprites by asking a shape test about each pixel. A property makes its
 * sprite on first use and keeps it in a static field, so later callers share one instance. The
 * shutdown hook empties those fields, and the next read draws anew.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Home.Interface;

/// <summary>The few marks of the home's interface, drawn here: the knob's chevrons and the header switch's eye.</summary>
public static class InterfaceArt
{
    private const int Size = 32;
    private static Sprite? open, close, eyeOn, eyeOff, dot;

    static InterfaceArt() => EngineHooks.OnShutdown(() => open = close = eyeOn = eyeOff = dot = null);

    /// <summary>A chevron pointing right: pull to open.</summary>
    public static Sprite ChevronOpen => open ??= Make((x, y) => Chevron(x, y, right: true));
    public static Sprite ChevronClose => close ??= Make((x, y) => Chevron(x, y, right: false));
    /// <summary>An open eye: the interface can be shown again.</summary>
    public static Sprite EyeOn => eyeOn ??= Make((x, y) => Eye(x, y, slashed: false));
    public static Sprite EyeOff => eyeOff ??= Make((x, y) => Eye(x, y, slashed: true));
    public static Sprite Dot => dot ??= Make((x, y) => Vector2.Distance(new(x, y), new(15.5f, 15.5f)) <= 15);

    /// <summary>
    /// Pixels outside the shape stay white with zero alpha, so only the alpha differs across an
    /// edge.
    /// </summary>
    private static Sprite Make(Func<int, int, bool> inside)
    {
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                pixels[y * Size + x] = inside(x, y) ? new Color32(255, 255, 255) : new Color32(255, 255, 255, 0);
        var tex = new Texture2D(Size, Size, pixels);
        tex.Apply();
        return Sprite.Create(tex);
    }

    private static bool Chevron(int x, int y, bool right)
    {
        float fx = right ? x : Size - 1 - x;
        float d = MathF.Abs(y - 15.5f);
        // The arm leans towards the tip: at y 15 the edge is 20, at y 4 it is 11.2.
        float edge = 8 + (15.5f - d) * 0.8f;
        return d < 12 && fx > edge - 5 && fx < edge + 1;
    }

    private static bool Eye(int x, int y, bool slashed)
    {
        // Stretching y by 1.8 flattens the circles into ellipses, 14.5 wide but about 8 high from
        // the centre.
        var p = new Vector2(x - 15.5f, (y - 15.5f) * 1.8f);
        float r = p.Length();
        bool ring = r > 11 && r < 14.5f || r < 5;
        if (!slashed) return ring;
        float slash = MathF.Abs(x - y) / 1.414f;
        // The ring is left out between 2 and 3.5 pixels from the diagonal, which keeps a clear gap
        // beside the stroke.
        return slash < 2 || ring && slash > 3.5f;
    }
}
