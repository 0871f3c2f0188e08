/*
 * Checks the relation gauge from added experience to level rewards, level-ups and the repeated
 * fillings of the last level. Level shapes the save, and its reached argument sets how far she had
 * come before a reset. A filling pays through the reward dialog, while a level-up starts from a
 * full gauge with OnStartEvolution and runs through talks and a loading screen. Most tests end
 * recorded talks by hand; the last one taps through the real talk.
 */
using Kuon.Data.Master;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.Home.Relation;
using Kuon.Home.Rewards;
using Kuon.Tests.Home.Rewards;
using static Kuon.Tests.Home.Rewards.RewardRig;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Home.Relation;

public class RelationTests
{
    /// <summary>
    /// A bonus of 50 turns 10 into 10 + 5 = 15, both in the save and in the animation. The
    /// high-touch bonus is 2 with or without it, and zero experience queues no animation.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(10, 0, 10, 10, 2)]
    [InlineData(10, 50, 15, 15, 2)]
    public void Reaction_experience_takes_its_bonus_and_raises_the_high_touch_bonus(int exp, int bonus, int relation, int animated, int highTouch)
    {
        using var h = new HomeHarness(d => { Level(d, 1); d.CharacterData.ExpBonus = bonus; });
        Gauge.AddRelation(exp);
        Assert.Equal(relation, Chara.Relation);
        Assert.Equal(highTouch, HomeHarness.Save.UserData.HighTouchBonus);
        if (animated == 0) Assert.False(HomeDirector.IsPlaying);
        else Assert.Equal(animated, Assert.IsType<ExpDirection>(HomeDirector.Director!.Current).Exp);
    }

    /// <summary>
    /// Starts one below the cap, so a rise of two or more would overshoot without it.
    /// </summary>
    [Fact]
    public void The_high_touch_bonus_stops_at_forty()
    {
        using var h = new HomeHarness(d => Level(d, 1));
        HomeHarness.Save.UserData.HighTouchBonus = 39;
        Gauge.AddRelation(5);
        Assert.Equal(40, HomeHarness.Save.UserData.HighTouchBonus);
    }

    /// <summary>
    /// 100 fills level 1, so loading the home is enough to pay the 500 coins. The flag at index 1
    /// records the payment, which is why the second load pays nothing and only offers the level-up.
    /// </summary>
    [Fact]
    public void A_level_s_reward_is_paid_once_when_first_reached_and_the_home_load_offers_the_level_up()
    {
        using var h = new HomeHarness(d => Level(d, 1, relation: 100));
        Assert.True(Reward.IsShowing);
        Assert.Equal(500, Coins);
        Assert.Equal("500", Reward.memoryCountText!.Value);
        Assert.True(Reward.ticketObject!.ActiveSelf);
        Assert.False(Reward.item1Object!.ActiveSelf);
        Assert.True(Chara.GetRelationLevelBonus[1]);
        Reward.OnButton();
        Assert.Contains(h.Talk.Played, t => t.Identifier == Ident.Normal);
        Go(h, GameScene.SceneName);
        Assert.False(Reward.IsShowing);
        Assert.Equal(500, Coins);
        Assert.True(Gauge.IsEvolution);
    }

    /// <summary>
    /// Level 1 is full again, but level 5 was reached before, so its reward counts as already
    /// received.
    /// </summary>
    [Fact]
    public void After_a_reset_a_level_reached_before_pays_nothing()
    {
        using var h = new HomeHarness(d => Level(d, 1, relation: 100, reached: 5));
        Assert.False(Reward.IsShowing);
        Assert.Equal(0, Coins);
    }

    /// <summary>
    /// 11990 + 10 fills the last level. As there is no further level, the gauge empties and pays
    /// 3000 each time, giving 3000 after round one and 6000 after round two.
    /// </summary>
    [Fact]
    public void At_the_last_level_every_filling_pays_again_and_empties_the_gauge()
    {
        using var h = new HomeHarness(d => Level(d, 11, relation: 11990));
        for (int round = 1; round <= 2; round++)
        {
            Gauge.AddRelation(10);
            Assert.True(h.Rig.StepUntil(() => Reward.IsShowing, 600));
            Assert.Equal(3000 * round, Coins);
            Assert.Equal(0, Chara.Relation);
            Reward.OnButton();
            // Lets what the dialog's closing queued run out before the shown value is read.
            Drain(h);
            h.Rig.Step(20); // the gauge slides out, then shows the emptied value
            Assert.Equal(0, Gauge.ShowRelation);
            // Sets up the next round ten points short of full.
            Chara.Relation = 11990;
        }
    }

    /// <summary>
    /// The letter depends on its key: the first filling grants it, so the second finds it held and
    /// shows no extra title. Both pay, hence 6000 coins.
    /// </summary>
    [Fact]
    public void The_first_filling_of_the_last_level_brings_the_important_letter_and_later_ones_only_coins()
    {
        using var h = new HomeHarness(d => Level(d, 11, relation: 11990));
        Gauge.AddRelation(10);
        Assert.True(h.Rig.StepUntil(() => Reward.IsShowing, 600));
        Assert.True(Reward.extraTitleObject!.ActiveSelf);
        Assert.True(HomeHarness.Save.ProductData.HasItemUnlockKey(Kuon.Data.Master.ProductInfo.Item.Contains.Function, AddStoryController.LetterKey));
        Reward.OnButton();
        // This tutorial is noted only after the dialog has been closed with its button.
        Assert.Contains((int)TutoEx.CanBuyAddStory, HomeHarness.Save.PlayedTutorialEx);
        Drain(h);
        Chara.Relation = 11990;
        Gauge.AddRelation(10);
        Assert.True(h.Rig.StepUntil(() => Reward.IsShowing, 600));
        Assert.False(Reward.extraTitleObject!.ActiveSelf);
        Assert.Equal(6000, Coins);
    }

    /// <summary>
    /// Talks 2 and 0 come with every level-up tested here. Talk 1 and the two tutorials need a
    /// level not reached before: going from 1 to 2 is new when 1 was the highest, but not when 5
    /// was.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { 2, 0, 1 }, true)]
    [InlineData(1, 5, new[] { 2, 0 }, false)]
    public void A_tap_on_a_full_gauge_raises_her_a_level_with_its_talks_and_tutorials(int level, int reached, int[] entries, bool tutorials)
    {
        // Marking level 1's reward as received keeps the reward dialog from opening over the
        // level-up when the home loads.
        using var h = new HomeHarness(d => { Level(d, level, relation: 100, reached: reached); d.CharacterData.GetRelationLevelBonus[1] = true; });
        h.Talk.Played.Clear();
        Gauge.OnStartEvolution();
        Assert.True(DataBase.Instance!.IsInEvolutionEvent);
        Assert.False(Gauge.IsEvolution);
        // Ending the opening talk lets the level-up go on to its loading screen; the wait below
        // needs both the cover gone and the next talk begun.
        h.Talk.End();
        Assert.True(h.Rig.StepUntil(() => LoadSystem.Instance is { IsLoadingUI: false } && h.Talk.IsTalk, 1200));
        Assert.Equal(level + 1, Chara.NowRelationLevel);
        Assert.Equal(0, Chara.Relation);
        while (h.Talk.IsTalk) h.Talk.End();
        // The order is compared too, so a talk told too early fails the test.
        Assert.Equal(entries, h.Talk.Played.Where(t => t.Identifier == Ident.Evolution).Select(t => t.Id).ToArray());
        Assert.False(DataBase.Instance.IsInEvolutionEvent);
        var played = HomeHarness.Save.PlayedTutorialEx;
        Assert.Equal(tutorials, played.Contains((int)TutoEx.Concierge));
        Assert.Equal(tutorials, played.Contains((int)TutoEx.Level2));
    }

    /// <summary>
    /// Level 10 is full and its reward already received, so the level-up to 11 is all that can
    /// bring the letter. It starts only after the remaining talks have ended.
    /// </summary>
    [Fact]
    public void Reaching_the_last_level_brings_the_letter()
    {
        using var h = new HomeHarness(d => { Level(d, 10, relation: 10000); d.CharacterData.GetRelationLevelBonus[10] = true; });
        Gauge.OnStartEvolution();
        h.Talk.End();
        Assert.True(h.Rig.StepUntil(() => LoadSystem.Instance is { IsLoadingUI: false } && h.Talk.IsTalk, 1200));
        while (h.Talk.IsTalk) h.Talk.End();
        Assert.True(h.Rig.StepUntil(() => HomeDirector.Director?.Current is LastDirection, 120));
        Assert.Equal(11, Chara.NowRelationLevel);
    }

    /// <summary>
    /// The save holds 60. A queued reward of 30 starting from 30 makes the gauge show 30 first;
    /// without it there is nothing to animate and 60 shows at once.
    /// </summary>
    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 60)]
    public void After_another_screen_the_gauge_starts_from_the_value_before_only_while_that_reward_waits_to_play(bool queued, int shown)
    {
        using var h = new HomeHarness(d => Level(d, 1, relation: 60));
        int seen = ShownOnReturn(h, () =>
        {
            GetItemResult.BeforeRelation = 30;
            GetItemResult.checkStudy = GetItemResult.BackStudyState.Normal;
            if (queued) HomeDirector.Add(new ExpDirection(30, 0, 30));
        }, () => Gauge.ShowRelation);
        Assert.Equal(shown, seen);
        Assert.Equal(GetItemResult.BackStudyState.None, GetItemResult.checkStudy);
    }

    /// <summary>
    /// The flag is raised by hand with no event behind it that could lower it, so only the scene
    /// change can.
    /// </summary>
    [Fact]
    public void A_scene_change_clears_an_event_left_running()
    {
        using var h = new HomeHarness(d => Level(d, 11));
        DataBase.Instance!.IsInEvolutionEvent = true;
        Go(h, GameScene.SceneName);
        Assert.False(DataBase.Instance.IsInEvolutionEvent);
    }

    /// <summary>
    /// Goes through a whole level-up by taps and then tries each kind of input, since a block left
    /// behind by the talk would not show in the save.
    /// </summary>
    [Fact]
    public void After_a_level_up_told_with_the_real_talk_her_taps_the_menu_and_the_back_key_answer_again()
    {
        using var h = new HomeHarness(d => { Level(d, 1, relation: 100); d.CharacterData.GetRelationLevelBonus[1] = true; }, realTalk: true);
        var talk = h.Scene.GetComponent<Kuon.Talk.TalkManager>()!;
        var tips = Kuon.Frame.Tutorial.TutorialSystem.Instance!.dialog!;
        var message = RectTransformUtilityCenter(talk.talkController!.GameObject.Find("Window")!);
        // the user taps each line away as soon as it is out, then steps through each tip
        void TapThrough()
        {
            // Loading counts as busy too, because the level-up's talks go on behind the cover. The
            // limit is 400 rounds of a quarter second.
            for (int i = 0; i < 400 && (talk.IsTalk || tips.IsPlay || LoadSystem.Instance!.IsLoadingUI); i++)
            {
                h.Session.StepSeconds(0.25f);
                if (tips.IsPlay && tips.buttons[1] is { } next && next.GameObject.ActiveInHierarchy) h.Session.Tap(next.GameObject);
                else if (talk.IsTalk) { h.Session.Tap(message); h.Session.Tap(message); }
            }
        }
        TapThrough();
        h.Session.Tap(Gauge.gage!.GameObject);
        // TapThrough returns at once when nothing is playing, so the level-up needs a moment to
        // start its talk.
        h.Session.StepSeconds(0.5f);
        TapThrough();
        Assert.Equal(2, Chara.NowRelationLevel);
        Assert.False(talk.inputDisableImage!.Enabled, "the talk's touch block stayed over the home");

        h.Session.Tap(h.ScreenOfDrawable("HIT_Body"));
        // Her answer may be a talk or a gauge animation, and either proves that the tap arrived.
        Assert.True(h.Rig.StepUntil(() => talk.IsTalk || HomeDirector.IsPlaying, 60), "a tap on her was not answered");
        h.Session.StepSeconds(3);
        TapThrough();

        var ui = new Kuon.Tests.Home.Interface.InterfaceRig(h);
        h.Session.Tap(ui.Center("Menu/Knob"));
        Assert.True(h.Rig.StepUntil(() => ui.Menu.OpenMenu, 60), "the menu knob opened nothing");
        // The second tap on the knob puts the menu away before the back key is tried on the home.
        h.Session.Tap(ui.Center("Menu/Knob"));
        h.Session.StepSeconds(0.5f);

        h.Session.PressKey(Kuon.Engine.Platform.Key.Escape);
        Assert.True(h.Rig.StepUntil(() => Kuon.Frame.Dialogs.DialogSystem.Instance!.IsShowing, 30), "the back key brought no quit question");
    }

    private static System.Numerics.Vector2 RectTransformUtilityCenter(Kuon.Engine.Core.GameObject go) =>
        Kuon.Engine.UI.RectTransformUtility.ScreenCenter(go.RectTransform!)!.Value;
}
