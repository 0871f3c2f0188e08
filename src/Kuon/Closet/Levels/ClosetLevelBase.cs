using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Closet.Levels;

/// <summary>The level panel that slides out from the screen's edge when its toggle is on, leaving its tab showing.</summary>
public sealed class ClosetLevelBase : Component
{
    public const float OffPositionX = 52.0f;
    public const float Duration = 0.3f;

    public RectTransform? target;
    private Tween? nowTweener;
    private float rightPosX, leftPosX;

    public bool IsOn { get; private set; }
    public float LeftPosX => leftPosX;
    public float RightPosX => rightPosX;

    protected internal override void Awake()
    {
        target ??= RectTransform;
        if (target == null) return;
        rightPosX = 0;
        leftPosX = OffPositionX - target.SizeDelta.X;
        target.AnchoredPosition = target.AnchoredPosition with { X = rightPosX };
    }

    public void OnChange(bool isOn)
    {
        IsOn = isOn;
        if (target == null) return;
        nowTweener?.Kill();
        var rt = target;
        float to = isOn ? leftPosX : rightPosX;
        nowTweener = Tweens.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y), to, Duration, rt).SetEase(Ease.OutQuad);
    }

    /// <summary>The toggle's way: the panel flips between out and in.</summary>
    public void Flip() => OnChange(!IsOn);
}
