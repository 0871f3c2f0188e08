using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.AlarmScreens.SleepGraph;

/// <summary>
/// The panel under the sleep graph: the selected night (its date, the two times and how long it lasted), or
/// a week's or month's average, or the hint to tap a bar; from here a night is deleted or entered by hand.
/// </summary>
public sealed class SleepGraphInfo : Component
{
    public const string DateFormat = "{0}/{1:00}/{2:00}   {3}";
    public const string DateAveFormat = "{0}/{1:00}/{2}";
    public const string NothingText = "ポイントをタップして記録を表示";
    public const string NothingAveText = "ポイントをタップして記録を表示\n(月単位の平均値が表示されます)";
    public const int Hour24Minute = 1440;
    public static readonly string[] WeekName = ["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"];
    private static readonly string[] Digits = Enumerable.Range(0, 100).Select(i => i < 10 ? "0" + i : i.ToString()).ToArray();

    public Text? hourText, minuteText, dateText, sleepDate_Time, wakeUpDate_Time;
    public Text? dateAveText, hourAveText, minuteAveText;
    public Action? changeCallback;
    public SleepRecord.Record? sleepRecord;
    public GameObject? infoRoot, infoAverageRoot;
    public Text? nothingText;
    public GameObject? removeButton;
    public long selectGraphKey;
    public SleepGraphController? sleepGraphController;
    public GameObject? inputButton;

    public long SelectGraphKey => selectGraphKey;

    private static SleepRecord? Record => SaveSystem.Instance?.SaveData?.SleepData.SleepReco;

    public void Initialize(Action changeCallback) => this.changeCallback = changeCallback;

    public void OnChangeCallback()
    {
        changeCallback?.Invoke();
        UpdateUI();
    }

    public static string NumZeroCheck(int num) => num is >= 0 and < 100 ? Digits[num] : num < 10 ? "0" + num : num.ToString();

    /// <summary>
    /// Minutes slept: both times cut to whole minutes and taken through the machine's zone to real time, so
    /// a night over a clock change counts what was slept; 0 when waking lies before falling asleep or over 24 hours after.
    /// </summary>
    public static int CheckDif24Hour(DateTime wakeUp, DateTime sleep)
    {
        long d = MinutesBetween(sleep, wakeUp);
        return d < 0 || d > Hour24Minute ? 0 : (int)d;
    }

    /// <summary>Real minutes from one local time to another (negative when the second is earlier).</summary>
    public static long MinutesBetween(DateTime from, DateTime to)
    {
        var zone = Clock.Current.Zone;
        return (long)Math.Floor((ToUtc(Whole(to), zone) - ToUtc(Whole(from), zone)).TotalMinutes);
    }

    private static DateTime Whole(DateTime t) => new(t.Year, t.Month, t.Day, t.Hour, t.Minute, 0, DateTimeKind.Unspecified);

    private static DateTime ToUtc(DateTime local, TimeZoneInfo zone)
    {
        // a time the clocks skipped is read with the offset that held before the change
        var offset = zone.IsInvalidTime(local) ? zone.GetUtcOffset(local.AddHours(-3)) : zone.GetUtcOffset(local);
        return local - offset;
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }

    public void Clear(SleepGraphController.GraphScale scale)
    {
        Show(infoRoot, false);
        Show(infoAverageRoot, false);
        Show(nothingText?.GameObject, true);
        bool day = scale == SleepGraphController.GraphScale.Day;
        if (nothingText != null) nothingText.Value = day ? NothingText : NothingAveText;
        Show(inputButton, day);
        Show(removeButton, false);
        selectGraphKey = 0;
        sleepRecord = null;
    }

    /// <summary>Shows the night woken on the key's day.</summary>
    public void Select(long key)
    {
        Show(infoRoot, true);
        Show(removeButton, true);
        Show(infoAverageRoot, false);
        Show(nothingText?.GameObject, false);
        selectGraphKey = key;
        sleepRecord = Record?.GetRecord(key);
        if (sleepRecord is { } night)
        {
            if (sleepGraphController != null) sleepGraphController.SelectedData = night.WakeUpTime;
            UpdateUI();
        }
    }

    /// <summary>Shows the average of a week's or month's column.</summary>
    public void Select(SleepGraphDate column)
    {
        Show(infoAverageRoot, true);
        Show(infoRoot, false);
        Show(nothingText?.GameObject, false);
        Show(removeButton, false);
        sleepRecord = null;
        selectGraphKey = SleepRecord.DateTimeToBin(column.Date);
        int minutes = (int)column.SleepSumTime;
        if (hourAveText != null) hourAveText.Value = NumZeroCheck(minutes / 60);
        if (minuteAveText != null) minuteAveText.Value = NumZeroCheck(minutes % 60);
        if (dateAveText != null) dateAveText.Value = string.Format(DateAveFormat, column.Date.Year, column.Date.Month, "Average");
    }

    public void UpdateRecoInfo()
    {
        if (infoRoot == null || !infoRoot.ActiveSelf || selectGraphKey == 0) return;
        sleepRecord = Record?.GetRecord(selectGraphKey);
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (sleepRecord is not { } night) return;
        var wake = night.WakeUpTime;
        var sleep = night.SleepTime;
        if (dateText != null) dateText.Value = string.Format(DateFormat, wake.Year, wake.Month, wake.Day, WeekName[(int)wake.DayOfWeek]);
        if (wakeUpDate_Time != null) wakeUpDate_Time.Value = NumZeroCheck(wake.Hour) + ":" + NumZeroCheck(wake.Minute);
        if (sleepDate_Time != null) sleepDate_Time.Value = NumZeroCheck(sleep.Hour) + ":" + NumZeroCheck(sleep.Minute);
        int d = CheckDif24Hour(wake, sleep);
        if (hourText != null) hourText.Value = NumZeroCheck(d / 60);
        if (minuteText != null) minuteText.Value = NumZeroCheck(d % 60);
    }
}
