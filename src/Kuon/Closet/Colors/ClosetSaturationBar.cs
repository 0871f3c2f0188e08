using Kuon.Engine.Core;

namespace Kuon.Closet.Colors;

/// <summary>From grey at the left to the full colour at the right, at the chosen hue and value.</summary>
public sealed class ClosetSaturationBar : ClosetColorBar
{
    public float hue = 1, value = 1;

    public void SetParameter(float h, float v)
    {
        hue = h;
        value = v;
        Refresh();
    }

    protected override void UpdateVertex(List<BarVertex> vertexList)
    {
        var t = Places(vertexList, clamp: true);
        float c = value / 255f;
        var full = FromHsv(hue / 255f, 1, c);
        for (int i = 0; i < vertexList.Count; i++)
        {
            var v = vertexList[i];
            v.color = Opaque(new Color(c + (full.R - c) * t[i], c + (full.G - c) * t[i], c + (full.B - c) * t[i], 1));
            vertexList[i] = v;
        }
    }
}
