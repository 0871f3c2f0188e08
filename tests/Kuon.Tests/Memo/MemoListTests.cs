/*
 * Checks how stored memos are grouped, sorted and labelled in the list, and how the tab order
 * setting maps the three places on screen to the three tabs. Each test writes its memos through
 * MemoApp, opens the memo scene and reads rows, labels and dialogs from it. Place and tab both
 * count from zero but differ under most orders: Names, Rows and Row take a place, while File_ and
 * the saved memo carry a tab.
 */
using Kuon.Frame.Actions;
using Kuon.Frame.Tutorial;
using Kuon.Memo;
using Kuon.Talk.Concierge;
using Kuon.Tests.Screens;
using Group = Kuon.Memo.MemoUI.Group;
using TabOrder = Kuon.Memo.MemoScene.TabOrder;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Memo;

public sealed class MemoListTests
{
    /// <summary>A Friday.</summary>
    private static readonly DateTime Now = new(2024, 5, 3, 9, 0, 0);
    private static DateTime D(int m, int d) => new(2024, m, d);
    /// <summary>
    /// Counts back from Now, so a larger number means an older save.
    /// </summary>
    private static DateTime Saved(int minutes) => Now.AddMinutes(-minutes);

    /// <summary>
    /// Today counts as day 1. May 9th is six days ahead and reads 7, the last day of ThisWeek; May
    /// 10th would be 8 and reads "7+" under Future. Anything before today reads 0 and shows the
    /// underbar.
    /// </summary>
    [Theory]
    [InlineData(5, 3, "1", Group.Today, false)]
    [InlineData(5, 9, "7", Group.ThisWeek, false)]
    [InlineData(5, 4, "2", Group.ThisWeek, false)]
    [InlineData(5, 10, "7+", Group.Future, false)]
    [InlineData(5, 2, "0", Group.Past, true)]
    [InlineData(4, 3, "0", Group.Past, true)]
    public void A_dated_memo_sits_in_its_group_with_its_days_left_and_date(int month, int day, string left, Group group, bool overdue)
    {
        using var app = new MemoApp(Now, files: [MemoApp.File_("牛乳", 0, D(month, day), Saved(5))]);
        app.Open();
        var (g, row) = Assert.Single(app.Rows(0));
        Assert.Equal(group, g);
        Assert.Equal(left, row.remainingDaysText!.Value);
        Assert.Equal(overdue, row.underbar!.ActiveSelf);
        Assert.Equal($"2024/{month}/{day}", row.endDateText2!.Value);
        Assert.Equal("(" + MemoListItem.Weekdays[(int)D(month, day).DayOfWeek] + ")", row.endDateText3!.Value);
        Assert.True(row.hasEndDateImage!.ActiveSelf);
        Assert.False(row.noEndDateImage!.ActiveSelf);
        Assert.True(app.List.Places[0].Groups[(int)group].Label!.ActiveSelf);
    }

    [Fact]
    public void Friday_the_3rd_reads_2024_5_3_kin_and_an_undated_memo_shows_no_date()
    {
        using var app = new MemoApp(Now, files: [MemoApp.File_("今日", 0, D(5, 3), Saved(5)), MemoApp.File_("いつか", 0, null, Saved(5))]);
        app.Open();
        var today = app.Row(0, "今日");
        Assert.Equal("2024/5/3", today.endDateText2!.Value);
        Assert.Equal("(金)", today.endDateText3!.Value);
        var undated = app.Rows(0).Single(r => r.Group == Group.AnyTime).Row;
        Assert.False(undated.endDateText2!.GameObject.ActiveSelf);
        Assert.False(undated.hasEndDateImage!.ActiveSelf);
        Assert.True(undated.noEndDateImage!.ActiveSelf);
    }

    /// <summary>
    /// The date decides first, and undated memos come after all dated ones. Among equals the save
    /// time decides: 今日新しい, saved 2 minutes ago, precedes 今日古い, saved 50 minutes ago.
    /// </summary>
    [Fact]
    public void Dated_memos_come_first_earliest_first_and_equal_dates_list_the_later_saved_first()
    {
        using var app = new MemoApp(Now, files:
        [
            MemoApp.File_("いつか古い", 0, null, Saved(60)), MemoApp.File_("いつか新しい", 0, null, Saved(1)),
            MemoApp.File_("来月", 0, D(6, 1), Saved(30)), MemoApp.File_("今日古い", 0, D(5, 3), Saved(50)),
            MemoApp.File_("今日新しい", 0, D(5, 3), Saved(2)), MemoApp.File_("昨日", 0, D(5, 2), Saved(10)),
            MemoApp.File_("明日", 0, D(5, 4), Saved(3)),
        ]);
        app.Open();
        Assert.Equal(["昨日", "今日新しい", "今日古い", "明日", "来月", "いつか新しい", "いつか古い"], app.Names(0));
        Assert.Equal([Group.Past, Group.Today, Group.Today, Group.ThisWeek, Group.Future, Group.AnyTime, Group.AnyTime],
            app.Rows(0).Select(r => r.Group).ToArray());
        // the groups stack from the top without overlapping
        var labels = app.List.Places[0].Groups.Select(g => g.Label!.RectTransform!.AnchoredPosition.Y).ToArray();
        // Y grows upwards, so positions that fall from group to group mean each label lies below
        // the one before.
        Assert.Equal(labels.OrderByDescending(y => y).ToArray(), labels);
    }

    /// <summary>
    /// The digits of an order name the tabs from left to right, counted from 1. _231 therefore
    /// shows やること, その他 and then お買い物.
    /// </summary>
    public static TheoryData<TabOrder, string[]> Orders => new()
    {
        { TabOrder._123, ["お買い物", "やること", "その他"] },
        { TabOrder._132, ["お買い物", "その他", "やること"] },
        { TabOrder._213, ["やること", "お買い物", "その他"] },
        { TabOrder._231, ["やること", "その他", "お買い物"] },
        { TabOrder._312, ["その他", "お買い物", "やること"] },
        { TabOrder._321, ["その他", "やること", "お買い物"] },
    };

    [Theory, MemberData(nameof(Orders))]
    public void Each_order_labels_the_three_places_and_shows_each_tab_s_memos_at_its_place(TabOrder order, string[] labels)
    {
        using var app = new MemoApp(Now, d => d.TabOrder = (int)order, files:
            [MemoApp.File_("買う", 0, null, Saved(1)), MemoApp.File_("やる", 1, null, Saved(1)), MemoApp.File_("ほか", 2, null, Saved(1))]);
        app.Open();
        Assert.Equal(labels, app.List.TabTexts.Select(t => t!.Value).ToArray());
        var byTab = new[] { "買う", "やる", "ほか" };
        for (int place = 0; place < 3; place++)
        {
            int tab = MemoUI.TabAt(order, place);
            Assert.Equal([byTab[tab]], app.Names(place));
            // PlaceOf must undo TabAt; if the two disagreed, a memo would be listed at one place
            // and opened at another.
            Assert.Equal(place, MemoUI.PlaceOf(order, tab));
        }
    }

    [Fact]
    public void Under_231_the_left_place_is_tab_2_a_memo_added_there_is_tab_1_and_its_limit_counts_tab_1()
    {
        // Nineteen memos leave room for exactly one more in tab 1, so the first Add below succeeds
        // and the second meets the limit.
        var files = Enumerable.Range(0, 19).Select(i => MemoApp.File_("やる" + i, 1, null, Saved(i + 1))).ToList();
        files.Add(MemoApp.File_("買う", 0, null, Saved(1)));
        using var app = new MemoApp(Now, d => { d.TabOrder = (int)TabOrder._231; d.Tab2Name = "しごと"; }, files: files.ToArray());
        app.Open();
        // tab1Text belongs to the left place, not to the first tab, so under this order it shows
        // the name set for tab 2.
        Assert.Equal("しごと", app.List.tab1Text!.Value);
        Assert.Equal(0, app.List.TabIndex);
        app.Tap(app.List, "Add");
        app.Settle();
        Assert.True(app.Editor.IsOpen);
        app.OpenKeyboard();
        app.KeyboardText("二十件目");
        app.TapAndSettle(app.Editor, "Save");
        Assert.False(app.Editor.IsOpen);
        var added = MemoIOSystem.Instance.ReadMemo(MemoIOSystem.FileNameOf(app.Editor.MemoID))!;
        // The editor was opened from place 0, yet the memo must be stored with the tab shown
        // there, which is 1.
        Assert.Equal(1, added.tabIndex);
        Assert.Equal(20, app.Names(0).Length);
        // twenty in tab 1: the left place refuses, the right one (tab 0, one memo) still takes one
        app.Tap(app.List, "Add");
        app.Session.Step(2);
        Assert.Equal("メモの上限を超えています\nこれ以上は登録できません", app.Dialog().Text);
        Assert.Equal(["OK"], app.Dialog().Buttons);
        app.Answer(0);
        Assert.False(app.Editor.IsOpen);
        // The Tab3 button is the right place, and under this order it shows tab 0.
        app.Tap(app.List, "Tab3");
        app.Settle();
        app.Tap(app.List, "Add");
        app.Settle();
        Assert.False(app.DialogShowing);
        Assert.True(app.Editor.IsOpen);
    }

    [Fact]
    public void An_empty_tab_shows_its_no_memo_text_at_the_place_that_shows_it()
    {
        using var app = new MemoApp(Now, d => d.TabOrder = (int)TabOrder._312, files: [MemoApp.File_("買う", 0, null, Saved(1)), MemoApp.File_("ほか", 2, null, Saved(1))]);
        app.Open();
        // tab 1 is empty and shown at the right place
        Assert.Equal([false, false, true], app.List.Places.Select(p => p.memoNoMemoText!.ActiveSelf).ToArray());
    }

    [Fact]
    public void The_concierge_s_new_memo_opens_the_editor_at_the_place_of_its_tab_and_the_tip_shows_once()
    {
        using var app = new MemoApp(Now, d => d.TabOrder = (int)TabOrder._231, tips: true);
        // Queued before the scene is opened. The lambda looks for the scene when it is run, since
        // that is when there is one to find.
        ActionStoreSystem.Instance.PushAction(ConciergeManager.AddMemoKeyString, () =>
            Kuon.Engine.Core.EngineObject.FindObjectsOfType<MemoScene>(true).Single(s => s.GameObject.Name == "Memo").SetAddMemoUI(0));
        app.Open();
        // The action asks for tab 0, which lies at place 2 under _231.
        Assert.Equal(2, app.Scene.SelectedTab);
        Assert.True(app.Scene.IsAddMemoOpen);
        Assert.True(app.Editor.IsOpen);
        Assert.Equal(0, app.List.ShownTab);
        var tutorial = TutorialSystem.Instance!;
        Assert.True(tutorial.ChekcTutorialEx(TutoEx.Memo));
        Assert.Same(tutorial.TutorialDialog!.info!.ExSheet.Param[(int)TutoEx.Memo], tutorial.TutorialDialog.Tutorial);
        // The action was taken off the store when it ran, so opening the scene again would not
        // open the editor a second time.
        Assert.Null(ActionStoreSystem.Instance.PopAction(ConciergeManager.AddMemoKeyString));
        Assert.Equal(0, tutorial.WaitingCount);
    }

    [Fact]
    public void Saving_a_new_memo_without_end_date_writes_its_file_and_lists_it_under_any_time()
    {
        using var app = new MemoApp(Now);
        app.Open();
        app.TapAndSettle(app.List, "Tab2");
        app.Tap(app.List, "Add");
        app.Settle();
        app.OpenKeyboard();
        app.KeyboardText("牛乳");
        app.TapAndSettle(app.Editor, "Save");
        var id = app.Editor.MemoID;
        Assert.Equal([id.ToString("D") + ".memo"], app.Files());
        // With no end date the file still holds the day shown in the picker, here today. The
        // digits 0, 0, 1 mark it as not ticked, without end date and in tab 1, and the middle 0 is
        // what puts it under AnyTime.
        Assert.Equal("@" + Now.Ticks + "@20240503001牛乳", app.Read(id));
        var (g, row) = Assert.Single(app.Rows(1));
        Assert.Equal(Group.AnyTime, g);
        Assert.Equal("牛乳", row.nameText!.Value);
        Assert.True(app.List.IsOpen);
    }
}
