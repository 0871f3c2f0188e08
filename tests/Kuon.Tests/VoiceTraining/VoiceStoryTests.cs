/*
 * Plays the voice training scene through a VoiceRig and checks how spoken words fill the relation
 * gauge, how a full gauge pays its reward, and how the bar leads into the story of the level. Each
 * test sets up a save and a relation table, waits for the opening line to end, then speaks, taps
 * or steps frames and reads the save, the shown lines and the bar. The story tests start from a
 * full gauge already marked as paid and share PressBar to begin the story.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Home.Rewards;
using Kuon.Talk;
using Kuon.TestSupport;
using Kuon.VoiceTraining;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.VoiceTraining;

public sealed class VoiceStoryTests
{
    private const int NeeKuon = 0;

    /// <summary>
    /// Searched for on each call rather than kept, so a rig must be open and its scene loaded
    /// first.
    /// </summary>
    private static VoiceExtentionBar Bar(VoiceRig rig) => EngineObject.FindObjectOfType<VoiceExtentionBar>()!;
    private static HomeDirector Director => EngineObject.FindObjectOfType<HomeDirector>()!;

    [Fact]
    public void The_experience_bonus_adds_its_share_to_the_gauge()
    {
        // The word is worth 10 and the bonus is 20 percent, so the gauge gets 10 + 2 = 12; the
        // share of 2 is also recorded alone. With 50 needed, the gauge stays short of full and no
        // reward mixes in.
        using var rig = new VoiceRig(s => s.CharacterData.ExpBonus = 20, relation: VoiceRig.Table(limit: 1, must: 50, getExp: 10));
        rig.WaitLineEnd();
        Assert.True(rig.Say(NeeKuon));
        Assert.Equal(12, rig.Chara.VoiceStoryRelation);
        Assert.Equal(2, rig.User.HighTouchBonus);
    }

    [Fact]
    public void A_word_that_fills_the_gauge_counts_it_up_rings_pays_once_and_offers_new_words()
    {
        // One word is worth all the gauge needs, 10 of 10, so a single Say sets off the whole
        // chain.
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 1, must: 10, getExp: 10));
        rig.WaitLineEnd();
        int tickets = rig.Save.ItemData.GetItemCount(ID.Ticket);
        Assert.False(Bar(rig).IsShown);
        Assert.True(rig.Say(NeeKuon, wait: false));
        var relation = rig.Relation;
        // the experience bar slides in over half a second, empties over the next second, and the gauge fills over the next
        Assert.True(rig.Session.StepUntil(() => HomeDirector.CheckCurrentDirection(typeof(VoiceExpDirection)), 60));
        // The gauge starts to fill at 0.5 + 1 = 1.5 seconds, so at 1.4 it must still show 0.
        rig.Session.StepSeconds(1.4f);
        Assert.Equal(0, relation.ShowRelation);
        rig.Session.StepSeconds(0.6f);
        // At 2.0 seconds the fill, which runs from 1.5 to 2.5, is about half done; the wide range
        // only rules out a jump straight to 0 or 10.
        Assert.InRange(relation.ShowRelation, 1, 9);
        Assert.True(rig.Session.StepUntil(() => relation.RewardDialog!.IsShowing, 120));
        Assert.Equal(1, Director.data.ExpMaxSePlays);
        // The three tickets are in the save as soon as the dialog shows, before its button is
        // pressed.
        Assert.Equal(tickets + 3, rig.Save.ItemData.GetItemCount(ID.Ticket));
        Assert.True(rig.Chara.GetVoiceRelationLevelBonus[1]);
        relation.RewardDialog!.OnButton();
        rig.WaitLineEnd();
        Assert.Equal("VOICERECO_UIEVENT_1_0", rig.Shown.Last());
        Assert.True(Bar(rig).IsShown);
        Assert.Equal("新しい言葉を覚える", Bar(rig).barText!.Value);
        // the level's reward is paid once
        rig.User.ReactionVoiceLimit = 0;
        // The count of words is set back to 0 so that this second word is taken. The gauge is
        // still full, but level 1 is marked as paid, so neither dialog nor tickets may come again.
        Assert.True(rig.Say(NeeKuon));
        Assert.False(relation.RewardDialog.IsShowing);
        Assert.Equal(tickets + 3, rig.Save.ItemData.GetItemCount(ID.Ticket));
    }

    [Theory]
    [InlineData(5, "新しい言葉を覚える")]
    [InlineData(6, "トレーニング終了")]
    public void The_bar_names_the_last_story_as_the_end_of_the_training(int level, string text)
    {
        using var rig = new VoiceRig(s =>
        {
            s.CharacterData.NowVoiceStoryLevel = level;
            s.CharacterData.VoiceStoryRelation = 50;
            // With the gauge at 50 of 50, an unset flag would mean a reward still due; setting it
            // lets the bar appear directly.
            s.CharacterData.GetVoiceRelationLevelBonus[level] = true;
        }, relation: VoiceRig.Table(must: 50));
        rig.WaitLineEnd();
        Assert.True(Bar(rig).IsShown);
        Assert.Equal(text, Bar(rig).barText!.Value);
    }

    /// <summary>Presses the bar of a full gauge and steps until the story has begun.</summary>
    private static void PressBar(VoiceRig rig)
    {
        rig.Step(40);
        rig.Tap(Bar(rig).GameObject);
        Assert.True(rig.Session.StepUntil(() => rig.Talk.IsTalk, 600), "no story began");
        rig.Step();
    }

    /// <summary>
    /// Story 8 opens the interview and 1 closes it. Each word leads to its own answer (43 to 5, 40
    /// to 2, 41 to 3, 42 to 4, 45 to 6), with 7 between topics but not after the fifth.
    /// </summary>
    [Theory]
    [InlineData(new[] { 43, 40, 41, 42, 45 }, new[] { 8, 5, 7, 2, 7, 3, 7, 4, 7, 6, 1 })]
    [InlineData(new[] { 45, 42, 41, 40, 43 }, new[] { 8, 6, 7, 4, 7, 3, 7, 2, 7, 5, 1 })]
    public void The_interview_of_level_two_goes_through_all_five_topics_in_any_order(int[] words, int[] keys)
    {
        using var rig = new VoiceRig(s =>
        {
            s.CharacterData.NowVoiceStoryLevel = 2;
            s.CharacterData.VoiceStoryRelation = 50;
            s.CharacterData.GetVoiceRelationLevelBonus[2] = true;
        }, relation: VoiceRig.Table(must: 50));
        rig.WaitLineEnd();
        rig.Shown.Clear();
        PressBar(rig);
        Assert.Equal("VOICERECOSTORY2_8_0", rig.Line);
        // The level rises and the gauge empties when the story begins, not when it ends.
        Assert.Equal(3, rig.Chara.NowVoiceStoryLevel);
        Assert.Equal(0, rig.Chara.VoiceStoryRelation);
        var choices = rig.Talk.talkChoices!;
        foreach (int word in words)
        {
            for (int i = 0; i < 1200 && !choices.IsOn; i++) rig.Step();
            Assert.True(choices.IsOn, "no topics were offered");
            rig.Step(90);
            Assert.True(VoiceController.Instance!.OnHit(word), $"the topic {word} was not taken");
            // Waits for the choices to close; otherwise the next round would take the old offer
            // for a new one.
            for (int i = 0; i < 600 && choices.IsOn; i++) rig.Step();
        }
        rig.WaitLineEnd();
        Assert.Equal(keys.Select(k => $"VOICERECOSTORY2_{k}_0"), rig.Shown.Where(k => k.StartsWith("VOICERECOSTORY2_", StringComparison.Ordinal)));
        Assert.False(DataBase.Instance!.IsInEvolutionEvent);
    }

    [Fact]
    public void The_last_story_ends_the_training_with_its_animation_an_effect_and_the_way_home()
    {
        using var rig = new VoiceRig(s =>
        {
            s.CharacterData.NowVoiceStoryLevel = 6;
            s.CharacterData.VoiceStoryRelation = 50;
            s.CharacterData.GetVoiceRelationLevelBonus[6] = true;
        }, relation: VoiceRig.Table(must: 50));
        rig.WaitLineEnd();
        PressBar(rig);
        Assert.Equal("VOICERECOSTORY6_0_0", rig.Line);
        Assert.True(rig.Session.StepUntil(() => HomeDirector.CheckCurrentDirection(typeof(VoiceLastDirection)), 1200), "the last animation did not start");
        // Level and effect must already be saved when the last animation starts, so they do not
        // depend on its end.
        Assert.Equal(7, rig.Chara.NowVoiceStoryLevel);
        Assert.True(rig.Save.ProductData.HasItemUnlockKey(Kind.Effect, VoiceRelationManager.EffectUnlockKey));
        Assert.True(rig.Session.StepUntil(() => SceneSystem.Instance!.MainName == "Game", 1200));
        rig.App.StepUntilIdle();
        Assert.Equal("Game", SceneSystem.Instance!.MainName);
    }

    [Fact]
    public void Leaving_while_the_gauge_animation_waits_pays_its_reward_once_on_the_next_visit()
    {
        using var rig = new VoiceRig(relation: VoiceRig.Table(limit: 1, must: 10, getExp: 10));
        rig.WaitLineEnd();
        int tickets = rig.Save.ItemData.GetItemCount(ID.Ticket);
        Assert.True(rig.Say(NeeKuon, wait: false));
        Fingers.Back(rig.Session);
        rig.App.StepUntilIdle();
        Assert.Equal("Game", SceneSystem.Instance!.MainName);
        rig.Step(60);
        // Leaving pays nothing, even after 60 more steps; the full, unpaid gauge is what brings
        // the reward on the next visit.
        Assert.Equal(tickets, rig.Save.ItemData.GetItemCount(ID.Ticket));
        rig.Open();
        Assert.True(rig.Session.StepUntil(() => rig.Relation.RewardDialog!.IsShowing, 600), "the reward was not paid");
        Assert.Equal(tickets + 3, rig.Save.ItemData.GetItemCount(ID.Ticket));
        rig.Relation.RewardDialog!.OnButton();
        // Long enough for a second dialog to turn up if the payment were repeated.
        rig.Step(240);
        Assert.False(rig.Relation.RewardDialog.IsShowing);
        Assert.Equal(tickets + 3, rig.Save.ItemData.GetItemCount(ID.Ticket));
    }

    [Fact]
    public void A_short_saved_list_of_paid_levels_reads_as_not_paid_and_grows_when_one_is_paid()
    {
        // The saved list covers level 0 only, so index 1 lies past its end. Paying level 1 must
        // lengthen it to 8 entries rather than throw.
        using var rig = new VoiceRig(s => s.CharacterData.GetVoiceRelationLevelBonus = [true], relation: VoiceRig.Table(limit: 1, must: 10, getExp: 10));
        rig.WaitLineEnd();
        Assert.True(rig.Say(NeeKuon, wait: false));
        Assert.True(rig.Session.StepUntil(() => rig.Relation.RewardDialog!.IsShowing, 600), "the reward was not paid");
        Assert.Equal(8, rig.Chara.GetVoiceRelationLevelBonus.Length);
        Assert.True(rig.Chara.GetVoiceRelationLevelBonus[1]);
        Assert.True(rig.Log.Any("read as not paid"));
    }
}
