/*
 * Steps a headless home frame by frame to check how queued reward directions play: their order,
 * their spacing, their follow-ups and the pools that show them. Directions enter through the
 * static HomeDirector.Add or through Gauge.AddRelation, and StepUntil then runs frames until a
 * condition holds or its frame limit is spent. The queue is static, so it outlives a change of
 * screen, while Director, Gauge and Effects are looked up anew at each use. A HomeHarness has to
 * exist before they are read.
 */
using Kuon.Engine.Core;
using Kuon.Home;
using Kuon.Home.Relation;
using Kuon.Home.Rewards;
using static Kuon.Tests.Home.Rewards.RewardRig;

namespace Kuon.Tests.Home.Rewards;

public class RewardQueueTests
{
    /// <summary>Records when each pop-up starts (frame clock) and with which text.</summary>
    private static void WatchPopUps(HomeHarness h, List<(double At, string Text)> seen, Func<bool> until, int frames = 600)
    {
        // The sampling sits in the condition of StepUntil and runs before the caller's own check,
        // so the pop-up that ends the wait is still recorded. Running out of frames raises nothing
        // here; it shows as missing texts in the caller's assertions.
        h.Rig.StepUntil(() =>
        {
            var now = HomeDirector.Director?.data.effectManager?.NowData;
            // A new pop-up is recognised only by its text, so neighbouring pop-ups need different
            // texts. Passing the same list to a second call keeps a pop-up that is still up from
            // being recorded twice.
            if (now != null && (seen.Count == 0 || seen[^1].Text != now.text)) seen.Add((Time.UnscaledTimeAsDouble, now.text));
            return until();
        }, frames);
    }

    [Fact]
    public void Rewards_queued_on_another_screen_play_in_order_after_the_home_loads_at_least_250_ms_apart()
    {
        using var h = new HomeHarness(d => Level(d, 1));
        RegisterOtherScene();
        Go(h, OtherScene);
        Assert.Null(HomeDirector.Director);
        HomeDirector.Add(new ItemDirection(GetItemEffectManager.Icon.Coin, "7"));
        HomeDirector.Add(new ItemDirection(GetItemEffectManager.Icon.Ticket, "2"));
        HomeDirector.Add(new ItemDirection(GetItemEffectManager.Icon.Coin, "30"));
        h.Rig.Step(30);
        // Thirty frames without a director take nothing from the queue.
        Assert.Equal(3, HomeDirector.QueuedCount);

        Kuon.Frame.Scenes.SceneSystem.Instance!.Load(Kuon.Frame.Scenes.SceneSystem.Type.SCENE, GameScene.SceneName);
        var seen = new List<(double At, string Text)>();
        // The order of the conditions matters: Effects goes through Director, which is null away
        // from the home, so the loaded scene and the emptied queue are tested first.
        WatchPopUps(h, seen, () => h.Rig.Loaded(GameScene.SceneName) && HomeDirector.QueuedCount == 0 && Effects.Waiting == 0, 1200);
        Assert.Equal(["7", "2", "30"], seen.Select(s => s.Text).ToArray());
        // The small tolerance absorbs rounding in the clock: starts at 2.00 and 2.25 pass even if
        // their difference comes out a hair under 0.25.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i].At - seen[i - 1].At >= 0.25 - 1e-6, $"pop-up {i} came {seen[i].At - seen[i - 1].At:0.000} s after the one before");
    }

    [Fact]
    public void Five_pop_ups_in_one_frame_grow_their_pool_from_three_to_five_and_a_clock_set_back_does_not_hold_them()
    {
        using var h = new HomeHarness(d => Level(d, 1));
        var pool = Effects.pool!;
        Assert.Equal(ItemEffectPool.FirstObjCount, pool.Size);
        for (int i = 0; i < 5; i++) HomeDirector.Add(new ItemDirection(GetItemEffectManager.Icon.Coin, (i + 1).ToString()));
        var seen = new List<(double At, string Text)>();
        // Stops while three pop-ups still wait, so the clock below is set back in the middle of
        // the spacing.
        WatchPopUps(h, seen, () => Effects.Waiting == 3);
        // Gaps measured on this clock would stretch by an hour and overrun the 60 frames allowed
        // next.
        h.Session.Clock.Advance(TimeSpan.FromHours(-1)); // the autumn hour
        WatchPopUps(h, seen, () => Effects.Waiting == 0, 60);
        Assert.Equal(["1", "2", "3", "4", "5"], seen.Select(s => s.Text).ToArray());
        // the pop-up animation (1.5 s) outlasts the four 250 ms gaps: all five are up at once
        Assert.Equal(5, pool.Size);
        Assert.True(h.Rig.StepUntil(() => !pool.IsPlaying, 240));
        // The grown pool keeps its size once the animations are over; it does not shrink back to
        // three.
        Assert.Equal(5, pool.Size);
    }

    [Fact]
    public void A_sync_count_keeps_its_panel_in_until_a_later_experience_animation_has_ended()
    {
        using var h = new HomeHarness(d => Level(d, 1));
        var sync = Director.data.homeSync!;
        HomeDirector.Add(new SyncDirection(30, 5000));
        HomeDirector.Add(new ExpDirection(10, 0, 0));
        // Once the experience direction is current, the sync count has finished at 5000 + 30 =
        // 5030, yet its panel must still be active. It goes only when the queue stops playing.
        Assert.True(h.Rig.StepUntil(() => HomeDirector.Director!.Current is ExpDirection, 120));
        Assert.Equal(5030, sync.showSync);
        Assert.True(sync.directionActive);
        Assert.True(h.Rig.StepUntil(() => !HomeDirector.IsPlaying, 600));
        Assert.False(sync.directionActive);
    }

    [Fact]
    public void An_experience_animation_that_fills_the_gauge_sounds_once_and_waits_for_the_reward_dialog()
    {
        using var h = new HomeHarness(d => Level(d, 1, relation: 90));
        int coins = HomeHarness.Save.ItemData.GetItemCount(Kuon.Data.Master.ItemInfo.Item.ID.Coin);
        // The points are saved at once and capped: 90 + 20 = 110 is stored as 100 before a single
        // frame runs. The shown gauge follows through the animation.
        Gauge.AddRelation(20);
        Assert.Equal(100, HomeHarness.Save.CharacterData.Relation);
        Assert.True(h.Rig.StepUntil(() => Reward.IsShowing, 600));
        Assert.Equal(1, Director.data.ExpMaxSePlays);
        Assert.Equal(100, Gauge.ShowRelation);
        h.Rig.Step(60);
        Assert.True(HomeDirector.IsPlaying); // the animation waits for the dialog
        // The 500 coins and the level bonus flag are already in the save while the dialog is open;
        // the button only lets the queue go on.
        Assert.Equal(coins + 500, HomeHarness.Save.ItemData.GetItemCount(Kuon.Data.Master.ItemInfo.Item.ID.Coin));
        Assert.True(HomeHarness.Save.CharacterData.GetRelationLevelBonus[1]);
        Reward.OnButton();
        Assert.True(h.Rig.StepUntil(() => !HomeDirector.IsPlaying, 60));
        // Read a second time to show that closing the dialog does not repeat the sound.
        Assert.Equal(1, Director.data.ExpMaxSePlays);
        Assert.True(Gauge.IsEvolution);
    }

    [Fact]
    public void An_experience_animation_that_does_not_fill_the_gauge_ends_without_sound_or_dialog()
    {
        using var h = new HomeHarness(d => Level(d, 1, relation: 0));
        Gauge.AddRelation(10);
        // No frame has been stepped yet: on an idle queue AddRelation makes its direction current
        // immediately.
        var exp = Assert.IsType<ExpDirection>(HomeDirector.Director!.Current);
        Assert.Equal(10, exp.Exp);
        Drain(h);
        Assert.Equal(0, Director.data.ExpMaxSePlays);
        Assert.False(Reward.IsShowing);
        Assert.Equal(10, Gauge.ShowRelation);
        Assert.Equal(0, Director.data.reactionExpBar!.Value);
    }

    [Fact]
    public void A_follow_up_hung_on_an_empty_queue_runs_at_once_and_one_on_the_last_direction_after_it()
    {
        using var h = new HomeHarness(d => Level(d, 1));
        var order = new List<string>();
        // With nothing queued the callback runs inside this call, which is why the list is checked
        // without stepping.
        HomeDirector.AddCallbackToLastDirection(() => order.Add("empty"));
        Assert.Equal(["empty"], order);
        HomeDirector.Add(new ExpDirection(10, 0, 0));
        HomeDirector.Add(new ItemDirection(GetItemEffectManager.Icon.Coin, "3"));
        // Hangs on the item direction, the last one added, and not on the experience direction
        // before it.
        HomeDirector.AddCallbackToLastDirection(() => order.Add("last"));
        Assert.True(HomeDirector.CheckDirection(typeof(ItemDirection)));
        Assert.False(HomeDirector.CheckDirection(typeof(ExpAddStoryDirection)));
        Drain(h);
        Assert.Equal(["empty", "last"], order);
    }

    [Fact]
    public void A_particle_whose_curve_never_arrives_ends_after_three_seconds_and_the_queue_goes_on()
    {
        using var h = new HomeHarness(d => Level(d, 1));
        // A curve fixed at 0.5 never reaches its end, so only the time limit can finish the
        // particle. The queue must still be playing after 120 frames and be empty within 360 more.
        foreach (var kind in Director.data.expManager!.list) kind.timeMin = kind.timeMax = _ => 0.5f;
        HomeDirector.Add(new ExpDirection(10, 0, 0));
        HomeDirector.Add(new ItemDirection(GetItemEffectManager.Icon.Coin, "5"));
        h.Rig.Step(120);
        Assert.True(HomeDirector.IsPlaying);
        Assert.True(h.Rig.StepUntil(() => HomeDirector.QueuedCount == 0, 60 * 6));
    }

    [Fact]
    public void A_direction_needing_parts_a_screen_lacks_waits_there_in_order_for_the_home()
    {
        using var h = new HomeHarness(d => Level(d, 1));
        RegisterOtherScene();
        Go(h, OtherScene);
        // a screen whose player has only the item pop-ups
        var other = new GameObject("Player");
        var effects = GameObject.CreateUI("Effects").AddComponent<GetItemEffectManager>();
        // This director is given an effect manager but no experience parts, so it could play the
        // item direction and not the experience one.
        var player = other.AddComponent<HomeDirector>(d => d.data.effectManager = effects);
        h.Rig.Step(2);
        Assert.Same(player, HomeDirector.Director);
        HomeDirector.Add(new ExpDirection(10, 0, 0));
        HomeDirector.Add(new ItemDirection(GetItemEffectManager.Icon.Coin, "9"));
        h.Rig.Step(30);
        // The item could be shown here, but it stands behind the experience direction and must not
        // overtake it. Both stay queued.
        Assert.False(HomeDirector.IsPlaying);
        Assert.Equal(2, HomeDirector.QueuedCount);
        Assert.Equal(0, effects.Waiting);

        Go(h, GameScene.SceneName);
        Assert.True(h.Rig.StepUntil(() => HomeDirector.Director?.Current is ExpDirection, 120));
        // The direction being played no longer counts as queued, so only the item is left.
        Assert.Equal(1, HomeDirector.QueuedCount);
        Drain(h);
    }

    [Fact]
    public void After_warm_up_a_hundred_more_rewards_leave_every_pool_as_large_as_it_was()
    {
        using var h = new HomeHarness(d => Level(d, 1));
        Kuon.Engine.Core.RandomGen.Seed(7);
        var pools = Kuon.Engine.Core.EngineObject.FindObjectsOfType<ItemEffectPool>(includeInactive: true);
        // Hides RewardRig.Reward inside this test. The flag is true for every tenth call, which
        // gives 3 of the 30 warm-up rewards and 10 of the 100 measured ones.
        void Reward(bool exp)
        {
            var r = new ItemResult(null, 7, exp ? 1 : 0, 1, 0);
            r.GetExecute();
            r.RegistEffect();
            h.Rig.Step(30);
        }
        for (int i = 0; i < 30; i++) Reward(i % 10 == 0);
        Drain(h);
        // Drain watches only the queue, so these extra frames give effects already started time to
        // finish before the sizes are read.
        h.Rig.Step(120);
        var sizes = pools.Select(p => p.Size).ToArray();
        for (int i = 0; i < 100; i++) Reward(i % 10 == 0);
        Drain(h, 2400);
        h.Rig.Step(120);
        Assert.Equal(sizes, pools.Select(p => p.Size).ToArray());
    }
}
