/*
 * Checks the rules that depend on time: the ten-minute cool time after too many reactions, the
 * decay of sync, the daily count of clears, the daily high touch bonus, and clearing the cool time
 * with a video. The clock is r.Now, which the tests set by hand; stepping frames does not move it,
 * but a step is what lets the manager act on a new time. The results are read from the gauge, from
 * the save and from the dialog on show.
 */
using Kuon.Ads;
using Kuon.Data.Records;
using Kuon.Frame.Dialogs;
using Kuon.Home;
using Kuon.Home.Reactions;
using Kuon.TestSupport;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TapType = Kuon.Home.Reactions.CharaReaction.TapType;

namespace Kuon.Tests.Home.Reactions;

public sealed class CoolTimeTests
{
    [Fact]
    public void The_gauge_drains_with_the_remaining_time_and_the_cool_time_ends_after_ten_minutes()
    {
        using var r = new ReactionRig();
        // Starts a cool time that began 30 seconds ago. Of its 600 seconds 570 remain, which gives
        // 00:09:30 and a fill of 570 / 600 = 0.95.
        r.CoolTime(TimeSpan.FromSeconds(30));
        r.Session.Step(2);
        Assert.True(r.Manager.IsCooltime);
        Assert.Equal("00:09:30", r.Gage.CoolTimeText);
        Assert.Equal(0.95f, r.Gage.Fill, 3);
        Assert.True(r.Gage.gageFillCooltime!.ActiveSelf);
        Assert.False(r.Gage.gageFillNormal!.ActiveSelf);
        r.Now += TimeSpan.FromSeconds(569);
        r.Session.Step(2);
        Assert.True(r.Manager.IsCooltime);
        Assert.Equal("00:00:01", r.Gage.CoolTimeText);
        r.Now += TimeSpan.FromSeconds(1);
        r.Session.Step(2);
        Assert.False(r.Manager.IsCooltime);
        // The natural end resets both the reaction count and the start time. A clear by video
        // differs in that the start time stays.
        Assert.Equal((0, DateTime.MinValue), (ReactionRig.Save.UserData.ReactionLimit, ReactionRig.Save.UserData.ReactionMaxtime));
        r.Session.StepSeconds(1.2f);
        Assert.Equal(0f, r.Gage.Fill, 3);
    }

    [Fact]
    public void Weeks_in_one_run_each_cool_time_lasts_ten_minutes_and_the_clock_set_back_costs_nothing()
    {
        using var r = new ReactionRig();
        for (int day = 0; day < 21; day++)
        {
            r.Now = ReactionRig.Noon.AddDays(day);
            // One below the limit, so the single long tap that follows reaches it and starts the
            // cool time.
            ReactionRig.Save.UserData.ReactionLimit = ReactionRig.Limit - 1;
            r.Reaction.PlayReaction(r.On("Hair"), TapType.LongTap, -1);
            Assert.True(r.Manager.IsCooltime);
            // Stops one second short, then adds it: at 9:59 the cool time still runs, and at
            // exactly ten minutes it is over.
            r.Now += TimeSpan.FromMinutes(10) - TimeSpan.FromSeconds(1);
            r.Session.Step();
            Assert.True(r.Manager.IsCooltime);
            r.Now += TimeSpan.FromSeconds(1);
            r.Session.Step();
            Assert.False(r.Manager.IsCooltime);
        }
        // a cool time that starts two hours ahead of the clock (set back) still ends ten minutes from now
        using var log = new LogCapture();
        // A negative age puts the start two hours in the future. Unless the step pulled it back to
        // the present, the wait would be two hours and ten minutes.
        r.CoolTime(TimeSpan.FromHours(-2));
        r.Session.Step();
        Assert.Equal(r.Now, ReactionRig.Save.UserData.ReactionMaxtime);
        Assert.True(log.Any("is after now"));
        r.Now += TimeSpan.FromMinutes(10);
        r.Session.Step();
        Assert.False(r.Manager.IsCooltime);
    }

    /// <summary>
    /// With personality 0 a step takes 50 seconds: 149 seconds make two steps and leave 49. The
    /// cases at 998 show the floor, where the elapsed periods are still used up although the value
    /// no longer falls.
    /// </summary>
    [Theory]
    [InlineData(0, 149, 5000, 4998, 49)]
    [InlineData(0, 49, 5000, 5000, 49)]
    [InlineData(0, 50, 999, 998, 0)]
    [InlineData(0, 500, 998, 998, 0)]
    [InlineData(3, 149, 5000, 5000, 149)] // a slow personality: 150 seconds a step
    [InlineData(3, 450, 5000, 4997, 0)]
    public void Sync_decays_a_step_a_period_and_carries_the_unfinished_part(int personality, int elapsed, int sync, int expected, int carried)
    {
        using var r = new ReactionRig(d => d.CharacterData.Personality = personality);
        var u = ReactionRig.Save.UserData;
        u.Sync = sync;
        u.SyncUpdateTime = r.Now.AddSeconds(-elapsed);
        r.Session.Step(2);
        Assert.Equal(expected, u.Sync);
        // The update time moves to the start of the unfinished period and not to now. Moving it to
        // now would throw the remainder away each frame, and with short frames sync would never
        // fall.
        Assert.Equal(r.Now.AddSeconds(-carried), u.SyncUpdateTime);
    }

    [Fact]
    public void A_sync_time_of_tick_zero_decays_to_the_floor_and_one_ahead_of_the_clock_costs_nothing()
    {
        using var r = new ReactionRig();
        var u = ReactionRig.Save.UserData;
        u.Sync = 9999;
        // Tick zero lies about two thousand years back, over 60 billion seconds, which is more
        // than an int can hold. The decay has to stop at the floor without overflowing.
        u.SyncUpdateTime = new DateTime(0);
        r.Session.Step();
        Assert.Equal(UserData.MinSync, u.Sync);
        u.Sync = 5000;
        u.SyncUpdateTime = r.Now.AddDays(1);
        r.Session.Step(2);
        Assert.Equal(5000, u.Sync);
        // A time ahead of the clock is brought back to now, so decay starts again from here
        // instead of pausing for a day.
        Assert.Equal(r.Now, u.SyncUpdateTime);
    }

    /// <summary>
    /// A day has 86400 seconds: 86400 / 50 = 1728 steps, or 86400 / 150 = 576 for the slow
    /// personality. Starting from 9999, neither comes near the floor.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1728)]
    [InlineData(0, false, 1728)]
    [InlineData(6, true, 576)]
    [InlineData(6, false, 576)]
    public void A_day_of_decay_costs_the_same_stepped_or_at_once(int personality, bool stepped, int cost)
    {
        using var r = new ReactionRig(d => d.CharacterData.Personality = personality);
        var u = ReactionRig.Save.UserData;
        u.Sync = 9999;
        u.SyncUpdateTime = r.Now;
        var end = r.Now.AddDays(1);
        if (stepped)
            while (r.Now < end) { r.Now = r.Now.AddSeconds(37); if (r.Now > end) r.Now = end; r.Session.Step(); }
        else { r.Now = end; r.Session.Step(); }
        Assert.Equal(9999 - cost, u.Sync);
    }

    [Fact]
    public void The_clear_counter_belongs_to_the_logical_day_and_resets_at_three()
    {
        using var r = new ReactionRig(d => d.ProductData.AddItemUnlockKey(Kind.Function, 70010));
        var u = ReactionRig.Save.UserData;
        r.Now = new DateTime(2026, 6, 1, 10, 0, 0);
        // CheckCancel also renews the count when a new logical day has begun, so it is called
        // before the remaining count is read.
        Assert.True(CoolTimeUtil.CheckCancel());
        Assert.Equal(10, CoolTimeUtil.RemainingCancelCount); // 5 + 5 per additional story held
        CoolTimeUtil.ExecuteCancel();
        CoolTimeUtil.ExecuteCancel();
        for (int day = 2; day < 30; day++)
        {
            // The logical day turns at three in the morning. At 02:59 the two clears of the day
            // before still count, leaving 10 - 2 = 8, and a minute later the count is full again.
            r.Now = new DateTime(2026, 6, day, 2, 59, 0);
            Assert.True(CoolTimeUtil.CheckCancel());
            Assert.Equal(8, CoolTimeUtil.RemainingCancelCount);
            r.Now = new DateTime(2026, 6, day, 3, 0, 0);
            CoolTimeUtil.CheckCancel();
            Assert.Equal(10, CoolTimeUtil.RemainingCancelCount);
            CoolTimeUtil.ExecuteCancel();
            CoolTimeUtil.ExecuteCancel();
        }
        // CoolTimeLimit holds the clears that are left. Two clears from 1 show that it stops at
        // zero and does not go negative.
        u.CoolTimeLimit = 1;
        CoolTimeUtil.ExecuteCancel();
        CoolTimeUtil.ExecuteCancel();
        Assert.False(CoolTimeUtil.CheckCancel());
        Assert.Equal(0, CoolTimeUtil.RemainingCancelCount);
    }

    [Fact]
    public void The_high_touch_bonus_is_once_a_logical_day_and_never_in_the_tutorial()
    {
        using var r = new ReactionRig();
        var at = new DateTime(2026, 6, 2, 1, 0, 0);
        Assert.True(HighTouchBonusUtil.CheckGetBonus(at));
        HighTouchBonusUtil.GetBonus(at);
        // One in the morning on 2 June still belongs to 1 June, and it is that day, without a
        // time, that is saved.
        Assert.Equal(new DateTime(2026, 6, 1), ReactionRig.Save.UserData.HighTouchBonusTime);
        Assert.False(HighTouchBonusUtil.CheckGetBonus(new DateTime(2026, 6, 2, 2, 59, 59)));
        Assert.True(HighTouchBonusUtil.CheckGetBonus(new DateTime(2026, 6, 2, 3, 0, 0)));
        // a day taken with the clock ahead does not hold the bonus back once the clock is set back
        HighTouchBonusUtil.GetBonus(new DateTime(2027, 1, 1, 9, 0, 0));
        // The saved day is later than the one asked about. The bonus is given because the days
        // differ, so a comparison by order would hold it back until 2027.
        Assert.True(HighTouchBonusUtil.CheckGetBonus(new DateTime(2026, 6, 3, 9, 0, 0)));
        // 9 June would otherwise be a fresh day, so the refusal comes from the tutorial state.
        ReactionRig.Save.TutorialState = (int)Kuon.Frame.Tutorial.TutorialSystem.TutoState.Alarm;
        Assert.False(HighTouchBonusUtil.CheckGetBonus(new DateTime(2026, 6, 9, 12, 0, 0)));
    }

    /// <summary>
    /// Reads what the user can see on the current dialog, leaving out empty slots and inactive
    /// texts. In the dialogs checked here the title comes first and the body second. A dialog must
    /// be open.
    /// </summary>
    private static string[] Texts()
    {
        var ui = DialogSystem.Instance!.CurrentDialog!;
        return ui.textsUi.Where(t => t != null && t.GameObject.ActiveInHierarchy).Select(t => t!.Value).ToArray();
    }

    /// <summary>
    /// Waits for the dialog to be ready, taps the button with a simulated finger, then leaves time
    /// for what follows. Button 0 accepts an offer or closes a notice.
    /// </summary>
    private static void Answer(ReactionRig r, int button)
    {
        r.Session.Step(20);
        Fingers.Tap(r.Session, DialogSystem.Instance!.CurrentDialog!.Buttons[button].GameObject);
        r.Session.Step(30);
    }

    [Fact]
    public void A_video_clears_the_cool_time_and_counts_the_clear()
    {
        using var r = new ReactionRig();
        r.CoolTime(TimeSpan.FromMinutes(2));
        r.Session.Step(2);
        r.Manager.ShowAds();
        r.Session.Step(20);
        var texts = Texts();
        Assert.Equal("キャッシュクリア", texts[0]);
        Assert.Contains("本日あと５回まで", texts[1]);
        Assert.Contains("あと00:08:00", texts[1]);
        Answer(r, 0);
        Assert.True(AdsSystem.Instance!.IsShowing);
        Assert.True(r.Manager.VoicePaused);
        // Half a second past the length of the video, so that it has finished and given its
        // reward.
        r.Session.StepSeconds(AdsSystem.VideoSeconds + 0.5f);
        Assert.False(r.Manager.IsCooltime);
        // r.Now has not moved since the start, so the saved start is still two minutes back.
        Assert.Equal(r.Now.AddMinutes(-2), ReactionRig.Save.UserData.ReactionMaxtime); // its start stays
        Assert.Equal(4, CoolTimeUtil.RemainingCancelCount);
        Assert.Equal(1u, Kuon.Data.Save.SaveSystem.Instance!.InfoData!.AdsCacheClear);
        Assert.False(r.Manager.VoicePaused);
        r.Session.Step(20);
        Assert.Equal(ReactionManager.AfterClearTexts, Texts());
        Assert.Equal("キャッシュクリアにより、\nデータの蓄積準備が完了しました。\n\nクールタイムを終了します。", Texts()[1]);
    }

    [Fact]
    public void A_video_closed_before_its_reward_gives_voice_input_back_once_and_clears_nothing()
    {
        using var r = new ReactionRig();
        r.CoolTime();
        r.Session.Step(2);
        r.Manager.ShowAds();
        Answer(r, 0);
        Assert.True(r.Manager.VoicePaused);
        AdsSystem.Instance!.Dismiss();
        Assert.False(r.Manager.VoicePaused);
        // a later video of someone else does not clear this cool time
        AdsSystem.Instance.Show();
        r.Session.StepSeconds(AdsSystem.VideoSeconds + 0.5f);
        Assert.True(r.Manager.IsCooltime);
        Assert.Equal(5, CoolTimeUtil.RemainingCancelCount);
        Assert.False(r.Manager.VoicePaused);
    }

    [Fact]
    public void Without_clears_left_or_after_the_cool_time_the_clear_is_refused_with_its_dialog()
    {
        using var r = new ReactionRig();
        r.CoolTime();
        r.Session.Step(2);
        // Brings the count up to date for today first. Otherwise the check made by ShowAds could
        // see a new day and replace the zero below with a full count.
        CoolTimeUtil.CheckCancel();
        ReactionRig.Save.UserData.CoolTimeLimit = 0;
        r.Manager.ShowAds();
        r.Session.Step(20);
        Assert.Equal(["キャッシュクリア", "キャッシュクリア回数が\n上限に達しました。\n\n※回数のリセットは、\n深夜３時に行なわれます。"], Texts());
        Answer(r, 0);
        ReactionRig.Save.UserData.CoolTimeLimit = 5;
        r.Manager.ShowAds();
        r.Session.Step(20);
        // The offer was valid when it opened, so the cool time has to be checked again when it is
        // accepted. The answer then leads to the notice and no video starts.
        ReactionRig.Save.UserData.ReactionLimit = 0; // the cool time ended while the offer was open
        Answer(r, 0);
        r.Session.Step(20);
        Assert.Equal(["クールタイムが終了しています", "クールタイム中のみ\nキャッシュクリアが行なえます。"], Texts());
        Assert.False(AdsSystem.Instance!.IsShowing);
    }
}
