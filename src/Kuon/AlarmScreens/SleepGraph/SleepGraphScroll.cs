using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.AlarmScreens.SleepGraph;

/// <summary>
/// Drag tracking of the graph's scroll view: the content never moves more than half a column from its rest;
/// past that the graph hands a column from one end to the other and the content steps back by a column.
/// A flick keeps the view's velocity (capped) until it turns; a release after a slow drag stops at once.
/// </summary>
public sealed class SleepGraphScroll : Component, IBeginDragHandler, IEndDragHandler
{
    public const float VelocityMax = 2000;
    /// <summary>A last drag step under this many units stops the content on release.</summary>
    public const float StopMove = 10;
    // the recorded movement grows while the content coasts; capped so it cannot overflow
    private const float MoveCap = 1e9f;

    public ScrollRect? scrollRect;
    public SleepGraphController? controller;
    public bool onDrag;
    public float dragX;
    public float afterPosX;
    private bool bound;

    /// <summary>The scroll view's horizontal velocity.</summary>
    public float Velocity
    {
        get => scrollRect?.Velocity.X ?? 0;
        set { if (scrollRect != null) scrollRect.Velocity = scrollRect.Velocity with { X = value }; }
    }

    private float ContentX => scrollRect?.Content?.AnchoredPosition.X ?? 0;

    protected internal override void Awake()
    {
        if (bound || scrollRect == null) return;
        bound = true;
        scrollRect.OnValueChanged.AddListener(_ => OnScrollValueChanged());
    }

    public void ResetPosition()
    {
        afterPosX = dragX = ContentX;
        if (controller != null) controller.moveX = 0;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        onDrag = true;
        dragX = afterPosX = ContentX;
    }

    public void OnEndDrag(PointerEventData e) => onDrag = false;

    public void OnScrollValueChanged()
    {
        if (controller == null || scrollRect?.Content is not { } content) return;
        float move = controller.moveX * 1000;
        controller.moveX = Math.Clamp(move, -MoveCap, MoveCap);
        float x = content.AnchoredPosition.X;
        if (onDrag)
        {
            // the view moves the content by each drag step: a change that only echoes our own placing is no step
            if (MathF.Abs(x - afterPosX) < 1) return;
            controller.moveX = x - dragX;
            afterPosX += controller.moveX;
            dragX = x;
        }
        else afterPosX = x;
        float w = controller.nowContentWidth;
        if (w > 0)
        {
            // one column handed over per column moved, so the dates stay under the content
            while (afterPosX < -w / 2)
            {
                controller.LeftShiftContent();
                afterPosX += w;
            }
            while (afterPosX > w / 2)
            {
                controller.RightShiftContent();
                afterPosX -= w;
            }
        }
        if (content.AnchoredPosition.X != afterPosX) content.AnchoredPosition = content.AnchoredPosition with { X = afterPosX };
        dragX = afterPosX;
    }

    protected internal override void Update()
    {
        if (scrollRect == null || controller == null) return;
        var v = scrollRect.Velocity;
        float x = Math.Clamp(v.X, -VelocityMax, VelocityMax);
        float moveX = controller.moveX;
        if (!onDrag && (MathF.Abs(moveX) < StopMove || (x != 0 && MathF.Sign(x) != MathF.Sign(moveX)))) x = 0;
        if (x != v.X) scrollRect.Velocity = v with { X = x };
    }
}
