using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;

namespace Kuon.Home.Reactions;

/// <summary>
/// A bar that slides in from the left edge: in view at anchored x 0, out of view at minus its width. A half-shown
/// bar slides in or out in proportionally less time.
/// </summary>
public class ReactionBar : Component
{
    public float MaxDuration = 0.5f;
    private Action? endCallback;
    private Tween? tweener;

    private float Width => RectTransform?.SizeDelta.X ?? 0;
    public float X => RectTransform?.AnchoredPosition.X ?? 0;
    public bool IsSliding => tweener is { IsActive: true };
    public bool IsInView => !IsSliding && X == 0;

    public void Enable(Action? callback) => Slide(0, callback);
    public void Disable(Action? callback) => Slide(-Width, callback);

    private void Slide(float to, Action? callback)
    {
        // a running slide ends first, so its pending callback still runs once
        var running = tweener;
        tweener = null;
        if (running is { IsActive: true }) running.Complete();
        var rt = RectTransform;
        float width = Width;
        float duration = rt == null || width <= 0 ? 0 : MaxDuration * Math.Abs(to - rt.AnchoredPosition.X) / width;
        endCallback = callback;
        if (duration <= 0 || rt == null)
        {
            if (rt != null) rt.AnchoredPosition = new Vector2(to, rt.AnchoredPosition.Y);
            RunEnd();
            return;
        }
        tweener = Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, new Vector2(to, rt.AnchoredPosition.Y), duration, rt)
            .SetEase(Ease.OutQuad).OnComplete(RunEnd);
    }

    private void RunEnd()
    {
        var cb = endCallback;
        endCallback = null;
        cb?.Invoke();
    }
}
