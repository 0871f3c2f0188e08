/*
 * Drives the wake-up alarm list and its editor through a running app, then checks dialogs, saved
 * settings and the ids registered for ringing. WithAlarms prepares the saved list, Open shows it,
 * and a tap on a row or on Add leads to the editor, from which saving, deleting or going back
 * returns to the list. Weekdays are a bit mask with Sunday as bit 0, so 62 is Monday to Friday and
 * 65 the weekend. An id is 30 + 7 × the alarm's place in the list + the weekday, so the second
 * alarm's Sunday is 37.
 */
using Kuon.AlarmScreens.Editors;
using Kuon.AlarmScreens.Lists;
using Kuon.AlarmScreens;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.TestSupport;
using PageType = Kuon.AlarmScreens.AlarmPageController.PageType;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;
using NewAlarm = Kuon.Data.Records.AlarmSettings.NewWakeUpAlarm;

namespace Kuon.Tests.AlarmScreens;

public class WakeUpListTests
{
    private static readonly int[] ListKey = [AlarmPageController.NewAlarmFunctionId];

    /// <summary>A user who has the list, with these alarms in it.</summary>
    private static AlarmHarness WithAlarms(params NewAlarm[] alarms) => new(s =>
    {
        // The conversion runs first and its result is cleared, so that opening the screen does not
        // bring the old single alarm in beside the alarms of the test.
        s.AlarmSettings.ConvertToNewAlarm();
        s.AlarmSettings.NewAlarmList.Clear();
        s.AlarmSettings.NewAlarmList.AddRange(alarms);
    }, keys: ListKey);

    /// <summary>
    /// The default week of 127 has all seven bits set, so such an alarm takes up its full block of
    /// seven ids.
    /// </summary>
    private static NewAlarm Alarm(string name, int hour, int week = 127) =>
        new() { NewAlarmName = name, NewAlarmHour = hour, NewAlarmWeek = week };

    private static WakeupAlarmNewListPage List(AlarmHarness app) => app.Page<WakeupAlarmNewListPage>();
    private static WakeUpAlarmNewSettings Editor(AlarmHarness app) => app.Page<WakeUpAlarmNewSettings>();
    /// <summary>
    /// Leaves out inactive rows that itemList may still hold. The result is a copy, so it has to be
    /// fetched again after alarms are added or deleted.
    /// </summary>
    private static List<NewWakeUpAlarmItem> Rows(AlarmHarness app) => List(app).itemList.Where(r => r.GameObject.ActiveSelf).ToList();

    /// <summary>
    /// Flips one weekday in the open editor; day is the bit number, 0 for Sunday.
    /// </summary>
    private static void TapDay(AlarmHarness app, int day) => app.Tap(Editor(app).week[day].GameObject);

    [Fact]
    public void An_eighth_alarm_is_refused_and_a_seventh_opens_a_fresh_editor()
    {
        using (var app = WithAlarms(Enumerable.Range(0, 7).Select(i => Alarm("a" + i, 6)).ToArray()))
        {
            app.Open();
            app.Tap(List(app), "Add");
            var (text, buttons) = app.Dialog();
            Assert.Equal(WakeupAlarmNewListPage.FullText, text);
            Assert.Equal(["OK"], buttons);
            app.Answer(0);
            // The refusal leaves the user on the list; the editor is not opened.
            Assert.Same(List(app), app.Controller.NowPage);
        }
        using (var app = WithAlarms(Enumerable.Range(0, 6).Select(i => Alarm("a" + i, 6)).ToArray()))
        {
            app.Open();
            app.TapAndSettle(List(app), "Add");
            var editor = Editor(app);
            Assert.Same(editor, app.Controller.NowPage);
            // No alarm behind the editor is what marks a new one, and Delete is hidden for the
            // same reason.
            Assert.Null(editor.EditAlarm);
            Assert.Equal(7, editor.hourScroll!.CurrectContentNo);
            Assert.Equal(0, editor.minuteScroll!.CurrectContentNo);
            Assert.Equal(62, editor.WeekSet());
            Assert.False(Find(editor, "Delete").ActiveSelf);
            // IsSave tells whether there is something unsaved. A new alarm counts as unsaved from
            // the start, even with nothing changed.
            Assert.True(editor.IsSave());
        }
    }

    private static GameObject Find(Component c, string name) => AlarmHarness.Find(c.GameObject, name);

    [Fact]
    public void A_new_alarm_saved_unchanged_takes_the_defaults_and_rings_on_weekdays()
    {
        using var app = WithAlarms();
        app.Open();
        Assert.True(List(app).noAlerm!.ActiveSelf);
        app.TapAndSettle(List(app), "Add");
        app.Tap(Editor(app), "Save");
        var (text, buttons) = app.Dialog();
        Assert.Equal(WakeUpAlarmNewSettings.SavedText, text);
        Assert.Equal(["OK"], buttons);
        app.Answer(0);
        app.Settle();
        Assert.Same(List(app), app.Controller.NowPage);
        var a = Assert.Single(app.Settings.NewAlarmList);
        // The name was never typed: it comes from the week of 62. The alarm is switched on, with
        // snooze off and the volume at half.
        Assert.Equal(("平日", 7, 0, 62, true, false, 0, 0.5f),
            (a.NewAlarmName, a.NewAlarmHour, a.NewAlarmMinute, a.NewAlarmWeek, a.NewAlarmTotal, a.NewSnooze, a.NewSoundId, a.NewVolume));
        // First place in the list, Monday to Friday: 30 + 1 to 30 + 5.
        Assert.Equal([31, 32, 33, 34, 35], app.RegisteredAlarmIds().Order());
        var row = Assert.Single(Rows(app));
        Assert.Equal(("平日", "07", "00", true), (row.title!.Value, row.hour!.Value, row.minute!.Value, row.enable!.IsOn));
        Assert.False(List(app).noAlerm!.ActiveSelf);
    }

    /// <summary>
    /// 119 is 127 without bit 3, so the name says all but Wednesday; 10 is bits 1 and 3, Monday and
    /// Wednesday. With no day at all the alarm is saved switched off.
    /// </summary>
    [Theory]
    [InlineData(62, "平日", true)]
    [InlineData(65, "休日", true)]
    [InlineData(127, "毎日", true)]
    [InlineData(0, "設定無し", false)]
    [InlineData(119, "水曜以外", true)]
    [InlineData(10, "月水", true)]
    public void A_new_alarm_left_unnamed_is_named_after_its_weekdays(int week, string name, bool on)
    {
        using var app = WithAlarms();
        app.Open();
        app.TapAndSettle(List(app), "Add");
        // The editor starts at 62, so only the days that differ from it are tapped. For 10 these
        // are bits 2, 4 and 5; for 65 all seven days are flipped.
        for (int d = 0; d < 7; d++)
            if ((((62 >> d) ^ (week >> d)) & 1) != 0) TapDay(app, d);
        Assert.Equal(week, Editor(app).WeekSet());
        app.Tap(Editor(app), "Save");
        app.Answer(0);
        var a = Assert.Single(app.Settings.NewAlarmList);
        Assert.Equal((name, week, on), (a.NewAlarmName, a.NewAlarmWeek, a.NewAlarmTotal));
    }

    public enum Change { Nothing, SwitchedOff, Hour, Minute, Day, Snooze, Name, NameOfTheDefault }

    [Theory]
    [InlineData(Change.Nothing, false)]
    [InlineData(Change.SwitchedOff, false)]
    [InlineData(Change.Hour, true)]
    [InlineData(Change.Minute, true)]
    [InlineData(Change.Day, true)]
    [InlineData(Change.Snooze, true)]
    [InlineData(Change.Name, true)]
    [InlineData(Change.NameOfTheDefault, false)]
    public void The_editor_reports_a_change_of_any_field_but_the_switch(Change change, bool changed)
    {
        // the stored name is the default name of its weekdays, so an emptied name field is no change
        using var app = WithAlarms(new NewAlarm { NewAlarmName = "平日", NewAlarmHour = 6, NewAlarmMinute = 30 });
        // Set before the list opens, since the editor has no part in the switch: an alarm that is
        // off must open without counting as changed.
        if (change == Change.SwitchedOff) app.Settings.NewAlarmList[0].NewAlarmTotal = false;
        app.Open();
        app.Tap(Rows(app)[0].GameObject);
        app.Settle();
        var editor = Editor(app);
        // The editor holds the saved alarm itself and not a copy, so the check at the end that the
        // hour is still 6 proves that turning the drum did not write to it.
        Assert.Same(app.Settings.NewAlarmList[0], editor.EditAlarm);
        Assert.Equal("平日", editor.alarmName!.Text);
        Assert.False(editor.IsSave());
        switch (change)
        {
            case Change.Hour: Fingers.Wheel(app.Session, Fingers.Center(editor.hourScroll!.GameObject), 1); app.Session.Step(30); break;
            case Change.Minute: Fingers.Wheel(app.Session, Fingers.Center(editor.minuteScroll!.GameObject), -1); app.Session.Step(30); break;
            case Change.Day: TapDay(app, 0); break;
            case Change.Snooze: app.Tap(editor.snoozeOn!.GameObject); break;
            case Change.Name: TypeName(app, "あさ"); break;
            case Change.NameOfTheDefault: ClearName(app); break;
        }
        // IsSave decides what the back does next: without a change it leaves at once, with one it
        // asks first.
        Assert.Equal(changed, editor.IsSave());
        app.Back();
        if (!changed)
        {
            app.Settle();
            Assert.False(app.DialogShowing);
            Assert.Same(List(app), app.Controller.NowPage);
            return;
        }
        var (text, buttons) = app.Dialog();
        Assert.Equal("設定が変更されています<br>保存せずに画面を移動しますか？", text);
        Assert.Equal(["はい", "いいえ"], buttons);
        // Answer 1 is No and keeps the editor open with its change. The back has to be pressed
        // again before answer 0, Yes, discards it.
        app.Answer(1);
        Assert.Same(editor, app.Controller.NowPage);
        app.Back();
        app.Answer(0);
        app.Settle();
        Assert.Same(List(app), app.Controller.NowPage);
        Assert.Equal(6, app.Settings.NewAlarmList[0].NewAlarmHour);
    }

    /// <summary>
    /// The tap gives the field the focus that the typed text needs, and the step lets the field
    /// take it in.
    /// </summary>
    private static void TypeName(AlarmHarness app, string text)
    {
        app.Tap(Editor(app).alarmName!.GameObject);
        app.Session.Backend.Type(text);
        app.Session.Step();
    }

    /// <summary>
    /// Presses the key until the field is empty, so it does not depend on the length of the name.
    /// </summary>
    private static void ClearName(AlarmHarness app)
    {
        app.Tap(Editor(app).alarmName!.GameObject);
        while (Editor(app).alarmName!.Text.Length > 0) app.Session.PressKey(Kuon.Engine.Platform.Key.Backspace);
    }

    /// <summary>
    /// The names hold what a careless display would alter: colour markup, a format placeholder, and
    /// an emoji that takes two chars in a string.
    /// </summary>
    [Theory]
    [InlineData("<color=#f00>赤</color>")]
    [InlineData("{0}時に起きる")]
    [InlineData("おはよう😀")]
    public void A_name_is_shown_and_stored_as_typed(string name)
    {
        using var app = WithAlarms(Alarm("平日", 7, 62));
        app.Open();
        app.Tap(Rows(app)[0].GameObject);
        app.Settle();
        ClearName(app);
        TypeName(app, name);
        // Backspace in the field edits the name; it is not the back key
        Assert.Same(Editor(app), app.Controller.NowPage);
        app.Tap(Editor(app), "Save");
        app.Answer(0);
        app.Settle();
        Assert.Equal(name, app.Settings.NewAlarmList[0].NewAlarmName);
        var title = Rows(app)[0].title!;
        Assert.Equal(name, title.Value);
        // With rich text on, the markup would colour the title instead of being shown.
        Assert.False(title.RichText);
    }

    [Fact]
    public void A_long_name_is_kept_whole_and_clipped_on_its_row()
    {
        var name = new string('あ', 200);
        using var app = WithAlarms(Alarm(name, 7));
        app.Open();
        var title = Rows(app)[0].title!;
        Assert.Equal(name, title.Value);
        // The title keeps its full value, so the clipping has to come from a mask above it.
        Assert.NotNull(title.GameObject.GetComponentInParent<RectMask2D>());
        app.Tap(Rows(app)[0].GameObject);
        app.Settle();
        // If the field shortened the name on opening, the editor would report a change the user
        // never made.
        Assert.False(Editor(app).IsSave());
        Assert.Equal(name, Editor(app).alarmName!.Text);
    }

    [Fact]
    public void A_row_switch_saves_at_once_and_a_second_tap_within_two_frames_is_lost()
    {
        using var app = WithAlarms(Alarm("a", 6), Alarm("b", 7));
        app.Open();
        var row = Rows(app)[0];
        // Taken after opening, so that only save requests caused by the tap are counted.
        int saves = app.Log.Count("セーブリクエスト");
        app.Tap(row.enable!.GameObject);
        Assert.False(app.Settings.NewAlarmList[0].NewAlarmTotal);
        Assert.True(app.Log.Count("セーブリクエスト") > saves);
        // Ids 30 to 36 belong to the first alarm; those of the second start at 37 and may stay.
        Assert.DoesNotContain(app.RegisteredAlarmIds(), id => id < 37);
        Assert.False(app.DialogShowing);
        // Comes straight after the first tap with no step between, so it is ignored and the switch
        // stays off. After three steps the next tap counts.
        app.Tap(row.enable.GameObject);
        Assert.False(app.Settings.NewAlarmList[0].NewAlarmTotal);
        Assert.False(row.enable.IsOn);
        app.Session.Step(3);
        app.Tap(row.enable.GameObject);
        Assert.True(app.Settings.NewAlarmList[0].NewAlarmTotal);
        // The alarm rings daily, so its Sunday id, 30, is back.
        Assert.Contains(30, app.RegisteredAlarmIds());
    }

    [Fact]
    public void Deleting_the_first_of_three_moves_the_others_up_and_leaves_no_alarm_behind()
    {
        using var app = WithAlarms(Alarm("a", 5), Alarm("b", 6), Alarm("c", 7));
        app.Open();
        // Three daily alarms fill three blocks of seven, ids 30 to 50.
        Assert.Equal(Enumerable.Range(30, 21), app.RegisteredAlarmIdsAfterReset());
        var list = List(app);
        app.Tap(list, "Select");
        Assert.All(Rows(app), r => Assert.True(r.IsShowCheckBox()));
        Assert.Equal(WakeupAlarmNewListPage.CancelLabel, list.selectButton!.GetComponentInChildren<Text>()!.Value);
        Assert.False(list.deleteButton!.ActiveSelf);
        // Ticking a row puts the delete button in place of the settings button. Unticking the last
        // one swaps them back, so both directions are checked before the row is ticked for good.
        app.Tap(Find(Rows(app)[0], "CheckBox"));
        Assert.True(list.deleteButton.ActiveSelf);
        Assert.False(list.settingButton!.ActiveSelf);
        app.Tap(Find(Rows(app)[0], "CheckBox"));
        Assert.False(list.deleteButton.ActiveSelf);
        Assert.True(list.settingButton.ActiveSelf);
        app.Tap(Find(Rows(app)[0], "CheckBox"));
        app.Tap(list.deleteButton);
        // The list deletes without asking: this dialog only reports it, and the alarm is already
        // gone before it is answered.
        var (text, buttons) = app.Dialog();
        Assert.Equal("選択されたアラームを\n削除しました", text);
        Assert.Equal(["OK"], buttons);
        Assert.Equal(["b", "c"], app.Settings.NewAlarmList.Select(a => a.NewAlarmName));
        // The ids follow the place in the list, so b moves to 30 to 36 and c to 37 to 43. Had 44
        // to 50 stayed registered, a deleted place would still ring.
        Assert.Equal(Enumerable.Range(30, 14), app.RegisteredAlarmIds().Order());
        app.Answer(0);
        var rows = Rows(app);
        Assert.Equal(["b", "c"], rows.Select(r => r.title!.Value));
        Assert.All(rows, r => Assert.False(r.IsShowCheckBox()));
        Assert.Equal(WakeupAlarmNewListPage.SelectLabel, list.selectButton.GetComponentInChildren<Text>()!.Value);
        Assert.True(list.settingButton.ActiveSelf);
    }

    [Fact]
    public void The_editor_asks_before_deleting_and_confirms_the_deletion()
    {
        using var app = WithAlarms(Alarm("a", 5), Alarm("b", 6));
        app.Open();
        app.Tap(Rows(app)[1].GameObject);
        app.Settle();
        app.Tap(Editor(app), "Delete");
        var (ask, yesNo) = app.Dialog();
        Assert.Equal("このアラームを削除します\n本当によろしいですか？", ask);
        Assert.Equal(["はい", "いいえ"], yesNo);
        // No changes nothing and stays in the editor, so Delete can be tapped again.
        app.Answer(1);
        Assert.Equal(2, app.Settings.NewAlarmList.Count);
        Assert.Same(Editor(app), app.Controller.NowPage);
        app.Tap(Editor(app), "Delete");
        app.Answer(0);
        var (done, ok) = app.Dialog();
        Assert.Equal("アラームを削除しました", done);
        Assert.Equal(["OK"], ok);
        // The alarm is removed before the second dialog is answered; its OK only leads back to the
        // list.
        Assert.Equal(["a"], app.Settings.NewAlarmList.Select(a => a.NewAlarmName));
        app.Answer(0);
        app.Settle();
        Assert.Same(List(app), app.Controller.NowPage);
        Assert.Equal(["a"], Rows(app).Select(r => r.title!.Value));
    }

    [Fact]
    public void Leaving_stores_the_bedtime_and_the_music_without_asking()
    {
        using var app = WithAlarms(Alarm("a", 5));
        app.Open();
        var list = List(app);
        Assert.False(list.IsSave());
        // Unlike the fields in the editor, the bedtime is stored on leaving and raises no
        // question.
        Fingers.Wheel(app.Session, Fingers.Center(list.scheduleHourScroll!.GameObject), 1);
        app.Session.Step(30);
        app.Tap(list.sleepBreath!.GameObject);
        app.Back();
        // The back from the list leaves the whole screen, so the test runs until the change of
        // scene is over.
        app.StepUntilIdle();
        Assert.False(app.DialogShowing);
        Assert.Equal(AlarmHarness.Game, app.MainScene);
        Assert.Equal(22, app.Settings.ScheduleHour);
        Assert.False(app.Settings.SleepBreath);
    }

    [Fact]
    public void The_panel_stays_as_the_user_left_it_and_the_list_makes_room_for_it()
    {
        using var app = WithAlarms(Alarm("a", 5));
        app.Open();
        var list = List(app);
        // Kept from the open state, to show at the end that closing and reopening the panel brings
        // back exactly this size.
        var openSize = list.scroll!.SizeDelta;
        app.Tap(list, "Setting");
        // Lets the panel finish sliding, since the position is compared with its exact end value.
        app.Session.Step(60);
        Assert.False(app.Settings.UiNewSettingTab);
        Assert.Equal(list.sleepSettingHidePosY, list.sleepSettingroot!.AnchoredPosition.Y);
        Assert.True(list.scroll.SizeDelta.Y > openSize.Y);
        app.Back();
        app.StepUntilIdle();
        app.Open();
        // Reopening is a new visit, so the page is fetched again. That it starts hidden shows that
        // the state came from the saved setting.
        list = List(app);
        Assert.False(list.sleepSettingShow);
        Assert.Equal(list.sleepSettingHidePosY, list.sleepSettingroot!.AnchoredPosition.Y);
        app.Tap(list, "Setting");
        app.Session.Step(60);
        Assert.Equal(list.sleepSettingShowPosY, list.sleepSettingroot.AnchoredPosition.Y);
        Assert.Equal(openSize, list.scroll!.SizeDelta);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_music_row_and_its_tip_need_the_music_key(bool key)
    {
        // This harness does not use WithAlarms, because the keys differ per case and the tips must
        // be on.
        using var app = new AlarmHarness(keys: key ? [AlarmPageController.NewAlarmFunctionId, WakeupAlarmNewListPage.SleepBgmFunctionId] : ListKey, tips: true);
        app.Open();
        var list = List(app);
        Assert.Equal(key, list.sleepBGMselector!.ActiveSelf);
        // Without the music key the panel is shorter by the height of the missing row, so no gap
        // is left.
        Assert.Equal(key ? AlarmSettingsLayout.PanelHeight : AlarmSettingsLayout.PanelHeight - AlarmSettingsLayout.SelectorHeight, list.sleepSettingroot!.SizeDelta.Y);
        Assert.Contains((int)TutoEx.NewAlarm, app.Save.PlayedTutorialEx);
        Assert.Equal(key, app.Save.PlayedTutorialEx.Contains((int)TutoEx.NewAlarmBGM));
    }

    [Fact]
    public void The_single_alarm_becomes_the_first_of_the_list_once()
    {
        // Starts from the old single alarm, at 6 on weekends, with no list prepared, so opening
        // the screen has to convert it.
        using var app = new AlarmHarness(s => { s.AlarmSettings.AlarmHour = 6; s.AlarmSettings.AlarmWeek = 65; }, keys: ListKey);
        app.Open();
        var a = Assert.Single(app.Settings.NewAlarmList);
        Assert.Equal(("休日", 6, 65), (a.NewAlarmName, a.NewAlarmHour, a.NewAlarmWeek));
        Assert.True(app.Settings.UseNewAlarm);
        Assert.False(app.Settings.AlarmTotal);
        // First place in the list with bits 0 and 6: 30 for Sunday and 36 for Saturday. The old
        // alarm is switched off and adds no id here.
        Assert.Equal([30, 36], app.RegisteredAlarmIds().Order());
        app.Back();
        app.StepUntilIdle();
        app.Open();
        // A second visit must not convert again, or the list would hold the alarm twice.
        Assert.Single(app.Settings.NewAlarmList);
    }

    [Fact]
    public void More_than_seven_saved_alarms_are_all_shown_but_only_seven_ring()
    {
        using var app = WithAlarms(Enumerable.Range(0, 9).Select(i => Alarm("a" + i, i)).ToArray());
        app.Open();
        Assert.Equal(9, Rows(app).Count);
        Assert.True(app.Log.Any("only the first 7 ring"));
        // Registers the alarms anew, so that the ids below reflect the list of nine.
        app.Scene.ResetAlarm();
        var ids = app.RegisteredAlarmIds();
        // Seven alarms of seven days make 49 ids, 30 to 78. The eighth and ninth get none, though
        // they keep their rows.
        Assert.Equal(49, ids.Count);
        Assert.All(ids, id => Assert.InRange(id, 30, 78));
        app.Tap(List(app), "Add");
        Assert.Equal(WakeupAlarmNewListPage.FullText, app.Dialog().Text);
    }

    [Fact]
    public void Rows_are_made_once_per_visit()
    {
        using var app = WithAlarms(Alarm("a", 5), Alarm("b", 6));
        app.Open();
        // Copied with ToList, because comparing itemList with itself at the end would pass even if
        // rows had been added on each return.
        var rows = List(app).itemList.ToList();
        for (int i = 0; i < 5; i++)
        {
            app.Tap(Rows(app)[0].GameObject);
            app.Settle();
            app.Back();
            app.Settle();
        }
        Assert.Equal(rows, List(app).itemList);
    }

    [Fact]
    public void A_damaged_list_alarm_is_shown_within_range_and_written_only_when_saved()
    {
        // Hour, minute, week and volume lie outside their ranges, and the sound id has no name to
        // show.
        using var app = WithAlarms(new NewAlarm { NewAlarmName = "壊れた", NewAlarmHour = 30, NewAlarmMinute = 75, NewAlarmWeek = 200, NewVolume = -2, NewSoundId = 9 });
        app.Open();
        var row = Rows(app)[0];
        // The row limits what it shows: 30 becomes 23 and 75 becomes 59.
        Assert.Equal(("23", "59"), (row.hour!.Value, row.minute!.Value));
        app.Tap(row.GameObject);
        app.Settle();
        var editor = Editor(app);
        // 200 is 128 + 64 + 8; masking with 127 drops the 128 and leaves 72, Wednesday and
        // Saturday.
        Assert.Equal((23, 59, 200 & 127, 0f), (editor.hourScroll!.CurrectContentNo, editor.minuteScroll!.CurrectContentNo, editor.WeekSet(), editor.volume));
        Assert.Equal("", editor.soundText!.Value);
        // Bringing values into range does not count as a change, so the back leaves without asking
        // and the stored values stay as they were.
        Assert.False(editor.IsSave());
        app.Back();
        app.Settle();
        var a = app.Settings.NewAlarmList[0];
        Assert.Equal((30, 75, 200, -2f), (a.NewAlarmHour, a.NewAlarmMinute, a.NewAlarmWeek, a.NewVolume));
        app.Tap(Rows(app)[0].GameObject);
        app.Settle();
        app.Tap(Editor(app), "Save");
        app.Answer(0);
        // Reads the object fetched before the save, so the editor wrote into the same alarm. The
        // values in range replace the damaged ones, but the unknown sound id 9 is kept.
        Assert.Equal((23, 59, 72, 0f, 9), (a.NewAlarmHour, a.NewAlarmMinute, a.NewAlarmWeek, a.NewVolume, a.NewSoundId));
    }
}
