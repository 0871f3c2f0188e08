using System.Numerics;
using Kuon.Frame.Widgets;

namespace Kuon.Frame.Graph;

/// <summary>
/// The vertical axis of a chart: a pool of striped labels, label i the band under the value top − i × step,
/// rewritten only when the axis moves.
/// </summary>
public sealed class GraphScaleLabels
{
    public readonly GraphPool<DietGraphWeight> pool = new();
    public DietGraphSSSensor? sensor;
    private float lastTop = float.NaN, lastStep = float.NaN;

    public List<DietGraphWeight> Items => pool.Items;

    /// <summary>Shows <paramref name="count"/> labels from the top value down.</summary>
    public void Reset(int count, float top, float step)
    {
        pool.Reserve(count, (label, i) =>
        {
            if (label.RectTransform is { } rt)
            {
                rt.AnchorMin = new Vector2(0, 1 - (i + 1) / (float)count);
                rt.AnchorMax = new Vector2(1, 1 - i / (float)count);
                rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
            }
            if (sensor != null) label.Initialize(sensor);
        });
        if (top == lastTop && step == lastStep) return;
        lastTop = top;
        lastStep = step;
        for (int i = 0; i < count && i < pool.Count; i++) pool[i].Reset(top - i * step, i);
    }

    /// <summary>Forgets what was shown: the next reset writes every label.</summary>
    public void Invalidate() => lastTop = lastStep = float.NaN;

    public void Destroy()
    {
        pool.Destroy();
        Invalidate();
    }
}
