/*
 * Steps a simulated home frame by frame and checks when an idle talk starts, what holds or
 * restarts the silence count, which row is drawn and how the talk closes. A test builds a rig,
 * starts the idle voice with StartIdle, then waits for a talk and, through StaysFor, for its
 * close, which must come before the next silence can be measured. The count is the static
 * IdlingVoice.LastTapTime and the clock the static Time, so neither belongs to one rig. Where
 * exact delays or a known shuffle matter, ScriptedDraws supplies the random draws in the order
 * they are asked for.
 */
using System.Numerics;
using Kuon.Ads;
using Kuon.Engine.Core;
using Kuon.Home;
using Kuon.Talk;
using Kuon.Tests.Frame.Util;
using Category = Kuon.Data.Master.CharaInfo.IdlingTalk.IdleCategory;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using IdleType = Kuon.Data.Master.CharaInfo.IdlingType.IdleType;

namespace Kuon.Tests.Talk;

/// <summary>When the character speaks on her own in the home: the silences, what stops them, the draw and the close.</summary>
public sealed class IdlingVoiceTests
{
    private static readonly DateTime Noon = new(2027, 5, 10, 12, 0, 0);
    /// <summary>
    /// Seconds simulated per step. Waits are turned into steps by dividing by it, so 30 seconds
    /// make about 300 steps, and many tolerances below are a frame or two wide.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Each row gives category, identifier, entry, idle type and weight. Without rows a single
    /// Normal row of weight 1 is used, so the only possible talk is IdlingVoiceNormal#0. The caller
    /// disposes the rig and still has to call StartIdle.
    /// </summary>
    private static HomeTalkRig Chatty(params (Category, Ident, int, IdleType, int)[] rows)
    {
        var r = new HomeTalkRig(Noon);
        r.Talks(0, Ident.IdlingVoiceNormal, Ident.IdlingVoiceVarious, Ident.IdlingVoiceBGM);
        r.IdleRows(rows.Length > 0 ? rows : [(Category.Normal, Ident.IdlingVoiceNormal, 0, IdleType.Both, 1)]);
        return r;
    }

    /// <summary>Steps until an idle talk shows; gives the seconds of silence counted when it started.</summary>
    private static float SilenceBeforeTalk(HomeTalkRig r, float limit = 120)
    {
        float before = 0;
        for (int i = 0; i < limit / Frame; i++)
        {
            // Read before the step, since the step that starts the talk may already change the
            // count. The result is therefore up to a frame short of the delay: for 29 seconds,
            // about 28.9 to 29.
            before = IdlingVoice.LastTapTime;
            r.Session.Step(1, Frame);
            if (r.Window.IsTalk) return before;
        }
        // Assert.Fail throws, so the return after it only satisfies the compiler.
        Assert.Fail("no idle talk came");
        return 0;
    }

    /// <summary>Steps until the window has closed; gives how long it stayed.</summary>
    private static float StaysFor(HomeTalkRig r)
    {
        // Call this while a talk shows: with the window already closed the wait ends at once and
        // the result is close to zero.
        float start = Time.TimeSinceStart;
        Assert.True(r.Session.StepUntil(() => !r.Window.IsTalk, 200, Frame), "the idle talk did not close");
        return Time.TimeSinceStart - start;
    }

    [Fact]
    public void The_silences_grow_from_step_to_step_the_last_is_drawn_again_and_a_touch_starts_over()
    {
        using var r = Chatty();
        // The three draws become the delays of the three steps. This script is disposed before the
        // next one takes over the later draws.
        using (new ScriptedDraws(29, 49, 79)) r.StartIdle();
        Assert.Equal([29f, 49f, 79f], r.Idle.idleTimeRandom);
        // The 65 replaces 79 once the third talk has come, and the 71 replaces 65 after the
        // fourth; the first two delays stay as drawn.
        using var later = new ScriptedDraws(65, 71);
        foreach (float delay in new[] { 29f, 49f, 79f, 65f })
        {
            float silence = SilenceBeforeTalk(r);
            Assert.InRange(silence, delay - Frame - 0.01f, delay + 0.01f); // the talk starts on the first frame beyond the delay
            Assert.Equal("IdlingVoiceNormal#0", r.Shown);
            // an idle talk closes by itself 4 seconds after it started (its text was out and its voice over long before)
            Assert.InRange(StaysFor(r), 4f - 2 * Frame, 4f + 3 * Frame);
        }
        Assert.Equal(0, later.Left);
        Assert.Equal([29f, 49f, 71f], r.Idle.idleTimeRandom);

        // a touch during the next silence starts the sequence again at the first step, with its old delay
        r.Session.Step((int)(30 / Frame), Frame);
        Assert.Null(r.Shown);
        var middle = new Vector2(360, 640);
        r.Session.Press(middle);
        r.Session.Step(1, Frame);
        // the touching frame restarts the count, which then counts that frame
        Assert.Equal(0, r.Idle.IdleCount);
        Assert.InRange(IdlingVoice.LastTapTime, 0f, Frame + 0.001f);
        r.Session.Release(middle, Frame);
        // Compares the counted silence, not the clock, so the frames spent on the touch itself do
        // not matter.
        Assert.InRange(SilenceBeforeTalk(r), 29f - Frame - 0.01f, 29.01f);
    }

    [Fact]
    public void With_the_default_delays_the_first_talk_comes_after_more_than20_and_at_most30_seconds()
    {
        // The delays are really random here, so several fresh rigs are tried.
        for (int run = 0; run < 5; run++)
        {
            using var r = Chatty();
            r.StartIdle();
            float start = Time.TimeSinceStart;
            SilenceBeforeTalk(r);
            // Half a frame above 20 rejects a talk at exactly 20 seconds yet accepts one at 20.1,
            // with room for float error.
            Assert.InRange(Time.TimeSinceStart - start, 20f + Frame / 2, 30f);
        }
    }

    /// <summary>
    /// The names are matched by the switch in the test; one without a case of its own runs as the
    /// line on show.
    /// </summary>
    public static TheoryData<string> Holds => new() { "alarm state", "character busy", "line on show" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void Silence_is_counted_only_while_the_home_waits_no_line_shows_and_the_character_is_normal(string hold)
    {
        using var r = Chatty();
        using (new ScriptedDraws(25, 45, 65)) r.StartIdle();
        r.Session.Step((int)(10 / Frame), Frame);
        float counted = IdlingVoice.LastTapTime;
        Assert.InRange(counted, 9.5f, 10.5f);
        Action release;
        switch (hold)
        {
            case "alarm state":
                r.Scene.ChangeState(GameScene.State.WaitAlarm);
                release = () => r.Scene.ChangeState(GameScene.State.Wait);
                break;
            case "character busy":
                // The state goes straight to the character here, whereas the alarm case goes
                // through the scene.
                r.Character.OnChangeState((int)GameScene.State.FashionShow);
                release = () => r.Character.OnChangeState((int)GameScene.State.Wait);
                break;
            default:
                // This line has to stay up for the whole minute below, as the check on Shown
                // requires.
                Assert.True(r.Manager.Play(Ident.IdlingVoiceVarious, 5, false, null, false, null));
                release = () => r.Window.Close(false);
                break;
        }
        // A minute is well beyond the first delay of 25 seconds, so a count that went on running
        // would have brought an idle talk. The count must then be exactly equal, not just close.
        r.Session.Step((int)(60 / Frame), Frame);
        Assert.Equal(counted, IdlingVoice.LastTapTime);
        Assert.Equal(hold == "line on show" ? "IdlingVoiceVarious#5" : null, r.Shown);
        release();
        // a closed talk restarts the count; a state change keeps what was counted
        float rest = hold == "line on show" ? 25 : 25 - counted;
        float start = Time.TimeSinceStart;
        SilenceBeforeTalk(r);
        Assert.InRange(Time.TimeSinceStart - start, rest - 0.5f, rest + 2.5f);
    }

    /// <summary>
    /// The names select a case in the test; "video" is the one handled by the default branch.
    /// </summary>
    public static TheoryData<string> Activities => new() { "finger down", "menu open", "tilt", "shake", "video" };

    [Theory]
    [MemberData(nameof(Activities))]
    public void Touches_the_menu_tilts_and_videos_restart_the_count_at_the_first_step(string activity)
    {
        using var r = Chatty();
        using (new ScriptedDraws(25, 45, 65)) r.StartIdle();
        SilenceBeforeTalk(r);
        StaysFor(r);
        // The first talk has to raise the step to 1, or the return to 0 checked later would prove
        // nothing.
        Assert.Equal(1, r.Idle.IdleCount);
        // Thirty seconds stay below the second delay of 45, so no talk comes in between and there
        // is a large count to lose.
        r.Session.Step((int)(30 / Frame), Frame);
        var at = new Vector2(100, 100);
        Action stop;
        switch (activity)
        {
            case "finger down":
                r.Session.Press(at);
                stop = () => r.Session.Release(at, Frame);
                break;
            case "menu open":
                r.MenuCover.RaycastTarget = true;
                stop = () => r.MenuCover.RaycastTarget = false;
                break;
            case "tilt":
            case "shake":
                r.Provider.gyroState = activity == "tilt" ? CharacterStateProvider.GyroStateEnum.Tilt_Left : CharacterStateProvider.GyroStateEnum.Shake;
                stop = () => r.Provider.gyroState = CharacterStateProvider.GyroStateEnum.None;
                break;
            default:
                AdsSystem.Instance!.Show();
                // Confirms that the video is up, so that the case cannot pass without one.
                Assert.True(AdsSystem.Instance.IsShowing);
                stop = () => AdsSystem.Instance.Dismiss();
                break;
        }
        // The activity lasts three seconds, yet at most one frame may be counted afterwards: the
        // count has to restart on each frame of it, not just on the first.
        r.Session.Step((int)(3 / Frame), Frame);
        Assert.Equal(0, r.Idle.IdleCount);
        Assert.InRange(IdlingVoice.LastTapTime, 0f, Frame + 0.001f);
        stop();
        float start = Time.TimeSinceStart;
        SilenceBeforeTalk(r);
        // The wait is the first step's 25 seconds, measured from the end of the activity; without
        // the return to the first step it would be 45.
        Assert.InRange(Time.TimeSinceStart - start, 25f - 0.2f, 25f + 0.2f);
    }

    [Fact]
    public void Init_reads_the_shipped_sheet_when_the_layout_sets_none()
    {
        // IdleRows is left out on purpose, so the rows have to come from the sheet.
        using var r = new HomeTalkRig(Noon);
        r.StartIdle();
        var rows = r.Idle.charaInfo!.IdlingTalkSheet.Param;
        Assert.NotEmpty(rows);
        // Both lists keep the order of the sheet. A Both row belongs to each list and a None row
        // to neither.
        Assert.Equal(rows.Where(x => x.IdleType is IdleType.Norm or IdleType.Both), r.Idle.IdleNormList);
        Assert.Equal(rows.Where(x => x.IdleType is IdleType.Cool or IdleType.Both), r.Idle.IdleCoolList);
        Assert.Contains(r.Idle.IdleNormList, x => x.IdleType == IdleType.Both && r.Idle.IdleCoolList.Contains(x));
    }

    [Fact]
    public void A_voice_keyword_restarts_the_count_without_drawing_new_delays()
    {
        using var r = Chatty();
        using (new ScriptedDraws(25, 45, 65)) r.StartIdle();
        SilenceBeforeTalk(r);
        StaysFor(r);
        r.Session.Step((int)(20 / Frame), Frame);
        r.Idle.ResetIdleCount();
        // The reset clears the step, the count and the rest of the bag together; only the delays
        // survive it.
        Assert.Equal((0, 0f, 0), (r.Idle.IdleCount, IdlingVoice.LastTapTime, r.Idle.TalkArgsList.Count));
        Assert.Equal([25f, 45f, 65f], r.Idle.idleTimeRandom);
    }

    [Fact]
    public void During_the_cool_time_only_cool_rows_are_drawn_and_outside_it_only_normal_ones()
    {
        // One row for each idle type. The None row has the largest weight, so it would soon be
        // heard if it were let in.
        using var r = Chatty(
            (Category.Normal, Ident.IdlingVoiceNormal, 0, IdleType.Norm, 1),
            (Category.CoolNormal, Ident.IdlingVoiceNormal, 1, IdleType.Cool, 1),
            (Category.Normal, Ident.IdlingVoiceVarious, 2, IdleType.Both, 1),
            (Category.Kitchen, Ident.IdlingVoiceVarious, 3, IdleType.None, 5));
        r.StartIdle([1], [2]);
        Assert.Equal(2, r.Idle.IdleNormList.Count);
        Assert.Equal(2, r.Idle.IdleCoolList.Count);
        var said = new HashSet<string>();
        // Each bag holds both candidates once, so twelve talks are enough to hear the two of them.
        // A missing talk would add null and fail the comparison.
        for (int i = 0; i < 12; i++)
        {
            said.Add(r.StepUntilIdleTalk()!);
            StaysFor(r);
        }
        Assert.Equal(["IdlingVoiceNormal#0", "IdlingVoiceVarious#2"], said.Order());

        // This starts the cool time. The reset then empties the bag, so the next talk is drawn
        // from the cool rows alone.
        HomeTalkRig.Save.UserData.ReactionLimit = 10;
        r.Idle.ResetIdleCount();
        said.Clear();
        for (int i = 0; i < 12; i++)
        {
            said.Add(r.StepUntilIdleTalk()!);
            StaysFor(r);
        }
        Assert.Equal(["IdlingVoiceNormal#1", "IdlingVoiceVarious#2"], said.Order());
    }

    [Fact]
    public void The_weighted_draw_follows_the_weights()
    {
        using var r = Chatty(
            (Category.Normal, Ident.IdlingVoiceNormal, 0, IdleType.Both, 3),
            (Category.Kitchen, Ident.IdlingVoiceVarious, 3, IdleType.Both, 1),
            (Category.Normal, Ident.IdlingVoiceVarious, 4, IdleType.Both, 0));
        r.StartIdle([1], [2]);
        var said = new List<string>();
        // Eight talks are two whole bags of 3 + 1 + 0 entries, which makes the counts exact
        // however the bags are shuffled: 2 x 3 and 2 x 1. A number that is no multiple of four
        // would leave them to chance.
        for (int i = 0; i < 8; i++)
        {
            said.Add(r.StepUntilIdleTalk()!);
            StaysFor(r);
        }
        // every bag of four holds the first row three times and the second once; a row of weight 0 never comes
        Assert.Equal(6, said.Count(s => s == "IdlingVoiceNormal#0"));
        Assert.Equal(2, said.Count(s => s == "IdlingVoiceVarious#3"));
    }

    [Fact]
    public void A_bag_is_kept_while_enough_candidates_remain_and_rebuilt_when_they_drop_below_its_next_position()
    {
        using var r = Chatty(
            (Category.Normal, Ident.IdlingVoiceNormal, 0, IdleType.Both, 1),
            (Category.Kitchen, Ident.IdlingVoiceVarious, 3, IdleType.Both, 1),
            (Category.Normal, Ident.IdlingVoiceNormal, 5, IdleType.Both, 1),
            (Category.SituAlarm, Ident.IdlingVoiceVarious, 2, IdleType.Both, 1),
            (Category.BGM, Ident.IdlingVoiceBGM, 0, IdleType.Both, 1));
        // Together with the alarm and music settings below, this makes all five rows candidates.
        r.Idle.soundInfo = new() { BgmDataSheet = new() { Param = [new() { id = 0, name = "朝の歌" }] } };
        var save = HomeTalkRig.Save;
        save.AlarmSettings.Situation[0].Enable = true;
        save.AlarmSettings.Situation[0].Hour = 18;
        save.OptionData.BGMCheck = true;
        r.StartIdle([1], [2]);

        // Waits for the close as well, so the settings can be changed between two talks and the
        // next silence can begin.
        string? Next()
        {
            string? s = r.StepUntilIdleTalk();
            StaysFor(r);
            return s;
        }

        // five candidates; the shuffle draws leave the bag in order
        // (the first row's own entry: the category's last row has entry 5)
        using (new ScriptedDraws(4, 3, 2, 1)) Assert.Equal("IdlingVoiceNormal#0", Next());
        // The list holds the positions still to come, not rows: 0 has just been used.
        Assert.Equal([1, 2, 3, 4], r.Idle.TalkArgsList);
        // the reminder on show leaves four candidates: the bag goes on
        r.Situation.SetActive(true);
        Assert.Equal("IdlingVoiceVarious#3", Next());
        Assert.Equal("IdlingVoiceNormal#5", Next()); // the drawn row's own entry, not the category's last row's
        // Positions 1 and 2 are spent. With four candidates position 3 still points at a row, the
        // music one, so the bag remains usable.
        Assert.Equal([3, 4], r.Idle.TalkArgsList);
        // without the music three remain, below the next position 3: a new bag of three
        save.OptionData.BGMCheck = false;
        // A bag of three takes two shuffle draws, and 2 then 1 leave it in order, so position 0 is
        // the first row again.
        using (new ScriptedDraws(2, 1)) Assert.Equal("IdlingVoiceNormal#0", Next());
        Assert.Equal([1, 2], r.Idle.TalkArgsList);
    }

    [Fact]
    public void With_nothing_to_say_the_check_repeats_until_something_is()
    {
        using var r = Chatty(
            (Category.Lottery, Ident.IdlingVoiceVarious, 0, IdleType.Both, 1),
            (Category.Normal, Ident.IdlingVoiceNormal, 0, IdleType.Both, 0));
        r.StartIdle([1], [2]);
        Assert.Null(r.StepUntilIdleTalk(5));
        // A check that finds no candidate does not count as a talk, so the step is not raised.
        Assert.Equal(0, r.Idle.IdleCount);
        HomeTalkRig.Save.IdlingVoiceData.RecordLottery(2);
        // One frame is enough: the delay has already run out and the check is made again at once.
        r.Session.Step(1, Frame);
        Assert.Equal("IdlingVoiceVarious#2", r.Shown); // the lottery's entry is the prize
    }

    [Fact]
    public void An_idle_talk_without_its_line_restarts_the_count_raises_the_step_and_leaves_no_timed_close_behind()
    {
        // manual reading: a talk stays until it is tapped away or its timed close comes
        using var r = new HomeTalkRig(Noon, o => o.TextManual = true);
        // Only IdlingVoiceVarious gets lines, so the IdlingVoiceWeight row can be drawn but has
        // nothing to show.
        r.Talks(0, Ident.IdlingVoiceVarious);
        r.IdleRows((Category.Normal, Ident.IdlingVoiceWeight, 0, IdleType.Both, 1));
        r.StartIdle([1, 2], [2, 3]);
        r.Session.Step((int)(1.2f / Frame), Frame);
        Assert.Null(r.Shown);
        Assert.Equal(1, r.Idle.IdleCount);
        Assert.True(IdlingVoice.LastTapTime < 0.5f);
        Assert.False(r.Window.AutoClose);
        // the next talk, a tap talk, is not closed by an idle talk's timer
        Assert.True(r.Manager.Play(Ident.IdlingVoiceVarious, 1, false, null, true, null));
        // Eight seconds are twice the four after which an idle talk closes, so a timer left over
        // would have closed this line by now.
        r.Session.Step((int)(8 / Frame), Frame);
        Assert.Equal("IdlingVoiceVarious#1", r.Shown);
    }
}
