using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Home.Interface;

/// <summary>A bar at the screen's edge that peeks in while its feature is offered and slides away otherwise.</summary>
public abstract class GameBarBase : Component
{
    public const float Offset = 88;
    public const float SlideTime = 0.5f;

    public RectTransform? target;
    public Image[] raycastTarget = [];
    /// <summary>The anchored x of the peek and of the hidden position.</summary>
    public float peekX, hiddenX;
    public Tween? nowTweener;
    private bool shown;

    public bool IsShown => shown;

    public virtual void OnChange(bool isOn)
    {
        shown = isOn;
        nowTweener?.Kill();
        if (target == null) return;
        if (!isOn) SetInteractable(false);
        var t = target;
        nowTweener = Tweens.To(() => t.AnchoredPosition, p => t.AnchoredPosition = p, new Vector2(isOn ? peekX : hiddenX, t.AnchoredPosition.Y), SlideTime);
        if (isOn) nowTweener.OnComplete(() => SetInteractable(true));
    }

    public void SetInteractable(bool v)
    {
        foreach (var i in raycastTarget) if (i != null) i.RaycastTarget = v;
    }
}
