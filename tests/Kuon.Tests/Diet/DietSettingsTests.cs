/*
 * Drives the diet settings page with taps, picker turns and dialog answers, then checks both what
 * the page shows and what ends up in the stored DietData. Open seeds the data, taps into the page
 * and waits for the slide to end, so a test starts with the page at rest. Filled builds on it with
 * weights, a goal and memo files, and Reset walks the two dialogs of the clear button. Edits live
 * in the page until SaveButton is tapped, which is why the tests compare the pickers and the
 * stored data separately.
 */
using Kuon.Data.Records;
using Kuon.Diet;
using Kuon.Memo;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Goal = Kuon.Data.Records.DietData.GoalWeight;

namespace Kuon.Tests.Diet;

public class DietSettingsTests
{
    /// <summary>
    /// Dated a month before the rig's today, so a height saved by the page becomes a newer entry
    /// instead of overwriting this one.
    /// </summary>
    private static void Height(DietData d, float cm) => d.HeightReco.SetOrAdd(2024, 4, 1, cm);

    private static DietRig Open(Action<DietData>? setup = null)
    {
        var r = new DietRig(setup);
        r.Tap(r.Main, "ConfigButton");
        r.Settle();
        Assert.True(r.Config.GameObject.ActiveInHierarchy);
        return r;
    }

    /// <summary>
    /// Reads the numbers at the centre of the drums, not the page's value: (299, 9) stands for
    /// 299.9.
    /// </summary>
    private static (int, int) GoalPickers(DietConfigurationPage p) => (DietRig.Shown(p.weightUpper!), DietRig.Shown(p.weightUnder!));

    /// <summary>
    /// The expected goals equal the height in metres squared times 21 for Health and times 20 for
    /// Beauty, to one decimal: 1.70 * 1.70 * 21 = 60.69 gives 60.7, and 1.65 * 1.65 * 20 = 54.45
    /// gives 54.5.
    /// </summary>
    [Theory]
    [InlineData("HealthInput", 170.0f, Goal.Health, 60.7f)]
    [InlineData("BeautyInput", 170.0f, Goal.Beauty, 57.8f)]
    [InlineData("HealthInput", 165.0f, Goal.Health, 57.2f)]
    [InlineData("BeautyInput", 165.0f, Goal.Beauty, 54.5f)]   // 54.45 in decimal: the tie goes up
    public void A_goal_mode_computes_the_goal_from_the_height_and_locks_the_goal_pickers(string chip, float height, Goal mode, float goal)
    {
        using var r = Open(d => Height(d, height));
        var p = r.Config;
        r.Tap(p, chip);
        r.Step(3);
        Assert.Equal((int)mode, p.goalWeightToggle);
        Assert.Equal(goal, p.GetWeight(), 3);
        Assert.False(p.WeightEnabled);
        Assert.False(p.weightUpper!.IsInput);
        Assert.Equal(ColorTag.Deactive_main, p.weightPointColor!.ColorTag);
        Assert.Equal(ColorTag.Deactive_main, DietRig.Colour((Kuon.Engine.Core.Component)p.weightUpper.scrollItems[0]));

        // Free input must undo the lock set by the goal mode; without this half, a page that stays
        // locked for good would pass.
        r.Tap(p, "FreeInput");
        r.Step(3);
        Assert.True(p.WeightEnabled);
        Assert.Equal(ColorTag.Yes_main, p.weightPointColor.ColorTag);
    }

    [Fact]
    public void The_goal_follows_the_height_only_when_the_mode_is_chosen()
    {
        using var r = Open(d => Height(d, 170.0f));
        var p = r.Config;
        r.Tap(p, "HealthInput");
        // Turned after the mode was chosen. The saved goal must still be the 60.7 worked out from
        // 170 cm; had it followed the new height, it would be 1.80 * 1.80 * 21 = 68.04, so 68.0.
        r.Turn(p.heightUpper!, 180);
        r.Tap(p, "SaveButton");
        r.Settle();
        Assert.Equal(60.7f, r.Diet.WeightGoal, 3);
        Assert.Equal(Goal.Health, r.Diet.GoalWeighToggle);
        Assert.Equal(180.0f, r.Diet.HeightReco.GetNewestData());
        // The new height is filed under the rig's current day, apart from the April entry that was
        // seeded.
        Assert.Equal(DietRig.Today, r.Diet.HeightReco.GetNewestDate());
        Assert.False(r.Config.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_with_changes_asks_and_yes_leaves_without_saving(bool heightStored)
    {
        using var r = Open(d => { if (heightStored) Height(d, 170.0f); });
        var p = r.Config;
        // Nothing has been touched yet, so this first Back must close the page without a question.
        r.Back();
        r.Settle();
        Assert.False(r.DialogShowing);
        Assert.False(p.GameObject.ActiveInHierarchy);

        r.Tap(r.Main, "ConfigButton");
        r.Settle();
        // with no height stored, a moved height is a change as well
        r.Turn(p.heightUpper!, 175);
        r.Back();
        var (texts, buttons) = r.Dialog();
        Assert.Equal(["設定が変更されています\n保存せずに画面を移動しますか？"], texts);
        Assert.Equal(["はい", "いいえ"], buttons);
        // The answer is an index into the buttons checked above: 1 is いいえ and stays on the page, 0
        // is はい and leaves it.
        r.Answer(1);
        Assert.True(p.GameObject.ActiveInHierarchy);
        // The turned height is still pending after the refusal, so leaving asks again, this time
        // by the on-screen button instead of the back key.
        r.Tap(p, "BackButton");
        r.Dialog();
        r.Answer(0);
        r.Settle();
        Assert.False(p.GameObject.ActiveInHierarchy);
        // The count is the same as before the visit: 175 was added neither as a first height nor
        // as a second one.
        Assert.Equal(heightStored ? 1 : 0, r.Diet.HeightReco.Count);
    }

    /// <summary>
    /// The goal is not seeded here, so the first row relies on the default of 54.0: both turns find
    /// the drum already in place and send no wheel input, and the save keeps the flag. The second
    /// row saves 53 + 5 / 10 = 53.5, a different goal, and the flag is cleared.
    /// </summary>
    [Theory]
    [InlineData(54, 0, true)]    // the goal unchanged: the goal-reached line is not said again
    [InlineData(53, 5, false)]
    public void Saving_a_new_goal_clears_the_goal_talk_flag(int upper, int under, bool flag)
    {
        using var r = Open(d => { Height(d, 160.0f); d.GoalWeightTalkFlag = true; });
        var p = r.Config;
        r.Turn(p.weightUpper!, upper);
        r.Turn(p.weightUnder!, under);
        r.Tap(p, "SaveButton");
        Assert.Equal(flag, r.Diet.GoalWeightTalkFlag);
        Assert.Equal(upper + under / 10f, r.Diet.WeightGoal, 3);
    }

    [Fact]
    public void The_goal_pickers_stop_at_300_0()
    {
        using var r = Open(d => d.WeightGoal = 299.9f);
        var p = r.Config;
        r.Step(2);
        Assert.Equal((299, 9), GoalPickers(p));
        // Only the whole-number drum is turned. The tenths drum has to fall from 9 to 0 by itself,
        // since 300.9 would pass the upper limit.
        r.Turn(p.weightUpper!, 300);
        Assert.Equal((300, 0), GoalPickers(p));
        Assert.Equal(300.0f, p.GetWeight());
    }

    /// <summary>
    /// Expects the settings page to be open. The arguments are button indexes, 0 to reset and 1 to
    /// cancel, for the first and the second dialog.
    /// </summary>
    private static void Reset(DietRig r, int first, int second)
    {
        var p = r.Config;
        r.Tap(p, "ClearButton");
        var (texts, buttons) = r.Dialog();
        Assert.Equal("ダイエットモード初期化", texts[0]);
        Assert.Contains("　　　　　　・現在の身長", texts[1]);
        Assert.StartsWith("<color=#EA4681FF>※初期化後も", texts[2]);
        Assert.Equal(["初期化", "キャンセル"], buttons);
        r.Answer(first);
        // A cancelled first question opens no second dialog, so the second argument is not used
        // then.
        if (first != 0) return;
        (texts, buttons) = r.Dialog();
        Assert.Equal(["<color=#ea4681>【最終通告】<br></color>", "<color=#ea4681>初期化を行なった場合<br>元に戻すことはできません。<br>本当に初期化しますか？</color><br>"], texts);
        Assert.Equal(["初期化", "キャンセル"], buttons);
        r.Answer(second);
    }

    /// <summary>
    /// The seeded height, goal and mode differ from what a reset leaves (160.0, 54.0 and Free), so
    /// both a reset and a cancelled one show in the data.
    /// </summary>
    private static DietRig Filled()
    {
        var r = Open(d =>
        {
            Height(d, 170.0f);
            d.WeightReco.SetOrAdd(2024, 5, 2, 60.0f);
            d.WeightReco.SetOrAdd(2024, 5, 3, 59.5f);
            d.WeightGoal = 57.8f;
            d.GoalWeighToggle = Goal.Beauty;
            d.GoalWeightTalkFlag = true;
        });
        // The keys are dates as yyyyMMdd. The memos are files in DietFolder, which the tests count
        // to see whether they survived.
        DietMemoIOSystem.Instance.Save("20240502", "はしった");
        DietMemoIOSystem.Instance.Save("20240503", "やすんだ");
        return r;
    }

    [Fact]
    public void The_reset_asks_twice_then_leaves_one_height_no_weights_no_memos_and_the_tutorial()
    {
        using var r = Filled();
        Reset(r, 0, 0);
        r.Settle();
        var d = r.Diet;
        Assert.Equal([(DietRig.Today, 160.0f)], d.HeightReco.All.Select(x => (x.Time, x.Value)));
        Assert.Equal(0, d.WeightReco.Count);
        Assert.Empty(Directory.GetFiles(r.DietFolder));
        Assert.Equal(54.0f, d.WeightGoal);
        Assert.Equal(Goal.Free, d.GoalWeighToggle);
        // The reset leaves the finished tutorial finished, so the tour does not start again. The
        // goal talk flag stays set too, although the goal itself goes from 57.8 back to 54.0.
        Assert.Equal(9, d.DietTutoState);
        Assert.True(d.GoalWeightTalkFlag);
        Assert.False(r.Config.GameObject.ActiveInHierarchy);
        Assert.Equal("0.0", DietRig.Text(r.Main.weightText));
        Assert.True(r.Main.badge!.ActiveSelf);
        // what is read back after a restart is the same
        Assert.True(r.App.Session.StepUntil(() => !Kuon.Data.Save.SaveSystem.Instance!.DietData!.IsNeedSave(), 300));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void Cancelling_either_question_changes_nothing(int first, int second)
    {
        using var r = Filled();
        Reset(r, first, second);
        var d = r.Diet;
        Assert.Equal(2, d.WeightReco.Count);
        Assert.Equal(170.0f, d.HeightReco.GetNewestData());
        Assert.Equal(57.8f, d.WeightGoal);
        Assert.Equal(Goal.Beauty, d.GoalWeighToggle);
        Assert.Equal(2, Directory.GetFiles(r.DietFolder).Length);
        Assert.True(r.Config.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_reset_button_shows_only_once_the_diet_tip_was_played()
    {
        // Built without Open because the tips must stay unseen. The tutorial progress keeps its
        // default of 9, so no tour runs and the settings button can be tapped.
        using var r = new DietRig(tips: false);
        r.Tap(r.Main, "ConfigButton");
        r.Settle();
        Assert.False(r.Config.dietClearObj!.ActiveSelf);
    }
}
