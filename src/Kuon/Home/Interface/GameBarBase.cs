using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.Home.Interface;

/// <summary>
/// A home bar: a tab that peeks in from a screen edge, is pulled out by tap or drag and slides away when its
/// feature is not available. An opening bar announces itself; every open bar closes when another panel opens.
/// </summary>
public abstract class GameBarBase : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float Offset = 88;
    public const float SlideTime = 0.5f;
    public const float TapTime = 0.3f;

    public RectTransform? target;
    public List<Graphic> raycastTarget = new();
    /// <summary>False: the bar sits at the right edge; true: at the left edge.</summary>
    public bool direction;
    public HomeUI? homeUI;
    public Tween? nowTweener;
    public float dragPosX, leftPosX, rightPosX, offPosX;
    public ISoundEffect? sound;

    public float X => target?.AnchoredPosition.X ?? 0;
    private float ParentWidth => (target?.Parent as RectTransform)?.Rect.Width ?? 0;
    /// <summary>The anchored x over the parent's width.</summary>
    public float Ratio => ParentWidth <= 0 ? 0 : X / ParentWidth;
    public bool Interactable => raycastTarget.Count > 0 && raycastTarget[0].RaycastTarget;
    /// <summary>More out than in.</summary>
    /// <summary>Whether the bar was last asked to peek in.</summary>
    public bool IsShown { get; private set; }
    public bool IsMostlyOpen => direction ? Ratio > -0.5f : Ratio < 0.5f;

    protected internal override void Awake()
    {
        target ??= GameObject.RectTransform;
        SetInteractable(false);
    }

    protected internal override void Start()
    {
        if (target != null)
        {
            float w = (target.Parent?.Parent as RectTransform)?.Rect.Width ?? 0;
            if (!direction) { leftPosX = 0; rightPosX = w - Offset; offPosX = w; }
            else
            {
                float x0 = target.AnchoredPosition.X;
                leftPosX = x0; rightPosX = x0 - w + Offset; offPosX = x0 - w;
            }
            SetX(offPosX);
            ShowParts(false);
        }
        homeUI ??= Transform.Root.GameObject.GetComponent<GameScene>()?.homeUI;
        homeUI?.OnDisplay.AddListener(OnMenuDisplay);
    }

    protected internal override void OnDestroy() => homeUI?.OnDisplay.RemoveListener(OnMenuDisplay);

    private void SetX(float x)
    {
        if (target != null) target.AnchoredPosition = target.AnchoredPosition with { X = x };
    }

    private Tween? Slide(float to, float seconds, Action? done = null)
    {
        if (target == null) return null;
        nowTweener?.Kill();
        var rt = target;
        nowTweener = Tweens.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, to, seconds, rt)
            .SetEase(Ease.OutQuad);
        if (done != null) nowTweener.OnComplete(done);
        return nowTweener;
    }

    /// <summary>True: to the peek position, pressable once there; false: unpressable at once and hidden.</summary>
    public virtual void OnChange(bool isOn)
    {
        IsShown = isOn;
        if (isOn)
        {
            ShowParts(true);
            Slide(rightPosX, SlideTime, () => SetInteractable(true));
        }
        else
        {
            SetInteractable(false);
            Slide(offPosX, SlideTime, () => ShowParts(false));
        }
    }

    // a hidden bar draws nothing; its component keeps running on the target
    private void ShowParts(bool show)
    {
        if (target == null) return;
        foreach (var child in target.Children)
            if (child.GameObject.ActiveSelf != show) child.GameObject.SetActive(show);
    }

    public void SetInteractable(bool v)
    {
        foreach (var g in raycastTarget) g.RaycastTarget = v;
    }

    private float CloseTime(bool capped)
    {
        float t = direction ? MathF.Abs(Ratio + 1) : MathF.Abs(1 - Ratio);
        return capped ? MathF.Min(t, TapTime) : t;
    }

    private void Open(float seconds)
    {
        Slide(leftPosX, seconds);
        homeUI?.OnDisplay.Invoke(this, true);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Dragging) return;
        if (IsMostlyOpen) Slide(rightPosX, CloseTime(true));
        else Open(MathF.Min(MathF.Abs(Ratio), TapTime));
        sound?.Play();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (nowTweener is { IsActive: true } t) t.Complete();
        nowTweener = null;
        dragPosX = X;
    }

    public void OnDrag(PointerEventData e)
    {
        float scale = GameObject.GetComponentInParent<Canvas>()?.RootCanvas.Scale ?? 1;
        float x = dragPosX + (e.Position.X - e.PressPosition.X) / scale;
        SetX(Math.Clamp(x, MathF.Min(leftPosX, rightPosX), MathF.Max(leftPosX, rightPosX)));
    }

    public void OnEndDrag(PointerEventData e)
    {
        bool close = direction ? Ratio <= -0.5f : Ratio >= 0.5f;
        if (close) Slide(rightPosX, CloseTime(false));
        else Open(MathF.Abs(Ratio));
    }

    public void OnMenuDisplay(Component sender, bool isDisplay)
    {
        if (!isDisplay || ReferenceEquals(sender, this)) return;
        if (IsMostlyOpen && X != offPosX) Slide(rightPosX, CloseTime(true));
    }

    /// <summary>Remaining time as the bars show it: hours, minutes and seconds rounded up to the second; "99:99:99" from 100 hours.</summary>
    public static string RemainText(TimeSpan remaining)
    {
        long seconds = (long)Math.Ceiling(remaining.TotalSeconds);
        if (seconds < 0) seconds = 0;
        long hours = seconds / 3600;
        if (hours >= 100) return "99:99:99";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{hours:00}:{seconds / 60 % 60:00}:{seconds % 60:00}");
    }
}
