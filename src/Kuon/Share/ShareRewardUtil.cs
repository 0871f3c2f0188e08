using Kuon.Data.Save;
using Kuon.Frame.Util;
using ItemId = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Share;

/// <summary>The daily allowance of share rewards, one per category and day; the day begins at 03:00.</summary>
public static class ShareRewardUtil
{
    public enum Category { Photo = 0, Diet = 1, KitchenTimer = 2, Sleep = 3 }

    public const int ResetHour = 3;
    public const int ShareRewardCount = 1;
    /// <summary>The tickets a rewarded share gives.</summary>
    public const int RewardTickets = 2;

    /// <summary>The answer of the last check.</summary>
    public static bool CanGetReward { get; private set; }

    /// <summary>The rewards of photos and sleep records left today.</summary>
    public static int RemainingCount => SaveSystem.Instance?.SaveData?.UserData.ShareRewardLimit ?? 0;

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

    /// <summary>Uses up one reward of the category, and saves.</summary>
    public static void GetReward(Category category)
    {
        var save = SaveSystem.Instance;
        var data = save?.SaveData;
        if (data == null) return;
        switch (category)
        {
            case Category.KitchenTimer: data.KitchenTimerData.ShareRewardLimit--; break;
            case Category.Diet:
                if (save!.DietData is not { } diet) return;
                diet.ShareRewardLimit--;
                break;
            default: data.UserData.ShareRewardLimit--; break;
        }
        save!.Save();
    }

    /// <summary>
    /// After a completed share: when the category still earns today, its tickets are added, the reward is used up,
    /// the data saved and the dialog told; false when nothing was earned.
    /// </summary>
    public static bool GiveShareReward(Category category, ShareRewardDialog? dialog)
    {
        if (!CheckReward(category)) return false;
        var save = SaveSystem.Instance;
        if (save?.SaveData is not { } data) return false;
        data.ItemData.AddItem(ItemId.Ticket, RewardTickets);
        GetReward(category);
        save.Save();
        dialog?.Open(RewardTickets);
        return true;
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
