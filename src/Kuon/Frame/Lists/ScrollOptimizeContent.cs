using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Frame.Lists;

/// <summary>A pooled row of a recycling list; it redraws only when it is given another row number.</summary>
public class ScrollOptimizeContent : Component
{
    private int no = -1;

    public int No => no;

    /// <summary>Redraws the row for row number <paramref name="no"/>.</summary>
    public virtual void OnChangeNo(int no) { }

    public void ChangeNo(int no, bool force = false)
    {
        if (no == this.no && !force) return;
        this.no = no;
        OnChangeNo(no);
    }

    /// <summary>Sets the horizontal anchored position, keeping the vertical one.</summary>
    public void ChangePosX(float x)
    {
        var rt = RectTransform;
        if (rt == null) return;
        var p = rt.AnchoredPosition;
        if (p.X != x) rt.AnchoredPosition = new Vector2(x, p.Y);
    }

    /// <summary>Sets the vertical anchored position, keeping the horizontal one.</summary>
    public void ChangePosY(float y)
    {
        var rt = RectTransform;
        if (rt == null) return;
        var p = rt.AnchoredPosition;
        if (p.Y != y) rt.AnchoredPosition = new Vector2(p.X, y);
    }
}
