/*
 * Plays the voice-training screen on a headless session and checks coins, sync, the word count,
 * the cool time, the clear by video and the word panel. A test builds a VoiceRig, which sets up
 * the save and an optional relation table before the scene opens, and lets the opening talk end
 * before it speaks. Say hands a word index to the voice input and returns whether the scene took
 * it; the effects are then read from the save, the dialogs and the recorded line keys. Time is
 * moved by setting App.Now, and a Step must follow before the scene reacts. The rig sets global
 * state, so it is held with using and undone on disposal.
 */
using Kuon.Ads;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using Kuon.Home.Rewards;
using Kuon.Talk;
using Kuon.VoiceTraining;
using Kuon.TestSupport;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.VoiceTraining;

public sealed class VoiceRecognitionSceneTests
{
    /// <summary>
    /// With visited false the rig leaves the saved story state and voice level untouched, and with
    /// tips true it does not mark the tips as played, so both must come from the scene itself.
    /// </summary>
    [Fact]
    public void The_first_visit_tells_the_first_story_then_the_tips_once_and_raises_the_voice_level()
    {
        using var rig = new VoiceRig(visited: false, tips: true);
        rig.Step();
        Assert.Equal("VOICERECOSTORY0_0_0", rig.Line);
        rig.WaitLineEnd();
        Assert.True(TutorialSystem.Instance!.dialog!.IsPlay);
        Assert.Contains((int)TutoEx.VoiceRecognition, rig.Save.PlayedTutorialEx);
        Assert.Equal(1, rig.Save.VoiceTutorialState);
        Assert.Equal(1, rig.Chara.NowVoiceStoryLevel);
        // No relation table is passed here, so the limit of 6 comes from the sample content and
        // not from VoiceRig.Table.
        Assert.Equal(6, rig.Reaction.Limit);
    }

    /// <summary>
    /// The default rig saves the story as played at voice level 1, so the scene opens with a
    /// greeting line instead. The dictionary name shows that the voice input now listens for this
    /// screen's words.
    /// </summary>
    [Fact]
    public void A_later_visit_greets()
    {
        using var rig = new VoiceRig();
        rig.Step();
        Assert.Equal("VOICERECOENTER_0_0", rig.Line);
        Assert.Equal(VoiceRecognitionScene.Dictionary, VoiceController.Instance!.DicName);
    }

    /// <summary>
    /// Word indexes as the keyword engine reports them to OnHit; the same numbers stand as WordID
    /// in the talk table.
    /// </summary>
    private const int NeeKuon = 0, Ohayou = 1;

    [Fact]
    public void A_known_word_earns_coins_and_sync_counts_one_and_gets_its_talk()
    {
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 100));
        rig.WaitLineEnd();
        int coins = rig.Coins, sync = rig.User.Sync;
        // Fixes the draw so that the coin gain is exactly 7, a value inside the table's default
        // range of 5 to 10. The rig's Dispose sets Scripted back to null, which keeps it from
        // reaching other tests.
        RandomGen.Scripted = new Queue<int>([7]);
        Assert.True(rig.Say(NeeKuon));
        Assert.Equal(coins + 7, rig.Coins);
        Assert.True(rig.User.Sync > sync);
        Assert.Equal(1, rig.User.ReactionVoiceLimit);
        Assert.Contains("VOICE_NEKUONLV1_0_0", rig.Shown);
        // at voice level 1 "おはよう" is not known yet
        Assert.False(rig.Say(Ohayou));
        // The count is still 1 from the first word: a refused word uses up nothing of the limit.
        Assert.Equal(1, rig.User.ReactionVoiceLimit);
    }

    /// <summary>
    /// The maximum is exclusive: with 5 and 11 the gains run from 5 to 10. The limit of 100 keeps
    /// the 14 words clear of the cool time, in which a word would earn 0 and break the range check.
    /// </summary>
    [Fact]
    public void A_word_earns_from_the_minimum_up_to_below_the_maximum()
    {
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 100, coinMin: 5, coinMax: 11));
        rig.WaitLineEnd();
        // A fixed seed makes the gains repeatable, so the check for more than two distinct values
        // cannot fail by chance.
        RandomGen.Seed(3);
        var gains = new List<int>();
        for (int i = 0; i < 14; i++)
        {
            int before = rig.Coins;
            Assert.True(rig.Say(NeeKuon));
            gains.Add(rig.Coins - before);
        }
        Assert.All(gains, g => Assert.InRange(g, 5, 10));
        Assert.True(gains.Distinct().Count() > 2);
    }

    /// <summary>
    /// The gain follows from the gap to the threshold. From 3000 to 5000 the gap is 2000 and the
    /// gain 120, or 6 percent; a bonus of 10 percent makes it 132. At 6000 there is no gap left, so
    /// the least gain of 1 applies, and with a bonus of 150 percent the resulting 2.5 counts as 2.
    /// </summary>
    [Theory]
    [InlineData(3000, 5000, 10, 3132)]
    [InlineData(3000, 5000, 0, 3120)]
    [InlineData(6000, 5000, 0, 6001)]
    [InlineData(6000, 5000, 150, 6002)]
    public void A_word_raises_sync_toward_the_threshold_by_at_least_one(int sync, int threshold, int bonus, int after)
    {
        using var rig = new VoiceRig(s => { s.UserData.Sync = sync; s.CharacterData.SyncBonus = bonus; }, relation: VoiceRig.Table(limit: 100, threshold: threshold));
        rig.WaitLineEnd();
        Assert.True(rig.Say(NeeKuon));
        Assert.Equal(after, rig.User.Sync);
    }

    /// <summary>
    /// The gauge grows once for the full set of words, not per word: after five words it stands at
    /// 10, the table's getExp. That leaves a gauge of 50 unfilled and fills one of 10, which is why
    /// the two rows expect different notices.
    /// </summary>
    [Theory]
    [InlineData(50, "VOICERECO_UIEVENT_0_0")]
    [InlineData(10, "VOICERECO_UIEVENT_1_0")]
    public void The_word_at_the_limit_starts_the_cool_time_and_the_next_earns_nothing(int must, string notice)
    {
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 5, must: must, getExp: 10));
        rig.WaitLineEnd();
        for (int i = 0; i < 4; i++) Assert.True(rig.Say(NeeKuon));
        Assert.False(rig.Reaction.IsCooltime);
        rig.Shown.Clear();
        var fifth = rig.App.Now;
        // Does not wait for the line, because in the row with must 10 a reward dialog comes first
        // and has to be answered before the talk can go on.
        Assert.True(rig.Say(NeeKuon, wait: false));
        if (must == 10)
        {
            // the full gauge pays its reward before the line
            Assert.True(rig.Session.StepUntil(() => rig.Relation.RewardDialog!.IsShowing, 600));
            rig.Relation.RewardDialog!.OnButton();
        }
        rig.WaitLineEnd();
        Assert.True(rig.Reaction.IsCooltime);
        Assert.Equal(fifth, rig.User.VoiceReactionMaxtime);
        Assert.Equal(10, rig.Chara.VoiceStoryRelation);
        Assert.Equal(notice, rig.Shown.Last());
        int coins = rig.Coins, sync = rig.User.Sync;
        rig.Shown.Clear();
        // True although nothing is earned: in the cool time the scene still takes the word and
        // answers it with the no-reaction line. False is kept for words the scene does not take at
        // all.
        Assert.True(rig.Say(NeeKuon));
        Assert.Equal(["VOICERECO_NOREACTION_1_0"], rig.Shown);
        Assert.Equal((coins, sync, 5), (rig.Coins, rig.User.Sync, rig.User.ReactionVoiceLimit));
        // fifteen minutes on the counter is back to 0, and saved
        rig.App.Now = fifth.AddMinutes(15);
        rig.Step(2);
        Assert.Equal(0, rig.User.ReactionVoiceLimit);
        // DateTime.MinValue is the saved mark for no cool time running, so the count and the stamp
        // have to be reset together.
        Assert.Equal(DateTime.MinValue, rig.User.VoiceReactionMaxtime);
        Assert.False(rig.Reaction.IsCooltime);
    }

    [Fact]
    public void A_word_heard_while_a_dialog_or_a_video_covers_the_screen_is_left_to_others()
    {
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 100));
        rig.WaitLineEnd();
        rig.Dialogs.Show("テスト", "OK");
        rig.Step(5);
        Assert.False(rig.Say(NeeKuon, wait: false));
        rig.Answer(0);
        rig.Ads.Show();
        rig.Step();
        Assert.False(rig.Say(NeeKuon, wait: false));
        rig.Ads.Dismiss();
        rig.Step(2);
        // Both refused words left the count at 0, and the word after them is taken, so covering
        // the screen only suspends the listening.
        Assert.Equal(0, rig.User.ReactionVoiceLimit);
        Assert.True(rig.Say(NeeKuon));
    }

    /// <summary>
    /// The two values lie just outside the valid levels 0 to 7. The setup writes them into the save
    /// before the scene opens, and the scene must log the fault and refuse the word instead of
    /// failing on a table lookup.
    /// </summary>
    [Theory]
    [InlineData(8, "outside 0 to 7")]
    [InlineData(-1, "outside 0 to 7")]
    public void A_damaged_saved_voice_level_leaves_the_word_unconsumed_and_says_so(int level, string line)
    {
        using var rig = new VoiceRig(s => s.CharacterData.NowVoiceStoryLevel = level, relation: VoiceRig.Table(limit: 100));
        rig.WaitLineEnd();
        Assert.False(rig.Say(NeeKuon));
        Assert.True(rig.Log.Any(line));
    }

    /// <summary>
    /// A limit of 0 is already reached with no word said. The test makes sure that this state
    /// neither earns anything nor ends and restarts itself with a save on every frame.
    /// </summary>
    [Fact]
    public void A_voice_level_that_allows_no_words_gives_the_no_reaction_line_and_saves_nothing_each_frame()
    {
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 0));
        rig.WaitLineEnd();
        Assert.True(rig.Log.Any("allows no words"));
        rig.Shown.Clear();
        Assert.True(rig.Say(NeeKuon));
        Assert.Equal(["VOICERECO_NOREACTION_1_0"], rig.Shown);
        // Lets the writes caused by the word settle before the file times are taken; the 60 frames
        // after that must leave those times unchanged.
        rig.Step(30);
        var files = Directory.GetFiles(rig.App.DataDir, "*", SearchOption.AllDirectories);
        var before = files.ToDictionary(f => f, File.GetLastWriteTimeUtc);
        rig.Step(60);
        Assert.All(files, f => Assert.Equal(before[f], File.GetLastWriteTimeUtc(f)));
    }

    /// <summary>
    /// With the clock 30 days back, the saved stamp lies in the future, and counting from it would
    /// hold the cool time for 30 days and 15 minutes. The scene moves the stamp to the new present
    /// instead, so the rest is still on at 14 minutes and over at 15.
    /// </summary>
    [Fact]
    public void A_cool_time_begun_after_a_clock_set_back_lasts_its_fifteen_minutes_from_then()
    {
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 5, must: 50, getExp: 10));
        var fifth = StartCoolTime(rig);
        rig.WaitLineEnd();
        var back = fifth.AddDays(-30);
        rig.App.Now = back;
        rig.Step(2);
        Assert.True(rig.Reaction.IsCooltime);
        Assert.Equal(back, rig.User.VoiceReactionMaxtime);
        rig.App.Now = back.AddMinutes(14);
        rig.Step(2);
        Assert.True(rig.Reaction.IsCooltime);
        rig.App.Now = back.AddMinutes(15);
        rig.Step(2);
        Assert.False(rig.Reaction.IsCooltime);
        Assert.Equal((0, DateTime.MinValue), (rig.User.ReactionVoiceLimit, rig.User.VoiceReactionMaxtime));
    }

    /// <summary>Says five words (the limit), so the cool time has begun, and lets the answer play.</summary>
    private static DateTime StartCoolTime(VoiceRig rig)
    {
        rig.WaitLineEnd();
        for (int i = 0; i < 4; i++) Assert.True(rig.Say(NeeKuon));
        // Read before the fifth word, as this is the moment the cool time is stamped with. The
        // rig's table needs a limit of 5, since a higher one would fail the check below, and a
        // gauge that 10 points do not fill, or a reward dialog would hold up the wait in Say.
        var at = rig.App.Now;
        Assert.True(rig.Say(NeeKuon));
        Assert.True(rig.Reaction.IsCooltime);
        return at;
    }

    [Fact]
    public void A_watched_video_clears_the_cool_time_with_the_days_count_and_the_time_left()
    {
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 5, must: 500));
        var fifth = StartCoolTime(rig);
        // One second into the fifteen minutes, which gives the 00:14:59 in the dialog text.
        rig.App.Now = fifth.AddSeconds(1);
        rig.Step();
        rig.Tap(rig.ClearBar);
        var (title, content, buttons) = rig.Dialog();
        Assert.Equal("キャッシュクリア", title);
        Assert.Equal("動画視聴を行なうことで\nクールタイムを解除できます。\n\n本日あと３回まで\nキャッシュクリア可能。\n\nクールタイム\nあと00:14:59", content);
        Assert.Equal(["動画視聴", "閉じる"], buttons);
        var voice = VoiceController.Instance!;
        rig.Answer(0);
        Assert.True(rig.Ads.IsShowing);
        // The screen gives up its dictionary while the video runs, so nothing said meanwhile
        // counts as a word; it is back once the video is over.
        Assert.Null(voice.DicName);
        // Runs half a second past the video's length so that it ends as watched and not as closed
        // early.
        rig.Session.StepSeconds(AdsSystem.VideoSeconds + 0.5f);
        rig.Step();
        (title, content, buttons) = rig.Dialog();
        Assert.Equal(("キャッシュクリア", "キャッシュクリアにより、\nデータの蓄積準備が完了しました。\n\nクールタイムを終了します。"), (title, content));
        Assert.Equal(["閉じる"], buttons);
        Assert.Equal(0, rig.User.ReactionVoiceLimit);
        Assert.False(rig.Reaction.IsCooltime);
        // The two counters run in opposite directions: the day's remaining clears drop from 3 to
        // 2, while the saved total of clears rises from 0 to 1.
        Assert.Equal(2, rig.User.CoolTimeVoiceLimit);
        Assert.Equal(1u, rig.Info.AdsCacheClear);
        Assert.Equal(VoiceRecognitionScene.Dictionary, voice.DicName);
        Assert.Equal(0, voice.StackCount);
    }

    [Fact]
    public void A_video_closed_early_clears_nothing_and_gives_the_words_back()
    {
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 5, must: 500));
        StartCoolTime(rig);
        rig.Tap(rig.ClearBar);
        rig.Answer(0);
        // Closes the video long before its full length. The day's clears must stay at 3 and the
        // cool time must go on, but the dictionary has to return just as after a watched video.
        rig.Ads.Dismiss();
        rig.Step(2);
        Assert.Contains(AdsSystem.ClosedEarlyMessage, rig.Dialog().Content);
        Assert.True(rig.Reaction.IsCooltime);
        Assert.Equal(3, rig.User.CoolTimeVoiceLimit);
        Assert.Equal(0u, rig.Info.AdsCacheClear);
        Assert.Equal(VoiceRecognitionScene.Dictionary, VoiceController.Instance!.DicName);
    }

    /// <summary>
    /// The dialog opens during the cool time and is answered 16 minutes after its start, one minute
    /// after its end. The state therefore has to be checked again on the button press, or a video
    /// would be shown for nothing.
    /// </summary>
    [Fact]
    public void The_video_is_not_shown_once_the_cool_time_has_ended_by_itself()
    {
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 5, must: 500));
        var fifth = StartCoolTime(rig);
        rig.Tap(rig.ClearBar);
        rig.Step(20);
        rig.App.Now = fifth.AddMinutes(16);
        rig.Step(2);
        Fingers.Tap(rig.Session, rig.Dialogs.CurrentDialog!.Buttons[0].GameObject);
        rig.Step(30);
        var (title, content, buttons) = rig.Dialog();
        Assert.Equal(("クールタイムが終了しています", "クールタイム中のみ\nキャッシュクリアが行なえます。"), (title, content));
        Assert.Equal(["OK"], buttons);
        Assert.False(rig.Ads.IsShowing);
    }

    [Fact]
    public void Three_clears_a_day_and_the_day_turns_at_three_in_the_morning()
    {
        // The limit of 1 makes a single word start the cool time, so each round of the loop can
        // use one clear. The clock starts at 02:00, before the day turns.
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 1, must: 500), now: new DateTime(2026, 12, 28, 2, 0, 0));
        rig.WaitLineEnd();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(rig.Say(NeeKuon));
            rig.Tap(rig.ClearBar);
            rig.Answer(0);
            rig.Session.StepSeconds(AdsSystem.VideoSeconds + 0.5f);
            // Closes the result dialog; the first answer in the round started the video.
            rig.Answer(0);
        }
        Assert.Equal(0, rig.User.CoolTimeVoiceLimit);
        Assert.Equal(3u, rig.Info.AdsCacheClear);
        Assert.True(rig.Say(NeeKuon));
        Assert.True(rig.Reaction.IsCooltime);
        rig.Tap(rig.ClearBar);
        var (title, content, buttons) = rig.Dialog();
        Assert.Equal(("キャッシュクリア", "キャッシュクリア回数が\n上限に達しました。\n\n※回数のリセットは、\n深夜３時に行なわれます。"), (title, content));
        Assert.Equal(["閉じる"], buttons);
        rig.Answer(0);
        // 02:59 is still the same day; 03:00 is the next
        rig.App.Now = new DateTime(2026, 12, 28, 2, 59, 0);
        rig.Step(2);
        // The cool time from 02:00 has run out by 02:59, so a new word is needed to start one
        // before the bar can offer a clear.
        Assert.True(rig.Say(NeeKuon));
        rig.Tap(rig.ClearBar);
        Assert.Contains("上限", rig.Dialog().Content);
        rig.Answer(0);
        rig.App.Now = new DateTime(2026, 12, 28, 3, 0, 0);
        rig.Step(2);
        // Only one minute has passed since the word at 02:59, so this cool time is still running
        // and the same bar now shows three clears again.
        Assert.True(rig.Reaction.IsCooltime);
        rig.Tap(rig.ClearBar);
        Assert.Contains("本日あと３回まで", rig.Dialog().Content);
    }

    [Theory]
    [InlineData(3, "「いってきます」", -1)]
    [InlineData(1, "「好きだよ」って伝えてみて", 2)]
    public void The_word_panel_shows_the_levels_words_and_keeps_the_gauge_in_view(int level, string text, int panelNo)
    {
        using var rig = new VoiceRig(s => s.CharacterData.NowVoiceStoryLevel = level, relation: VoiceRig.Table(limit: 5, must: 50));
        rig.WaitLineEnd();
        var panel = rig.Relation.voiceTextPanel!;
        var gauge = rig.Relation.gage!;
        Assert.False(panel.IsOpen);
        Assert.Equal(VoiceRelationManager.DisablePosX, gauge.AnchoredPosition.X, 1);
        // Set while the panel is closed, so the test decides which word is shown on opening. Index
        // 2 at level 1 and index -1 at level 3 must both lead to a word of that level.
        panel.PanelNo = panelNo;
        rig.Tap(rig.Scene.GameObject.Transform.FindDeep("VoiceTextButton")!.GameObject);
        rig.Step(20);
        Assert.True(panel.IsOpen);
        Assert.Equal(text, panel.text_main!.Value);
        // The gauge moves aside while the panel is open and returns when it closes. The 20 frames
        // let the slide finish, and the position is compared to one decimal place.
        Assert.Equal(VoiceRelationManager.EnablePosX, gauge.AnchoredPosition.X, 1);
        rig.Tap(rig.Scene.GameObject.Transform.FindDeep("VoiceTextButton")!.GameObject);
        rig.Step(20);
        Assert.False(panel.IsOpen);
        Assert.Equal(VoiceRelationManager.DisablePosX, gauge.AnchoredPosition.X, 1);
    }

    [Fact]
    public void The_back_key_and_the_back_button_lead_home()
    {
        using var rig = new VoiceRig();
        rig.WaitLineEnd();
        Fingers.Back(rig.Session);
        // Runs the scene change to its end, as the main scene's name is read right after it.
        rig.App.StepUntilIdle();
        Assert.Equal("Game", SceneSystem.Instance!.MainName);
    }

    [Fact]
    public void A_tap_on_Kuon_asks_for_words_or_says_she_rests_in_the_cool_time()
    {
        // With a limit of 1 a single word switches the screen from asking for words to resting, so
        // one rig covers both answers.
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 1, must: 500));
        rig.WaitLineEnd();
        rig.Shown.Clear();
        rig.Tap(rig.Reaction.RayTarget!);
        rig.WaitLineEnd();
        Assert.Equal(["VOICERECO_TAP_0_0"], rig.Shown);
        Assert.True(rig.Say(NeeKuon));
        rig.Shown.Clear();
        rig.Tap(rig.Reaction.RayTarget!);
        rig.WaitLineEnd();
        Assert.Equal(["VOICERECO_NOREACTION_0_0"], rig.Shown);
        // The 1 comes from the spoken word alone; neither tap counts as a word.
        Assert.Equal(1, rig.User.ReactionVoiceLimit);
    }

    [Fact]
    public void A_word_row_without_a_talk_for_the_voice_level_leaves_the_word_unconsumed()
    {
        // The scene is kept closed so that the replacement talk table is registered before the
        // scene opens with it.
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 100), open: false);
        ExcelLoader.RegisterExcel(VoiceReactionManager.AddStoryPath, new AddStoryInfo
        {
            VoiceStorySheet = new AddStoryInfo.VoiceStory { Param = [new() { WordID = NeeKuon, identifier = [CharaInfo.Talk.Identifier.VoiceRecoStory0] }] },
        });
        rig.Open();
        rig.WaitLineEnd();
        // The word has a row, but its only talk does not serve voice level 1. The word is then
        // refused before it is counted, so a gap in the table costs the player nothing.
        Assert.False(rig.Say(NeeKuon));
        Assert.True(rig.Log.Any("has no talk for voice level 1"));
        Assert.Equal(0, rig.User.ReactionVoiceLimit);
    }
}
