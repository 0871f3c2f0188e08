/*
 * Covers the study screen from its formulas to a whole attempt. The chance, judging and lottery
 * rules are called directly as static methods, while the other behaviour is played through a
 * StudyRig with subjects whose amounts are known in advance. An attempt goes through fade, voice
 * and studying to a result, which is 0 for failure, 1 for success and 2 for great success; that
 * number picks the dialog, motion and voice. Rewards are compared as differences from counts read
 * before the attempt.
 */
using Kuon.Ads;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.Home.Rewards;
using Kuon.Study;
using Kuon.TestSupport;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Tests.Study;

public sealed class StudySceneTests
{
    /// <summary>A subject whose amounts are certain: 10 coins, 4 experience, 1 ticket (doubled by a great success).</summary>
    private static StudyInfo.StudyParam Subject(int level = 30, int difficulty = 20, int mustSync = 1000, string name = "かんじ",
        int[]? coinRate = null, int[]? coinMin = null, int[]? coinMax = null) => new()
    {
        level = level, difficulty = difficulty, mustSync = mustSync, name = name,
        coinRate = coinRate ?? [100], coinMin = coinMin ?? [10], coinMax = coinMax ?? [10],
        expRate = [100], expMin = [4], expMax = [4], ticketRate = [100], ticketMin = [1], ticketMax = [1],
    };

    // at sync 50.00 %, difficulty 20 and level 30 the chance is 70
    private static StudyRig Rig(int study1 = 0) => new([Subject()], s =>
    {
        // Sync is stored in hundredths of a percent, so 5000 is 50.00 %. The relation level
        // matches the subject's default level of 30; a lower one would keep the subject off the
        // list.
        s.UserData.Sync = 5000;
        s.CharacterData.RelationLevel = 30;
        s.ItemData.AddItem(ID.Study1, study1);
    });

    /// <summary>
    /// The rows also hold the limits: low sync gives 0 and no negative chance, sync near 100 stops
    /// at 100, and a difficulty of zero or below gives 0.
    /// </summary>
    [Theory]
    [InlineData(50f, 20, 30, 70f)]
    [InlineData(30f, 20, 30, 6f)]
    [InlineData(20f, 20, 30, 0f)]
    [InlineData(99.99f, 10, 1, 100f)]
    [InlineData(50f, 0, 0, 0f)]
    [InlineData(50f, -5, 2, 0f)]
    public void The_chance_grows_with_sync_and_falls_with_level_and_difficulty(float sync, int difficulty, int level, float chance) =>
        Assert.Equal(chance, StudyScene.CalculateSuccess(sync, difficulty, level), 3);

    /// <summary>
    /// Both borders belong to the better result. With a chance of 70, a tenth is 7: a draw of 7.0
    /// is great (2), 7.01 to 70 succeeds (1) and 70.01 fails (0). A chance of 0 fails even on a
    /// draw of 0, although 0 is not above it.
    /// </summary>
    [Theory]
    [InlineData(70f, 7.0f, 2)]
    [InlineData(70f, 7.01f, 1)]
    [InlineData(70f, 70f, 1)]
    [InlineData(70f, 70.01f, 0)]
    [InlineData(0f, 0f, 0)]
    [InlineData(100f, 10f, 2)]
    [InlineData(100f, 100f, 1)]
    public void A_draw_at_or_under_the_chance_succeeds_and_under_a_tenth_of_it_greatly(float chance, float draw, int result) =>
        Assert.Equal(result, StudyExecute.Judge(chance, draw));

    /// <summary>
    /// A rate above 99 takes no chance draw, so just the amount 7 is queued. Below that the chance
    /// comes first: rate 30 with draw 1 wins and takes 17 next, while draw 31 loses and gives 0
    /// with no amount queued. In the last row index 1 lies past the single entry, so entry 0 is
    /// used. Of amountDraw only the sign matters: negative stands for a lost draw.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 100 }, new[] { 5, 8 }, new[] { 20, 40 }, 0, 1, 0)]      // rate 30, the draw 1 wins
    [InlineData(new[] { 30, 100 }, new[] { 5, 8 }, new[] { 20, 40 }, 0, 31, -1)]    // the draw 31 loses
    [InlineData(new[] { 100 }, new[] { 5 }, new[] { 9 }, 1, 0, 0)]                   // short arrays use element 0
    public void A_reward_amount_is_drawn_by_its_rate_between_min_and_max(int[] rate, int[] min, int[] max, int index, int chanceDraw, int amountDraw)
    {
        RandomGen.Scripted = new Queue<int>(rate[Math.Min(index, rate.Length - 1)] > 99 ? [7] : amountDraw < 0 ? [chanceDraw] : [chanceDraw, 17]);
        try
        {
            int got = StudyExecute.LotteryItem(rate, min, max, index);
            // The script is static, so it is cleared even when the assertion fails; otherwise
            // later tests would draw from it.
            Assert.Equal(amountDraw < 0 ? 0 : rate[Math.Min(index, rate.Length - 1)] > 99 ? 7 : 17, got);
        }
        finally { RandomGen.Scripted = null; }
    }

    /// <summary>
    /// The second call has a rate of 100 and an empty max, and still gives 0 with the same message.
    /// </summary>
    [Fact]
    public void An_empty_rate_min_or_max_array_draws_nothing_and_says_so()
    {
        using var log = new LogCapture();
        Assert.Equal(0, StudyExecute.LotteryItem([], [1], [2], 0));
        Assert.Equal(0, StudyExecute.LotteryItem([100], [1], [], 1));
        Assert.Equal(2, log.All.Count(l => l.Contains("empty rate", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The base amounts are 10 coins, 1 ticket and 4 experience. Draw 5 is a great success and
    /// doubles them, and a watched video doubles again: 10 x 2 x 2 = 40 coins. Draw 80 fails with
    /// nothing to double, so the video grants the base amounts once. Closing the video early leaves
    /// the result as it was.
    /// </summary>
    public static TheoryData<float, string, int, int, int> Totals => new()
    {
        // draw, video (none, watched, closed), coins, tickets, experience
        { 50f, "none", 10, 1, 4 },
        { 50f, "watched", 20, 2, 8 },
        { 50f, "closed", 10, 1, 4 },
        { 5f, "none", 20, 2, 8 },
        { 5f, "watched", 40, 4, 16 },
        { 5f, "closed", 20, 2, 8 },
        { 80f, "none", 0, 0, 0 },
        { 80f, "watched", 10, 1, 4 },
        { 80f, "closed", 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void A_result_grants_its_reward_once_doubled_by_a_watched_video_and_spends_each_item_once(float draw, string video, int coins, int tickets, int exp)
    {
        // Two items are held and one is switched on, so 1 must remain; spending it twice would
        // leave 0.
        using var rig = Rig(study1: 2);
        int coin0 = rig.Count(ID.Coin), ticket0 = rig.Count(ID.Ticket), exp0 = rig.Save.CharacterData.Relation;
        rig.Tap(rig.Select.consumeItems[0]!.GameObject);
        var dialog = rig.Attempt(0, draw);
        if (video == "none") rig.Tap(dialog, "ReceiveButton");
        else
        {
            rig.Tap(dialog, "VideoButton");
            Assert.True(rig.Ads.IsShowing);
            Assert.False(dialog.InputEnabled);
            // Half a second beyond the video's length makes sure that it has ended and been
            // counted as watched.
            if (video == "watched") rig.Session.StepSeconds(AdsSystem.VideoSeconds + 0.5f);
            else
            {
                rig.Ads.Dismiss();
                rig.Session.Step(2);
                Assert.True(dialog.InputEnabled);
                Assert.Contains(AdsSystem.ClosedEarlyMessage, rig.Dialog().Text);
                rig.Answer(0);
                // a later receive grants nothing more
                rig.Tap(dialog, "ReceiveButton");
            }
        }
        rig.Session.Step(5);
        Assert.True(rig.Reward.IsShowing);
        Assert.Equal(coin0 + coins, rig.Count(ID.Coin));
        Assert.Equal(ticket0 + tickets, rig.Count(ID.Ticket));
        Assert.Equal(exp0 + exp, rig.Save.CharacterData.Relation);
        Assert.Equal(1, rig.Count(ID.Study1));
        Assert.Equal(video == "watched" ? 1u : 0u, rig.Info.AdsStudy);
        // The text depends on what the video did: after a success it multiplied the reward, after
        // a failure it gave one.
        string expected = video != "watched" ? "" : draw < 70 ? StudyExecute.AdsMulText : StudyExecute.AdsGetText;
        Assert.Equal(expected, rig.Reward.text!.GameObject.ActiveSelf ? rig.Reward.text.Value : "");
        // presses while the reward dialog shows do nothing
        rig.Execute.OnEndStudy();
        // Both handlers are called directly, past the buttons, to prove that a late press neither
        // starts a video nor grants or spends again.
        rig.Execute.OnAds();
        Assert.False(rig.Ads.IsShowing);
        Assert.Equal(coin0 + coins, rig.Count(ID.Coin));
        Assert.Equal(1, rig.Count(ID.Study1));
    }

    [Fact]
    public void A_result_is_granted_and_written_before_its_dialog_shows()
    {
        // the app closed at the result dialog must keep the reward that the cool time already counts
        using var rig = Rig(study1: 2);
        int coin0 = rig.Count(ID.Coin), exp0 = rig.Save.CharacterData.Relation;
        rig.Tap(rig.Select.consumeItems[0]!.GameObject);
        rig.Attempt(0, 50f);
        // The coins are already counted while the reward dialog is still closed, so pressing the
        // receive button cannot be what grants them.
        Assert.False(rig.Reward.IsShowing);
        Assert.Equal(coin0 + 10, rig.Count(ID.Coin));
        var dir = Path.Combine(rig.App.DataDir, "Data");
        // The save may be in one of three copies, and a single copy must hold the coins, the
        // experience and the study time together. The time equals Start because the rig's clock
        // was not moved.
        bool Written() => Enumerable.Range(0, 3).Select(k => ReadCopy(dir, k)).Any(d =>
            d != null && d.ItemData.GetItemCount(ID.Coin) == coin0 + 10 && d.CharacterData.Relation == exp0 + 4
            && d.UserData.StudyChangeTime == StudyRig.Start);
        // The wait goes by the real clock, since the rig's own stands still. Frames keep being
        // stepped so that the save can proceed, and ten seconds is the limit.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!Written() && DateTime.UtcNow < until) { rig.Session.Step(); Thread.Sleep(5); }
        Assert.True(Written(), "no saved copy holds the reward the dialog shows");
        // receiving it then grants nothing more
        rig.Tap(rig.Execute.dialogs[rig.Execute.result]!, "ReceiveButton");
        rig.Session.Step(5);
        Assert.Equal(coin0 + 10, rig.Count(ID.Coin));
    }

    /// <summary>
    /// Null means that this copy cannot be used yet: a missing or locked file raises an
    /// IOException, and one that does not decrypt raises a CryptographicException. The caller then
    /// tries again. Other exceptions still fail the test.
    /// </summary>
    private static Kuon.Data.Records.SaveData? ReadCopy(string dir, int k)
    {
        var path = Path.Combine(dir, "SaveData" + k);
        try
        {
            return Kuon.Engine.Json.FieldJson.Deserialize<Kuon.Data.Records.SaveData>(
                System.Text.Encoding.UTF8.GetString(Kuon.Data.Save.AES.Decrypt(File.ReadAllBytes(path))));
        }
        catch (IOException) { return null; }
        catch (System.Security.Cryptography.CryptographicException) { return null; }
    }

    /// <summary>
    /// Played by hand instead of through Attempt, which would run past the phases to be looked at.
    /// </summary>
    [Fact]
    public void The_attempt_fades_speaks_studies_and_draws_with_its_voices_motion_and_time()
    {
        using var rig = Rig();
        var ex = rig.Execute;
        rig.Tap(rig.Select.studyTypeItems[0].GameObject);
        rig.Settle();
        rig.Tap(rig.Check, "ExecuteButton");
        StudyScene.ResultDraw = () => 5f;
        rig.Session.Step(20);
        // Tapped directly because Answer steps 30 frames after its press, longer than the whole
        // fade, and the Fade phase would be missed.
        Fingers.Tap(rig.Session, rig.Dialogs.CurrentDialog!.Buttons[0].GameObject);
        Assert.True(rig.Session.StepUntil(() => ex.NowPhase == StudyExecute.Phase.Fade, 60));
        var fade = ex.fadeAnimator!;
        Assert.True(fade.GameObject.ActiveSelf);
        Assert.Equal(1f, fade.Alpha, 3);
        int frames = 0;
        while (ex.NowPhase == StudyExecute.Phase.Fade && frames < 100) { rig.Session.Step(); frames++; }
        // two frames, then 0.2 s of fade at 60 frames a second
        Assert.InRange(frames, 12, 17);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.Equal(StudyExecute.Phase.Voice, ex.NowPhase);
        Assert.Equal("kuon_study_start", ex.soundList[StudyExecute.VoiceStart]);
        Assert.Equal(ex.soundList[StudyExecute.VoiceStart], ex.voiceAudio!.Clip?.Name);
        Assert.True(rig.Session.StepUntil(() => !ex.voiceAudio.IsPlaying, 1200));
        rig.Session.Step(2);
        Assert.Equal(StudyExecute.Phase.Studying, ex.NowPhase);
        // Moving the clock tells the draw's time apart from Start. The study time is set at the
        // draw and again two minutes later on receiving, so both moments are checked.
        var drawAt = rig.App.Now.AddMinutes(1);
        rig.App.Now = drawAt;
        Assert.True(rig.Session.StepUntil(() => ex.NowPhase == StudyExecute.Phase.Result, 600));
        Assert.Equal(2, ex.result);
        Assert.Equal(StudyExecute.SelectGreat, ex.loader!.animator!.GetInteger("SelectNo"));
        Assert.Equal(ex.soundList[StudyExecute.VoiceGreat], ex.voiceAudio.Clip?.Name);
        Assert.Equal(drawAt, rig.Save.UserData.StudyChangeTime);
        Assert.Equal(2, (int)rig.Save.IdlingVoiceData.StudyResult);
        var dialog = ex.dialogs[2]!;
        Assert.True(rig.Session.StepUntil(() => dialog.InputEnabled && dialog.IsShown, 600));
        rig.App.Now = drawAt.AddMinutes(2);
        rig.Tap(dialog, "ReceiveButton");
        Assert.Equal(drawAt.AddMinutes(2), rig.Save.UserData.StudyChangeTime);
        Assert.Equal(1, ex.VoiceListBuilds);
    }

    /// <summary>
    /// A draw of 80 lies above the chance of 70 and fails, 50 lies under it and succeeds; the great
    /// success is covered by the phase test above.
    /// </summary>
    [Theory]
    [InlineData(80f, StudyExecute.SelectFail, StudyExecute.VoiceFail)]
    [InlineData(50f, StudyExecute.SelectSuccess, StudyExecute.VoiceSuccess)]
    public void Each_result_has_its_motion_and_voice(float draw, int motion, int voice)
    {
        using var rig = Rig();
        rig.Attempt(0, draw);
        Assert.Equal(motion, rig.Execute.loader!.animator!.GetInteger("SelectNo"));
        Assert.Equal(rig.Execute.soundList[voice], rig.Execute.voiceAudio!.Clip?.Name);
    }

    /// <summary>
    /// At relation level 1 the subject c, of level 2, is left out. Of the two with level 1 the
    /// later table row comes first, giving d, b, a. The num of an item remains its row in the
    /// table, here 3, 1 and 0, and not its place in the list.
    /// </summary>
    [Fact]
    public void The_list_shows_the_subjects_of_the_relation_level_highest_first()
    {
        using var rig = new StudyRig([Subject(level: 0, name: "a"), Subject(level: 1, name: "b"), Subject(level: 2, name: "c"), Subject(level: 1, name: "d")],
            s => s.CharacterData.RelationLevel = 1);
        Assert.Equal(["d", "b", "a"], rig.Select.studyTypeItems.Select(i => i.nameText!.Value));
        Assert.Equal([3, 1, 0], rig.Select.studyTypeItems.Select(i => i.num));
    }

    /// <summary>
    /// The subject needs 50.00 % and the save has 45.00 %, so it starts out locked with dashes for
    /// its chance. The item is worth 500, or 5.00 %, which reaches the limit exactly: 4500 + 500 =
    /// 5000. Equal sync is therefore enough.
    /// </summary>
    [Fact]
    public void A_study_item_can_make_a_subject_pressable_and_shows_its_chance()
    {
        using var rig = new StudyRig([Subject(level: 1, difficulty: 20, mustSync: 5000)], s =>
        {
            s.UserData.Sync = 4500;
            s.CharacterData.RelationLevel = 1;
            s.ItemData.AddItem(ID.Study1, 1);
        }, itemValues: [500, 100, 200]);
        Assert.Equal(500, DataBase.Instance!.ItemDataBase.GetItemValue(ID.Study1));
        Assert.Equal(1, rig.Count(ID.Study1));
        var item = rig.Select.studyTypeItems[0];
        Assert.Equal("50", item.syncUpperText!.Value);
        Assert.Equal(".00", item.syncLowerText!.Value);
        Assert.Equal("---", item.successText!.Value);
        Assert.False(item.input!.Interactable);
        Assert.True(item.cantObj!.ActiveSelf);
        // the switches of items not held cannot be turned on
        Assert.False(rig.Select.consumeItems[1]!.input!.Interactable);
        rig.Tap(rig.Select.consumeItems[0]!.GameObject);
        Assert.Equal("5", rig.Select.addSyncUpperText!.Value);
        Assert.Equal(".00", rig.Select.addSyncLowerText!.Value);
        Assert.Equal("45", rig.Select.syncUpperText!.Value);
        Assert.True(item.input.Interactable);
        Assert.False(item.cantObj.ActiveSelf);
        // The chance is shown with its decimals cut off, not rounded, so the expected text goes
        // through the same cast to int.
        Assert.Equal(((int)StudyScene.CalculateSuccess(50, 20, 1)).ToString(), item.successText.Value);
        rig.Tap(item.GameObject);
        rig.Settle();
        Assert.Same(rig.Check, rig.Controller.NowPage);
        var used = rig.Check.consumeItems[0]!;
        Assert.True(used.GameObject.ActiveSelf);
        Assert.Equal("1", used.min!.Value);
        Assert.Equal("0", used.max!.Value);
        Assert.False(rig.Check.consumeItems[1]!.GameObject.ActiveSelf);
        Assert.Equal(5000, rig.Execute.nowSync);
    }

    /// <summary>
    /// The lowest coin amount reads 0 although coinMin starts at 5, because the first rate of 30
    /// can miss; the highest is the larger coinMax, 40. The second reward has a rate of 100, so its
    /// lowest amount is the full 4.
    /// </summary>
    [Fact]
    public void The_check_page_shows_each_reward_from_the_lowest_sure_amount_to_the_highest()
    {
        using var rig = new StudyRig([Subject(level: 1, coinRate: [30, 100], coinMin: [5, 8], coinMax: [20, 40])], s =>
        {
            s.CharacterData.RelationLevel = 1;
            // A sync of 20.00 % is above the subject's required 10.00 %, without which it could
            // not be pressed.
            s.UserData.Sync = 2000;
        });
        rig.Tap(rig.Select.studyTypeItems[0].GameObject);
        rig.Settle();
        var coins = rig.Check.rewardItems[0]!;
        Assert.Equal("0", coins.minText!.Value);
        Assert.Equal("40", coins.maxText!.Value);
        Assert.Equal("4", rig.Check.rewardItems[1]!.minText!.Value);
        Assert.False(rig.Check.studyTypeItem!.input!.Interactable);
    }

    /// <summary>
    /// Button 1 is the refusal. The phase must still be None and the fade hidden, which shows that
    /// the attempt waits for consent before it starts.
    /// </summary>
    [Fact]
    public void Declining_the_confirmation_changes_nothing_and_back_returns_to_the_list_then_home()
    {
        using var rig = Rig();
        rig.Tap(rig.Select.studyTypeItems[0].GameObject);
        rig.Settle();
        rig.Tap(rig.Check, "ExecuteButton");
        var (text, buttons) = rig.Dialog();
        Assert.Equal("この学習を行ないます\nよろしいですか？", text);
        Assert.Equal(["はい", "いいえ"], buttons);
        rig.Answer(1);
        rig.Session.Step(30);
        Assert.Same(rig.Check, rig.Controller.NowPage);
        Assert.Equal(StudyExecute.Phase.None, rig.Execute.NowPhase);
        Assert.False(rig.Execute.fadeAnimator!.GameObject.ActiveSelf);
        Fingers.Back(rig.Session);
        rig.Settle();
        Assert.Same(rig.Select, rig.Controller.NowPage);
        Fingers.Back(rig.Session);
        rig.App.StepUntilIdle();
        Assert.Equal("Game", SceneSystem.Instance!.MainName);
    }

    /// <summary>
    /// A button of -1 stands for the back key, which must lead home just like OK. The draw of 50 is
    /// a success, so coins, experience and a ticket are there to be queued for the home screen.
    /// </summary>
    [Theory]
    [InlineData(0, "Shop")]
    [InlineData(1, "Game")]
    [InlineData(-1, "Game")]
    public void The_reward_dialog_leads_to_the_shop_or_home(int button, string scene)
    {
        using var rig = Rig();
        var dialog = rig.Attempt(0, 50f);
        rig.Tap(dialog, "ReceiveButton");
        Assert.Equal("報酬獲得", rig.Reward.title!.Value);
        Assert.Equal(["ショップへ", "OK"], rig.Reward.Buttons.Select(b => b.text!.Value));
        rig.Session.Step(5);
        if (button < 0) Fingers.Back(rig.Session);
        else rig.Tap(rig.Reward.Buttons[button].GameObject);
        rig.App.StepUntilIdle();
        Assert.Equal(scene, SceneSystem.Instance!.MainName);
        // the reward waits for the home in the queue
        Assert.True(HomeDirector.QueuedCount >= 3);
    }

    /// <summary>
    /// The current level 40 chooses the voices and finds none, while the highest level 30 still
    /// lists the subject. The attempt must reach its result with an empty sound list, so no phase
    /// may depend on a voice having played.
    /// </summary>
    [Fact]
    public void Without_its_voices_the_attempt_still_goes_through_every_phase()
    {
        // a relation level the character's row names no talk files for
        using var rig = new StudyRig([Subject()], s =>
        {
            s.UserData.Sync = 5000;
            s.CharacterData.RelationLevel = 30;
            s.CharacterData.NowRelationLevel = 40;
        });
        var dialog = rig.Attempt(0, 50f);
        Assert.Empty(rig.Execute.soundList);
        Assert.True(rig.Log.Any("its voices stay silent"));
        Assert.True(rig.Log.Any("voice 78 is not in its talk files"));
        rig.Tap(dialog, "ReceiveButton");
        Assert.True(rig.Reward.IsShowing);
    }
}
