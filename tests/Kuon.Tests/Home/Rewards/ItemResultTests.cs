/*
 * Checks a result record from its amounts to the save, the queued animations and the result
 * dialog. GetExecute changes the save, and RegistEffect then queues the pop-ups and gauge
 * animations for the director, so the tests call them in that order. The dialog only displays a
 * record and reports the pressed button. QueuedItemTexts plays the queue out and collects what the
 * pop-ups said.
 */
using Kuon.Engine.Core;
using Kuon.Home.Rewards;
using static Kuon.Tests.Home.Rewards.RewardRig;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Tests.Home.Rewards;

public class ItemResultTests
{
    private static int Count(ID id) => HomeHarness.Save.ItemData.GetItemCount(id);

    /// <summary>
    /// Samples the current pop-up at each step and compares by reference, so two pop-ups with equal
    /// text count twice. It ends when neither the director nor the effects have anything waiting,
    /// or after 300 steps.
    /// </summary>
    private static List<string> QueuedItemTexts(HomeHarness h)
    {
        var texts = new List<string>();
        h.Rig.StepUntil(() =>
        {
            if (Effects.NowData is { } d && (texts.Count == 0 || !ReferenceEquals(d, last))) { texts.Add(d.text); last = d; }
            return HomeDirector.QueuedCount == 0 && Effects.Waiting == 0;
        }, 300);
        last = null;
        return texts;
    }

    /// <summary>
    /// Static, so it is set back to null after each collection.
    /// </summary>
    private static GetItemEffectManager.ItemEffectData? last;

    /// <summary>
    /// The first grant gives 7 coins and the video's grant 7 more, 14 in all, which one pop-up
    /// reports as a single amount. The used item goes from 2 to 1 and stays there.
    /// </summary>
    [Theory]
    [InlineData(false, 7, "7")]
    [InlineData(true, 14, "14")]
    public void A_watched_video_grants_the_base_again_and_the_pop_up_shows_the_doubled_amount(bool ad, int granted, string shown)
    {
        using var h = new HomeHarness(d => { Level(d, 1); d.ItemData.AddItem(ID.Study1, 2); });
        int coins = Count(ID.Coin);
        var r = new ItemResult(null, 7, 0, 0, 0, new() { [(int)ID.Study1] = new ItemResult.ResultValue(-1) });
        r.GetExecute();
        Assert.Equal(1, Count(ID.Study1));
        if (ad)
        {
            r.Text = GetItemResult.AdsMulText;
            r.SetAdsBonus();
            r.GetExecute();
        }
        Assert.Equal(coins + granted, Count(ID.Coin));
        Assert.Equal(1, Count(ID.Study1)); // a used-up item is used up on the first grant only
        r.RegistEffect();
        Assert.Equal([shown], QueuedItemTexts(h));
    }

    /// <summary>
    /// 90 + 50 would be 140, but level 1 holds 100, so the save stops there. The animation still
    /// gets 50 starting from 90.
    /// </summary>
    [Fact]
    public void Experience_past_the_level_is_cut_by_the_track_while_the_animation_runs_the_full_amount()
    {
        using var h = new HomeHarness(d => Level(d, 1, relation: 90));
        var r = new ItemResult(null, 0, 50, 0, 0);
        Assert.Equal(ItemResult.RelationType.Relation, r.Type);
        r.GetExecute();
        Assert.Equal(100, HomeHarness.Save.CharacterData.Relation);
        Assert.Equal(50, r.DirectionAddRelation);
        r.RegistEffect();
        var exp = Assert.IsType<ExpDirection>(HomeDirector.Director!.Current);
        Assert.Equal(50, exp.Exp);
        Assert.Equal(90, exp.StartExp);
        Assert.Equal(90, GetItemResult.BeforeRelation);
    }

    /// <summary>
    /// The record picks its track when it is built, from the save and the current scene, so a new
    /// one is needed after the scene change.
    /// </summary>
    [Fact]
    public void The_track_is_the_additional_story_one_while_a_story_is_playable_and_the_voice_one_in_the_voice_scene()
    {
        using var h = new HomeHarness(d => Story(d, points: 40));
        var r = new ItemResult(null, 0, 10, 0, 0);
        Assert.Equal(ItemResult.RelationType.AddStoryRelation, r.Type);
        Assert.Equal(40, r.DirectionBeforeRelation);
        r.GetExecute();
        Assert.Equal(50, HomeHarness.Save.CharacterData.AddStoryRelation);
        r.RegistEffect();
        Assert.IsType<ExpAddStoryDirection>(HomeDirector.Director!.Current);

        // over the placeholder that would go straight back home
        EngineLoop.World.Scenes.Register(ItemResult.VoiceSceneName, _ => new GameObject(ItemResult.VoiceSceneName));
        Go(h, ItemResult.VoiceSceneName);
        Assert.Equal(ItemResult.RelationType.VoiceStoryRelation, new ItemResult(null, 0, 10, 0, 0).Type);
    }

    /// <summary>
    /// No labels or three make Show return false and leave the dialog closed; one or two are
    /// accepted.
    /// </summary>
    [Fact]
    public void The_result_dialog_shows_each_amount_its_sync_as_a_percentage_and_refuses_a_wrong_button_count()
    {
        using var h = new HomeHarness(d => Level(d, 1));
        var dialog = Result;
        var r = new ItemResult("メッセージ", 7, 0, 2, 1005, new() { [3] = new ItemResult.ResultValue(1) });
        // A last value that differs from the first brings up the arrow and the second number; sync
        // keeps one value and gets none.
        r.Coin.LastValue = 14;
        Assert.False(dialog.Show(r, "結果", [], null, true));
        Assert.False(dialog.Show(r, "結果", ["a", "b", "c"], null, true));
        Assert.False(dialog.IsShowing);
        int pressed = -1;
        Assert.True(dialog.Show(r, "結果", ["OK", "動画"], n => pressed = n, true));
        h.Rig.Step(20);
        Assert.True(dialog.IsShowing);
        // 1005 is in hundredths of a percent, so it reads 10.05%.
        Assert.Equal("10.05%", dialog.sync!.beforeText!.Value);
        Assert.False(dialog.sync.arrow!.ActiveSelf);
        Assert.Equal("7", dialog.coin!.beforeText!.Value);
        Assert.True(dialog.coin.arrow!.ActiveSelf);
        Assert.Equal("14", dialog.coin.afterText!.Value);
        Assert.False(dialog.exp!.GameObject.ActiveSelf);
        Assert.True(dialog.itemParent!.ActiveSelf);
        Assert.True(dialog.studyTwo!.GameObject.ActiveSelf);
        Assert.False(dialog.study!.GameObject.ActiveSelf);
        Assert.Equal("メッセージ", dialog.text!.Value);
        Assert.Equal(["OK", "動画"], dialog.Buttons.Select(b => b.text!.Value).ToArray());

        // the back key presses the last button
        h.Session.PressKey(Kuon.Engine.Platform.Key.Escape);
        h.Rig.Step(2);
        // Buttons count from 0, so the last of two reports 1.
        Assert.Equal(1, pressed);
        Assert.Equal(GetItemResult.BackStudyState.Normal, GetItemResult.checkStudy);
        dialog.Disable();
        Assert.True(h.Rig.StepUntil(() => !dialog.IsShowing, 60));
    }

    /// <summary>
    /// Zero amounts, no items and no message: each row checked must be hidden, and so must the
    /// second button when one label is given.
    /// </summary>
    [Fact]
    public void A_record_of_nothing_queues_nothing_and_shows_no_rows()
    {
        using var h = new HomeHarness(d => Level(d, 1));
        var r = new ItemResult(null, 0, 0, 0, 0);
        r.GetExecute();
        r.RegistEffect();
        Assert.Equal(0, HomeDirector.QueuedCount);
        Assert.False(HomeDirector.IsPlaying);
        Assert.True(Result.Show(r, "結果", ["OK"], null, false));
        h.Rig.Step(2);
        Assert.False(Result.itemParent!.ActiveSelf);
        Assert.False(Result.coin!.GameObject.ActiveSelf);
        Assert.False(Result.text!.GameObject.ActiveSelf);
        Assert.False(Result.Buttons[1].GameObject.ActiveSelf);
    }
}
