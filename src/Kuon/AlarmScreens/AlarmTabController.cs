using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.AlarmScreens;

/// <summary>The tab indicator: follows its target tab across, keeping its own height.</summary>
public sealed class AlarmTabController : Component
{
    public RectTransform? target;

    public void SetTarget(RectTransform? target) => this.target = target;

    protected internal override void LateUpdate()
    {
        if (target == null || RectTransform is not { } rt) return;
        rt.AnchorMin = new Vector2(target.AnchorMin.X, rt.AnchorMin.Y);
        rt.AnchorMax = new Vector2(target.AnchorMax.X, rt.AnchorMax.Y);
    }
}
