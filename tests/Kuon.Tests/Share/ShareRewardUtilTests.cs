/*
 * Checks the daily ticket reward for sharing and the dialog that announces it. Rig holds a stopped
 * clock, so a test moves from one reward day to the next by setting the time, and its Share passes
 * a category and the dialog to GiveShareReward, which returns whether a reward was given. Tickets,
 * the reward date and the remaining allowance live in the save data, so earlier shares in a test
 * decide what later ones return.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Share;
using Kuon.Tests.Frame.Scenes;
using Cat = Kuon.Share.ShareRewardUtil.Category;
using ItemId = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Tests.Share;

public class ShareRewardUtilTests
{
    private sealed class Rig : IDisposable
    {
        public readonly SystemsRig Systems = new();
        public readonly ShareRewardDialog Dialog;

        public Rig(DateTime now)
        {
            Clock.FollowFrames = false;
            Clock.Now = now;
            // The dialog needs a UI parent, so a bare screen object is made for it once the
            // systems exist.
            Dialog = ShareRewardDialog.Build(GameObject.CreateUI("Screen").Transform);
            Systems.Session.Step();
        }

        public ManualClock Clock => Systems.Session.Clock;
        public static int Tickets => SaveSystem.Instance!.SaveData!.ItemData.GetItemCount(ItemId.Ticket);
        public bool Share(Cat c) => ShareRewardUtil.GiveShareReward(c, Dialog);

        public void Dispose() => Systems.Dispose();
    }

    [Fact]
    public void A_rewarded_share_gives_two_tickets_once_a_day_and_the_dialog_shows_them_and_the_tickets_held()
    {
        using var r = new Rig(new DateTime(2026, 5, 4, 10, 0, 0));
        // Counts are compared with the starting number, as the save may already hold tickets.
        int before = Rig.Tickets;
        Assert.True(r.Share(Cat.Photo));
        Assert.Equal(before + 2, Rig.Tickets);
        Assert.True(r.Dialog.IsShowing);
        Assert.Equal("2", r.Dialog.rewardTicketCountText!.Value);
        Assert.Equal((before + 2).ToString(), r.Dialog.nowTicketCountText!.Value);
        Assert.Equal(0, ShareRewardUtil.RemainingCount);
        // The dialog is closed here so that the last assertion can show that a refused share does
        // not open it again.
        r.Systems.Session.Tap(r.Dialog.dialogObject!.Transform.Find("Window/Button")!.GameObject);
        Assert.False(r.Dialog.IsShowing);

        Assert.False(r.Share(Cat.Photo));
        Assert.False(ShareRewardUtil.CanGetReward);
        Assert.Equal(before + 2, Rig.Tickets);
        Assert.False(r.Dialog.IsShowing);
    }

    [Fact]
    public void Photos_and_sleep_records_share_one_allowance_while_diet_and_kitchen_timer_keep_their_own()
    {
        using var r = new Rig(new DateTime(2026, 5, 4, 10, 0, 0));
        Assert.True(r.Share(Cat.Sleep));
        // The sleep share has already used the allowance that photos draw on, while diet and the
        // kitchen timer can each still give one.
        Assert.False(r.Share(Cat.Photo));
        Assert.True(r.Share(Cat.Diet));
        Assert.False(r.Share(Cat.Diet));
        Assert.True(r.Share(Cat.KitchenTimer));
        Assert.False(r.Share(Cat.KitchenTimer));
    }

    [Fact]
    public void The_day_begins_at_three_so_a_share_at_half_past_two_counts_for_the_day_before_and_a_running_app_renews_each_morning()
    {
        using var r = new Rig(new DateTime(2026, 5, 4, 22, 0, 0));
        Assert.True(r.Share(Cat.Photo));
        r.Clock.Now = new DateTime(2026, 5, 5, 2, 30, 0);
        Assert.False(r.Share(Cat.Photo)); // still 4 May
        // The stored value is the reward day at midnight, not the moment of the share.
        Assert.Equal(new DateTime(2026, 5, 4), SaveSystem.Instance!.SaveData!.UserData.ShareRewardTime);
        r.Clock.Now = new DateTime(2026, 5, 5, 3, 0, 0);
        // Checking does not use up the allowance: the share right after it still succeeds.
        Assert.True(ShareRewardUtil.CheckReward(Cat.Photo));
        Assert.True(r.Share(Cat.Photo));
        // Each turn tests both sides of three o'clock. At 02:59:59 on 6 May it is still 5 May,
        // whose reward is spent; two seconds later the new day gives another.
        for (int day = 6; day <= 8; day++)
        {
            r.Clock.Now = new DateTime(2026, 5, day, 2, 59, 59);
            Assert.False(r.Share(Cat.Photo));
            r.Clock.Now = new DateTime(2026, 5, day, 3, 0, 1);
            Assert.True(r.Share(Cat.Photo));
        }
    }

    /// <summary>
    /// Zero, a negative number and a tick count beyond DateTime's range must all read as
    /// DateTime.MinValue instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(-5L)]
    [InlineData(long.MaxValue)]
    public void A_missing_or_damaged_saved_date_reads_as_another_day(long tick)
    {
        // read as the save files are
        var user = Kuon.Engine.Json.FieldJson.Deserialize<UserData>("{\"shareRewardTick\": " + tick + ", \"shareRewardLimit\": 0}")!;
        Assert.Equal(DateTime.MinValue, user.ShareRewardTime);
        using var r = new Rig(new DateTime(2026, 5, 4, 10, 0, 0));
        SaveSystem.Instance!.SaveData!.UserData.ShareRewardTime = user.ShareRewardTime;
        // With the limit at 0, the share can succeed only because the unreadable date counts as
        // another day and renews the allowance.
        SaveSystem.Instance.SaveData.UserData.ShareRewardLimit = 0;
        Assert.True(r.Share(Cat.Photo));
    }
}
