/*
 * Drives the calendar screen as a user would, through CalendarApp, and checks what it does on
 * opening, on leaving and when its stored file is damaged. Open brings the screen up, Tap, Back
 * and Answer act on it, and Settle or stepping the session lets the queued work finish before the
 * checks. Dialog answers are indexes into the Buttons list, so 0 is the first button. The stamp
 * panel is open after a normal entry, so tests that go on to the main page close it first.
 */
using Kuon.Calendar;
using Kuon.Frame.Actions;
using Kuon.Frame.Tutorial;
using Kuon.Talk.Concierge;
using Kuon.Tests.Screens;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Calendar;

public sealed class CalendarSceneTests
{
    private static DateTime D(int y, int m, int d) => new(y, m, d);
    /// <summary>
    /// The JSON itself is well formed, but 30 February does not exist, so the store is refused
    /// because of its content and not its syntax.
    /// </summary>
    private const string Damaged = "{\"eventList\":[{\"ID\":\"x\",\"year\":2024,\"month\":2,\"day\":30}],\"weatherList\":[]}";

    [Fact]
    public void A_damaged_store_offers_its_reset_and_the_screen_starts_again_empty()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 9, 0, 0), store: Damaged);
        app.Open();
        Assert.Equal("カレンダーのデータが\n破損しています", app.Dialog().Text);
        Assert.Equal("復帰のためには\nカレンダーデータの初期化が必要です。\n\n※初期化はカレンダーの予定と\n天気情報に適用されます。\n", app.DialogContent());
        Assert.Equal(["クリア", "キャンセル"], app.Dialog().Buttons);
        // Kept so that the restart can be told from a screen that merely stayed: the scene name is
        // the same afterwards, but the object must be a new one.
        var before = app.Scene;
        app.Answer(0);
        app.Session.Step(2);
        Assert.Equal("カレンダーの初期化が完了しました", app.Dialog().Text);
        Assert.Equal("カレンダーの再起動を行います。", app.DialogContent());
        Assert.Equal(["OK"], app.Dialog().Buttons);
        app.Answer(0);
        app.StepUntilIdle();
        app.Settle();
        Assert.Equal(CalendarScene.SceneName, app.MainScene);
        Assert.NotSame(before, app.Scene);
        Assert.False(app.DialogShowing);
        Assert.Equal("{\"eventList\":[],\"weatherList\":[]}", app.ReadStore());
        // The reset keeps the unreadable text beside the new empty store, under the same name with
        // BadSuffix added.
        Assert.Equal(Damaged, File.ReadAllText(app.StoreFile + CalendarSystem.BadSuffix));
    }

    [Fact]
    public void Cancelled_the_damaged_calendar_runs_empty_and_stores_nothing()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 9, 0, 0), store: Damaged);
        app.Open();
        app.Answer(1);
        Assert.False(app.DialogShowing);
        Assert.Equal(CalendarScene.SceneName, app.MainScene);
        // Runs one attempt to change the calendar and expects the damage message with a lone OK
        // button. The file must still hold the damaged text afterwards, since a write from the
        // empty calendar would destroy the user's data.
        void Refused(Action act)
        {
            act();
            app.Session.Step(2);
            Assert.Equal("カレンダーのデータが\n破損しています", app.Dialog().Text);
            Assert.Equal(["OK"], app.Dialog().Buttons);
            app.Answer(0);
            Assert.Equal(Damaged, app.ReadStore());
        }
        app.Stamps.Close(false, true, null, 0);
        app.Settle();
        Refused(() => app.Tap(app.MainUI, "AddEvent"));
        Assert.False(app.Sheet.IsOpen);
        Refused(() => app.Cell(D(2024, 5, 3)).AddEvent(3));
        var e = CalendarApp.Event("見えない", D(2024, 5, 3));
        // The add button is refused before it opens the sheet, so the sheet is opened directly
        // here to reach its own Save. A refused save must leave it open.
        app.Sheet.Open(2024, 5, 3, null);
        app.Settle();
        Refused(() => app.Tap(AppHarness.Find(app.Sheet.GameObject, "Save")));
        Assert.True(app.Sheet.IsOpen);
        app.Sheet.Open(2024, 5, 3, e);
        app.Settle();
        // Refused does not fit here, because deleting first asks for confirmation. Only after
        // answer 0 does the damage message appear, and the sheet stays open.
        app.Tap(AppHarness.Find(app.Sheet.GameObject, "Delete"));
        app.Answer(0);
        Assert.Equal("カレンダーのデータが\n破損しています", app.Dialog().Text);
        app.Answer(0);
        Assert.True(app.Sheet.IsOpen);
        // the unreadable file is read once, not again by every cell and query
        Assert.Single(app.Log.Lines, l => l.Contains("予定を読み込めませんでした"));
    }

    /// <summary>
    /// All three tips count as seen as soon as they are queued, not when they are shown. Leaving
    /// and entering again therefore adds nothing, and the waiting count stays at 2.
    /// </summary>
    [Fact]
    public void The_three_tips_show_once()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 9, 0, 0), tips: true);
        app.Open();
        var tutorial = TutorialSystem.Instance!;
        Assert.True(tutorial.TutorialDialog!.IsPlay);
        foreach (var tip in new[] { TutoEx.Calendar, TutoEx.AddCalendarStamp, TutoEx.WeatherCalendarHelp })
            Assert.True(tutorial.ChekcTutorialEx(tip));
        // the first shows, the other two wait their turn, in order
        Assert.Same(tutorial.TutorialDialog.info!.ExSheet.Param[(int)TutoEx.Calendar], tutorial.TutorialDialog.Tutorial);
        Assert.Equal(2, tutorial.WaitingCount);
        app.Open(AppHarness.Game);
        app.Open();
        Assert.Equal(2, tutorial.WaitingCount);
    }

    [Fact]
    public void The_concierge_s_edit_opens_the_sheet_on_its_event()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 9, 0, 0));
        var stored = CalendarApp.Event("相談した", D(2024, 8, 20), allDay: false);
        // The event must be stored and the action pushed before Open, because the screen picks the
        // action up by its key while it opens.
        app.Store(stored);
        // as the concierge leaves it: the objects it looks for by name
        ActionStoreSystem.Instance.PushAction(ConciergeManager.EditEventKeyString, () =>
        {
            var view = AppHarness.Find(app.Scene.GameObject, "CalendarView").GetComponent<CalendarViewer>()!;
            view.SetDay(stored.Date, true);
            var sheet = AppHarness.Find(app.Scene.GameObject, "EventSettingUI").GetComponent<CalendarEventSettingUI>()!;
            sheet.Open(stored.year, stored.month, stored.day, stored);
        });
        app.Open();
        Assert.True(app.Sheet.IsOpen);
        Assert.Same(stored.ID, app.Sheet.Event!.ID);
        Assert.Equal("相談した", app.Sheet.inputField!.Text);
        Assert.Equal(9, app.Sheet.startTimeHour!.CurrectContentNo);
        // With a pending edit the stamp panel does not open on entry, so it cannot cover the
        // sheet. The month also follows the event to August, although the clock says May.
        Assert.False(app.Stamps.IsOpen);
        Assert.Equal(D(2024, 8, 20), app.Month.SelectedDay);
        Assert.Equal("8月", app.MonthLabel);
    }

    [Fact]
    public void One_back_press_closes_one_page()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 9, 0, 0));
        app.Open();
        app.Stamps.Close(false, true, null, 0);
        app.Settle();
        app.Tap(app.MainUI, "AddEvent");
        app.Settle();
        Assert.True(app.Sheet.IsOpen);
        // unchanged in create mode still asks; "はい" closes the sheet, the screen stays
        app.Back();
        app.Answer(0);
        app.Settle();
        Assert.False(app.Sheet.IsOpen);
        Assert.Equal(CalendarScene.SceneName, app.MainScene);
        Assert.True(app.MainUI.IsOpen);
        // With the sheet closed, the next press acts on the screen itself and leads back to the
        // game.
        app.Back();
        app.StepUntilIdle();
        Assert.Equal(AppHarness.Game, app.MainScene);
    }
}
