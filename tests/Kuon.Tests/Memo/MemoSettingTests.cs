/*
 * Drives the memo settings page through taps, from the memo list to the page and back, and checks
 * the drop-downs, the tab names and what reaches the save data. OpenSettings brings a MemoApp to
 * the open page, and Choose and Values work its three drop-downs. Edits stay on the page until
 * Save is tapped or a reset is confirmed; only then do app.Save and the tabs of the list change.
 * Leaving with the back key drops them after a question.
 */
using Kuon.Memo;
using Kuon.Tests.Screens;
using TabOrder = Kuon.Memo.MemoScene.TabOrder;

namespace Kuon.Tests.Memo;

public sealed class MemoSettingTests
{
    private static readonly DateTime Now = new(2024, 5, 3, 9, 0, 0);

    /// <summary>
    /// The setup action edits the save data and the files fill the memo folder before the app
    /// opens. The list gives way to the settings page, so a test that wants the list must leave the
    /// page first.
    /// </summary>
    private static MemoApp OpenSettings(Action<Kuon.Data.Records.SaveData>? setup = null, params (string, string)[] files)
    {
        var app = new MemoApp(Now, setup, files: files);
        app.Open();
        app.TapAndSettle(app.List, "Setting");
        Assert.True(app.Settings.IsOpen);
        Assert.False(app.List.IsOpen);
        return app;
    }

    /// <summary>Opens a drop-down by a tap and taps one of its rows.</summary>
    private static void Choose(MemoApp app, int dropdown, int row)
    {
        // The list has to be expanded before its rows are tapped, hence the frames and the check
        // between the two taps. Both checks make a missed tap fail here, not in the calling test.
        var drop = app.Settings.Dropdowns[dropdown]!;
        app.Tap(drop.GameObject);
        app.Session.Step(2);
        Assert.True(drop.IsExpanded);
        app.Tap(drop.Items[row].GameObject);
        app.Session.Step(2);
        Assert.False(drop.IsExpanded);
    }

    /// <summary>
    /// Drop-downs are read from left to right; each value is the zero-based index of the tab shown
    /// at that place.
    /// </summary>
    private static int[] Values(MemoApp app) => app.Settings.Dropdowns.Select(d => d!.Value).ToArray();

    [Fact]
    public void Choosing_2_for_the_left_place_under_123_moves_the_right_one_to_0_and_saves_321()
    {
        using var app = OpenSettings();
        Assert.Equal([0, 1, 2], Values(app));
        Assert.Equal(["お買い物", "やること", "その他"], app.Settings.Dropdowns[0]!.Options);
        // The right place held 2, so it takes the 0 that the left one gives up: 0,1,2 becomes
        // 2,1,0. This exchange keeps each tab in exactly one place.
        Choose(app, 0, 2);
        Assert.Equal([2, 1, 0], Values(app));
        Assert.Equal(TabOrder._321, app.Settings.Order);
        Assert.True(app.Settings.IsChanged);
        // The choice is on the page only; the save data still holds 0, which is _123, until Save
        // writes 5 for _321.
        Assert.Equal(0, app.Save.TabOrder);
        app.TapAndSettle(app.Settings, "Save");
        Assert.Equal(5, app.Save.TabOrder);
        Assert.False(app.Settings.IsOpen);
        Assert.True(app.List.IsOpen);
        Assert.Equal(["その他", "やること", "お買い物"], app.List.TabTexts.Select(t => t!.Value).ToArray());
    }

    [Theory]
    [InlineData(0, 1, TabOrder._123)]
    [InlineData(0, 2, TabOrder._132)]
    [InlineData(1, 0, TabOrder._213)]
    [InlineData(1, 2, TabOrder._231)]
    [InlineData(2, 0, TabOrder._312)]
    [InlineData(2, 1, TabOrder._321)]
    public void The_first_two_drop_downs_give_the_order(int first, int second, TabOrder order)
    {
        using var app = OpenSettings();
        // A place that already shows the wanted tab is skipped. For 2,0 the first choice turns
        // 0,1,2 into 2,1,0 and the second gives 2,0,1; for 1,0 the first choice alone gives 1,0,2.
        if (app.Settings.Dropdowns[0]!.Value != first) Choose(app, 0, first);
        if (app.Settings.Dropdowns[1]!.Value != second) Choose(app, 1, second);
        Assert.Equal(order, app.Settings.Order);
        Assert.Equal(MemoSettingUI.Triple(order), Values(app));
        Assert.Equal(3, Values(app).Distinct().Count());
    }

    [Theory]
    [InlineData(TabOrder._123, new[] { 0, 1, 2 })]
    [InlineData(TabOrder._132, new[] { 0, 2, 1 })]
    [InlineData(TabOrder._213, new[] { 1, 0, 2 })]
    [InlineData(TabOrder._231, new[] { 1, 2, 0 })]
    [InlineData(TabOrder._312, new[] { 2, 0, 1 })]
    [InlineData(TabOrder._321, new[] { 2, 1, 0 })]
    public void The_page_opens_on_the_saved_order(TabOrder order, int[] values)
    {
        // The order is stored as the number of the enum value. Filling the drop-downs from it must
        // not count as an edit, or the back key would ask for no reason.
        using var app = OpenSettings(d => d.TabOrder = (int)order);
        Assert.Equal(values, Values(app));
        Assert.False(app.Settings.IsChanged);
    }

    [Fact]
    public void Renaming_shows_on_the_tabs_after_save_and_an_empty_name_keeps_the_old_one()
    {
        using var app = OpenSettings();
        var f = app.Settings.NameFields;
        f[0]!.Text = "スーパー¥";
        f[1]!.Text = "";
        // OnEndEdit is invoked by hand in place of a user leaving the field. It is the step that
        // turns the half-width yen sign into the full-width one.
        f[0]!.OnEndEdit.Invoke(f[0]!.Text);
        f[1]!.OnEndEdit.Invoke("");
        Assert.Equal("スーパー￥", f[0]!.Text);
        Assert.True(app.Settings.IsChanged);
        // The new name shows in the drop-down lists before it is saved, here in the one at the
        // right place.
        Assert.Equal("スーパー￥", app.Settings.Dropdowns[2]!.Options[0]);
        app.TapAndSettle(app.Settings, "Save");
        Assert.Equal("スーパー￥", app.Save.Tab1Name);
        Assert.Equal("やること", app.Save.Tab2Name);
        Assert.Equal(["スーパー￥", "やること", "その他"], app.List.TabTexts.Select(t => t!.Value).ToArray());
    }

    [Fact]
    public void Back_with_a_change_asks_and_without_one_closes()
    {
        using var app = OpenSettings();
        app.Back();
        app.Settle();
        Assert.False(app.DialogShowing);
        Assert.False(app.Settings.IsOpen);
        Assert.True(app.List.IsOpen);

        app.TapAndSettle(app.List, "Setting");
        Choose(app, 1, 2);
        app.Back();
        app.Session.Step(2);
        Assert.Equal("編集内容を破棄して\n前の画面に戻ります\n本当によろしいですか？", app.Dialog().Text);
        Assert.Equal(["はい", "いいえ"], app.Dialog().Buttons);
        // Answer takes the button's index: 1 is いいえ and stays on the page, 0 is はい and leaves. The
        // refused question keeps the edit, so the next back press asks again.
        app.Answer(1);
        Assert.True(app.Settings.IsOpen);
        app.Back();
        app.Answer(0);
        app.Settle();
        Assert.False(app.Settings.IsOpen);
        // Place 1 was set to tab 2, but the discarded order never reached the save data.
        Assert.Equal(0, app.Save.TabOrder);
        // a back key that closes an open drop-down closes only the list
        app.TapAndSettle(app.List, "Setting");
        var drop = app.Settings.Dropdowns[0]!;
        app.Tap(drop.GameObject);
        app.Session.Step(2);
        app.Back();
        app.Session.Step(2);
        Assert.False(drop.IsExpanded);
        Assert.True(app.Settings.IsOpen);
    }

    [Fact]
    public void Reset_asks_then_restores_the_names_and_order_saves_and_closes_and_the_memos_keep_their_tabs()
    {
        // File_ returns the file name and its text, which the end of the test uses to show that
        // the reset did not touch the memo.
        var memo = MemoApp.File_("しごとの", 1, null, Now.AddHours(-1));
        using var app = OpenSettings(d => { d.TabOrder = (int)TabOrder._312; d.Tab1Name = "A"; d.Tab2Name = "B"; d.Tab3Name = "C"; }, memo);
        app.Tap(app.Settings, "Reset");
        app.Session.Step(2);
        Assert.Equal("編集内容を破棄して\n初期設定に戻します\n本当によろしいですか？", app.Dialog().Text);
        Assert.Equal(["はい", "いいえ"], app.Dialog().Buttons);
        app.Answer(1);
        // Refusing leaves the custom names saved. Confirming saves the defaults by itself, with no
        // tap on Save.
        Assert.Equal("A", app.Save.Tab1Name);
        app.Tap(app.Settings, "Reset");
        app.Answer(0);
        app.Settle();
        Assert.Equal(["お買い物", "やること", "その他"], new[] { app.Save.Tab1Name, app.Save.Tab2Name, app.Save.Tab3Name });
        Assert.Equal(0, app.Save.TabOrder);
        Assert.False(app.Settings.IsOpen);
        Assert.True(app.List.IsOpen);
        Assert.Equal(["お買い物", "やること", "その他"], app.List.TabTexts.Select(t => t!.Value).ToArray());
        // With order 0 back, places and tabs have the same numbers, so the memo of tab 1 is found
        // under 1.
        Assert.Equal(["しごとの"], app.Names(1));
        Assert.Equal(memo.Item2, File.ReadAllText(Path.Combine(app.Folder, memo.Item1)));
    }

    [Fact]
    public void One_back_press_closes_one_page_from_the_settings_to_the_home()
    {
        using var app = OpenSettings();
        app.Back();
        app.Settle();
        // The settings are a page inside the memo scene, so the first press leaves the scene as it
        // is and only the second one, on the list, changes it.
        Assert.Equal(MemoScene.SceneName, app.MainScene);
        Assert.True(app.List.IsOpen);
        app.Back();
        app.StepUntilIdle();
        Assert.Equal(AppHarness.Game, app.MainScene);
    }
}
