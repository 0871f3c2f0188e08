using Kuon.Engine.Core;

namespace Kuon.Frame.Webcam;

/// <summary>
/// The look given to a live camera's frames, set by name as a screen sets it: "_Gamma" (below 1 brightens the
/// mid tones), "_Disable" (1 shows frames as they come) and the colour added to every pixel. The frames are
/// filtered on the camera's thread, through a table rebuilt when a value changes.
/// </summary>
public sealed class CameraFilter
{
    public const string Gamma = "_Gamma";
    public const string Disable = "_Disable";
    public const string OneWidth = "_OneWidth";
    public const string OneHeight = "_OneHeight";

    private readonly Dictionary<string, float> values = new() { [Gamma] = 1, [Disable] = 0 };
    private Color color = Color.Black;
    private volatile byte[]? table;

    /// <summary>The colour added to every pixel (alpha unused); black adds nothing.</summary>
    public Color Color
    {
        get => color;
        set { color = value; Rebuild(); }
    }

    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v : 0;

    public void SetFloat(string name, float value)
    {
        values[name] = value;
        if (name is Gamma or Disable) Rebuild();
    }

    /// <summary>Red, green and blue tables of 256 entries each; null while frames pass unchanged.</summary>
    internal byte[]? Table => table;

    private void Rebuild()
    {
        float gamma = GetFloat(Gamma);
        if (GetFloat(Disable) >= 0.5f || !float.IsFinite(gamma) || gamma <= 0) { table = null; return; }
        var c = color.ToColor32();
        if (gamma == 1 && c.R == 0 && c.G == 0 && c.B == 0) { table = null; return; }
        var t = new byte[768];
        for (int i = 0; i < 256; i++)
        {
            float v = 255f * MathF.Pow(i / 255f, gamma);
            t[i] = (byte)Math.Clamp((int)MathF.Round(v + c.R), 0, 255);
            t[256 + i] = (byte)Math.Clamp((int)MathF.Round(v + c.G), 0, 255);
            t[512 + i] = (byte)Math.Clamp((int)MathF.Round(v + c.B), 0, 255);
        }
        table = t;
    }

    /// <summary>Filters a frame in place (any thread).</summary>
    internal static void Apply(byte[]? t, Color32[] pixels, int count)
    {
        if (t == null) return;
        for (int i = 0; i < count; i++)
        {
            var p = pixels[i];
            pixels[i] = new Color32(t[p.R], t[256 + p.G], t[512 + p.B], p.A);
        }
    }
}
