/*
 * Exercises the situation alarms on the second tab: the list page, its editor, and the reminders
 * sent to the host. Tests seed AlarmSettings.Situation through WithAlarms, open the tab with
 * OpenList, and act on rows or on the editor. Results are read in three places: the settings list,
 * the visible rows, and the recorded host calls that RegisteredSituations reduces to the last
 * registration. An alarm's identifier is StartSituationId plus its position in the list, so
 * deleting an alarm renumbers those behind it.
 */
using Kuon.AlarmScreens.Editors;
using Kuon.AlarmScreens.Lists;
using Kuon.AlarmScreens;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.TestSupport;
using PageType = Kuon.AlarmScreens.AlarmPageController.PageType;
using Situ = Kuon.Data.Records.AlarmSettings.SituationAlarm;
using SituCategory = Kuon.Data.Records.AlarmSettings.SituCategory;

namespace Kuon.Tests.AlarmScreens;

public class SituationAlarmTests
{
    /// <summary>
    /// Clears the list before filling it, so that counts and positions in a test depend only on the
    /// alarms passed in.
    /// </summary>
    private static AlarmHarness WithAlarms(params Situ[] alarms) => new(s =>
    {
        s.AlarmSettings.Situation.Clear();
        s.AlarmSettings.Situation.AddRange(alarms);
    });

    private static Situ Alarm(SituCategory category, int hour, bool on = true, int minute = 0) =>
        new(category) { Hour = hour, Minute = minute, Enable = on };

    private static SituationAlarmPage List(AlarmHarness app) => app.Page<SituationAlarmPage>();
    private static SituationAlarmSettingsPage Editor(AlarmHarness app) => app.Page<SituationAlarmSettingsPage>();
    /// <summary>
    /// Skips inactive rows, and copies the result. Call it again after a change to the list, since
    /// an earlier copy does not follow it.
    /// </summary>
    private static List<SituationAlarmItem> Rows(AlarmHarness app) => List(app).itemList.Where(r => r.GameObject.ActiveSelf).ToList();
    private static GameObject Find(Component c, string name) => AlarmHarness.Find(c.GameObject, name);

    /// <summary>Opens the screen on the second tab.</summary>
    private static void OpenList(AlarmHarness app)
    {
        app.Open();
        app.Tap(app.Controller.tab2Toggle!.GameObject);
        app.Settle();
        Assert.Same(List(app), app.Controller.NowPage);
    }

    /// <summary>The situation reminders the last reset registered (identifiers, in order).</summary>
    private static List<int> RegisteredSituations(AlarmHarness app)
    {
        // Keeps only the set and cancel calls, in the order the host received them. A reset begins
        // its situation part by cancelling StartSituationId, so everything set after the last such
        // cancel belongs to the latest reset. For cancel 10, set 10, set 11, cancel 10, set 11 the
        // result is just 11. Without any cancel FindLastIndex gives -1, so Skip(0) keeps every
        // call. Other alarm types are then dropped by their identifier.
        var calls = app.Host.Calls.Where(c => c.Method is "SetNotification" or "CancelNotification").ToList();
        int lastClear = calls.FindLastIndex(c => c.Method == "CancelNotification" && Convert.ToInt32(c.Args[0]) == AlarmSettings.StartSituationId);
        return calls.Skip(lastClear + 1).Where(c => c.Method == "SetNotification").Select(c => Convert.ToInt32(c.Args[0]))
            .Where(id => AlarmSettings.GetAlarmTypeFromId(id) == AlarmSettings.AlarmType.Situation).ToList();
    }

    [Fact]
    public void A_thirteenth_alarm_is_refused_and_a_twelfth_opens_a_fresh_editor_on_going_out()
    {
        // Twelve is the limit: with twelve stored the Add button gives a notice and stays on the
        // list, while with eleven in the second half it opens the editor.
        using (var app = WithAlarms(Enumerable.Range(0, 12).Select(i => Alarm(SituCategory.Task, i)).ToArray()))
        {
            OpenList(app);
            app.Tap(List(app), "Add");
            var (text, buttons) = app.Dialog();
            Assert.Equal(SituationAlarmPage.FullText, text);
            Assert.Equal(["OK"], buttons);
            app.Answer(0);
            Assert.Same(List(app), app.Controller.NowPage);
        }
        using (var app = WithAlarms(Enumerable.Range(0, 11).Select(i => Alarm(SituCategory.Task, i)).ToArray()))
        {
            OpenList(app);
            app.TapAndSettle(List(app), "Add");
            var editor = Editor(app);
            Assert.Same(editor, app.Controller.NowPage);
            // A null EditSituationAlarm marks the editor as making a new alarm, which is also why
            // Delete is hidden and nothing counts as unsaved.
            Assert.Null(editor.EditSituationAlarm);
            Assert.Equal(0, editor.PageCategory());
            Assert.Equal((0, 0, 0, 0.5f), (editor.hour!.CurrectContentNo, editor.minute!.CurrectContentNo, editor.soundId, editor.volume));
            Assert.Equal("お出かけの出発時間を設定してください。", editor.informationText!.Value);
            Assert.False(Find(editor, "Delete").ActiveSelf);
            Assert.False(editor.IsSave());
        }
    }

    /// <summary>
    /// Each case gives a category, its name in the list and the instruction the editor shows for
    /// it.
    /// </summary>
    public static TheoryData<SituCategory, string, string> Categories => new()
    {
        { SituCategory.Outing, "お出かけ", "お出かけの出発時間を設定してください。" },
        { SituCategory.LastTrain, "終電", "終電に間に合うための出発時間を設定してください。" },
        { SituCategory.Task, "タスク", "タスクを終える時間を設定してください。" },
        { SituCategory.Nap, "お昼寝", "お昼寝から起きる時間を設定してください。" },
        { SituCategory.Study, "勉強", "勉強を終える時間を設定してください。" },
        { SituCategory.Free, "フリー", "アラームが鳴る時間を設定してください。" },
        { SituCategory.Diet, "記録", "定期的な記録を行なう時間を設定してください。" },
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void Each_category_shows_its_name_in_the_list_and_its_instruction_when_chosen(SituCategory category, string name, string instruction)
    {
        using var app = WithAlarms(Alarm(category, 9, minute: 5));
        OpenList(app);
        var row = Assert.Single(Rows(app));
        // Hour 9 and minute 5 check that both numbers are padded to two digits.
        Assert.Equal((name, "09", "05", true), (row.title!.Value, row.hour!.Value, row.minute!.Value, row.enable!.IsOn));
        app.Tap(row.GameObject);
        app.Settle();
        var editor = Editor(app);
        Assert.Equal(instruction, editor.informationText!.Value);
        // choosing another category changes the instruction at once and counts as a change
        var other = category == SituCategory.Outing ? SituCategory.Diet : SituCategory.Outing;
        // The other category is Outing, or Diet when the case itself is Outing, so this tap is a
        // real change in each case.
        app.Tap(editor.situation[(int)other].GameObject);
        Assert.Equal(SituationAlarmSettingsPage.TimeSettingText[(int)other], editor.informationText.Value);
        Assert.True(editor.IsSave());
    }

    [Fact]
    public void A_category_the_editor_does_not_offer_is_shown_as_an_alarm_and_kept_by_a_save()
    {
        // Neither 9 nor Multiple has a toggle in the editor, and both fall back to the same
        // general name in the list.
        using var app = WithAlarms(Alarm((SituCategory)9, 6, on: false), Alarm(SituCategory.Multiple, 7));
        OpenList(app);
        Assert.Equal(["アラーム", "アラーム"], Rows(app).Select(r => r.title!.Value));
        app.Tap(Rows(app)[0].GameObject);
        app.Settle();
        var editor = Editor(app);
        // No toggle matches, so PageCategory has no value. Choosing a default here would make the
        // save below overwrite the stored category.
        Assert.Null(editor.PageCategory());
        Assert.All(editor.situation, t => Assert.False(t.IsOn));
        Assert.Equal("", editor.informationText!.Value);
        Assert.False(editor.IsSave());
        Assert.Contains(app.Log.Lines, l => l.Contains("unknown category 9"));
        app.Tap(editor, "Save");
        app.Answer(0);
        var saved = app.Settings.Situation[0];
        // Category 9 survives the save untouched, while the alarm, seeded off, is switched on by
        // it.
        Assert.Equal(((SituCategory)9, true, 6), (saved.Category, saved.Enable, saved.Hour));
    }

    [Fact]
    public void A_new_alarms_editor_left_after_changes_asks_nothing_and_stores_nothing()
    {
        using var app = WithAlarms(Alarm(SituCategory.Nap, 13));
        OpenList(app);
        app.TapAndSettle(List(app), "Add");
        var editor = Editor(app);
        app.Tap(editor.situation[(int)SituCategory.Study].GameObject);
        // Sets the drum directly; the steps after it let the page take in the new value.
        editor.hour!.CenterContent = 5;
        app.Session.Step(3);
        // Changes to a new alarm are not reported as unsaved, unlike those to an existing one, so
        // Back asks nothing and the draft is lost.
        Assert.False(editor.IsSave());
        app.Back();
        app.Settle();
        Assert.False(app.DialogShowing);
        Assert.Same(List(app), app.Controller.NowPage);
        Assert.Single(app.Settings.Situation);
    }

    [Fact]
    public void An_alarm_switched_off_then_saved_unchanged_is_stored_on()
    {
        using var app = WithAlarms(Alarm(SituCategory.LastTrain, 23, on: false, minute: 30));
        OpenList(app);
        app.Tap(Rows(app)[0].GameObject);
        app.Settle();
        var editor = Editor(app);
        // The editor sees no change in an alarm that is off. Saving it anyway turns it on and
        // registers it, which the stored value, the host calls and the row switch below each
        // confirm.
        Assert.False(editor.IsSave());
        app.Tap(editor, "Save");
        var (text, _) = app.Dialog();
        Assert.Equal(SituationAlarmSettingsPage.SavedText, text);
        app.Answer(0);
        app.Settle();
        Assert.Same(List(app), app.Controller.NowPage);
        var a = Assert.Single(app.Settings.Situation);
        Assert.Equal((SituCategory.LastTrain, 23, 30, true), (a.Category, a.Hour, a.Minute, a.Enable));
        Assert.Equal([AlarmSettings.StartSituationId], RegisteredSituations(app));
        Assert.True(Rows(app)[0].enable!.IsOn);
    }

    [Fact]
    public void An_edited_alarm_asks_before_it_is_left_and_a_new_one_is_appended_on_save()
    {
        using var app = WithAlarms(Alarm(SituCategory.Task, 18));
        OpenList(app);
        app.Tap(Rows(app)[0].GameObject);
        app.Settle();
        // Changes the minute of an existing alarm from 0 to 45, which does count as unsaved.
        Editor(app).minute!.CenterContent = 45;
        app.Session.Step(3);
        Assert.True(Editor(app).IsSave());
        app.Back();
        app.Session.Step(2);
        Assert.Equal("設定が変更されています<br>保存せずに画面を移動しますか？", app.Dialog().Text);
        // The first answer leaves without saving, so the stored minute is still 0.
        app.Answer(0);
        app.Settle();
        Assert.Equal(0, app.Settings.Situation[0].Minute);

        app.TapAndSettle(List(app), "Add");
        app.Tap(Editor(app).situation[(int)SituCategory.Free].GameObject);
        Editor(app).hour!.CenterContent = 21;
        app.Session.Step(3);
        app.Tap(Editor(app), "Save");
        app.Answer(0);
        app.Settle();
        // The new alarm goes to the end of the list; the order is not by time or category.
        Assert.Equal([(SituCategory.Task, 18), (SituCategory.Free, 21)], app.Settings.Situation.Select(s => (s.Category, s.Hour)));
        Assert.Equal(2, Rows(app).Count);
    }

    [Fact]
    public void A_list_switch_reaches_the_scheduler_at_once_and_the_file_only_later()
    {
        using var app = WithAlarms(Alarm(SituCategory.Outing, 8), Alarm(SituCategory.Study, 20));
        OpenList(app);
        // Counts save requests by their log line. It is a function so that each call reads the log
        // as it stands at that moment.
        int Saves() => app.Log.Count("セーブリクエスト");
        int before = Saves();
        app.Tap(Rows(app)[0].enable!.GameObject);
        Assert.False(app.Settings.Situation[0].Enable);
        // The second alarm keeps identifier 11 although the first is off: identifiers follow the
        // position in the list, not the count of alarms that are on.
        Assert.Equal([AlarmSettings.StartSituationId + 1], RegisteredSituations(app));
        // The flag records that the settings in memory are ahead of the file. It stays set until
        // the full save at the end of the test clears it.
        Assert.True(app.Scene.isSituationAlarmChange);
        // The overlay covers the list right after the switch and is gone within three steps.
        Assert.True(List(app).overlay!.ActiveSelf);
        app.Session.Step(3);
        Assert.False(List(app).overlay!.ActiveSelf);
        Assert.Equal(before, Saves());
        // a later full save takes it along
        app.Tap(Rows(app)[1].GameObject);
        app.Settle();
        app.Tap(Editor(app), "Save");
        app.Answer(0);
        Assert.False(app.Scene.isSituationAlarmChange);
        Assert.True(Saves() > before);
    }

    [Fact]
    public void Ticked_alarms_are_deleted_and_saved_at_once()
    {
        using var app = WithAlarms(Alarm(SituCategory.Outing, 8), Alarm(SituCategory.Nap, 14), Alarm(SituCategory.Diet, 21));
        OpenList(app);
        int before = app.Log.Count("セーブリクエスト");
        app.Tap(List(app), "Select");
        // Delete stays hidden while nothing is ticked. Find also returns inactive objects, which
        // is what makes this check possible.
        Assert.False(Find(List(app), "Delete").ActiveSelf);
        app.Tap(Find(Rows(app)[0], "CheckBox"));
        app.Tap(Find(Rows(app)[2], "CheckBox"));
        app.Tap(List(app), "Delete");
        Assert.Equal(SituationAlarmPage.DeletedText, app.Dialog().Text);
        app.Answer(0);
        Assert.True(app.Log.Count("セーブリクエスト") > before);
        var left = Assert.Single(app.Settings.Situation);
        Assert.Equal(SituCategory.Nap, left.Category);
        Assert.Equal(["お昼寝"], Rows(app).Select(r => r.title!.Value));
        // Deleting also ends the selection mode, so the remaining row has no check box.
        Assert.False(Rows(app)[0].IsShowCheckBox());
        // The nap was second and had identifier 11; now it is first in the list and is registered
        // under 10.
        Assert.Equal([AlarmSettings.StartSituationId], RegisteredSituations(app));
    }

    [Fact]
    public void More_than_twelve_saved_are_all_shown_but_only_the_first_twelve_ring()
    {
        // Fourteen is two more than the page lets a user add, as a saved file could hold them.
        using var app = WithAlarms(Enumerable.Range(0, 14).Select(i => Alarm(SituCategory.Free, i)).ToArray());
        OpenList(app);
        Assert.Equal(14, Rows(app).Count);
        Assert.Contains(app.Log.Lines, l => l.Contains("14 situation alarms saved"));
        app.Tap(List(app), "Add");
        Assert.Equal(SituationAlarmPage.FullText, app.Dialog().Text);
        app.Answer(0);
        // Asks for a reset directly, because nothing has been edited yet that would cause one.
        app.Scene.ResetAlarm();
        // Identifiers 10 to 21, the first twelve positions. The last two alarms are listed but get
        // no reminder.
        Assert.Equal(Enumerable.Range(10, 12), RegisteredSituations(app));
        // deleting down to eleven leaves nothing under the twelfth identifier
        app.Tap(List(app), "Select");
        // Ticks three of the fourteen rows, which leaves eleven, one below the limit.
        foreach (var row in Rows(app).Take(3)) app.Tap(Find(row, "CheckBox"));
        app.Tap(List(app), "Delete");
        app.Answer(0);
        Assert.Equal(11, app.Settings.Situation.Count);
        Assert.Equal(Enumerable.Range(10, 11), RegisteredSituations(app));
        // RegisteredSituations looks only at what was set, so it could not show a reminder left
        // over under 21. The cancel calls are therefore checked as well, over the whole run of the
        // test.
        var cancels = app.Host.Calls.Where(c => c.Method == "CancelNotification").Select(c => Convert.ToInt32(c.Args[0])).ToHashSet();
        Assert.Contains(21, cancels);
    }
}
