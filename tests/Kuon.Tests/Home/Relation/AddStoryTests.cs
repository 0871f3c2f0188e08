/*
 * Checks how experience fills the additional-story gauge and how a filling leads to coins, a told
 * step, a letter and the reward dialog. Each test builds a HomeHarness from a save shaped by Story
 * or Level and then reads the results through the members imported from RewardRig. Most talks go
 * to a recorder that stays in a talk until the test calls End, so what happens before and after a
 * talk can be checked apart. Fill is the shared way to complete the gauge once.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.Home.Relation;
using Kuon.Home.Rewards;
using Kuon.Tests.Home.Rewards;
using static Kuon.Tests.Home.Rewards.RewardRig;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Home.Relation;

public class AddStoryTests
{
    /// <summary>
    /// With only the gentle story's key CheckPlayStory is true, yet the step count is 0. Adding the
    /// default story's key raises it to 3 with no reload between, so the count has to follow the
    /// save at each call.
    /// </summary>
    [Fact]
    public void Without_the_first_story_s_key_there_are_no_steps_and_a_key_bought_later_counts_at_once()
    {
        using var h = new HomeHarness(d => Story(d, personality: 1, storyKey: false));
        HomeHarness.Save.ProductData.AddItemUnlockKey(Kind.Function, AddStoryController.AddStoryGentleId);
        Assert.True(AddStoryController.CheckPlayStory());
        Assert.Equal(0, AddStoryController.GetAdditionalStoryCount());
        Assert.False(AddStoryController.IsAddStoryTrackCurrent());
        HomeHarness.Save.ProductData.AddItemUnlockKey(Kind.Function, AddStoryController.AddStoryDefaultId);
        Assert.Equal(3, AddStoryController.GetAdditionalStoryCount());
        Assert.True(AddStoryController.IsAddStoryTrackCurrent());
        Assert.Equal(2, AddStoryController.CountHasAddStory());
    }

    /// <summary>
    /// The personality changes after the home has loaded with a playable story, so the checks must
    /// follow the current value. Negative and unlisted numbers have to give false and not throw.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_personality_without_a_story_never_has_one(int personality)
    {
        using var h = new HomeHarness(d => Story(d));
        Chara.Personality = personality;
        Assert.False(AddStoryController.CheckPlayStory());
        Assert.False(AddStoryController.HasAddStory(personality));
        Assert.False(AddStoryController.IsAddStoryTrackCurrent());
    }

    /// <summary>Fills the story gauge through the reaction experience and steps until the story talk has started.</summary>
    private static void Fill(HomeHarness h)
    {
        // Emptied so that the talks found afterwards belong to this filling alone.
        h.Talk.Played.Clear();
        // Adds just what is missing, so it fills the gauge once from whatever value the save
        // holds.
        AddStory.AddRelation(AddStoryRelationManager.AddMustExp - Chara.AddStoryRelation, 0);
        // A filling ends in one of two ways: the director runs out because a talk has taken over,
        // or the reward opens at once. The assert turns a wait of 600 steps without either into a
        // failure.
        Assert.True(h.Rig.StepUntil(() => !HomeDirector.IsPlaying || Reward.IsShowing, 600));
    }

    [Fact]
    public void A_filling_with_a_step_due_pays_has_her_tell_it_and_opens_the_reward_after_the_talk()
    {
        using var h = new HomeHarness(d => Story(d, points: 0));
        Fill(h);
        // The coins are in the save before the talk ends; only the dialog that reports them waits.
        Assert.Equal(3000, Coins);
        Assert.Equal(0, Chara.AddStoryRelation);
        Assert.Equal((Ident.AdditionalStoriesA, 0), (h.Talk.Played[^1].Identifier, h.Talk.Played[^1].Id));
        // NowAddStoryLevel is the position in the current telling and AddStoryLevel the furthest
        // step reached. They rise together here because the step is new.
        Assert.Equal(1, Chara.NowAddStoryLevel![0]);
        Assert.Equal(1, Chara.AddStoryLevel[0]);
        Assert.True(DataBase.Instance!.IsInEvolutionEvent);
        Assert.False(Reward.IsShowing);
        // Ending the recorded talk runs its callback, which opens the reward and clears the event
        // flag within the same call, so no frame step is needed before the asserts.
        h.Talk.End();
        Assert.True(Reward.IsShowing);
        Assert.Equal("3000", Reward.memoryCountText!.Value);
        Assert.False(DataBase.Instance.IsInEvolutionEvent);
    }

    [Fact]
    public void A_tap_that_fills_the_story_gauge_and_begins_the_cool_time_tells_the_first_step_before_the_reward()
    {
        // the talk engine itself: the first step's line must be shown, not replaced by the cool-time line
        using var h = new HomeHarness(d => Story(d, points: 495), realTalk: true);
        var talk = h.Scene.GetComponent<Kuon.Talk.TalkManager>()!;
        var tips = Kuon.Frame.Tutorial.TutorialSystem.Instance!.dialog!;
        var message = Kuon.Engine.UI.RectTransformUtility.ScreenCenter(talk.talkController!.GameObject.Find("Window")!.RectTransform!)!.Value;
        // Clears the talks and tips that the home load brings, for at most 200 rounds of a quarter
        // second. Left open, they would take the tap meant for her body.
        for (int i = 0; i < 200 && (talk.IsTalk || tips.IsPlay); i++)
        {
            h.Session.StepSeconds(0.25f);
            if (tips.IsPlay && tips.buttons[1] is { } next && next.GameObject.ActiveInHierarchy) h.Session.Tap(next.GameObject);
            else if (talk.IsTalk) { h.Session.Tap(message); h.Session.Tap(message); }
        }
        // One point short of full, so a single tap fills the gauge. OnLoadEnd then lets the gauge
        // take up the value written straight into the save.
        Chara.AddStoryRelation = AddStoryRelationManager.AddMustExp - 1;
        AddStory.OnLoadEnd();
        // One short of the limit as well, so the same tap also begins the cool time and the two
        // lines compete.
        HomeHarness.Save.UserData.ReactionLimit = h.Scene.reactionManager!.Limit - 1;
        var seen = new List<string>();
        h.Session.Tap(h.ScreenOfDrawable("HIT_Body"));
        for (int i = 0; i < 1800 && !Reward.IsShowing; i++)
        {
            h.Session.Step();
            // Notes each line's key when it changes, so a replaced line still leaves a trace in
            // the list.
            if (talk.talkController!.Letters?.key is { } key && (seen.Count == 0 || seen[^1] != key)) seen.Add(key);
            // Taps only on every fortieth step, which leaves each line on screen long enough to be
            // noted.
            if (i % 40 == 39 && talk.IsTalk) h.Session.Tap(message);
        }
        Assert.True(h.Scene.reactionManager!.IsCooltime);
        Assert.Equal("ADDITIONALSTORIESA_0_0", seen.FirstOrDefault(k => k.StartsWith("ADDITIONALSTORIESA", StringComparison.Ordinal)));
        // the cool-time line gives way to the step, and the held reward waits for its end
        Assert.All(seen, k => Assert.StartsWith("ADDITIONALSTORIESA_0_", k));
        Assert.Equal(1, Chara.NowAddStoryLevel![0]);
        Assert.True(Reward.IsShowing, "the held reward never opened: " + string.Join(", ", seen));
        Assert.False(talk.IsTalk, "the reward opened over the step");
    }

    /// <summary>
    /// The telling starts over at position 0 while the furthest step is 2, so this step has been
    /// paid for already. The talk still plays, and the furthest mark must not drop.
    /// </summary>
    [Fact]
    public void A_step_told_again_pays_nothing_and_opens_no_dialog()
    {
        using var h = new HomeHarness(d => Story(d, position: 0, furthest: 2));
        Fill(h);
        Assert.Equal(0, Coins);
        Assert.Equal(Ident.AdditionalStoriesA, h.Talk.Played[^1].Identifier);
        h.Talk.End();
        // Gives a wrongly queued dialog time to appear before its absence is checked.
        h.Rig.Step(2);
        Assert.False(Reward.IsShowing);
        Assert.Equal(2, Chara.AddStoryLevel[0]);
    }

    [Fact]
    public void A_filling_that_brings_a_letter_holds_the_step_back_until_the_next_filling()
    {
        using var h = new HomeHarness(d => Story(d));
        HomeHarness.Save.ProductData.GetUnlockItemList(Kind.Function).Remove(50010); // the letter the stories bring is still to come
        Fill(h);
        Assert.DoesNotContain(h.Talk.Played, t => t.Identifier == Ident.AdditionalStoriesA);
        Assert.True(HomeHarness.Save.ProductData.HasItemUnlockKey(Kind.Function, 50010));
        Assert.Equal(0, Chara.NowAddStoryLevel![0]);
        // the next filling, right after the letter: paid and shown at once, still no step
        Fill(h);
        Assert.True(Reward.IsShowing);
        // Two fillings at 3000 coins each, neither of which told a step.
        Assert.Equal(6000, Coins);
        // Closed first because Fill also stops waiting when it sees an open reward, which could
        // end the third filling before its step is told.
        Reward.OnButton();
        // and the one after that tells the step
        Fill(h);
        Assert.Equal(Ident.AdditionalStoriesA, h.Talk.Played[^1].Identifier);
    }

    /// <summary>
    /// Position 2 of 3 makes the next filling tell the last step. The expected page is the
    /// personality's number plus one, for example 5 gives page 6, and each personality has its own
    /// end tutorial.
    /// </summary>
    [Theory]
    [InlineData(0, TutoEx.AddStoryEnd, 1)]
    [InlineData(1, TutoEx.PervertAddStoryEnd, 2)]
    [InlineData(2, TutoEx.SelfishAddStoryEnd, 3)]
    [InlineData(5, TutoEx.BokutotsuAddStoryEnd, 6)]
    public void After_the_last_step_the_letter_comes_then_the_reward_then_the_end_tutorial(int personality, TutoEx end, int page)
    {
        using var h = new HomeHarness(d => Story(d, personality: personality, position: 2));
        Fill(h);
        Assert.Equal(3, Chara.NowAddStoryLevel![personality]);
        h.Talk.End();
        var letter = Assert.IsType<LastDirection>(HomeDirector.Director!.Current);
        Assert.Equal(page, letter.LetterRow);
        Assert.False(Reward.IsShowing);
        // The wall is still up when the letter reaches its loop state and goes two steps later, so
        // the exact state has to be awaited before both checks.
        Assert.True(h.Rig.StepUntil(() => letter.Window!.animator!.GetCurrentAnimatorStateInfo(0).IsName(LetterWindow.LoopState), 120));
        Assert.True(h.Scene.addStoryBG!.wallBase!.ActiveSelf);
        h.Rig.Step(2);
        Assert.False(h.Scene.addStoryBG.wallBase.ActiveSelf);
        letter.Window!.OnTap();
        Assert.True(h.Rig.StepUntil(() => Reward.IsShowing, 120));
        Assert.Contains((int)end, HomeHarness.Save.PlayedTutorialEx);
        // With the story told to its end the gauge no longer applies.
        Assert.False(AddStory.CheckAddStoryGage());
    }

    /// <summary>
    /// The same reward info is opened in two scenes, so the scene alone decides whether the letter
    /// part shows.
    /// </summary>
    [Fact]
    public void The_reward_dialog_shows_the_letter_part_only_in_the_home()
    {
        using var h = new HomeHarness(d => Level(d, 11));
        var info = new RewardDialog.RewardItemInfo { memoryCount = 10, receiveLetter = true };
        Reward.Open(info, null);
        Assert.True(Reward.extraTitleObject!.ActiveSelf);
        Assert.Equal("クオンからの重要な手紙", Reward.exTitleText!.Value);
        Assert.True(Reward.separate1Object!.ActiveSelf);
        Assert.False(Reward.separate2Object!.ActiveSelf);
        Reward.OnButton();

        RegisterOtherScene();
        Go(h, OtherScene);
        // Builds a second dialog on a bare layer, since the home's own dialog belongs to the scene
        // just left.
        var layer = GameObject.CreateUI("Layer");
        var elsewhere = RelationSceneBuilder.Build(layer.Transform, layer.Transform).rewardDialog;
        elsewhere.Open(info, null);
        Assert.True(elsewhere.IsShowing);
        Assert.False(elsewhere.extraTitleObject!.ActiveSelf);
        Assert.False(elsewhere.separate1Object!.ActiveSelf);
    }

    /// <summary>
    /// State 0 with an empty state list means a playable story not yet begun. Loading the home
    /// moves it to 1 and asks; the answer moves it to 2, after which a reload shows the wall and
    /// asks nothing.
    /// </summary>
    [Fact]
    public void The_home_asks_to_start_a_playable_story_and_then_shows_its_wall()
    {
        using var h = new HomeHarness(d => { Story(d); d.CharacterData.AddStoryState = 0; d.CharacterData.AddStoryStateList.Clear(); });
        Assert.Equal(1, Chara.AddStoryState);
        Assert.Contains((int)TutoEx.CanBuyAddStory, HomeHarness.Save.PlayedTutorialEx);
        var d = DialogSystem.Instance!;
        Assert.True(d.IsShowing);
        Assert.Equal(GameScene.DialogText[0], d.CurrentDialog!.textsUi[0]!.Value);
        Assert.Equal(["はい"], d.CurrentDialog.Buttons.Select(b => b.text!.Value).ToArray());
        h.Rig.Answer(d.CurrentDialog, 0);
        // The state and the loading cover are awaited together, because the wall is checked on the
        // home behind the cover.
        Assert.True(h.Rig.StepUntil(() => Chara.AddStoryState == 2 && LoadSystem.Instance is { IsLoadingUI: false }, 1200));
        Assert.True(h.Scene.addStoryBG!.wallBase!.ActiveSelf);
        Assert.Equal(0, HomeHarness.Save.UserData.ReactionLimit);
        Go(h, GameScene.SceneName);
        Assert.False(DialogSystem.Instance!.IsShowing);
        Assert.True(h.Scene.addStoryBG!.wallBase!.ActiveSelf);
    }

    /// <summary>
    /// The save holds 60. With a reward of 40 queued from 20 the gauge must show 20, so the
    /// animation can run up to 60; with nothing queued it must show 60 at once.
    /// </summary>
    [Theory]
    [InlineData(true, 20)]
    [InlineData(false, 60)]
    public void After_another_screen_the_story_gauge_starts_from_the_value_before_only_while_that_reward_waits(bool queued, int shown)
    {
        using var h = new HomeHarness(d => Story(d, points: 60));
        int seen = ShownOnReturn(h, () =>
        {
            GetItemResult.BeforeAddRelation = 20;
            GetItemResult.checkStudy = GetItemResult.BackStudyState.AddStory;
            if (queued) HomeDirector.Add(new ExpAddStoryDirection(40, 0, 20));
        }, () => AddStory.ShowAddStoryRelation);
        Assert.Equal(shown, seen);
        // The marker is used up in both cases, so a later return does not start from an old value.
        Assert.Equal(GetItemResult.BackStudyState.None, GetItemResult.checkStudy);
    }
}
