/*
 * Exercises the sheet on which an event is created, edited or deleted, and compares what it shows
 * with what reaches the stored JSON. OpenApp brings the calendar to its main page, a test opens
 * the sheet by a tap or by Sheet.Open, changes its controls and taps Save, Delete or Back. Settle
 * must run before checking that the sheet has closed or reading the file, since a tap only starts
 * that work. The sheet's edits stay apart from the stored event until a save succeeds, and several
 * tests rest on that.
 */
using Kuon.Calendar;
using Kuon.Tests.Screens;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;
using REPEAT = Kuon.Calendar.CalendarEventStoreData.EventData.REPEAT;

namespace Kuon.Tests.Calendar;

public sealed class CalendarSheetTests
{
    private static DateTime D(int y, int m, int d) => new(y, m, d);

    /// <summary>
    /// The stamp panel opens together with the screen and has to be closed, and the closing
    /// settled, before the main page can be used. The caller disposes the app.
    /// </summary>
    private static CalendarApp OpenApp(DateTime now)
    {
        var app = new CalendarApp(now);
        app.Open();
        app.Stamps.Close(false, true, null, 0);
        app.Settle();
        return app;
    }

    /// <summary>
    /// Searches below the sheet's own object only, so a control of the same name elsewhere on the
    /// screen is not hit.
    /// </summary>
    private static void Tap(CalendarApp app, string name) => app.Tap(AppHarness.Find(app.Sheet.GameObject, name));

    /// <summary>
    /// The month-week choice takes its number from (day - 1) / 7 + 1, so the 7th gives 1, the 8th
    /// gives 2 and the 31st gives 5. The month's end is offered only on a month's last day: 31 May
    /// and 29 February have it, 30 May does not.
    /// </summary>
    public static TheoryData<string, string[]> Choices => new()
    {
        { "2024-05-31", ["なし", "毎週", "隔週", "毎月第5金曜日", "毎月", "月末", "毎年"] },
        { "2024-05-30", ["なし", "毎週", "隔週", "毎月第5木曜日", "毎月", "毎年"] },
        { "2024-02-29", ["なし", "毎週", "隔週", "毎月第5木曜日", "毎月", "月末", "毎年"] },
        { "2024-05-08", ["なし", "毎週", "隔週", "毎月第2水曜日", "毎月", "毎年"] },
        { "2024-05-07", ["なし", "毎週", "隔週", "毎月第1火曜日", "毎月", "毎年"] },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_repeat_choices_follow_the_date(string date, string[] choices)
    {
        var d = DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture);
        using var app = OpenApp(d.AddHours(9));
        app.Sheet.Open(d.Year, d.Month, d.Day, null);
        Assert.Equal(choices, app.Sheet.everyWeekDropDown!.Options);
        Assert.Equal("なし", app.Sheet.everyWeekDropDown.SelectedText);
    }

    /// <summary>
    /// In years without a 29 February the event is skipped and does not slide to 28 February or 1
    /// March.
    /// </summary>
    [Fact]
    public void A_yearly_event_on_the_29th_of_february_comes_back_in_2028()
    {
        using var app = OpenApp(new DateTime(2024, 2, 29, 9, 0, 0));
        app.Store(CalendarApp.Event("うるう", D(2024, 2, 29), (int)REPEAT.EachYear));
        Assert.Single(CalendarSystem.Instance.GetRepeatEvent(D(2028, 2, 29)));
        foreach (var d in new[] { D(2025, 2, 28), D(2025, 3, 1), D(2026, 2, 28), D(2027, 3, 1) })
            Assert.Empty(CalendarSystem.Instance.GetRepeatEvent(d));
    }

    /// <summary>
    /// Nothing is touched between opening and saving, so the JSON shows the sheet's own defaults.
    /// The date is the clock's day, and showPastRepeat is stored as true even though no repeat is
    /// chosen.
    /// </summary>
    [Fact]
    public void Saving_a_new_sheet_at_once_stores_the_defaults()
    {
        using var app = OpenApp(new DateTime(2024, 5, 3, 9, 0, 0));
        app.Tap(app.MainUI, "AddEvent");
        app.Settle();
        Assert.True(app.Sheet.IsOpen);
        Assert.True(app.Sheet.IsCreateMode);
        Assert.False(app.Sheet.deleteButtonParent!.ActiveSelf);
        Tap(app, "Save");
        app.Settle();
        Assert.False(app.Sheet.IsOpen);
        var json = app.ReadStore();
        foreach (var part in new[] { "\"name\":\"新規イベント\"", "\"iconID\":74", "\"isEndDate\":true", "\"year\":2024", "\"month\":5", "\"day\":3",
                     "\"startDateTimeHour\":0", "\"startDateTimeMinute\":0", "\"endDateTimeHour\":0", "\"endDateTimeMinute\":0", "\"everyRepeat\":0",
                     "\"isRepeatEveryWeek\":false", "\"showPastRepeat\":true" })
            Assert.Contains(part, json);
        Assert.Equal("新規イベント", Assert.Single(app.List.Rows).eventNameText!.Value);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_end_before_the_start_warns_and_refuses_unless_all_day(bool allDay, bool refused)
    {
        using var app = OpenApp(new DateTime(2024, 5, 3, 9, 0, 0));
        app.Tap(app.MainUI, "AddEvent");
        app.Settle();
        var s = app.Sheet;
        // A new sheet starts as all-day, so the times count only after this tap.
        if (!allDay) Tap(app, "AllDayNo");
        s.startTimeHour!.CenterContent = 23;
        s.endTimeHour!.CenterContent = 22;
        // The end becomes 22:59, one minute before the 23:00 start, so the hours and minutes have
        // to be compared together.
        s.endTimeMinute!.CenterContent = 59;
        app.Session.Step(3);
        Assert.Equal(refused, s.IsWarned);
        Tap(app, "Save");
        if (refused)
        {
            Assert.Equal("終了時間が開始時間より前に\n設定されています", app.Dialog().Text);
            Assert.Equal(["OK"], app.Dialog().Buttons);
            app.Answer(0);
            Assert.True(s.IsOpen);
            // Nothing was saved before in this test, so the store file may not exist at all, and
            // reading it without the check could fail.
            Assert.False(File.Exists(app.StoreFile) && app.ReadStore().Contains("新規イベント"));
            Assert.Equal(Kuon.Data.Master.SkinInfo.Types.Color.Warn_main, ((StartEndTimeScrollItem)s.endTimeHour.CurrentItem!).Tag);
        }
        else
        {
            app.Settle();
            Assert.False(s.IsOpen);
            // For an all-day event the times are not checked against each other, but they are
            // still stored as set.
            Assert.Contains("\"startDateTimeHour\":23", app.ReadStore());
        }
    }

    /// <summary>
    /// The stored everyRepeat of -1 matches no choice, so the weekly selection comes from
    /// isRepeatEveryWeek. Translating the old flag does not count as an edit, which is why
    /// CheckUpdate is false right after opening. The next save writes the kind as everyRepeat 1.
    /// </summary>
    [Fact]
    public void An_old_weekly_flag_opens_on_weekly_and_a_yen_sign_becomes_full_width()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 9, 0, 0), store: "{\"eventList\":[{\"ID\":\"old\",\"name\":\"古い\",\"iconID\":3,\"isEndDate\":false,\"year\":2024,\"month\":5,\"day\":3," +
                       "\"startDateTimeHour\":9,\"startDateTimeMinute\":5,\"endDateTimeHour\":10,\"endDateTimeMinute\":30,\"isRepeatEveryWeek\":true," +
                       "\"everyRepeat\":-1,\"isVisibleOnCalendar\":true,\"createdTimeTick\":1,\"showPastRepeat\":true}],\"weatherList\":[]}");
        app.Open();
        app.Stamps.Close(false, true, null, 0);
        app.Settle();
        app.Tap(Assert.Single(app.List.Rows).GameObject);
        app.Settle();
        var s = app.Sheet;
        Assert.True(s.IsOpen);
        Assert.False(s.IsCreateMode);
        Assert.Equal("毎週", s.everyWeekDropDown!.SelectedText);
        Assert.Equal(9, s.startTimeHour!.CurrectContentNo);
        Assert.Equal(30, s.endTimeMinute!.CurrectContentNo);
        Assert.False(s.CheckUpdate());
        s.inputField!.Text = "¥100";
        Assert.Equal("￥100", s.inputField.Text);
        Tap(app, "Save");
        app.Settle();
        var json = app.ReadStore();
        Assert.Contains("\"name\":\"￥100\"", json);
        Assert.Contains("\"everyRepeat\":1", json);
    }

    /// <summary>
    /// Showing none for such a kind must not turn into storing none. The first save changes the
    /// name alone and has to leave the kind in the file, 7 or EndMonth. The second save follows a
    /// real choice, index 1 for weekly, and replaces it.
    /// </summary>
    [Theory]
    [InlineData(2024, 5, 3, 7)] // a kind no choice has
    [InlineData(2024, 5, 30, (int)REPEAT.EndMonth)] // month's end off a month's end
    public void A_stored_repeat_the_choices_lack_opens_on_none_and_is_kept_until_touched(int y, int m, int d, int kind)
    {
        using var app = OpenApp(new DateTime(y, m, d, 9, 0, 0));
        var e = CalendarApp.Event("珍しい", D(y, m, d));
        e.everyRepeat = kind;
        app.Store(e);
        app.Sheet.Open(y, m, d, e);
        app.Settle();
        Assert.Equal("なし", app.Sheet.everyWeekDropDown!.SelectedText);
        Assert.False(app.Sheet.CheckUpdate());
        app.Sheet.inputField!.Text = "名前だけ変える";
        Tap(app, "Save");
        app.Settle();
        Assert.Contains($"\"everyRepeat\":{kind}", app.ReadStore());
        // touched: the choice counts
        app.Sheet.Open(y, m, d, e);
        app.Settle();
        app.Sheet.everyWeekDropDown.Value = 1;
        Tap(app, "Save");
        app.Settle();
        Assert.Contains("\"everyRepeat\":1", app.ReadStore());
    }

    [Fact]
    public void The_drop_down_opens_a_list_a_tap_chooses_and_the_back_key_closes_it_alone()
    {
        using var app = OpenApp(new DateTime(2024, 5, 31, 9, 0, 0));
        app.Tap(app.MainUI, "AddEvent");
        app.Settle();
        var drop = app.Sheet.everyWeekDropDown!;
        app.Tap(drop.GameObject);
        Assert.True(drop.IsExpanded);
        // Counts the active items only. 31 May is a month's end, so all seven choices are offered.
        Assert.Equal(7, drop.Items.Count(i => i.GameObject.ActiveSelf));
        // The press is used up by the open list: the sheet stays, and its question about dropping
        // the new event does not appear.
        app.Back();
        Assert.False(drop.IsExpanded);
        Assert.True(app.Sheet.IsOpen);
        Assert.False(app.DialogShowing);
        app.Tap(drop.GameObject);
        Assert.True(drop.IsExpanded);
        // Index 5 is the month's end in this date's list, but it is stored as kind 4. The position
        // in the list is not the stored number and shifts with the choices offered.
        app.Tap(drop.Items[5].GameObject);
        Assert.False(drop.IsExpanded);
        Assert.Equal("月末", drop.SelectedText);
        Assert.True(app.Sheet.ShowPastRepeat!.Interactable);
        Tap(app, "Save");
        app.Settle();
        Assert.Contains("\"everyRepeat\":4", app.ReadStore());
    }

    [Fact]
    public void A_failed_write_keeps_the_sheet_and_its_edits_with_one_dialog_and_save_tries_again()
    {
        using var app = OpenApp(new DateTime(2024, 5, 3, 9, 0, 0));
        app.Store(CalendarApp.Event("前から", D(2024, 5, 3)));
        // Taken from the store before the edit, so that the later check can show the event in
        // memory keeping its old name when the write fails.
        var e = CalendarSystem.Instance.GetNormalEvent(D(2024, 5, 3))[0];
        app.Tap(Assert.Single(app.List.Rows).GameObject);
        app.Settle();
        app.Sheet.inputField!.Text = "変えた";
        // A save goes through a .tmp file next to the store. A directory of that name makes the
        // write fail while the existing store file stays readable.
        var blocker = Path.Combine(app.Folder, CalendarSystem.FileName + ".tmp");
        Directory.CreateDirectory(blocker);
        Tap(app, "Save");
        app.Session.Step(5);
        Assert.Equal(CalendarSystem.SaveFailText, app.Dialog().Text);
        app.Answer(0);
        // One answer must clear the screen, so the failure is reported once and not again on later
        // steps.
        Assert.False(app.DialogShowing);
        Assert.True(app.Sheet.IsOpen);
        Assert.Equal("変えた", app.Sheet.inputField.Text);
        Assert.Equal("前から", e.name);
        Assert.Contains("前から", app.ReadStore());
        Directory.Delete(blocker);
        // The second try uses the text still held by the sheet, with nothing typed again.
        Tap(app, "Save");
        app.Settle();
        Assert.False(app.Sheet.IsOpen);
        Assert.Contains("変えた", app.ReadStore());
    }

    /// <summary>
    /// In create mode the question comes even without a change, while an opened event is asked
    /// about only after an edit. The question's text differs between the two, and refusing it with
    /// answer 1 keeps the sheet open.
    /// </summary>
    [Theory]
    [InlineData(true, "予定の追加をやめて\n前の画面に戻ります\n本当によろしいですか？")]
    [InlineData(false, "編集内容を破棄して\n前の画面に戻ります\n本当によろしいですか？")]
    public void Back_asks_before_dropping_edits_and_one_press_closes_one_page(bool create, string question)
    {
        using var app = OpenApp(new DateTime(2024, 5, 3, 9, 0, 0));
        app.Store(CalendarApp.Event("ある", D(2024, 5, 3)));
        // Selects the day first, so that the list holds its one row and a new event would belong
        // to that day.
        app.Tap(app.Cell(D(2024, 5, 3)).GameObject);
        if (create) app.Tap(app.MainUI, "AddEvent");
        else app.Tap(Assert.Single(app.List.Rows).GameObject);
        app.Settle();
        if (!create)
        {
            // unchanged: the back key closes the sheet only
            app.Back();
            app.Settle();
            Assert.False(app.Sheet.IsOpen);
            Assert.Equal(CalendarScene.SceneName, app.MainScene);
            app.Tap(Assert.Single(app.List.Rows).GameObject);
            app.Settle();
            app.Sheet.inputField!.Text = "変えた";
        }
        app.Back();
        Assert.Equal(question, app.Dialog().Text);
        Assert.Equal(["はい", "いいえ"], app.Dialog().Buttons);
        app.Answer(1);
        Assert.True(app.Sheet.IsOpen);
        app.Back();
        app.Answer(0);
        app.Settle();
        Assert.False(app.Sheet.IsOpen);
        Assert.Equal(CalendarScene.SceneName, app.MainScene);
        // The edit was confirmed as dropped, so it must not have reached the file at any point.
        Assert.DoesNotContain("変えた", app.ReadStore());
    }

    [Fact]
    public void Delete_asks_and_removes_the_event()
    {
        using var app = OpenApp(new DateTime(2024, 5, 3, 9, 0, 0));
        app.Store(CalendarApp.Event("消す", D(2024, 5, 3), icon: 5));
        app.Tap(Assert.Single(app.List.Rows).GameObject);
        app.Settle();
        Tap(app, "Delete");
        Assert.Equal("この予定を削除します\n本当によろしいですか？", app.Dialog().Text);
        app.Answer(0);
        app.Settle();
        Assert.False(app.Sheet.IsOpen);
        Assert.DoesNotContain("消す", app.ReadStore());
        // The open screen has to follow the deletion as well: the row goes from the list and the
        // mark from the day's cell, without the calendar being opened again.
        Assert.Empty(app.List.Rows);
        Assert.False(app.Cell(D(2024, 5, 3)).HasEventMark);
    }
}
