/*
 * Runs TutorialSystem and its dialog against a small table made here, pressing the dialog's
 * buttons as a player would. Start registers that table and a stub shop scene, Tips and Dialog
 * reach the live instances, and Press and WaitClosed allow for the opening and closing animations.
 * The tests follow a tip from the Play call through its pages to its end action, and also cover
 * the two queues, one for waiting tips and one for enhancements. The last test leaves the small
 * table aside and checks the table in the content.
 */
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;
using Page = Kuon.Data.Master.TutorialInfo.TipPages.TipsPage;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;
using Unlock = Kuon.Data.Master.TutorialInfo.UnLockTip.TutoEx;

namespace Kuon.Tests.Frame.Tutorial;

public class TutorialSystemTests
{
    // Study: three pages; Calendar: one page; Memo: one page with the shop button; Alarm: no pages; SituAlarm: one page
    private static TutorialInfo Table() => new()
    {
        ExSheet = new TutorialInfo.Ex
        {
            Param =
            [
                new() { title = "おべんきょう", pages = [(Page)0, (Page)1, (Page)2] },
                new() { title = "カレンダー", pages = [(Page)3] },
                new() { title = "メモ", pages = [(Page)4] },
                new() { title = "アラーム", pages = [] },
                new() { title = "お知らせ", pages = [(Page)0] },
            ],
        },
        TipPagesSheet = new TutorialInfo.TipPages
        {
            Param =
            [
                new() { text = "一枚目" }, new() { text = "二枚目" }, new() { text = "" },
                new() { text = "カレンダーの使い方" },
                new() { text = "ショップもどうぞ", button = TutorialInfo.Define.CustomButton.Shop },
            ],
        },
        UnLockTipSheet = new TutorialInfo.UnLockTip
        {
            Param = [new() { TipNames = [Unlock.Study, Unlock.SituAlarm] }, new(), new(), new(), new()],
        },
    };

    /// <summary>
    /// Gives the scene system something to open under the shop's name without building the real
    /// shop.
    /// </summary>
    private sealed class ShopStub : SceneBase { }

    /// <summary>
    /// The rows of the table are found by number: a TutoEx value picks the row in ExSheet and in
    /// UnLockTipSheet, and a Page value picks the row in TipPagesSheet. Reordering rows in Table
    /// therefore changes which tip a test shows.
    /// </summary>
    private static SystemsRig Start() => new(() =>
    {
        Assets.Register(TutorialSystem.DataPath, () => Table());
        EngineLoop.World.Scenes.Register(TutorialDialog.ShopScene, _ => new GameObject("Shop").AddComponent<ShopStub>());
    });

    /// <summary>
    /// Looked up on every use, since each rig brings its own instance.
    /// </summary>
    private static TutorialSystem Tips => TutorialSystem.Instance!;
    private static TutorialDialog Dialog => Tips.dialog!;

    /// <summary>
    /// An inactive button may still hold an old text, so it is reported as hidden instead of by
    /// that text.
    /// </summary>
    private static string Label(TutorialDialog.ButtonType b) =>
        Dialog.buttons[(int)b]!.GameObject.ActiveSelf ? Dialog.buttonsText[(int)b]!.Value : "(hidden)";

    private static void Press(SystemsRig rig, TutorialDialog.ButtonType b)
    {
        rig.Session.Step(20); // the opening animation
        Fingers.Tap(rig.Session, Dialog.buttons[(int)b]!.GameObject);
    }

    /// <summary>
    /// Closing takes some steps, so the end of the dialog is waited for, up to 60 steps, not read
    /// right after the press.
    /// </summary>
    private static void WaitClosed(SystemsRig rig) => Assert.True(rig.Session.StepUntil(() => !Dialog.IsPlay, 60));

    /// <summary>
    /// PlayTutorialEx returns true when it accepts a tip and false when the tip counts as shown; a
    /// refused tip is not queued either, hence the waiting count of 0.
    /// </summary>
    [Fact]
    public void A_tip_is_shown_once_and_its_unlock_list_counts_as_shown()
    {
        using var rig = Start();
        var ends = 0;
        Assert.True(Tips.PlayTutorialEx(TutoEx.Study, () => ends++));
        Assert.True(Dialog.IsPlay);
        Assert.True(InputSystem.GetEscapeDownFromDialog() == false && !InputSystem.CanInput());
        // SituAlarm has not been on screen; it counts as shown because the unlock row of Study
        // lists it.
        Assert.True(Tips.ChekcTutorialEx(TutoEx.SituAlarm));
        Assert.Contains((int)TutoEx.Study, SaveSystem.Instance!.SaveData!.PlayedTutorialEx);
        Assert.False(Tips.PlayTutorialEx(TutoEx.SituAlarm));
        Assert.False(Tips.PlayTutorialEx(TutoEx.Study));
        Assert.Equal(0, Tips.WaitingCount);

        Assert.Equal("おべんきょう", Dialog.title!.Value);
        Assert.Equal("1/3", Dialog.page!.Value);
        Assert.Equal("(hidden)", Label(TutorialDialog.ButtonType.Back));
        Press(rig, TutorialDialog.ButtonType.Next);
        Assert.Equal("2/3", Dialog.page.Value);
        Assert.Equal("戻る", Label(TutorialDialog.ButtonType.Back));
        Assert.Equal("次へ", Label(TutorialDialog.ButtonType.Next));
        Press(rig, TutorialDialog.ButtonType.Next);
        // On the last page, with nothing waiting, the same button changes its label and closes the
        // dialog.
        Assert.Equal("閉じる", Label(TutorialDialog.ButtonType.Next));
        Assert.False(Dialog.text!.GameObject.ActiveSelf); // a page without text hides the text
        Press(rig, TutorialDialog.ButtonType.Next);
        WaitClosed(rig);
        Assert.Equal(1, ends);
        Assert.True(InputSystem.CanInput());
    }

    /// <summary>
    /// The log fixes three rules. The end action of the first tip runs before the second opens, the
    /// action given with a queued tip is dropped, so "situ" does not appear, and tutoExCallback
    /// runs once, after the queue is empty, not between the tips.
    /// </summary>
    [Fact]
    public void A_second_tip_waits_and_shows_after_the_first_without_its_end_action_then_the_callback_runs()
    {
        using var rig = Start();
        var log = new List<string>();
        Tips.tutoExCallback = () => log.Add("callback");
        Tips.PlayTutorialEx(TutoEx.Calendar, () => log.Add("calendar"));
        Tips.PlayTutorialExNoSave(TutoEx.SituAlarm, () => log.Add("situ"));
        Assert.Equal(1, Tips.WaitingCount);
        Assert.Equal("カレンダー", Dialog.title!.Value);
        Press(rig, TutorialDialog.ButtonType.Next);
        Assert.True(rig.Session.StepUntil(() => Dialog.IsPlay && Dialog.title.Value == "お知らせ", 60));
        Assert.Equal(["calendar"], log);
        Press(rig, TutorialDialog.ButtonType.Next);
        WaitClosed(rig);
        Assert.Equal(["calendar", "callback"], log);
        Assert.False(Tips.ChekcTutorialEx(TutoEx.SituAlarm)); // shown without saving
    }

    /// <summary>
    /// Calendar has a single page, so its button would normally read as close; it reads as next
    /// because an enhancement is queued. Pressing it takes the enhancement from its queue and fills
    /// the open dialog with it.
    /// </summary>
    [Fact]
    public void With_an_enhancement_waiting_the_last_page_goes_on_to_it_in_the_same_dialog()
    {
        using var rig = Start();
        var ends = 0;
        Tips.PlayTutorialEnhancement(TutoEx.SituAlarm);
        Tips.PlayTutorialExAgain(TutoEx.Calendar, () => ends++);
        Assert.Equal("次へ", Label(TutorialDialog.ButtonType.Next));
        Assert.Equal("(hidden)", Label(TutorialDialog.ButtonType.Back));
        Assert.Equal("(hidden)", Label(TutorialDialog.ButtonType.Ex));
        Press(rig, TutorialDialog.ButtonType.Next);
        Assert.True(Dialog.IsPlay);
        Assert.Equal("お知らせ", Dialog.title!.Value);
        Assert.Equal(0, Tips.EnhanceQueneCount);
        Assert.Equal("閉じる", Label(TutorialDialog.ButtonType.Next));
        Press(rig, TutorialDialog.ButtonType.Next);
        WaitClosed(rig);
        Assert.Equal(0, ends); // replaced by the enhancement, whose end action is none
    }

    /// <summary>
    /// The dialog closes on its own account within 60 steps, while the scene switch is given up to
    /// 300.
    /// </summary>
    [Fact]
    public void The_shop_button_opens_the_shop_and_closes_the_dialog()
    {
        using var rig = Start();
        Tips.PlayTutorialEx(TutoEx.Memo);
        Assert.Equal("ショップへ", Label(TutorialDialog.ButtonType.Ex));
        Press(rig, TutorialDialog.ButtonType.Ex);
        WaitClosed(rig);
        Assert.True(rig.Session.StepUntil(() => SceneSystem.Instance!.MainName == TutorialDialog.ShopScene, 300));
    }

    /// <summary>
    /// The call returns true and runs the end action before it returns, although no dialog opens. A
    /// caller that continues its flow in that action is therefore not left hanging.
    /// </summary>
    [Fact]
    public void A_tip_without_pages_shows_nothing_and_its_end_action_still_runs()
    {
        using var rig = Start();
        var ends = 0;
        Assert.True(Tips.PlayTutorialEx(TutoEx.Alarm, () => ends++));
        Assert.False(Dialog.IsPlay);
        Assert.Equal(1, ends);
        // Calendar opens at once, which it could not do if the empty tip still held the dialog.
        Assert.True(Tips.PlayTutorialEx(TutoEx.Calendar));
        Assert.True(Dialog.IsPlay); // nothing was left waiting in the way
    }

    /// <summary>
    /// The back key acts as the Back button does: from page 1 it returns to page 0, and on page 0,
    /// where that button is hidden, it neither turns the page nor closes the dialog.
    /// </summary>
    [Fact]
    public void The_back_key_goes_back_a_page_and_does_nothing_on_the_first()
    {
        using var rig = Start();
        Tips.PlayTutorialExNoSave(TutoEx.Study, null);
        rig.Session.Step(20);
        Fingers.Back(rig.Session);
        Assert.True(Dialog.IsPlay);
        Assert.Equal(0, Dialog.NowPage);
        Press(rig, TutorialDialog.ButtonType.Next);
        Assert.Equal(1, Dialog.NowPage);
        rig.Session.Step(5);
        Fingers.Back(rig.Session);
        Assert.Equal(0, Dialog.NowPage);
    }

    /// <summary>
    /// GoTutorial writes the state's number to the save data, and IsTutorial is false from End on.
    /// </summary>
    [Theory]
    [InlineData(TutorialSystem.TutoState.Begin, true)]
    [InlineData(TutorialSystem.TutoState.Shop, true)]
    [InlineData(TutorialSystem.TutoState.Last, true)]
    [InlineData(TutorialSystem.TutoState.End, false)]
    public void The_tutorial_runs_below_its_end_state(TutorialSystem.TutoState state, bool running)
    {
        using var rig = Start();
        Tips.GoTutorial(state);
        Assert.Equal((int)state, SaveSystem.Instance!.SaveData!.TutorialState);
        Assert.Equal(running, Tips.IsTutorial);
    }

    [Fact]
    public void The_sample_tip_table_has_a_row_for_every_tip()
    {
        using var s = new HeadlessSession();
        var table = MasterDataLoader.Load<TutorialInfo>(TutorialSystem.DataPath);
        Assert.NotNull(table);
        // Tips index the table by number, so it needs one row more than the highest value: a
        // highest value of 4 asks for five rows. The unlock sheet is indexed alike and must be as
        // long.
        Assert.Equal(Enum.GetValues<TutoEx>().Max() + 1, (TutoEx)table.ExSheet.Param.Count);
        Assert.Equal(table.ExSheet.Param.Count, table.UnLockTipSheet.Param.Count);
    }
}
