/*
 * Keeps a daily allowance of cool-time clears in the save: CheckVoiceCancel renews it when the
 * logical day changes and tells whether any are left, and ExecuteVoiceCancel spends one. The check
 * has to come first, since spending subtracts without testing the count.
 */
using Kuon.Data.Save;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;

namespace Kuon.Home.Reactions;

/// <summary>The daily cool-time clears by video; the day turns at 03:00.</summary>
public static class CoolTimeUtil
{
    public const int ResetHour = 3;
    public const int CancelCountVoice = 3;

    /// <summary>The date of the day a moment belongs to: before 03:00 it is still the day before.</summary>
    public static DateTime LogicalDate(DateTime t) => (t.Hour < ResetHour ? t.AddDays(-1) : t).Date;

    public static bool CheckVoiceCancel()
    {
        var user = SaveSystem.Instance?.SaveData?.UserData;
        if (user == null) return false;
        var today = LogicalDate(DateTimeEx.Now);
        // The stored value is a logical date, so a check at 02:00 still matches the evening before
        // and renews nothing.
        if (user.CoolTimeVoiceTime.Date != today)
        {
            user.CoolTimeVoiceTime = today;
            ResetVoiceCheck();
            SaveSystem.Instance!.Save();
        }
        return user.CoolTimeVoiceLimit > 0;
    }

    public static void ResetVoiceCheck()
    {
        // The count is refilled only while VoiceRecognition is the main scene.
        if (SceneSystem.Instance?.MainName != "VoiceRecognition") return;
        if (SaveSystem.Instance?.SaveData?.UserData is { } user) user.CoolTimeVoiceLimit = CancelCountVoice;
    }

    public static void ExecuteVoiceCancel()
    {
        if (SaveSystem.Instance?.SaveData?.UserData is not { } user) return;
        user.CoolTimeVoiceLimit--;
        SaveSystem.Instance.Save();
    }

    public static int RemainingVoiceCancelCount => SaveSystem.Instance?.SaveData?.UserData.CoolTimeVoiceLimit ?? 0;
}
