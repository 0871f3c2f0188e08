using Kuon.Data.Save;
using Kuon.Frame.Util;

namespace Kuon.Home;

/// <summary>The daily allowance of share rewards, one per category and day; the day begins at 03:00.</summary>
public static class ShareRewardUtil
{
    public enum Category { Photo = 0, Diet = 1, KitchenTimer = 2, Sleep = 3 }

    public const int ResetHour = 3;
    public const int ShareRewardCount = 1;

    /// <summary>The answer of the last check.</summary>
    public static bool CanGetReward { get; private set; }

    /// <summary>Today as the reward rules count it: the hours before 03:00 belong to the day before.</summary>
    public static DateTime RewardDay(DateTime now) => now.Hour < ResetHour ? now.Date.AddDays(-1) : now.Date;

    /// <summary>Whether a share of the category still earns today's reward; a new day opens it again. Never fails.</summary>
    public static bool CheckReward(Category category)
    {
        try { return CanGetReward = Check(category); }
        catch (Exception e)
        {
            Kuon.Engine.Core.Debug.LogException(e);
            return CanGetReward = false;
        }
    }

    private static bool Check(Category category)
    {
        var save = SaveSystem.Instance;
        var data = save?.SaveData;
        if (data == null) return false;
        var today = RewardDay(DateTimeEx.Now);
        int count;
        switch (category)
        {
            case Category.KitchenTimer:
            {
                var k = data.KitchenTimerData;
                if (k.ShareRewardTime.Date != today) { k.ShareRewardTime = today; k.ShareRewardLimit = ShareRewardCount; save!.Save(); }
                count = k.ShareRewardLimit;
                break;
            }
            case Category.Diet:
            {
                var d = save!.DietData;
                if (d == null) return false;
                if (d.ShareRewardTime.Date != today) { d.ShareRewardTime = today; d.ShareRewardLimit = ShareRewardCount; save.Save(); }
                count = d.ShareRewardLimit;
                break;
            }
            default:
            {
                var u = data.UserData;
                if (u.ShareRewardTime.Date != today) { u.ShareRewardTime = today; u.ShareRewardLimit = ShareRewardCount; save!.Save(); }
                count = u.ShareRewardLimit;
                break;
            }
        }
        return count > 0;
    }
}
