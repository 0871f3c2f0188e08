/*
 * Starts the calendar screen and holds helpers that other calendar code can call for sounds, stamp
 * names and the check for a damaged store. OnLoadEnd tries the event store, initialises the
 * viewers and then either runs a waiting edit action or opens the stamp palette. If the user
 * agrees to a reset, the dialog callback only records the work in nextFrame; Update carries it out
 * later, and the scene is then loaded again by its name.
 */
using Kuon.Frame.Util;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Actions;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Talk.Concierge;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Calendar;

/// <summary>
/// The screen "Calendar": the main page (month grid, day list, stamp palette), the event sheet and the stamp
/// settings page, sliding sideways. A store that cannot be read is offered its reset before anything else.
/// </summary>
public sealed class CalendarScene : SceneBase
{
    public const string SceneName = "Calendar";
    public const string DamagedTitle = "カレンダーのデータが\n破損しています";
    public const string DamagedContent = "復帰のためには\nカレンダーデータの初期化が必要です。\n\n※初期化はカレンダーの予定と\n天気情報に適用されます。\n";
    /// <summary>
    /// The order matters: the dialog answers with the index, and index 0 starts the reset.
    /// </summary>
    public static readonly string[] DamagedButtons = ["クリア", "キャンセル"];
    public const string ClearedTitle = "カレンダーの初期化が完了しました";
    public const string ClearedContent = "カレンダーの再起動を行います。";
    public const string OkButton = "OK";

    public CalendarViewer? calendarViewer;
    public CalendarEventSettingUI? calendarEventSettingUI;
    public StampViewer? stampViewer;
    public StampViewer? stampViewerForEdit;
    public StampInfo? stampInfo;
    public ISoundEffect? menuSelectSE, menuCancelSE, decisionSE;

    /// <summary>
    /// Work put off until the next Update; a later assignment before that replaces it.
    /// </summary>
    private Action? nextFrame;

    public static void Register() => EngineLoop.World.Scenes.Register(SceneName, _ => CalendarLayout.Build());

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        var calendar = CalendarSystem.Instance;
        // Both conditions are needed, since loading can also answer false without a load error,
        // and then no reset is offered.
        if (!calendar.LoadEventStore() && calendar.IsLoadError)
            DialogSystem.Instance?.Show([DamagedTitle, DamagedContent], DamagedButtons, no =>
            {
                if (no == 0) nextFrame = ClearAndRestart;
            }, DialogSystem.Layout.TitleContent);
        stampViewer?.Init();
        stampViewerForEdit?.Init();
        calendarViewer?.Init();
        // A stored edit action takes the place of the opening palette. The settings object is made
        // active before the action runs on it.
        var action = ActionStoreSystem.Instance.PopAction(ConciergeManager.EditEventKeyString);
        if (action != null)
        {
            calendarEventSettingUI?.GameObject.WqSetActive(true);
            action();
        }
        else stampViewer?.Open(false, false);
        if (TutorialSystem.Instance is { } tutorial)
        {
            tutorial.PlayTutorialEx(TutoEx.Calendar);
            tutorial.PlayTutorialEx(TutoEx.AddCalendarStamp);
            tutorial.PlayTutorialEx(TutoEx.WeatherCalendarHelp);
        }
    }

    private static void ClearAndRestart()
    {
        // Clears first and reports afterwards; any answer to the dialog loads the scene anew, so
        // OnLoadEnd reads the emptied store.
        CalendarSystem.Instance.ClearCalendar(CalendarSystem.ClearData.All);
        DialogSystem.Instance?.Show([ClearedTitle, ClearedContent], OkButton,
            _ => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, SceneName), DialogSystem.Layout.TitleContent);
    }

    protected internal override void Update()
    {
        var step = nextFrame;
        // Emptied before the call, so the step runs once and may itself queue another for the
        // following frame.
        nextFrame = null;
        step?.Invoke();
    }

    public void PlayMenuSelectSE() => menuSelectSE?.Play();
    public void PlayMenuCancelSE() => menuCancelSE?.Play();
    public void PlayDecisionSE() => decisionSE?.Play();

    /// <summary>
    /// While the store cannot be read nothing may be stored: says so and answers true.
    /// </summary>
    public static bool RefuseWhileDamaged()
    {
        var calendar = CalendarSystem.Instance;
        // Tries the load again on each call, so the refusal ends as soon as the store can be read.
        // Callers should ask before they store anything.
        if (calendar.LoadEventStore() || !calendar.IsLoadError) return false;
        DialogSystem.Instance?.Show(DamagedTitle, OkButton, null, DialogSystem.Layout.Title);
        return true;
    }

    /// <summary>The user's name of a stamp (the table's when the saved list has none).</summary>
    public static string StampName(int stampNumber)
    {
        if (stampNumber < 0) return "";
        // Stamps are numbered through all lists: number StampsPerList + 2 is list 1, place 2. A
        // list above 3 has no saved names and falls through to the table.
        int list = stampNumber / StampInfo.StampsPerList, place = stampNumber % StampInfo.StampsPerList;
        var save = SaveSystem.Instance?.SaveData;
        var names = list switch
        {
            0 => save?.StampList1Names,
            1 => save?.StampList2Names,
            2 => save?.StampList3Names,
            3 => save?.StampList4Names,
            _ => null,
        };
        // A saved entry wins even when it is empty, and null counts as empty; the table is asked
        // only when the list is too short or absent.
        if (names != null && place < names.Count) return names[place] ?? "";
        return ExcelLoader.GetExcel<StampInfo>(Data.Records.CalendarStampSetting.StampAssetPath)?.GetStamp(stampNumber)?.name ?? "";
    }
}
