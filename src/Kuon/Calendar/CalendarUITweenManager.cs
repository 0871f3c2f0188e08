/*
 * Slides the calendar's pages sideways and raises or lowers the two stamp palettes by tweening
 * their RectTransforms. Opening a settings page sends the main page off to the left while the
 * other comes in from the right; closing runs both back, and the page that leaves is switched off
 * on arrival. Each page call first makes sure the starting layout has been set, which the placed
 * flag allows once. Palettes move by their pivot Y, 0 for open and 1 for closed, and opening or
 * closing the event sheet hides them at once.
 */
using Kuon.Frame.Util;
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Calendar;

/// <summary>The calendar's page slides (main page, stamp settings, event sheet) and the palettes' moves in and out.</summary>
public sealed class CalendarUITweenManager : Component
{
    public const float ChangeUIPageDurationSec = 0.25f;
    public const float OpenCloseStampViewDurationSec = 0.5f;
    public const float ChangeStampListDurationSec = 0.125f;
    public const float ChangeStampEditListeDurationSec = 0.25f;

    public RectTransform? mainUI, stampSettingUI, eventSettingUI;
    public RectTransform? stampView, stampViewForEdit;
    public RectTransform? bounds;
    public int nowStampListIndex;

    private bool placed;

    /// <summary>
    /// Read anew for each slide, so a changed bounds width counts from the next one; 720 is used
    /// while bounds is unset.
    /// </summary>
    public float UIPageOffsetX => bounds?.Rect.Width ?? 720;
    public float StampListOffsetX => bounds?.Rect.Width ?? 720;
    /// <summary>Whether a page is still sliding.</summary>
    public bool IsMoving => (mainUI != null && Tweens.IsTweening(mainUI)) || (eventSettingUI != null && Tweens.IsTweening(eventSettingUI))
        || (stampSettingUI != null && Tweens.IsTweening(stampSettingUI)) || (stampView != null && Tweens.IsTweening(stampView));

    protected internal override void Start() => Place();

    private void Place()
    {
        // Start or the first page call gets here, whichever comes earlier; without the flag a
        // later Start would throw an already opened page back to its starting place.
        if (placed) return;
        placed = true;
        float w = UIPageOffsetX;
        SetX(mainUI, 0, true);
        SetX(stampSettingUI, w, false);
        SetX(eventSettingUI, w, false);
    }

    private static void SetX(RectTransform? page, float x, bool shown)
    {
        if (page == null) return;
        Tweens.Kill(page);
        page.AnchoredPosition = new Vector2(x, page.AnchoredPosition.Y);
        page.GameObject.WqSetActive(shown);
    }

    private static void Slide(RectTransform? page, float x, bool hideOnArrival)
    {
        if (page == null) return;
        // Two tweens must not drive one page. A reversed slide starts from where the page stands:
        // closed at X -300, the main page runs from there to 0.
        Tweens.Kill(page);
        page.GameObject.WqSetActive(true);
        var tween = Tweens.MoveAnchored(page, new Vector2(x, page.AnchoredPosition.Y), ChangeUIPageDurationSec);
        if (hideOnArrival) tween.OnComplete(() => page.GameObject.WqSetActive(false));
    }

    public void OpenStampSettingUI()
    {
        Place();
        Slide(mainUI, -UIPageOffsetX, true);
        Slide(stampSettingUI, 0, false);
    }

    public void CloseStampSettingUI()
    {
        Place();
        Slide(mainUI, 0, false);
        Slide(stampSettingUI, UIPageOffsetX, true);
    }

    public void OpenEventSettingUI()
    {
        Place();
        PalettesOutOfSight();
        Slide(mainUI, -UIPageOffsetX, true);
        Slide(eventSettingUI, 0, false);
    }

    public void CloseEventSettingUI()
    {
        Place();
        PalettesOutOfSight();
        Slide(mainUI, 0, false);
        Slide(eventSettingUI, UIPageOffsetX, true);
    }

    private void PalettesOutOfSight()
    {
        foreach (var p in new[] { stampView, stampViewForEdit })
        {
            if (p == null) continue;
            Tweens.Kill(p);
            // Same end state as a finished close, so the next OpenStampView rises from pivot 1.
            p.Pivot = new Vector2(p.Pivot.X, 1);
            p.GameObject.WqSetActive(false);
        }
    }

    public void OpenStampView() => MovePalettes(0, OpenCloseStampViewDurationSec);

    public void CloseStampView(float duration) => MovePalettes(1, duration);

    // a palette out of sight is switched off, so a window taller than the canvas never shows it below the screen
    private void MovePalettes(float pivotY, float duration)
    {
        bool closing = pivotY >= 1;
        foreach (var p in new[] { stampView, stampViewForEdit })
        {
            if (p == null) continue;
            Tweens.Kill(p);
            var palette = p;
            if (!closing) palette.GameObject.WqSetActive(true);
            // A zero or negative duration applies the end state at once, without a tween.
            if (duration <= 0)
            {
                palette.Pivot = new Vector2(palette.Pivot.X, pivotY);
                if (closing) palette.GameObject.WqSetActive(false);
                continue;
            }
            // Starts from the current pivot, so a palette reopened at 0.4 goes from 0.4 to 0,
            // still over the full duration. Passing the palette ties the tween to it for
            // Tweens.Kill and IsMoving.
            var tween = Tweens.Float(palette.Pivot.Y, pivotY, duration, v => palette.Pivot = new Vector2(palette.Pivot.X, v), palette);
            if (closing) tween.OnComplete(() => palette.GameObject.WqSetActive(false));
        }
    }
}
