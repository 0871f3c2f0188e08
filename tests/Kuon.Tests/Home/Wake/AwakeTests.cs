/*
 * Plays the wake-up sequence frame by frame, from the alarm or the high-touch bar through the
 * morning talk, the touch of both hands, the bonus dialog with its optional video, and the
 * schedule talk to the waiting home. Woken brings the home to the high-touch phase, HighTouch
 * performs the gesture, and ResultUp with Press reads and answers the bonus dialog. StepUntil
 * gives each wait a limit in frames, so a sequence that stalls fails its assertion.
 * CharaStateAwake.Random is static, so a test that pins it puts the random draw back in a finally
 * block.
 */
using Kuon.Calendar;
using Kuon.Data.Master;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.Home.Reactions;
using Kuon.Home.Rewards;
using State = Kuon.Home.GameScene.State;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using ItemID = Kuon.Data.Master.ItemInfo.Item.ID;
using Fase = Kuon.Home.CharaStateAwake.Fase;

namespace Kuon.Tests.Home.Wake;

public class AwakeTests
{
    private static readonly DateTime Sunday = WakeHarness.Sunday;

    /// <summary>
    /// The state object comes out of the character's private fields by reflection in StateOf, so
    /// renaming those fields fails at run time and not at compile time.
    /// </summary>
    private static CharaStateAwake AwakeOf(WakeHarness w) => WakeHarness.StateOf<CharaStateAwake>(w.H.Character, Kuon.Home.Character.State.Awake);

    /// <summary>
    /// Keeps the order of play and takes the earliest match, so later talks do not matter; First
    /// throws when none of the wanted talks was played.
    /// </summary>
    private static (Ident, int) FirstTalk(WakeHarness w, params Ident[] of) =>
        w.Talk.Played.Where(p => of.Contains(p.Identifier)).Select(p => (p.Identifier, p.Id)).First();

    /// <summary>
    /// In the rows with a lateness the alarm works out at 07:00 (07:20 less 20 minutes). Ten
    /// minutes late still gets the ordinary talk and twenty gets the late one; 1 h 50 min of sleep
    /// selects entry 4, while 2.5 hours falls back to entry 1.
    /// </summary>
    public static TheoryData<string, double, double, Ident, int> MorningTalks => new()
    {
        // woken at, minutes after the 04:00 alarm (NaN: the high-touch bar), hours asleep (0: unknown) -> talk
        { "04:59", double.NaN, 0, Ident.Morning, 0 },
        { "05:00", double.NaN, 0, Ident.Morning, 1 },
        { "23:59", double.NaN, 0, Ident.Morning, 3 },
        { "07:10", 10, 0, Ident.Morning, 1 },
        { "07:20", 20, 0, Ident.MorningLate, 1 },
        { "07:05", 5, 1 + 50 / 60.0, Ident.Morning, 4 },
        { "07:05", 5, 2.5, Ident.Morning, 1 },
    };

    [Theory, MemberData(nameof(MorningTalks))]
    public void The_morning_talk_follows_the_hour_the_lateness_and_how_long_she_slept(string at, double late, double asleep, Ident ident, int entry)
    {
        var time = Sunday + TimeSpan.Parse(at);
        // Without a lateness the alarm is set to the waking time itself, so the hour alone decides
        // the talk.
        var alarmTime = double.IsNaN(late) ? time : time.AddMinutes(-late);
        using var w = new WakeHarness(time, hour: alarmTime.Hour, minute: alarmTime.Minute);
        // Zero leaves the provider's sleep time as it is; 1 h 50 min before 07:05 sets it to
        // 05:15.
        if (asleep > 0) w.Provider.SleepTime = time.AddHours(-asleep);
        if (double.IsNaN(late)) w.Alarm.GoHighTouch();
        else w.Alarm.GoAlarmStateFromTalk(WakeHarness.AlarmId, false, false);
        w.Step(2);
        Assert.Equal(State.WakeUp, w.Scene.GetState);
        Assert.Equal((ident, entry), FirstTalk(w, Ident.Morning, Ident.MorningLate));
    }

    /// <summary>
    /// The first pointer goes down on the left hand and is not lifted before the second goes down
    /// on the right, so both presses overlap as the gesture requires. BothUp then ends them
    /// together.
    /// </summary>
    private static void HighTouch(WakeHarness w)
    {
        var s = w.H.Session;
        // her raised hands settle first
        w.Step(30);
        var l = w.H.ScreenOfDrawable(Kuon.Home.ModelLinker.HandLName);
        s.Backend.PointerDown(l);
        w.Step(2);
        // Looked up only after the left hand has been pressed for two frames, so the point matches
        // where the right hand is drawn by then.
        var r = w.H.ScreenOfDrawable(Kuon.Home.ModelLinker.HandRName);
        s.Backend.PointerMove(r);
        w.Step();
        s.Backend.SecondaryDown(r);
        w.Step(2);
        s.Backend.BothUp(r);
        w.Step(2);
    }

    /// <summary>
    /// The bonus date is set far back before the caller's setup runs, so the bonus is due by
    /// default and a test can mark it taken by overriding the date. Talks end at once, which lets
    /// three frames reach the high-touch phase.
    /// </summary>
    private static WakeHarness Woken(DateTime at, int bonus = 7, Action<Kuon.Data.Records.SaveData>? setup = null)
    {
        var w = new WakeHarness(at, setup: d => { d.UserData.HighTouchBonusTime = new DateTime(2000, 1, 1); setup?.Invoke(d); });
        w.Save.UserData.HighTouchBonus = bonus;
        w.Talk.EndAtOnce = true;
        w.Alarm.GoHighTouch();
        w.Step(3);
        return w;
    }

    private static DialogUI Dialog => DialogSystem.Instance!.CurrentDialog!;
    private static GetItemResult Result(WakeHarness w) => w.Provider.getItemResult!;
    /// <summary>
    /// Destroyed buttons are filtered out before their game object is read, and hidden ones are
    /// dropped, leaving the visible labels in button order.
    /// </summary>
    private static string[] ResultButtons(WakeHarness w) =>
        Result(w).Buttons.Where(b => !b.IsDestroyed && b.GameObject.ActiveSelf).Select(b => b.text!.Value).ToArray();
    /// <summary>
    /// Compares the whole label list, which tells the two-button offer from the closing page with
    /// its single OK button.
    /// </summary>
    private static bool ResultUp(WakeHarness w, params string[] buttons) => Result(w).IsShowing && ResultButtons(w).SequenceEqual(buttons);
    private static string ResultText(WakeHarness w) => Result(w).text!.Value;

    /// <summary>
    /// Calls the dialog's click handler by index instead of sending a pointer event; on the offer,
    /// 0 takes the bonus as it is and 1 starts the video.
    /// </summary>
    private static void Press(WakeHarness w, int button)
    {
        Result(w).OnClick(button);
        w.Step(3);
    }

    [Fact]
    public void Both_hands_touched_at_once_open_the_bonus_with_its_texts_and_buttons()
    {
        // Pinning each draw to its minimum makes the coin amount exactly 313. The restored draw
        // passes max + 1 because Next leaves out its upper bound, while max here can be drawn.
        CharaStateAwake.Random = (min, _) => min;
        try
        {
            using var w = Woken(Sunday.AddHours(7));
            Assert.Equal(Fase.HighTouch, AwakeOf(w).NowFase);
            Assert.True(w.Provider.HandLRaycaster!.RaycastTarget);
            Assert.All(w.Provider.tapRemindEffect, m => Assert.True(m!.ActiveSelf));
            int coins = w.Save.ItemData.GetItemCount(ItemID.Coin);
            HighTouch(w);
            Assert.All(w.Provider.tapRemindEffect, m => Assert.False(m!.ActiveSelf));
            Assert.Equal(Fase.Bonus, AwakeOf(w).NowFase);
            Assert.True(w.Log.Any("ハイタッチボーナス"));
            // Taking the bonus clears the time of the last day evaluation.
            Assert.Equal(default, w.Save.UserData.SleepBonusTime);
            Assert.True(w.H.Rig.StepUntil(() => ResultUp(w, "そのまま獲得", "動画視聴して倍にする"), 120));
            Assert.Equal(CharaStateAwake.HTBonusTitle, Result(w).title!.Value);
            Assert.Equal("動画を視聴することで\n倍の報酬を獲得できます。", ResultText(w));
            // before the choice the base is already granted and the day's bonus taken, so a close here loses nothing
            Assert.Equal(coins + 313, w.Save.ItemData.GetItemCount(ItemID.Coin));
            Assert.False(HighTouchBonusUtil.CheckGetBonus(w.Now));
            Press(w, 0);
            Assert.True(w.H.Rig.StepUntil(() => ResultUp(w, "OK"), 120));
            Assert.Equal("報酬を獲得しました。", ResultText(w));
            // The same total as before the press: the plain choice only confirms coins that were
            // already granted.
            Assert.Equal(coins + 313, w.Save.ItemData.GetItemCount(ItemID.Coin));
            Assert.False(HighTouchBonusUtil.CheckGetBonus(w.Now));
            Press(w, 0);
            Assert.True(w.H.Rig.StepUntil(() => w.Scene.GetState == State.Wait, 300));
            Assert.Contains(w.Talk.Played, p => p.Identifier == Ident.MorningDate && p.Id == 0);
        }
        finally { CharaStateAwake.Random = (min, max) => System.Random.Shared.Next(min, max + 1); }
    }

    /// <summary>
    /// The same 7 points give 313 to 412 coins and 152 to 200 sync, depending on the draws.
    /// </summary>
    public static TheoryData<bool, int, int> Draws => new()
    {
        // the random factors at their lowest or highest -> coins, sync of 7 bonus points (counted as 10)
        { false, 313, 152 },
        { true, 412, 200 },
    };

    [Theory, MemberData(nameof(Draws))]
    public void Seven_points_count_as_ten_in_the_coin_and_sync_amounts(bool high, int coins, int sync)
    {
        CharaStateAwake.Random = (min, max) => high ? max : min;
        try
        {
            // Only the row at 0 sets sync and a ticket, so expecting both shows that 7 points are
            // not moved up to the row at 10, although the amounts count them as ten.
            var rows = new List<HTBonusInfo.BonusParam> { new() { point = 0, coin = true, sync = true, ticket = 1 }, new() { point = 10, coin = true } };
            var r = CharaStateAwake.MakeBonus(7, rows, [])!;
            Assert.Equal((coins, sync, 1), (r.Coin.Value, r.Sync.Value, r.Ticket.Value));
            // A table whose lowest row starts at 8 has nothing for 7 points, and the result is
            // null instead of an empty bonus.
            Assert.Null(CharaStateAwake.MakeBonus(7, [new HTBonusInfo.BonusParam { point = 8 }], []));
        }
        finally { CharaStateAwake.Random = (min, max) => System.Random.Shared.Next(min, max + 1); }
    }

    /// <summary>
    /// With the bonus date already on Sunday, the gesture opens no result dialog. The clothes phase
    /// must not have begun right after the touch, yet the home has to be waiting within 120 frames.
    /// </summary>
    [Fact]
    public void A_taken_bonus_goes_on_to_the_clothes_after_a_second()
    {
        using var w = Woken(Sunday.AddHours(7), setup: d => d.UserData.HighTouchBonusTime = Sunday);
        HighTouch(w);
        Assert.True(w.Log.Any("ハイタッチボーナス済み"));
        Assert.NotEqual(Fase.ChangeClothes, AwakeOf(w).NowFase);
        Assert.True(w.H.Rig.StepUntil(() => w.Scene.GetState == State.Wait, 120));
        Assert.False(Result(w).IsShowing);
    }

    /// <summary>
    /// The base of 313 is granted before the choice, so a watched video adds a second 313 to make
    /// 626, and the other endings add nothing.
    /// </summary>
    public static TheoryData<string, int, bool> AdOutcomes => new()
    {
        // how the video ends -> coins granted in all (base 313), doubled text
        { "watched", 626, true },
        { "dismissed", 313, false },
        { "not ready", 313, false },
    };

    [Theory, MemberData(nameof(AdOutcomes))]
    public void The_video_doubles_the_bonus_only_when_watched_and_the_sequence_goes_on(string outcome, int granted, bool doubled)
    {
        CharaStateAwake.Random = (min, _) => min;
        try
        {
            using var w = Woken(Sunday.AddHours(7));
            int coins = w.Save.ItemData.GetItemCount(ItemID.Coin);
            HighTouch(w);
            Assert.True(w.H.Rig.StepUntil(() => ResultUp(w, "そのまま獲得", "動画視聴して倍にする"), 120));
            var ads = Kuon.Ads.AdsSystem.Instance!;
            // Has to be set before the press, since pressing button 1 is what asks for the video.
            if (outcome == "not ready") ((Kuon.Ads.SimulatedRewardedVideo)ads.Service!).Outcome = Kuon.Ads.SimulatedAdOutcome.Unavailable;
            Press(w, 1);
            if (outcome == "dismissed") { Assert.True(ads.IsShowing); ads.Dismiss(); }
            // The video is left to run out by itself here; in the "not ready" case neither wait
            // applies and the closing page is expected directly.
            if (outcome == "watched") Assert.True(w.H.Rig.StepUntil(() => !ads.IsShowing, 600));
            Assert.True(w.H.Rig.StepUntil(() => ResultUp(w, "OK"), 300));
            Assert.Equal(doubled ? "動画視聴を行なったため\n倍の報酬を獲得しました。" : "報酬を獲得しました。", ResultText(w));
            Assert.Equal(coins + granted, w.Save.ItemData.GetItemCount(ItemID.Coin));
            Press(w, 0);
            Assert.True(w.H.Rig.StepUntil(() => w.Scene.GetState == State.Wait, 300));
        }
        finally { CharaStateAwake.Random = (min, max) => System.Random.Shared.Next(min, max + 1); }
    }

    [Fact]
    public void An_answer_while_the_video_shows_is_refused()
    {
        using var w = Woken(Sunday.AddHours(7));
        HighTouch(w);
        Assert.True(w.H.Rig.StepUntil(() => ResultUp(w, "そのまま獲得", "動画視聴して倍にする"), 120));
        Press(w, 1);
        Assert.True(Kuon.Ads.AdsSystem.Instance!.IsShowing);
        // Goes straight to the state's handler, as an answer arriving behind the video would. The
        // bonus is not settled; a message says that playback has not finished.
        AwakeOf(w).OnBonusSelect(0);
        w.Step(20);
        Assert.Equal("広告の再生が完了していません。", Dialog.textsUi[0]!.Value);
    }

    /// <summary>
    /// At 02:30 on Monday the bonus still belongs to Sunday, so Sunday is the date saved, although
    /// the high-touch time itself is Monday 02:00.
    /// </summary>
    [Fact]
    public void An_alarm_answered_at_half_past_two_takes_the_bonus_of_the_previous_day()
    {
        var monday = Sunday.AddDays(1);
        using var w = new WakeHarness(monday.AddHours(2.5), hour: 2, setup: d => d.UserData.HighTouchBonusTime = new DateTime(2000, 1, 1));
        w.Talk.EndAtOnce = true;
        // Alarm ids run by weekday from 30 for Sunday, which makes 31 Monday's alarm.
        w.Alarm.GoAlarmStateFromTalk(31, false, false);
        w.Step(3);
        Assert.Equal(monday.AddHours(2), AwakeOf(w).HighTouchTime);
        HighTouch(w);
        Assert.True(w.H.Rig.StepUntil(() => ResultUp(w, "そのまま獲得", "動画視聴して倍にする"), 120));
        Press(w, 0);
        Assert.Equal(Sunday, w.Save.UserData.HighTouchBonusTime);
    }

    /// <summary>
    /// The bonus is marked as taken so that the gesture leads straight to the talks: the date, the
    /// first event by name, the number of the others (3 - 1 = 2), then the choice.
    /// </summary>
    [Fact]
    public void Three_events_today_name_the_first_count_the_others_and_offer_the_calendar()
    {
        var now = Sunday.AddHours(7);
        using var w = Woken(now, setup: d => d.UserData.HighTouchBonusTime = Sunday);
        var cal = CalendarSystem.Instance!;
        // The first name carries a format placeholder and a colour tag. It must reach the talk
        // wrapped in noparse with both unchanged, so that a user's text is shown literally.
        foreach (var (name, h) in new[] { ("{0}<color=red>会議</color>", 9), ("歯医者", 13), ("夕食", 19) })
            cal.AddEvent(CalendarEventStoreData.EventData.Create(name, -1, false, now.Year, now.Month, now.Day, h, 0, h + 1, 0, 0));
        // From here the talks wait for End, so each one and its arguments can be checked before
        // the next starts.
        w.Talk.EndAtOnce = false;
        HighTouch(w);
        Assert.True(w.H.Rig.StepUntil(() => w.Talk.IsTalk && w.Talk.Played[^1].Identifier == Ident.MorningDate, 200));
        w.Talk.End();
        w.Step(2);
        Assert.Equal((Ident.MorningSchedule, 0), (w.Talk.Played[^1].Identifier, w.Talk.Played[^1].Id));
        Assert.Equal("<noparse>{0}<color=red>会議</color></noparse>", w.Talk.Args[^1]![0]);
        w.Talk.End();
        w.Step(2);
        Assert.Equal((Ident.MorningSchedule, 2), (w.Talk.Played[^1].Identifier, w.Talk.Played[^1].Id));
        Assert.Equal("2", w.Talk.Args[^1]![0]);
        Assert.Equal(["確認する", "あとで"], w.ChoiceTexts());
        w.Answer("あとで");
        Assert.Equal((Ident.MorningSchedule, 5), (w.Talk.Played[^1].Identifier, w.Talk.Played[^1].Id));
        w.Talk.End();
        Assert.True(w.H.Rig.StepUntil(() => w.Scene.GetState == State.Wait, 60));
        Assert.Equal(now.Date, w.Save.UserData.LastLoginTime.Date);
    }

    /// <summary>
    /// Two events are enough to bring up the choice. Talks still end at once here, so the sequence
    /// runs on to it without help.
    /// </summary>
    [Fact]
    public void The_calendar_choice_loads_the_calendar()
    {
        var now = Sunday.AddHours(7);
        using var w = Woken(now, setup: d => d.UserData.HighTouchBonusTime = Sunday);
        var cal = CalendarSystem.Instance!;
        foreach (var h in new[] { 9, 13 })
            cal.AddEvent(CalendarEventStoreData.EventData.Create("予定", -1, false, now.Year, now.Month, now.Day, h, 0, h + 1, 0, 0));
        HighTouch(w);
        Assert.True(w.H.Rig.StepUntil(() => w.ChoiceTexts().Length == 2, 200));
        w.Answer("確認する");
        Assert.True(w.H.Rig.StepUntil(() => w.H.Rig.MainScene == CharaStateAwake.CalendarScene, 600));
    }
}
