namespace Kuon.Closet.Colors;

/// <summary>Every hue at the chosen saturation and value.</summary>
public sealed class ClosetHueBar : ClosetColorBar
{
    public float saturation = 1, value = 1;

    public void SetParameter(int s, int v)
    {
        saturation = s;
        value = v;
        Refresh();
    }

    // the desktop draws the hue from each vertex's own colour; the normal keeps (t, s, v) as well
    protected override void UpdateVertex(List<BarVertex> vertexList)
    {
        var t = Places(vertexList, clamp: false);
        for (int i = 0; i < vertexList.Count; i++)
        {
            var v = vertexList[i];
            v.normal = new System.Numerics.Vector3(t[i], saturation / 255f, value / 255f);
            v.color = Opaque(FromHsv(Math.Min(t[i], 254f / 255f), saturation / 255f, value / 255f));
            vertexList[i] = v;
        }
    }
}
