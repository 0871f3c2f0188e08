/*
 * Handles input on the calendar page, polling the escape key each frame and offering handlers for
 * going back, stamping and adding an event. Only the escape check depends on the open flag; the
 * handlers run whatever its value. Adding an event takes the day selected in the month grid and
 * passes it to the event editor.
 */
using System.Collections;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;

namespace Kuon.Calendar;

/// <summary>The calendar's main page: the month grid, the day's list, the stamp and add buttons and the back key.</summary>
public sealed class CalendarMainUI : Component
{
    public const int DayEventLimit = 10;
    public const string DayLimitText = "１日の登録上限を超えています\nこれ以上は登録できません";

    public CalendarUITweenManager? UITweenManager;
    public StampViewer? stampViewer;
    public CalendarMonthItem? motnhItem;
    public CalendarEventSettingUI? eventSettingUI;
    public GameObject? backObject;
    public ISoundEffect? cancelSe;

    private bool isOpen = true;

    /// <summary>Whether the page is the one open; a change takes effect at the end of the frame.</summary>
    public bool IsOpen
    {
        get => isOpen;
        set => StartCoroutine(SetAtEndOfFrame(value));
    }

    /// <summary>
    /// Until this resumes, IsOpen still returns the old value, so code setting it must not rely on
    /// reading it back in the same frame.
    /// </summary>
    private IEnumerator SetAtEndOfFrame(bool value)
    {
        yield return WaitForEndOfFrame.Instance;
        isOpen = value;
    }

    protected internal override void Update()
    {
        if (isOpen && backObject != null && InputSystem.GetEscapeDown() && InputSystem.RaycastTarget(backObject)) OnBack();
    }

    public void OnBack()
    {
        cancelSe?.Play();
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, Home.GameScene.SceneName);
    }

    public void OnPushStamp()
    {
        if (stampViewer == null) return;
        if (stampViewer.IsOpen) stampViewer.Close(false, false, null, CalendarUITweenManager.OpenCloseStampViewDurationSec);
        else stampViewer.Open(false, true);
    }

    public void OnPushAddEvent()
    {
        if (motnhItem == null || eventSettingUI == null) return;
        var day = motnhItem.SelectedDay;
        var calendar = CalendarSystem.Instance;
        // Normal and repeating events share the limit: 6 plus 4 makes 10 and is refused, while 9
        // in total still passes.
        if (calendar.GetNormalEvent(day).Count + calendar.GetRepeatEvent(day).Count >= DayEventLimit)
        {
            DialogSystem.Instance?.Show(DayLimitText, CalendarEventSettingUI.OkButton, null, DialogSystem.Layout.Title);
            return;
        }
        // Checked after the limit, so a full day shows only the limit dialog.
        if (CalendarScene.RefuseWhileDamaged()) return;
        eventSettingUI.Open(day.Year, day.Month, day.Day, null);
    }
}
