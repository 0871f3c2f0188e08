/*
 * Follows a touch or keyword from CharaReaction to the talk that answers it. A paid reaction
 * changes coins, sync and the reaction count in the save at once, then queues its animations, and
 * the talk plays when they have finished. That is why many tests assert the save first, call
 * Settle, and only then look at the talk. Reaching the limit grants experience and starts the cool
 * time, during which answers play immediately and nothing is paid. Later tests cover the payment
 * sums, the talk checker queue and the coin pop-up.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Home;
using Kuon.Home.Reactions;
using Kuon.Home.Rewards;
using Kuon.TestSupport;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using TapType = Kuon.Home.Reactions.CharaReaction.TapType;

namespace Kuon.Tests.Home.Reactions;

public sealed class ReactionRoadTests
{
    public static TheoryData<TapType, Ident, int> Gestures => new()
    {
        // gesture on the nose -> the talk after the animations
        { TapType.LongTap, Ident.Nose, 1 },
        { TapType.Flick, Ident.Nose, 2 },
        { TapType.Swipe, Ident.Nose, 3 },
        { TapType.TwoTap, Ident.Nose, 4 },
    };

    [Theory, MemberData(nameof(Gestures))]
    public void A_gesture_pays_one_talk_counts_and_answers_with_the_body_part_after_the_animations(TapType gesture, Ident part, int entry)
    {
        using var r = new ReactionRig(d => d.UserData.Sync = 1000);
        // Set again after the rig is built, because sync decays during the first frames and the
        // sum below needs exactly 1000.
        ReactionRig.Save.UserData.Sync = 1000;
        // Fixes the coin draw at 11, so the payment can be checked exactly.
        RandomGen.Scripted = new Queue<int>([11]);
        int coins = r.Coins;
        var e = r.On("Nose");
        switch (gesture)
        {
            case TapType.LongTap: r.Reaction.OnLongTap(e); break;
            case TapType.Flick: r.Reaction.OnFlick(e); break;
            case TapType.Swipe: r.Reaction.OnSwipe(e); break;
            default: r.Reaction.OnTwoTap(e); break;
        }
        Assert.Empty(r.Talk.Played); // the answer waits for the coin and sync animations
        Assert.Equal(coins + 11, r.Coins);
        Assert.Equal(1, ReactionRig.Save.UserData.ReactionLimit);
        // Six percent of the distance to the threshold is added: (5000 - 1000) * 6 / 100 = 240, so
        // sync ends at 1240.
        Assert.Equal(1000 + (ReactionRig.Threshold - 1000) * 6 / 100, ReactionRig.Save.UserData.Sync);
        r.Settle();
        Assert.Equal((part, entry), r.Last);
        Assert.Equal(part, ReactionRig.Save.IdlingVoiceData.TouchIdentifier);
        // The change must also reach the written save data, so this steps until the file holds the
        // new count.
        Assert.True(r.Home.Rig.StepUntilWritten(() => r.Home.Rig.ReadSaveData().UserData.ReactionLimit == 1));
    }

    [Fact]
    public void A_plain_tap_on_the_character_pays_and_answers_with_a_chosen_talk()
    {
        using var r = new ReactionRig(d => d.UserData.Sync = 1000);
        int coins = r.Coins;
        // Goes through the screen and its hit test, unlike the direct gesture calls above.
        r.Session.Tap(r.Home.ScreenOfDrawable("HIT_Nose"));
        r.Settle();
        // CoinMax is exclusive, so only 10 or 11 can be paid.
        Assert.InRange(r.Coins - coins, ReactionRig.CoinMin, ReactionRig.CoinMax - 1);
        Assert.Equal(1, ReactionRig.Save.UserData.ReactionLimit);
        var played = Assert.Single(r.Talk.Played);
        Assert.NotEqual(Ident.NoReaction, played.Identifier);
        // A plain tap does not answer for the body part it hits, even though it landed on the
        // nose.
        Assert.NotEqual(Ident.Nose, played.Identifier);
    }

    [Fact]
    public void A_keyword_pays_and_answers_with_its_talk()
    {
        using var r = new ReactionRig();
        int coins = r.Coins;
        Assert.True(r.Reaction.OnVoice(GameScene.Ohayou));
        Assert.Empty(r.Talk.Played);
        r.Settle();
        Assert.Equal((Ident.Voice_Ohayo_Home, 0), r.Last);
        Assert.True(r.Coins > coins);
        Assert.Contains(GameScene.Ohayou, ReactionRig.Save.CharacterData.VoiceRecoWord);
    }

    [Fact]
    public void A_keyword_without_a_usable_row_or_with_the_character_covered_is_refused_and_changes_nothing()
    {
        using var r = new ReactionRig();
        int coins = r.Coins;
        Assert.False(r.Reaction.OnVoice(16)); // its row names no talk
        Assert.False(r.Reaction.OnVoice(999));
        var cover = GameObject.CreateUI("Cover", r.Home.Scene.Transform);
        // The cover fills the screen in front of the character, and the step below lets it take
        // effect before the keyword is tried.
        cover.RectTransform!.Stretch();
        cover.AddComponent<Kuon.Engine.UI.Image>();
        r.Session.Step();
        Assert.False(r.Reaction.OnVoice(GameScene.Ohayou));
        // Time passes before the checks, so that a payment or talk queued by mistake would show
        // up.
        r.Settle();
        Assert.Empty(r.Talk.Played);
        Assert.Equal(coins, r.Coins);
        Assert.Equal(0, ReactionRig.Save.UserData.ReactionLimit);
        Assert.Empty(ReactionRig.Save.CharacterData.VoiceRecoWord);
    }

    public static TheoryData<int, Ident, int> CoolWords => new()
    {
        // keyword during the cool time -> its talk (nothing paid or counted)
        { GameScene.Ohayou, Ident.Voice_Ohayo_Home_Cooltime, 1 },
        { 30, Ident.NoReaction, 0 }, // a row with one identifier: the second is none
    };

    [Theory, MemberData(nameof(CoolWords))]
    public void During_the_cool_time_a_keyword_plays_its_cool_talk_at_once_and_nothing_is_paid(int word, Ident talk, int entry)
    {
        // A row for word 30 with a single identifier is appended to the real table. The cool time
        // uses the second identifier, so this row has to fall back to NoReaction.
        var table = MasterDataLoader.Load<HomeVoiceInfo>("Assets/HomeVoiceInfo")!;
        var voice = new HomeVoiceInfo
        {
            TalkVoiceSheet = new HomeVoiceInfo.TalkVoice { Param = [.. table.TalkVoiceSheet.Param, new() { WordID = 30, identifier = [Ident.Voice_Arigato_Home] }] },
        };
        using var r = new ReactionRig(voice: voice);
        r.CoolTime();
        int coins = r.Coins, sync = ReactionRig.Save.UserData.Sync;
        // The keyword counts as accepted although it pays nothing, and it is still recorded and
        // saved, as the last check shows.
        Assert.True(r.Reaction.OnVoice(word));
        Assert.Equal((talk, entry), r.Last);
        Assert.Equal((coins, sync, ReactionRig.Limit), (r.Coins, ReactionRig.Save.UserData.Sync, ReactionRig.Save.UserData.ReactionLimit));
        Assert.True(r.Home.Rig.StepUntilWritten(() => r.Home.Rig.ReadSaveData().CharacterData.VoiceRecoWord.Contains(word)));
    }

    [Fact]
    public void During_the_cool_time_a_touch_plays_only_the_no_reaction_talk()
    {
        using var r = new ReactionRig();
        r.CoolTime();
        int coins = r.Coins;
        var bonus = ReactionRig.Save.UserData.HighTouchBonus;
        r.Reaction.OnLongTap(r.On("Hair"));
        Assert.Equal((Ident.NoReaction, 0), r.Last);
        r.Settle();
        // Still one talk after settling: no reward or second answer was queued behind it.
        Assert.Single(r.Talk.Played);
        Assert.Equal((coins, ReactionRig.Limit, bonus), (r.Coins, ReactionRig.Save.UserData.ReactionLimit, ReactionRig.Save.UserData.HighTouchBonus));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(90, 1)]
    public void The_reaction_that_reaches_the_limit_grants_the_experience_once_and_plays_the_limit_talk(int relation, int entry)
    {
        using var r = new ReactionRig(d =>
        {
            // One below the limit, so a single touch completes the count.
            d.UserData.ReactionLimit = ReactionRig.Limit - 1;
            d.CharacterData.Relation = relation;
        });
        r.Reaction.OnLongTap(r.On("Hair"));
        Assert.True(r.Manager.IsCooltime);
        Assert.Equal(relation + ReactionRig.GetExp, ReactionRig.Save.CharacterData.Relation);
        Assert.Equal(r.Now, ReactionRig.Save.UserData.ReactionMaxtime);
        // The save is already updated here, but the sound waits for the gauge to fill.
        Assert.Equal(0, r.Gage.LimitSePlays);
        r.Session.StepSeconds(ReactionManager.EffectDuration + 0.1f);
        Assert.Equal(1, r.Gage.LimitSePlays); // when the fill tween has ended
        Assert.Equal(1f, r.Gage.Fill, 3);
        r.Settle(4);
        if (entry == 1)
        {
            // the full gauge pays the level's reward first; its dialog closes before the answer
            var reward = Kuon.Engine.Core.EngineObject.FindObjectOfType<Kuon.Home.Relation.RewardDialog>()!;
            Assert.True(reward.IsShowing);
            reward.OnButton();
            r.Settle();
        }
        Assert.Equal((Ident.UIEvent, entry), r.Last);
        r.Talk.End();
        // A touch in the cool time must not grant the experience a second time.
        r.Reaction.OnLongTap(r.On("Hair"));
        Assert.Equal((Ident.NoReaction, 0), r.Last);
        Assert.Equal(relation + ReactionRig.GetExp, ReactionRig.Save.CharacterData.Relation);
    }

    [Fact]
    public void With_a_called_wake_up_alarm_a_touch_opens_its_high_touch_and_grants_nothing()
    {
        using var r = new ReactionRig();
        ReactionRig.CallAlarm(30);
        int coins = r.Coins;
        r.Reaction.OnLongTap(r.On("Hair"));
        r.Settle();
        Assert.Equal(GameScene.State.WakeUp, r.Home.Scene.GetState);
        // The called alarm is used up: -1 means none is waiting.
        Assert.Equal(-1, Kuon.Alarm.AlarmSystem.Instance!.CalledNormalAlarmId);
        Assert.Equal((coins, 0), (r.Coins, ReactionRig.Save.UserData.ReactionLimit));
        Assert.DoesNotContain(r.Talk.Played, p => p.Identifier == Ident.Hair);
    }

    [Fact]
    public void Coins_are_drawn_from_the_minimum_up_to_below_the_maximum_and_raised_by_the_coin_bonus()
    {
        using var r = new ReactionRig();
        var seen = new HashSet<int>();
        for (int i = 0; i < 120; i++)
        {
            // The count is reset on each pass, otherwise the cool time would begin at ten and the
            // remaining passes would pay nothing.
            ReactionRig.Save.UserData.ReactionLimit = 0;
            int before = r.Coins;
            r.Reaction.PlayReaction(r.On("Hair"), TapType.LongTap, -1);
            seen.Add(r.Coins - before);
        }
        // Over 120 draws both values are practically certain to turn up, and 12 must not.
        Assert.Equal([10, 11], seen.Order());
        ReactionRig.Save.CharacterData.CoinBonus = 50;
        RandomGen.Scripted = new Queue<int>([11]);
        int start = r.Coins;
        r.Reaction.PlayReaction(r.On("Hair"), TapType.LongTap, -1);
        // A bonus of 50 percent makes 11 into 16.5, and the fraction is dropped.
        Assert.Equal(16, r.Coins - start);
    }

    [Theory]
    [InlineData(1000, 20, 1288)]
    [InlineData(1000, 0, 1240)]
    [InlineData(9990, 0, 9991)]
    [InlineData(9999, 50, 9999)]
    public void Sync_moves_a_share_of_the_way_to_the_threshold_at_least_one_and_never_above_the_top(int sync, int bonus, int expected)
    {
        using var r = new ReactionRig(d => { d.UserData.Sync = sync; d.CharacterData.SyncBonus = bonus; });
        ReactionRig.Save.UserData.Sync = sync; // the decay of the first frames is not part of this
        r.Reaction.PlayReaction(r.On("Hair"), TapType.LongTap, -1);
        Assert.Equal(expected, ReactionRig.Save.UserData.Sync);
    }

    [Fact]
    public void A_level_without_a_talk_row_pays_nothing_and_the_answer_plays_at_once()
    {
        using var r = new ReactionRig(d => d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 40);
        int coins = r.Coins;
        using var log = new LogCapture();
        r.Reaction.OnLongTap(r.On("Ear"));
        // Without a row nothing is queued, so there is no animation to wait for and the answer
        // comes inside the call.
        Assert.Equal((Ident.Ear, 1), r.Last);
        Assert.Equal(coins, r.Coins);
        Assert.Equal(0, HomeDirector.QueuedCount);
    }

    [Fact]
    public void A_limit_below_one_and_an_empty_coin_range_still_count_and_pay()
    {
        // A limit of 0 is raised to 1, so the first touch already starts the cool time. The empty
        // range from 7 to 7 pays its minimum.
        using var r = new ReactionRig(level1: row => ReactionRig.With(row, talkLimit: 0, coinMin: 7, coinMax: 7));
        Assert.Equal(1, r.Manager.Limit);
        int coins = r.Coins;
        r.Reaction.OnLongTap(r.On("Ear"));
        Assert.Equal(coins + 7, r.Coins);
        Assert.True(r.Manager.IsCooltime);
    }

    [Fact]
    public void With_nothing_queued_or_playing_a_follow_up_runs_at_once()
    {
        using var r = new ReactionRig();
        // The directions from the start of the home must end first, or the callback would be
        // attached to one of them.
        r.Settle();
        Assert.False(HomeDirector.IsPlaying);
        bool ran = false;
        HomeDirector.AddCallbackToLastDirection(() => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public void The_main_story_interval_follows_the_highest_level_reached()
    {
        using var r = new ReactionRig();
        var c = ReactionRig.Save.CharacterData;
        var seen = new List<int>();
        for (int level = 1; level <= 11; level++)
        {
            // Only RelationLevel changes here. The interval is 1 for levels 1 and 2, 2 for levels
            // 3 and 4, 3 for levels 5 to 10, and 4 at level 11.
            c.RelationLevel = level;
            seen.Add(r.Reaction.GetMainTalkInterval());
        }
        Assert.Equal([1, 1, 2, 2, 3, 3, 3, 3, 3, 3, 4], seen);
    }

    [Fact]
    public void A_refill_starts_with_the_clothes_checker_and_leaves_out_the_rare_ones_until_their_turn()
    {
        using var r = new ReactionRig();
        using var log = new LogCapture();
        var reaction = r.Reaction;
        reaction.Refill();
        var queue = reaction.CheckerQueue.ToList();
        Assert.Equal((int)CharaReaction.TalkType.ChangeClothes, queue[0]);
        Assert.DoesNotContain(7, queue);
        Assert.DoesNotContain(8, queue);
        Assert.True(log.Any("排除:7"));
        // Sorted before comparing, so only the place of the first checker is fixed by this test.
        Assert.Equal([1, 2, 3, 4, 5, 9, 10, 11], queue.Skip(1).Order());
    }

    [Theory]
    [InlineData(13, false, false)]
    [InlineData(14, false, true)]
    [InlineData(18, false, true)]
    [InlineData(19, true, true)]
    public void The_memo_checker_joins_at_counter_plus_taken_24_and_the_calendar_at_19(int counter, bool memo, bool calendar)
    {
        using var r = new ReactionRig();
        for (int i = 0; i < counter; i++) r.Reaction.UpdateTalkCheckerCounter(0);
        r.Reaction.Refill();
        var queue = r.Reaction.CheckerQueue.ToList();
        Assert.Equal((memo, calendar), (queue.Contains(7), queue.Contains(8)));
    }

    [Theory]
    [InlineData("HIT_Body")]
    [InlineData("HIT_Hair")]
    public void A_paid_tap_s_coin_pop_up_shows_its_picture_and_amount_at_the_tap_and_inside_the_screen(string drawable)
    {
        using var r = new ReactionRig();
        var at = r.Home.ScreenOfDrawable(drawable);
        int coins = r.Coins;
        r.Session.Tap(at);
        GetItemEffect? pop = null;
        // Steps until an active pop-up exists, because it does not appear in the same moment as
        // the payment. The search stores what it found in pop for the checks below.
        Assert.True(r.Session.StepUntil(() => (pop = EngineObject.FindObjectsOfType<GetItemEffect>().FirstOrDefault(p => p.GameObject.ActiveSelf)) != null, 120), "no pop-up");
        Assert.NotNull(pop!.icon!.Sprite);
        Assert.Equal((r.Coins - coins).ToString(System.Globalization.CultureInfo.InvariantCulture), pop.value!.Value);
        var centre = Kuon.Engine.UI.RectTransformUtility.ScreenCenter(pop.RectTransform!)!.Value;
        // Half the width decides whether the pop-up is whole on the screen: one 100 wide must have
        // its centre between 50 and 670.
        float half = pop.RectTransform!.SizeDelta.X / 2;
        // placed within the spread around the tap (the headless screen is the canvas, 720 wide), and whole on it
        Assert.InRange(centre.X, at.X - GetItemEffectManager.RandWidth / 2f - 1, at.X + GetItemEffectManager.RandWidth / 2f + 1);
        Assert.InRange(centre.Y, at.Y - 2, at.Y + 2);
        Assert.True(centre.X - half >= 0 && centre.X + half <= 720, $"the pop-up runs off the screen at {centre.X}");
    }
}
