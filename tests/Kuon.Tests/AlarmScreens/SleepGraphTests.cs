/*
 * Tests the sleep graph opened from the alarm screen's header: its time axis, bars, day, week and
 * month scales, scrolling, info panel and goal setting. WithNights seeds records under a fixed
 * clock, OpenGraph shows the chart, and Column addresses a column by its distance from the right
 * end. The chart's right end is one day, week or month past the present one, so on the day scale
 * column 0 is tomorrow and column 1 is today. Scrolling reuses a fixed set of columns, so a column
 * object can change its date, while the selection belongs to a night. Lengths of nights are in
 * minutes and the axis is in hours.
 */
using System.Numerics;
using Kuon.AlarmScreens.Lists;
using Kuon.AlarmScreens;
using Kuon.AlarmScreens.SleepGraph;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.TestSupport;
using Scale = Kuon.AlarmScreens.SleepGraph.SleepGraphController.GraphScale;

namespace Kuon.Tests.AlarmScreens;

public class SleepGraphTests
{
    /// <summary>Wednesday 15 May 2024, noon.</summary>
    public static readonly DateTime Now = new(2024, 5, 15, 12, 0, 0);

    internal static AlarmHarness WithNights(DateTime now, int goal, params (DateTime Sleep, DateTime Wake)[] nights) => new(s =>
    {
        // the clock jumps in these tests: no wake-up alarm may ring over the screen
        s.AlarmSettings.AlarmTotal = false;
        // The goal is stored as given, without clamping, so that tests can also seed values such
        // as 0 or 30.
        s.SleepData.SleepTimeGoal = goal;
        // RegisterSleepTime takes the wake time first, the reverse of the tuple. The assert stops
        // a test whose night was refused, which would otherwise look like an empty column.
        foreach (var (sleep, wake) in nights) Assert.True(s.SleepData.SleepReco.RegisterSleepTime(wake, sleep, false));
    }, now: now);

    /// <summary>A night woken at 07:00 on the day, of the length in minutes.</summary>
    internal static (DateTime, DateTime) Night(DateTime day, int minutes) => (day.Date.AddHours(7).AddMinutes(-minutes), day.Date.AddHours(7));

    internal static SleepGraphController Graph(AlarmHarness app) => app.Page<SleepGraphController>();
    internal static SleepGraphInfo Info(AlarmHarness app) => app.Page<SleepGraphInfo>();
    internal static SleepGraphPage GraphPage(AlarmHarness app) => app.Page<SleepGraphPage>();

    internal static void OpenGraph(AlarmHarness app)
    {
        app.Open();
        app.Tap(app.Page<AlarmHeader>().graphButton!);
        // The steps let the graph finish opening; several tests wait the same 40 steps after
        // closing it.
        app.Session.Step(40);
        Assert.True(GraphPage(app).GameObject.ActiveInHierarchy);
    }

    internal static void Tab(AlarmHarness app, Scale scale)
    {
        // Finds the tab by its scale value and not by position. Changing scale rebuilds the
        // columns, so a column fetched before this call should be fetched again.
        var tab = Graph(app).tabs.Single(t => t.scale == scale);
        app.Tap(tab.toggle!.GameObject);
        app.Session.Step(2);
    }

    /// <summary>
    /// dateList runs from the earliest date to the latest. With 7 columns, fromRight 0 is index 6
    /// and fromRight 1 is index 5.
    /// </summary>
    internal static SleepGraphDate Column(AlarmHarness app, int fromRight) => Graph(app).dateList[Graph(app).nowCount - 1 - fromRight];

    /// <summary>
    /// Reads the labels from the top of the axis downwards.
    /// </summary>
    private static string[] Labels(AlarmHarness app) => Graph(app).timeAxisList.Take(SleepGraphController.TimeCount).Select(l => l.text!.Value).ToArray();

    /// <summary>
    /// Without nights the axis spans three hours around the goal: goal 8 gives 6.5 to 9.5, with
    /// labels at 9.5, 9, 8.5 and so on, the half hours left blank. At the edges the span is kept
    /// but shifted, so goal 24 gives 21 to 24. With nights the axis starts at 0 and ends at 18, or
    /// at 24 once a night is too long for that, as the 23-hour case shows. The bottom value has no
    /// label.
    /// </summary>
    public static TheoryData<int, int[], float, float, string[]> Axes => new()
    {
        { 8, [], 6.5f, 9.5f, ["", "9", "", "8", "", "7"] },
        { 8, [7 * 60, 5 * 60, 6 * 60 + 30], 0, 18, ["18", "15", "12", "9", "6", "3"] },
        { 8, [23 * 60, 7 * 60], 0, 24, ["24", "20", "16", "12", "8", "4"] },
        { 24, [], 21, 24, ["24", "", "23", "", "22", ""] },
        // a damaged goal is read within range
        { 30, [], 21, 24, ["24", "", "23", "", "22", ""] },
        { 0, [], 0, 3, ["3", "", "2", "", "1", ""] },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void The_time_axis_follows_the_nights_and_the_goal(int goal, int[] minutes, float bottom, float top, string[] labels)
    {
        // Puts the first length on today and each further one a day earlier, so no two nights
        // share a date.
        var nights = minutes.Select((m, i) => Night(Now.Date.AddDays(-i), m)).ToArray();
        using var app = WithNights(Now, goal, nights);
        OpenGraph(app);
        // GetRecord may return null when nothing is recorded; Axis is then given an empty list.
        var records = app.Save.SleepData.SleepReco.GetRecord(Now.AddDays(-30), Now, SleepRecord.Scale.Day) ?? [];
        var (b, t, _) = SleepGraphController.Axis(Graph(app).Goal, records);
        Assert.Equal((bottom, top), (b, t));
        Assert.Equal(labels, Labels(app));
        // Repeats the clamping expected of the chart: 30 is read as 24, and 0 as 1.
        int g = Math.Clamp(goal, 1, 24);
        var line = Graph(app).goal!;
        // The line sits at the goal's share of the axis. Goal 8 on 6.5 to 9.5 is 1.5 / 3 = 0.5,
        // and on 0 to 18 it is 8 / 18, about 0.444.
        Assert.Equal((g - bottom) / (top - bottom), line.AnchorMin.Y, 3);
        // The comparison is strict, so a goal exactly halfway up, as in the first case, uses
        // goalTop. Goal 24 lies at 1 and uses goalBottom. Just one of the two captions is shown.
        bool below = (g - bottom) / (top - bottom) > 0.5f;
        Assert.Equal(below, Graph(app).goalBottom!.GameObject.ActiveSelf);
        Assert.Equal(!below, Graph(app).goalTop!.GameObject.ActiveSelf);
        Assert.Equal($"目標:{g}時間", (below ? Graph(app).goalBottom : Graph(app).goalTop)!.Value);
        if (goal != g) Assert.Contains(app.Log.Lines, l => l.Contains($"Sleep goal {goal} h is out of range"));
    }

    [Fact]
    public void A_bar_is_as_tall_as_its_night_on_the_axis_and_a_broken_night_draws_nothing()
    {
        using var app = new AlarmHarness(s =>
        {
            var r = s.SleepData.SleepReco;
            // Asleep at 23:30 the evening before and awake at 07:00, which makes 450 minutes. The
            // next record runs from 02:00 to 07:00, 300 minutes.
            r.RegisterSleepTime(Now.Date.AddHours(7), Now.Date.AddHours(-0.5), false);
            r.RegisterSleepTime(Now.Date.AddDays(-1).AddHours(7), Now.Date.AddDays(-1).AddHours(2), false);
            // stored around the record's checks, as a damaged file could hold them
            r.RecordList[SleepRecord.DateTimeToBin(Now.Date.AddDays(-2).AddHours(7))] = SleepRecord.DateTimeToBin(Now.Date.AddDays(-2).AddHours(9));
            // RecordList maps the wake time to the time of falling asleep. The entry above falls
            // asleep two hours after waking; this one would last 55 hours.
            r.RecordList[SleepRecord.DateTimeToBin(Now.Date.AddDays(-3).AddHours(7))] = SleepRecord.DateTimeToBin(Now.Date.AddDays(-5));
        }, now: Now);
        OpenGraph(app);
        var today = Column(app, 1);
        Assert.Equal(Now.Date, today.Date);
        Assert.Equal(450, today.SleepSumTime);
        var bar = today.bar!;
        // HeightKeep is the height of the full axis. With nights recorded the axis is 0 to 18, so
        // 7.5 hours take 7.5 / 18 of it.
        Assert.Equal(7.5f / 18 * bar.HeightKeep, bar.RectTrans!.SizeDelta.Y, 2);
        Assert.Equal(5f / 18 * bar.HeightKeep, Column(app, 2).bar!.RectTrans!.SizeDelta.Y, 2);
        foreach (var broken in new[] { Column(app, 3), Column(app, 4) })
        {
            Assert.Equal(0, broken.SleepSumTime);
            Assert.Equal(0, broken.bar!.RectTrans!.SizeDelta.Y);
            // The part of the bar that takes taps shrinks too, so a broken night cannot be
            // selected.
            Assert.Equal(0, broken.bar.toggleRectTransform!.SizeDelta.Y);
        }
    }

    [Fact]
    public void The_week_scale_ends_on_next_weeks_saturday_and_averages_each_week()
    {
        // The nights fall on 15, 14 and 11 May and on 25 April, and so in three different weeks,
        // with an empty week between the last two.
        using var app = WithNights(Now, 8, Night(Now, 420), Night(Now.AddDays(-1), 480), Night(Now.AddDays(-4), 300), Night(Now.AddDays(-20), 360));
        OpenGraph(app);
        Tab(app, Scale.Week);
        var g = Graph(app);
        Assert.Equal(Scale.Week, g.NowScale);
        // 25 May is the Saturday that ends next week; weeks run from Sunday to Saturday.
        Assert.Equal(Now.Date.AddDays(10), g.RightData);
        Assert.Equal(DayOfWeek.Saturday, g.RightData.DayOfWeek);
        Assert.Equal("5/19～5/25", Column(app, 0).text!.Value);
        Assert.Equal("5/12～5/18", Column(app, 1).text!.Value);
        Assert.Equal("4/21～4/27", Column(app, 4).text!.Value);
        Assert.Equal(0, Column(app, 0).SleepSumTime);
        // this week: 420 and 480; the Saturday before: 300 alone; three weeks back: 360
        Assert.Equal(450, Column(app, 1).SleepSumTime);
        // The average is taken over the recorded nights and not over seven days, so a week with
        // one night shows that night's length.
        Assert.Equal(300, Column(app, 2).SleepSumTime);
        Assert.Equal(0, Column(app, 3).SleepSumTime);
        Assert.Equal(360, Column(app, 4).SleepSumTime);
        // A week is an average and not a single night, so the buttons for entering and, further
        // down, removing a record are hidden.
        Assert.False(Info(app).inputButton!.ActiveSelf);
        Assert.Equal(SleepGraphInfo.NothingAveText, Info(app).nothingText!.Value);
        app.Tap(Column(app, 1).bar!.toggle!.GameObject);
        Assert.True(Info(app).infoAverageRoot!.ActiveSelf);
        Assert.Equal("2024/05/Average", Info(app).dateAveText!.Value);
        // The week's average of 450 minutes shown as hours and minutes.
        Assert.Equal(("07", "30"), (Info(app).hourAveText!.Value, Info(app).minuteAveText!.Value));
        Assert.False(Info(app).removeButton!.ActiveSelf);
        // scrolled back two weeks the right end is Saturday 11 May: the nights after it belong to no column
        g.RightShiftContent();
        // Each shift moves the right end back one week, from 25 May to 18 May and then to 11 May.
        g.RightShiftContent();
        Assert.Equal(new DateTime(2024, 5, 11), g.RightData);
        Assert.Equal("5/5～5/11", Column(app, 0).text!.Value);
        Assert.Equal(300, Column(app, 0).SleepSumTime);
    }

    [Fact]
    public void The_month_scale_ends_on_next_month_and_a_night_woken_on_the_31st_counts_for_its_month()
    {
        // May gets 400 and 500 minutes, an average of 450. April gets 300 on its last day, which
        // must not leak into May.
        using var app = WithNights(Now, 8, Night(new DateTime(2024, 5, 31), 400), Night(new DateTime(2024, 5, 1), 500), Night(new DateTime(2024, 4, 30), 300));
        // the night of the 31st lies ahead of now: the clock moves to June for it
        app.Session.Clock.Now = new DateTime(2024, 5, 31, 12, 0, 0);
        OpenGraph(app);
        Tab(app, Scale.Month);
        var g = Graph(app);
        // The right end is the last day of next month. Coming from 31 May it must land on 30 June,
        // as June has no 31st.
        Assert.Equal(new DateTime(2024, 6, 30), g.RightData);
        Assert.Equal(["Jun", "May", "Apr", "Mar"], Enumerable.Range(0, 4).Select(i => Column(app, i).text!.Value));
        Assert.Equal((0, 450, 300), (Column(app, 0).SleepSumTime, Column(app, 1).SleepSumTime, Column(app, 2).SleepSumTime));
        // FindIndex gives -1 when none of the objects is active, so 0 means that the first one is
        // shown.
        Assert.Equal(0, app.Page<Kuon.Frame.Widgets.DietGraphHeadDate>().objs.ToList().FindIndex(o => o!.ActiveSelf));
    }

    [Fact]
    public void A_day_view_of_28_columns_or_more_labels_every_seventh_day_with_its_month()
    {
        using var app = WithNights(Now, 8, Night(Now, 420));
        OpenGraph(app);
        // Asks for 30 columns directly, since the tabs choose only the scale.
        Graph(app).ChangeScale(Scale.Day, 30);
        app.Session.Step();
        // Collects the columns from right to left, so index n is n days before 16 May.
        var labels = Enumerable.Range(0, 30).Select(n => Column(app, n)).ToList();
        // the right end is tomorrow, 16 May
        Assert.Contains(">5/</color>16", labels[0].text!.Value);
        Assert.Contains(">5/</color>9", labels[7].text!.Value);
        // 28 days before 16 May is 18 April, which also proves that the month in the label follows
        // the date across a month's end.
        Assert.Contains(">4/</color>18", labels[28].text!.Value);
        // Between two dated labels only the column in the middle region shows an ellipsis; the
        // label of column 3 is hidden altogether, and so is its line.
        Assert.Equal("…", labels[4].text!.Value);
        Assert.True(labels[4].text!.GameObject.ActiveSelf);
        Assert.False(labels[3].text!.GameObject.ActiveSelf);
        Assert.False(labels[3].lineObject!.ActiveSelf);
        Assert.True(labels[7].lineObject!.ActiveSelf);
        Assert.Equal(420, labels[1].SleepSumTime);
        // The list must hold exactly the requested columns, with none left over from the view that
        // was open before.
        Assert.Equal(30, Graph(app).dateList.Count);
    }

    [Fact]
    public void The_panel_shows_a_tapped_night_and_delete_removes_that_night_after_a_scroll()
    {
        var day = new DateTime(2024, 5, 7);
        // The tapped night has neighbours on both sides, so deleting the wrong one would show in
        // the records left.
        using var app = WithNights(Now, 8, Night(day, 7 * 60 + 5), Night(day.AddDays(-1), 6 * 60), Night(day.AddDays(1), 5 * 60));
        OpenGraph(app);
        var info = Info(app);
        Assert.Equal(SleepGraphInfo.NothingText, info.nothingText!.Value);
        Assert.True(info.inputButton!.ActiveSelf);
        // 7 May is column 9 from the right (the right end is 16 May): bring it into view
        var g = Graph(app);
        // Six shifts bring the right end from 16 May to 10 May, which puts 7 May fourth from the
        // right.
        for (int i = 0; i < 6; i++) { g.RightShiftContent(); }
        var column = g.dateList.Single(c => c.Date == day);
        app.Tap(column.bar!.toggle!.GameObject);
        Assert.True(info.infoRoot!.ActiveSelf);
        Assert.Equal("2024/05/07   Tue", info.dateText!.Value);
        // 425 minutes before 07:00 is 23:55 on the evening before, and 425 minutes are 7 hours and
        // 5 minutes.
        Assert.Equal(("23:55", "07:00", "07", "05"), (info.sleepDate_Time!.Value, info.wakeUpDate_Time!.Value, info.hourText!.Value, info.minuteText!.Value));
        // The selection is held as the wake time of the night, not as a column index.
        Assert.Equal(day.AddHours(7), g.SelectedData);
        // Scrolls once more between selecting and deleting. A selection kept by position would now
        // point at a neighbouring night.
        g.RightShiftContent();
        Assert.True(column.bar.IsSelect);
        app.Tap(info.removeButton!);
        var (text, buttons) = app.Dialog();
        Assert.Equal("現在選択中の記録を削除します\n本当によろしいですか？", text);
        Assert.Equal(["はい", "いいえ"], buttons);
        app.Answer(0);
        var left = app.Save.SleepData.SleepReco.GetRecord(day.AddDays(-10), day.AddDays(10), SleepRecord.Scale.Day)!.Select(r => r.WakeUpTime.Date);
        // The records come back newest first, so 8 May stands before 6 May.
        Assert.Equal([day.AddDays(1), day.AddDays(-1)], left);
        Assert.Equal(SleepGraphInfo.NothingText, info.nothingText.Value);
        Assert.False(column.bar.IsSelect);
        // The column is still there for 7 May, but it has to be redrawn empty.
        Assert.Equal(0, column.SleepSumTime);
    }

    private static Vector2 Centre(GameObject go) => Fingers.Center(go);

    [Fact]
    public void A_drag_past_half_a_column_hands_one_column_over_and_moves_the_right_end_a_day()
    {
        using var app = WithNights(Now, 8, Night(Now, 420));
        OpenGraph(app);
        var g = Graph(app);
        var view = g.dateAxisParent!.GameObject;
        float w = g.nowContentWidth;
        var right = g.RightData;
        var rightmost = Column(app, 0);
        var from = Centre(view);
        // a slow drag towards earlier dates (to the right), a little over half a column, then held still
        app.Session.Press(from);
        // At 0.3 of a column the content follows the finger, but the dates must not move yet.
        app.Session.MoveTo(from, from + new Vector2(w * 0.3f, 0), 10);
        Assert.Equal(right, g.RightData);
        app.Session.MoveTo(from + new Vector2(w * 0.3f, 0), from + new Vector2(w * 0.6f, 0), 10);
        Assert.Equal(right.AddDays(-1), g.RightData);
        // The column that was rightmost is reused at the left end, as the same object with a new
        // date. With 7 columns and a right end of 16 May, the right end becomes 15 May and this
        // column shows 9 May.
        Assert.Same(rightmost, g.dateList[0]);
        Assert.Equal(right.AddDays(-1 - (g.nowCount - 1)), rightmost.Date);
        // When a column is handed over the content is set back by one width, so a drag of 0.6 of a
        // width leaves it near -0.4 and within half a column of its rest position.
        float x = g.dateParent!.AnchoredPosition.X;
        Assert.InRange(x, -w / 2, w / 2);
        // Holding still before the release lets the drag speed die away, so that no fling starts.
        app.Session.Step(3);
        app.Session.Release(from + new Vector2(w * 0.6f, 0));
        app.Session.Step(30);
        // the last steps were under ten units: it stops at once
        Assert.Equal(0, g.scrollRect!.Velocity.X);
        Assert.Equal(right.AddDays(-1), g.RightData);
        Assert.Equal(g.nowCount, g.dateList.Count);
    }

    [Fact]
    public void A_fling_runs_on_after_the_release_and_keeps_the_days_selection()
    {
        // Sixty nights in a row, each with its own length, so that coasting stays over recorded
        // days.
        using var app = WithNights(Now, 8, Enumerable.Range(0, 60).Select(i => Night(Now.AddDays(-i), 360 + i)).ToArray());
        OpenGraph(app);
        var g = Graph(app);
        var today = g.dateList.Single(c => c.Date == Now.Date);
        app.Tap(today.bar!.toggle!.GameObject);
        Assert.Equal(Now.Date.AddHours(7), g.SelectedData);
        var view = g.dateAxisParent!.GameObject;
        var from = Centre(view);
        var right = g.RightData;
        // a quick flick towards earlier dates
        app.Session.Press(from);
        // 240 units in four steps is fast enough to leave speed at the release, unlike the slow
        // drag in the test before.
        app.Session.MoveTo(from, from + new Vector2(240, 0), 4);
        app.Session.Release(from + new Vector2(240, 0));
        // Taken right at the release, so that the later comparison measures the coasting alone and
        // not the drag.
        var released = g.RightData;
        Assert.True(g.scrollRect!.Velocity.X > 0);
        app.Session.Step(20);
        Assert.True(g.RightData < released, "the content coasts on");
        Assert.InRange(g.scrollRect.Velocity.X, 0.001f, SleepGraphScroll.VelocityMax);
        // The limit of 600 steps turns a fling that never ends into a failed assertion instead of
        // a hang.
        Assert.True(app.Session.StepUntil(() => g.scrollRect.Velocity.X == 0, 600));
        var stopped = g.RightData;
        app.Session.Step(30);
        Assert.Equal(stopped, g.RightData);
        Assert.True((right - stopped).Days >= 3);
        // the selection is the same night; its bar is on again when its day comes back into view
        Assert.Equal(Now.Date.AddHours(7), g.SelectedData);
        // SelectGraphKey holds the night's time in packed form and has to be converted before its
        // date is compared.
        Assert.Equal(Now.Date, SleepRecord.BinToDateTime(Info(app).SelectGraphKey).Date);
        while (g.RightData < right) g.LeftShiftContent();
        Assert.True(g.dateList.Single(c => c.Date == Now.Date).bar!.IsSelect);
        // However far the chart has travelled, columns and axis labels are reused, so their number
        // must not grow.
        Assert.Equal(g.nowCount, g.dateList.Count);
        Assert.Equal(SleepGraphController.TimeCount, g.timeAxisList.Count);
    }

    [Fact]
    public void A_turned_velocity_stops_the_content()
    {
        using var app = WithNights(Now, 8);
        OpenGraph(app);
        var g = Graph(app);
        var scroll = g.sleepGraphScroll!;
        var from = Centre(g.dateAxisParent!.GameObject);
        app.Session.Press(from);
        app.Session.MoveTo(from, from + new Vector2(-240, 0), 4);
        app.Session.Release(from + new Vector2(-240, 0));
        Assert.True(scroll.Velocity < 0);
        // The flick to the left gave a negative speed. Forcing a positive one reverses its sign,
        // which the scroll must answer on the next step by stopping.
        scroll.Velocity = 500;
        app.Session.Step();
        Assert.Equal(0, scroll.Velocity);
    }

    [Fact]
    public void The_wheel_moves_one_column_a_notch()
    {
        using var app = WithNights(Now, 8);
        OpenGraph(app);
        var g = Graph(app);
        var right = g.RightData;
        // A positive notch goes one day back. The two negative ones below go two days forward from
        // there, which ends one day after the start.
        Fingers.Wheel(app.Session, Centre(g.dateAxisParent!.GameObject), 1);
        app.Session.Step(2);
        Assert.Equal(right.AddDays(-1), g.RightData);
        Fingers.Wheel(app.Session, Centre(g.dateAxisParent!.GameObject), -2);
        app.Session.Step(2);
        Assert.Equal(right.AddDays(1), g.RightData);
        // The wheel moves by whole columns, so no partial offset may remain.
        Assert.Equal(0, g.dateParent!.AnchoredPosition.X, 3);
    }

    [Fact]
    public void The_goal_drum_opens_on_the_saved_goal_and_the_record_button_keeps_it()
    {
        using var app = WithNights(Now, 6);
        OpenGraph(app);
        var page = GraphPage(app);
        app.Tap(page.GameObject.Transform.FindDeep("Goal")!.GameObject);
        app.Session.Step(3);
        Assert.True(page.sleepTimeSettingDialog!.ActiveSelf);
        Assert.Equal(6, page.goalTimeScroll!.CurrectContentNo);
        // Records without touching the drum, which must keep 6 and not reset it to some default.
        app.Tap(page.sleepTimeSettingDialog.Transform.FindDeep("Record")!.GameObject);
        Assert.False(page.sleepTimeSettingDialog.ActiveSelf);
        Assert.Equal(6, app.Save.SleepData.SleepTimeGoal);
        // a new goal moves the line at once
        app.Tap(page.GameObject.Transform.FindDeep("Goal")!.GameObject);
        page.goalTimeScroll.CenterContent = 7;
        app.Session.Step(3);
        app.Tap(page.sleepTimeSettingDialog.Transform.FindDeep("Record")!.GameObject);
        Assert.Equal(7, app.Save.SleepData.SleepTimeGoal);
        // The axis is built anew around the goal. With no nights 7 lies in the middle of it, so
        // the caption is the one in goalTop.
        Assert.Equal("目標:7時間", Graph(app).goalTop!.Value);
    }

    [Fact]
    public void The_back_closes_the_graph_and_shows_the_wake_up_page_again()
    {
        using var app = WithNights(Now, 8);
        OpenGraph(app);
        app.Back();
        app.Session.Step(40);
        Assert.False(GraphPage(app).GameObject.ActiveSelf);
        // The graph lies over the alarm page, so Back must close only the graph and not leave the
        // scene.
        Assert.True(app.Controller.NowPage!.GameObject.ActiveInHierarchy);
        Assert.Equal(AlarmSettingsScene.SceneName, app.MainScene);
        // a second visit builds the chart anew
        app.Tap(app.Page<AlarmHeader>().graphButton!);
        app.Session.Step(40);
        // Counts active columns on the second visit: columns added on top of the first visit's
        // would exceed nowCount.
        Assert.Equal(Graph(app).nowCount, Graph(app).dateList.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_situation_tab_chosen_over_the_graph_closes_it_and_the_graph_button_opens_it_on_the_wake_up_tab()
    {
        using var app = WithNights(Now, 8);
        app.Open();
        app.Tap(app.Controller.tab2Toggle!.GameObject);
        app.Settle();
        app.Tap(app.Page<AlarmHeader>().graphButton!);
        app.Session.Step(40);
        Assert.True(GraphPage(app).IsShowing);
        // Opening the graph from the second tab switches to the first one, so choosing the second
        // tab again is a real change that can close the graph.
        Assert.True(app.Controller.tab1Toggle!.IsOn);
        app.Tap(app.Controller.tab2Toggle.GameObject);
        app.Session.Step(40);
        // The message gives the current page and whether the graph is showing, to help when the
        // closing did not finish in time.
        Assert.True(app.Controller.tab2Toggle.IsOn, "tab2 " + app.Controller.NowPage?.Name + " " + GraphPage(app).IsShowing);
        Assert.False(GraphPage(app).GameObject.ActiveSelf, app.Controller.NowPage?.Name + " " + GraphPage(app).IsShowing);
        Assert.Same(app.Page<SituationAlarmPage>(), app.Controller.NowPage);
        Assert.True(app.Controller.NowPage!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Left_open_past_midnight_the_graph_keeps_its_right_end_until_a_tab_or_the_next_visit()
    {
        using var app = WithNights(Now, 8);
        OpenGraph(app);
        var g = Graph(app);
        Assert.Equal(Now.Date.AddDays(1), g.RightData);
        // Five minutes past midnight. Time passing does not move the right end by itself.
        app.Session.Clock.Now = Now.Date.AddDays(1).AddMinutes(5);
        app.Session.Step(5);
        Assert.Equal(Now.Date.AddDays(1), g.RightData);
        Tab(app, Scale.Week);
        // Going to the week scale and back works out the right end from the clock again, which
        // gives 17 May.
        Tab(app, Scale.Day);
        Assert.Equal(Now.Date.AddDays(2), g.RightData);
        app.Session.Clock.Now = Now.Date.AddDays(2).AddMinutes(5);
        app.Back();
        app.Session.Step(40);
        app.Tap(app.Page<AlarmHeader>().graphButton!);
        app.Session.Step(40);
        // The clock stood at 17 May when the graph was opened again, so its right end is 18 May.
        Assert.Equal(Now.Date.AddDays(3), g.RightData);
    }

    /// <summary>
    /// Both nights run from 23:00 to 07:00, eight hours by the clock. On 31 March an hour is
    /// skipped, so 7 were slept; on 27 October an hour is repeated, so 9 were.
    /// </summary>
    public static TheoryData<DateTime, int> ClockChanges => new()
    {
        { new DateTime(2024, 3, 31), 7 * 60 },
        { new DateTime(2024, 10, 27), 9 * 60 },
    };

    [Theory]
    [MemberData(nameof(ClockChanges))]
    public void A_night_over_a_clock_change_counts_the_minutes_slept(DateTime wakeDay, int minutes)
    {
        using var app = new AlarmHarness(s =>
        {
            s.AlarmSettings.AlarmTotal = false;
            s.SleepData.SleepReco.RegisterSleepTime(wakeDay.AddHours(7), wakeDay.AddHours(-1), false);
        }, now: wakeDay.AddHours(12));
        // The zone is set before the graph opens, because the minutes are worked out as the
        // columns are filled. The lookup needs the system to know this zone name.
        app.Session.Clock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        OpenGraph(app);
        var column = Graph(app).dateList.Single(c => c.Date == wakeDay);
        Assert.Equal(minutes, column.SleepSumTime);
        app.Tap(column.bar!.toggle!.GameObject);
        // The panel has to agree with the bar: 420 minutes show as 07 and 540 as 09.
        Assert.Equal((minutes / 60).ToString("D2"), Info(app).hourText!.Value);
    }
}
