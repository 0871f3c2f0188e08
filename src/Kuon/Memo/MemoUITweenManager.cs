using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Util;

namespace Kuon.Memo;

/// <summary>
/// The memo screen's slides: the list, settings and editor pages side by side (one screen width apart), and the
/// three place pages of the list, which move so that the place chosen lies on screen.
/// </summary>
public sealed class MemoUITweenManager : Component
{
    public const float ChangeTagDurationSec = 0;
    public const float ChangeMemoListDurationSec = 0.25f;
    public const float OpenOtherUIDurationSec = 0.25f;

    public RectTransform? MemoList1, MemoList2, MemoList3;
    public RectTransform? DefaultUI, SettingUI, EditUI;
    public RectTransform? canvas;

    public float UIPageOffsetX => canvas?.Rect.Width is > 0 and var w ? w : 720;
    public float UITabOffsetX => UIPageOffsetX / 3;

    /// <summary>Whether a page is still sliding.</summary>
    public bool IsMoving => new[] { MemoList1, MemoList2, MemoList3, DefaultUI, SettingUI, EditUI }.Any(p => p != null && Tweens.IsTweening(p));

    private RectTransform?[] Places => [MemoList1, MemoList2, MemoList3];

    public void Init()
    {
        float w = UIPageOffsetX;
        Set(DefaultUI, 0, true);
        Set(SettingUI, w, false);
        Set(EditUI, w, false);
        for (int q = 0; q < 3; q++) Set(Places[q], q * w, true);
    }

    /// <summary>Place <paramref name="tabID"/> on screen, the others beside it in their order.</summary>
    public void SelectTab(int tabID)
    {
        float w = UIPageOffsetX;
        for (int q = 0; q < 3; q++) Slide(Places[q], (q - tabID) * w, ChangeMemoListDurationSec, false);
    }

    public void OpenSetting()
    {
        float w = UIPageOffsetX;
        Slide(DefaultUI, -w, OpenOtherUIDurationSec, true);
        Slide(SettingUI, 0, OpenOtherUIDurationSec, false);
        Set(EditUI, w, false);
    }

    public void OpenEdit()
    {
        float w = UIPageOffsetX;
        Slide(DefaultUI, -w, OpenOtherUIDurationSec, true);
        Set(SettingUI, w, false);
        Slide(EditUI, 0, OpenOtherUIDurationSec, false);
    }

    public void CloseSetting() => Close(SettingUI);

    public void CloseEdit() => Close(EditUI);

    private void Close(RectTransform? page)
    {
        Slide(DefaultUI, 0, OpenOtherUIDurationSec, false);
        Slide(page, UIPageOffsetX, OpenOtherUIDurationSec, true);
    }

    private static void Set(RectTransform? page, float x, bool shown)
    {
        if (page == null) return;
        Tweens.Kill(page);
        page.AnchoredPosition = new Vector2(x, page.AnchoredPosition.Y);
        page.GameObject.WqSetActive(shown);
    }

    // a page out of sight is switched off: a window wider than the canvas never shows it, and taps never reach it
    private static void Slide(RectTransform? page, float x, float duration, bool hideOnArrival)
    {
        if (page == null) return;
        Tweens.Kill(page);
        page.GameObject.WqSetActive(true);
        if (duration <= 0)
        {
            Set(page, x, !hideOnArrival);
            return;
        }
        var tween = Tweens.MoveAnchored(page, new Vector2(x, page.AnchoredPosition.Y), duration);
        if (hideOnArrival) tween.OnComplete(() => page.GameObject.WqSetActive(false));
    }
}
