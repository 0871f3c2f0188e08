/*
 * Plays the video lottery on the home from the opening key to the prize: the question dialog
 * starts a simulated video, the end of the video leads to a draw, and the result dialog shows what
 * was paid. Draws are made predictable by scripting the random generator from an end callback that
 * is added before the lottery adds its own. The tests compare item counts, the watched counter,
 * voice input and the written save before and after. Other tests cover videos without reward,
 * damaged prize rows, the first-time tips and the ways out of the dialogs.
 */
using Kuon.Ads;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Tutorial;
using Kuon.Talk;
using Kuon.Tests.Home;
using Kuon.TestSupport;
using ItemId = Kuon.Data.Master.ItemInfo.Item.ID;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Ads;

public class VideoLotteryTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HomeHarness Home;

        /// <summary>
        /// Marking the lottery's tutorial as played keeps its tips from appearing on the first
        /// opening, where they would block the input that the tests need.
        /// </summary>
        public Rig(bool tutorialSeen = true)
        {
            Home = new HomeHarness(d =>
            {
                if (tutorialSeen) d.PlayedTutorialEx.Add((int)TutoEx.Lottery);
            });
            // With the network reported as present, a failure dialog names its code instead of the
            // no-network text, which the expected texts in Failures rely on.
            AdsSystem.NetworkCheck = () => true;
        }

        public HeadlessSession Session => Home.Session;
        public DialogUIVideoAds Lottery => Home.Scene.Dialogs.OfType<DialogUIVideoAds>().Single();
        public DialogUIVideo Result => Home.Scene.Dialogs.OfType<DialogUIVideo>().Single();
        public SimulatedRewardedVideo Video => (SimulatedRewardedVideo)AdsSystem.Instance!.Service!;
        public GameObject Button(GameObject panel, string name) => panel.Transform.Find("Window/" + name)!.GameObject;

        public void Open()
        {
            Session.PressKey(DialogUIVideoAds.OpenKey);
            Assert.True(Lottery.IsShowing);
        }

        public void Watch() => Session.Tap(Button(Lottery.video!, "Watch"));

        public void Dispose() => Home.Dispose();
    }

    /// <summary>
    /// The weights 10, 50, 80, 120 and 150 have the running sums 10, 60, 140, 260 and 410. So 10 is
    /// the last draw of prize 0 and 11 the first of prize 1, 60 and 61 lie either side of the next
    /// border, and 410 is the last draw of prize 4.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(60, 1)]
    [InlineData(61, 2)]
    [InlineData(410, 4)]
    public void A_watched_video_draws_by_the_weights_pays_the_prizes_row_counts_it_and_saves(int r, int prize)
    {
        using var rig = new Rig();
        var save = HomeHarness.Save;
        var items = save.ItemData;
        // Counts are taken for the whole enumeration, not just the prize's items, so a payment to
        // a wrong item is noticed too.
        var before = Enum.GetValues<ItemId>().ToDictionary(id => id, items.GetItemCount);
        uint watched = SaveSystem.Instance!.InfoData!.AdsLottery;
        rig.Open();
        Assert.Equal(before[ItemId.Coin].ToString(), rig.Lottery.coin!.Value);
        // runs just before the lottery hears the end: the draw it makes is r
        AdsSystem.Instance!.AddEndCallback((_, _) => RandomGen.Scripted = new Queue<int>([r]));
        // Has to come after the callback above is added: callbacks are called in the order they
        // were added, so the draw is scripted before the lottery makes it.
        rig.Watch();
        Assert.False(rig.Lottery.IsShowing);
        // The question has closed, but the overlay keeps the home covered until the video ends.
        Assert.True(rig.Lottery.inputOverlay!.ActiveSelf);
        Assert.True(rig.Lottery.IsExecuting);
        rig.Session.StepSeconds(AdsSystem.VideoSeconds + 0.5f);

        Assert.Equal(prize, rig.Result.prize);
        Assert.True(rig.Result.IsShowing);
        Assert.Equal(DialogUIVideoAds.ResultTexts[prize], rig.Lottery.text!.Value);
        Assert.StartsWith("おめでとうございます<br>", rig.Lottery.text.Value);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == prize), rig.Result.imageList.Select(i => i!.ActiveSelf));
        var row = MasterDataLoader.Load<LotteryInfo>(DialogUIVideo.LotteryPath)!.LotterySheet.Param[prize];
        var expected = new Dictionary<ItemId, int>(before);
        // Item k is paid with count k. Adding to the entry, rather than setting it, stays right
        // for a row that names an item twice.
        for (int k = 0; k < row.itemId.Count; k++) expected[row.itemId[k]] += row.itemCount[k];
        Assert.Equal(expected, Enum.GetValues<ItemId>().ToDictionary(id => id, items.GetItemCount));
        Assert.Equal(watched + 1, SaveSystem.Instance.InfoData.AdsLottery);
        Assert.Equal(prize, save.IdlingVoiceData.LotteryNum);
        Assert.True(save.IdlingVoiceData.IsValidLotteryRecord());
        Assert.Equal(expected[ItemId.Coin].ToString(), rig.Result.coin!.Value);
        // The save reaches the file some time after the payment. Waiting until the file holds the
        // same LotteryTick makes sure that the coins read next come from this draw's save.
        Assert.True(rig.Home.Rig.StepUntilWritten(() => rig.Home.Rig.ReadSaveData().IdlingVoiceData.LotteryTick == save.IdlingVoiceData.LotteryTick));
        Assert.Equal(expected[ItemId.Coin], rig.Home.Rig.ReadSaveData().ItemData.GetItemCount(ItemId.Coin));

        // the back key closes the result and goes no further
        rig.Session.PressKey(Key.Escape);
        Assert.False(rig.Result.IsShowing);
        Assert.False(DialogSystem.Instance!.IsShowing);
    }

    [Fact]
    public void Over_many_draws_every_prize_comes_and_five_is_the_most_frequent_and_one_the_rarest()
    {
        // The weights add up to 410 and each draw from 1 to 410 is made once, so the counts equal
        // the weights exactly and nothing depends on chance. The last prize gets 150 of 410, about
        // 37 percent, and the first 10, about 2 percent.
        int[] weights = [10, 50, 80, 120, 150];
        var counts = new int[5];
        for (int r = 1; r <= 410; r++) counts[DialogUIVideo.PrizeOf(r, weights)]++;
        Assert.Equal(weights, counts);
    }

    public static TheoryData<SimulatedAdOutcome, bool, string?> Failures => new()
    {
        { SimulatedAdOutcome.DisplayFailure, false, "[エラーコード:204]" },
        { SimulatedAdOutcome.Reward, true, "[" + AdsSystem.ClosedEarlyMessage + "]" },
        { SimulatedAdOutcome.Unavailable, false, "[初期化中：広告の再生準備ができていません。]" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_video_that_ends_without_reward_pays_nothing_counts_nothing_shows_why_and_gives_voice_input_back(
        SimulatedAdOutcome outcome, bool closeEarly, string? shown)
    {
        using var rig = new Rig();
        // the home has no voice commands of its own yet
        var voice = VoiceController.Instance ?? VoiceController.AddTo(rig.Home.Scene.Transform);
        rig.Session.Step();
        voice.SetEnable();
        // Gives voice input an active set, so the test can see it put aside during the video and
        // restored afterwards.
        voice.StartInput("set1", _ => true);
        rig.Video.Outcome = outcome;
        var items = HomeHarness.Save.ItemData;
        int coins = items.GetItemCount(ItemId.Coin);
        uint watched = SaveSystem.Instance!.InfoData!.AdsLottery;
        rig.Open();
        // heard just before the lottery: voice input is paused while the video runs
        (int stack, string? dic, bool blocked)? during = null;
        // The values are captured inside the callback because the lottery restores them right
        // after it. If the callback never came, during would stay null and the comparison below
        // would fail.
        AdsSystem.Instance!.AddEndCallback((_, _) => during = (voice.StackCount, voice.DicName, rig.Lottery.inputOverlay!.ActiveSelf));
        rig.Watch();
        if (closeEarly)
        {
            rig.Session.StepSeconds(1);
            Assert.True(DesktopActivity.ShowAds);
            Assert.True(rig.Lottery.inputOverlay!.ActiveSelf);
            rig.Session.Tap(rig.Video.closeControl!.GameObject);
        }
        // Also runs after an early close, so a reward arriving at the video's normal end would be
        // caught by the checks below.
        rig.Session.StepSeconds(AdsSystem.VideoSeconds + 0.5f);

        // One input set is on the stack and none is active, while the overlay still blocks the
        // home.
        Assert.Equal((1, null, true), during);
        Assert.False(rig.Lottery.inputOverlay!.ActiveSelf);
        Assert.False(rig.Lottery.IsExecuting);
        Assert.False(rig.Result.IsShowing);
        Assert.False(DesktopActivity.ShowAds);
        Assert.Equal(0, voice.StackCount);
        Assert.Equal("set1", voice.DicName);
        Assert.Equal(coins, items.GetItemCount(ItemId.Coin));
        Assert.Equal(watched, SaveSystem.Instance.InfoData.AdsLottery);
        var d = DialogSystem.Instance!.CurrentDialog!;
        // The reason stands in brackets at the end of the dialog's general text, so only the
        // ending is compared.
        Assert.EndsWith(shown!, d.textsUi[1]!.Value);
        Assert.Equal(0, AdsSystem.Instance!.WaitingCallbacks);
    }

    [Fact]
    public void A_watched_video_pauses_voice_input_and_the_activity_knows_until_the_prize_is_drawn()
    {
        using var rig = new Rig();
        var voice = VoiceController.Instance ?? VoiceController.AddTo(rig.Home.Scene.Transform);
        rig.Session.Step();
        voice.SetEnable();
        voice.StartInput("set1", _ => true);
        rig.Open();
        (int stack, string? dic, bool blocked, bool ads)? during = null;
        AdsSystem.Instance!.AddEndCallback((_, _) => during = (voice.StackCount, voice.DicName, rig.Lottery.inputOverlay!.ActiveSelf, DesktopActivity.ShowAds));
        rig.Watch();
        rig.Session.StepSeconds(AdsSystem.VideoSeconds + 0.5f);
        // The activity still counts the video as showing when the end callbacks run; the flag is
        // cleared only after them, by the time the result is up.
        Assert.Equal((1, null, true, true), during);
        Assert.True(rig.Result.IsShowing);
        Assert.Equal((0, "set1", false, false), (voice.StackCount, voice.DicName, rig.Lottery.inputOverlay!.ActiveSelf, DesktopActivity.ShowAds));
    }

    [Fact]
    public void The_first_opening_shows_the_lottery_tips_once()
    {
        using var rig = new Rig(tutorialSeen: false);
        rig.Open();
        // The tips are recorded as played as soon as they open, not when they are closed.
        Assert.Contains((int)TutoEx.Lottery, HomeHarness.Save.PlayedTutorialEx);
        Assert.False(InputSystem.CanInput()); // the tips are up
        Assert.False(TutorialSystem.Instance!.PlayTutorialEx(TutoEx.Lottery));
    }

    /// <summary>
    /// Draw 1 falls to prize 0, whose row has a count for the coin but none for the ticket; draw
    /// 410 falls to prize 4, which has no row at all.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(410, 4)]
    public void A_damaged_prize_row_pays_the_pairs_it_has_a_missing_one_nothing_and_both_still_count_and_save(int r, int prize)
    {
        // Created before the rig, so it is disposed after it and covers the rig's whole life.
        using var log = new LogCapture();
        using var rig = new Rig();
        // row 0 has two items and one count; there is no row 4
        rig.Result.param = new LotteryInfo.Lottery
        {
            Param = [new LotteryInfo.LotteryParam { itemId = [ItemId.Coin, ItemId.Ticket], itemCount = [7] }],
        };
        var items = HomeHarness.Save.ItemData;
        int coins = items.GetItemCount(ItemId.Coin), tickets = items.GetItemCount(ItemId.Ticket);
        uint watched = SaveSystem.Instance!.InfoData!.AdsLottery;
        rig.Open();
        AdsSystem.Instance!.AddEndCallback((_, _) => RandomGen.Scripted = new Queue<int>([r]));
        rig.Watch();
        rig.Session.StepSeconds(AdsSystem.VideoSeconds + 0.5f);
        Assert.Equal(prize, rig.Result.prize);
        Assert.Equal(coins + (prize == 0 ? 7 : 0), items.GetItemCount(ItemId.Coin));
        Assert.Equal(tickets, items.GetItemCount(ItemId.Ticket));
        Assert.Equal(watched + 1, SaveSystem.Instance.InfoData.AdsLottery);
        // The log counts prizes from 1, so index 4 appears as prize 5.
        Assert.Contains(log.Lines, l => l.Contains(prize == 0 ? "1 pairs are paid" : "no row for prize 5", StringComparison.Ordinal));
        Assert.True(rig.Home.Rig.StepUntilWritten(() => rig.Home.Rig.ReadSaveData().IdlingVoiceData.LotteryTick == HomeHarness.Save.IdlingVoiceData.LotteryTick));
    }

    [Fact]
    public void Cancel_and_the_back_key_close_the_question_without_a_video()
    {
        using var rig = new Rig();
        rig.Open();
        rig.Session.Tap(rig.Button(rig.Lottery.video!, "Cancel"));
        Assert.False(rig.Lottery.IsShowing);
        Assert.False(AdsSystem.Instance!.IsShowing);
        rig.Open();
        rig.Session.PressKey(Key.Escape);
        Assert.False(rig.Lottery.IsShowing);
        Assert.False(DialogSystem.Instance!.IsShowing); // the home did not ask to quit
        // Leaving the question must not leave an end callback behind, or a later video would pay
        // out a lottery that nobody asked for.
        Assert.Equal(0, AdsSystem.Instance.WaitingCallbacks);
    }

    [Fact]
    public void The_shop_button_of_the_result_goes_to_the_shop()
    {
        using var rig = new Rig();
        rig.Open();
        rig.Watch();
        rig.Session.StepSeconds(AdsSystem.VideoSeconds + 0.5f);
        Assert.True(rig.Result.IsShowing);
        rig.Session.Tap(rig.Button(rig.Result.root!, "Shop"));
        // the shop's placeholder goes straight home again: its load is what shows
        Assert.True(rig.Home.Rig.StepUntil(() => rig.Home.Rig.MainScene == DialogUIVideo.ShopSceneName, 60));
    }
}
