/*
 * Checks when a share reward may be had, by lowering the saved allowance and asking
 * ShareRewardUtil again at chosen times. SystemsRig must be set up first, as it provides the save
 * and the clock.
 */
using Kuon.Data.Save;
using Kuon.Home;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Home;

public class ShareRewardUtilTests
{
    /// <summary>
    /// Lowers the saved count directly, without going through ShareRewardUtil. Photo and Sleep both
    /// fall into the default case and so use the same counter.
    /// </summary>
    private static void UseUp(ShareRewardUtil.Category c)
    {
        var save = SaveSystem.Instance!;
        switch (c)
        {
            case ShareRewardUtil.Category.KitchenTimer: save.SaveData!.KitchenTimerData.ShareRewardLimit--; break;
            case ShareRewardUtil.Category.Diet: save.DietData!.ShareRewardLimit--; break;
            default: save.SaveData!.UserData.ShareRewardLimit--; break;
        }
    }

    [Fact]
    public void The_reward_day_starts_at_three_o_clock()
    {
        using var rig = new SystemsRig();
        var clock = rig.Session.Clock;
        // Keeps the clock on the times set below instead of moving with the frames.
        clock.FollowFrames = false;
        clock.Now = new DateTime(2026, 4, 1, 10, 0, 0);
        Assert.True(ShareRewardUtil.CheckReward(ShareRewardUtil.Category.Photo));
        UseUp(ShareRewardUtil.Category.Photo);
        clock.Now = new DateTime(2026, 4, 2, 2, 30, 0);     // still the 1st
        Assert.False(ShareRewardUtil.CheckReward(ShareRewardUtil.Category.Photo));
        // False although nothing was taken from the diet or kitchen timer allowance.
        Assert.False(ShareRewardUtil.CanGetReward);
        // Three o'clock itself already belongs to the new day.
        clock.Now = new DateTime(2026, 4, 2, 3, 0, 0);
        Assert.True(ShareRewardUtil.CheckReward(ShareRewardUtil.Category.Photo));
        Assert.True(ShareRewardUtil.CanGetReward);
    }

    [Fact]
    public void Photos_and_sleep_share_one_allowance_while_diet_and_kitchen_timer_keep_their_own()
    {
        using var rig = new SystemsRig();
        // All categories start open, and one use is enough to close an allowance.
        foreach (var c in Enum.GetValues<ShareRewardUtil.Category>()) Assert.True(ShareRewardUtil.CheckReward(c));
        UseUp(ShareRewardUtil.Category.Photo);
        Assert.False(ShareRewardUtil.CheckReward(ShareRewardUtil.Category.Sleep));
        Assert.True(ShareRewardUtil.CheckReward(ShareRewardUtil.Category.Diet));
        Assert.True(ShareRewardUtil.CheckReward(ShareRewardUtil.Category.KitchenTimer));
        UseUp(ShareRewardUtil.Category.Diet);
        Assert.False(ShareRewardUtil.CheckReward(ShareRewardUtil.Category.Diet));
        Assert.True(ShareRewardUtil.CheckReward(ShareRewardUtil.Category.KitchenTimer));
    }
}
