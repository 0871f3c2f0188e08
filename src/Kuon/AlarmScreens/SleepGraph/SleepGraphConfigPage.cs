/*
 * Turns ten drums into a sleep time and a wake-up time, checks them and registers the night.
 * Enable picks the mode and shows the page, Setting centres the drums a frame later, and the first
 * check comes a frame after that. From then on a drum event or a difference noticed by Update
 * leads to Revalidate, which sets the warnings, the save button and the shown span. OnSaveButton
 * registers the night, closes the page, saves and selects the night in the graph. The handlers do
 * nothing while open is false.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Pages;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.AlarmScreens.SleepGraph;

/// <summary>
/// Entering a night by hand, or rewriting the shown one: ten drums for the two dates and times, the span
/// they make, and the save that is usable only for a span under 24 hours that has not yet to happen.
/// </summary>
public sealed class SleepGraphConfigPage : Page
{
    public enum PageType { NewRecord = 0, ReWrite = 1 }
    public enum DateType { SleepDate = 0, AwakeDate = 1 }

    public readonly string[] DialogButtons = ["はい", "いいえ"];
    public const int Hour24_Minute = 1440;
    public const int Hour24 = 24;
    public const int Minute60 = 60;
    public const int FirstYear = 2000;

    public Text? hourText, minuteText;
    public SkinColor? hText, mText;
    public VerticalScroll? sleepYear, sleepMonth, sleepDay, wakeUpYear, wakeUpMonth, wakeUpDay;
    public VerticalScroll? sleepHour, sleepMin, wakeUpHour, wakeUpMin;
    public GameObject? warningText;
    public GameObject? overWarningSText, overWarningWText;
    public Button? saveButton;
    public SkinImage? skinImage;
    public SkinColor? skinColorText;
    public SleepGraphInfo? sleepGraphInfo;
    public SleepGraphController? sleepGraphController;
    /// <summary>
    /// The mode in use after Enable's fallback; Setting and DayCheck read it to treat the wake-up
    /// date as locked.
    /// </summary>
    public PageType num;
    private bool open;
    /// <summary>
    /// The drum numbers at the last look, in the order of Drums; Remember compares against them.
    /// </summary>
    private readonly int[] seen = new int[10];

    public bool IsOpen => open;
    private static SleepRecord? Record => SaveSystem.Instance?.SaveData?.SleepData.SleepReco;
    private VerticalScroll?[]? drums;
    /// <summary>
    /// Built on first use and then kept, so a drum field assigned later would not be noticed.
    /// </summary>
    private VerticalScroll?[] Drums => drums ??= [sleepYear, sleepMonth, sleepDay, sleepHour, sleepMin, wakeUpYear, wakeUpMonth, wakeUpDay, wakeUpHour, wakeUpMin];

    public void Enable(PageType num)
    {
        // Key 0 means no night is selected. A key whose record is gone is treated the same way, so
        // Setting does not have to start from a missing night.
        if (num == PageType.ReWrite && (sleepGraphInfo?.SelectGraphKey ?? 0) is var key
            && (key == 0 || Record?.GetRecord(key) == null))
        {
            Debug.Log("[Sleep]書き換える記録がないので新しい記録として開きます");
            num = PageType.NewRecord;
        }
        this.num = num;
        open = true;
        // shown first: a hidden page runs no routines; the drums are set under way
        Enable(FadeType.SlideUp);
        // Drops steps still waiting from an earlier opening, which would set the drums a second
        // time.
        StopAllCoroutines();
        StartCoroutine(DelayMethod(1, Setting));
        StartCoroutine(DelayMethod(2, () =>
        {
            OnInputRecordDay();
            SetTimeScreen();
            CheckActiveButton();
            // Stores the drums as just set, so the next Update does not take them for a change.
            Remember();
        }));
    }

    public void OnBack() => Disable();

    public void Disable()
    {
        if (!open) return;
        open = false;
        // A page closed within its first two frames must not have its drums set and checked
        // afterwards.
        StopAllCoroutines();
        Disable(FadeType.SlideDown);
    }

    private static IEnumerator<object?> DelayMethod(int delayFrameCount, Action action)
    {
        // Each yield waits one frame, so a count of 2 runs its action one frame after a count of
        // 1.
        for (int i = 0; i < delayFrameCount; i++) yield return null;
        action();
    }

    private static void Centre(VerticalScroll? drum, int content)
    {
        if (drum != null) drum.CenterContent = content;
    }

    private void CentreDate(VerticalScroll? year, VerticalScroll? month, VerticalScroll? day, VerticalScroll? hour, VerticalScroll? minute, DateTime t)
    {
        // the year drum takes the year itself: its centre wraps onto year - 2000
        Centre(year, t.Year);
        // Months and days count from 0 on the drums: 5 March is month 2 and day 4.
        Centre(month, t.Month - 1);
        // The day drum gets its length before it is centred, so that day 31 exists on it when
        // needed.
        if (day != null) day.MaxContentCount = DateTime.DaysInMonth(t.Year, t.Month);
        Centre(day, t.Day - 1);
        Centre(hour, t.Hour);
        Centre(minute, t.Minute);
    }

    public void Setting()
    {
        bool rewrite = num == PageType.ReWrite;
        // Only the wake-up date is locked in a rewrite; its hour and minute can still be changed.
        foreach (var d in new[] { wakeUpYear, wakeUpMonth, wakeUpDay }) d?.EnableInput(!rewrite);
        if (rewrite)
        {
            long key = sleepGraphInfo?.SelectGraphKey ?? 0;
            if (key != 0 && Record?.GetRecord(key) is { } night)
            {
                CentreDate(sleepYear, sleepMonth, sleepDay, sleepHour, sleepMin, night.SleepTime);
                CentreDate(wakeUpYear, wakeUpMonth, wakeUpDay, wakeUpHour, wakeUpMin, night.WakeUpTime);
            }
        }
        else
        {
            var today = DateTimeEx.Today;
            // A new entry starts as yesterday 22:00 to today 07:00, a span of 9 hours.
            CentreDate(sleepYear, sleepMonth, sleepDay, sleepHour, sleepMin, today.AddDays(-1).AddHours(22));
            CentreDate(wakeUpYear, wakeUpMonth, wakeUpDay, wakeUpHour, wakeUpMin, today.AddHours(7));
        }
        SetSaveUsable(true);
    }

    private static int No(VerticalScroll? drum) => drum?.CurrectContentNo ?? 0;

    private static int DaysOf(VerticalScroll? year, VerticalScroll? month) =>
        DateTime.DaysInMonth(FirstYear + Math.Clamp(No(year), 0, 99), Math.Clamp(No(month), 0, 11) + 1);

    public void OnInputRecordDay()
    {
        if (sleepDay != null) sleepDay.MaxContentCount = DaysOf(sleepYear, sleepMonth);
        if (wakeUpDay != null) wakeUpDay.MaxContentCount = DaysOf(wakeUpYear, wakeUpMonth);
    }

    /// <summary>
    /// DateTime throws on a day the month lacks, so CheckDif24Hour compares the days with DaysOf
    /// before it reads these times.
    /// </summary>
    private static DateTime DateOf(VerticalScroll? year, VerticalScroll? month, VerticalScroll? day, VerticalScroll? hour, VerticalScroll? minute) =>
        new(FirstYear + No(year), No(month) + 1, No(day) + 1, No(hour), No(minute), 0);

    public DateTime SleepTime => DateOf(sleepYear, sleepMonth, sleepDay, sleepHour, sleepMin);
    public DateTime WakeUpTime => DateOf(wakeUpYear, wakeUpMonth, wakeUpDay, wakeUpHour, wakeUpMin);

    /// <summary>Minutes from falling asleep to waking (real minutes, over a clock change too); negative when waking comes first.</summary>
    public int CheckDif24Hour()
    {
        if (No(sleepYear) < 0 || No(sleepMonth) < 0 || No(sleepDay) < 0 || No(sleepHour) < 0 || No(sleepMin) < 0) return 0;
        OnInputRecordDay();
        // A day such as 31 February gives 0 here instead of an exception from DateTime.
        if (No(sleepDay) + 1 > DaysOf(sleepYear, sleepMonth) || No(wakeUpDay) + 1 > DaysOf(wakeUpYear, wakeUpMonth)) return 0;
        long d = SleepGraphInfo.MinutesBetween(SleepTime, WakeUpTime);
        return (int)Math.Clamp(d, int.MinValue, int.MaxValue);
    }

    public void SetTimeScreen()
    {
        int d = CheckDif24Hour();
        // 1500 minutes make 25 hours and show as 24 with 0 minutes; -90 gives -1 and -30, and both
        // fields show 00.
        if (hourText != null) hourText.Value = d / Minute60 >= Hour24 ? "24" : d / Minute60 < 0 ? "00" : SleepGraphInfo.NumZeroCheck(d / Minute60);
        if (minuteText != null) minuteText.Value = d % Minute60 < 0 ? "00" : SleepGraphInfo.NumZeroCheck(d % Minute60);
        var tag = d >= Hour24_Minute ? ColorTag.Warn_main : ColorTag.Text_main;
        hourText?.GetComponent<SkinColor>()?.Change(tag);
        minuteText?.GetComponent<SkinColor>()?.Change(tag);
        hText?.Change(tag);
        mText?.Change(tag);
    }

    public bool ActiveWarningText()
    {
        int d = CheckDif24Hour();
        // 1439 minutes still pass, 1440 do not, and a negative span means waking comes before
        // sleeping.
        bool warn = d >= Hour24_Minute || d < 0;
        if (warningText != null && warningText.ActiveSelf != warn) warningText.SetActive(warn);
        return warn;
    }

    public bool DayCheck(DateType dateType, VerticalScroll? yearScroll, VerticalScroll? monthScroll, VerticalScroll? dayScroll, GameObject? warningOverDayText)
    {
        if (yearScroll is not { isInitialized: true } || monthScroll is not { isInitialized: true } || dayScroll is not { isInitialized: true }) return false;
        var today = DateTimeEx.Today;
        int y = FirstYear + No(yearScroll), m = No(monthScroll) + 1, d = No(dayScroll) + 1;
        // The dates are compared as numbers, 20240305 against 20240306, so no DateTime is built
        // from the drums. The time of day plays no part, and today itself is not future.
        bool future = today.Year * 10000 + today.Month * 100 + today.Day < y * 10000 + m * 100 + d;
        if (warningOverDayText != null && warningOverDayText.ActiveSelf != future) warningOverDayText.SetActive(future);
        // a rewrite's wake-up date is locked and keeps its dimmed colour
        if (!(dateType == DateType.AwakeDate && num == PageType.ReWrite))
            ChangeTextColor(dateType, future ? ColorTag.Warn_main : ColorTag.Yes_main, yearScroll, monthScroll, dayScroll);
        return future;
    }

    public void ChangeTextColor(DateType dateType, ColorTag colorTag, VerticalScroll recordYear, VerticalScroll recordMonth, VerticalScroll recordDay)
    {
        // The first day item stands for all three drums, which are coloured together; this saves
        // recolouring them on each check.
        var first = recordDay.scrollItems.Length > 0 ? (recordDay.scrollItems[0] as Component)?.GetComponent<SkinColor>() : null;
        if (first != null && first.ColorTag == colorTag) return;
        foreach (var drum in new[] { recordYear, recordMonth, recordDay })
        {
            drum.ActiveColor = colorTag;
            foreach (var item in drum.scrollItems)
                if (item is Component c) c.GetComponent<SkinColor>()?.Change(colorTag);
        }
    }

    public void CheckActiveButton()
    {
        bool warn = ActiveWarningText();
        // Both checks run before their results are combined, because each also sets its own
        // warning and colours; a short-circuit would leave the second one stale.
        bool sleepFuture = DayCheck(DateType.SleepDate, sleepYear, sleepMonth, sleepDay, overWarningSText);
        bool wakeFuture = DayCheck(DateType.AwakeDate, wakeUpYear, wakeUpMonth, wakeUpDay, overWarningWText);
        SetSaveUsable(!(warn || sleepFuture || wakeFuture));
    }

    public bool IsSaveUsable => saveButton?.Interactable == true;

    private void SetSaveUsable(bool usable)
    {
        if (saveButton != null) saveButton.Interactable = usable;
        skinColorText?.Change(usable ? ColorTag.Yes_sub : ColorTag.Deactive_sub);
        skinImage?.Change(usable ? ImageTag.Button_yes_S : ImageTag.deactive_S);
    }

    /// <summary>
    /// The passed value is ignored in these handlers, as Revalidate reads the drums afresh.
    /// </summary>
    public void OnSleepDateValueChanged(int _) => Revalidate();
    public void OnWakeUpDateValueChanged(int _) => Revalidate();
    public void OnSleepTimeValueChanged(int _) => Revalidate();
    public void OnWakeUpTimeValueChanged(int _) => Revalidate();

    private void Revalidate()
    {
        if (!open) return;
        CheckActiveButton();
        SetTimeScreen();
    }

    private bool Remember()
    {
        var drums = Drums;
        bool changed = false;
        for (int i = 0; i < drums.Length; i++)
        {
            int v = No(drums[i]);
            // The loop runs to the end even after a difference, so that several drums moving in
            // one frame cause one revalidation.
            if (seen[i] != v) { seen[i] = v; changed = true; }
        }
        return changed;
    }

    // a drum set by code moves its value without an event: what shows is checked every frame
    protected internal override void Update()
    {
        if (open && Remember()) Revalidate();
    }

    public void OnSaveButton()
    {
        if (!open || !IsSaveUsable || Record is not { } record) return;
        // Both times are read before the page closes, and the key below is made from this same
        // wake-up time.
        var wake = WakeUpTime;
        var sleep = SleepTime;
        if (!record.RegisterSleepTime(wake, sleep, true))
        {
            // the record keeps its own limits (in clock time): the entry stays open with its warning
            warningText?.SetActive(true);
            SetSaveUsable(false);
            return;
        }
        Disable();
        SaveSystem.Instance?.Save();
        long key = SleepRecord.DateTimeToBin(wake);
        sleepGraphInfo?.Select(key);
        sleepGraphInfo?.UpdateRecoInfo();
        // The graph is reset before its bar is looked up; OnValueChanged(true) then selects the
        // bar without a sound.
        sleepGraphController?.Reset();
        sleepGraphController?.GetBarInfo(key)?.OnValueChanged(true);
    }
}
