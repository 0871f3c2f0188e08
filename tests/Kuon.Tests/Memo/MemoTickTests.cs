/*
 * Exercises the memo list and its files: ticking, deleting, a write that fails, midnight passing,
 * raw text display and repeated rebuilds. Open gives three known memos, two in tab 0 and a ticked
 * one in tab 1, and Tick taps a row's box and lets two frames run. Most checks look at both the
 * rows on screen and the files in the folder, because a tick or delete must change the two
 * together. Tests that turn on the date set their own clock.
 */
using Kuon.Memo;
using Group = Kuon.Memo.MemoUI.Group;

namespace Kuon.Tests.Memo;

public sealed class MemoTickTests
{
    private static readonly DateTime Now = new(2024, 5, 3, 9, 0, 0);
    /// <summary>
    /// Gives a save time that many minutes before Now, so a larger number means an older memo.
    /// </summary>
    private static DateTime Saved(int minutes) => Now.AddMinutes(-minutes);

    /// <summary>
    /// Fixed IDs let the tests read one memo's file and name exactly the files that must remain.
    /// </summary>
    private static readonly Guid A = Guid.Parse("aaaaaaaa-0000-0000-0000-000000000001");
    private static readonly Guid B = Guid.Parse("bbbbbbbb-0000-0000-0000-000000000002");
    private static readonly Guid C = Guid.Parse("cccccccc-0000-0000-0000-000000000003");

    private static MemoApp Open()
    {
        var app = new MemoApp(Now, files:
        [
            MemoApp.File_("卵", 0, new DateTime(2024, 5, 5), Saved(3), id: A), MemoApp.File_("パン", 0, null, Saved(2), id: B),
            MemoApp.File_("掃除", 1, null, Saved(1), done: true, id: C),
        ]);
        app.Open();
        return app;
    }

    private static void Tick(MemoApp app, string name, int place = 0)
    {
        // The row is looked up again for each tick, by place and first line, so no row object is
        // held across a rebuild of the list.
        app.Tap(app.Row(place, name).checkBox!.GameObject);
        app.Session.Step(2);
    }

    [Fact]
    public void A_tick_is_written_at_once_shows_delete_all_and_the_last_untick_hides_it()
    {
        using var app = Open();
        var delete = app.List.deleteButton!;
        Assert.False(delete.ActiveSelf);
        string before = app.Read(A);
        Tick(app, "卵");
        // The digit right after the end date 20240505 goes from 0 to 1. Comparing the whole text
        // shows that nothing else in the file changed, the save time included.
        Assert.Equal(before.Replace("20240505010", "20240505110"), app.Read(A));
        Assert.True(delete.ActiveSelf);
        var row = app.Row(0, "卵");
        Assert.True(row.checkedButton!.ActiveSelf);
        // A ticked row shows its own delete button and hides its due-date image; the untick
        // further down brings the image back.
        Assert.False(row.hasEndDateImage!.ActiveSelf);
        Tick(app, "パン");
        // 卵 is unticked while パン is still ticked, so the button must stay. It goes only with the
        // last tick of the tab.
        Tick(app, "卵");
        Assert.True(delete.ActiveSelf);
        Tick(app, "パン");
        Assert.False(delete.ActiveSelf);
        Assert.Equal(before, app.Read(A));
        Assert.True(app.Row(0, "卵").hasEndDateImage!.ActiveSelf);
        // tab 1's ticked memo shows the button only while its place is shown
        app.TapAndSettle(app.List, "Tab2");
        Assert.True(delete.ActiveSelf);
    }

    [Fact]
    public void Delete_all_asks_then_removes_only_the_ticked_files_of_the_tab_shown()
    {
        using var app = Open();
        Tick(app, "卵");
        app.Tap(app.List, "DeleteChecked");
        app.Session.Step(2);
        Assert.Equal("チェックしたメモを全て削除します\n本当によろしいですか？\n", app.Dialog().Text);
        Assert.Equal(["はい", "いいえ"], app.Dialog().Buttons);
        app.Answer(1);
        // いいえ leaves the three files in place, so the button has to be tapped again for the real
        // deletion.
        Assert.Equal(3, app.Files().Length);
        app.Tap(app.List, "DeleteChecked");
        app.Answer(0);
        // tab 1's ticked memo stays
        Assert.Equal([B.ToString("D") + ".memo", C.ToString("D") + ".memo"], app.Files());
        Assert.Equal(["パン"], app.Names(0));
        Assert.False(app.List.deleteButton!.ActiveSelf);
    }

    [Fact]
    public void A_ticked_row_s_delete_asks_and_removes_that_memo_alone()
    {
        using var app = Open();
        Tick(app, "パン");
        // checkedButton is the row's own delete button; unlike the list's button it acts on this
        // memo only.
        app.Tap(app.Row(0, "パン").checkedButton!);
        app.Session.Step(2);
        Assert.Equal("このメモを削除します\n本当によろしいですか？\n", app.Dialog().Text);
        Assert.Equal(["はい", "いいえ"], app.Dialog().Buttons);
        app.Answer(0);
        Assert.Equal([A.ToString("D") + ".memo", C.ToString("D") + ".memo"], app.Files());
        Assert.Equal(["卵"], app.Names(0));
        // Counts rows over all tabs: 卵 in tab 0 and 掃除 in tab 1, which is not shown but has its
        // row.
        Assert.Equal(2, MemoApp.AllRows().Count);
    }

    [Fact]
    public void A_tick_that_cannot_be_written_says_so_puts_the_box_back_and_leaves_the_file()
    {
        using var app = Open();
        string before = app.Read(A);
        // a folder where the store's temporary file goes: the write fails, the memo's file stays
        Directory.CreateDirectory(Path.Combine(app.Folder, MemoIOSystem.FileNameOf(A) + Kuon.Data.Save.SaveFileIO.TempSuffix));
        Tick(app, "卵");
        Assert.Equal("メモの保存に失敗しました\n", app.Dialog().Text);
        Assert.Equal("ストレージに十分な空き領域がない\n可能性があります。", app.DialogContent());
        Assert.Equal(["OK"], app.Dialog().Buttons);
        app.Answer(0);
        var row = app.Row(0, "卵");
        // The box, the memo held by the row and both delete buttons must all return to unticked.
        // Otherwise the list would show a tick that the file does not hold and that the next load
        // would lose.
        Assert.False(row.checkBox!.IsOn);
        Assert.False(row.memoData!.isChecked);
        Assert.False(row.checkedButton!.ActiveSelf);
        Assert.False(app.List.deleteButton!.ActiveSelf);
        Assert.Equal(before, app.Read(A));
    }

    [Fact]
    public void Past_midnight_the_open_list_regroups_and_a_new_memo_stands_on_the_new_day_while_an_open_editor_keeps_its_pickers()
    {
        var late = new DateTime(2024, 5, 3, 23, 59, 50);
        using var app = new MemoApp(late, files: [MemoApp.File_("今日まで", 0, new DateTime(2024, 5, 3), late.AddHours(-1)), MemoApp.File_("明日", 0, new DateTime(2024, 5, 4), late.AddHours(-1))]);
        app.Open();
        // At ten seconds before midnight the memos are due today and tomorrow; tomorrow's falls
        // under ThisWeek.
        Assert.Equal([Group.Today, Group.ThisWeek], app.Rows(0).Select(r => r.Group).ToArray());
        app.Row(0, "明日").OnTap();
        app.Settle();
        var picked = app.Editor.PickedDate();
        // Only the clock moves, by 15 seconds. No tap or reload follows, so the regrouping must
        // come from the frames stepped next.
        app.Session.Clock.Now = new DateTime(2024, 5, 4, 0, 0, 5);
        app.Session.Step(2);
        Assert.Equal([Group.Past, Group.Today], app.Rows(0).Select(r => r.Group).ToArray());
        // The count includes the due day itself: a memo due today shows 1 and one due yesterday
        // shows 0.
        Assert.Equal(["0", "1"], app.Rows(0).Select(r => r.Row.remainingDaysText!.Value).ToArray());
        // The open editor is for the memo due on May 4; the regrouping behind it must not reset
        // what the user has picked.
        Assert.Equal(picked, app.Editor.PickedDate());
        Assert.Equal(2, MemoApp.AllRows().Count);
        app.Back();
        app.Settle();
        app.Tap(app.List, "Add");
        app.Settle();
        Assert.Equal((2024, 5, 4), app.Editor.PickedDate());
    }

    [Fact]
    public void Memo_texts_and_tab_names_show_as_written()
    {
        // Markup, a format placeholder, a joined emoji and a line break: each would come out
        // changed if the text were interpreted or cut carelessly on its way to the screen.
        string[] texts = ["<color=#f00>赤</color>", "{0}円", "🍎りんご👨‍👩‍👧", "一行目\n二行目"];
        // The first text gets the latest save time, one minute ago, and the rows are expected in
        // this same order, newest first.
        using var app = new MemoApp(Now, d => d.Tab1Name = "<b>買う</b>", files: texts.Select((t, i) => MemoApp.File_(t, 0, null, Saved(i + 1))).ToArray());
        app.Open();
        Assert.Equal("<b>買う</b>", app.List.tab1Text!.Value);
        Assert.False(app.List.tab1Text.RichText);
        // A row shows only the first line of a memo; the editor opened below shows both.
        Assert.Equal(["<color=#f00>赤</color>", "{0}円", "🍎りんご👨‍👩‍👧", "一行目"], app.Names(0));
        Assert.All(app.Rows(0), r => Assert.False(r.Row.nameText!.RichText));
        app.Row(0, "一行目").OnTap();
        app.Settle();
        Assert.Equal("一行目\n二行目", app.Editor.Text);
        Assert.False(app.Editor.memoText!.RichText);
    }

    [Fact]
    public void Five_hundred_rebuilds_leave_one_row_per_memo_and_nothing_running()
    {
        using var app = Open();
        app.Session.Step(2);
        // Taken after two frames with the list open, so that routines belonging to the open list
        // are part of the baseline.
        int routines = Kuon.Engine.Core.EngineLoop.World.Coroutines.Count;
        for (int i = 0; i < 500; i++)
        {
            app.List.LoadMemo();
            // A frame runs only at every fiftieth rebuild, ten in all. The rebuilds between follow
            // each other within one frame, where leftover rows or routines would pile up.
            if (i % 50 == 0) app.Session.Step();
        }
        app.Session.Step(2);
        Assert.Equal(3, MemoApp.AllRows().Count);
        Assert.Equal(["卵", "パン"], app.Names(0));
        Assert.Equal(routines, Kuon.Engine.Core.EngineLoop.World.Coroutines.Count);
    }

    [Fact]
    public void Days_left_count_calendar_dates_across_a_clock_change()
    {
        // the last day of March 2024 is 23 hours long in Berlin: seen late on it, April 1st is still two days away
        var eve = new DateTime(2024, 3, 31, 23, 30, 0);
        using var app = new MemoApp(eve, files: [MemoApp.File_("四月", 0, new DateTime(2024, 4, 1), eve.AddHours(-1))]);
        // The zone is set before Open, so the first grouping already counts in Berlin time.
        app.Session.Clock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        app.Open();
        var (g, row) = Assert.Single(app.Rows(0));
        Assert.Equal(Group.ThisWeek, g);
        // March 31 to April 1 is one calendar day, and counting the due day makes 2, though only
        // half an hour is left until April 1.
        Assert.Equal("2", row.remainingDaysText!.Value);
    }
}
