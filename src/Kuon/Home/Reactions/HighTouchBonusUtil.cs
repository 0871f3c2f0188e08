using Kuon.Data.Records;
using Kuon.Frame.Tutorial;

namespace Kuon.Home.Reactions;

/// <summary>The high-touch bonus is taken once per logical day (the day turns at 03:00), never during the tutorial.</summary>
public static class HighTouchBonusUtil
{
    public const int ResetHour = 3;

    /// <summary>The date of the logical day a time falls on.</summary>
    public static DateTime LogicalDate(DateTime time) => (time.Hour < ResetHour ? time.AddDays(-1) : time).Date;

    public static bool CheckGetBonus(DateTime date)
    {
        if (TutorialSystem.Instance is { IsTutorial: true }) return false;
        if (RecordServices.CurrentSaveData()?.UserData is not { } user) return false;
        return LogicalDate(date) != user.HighTouchBonusTime.Date;
    }

    public static void GetBonus(DateTime date)
    {
        if (RecordServices.CurrentSaveData()?.UserData is not { } user) return;
        user.HighTouchBonusTime = LogicalDate(date);
        RecordServices.RequestSave();
    }
}
