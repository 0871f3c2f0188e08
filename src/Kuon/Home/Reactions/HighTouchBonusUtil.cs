using Kuon.Data.Save;
using Kuon.Frame.Tutorial;

namespace Kuon.Home.Reactions;

/// <summary>The once-a-day high-touch bonus after waking.</summary>
public static class HighTouchBonusUtil
{
    public const int ResetHour = CoolTimeUtil.ResetHour;

    /// <summary>Whether the bonus of the logical day of <paramref name="date"/> is still to take; never in the tutorial.</summary>
    public static bool CheckGetBonus(DateTime date)
    {
        if (TutorialSystem.Instance?.IsTutorial ?? false) return false;
        if (SaveSystem.Instance?.SaveData?.UserData is not { } u) return false;
        return CoolTimeUtil.LogicalDate(date) != u.HighTouchBonusTime.Date;
    }

    public static void GetBonus(DateTime date)
    {
        if (SaveSystem.Instance?.SaveData?.UserData is not { } u) return;
        u.HighTouchBonusTime = CoolTimeUtil.LogicalDate(date);
        SaveSystem.Instance.Save();
    }
}
