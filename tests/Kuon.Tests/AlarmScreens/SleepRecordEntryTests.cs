/*
 * Drives the sleep record entry page through a running app and checks what it shows, refuses and
 * stores. A test starts at a chosen time with WithNights, opens the graph and from it the entry,
 * turns drums with Set, and reads the page through Shown and Tag before looking at the stored
 * records. Steps follow a change of drums, so that the page has taken them in before it is read.
 * Month and day drums count from zero, so March is 2 and the 31st is 30, while hours and minutes
 * stand for themselves. A stored night is looked up by the date on which it ended.
 */
using Kuon.AlarmScreens.SleepGraph;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using static Kuon.Tests.AlarmScreens.SleepGraphTests;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Tests.AlarmScreens;

public class SleepRecordEntryTests
{
    private static SleepGraphConfigPage Entry(AlarmHarness app) => app.Page<SleepGraphConfigPage>();

    /// <summary>
    /// Leaves the graph open beneath the entry, which the test of the back relies on. IsOpen is the
    /// page's own state, while ActiveInHierarchy also fails when a parent is inactive, so a page
    /// that counts as open but cannot be seen fails here and not in a later assertion.
    /// </summary>
    private static SleepGraphConfigPage OpenEntry(AlarmHarness app)
    {
        OpenGraph(app);
        app.Tap(Info(app).inputButton!);
        app.Session.Step(40);
        var entry = Entry(app);
        Assert.True(entry.IsOpen);
        Assert.True(entry.GameObject.ActiveInHierarchy);
        return entry;
    }

    /// <summary>
    /// Assigns the given drums before it steps the app. Drums that are not named keep their
    /// content, so a test that sets only a day depends on the month and year already chosen.
    /// </summary>
    private static void Set(AlarmHarness app, params (VerticalScroll? Drum, int Content)[] drums)
    {
        foreach (var (drum, content) in drums) drum!.CenterContent = content;
        app.Session.Step(3);
    }

    /// <summary>
    /// Hours and minutes stay text so that the leading zero is checked too. Warning is the object's
    /// own switch and does not tell whether a parent hides it.
    /// </summary>
    private static (string Hours, string Minutes, bool Warning, bool Usable) Shown(SleepGraphConfigPage e) =>
        (e.hourText!.Value, e.minuteText!.Value, e.warningText!.ActiveSelf, e.IsSaveUsable);

    /// <summary>
    /// The colour is held by a SkinColor on the same object as the text; a text without one makes
    /// the test fail with a null reference.
    /// </summary>
    private static ColorTag Tag(Component text) => text.GetComponent<SkinColor>()!.ColorTag;

    [Fact]
    public void A_new_entry_opens_on_last_night_from_22_to_07_and_may_be_saved()
    {
        using var app = WithNights(Now, 8);
        var e = OpenEntry(app);
        Assert.Equal(Now.Date.AddDays(-1).AddHours(22), e.SleepTime);
        Assert.Equal(Now.Date.AddHours(7), e.WakeUpTime);
        Assert.Equal(("09", "00", false, true), Shown(e));
        Assert.True(e.wakeUpDay!.IsInput);
        Assert.Equal(ColorTag.Text_main, Tag(e.hourText!));
        app.Tap(e.saveButton!.GameObject);
        app.Session.Step(40);
        Assert.False(e.IsOpen);
        // The night runs over midnight and is keyed by the day of waking, so it is found under
        // today although it began yesterday.
        var night = app.Save.SleepData.SleepReco.GetRecord(SleepRecord.DateTimeToBin(Now.Date))!.Value;
        Assert.Equal((Now.Date.AddDays(-1).AddHours(22), Now.Date.AddHours(7)), (night.SleepTime, night.WakeUpTime));
        Assert.True(app.Save.SleepData.SleepReco.GetUserRecordParam(night.WakeUpTime)!.UserInput);
        // shown and selected in the graph
        Assert.Equal("09", Info(app).hourText!.Value);
        Assert.True(Graph(app).GetBarInfo(night.Key)!.IsSelect);
        // 22:00 to 07:00 is nine hours, 540 minutes.
        Assert.Equal(540, Graph(app).dateList.Single(c => c.Date == Now.Date).SleepSumTime);
    }

    /// <summary>
    /// The rows sit on the edges of the allowed span: -1, 1440, 1439 and 0 minutes. Only the full
    /// 24 hours turns red; a negative span is shown as 00:00 in the normal colour.
    /// </summary>
    public static TheoryData<int, int, int, int, string, string, bool> Spans => new()
    {
        // wake day offset from the sleep day, wake hour and minute, sleep hour: shown hours, minutes, red
        { 0, 21, 59, 22, "00", "00", false },
        { 1, 7, 0, 7, "24", "00", true },
        { 1, 6, 59, 7, "23", "59", false },
        { 0, 22, 0, 22, "00", "00", false },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void A_span_below_zero_or_of_24_hours_is_refused_with_its_warning(int wakeDays, int wakeHour, int wakeMinute, int sleepHour,
        string hours, string minutes, bool red)
    {
        using var app = WithNights(Now, 8);
        var e = OpenEntry(app);
        var sleepDay = Now.Date.AddDays(-1);
        var wakeDay = sleepDay.AddDays(wakeDays);
        Set(app, (e.sleepHour, sleepHour), (e.wakeUpDay, wakeDay.Day - 1), (e.wakeUpHour, wakeHour), (e.wakeUpMin, wakeMinute));
        // Works out the span from the same inputs as the drums, so the expected refusal follows
        // from the limits 0 and 1440 and not from a further column of data.
        int d = (int)(wakeDay.AddHours(wakeHour).AddMinutes(wakeMinute) - sleepDay.AddHours(sleepHour)).TotalMinutes;
        bool refused = d < 0 || d >= 1440;
        Assert.Equal((hours, minutes, refused, !refused), Shown(e));
        Assert.Equal(red ? ColorTag.Warn_main : ColorTag.Text_main, Tag(e.hourText!));
        Assert.Equal(red ? ColorTag.Warn_main : ColorTag.Text_main, e.hText!.ColorTag);
        // The save label is greyed for both kinds of refusal, unlike the hours, which turn red
        // only for a span that is too long.
        Assert.Equal(refused ? ColorTag.Deactive_sub : ColorTag.Yes_sub, e.skinColorText!.ColorTag);
        // Called directly instead of tapped, so that saving is attempted even while the button is
        // not usable.
        e.OnSaveButton();
        // a night of no minutes passes the page but not the record: the page stays open with its warning
        bool stored = !refused && d > 0;
        Assert.Equal(stored ? 1 : 0, app.Save.SleepData.SleepReco.Count);
        Assert.Equal(!stored, e.IsOpen);
        if (!refused && !stored) Assert.True(e.warningText!.ActiveSelf);
    }

    [Fact]
    public void A_date_after_today_gets_its_own_warning_and_red_drums()
    {
        using var app = WithNights(Now, 8);
        var e = OpenEntry(app);
        var tomorrow = Now.Date.AddDays(1);
        // With a drum that counts from zero, tomorrow.Day is the day after tomorrow, so both dates
        // lie ahead. The month drums are not turned, so these days must fall in the month of Now.
        Set(app, (e.sleepDay, tomorrow.Day - 1), (e.wakeUpDay, tomorrow.Day));
        Assert.True(e.overWarningSText!.ActiveSelf);
        Assert.True(e.overWarningWText!.ActiveSelf);
        // Only the wake-up date comes back to today. Its warning clears while the one for the
        // sleep date stays, which shows that the two are judged separately.
        Set(app, (e.wakeUpDay, Now.Day - 1), (e.wakeUpHour, 23));
        Assert.True(e.overWarningSText.ActiveSelf);
        Assert.False(e.overWarningWText.ActiveSelf);
        Assert.All(e.sleepDay!.scrollItems, i => Assert.Equal(ColorTag.Warn_main, Tag((Component)i)));
        Assert.All(e.wakeUpDay!.scrollItems, i => Assert.Equal(ColorTag.Yes_main, Tag((Component)i)));
        Assert.False(e.IsSaveUsable);
        Assert.Equal(ColorTag.Deactive_sub, e.skinColorText!.ColorTag);
        e.OnSaveButton();
        Assert.Equal(0, app.Save.SleepData.SleepReco.Count);
        // 01:00 to 23:00 today is 1320 minutes, below the limit of 1440, so with the date warning
        // gone nothing else holds back the save.
        Set(app, (e.sleepDay, Now.Day - 1), (e.sleepHour, 1));
        Assert.False(e.overWarningSText.ActiveSelf);
        Assert.True(e.IsSaveUsable);
        Assert.All(e.sleepDay.scrollItems, i => Assert.Equal(ColorTag.Yes_main, Tag((Component)i)));
    }

    [Fact]
    public void The_31st_becomes_the_30th_when_april_is_chosen()
    {
        using var app = WithNights(Now, 8);
        var e = OpenEntry(app);
        Set(app, (e.sleepMonth, 2), (e.sleepDay, 30));
        Assert.Equal(new DateTime(2024, 3, 31), e.SleepTime.Date);
        // April has no content 30, so the drum has to fall back to 29, the 30th, or the date could
        // not be built.
        Set(app, (e.sleepMonth, 3));
        Assert.Equal(30, e.sleepDay!.MaxContentCount);
        Assert.Equal(new DateTime(2024, 4, 30), e.SleepTime.Date);
        // 2024 is a leap year, hence 29 days in February.
        Set(app, (e.sleepMonth, 1));
        Assert.Equal(29, e.sleepDay.MaxContentCount);
    }

    [Fact]
    public void A_rewrite_locks_the_wake_up_date_and_replaces_that_night_as_entered_by_hand()
    {
        var day = Now.Date.AddDays(-1);
        using var app = WithNights(Now, 8, Night(day, 400), Night(Now, 420));
        OpenGraph(app);
        var column = Graph(app).dateList.Single(c => c.Date == day);
        // Selecting the bar comes first, because the selected night is the one that the rewrite
        // opens with.
        app.Tap(column.bar!.toggle!.GameObject);
        app.Tap(AlarmHarness.Find(Info(app).infoRoot!, "ReWrite"));
        app.Session.Step(40);
        var e = Entry(app);
        Assert.Equal(SleepGraphConfigPage.PageType.ReWrite, e.num);
        // The stored night lasts 400 minutes and ends at 07:00, so it began at 00:20.
        Assert.Equal((day.AddHours(7).AddMinutes(-400), day.AddHours(7)), (e.SleepTime, e.WakeUpTime));
        Assert.False(e.wakeUpDay!.IsInput);
        Assert.False(e.wakeUpYear!.IsInput);
        // The wake-up time can still be changed although its date is locked. 00:20 to 08:15 is 7
        // hours 55 minutes, the 475 expected in the graph below.
        Set(app, (e.wakeUpHour, 8), (e.wakeUpMin, 15));
        Assert.Equal(("07", "55", false, true), Shown(e));
        app.Tap(e.saveButton!.GameObject);
        app.Session.Step(40);
        var reco = app.Save.SleepData.SleepReco;
        // Still two nights: the rewrite replaced one and added none.
        Assert.Equal(2, reco.Count);
        var night = reco.GetRecord(SleepRecord.DateTimeToBin(day))!.Value;
        Assert.Equal(day.AddHours(8).AddMinutes(15), night.WakeUpTime);
        Assert.True(reco.GetUserRecordParam(night.WakeUpTime)!.UserInput);
        Assert.Equal(night.WakeUpTime, Graph(app).SelectedData);
        // The column was fetched before the rewrite, so this also shows that the graph updates it
        // in place.
        Assert.Equal(475, column.SleepSumTime);
        Assert.True(column.bar.IsSelect);
    }

    [Fact]
    public void A_rewrite_without_a_night_behind_it_opens_as_a_new_entry()
    {
        using var app = WithNights(Now, 8);
        OpenGraph(app);
        // Enabled directly with no bar selected, so there is no night to rewrite; the page falls
        // back to a new entry and logs it.
        Entry(app).Enable(SleepGraphConfigPage.PageType.ReWrite);
        app.Session.Step(40);
        Assert.Equal(SleepGraphConfigPage.PageType.NewRecord, Entry(app).num);
        Assert.True(Entry(app).wakeUpDay!.IsInput);
        Assert.Contains(app.Log.Lines, l => l.Contains("新しい記録として開きます"));
    }

    [Fact]
    public void The_back_closes_the_entry_without_storing_and_then_the_graph()
    {
        using var app = WithNights(Now, 8);
        var e = OpenEntry(app);
        app.Back();
        app.Session.Step(40);
        Assert.False(e.IsOpen);
        Assert.False(e.GameObject.ActiveSelf);
        Assert.True(GraphPage(app).GameObject.ActiveSelf);
        Assert.Equal(0, app.Save.SleepData.SleepReco.Count);
        app.Back();
        app.Session.Step(40);
        Assert.False(GraphPage(app).GameObject.ActiveSelf);
    }

    /// <summary>
    /// From 23:00 to 07:00 is eight hours on the clock. In Berlin the March night loses one of them
    /// and the October night gains one, which gives 7 and 9.
    /// </summary>
    public static TheoryData<DateTime, string> ClockChanges => new()
    {
        { new DateTime(2024, 3, 31), "07" },
        { new DateTime(2024, 10, 27), "09" },
    };

    [Theory]
    [MemberData(nameof(ClockChanges))]
    public void A_night_entered_over_a_clock_change_counts_the_hours_slept(DateTime wakeDay, string hours)
    {
        using var app = WithNights(wakeDay.AddHours(12), 8);
        // The zone is set before the entry opens, and the app's time is noon of the wake-up day,
        // so last night is the one that holds the clock change.
        app.Session.Clock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        var e = OpenEntry(app);
        Set(app, (e.sleepHour, 23));
        Assert.Equal((hours, "00", false, true), Shown(e));
    }
}
