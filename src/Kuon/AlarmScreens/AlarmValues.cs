using Kuon.Engine.Core;

namespace Kuon.AlarmScreens;

/// <summary>
/// Saved alarm values as the screens show them: a damaged save may hold any number, which is shown within
/// its range and written back only when the user saves.
/// </summary>
public static class AlarmValues
{
    public const int WeekMask = 127;
    public const int PlayTimeCount = 13;

    public static int Hour(int hour) => Math.Clamp(hour, 0, 23);
    public static int Minute(int minute) => Math.Clamp(minute, 0, 59);
    public static int Week(int week) => week & WeekMask;
    public static float Volume(float volume) => float.IsNaN(volume) ? 0.5f : Math.Clamp(volume, 0, 1);
    /// <summary>The sleep music's playing time in hours: at least one.</summary>
    public static int PlayTime(int time) => Math.Clamp(time, 1, PlayTimeCount - 1);

    /// <summary>Keeps a drum of playing times off 0: it moves back to 1.</summary>
    public static void KeepOffZero(Frame.Pickers.VerticalScroll drum) =>
        drum.AddValueChangeListener(v => { if (v == 0) drum.CenterContent = 1; });

    /// <summary>One log line for a sound id with no row.</summary>
    public static void LogMissingSound(int soundId) => Debug.LogWarning($"No alarm sound {soundId} in the sound table: shown without a name");
}
