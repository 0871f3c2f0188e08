using Kuon.Engine.Core;

namespace Kuon.Closet.Colors;

/// <summary>From black at the left to the full value at the right, at the chosen hue and saturation.</summary>
public sealed class ClosetValueBar : ClosetColorBar
{
    public float hue = 1, saturation = 1;

    public void SetParameter(float h, float s)
    {
        hue = h;
        saturation = s;
        Refresh();
    }

    protected override void UpdateVertex(List<BarVertex> vertexList)
    {
        var t = Places(vertexList, clamp: true);
        var full = FromHsv(hue / 255f, saturation / 255f, 1);
        for (int i = 0; i < vertexList.Count; i++)
        {
            var v = vertexList[i];
            v.color = Opaque(new Color(full.R * t[i], full.G * t[i], full.B * t[i], 1));
            vertexList[i] = v;
        }
    }
}
