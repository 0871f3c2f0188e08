using Kuon.Data.Save;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;
using Kuon.Home.Relation;

namespace Kuon.Home.Reactions;

/// <summary>The daily allowance of cool-time clears by video, in the home and in the voice training.</summary>
public static class CoolTimeUtil
{
    /// <summary>The logical day starts at this hour.</summary>
    public const int ResetHour = 3;
    public const int CancelCount = 5;
    public const int CancelCountVoice = 3;
    public const string VoiceSceneName = "VoiceRecognition";

    /// <summary>The day a moment belongs to: a time before 03:00 counts as the previous day.</summary>
    public static DateTime LogicalDate(DateTime time) =>
        time.Hour < ResetHour && time.Date > DateTime.MinValue ? time.Date.AddDays(-1) : time.Date;

    private static Kuon.Data.Records.UserData? User => SaveSystem.Instance?.SaveData?.UserData;

    /// <summary>Starts a new allowance on a new logical day; true while clears are left.</summary>
    public static bool CheckCancel()
    {
        if (User is not { } u) return false;
        var today = LogicalDate(DateTimeEx.Now);
        if (today != u.CoolTimeTime.Date)
        {
            u.CoolTimeTime = today;
            ResetCheck();
            SaveSystem.Instance!.Save();
        }
        return u.CoolTimeLimit > 0;
    }

    public static void ResetCheck()
    {
        if (User is { } u) u.CoolTimeLimit = CancelCount * AddStoryController.CountHasAddStory() + CancelCount;
    }

    public static void ExecuteCancel()
    {
        if (User is not { } u) return;
        u.CoolTimeLimit = Math.Max(0, u.CoolTimeLimit - 1);
        SaveSystem.Instance!.Save();
    }

    public static int RemainingCancelCount => User?.CoolTimeLimit ?? 0;

    public static bool CheckVoiceCancel()
    {
        if (User is not { } u) return false;
        var today = LogicalDate(DateTimeEx.Now);
        if (today != u.CoolTimeVoiceTime.Date)
        {
            u.CoolTimeVoiceTime = today;
            ResetVoiceCheck();
            SaveSystem.Instance!.Save();
        }
        return u.CoolTimeVoiceLimit > 0;
    }

    public static void ResetVoiceCheck()
    {
        if (User is { } u && SceneSystem.Instance?.MainName == VoiceSceneName) u.CoolTimeVoiceLimit = CancelCountVoice;
    }

    public static void ExecuteVoiceCancel()
    {
        if (User is not { } u) return;
        u.CoolTimeVoiceLimit = Math.Max(0, u.CoolTimeVoiceLimit - 1);
        SaveSystem.Instance!.Save();
    }

    public static int RemainingVoiceCancelCount => User?.CoolTimeVoiceLimit ?? 0;
}
