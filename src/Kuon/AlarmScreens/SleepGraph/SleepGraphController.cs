/*
 * Turns the saved nights into a bar chart by day, week or month. A tab's callback reaches
 * ChangeScale, which sets the scale, the column count and the right end and then calls Reset.
 * Reset fetches the nights of the covered span, works out one axis from them and the goal, and
 * hands the same bottom and top to the columns and the goal line so that both agree. Moving along
 * the dates carries one pooled column to the other end of the list, steps rightData and runs Reset
 * again. The selection is shared with SleepGraphInfo, whose key decides which bar Reset
 * highlights.
 */
using System.Numerics;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Graph;
using Kuon.Frame.Util;
using Kuon.Frame.Widgets;

namespace Kuon.AlarmScreens.SleepGraph;

/// <summary>
/// Lays out the sleep graph: the date range of the scale, the time axis chosen from the nights and the goal,
/// the columns and their bars, and the goal line. The chart scrolls without end by handing the column that
/// leaves one side to the other side, so it never holds more than its column count and six labels.
/// </summary>
public sealed class SleepGraphController : Component
{
    /// <summary>
    /// Reset casts this to SleepRecord.Scale by number, so the values must stay in step with that
    /// enum.
    /// </summary>
    public enum GraphScale { Day = 0, Week = 1, Month = 2 }

    /// <summary>
    /// Hours. It caps both the saved goal and the top of the axis, and the goal dialog builds its
    /// drum with MaxTime + 1 rows.
    /// </summary>
    public const int MaxTime = 24;
    public const int TimeCount = 6;
    public const string DeleteAskText = "現在選択中の記録を削除します\n本当によろしいですか？";
    public const string GoalFormat = "目標:{0}時間";
    /// <summary>
    /// The order matters: OnDelete takes index 0 as the consent to delete.
    /// </summary>
    public static readonly string[] YesNoTexts = ["はい", "いいえ"];

    public Text? goalText;
    public float scrollVelocityMax = SleepGraphScroll.VelocityMax;
    public ScrollRect? scrollRect;
    public RectTransform? dateAxisParent;
    public Prefab? dateTemplate;
    public RectTransform? dateParent;
    public Prefab? timeTemplate;
    public RectTransform? timeParent;
    private readonly GraphPool<SleepGraphDate> datePool = new();
    private readonly GraphScaleLabels timeAxis = new();
    public List<SleepGraphDate> dateList => datePool.Items;
    public List<DietGraphWeight> timeAxisList => timeAxis.Items;
    public SleepGraphDateTab[] tabs = [];
    /// <summary>
    /// Date of the rightmost column; FirstDate and ResetDate count back from it. After ChangeScale
    /// it lies ahead of today, because that column waits outside the view.
    /// </summary>
    public DateTime rightData = DateTimeEx.Today;
    /// <summary>
    /// Wake time of the selected night, MinValue for none. The full time is kept, not just the day,
    /// because OnDelete builds the record's key from it.
    /// </summary>
    private DateTime selectedData = DateTime.MinValue;
    private GraphScale nowScale = GraphScale.Day;
    public int nowCount = 7;
    public float nowContentWidth;
    public int dayCount = 1;
    public DietGraphHeadDate? headDate;
    public SleepGraphInfo? sleepGraphInfo;
    public RectTransform? goal;
    public Text? goalTop, goalBottom;
    public ToggleGroup? barGroup;
    public SleepGraphScroll? sleepGraphScroll;
    public float moveX;
    /// <summary>The day the right end was last worked out on: a visit on a later day works it out again.</summary>
    private DateTime scaleDay = DateTime.MinValue;
    private bool bound;
    /// <summary>
    /// Starts outside the goal's range of 1 to 24, so the first ResetTarget writes the label.
    /// </summary>
    private int lastGoal = -1;
    private bool loggedGoal;

    public DateTime SelectedData { get => selectedData; set => selectedData = value; }
    public GraphScale NowScale => nowScale;
    public DateTime RightData => rightData;

    private static SleepData? Data => SaveSystem.Instance?.SaveData?.SleepData;

    /// <summary>The saved goal in whole hours, 1 to 24 (a damaged value is read within range).</summary>
    public int Goal
    {
        get
        {
            int g = Data?.SleepTimeGoal ?? 8;
            int c = Math.Clamp(g, 1, MaxTime);
            // Goal is read twice in a Reset, by ResetTime and ResetTarget, so the flag holds the
            // warning to one for this component.
            if (c != g && !loggedGoal)
            {
                loggedGoal = true;
                Debug.LogWarning($"Sleep goal {g} h is out of range: read as {c} h");
            }
            return c;
        }
    }

    protected internal override void Awake()
    {
        // A second run would subscribe ChangeScale again, and one tap on a tab would then lay the
        // chart out twice.
        if (bound) return;
        bound = true;
        foreach (var tab in tabs) tab.enableCallback += ChangeScale;
        sleepGraphInfo?.Initialize(Reset);
    }

    protected internal override void OnEnable()
    {
        // Sets the panel's key to 0 first, so the Reset below highlights no night from the last
        // visit.
        sleepGraphInfo?.Clear(nowScale);
        if (scaleDay != DateTime.MinValue && DateTimeEx.Today != scaleDay)
        {
            // a later visit starts from the new day
            ChangeScale(nowScale, nowCount);
            return;
        }
        // The night may have been removed while the graph was hidden; a selection without a record
        // is dropped.
        if (selectedData != DateTime.MinValue && Data?.SleepReco.GetRecord(SleepRecord.DateTimeToBin(selectedData)) == null)
            selectedData = DateTime.MinValue;
        Reset();
    }

    /// <summary>
    /// Columns and labels live only while the graph is shown; the Reset in OnEnable reserves them
    /// again.
    /// </summary>
    protected internal override void OnDisable()
    {
        datePool.Destroy();
        timeAxis.Destroy();
    }

    /// <summary>
    /// Returns to the present and drops the selection. The panel is cleared and the bars deselected
    /// before Reset, because FillDays would otherwise select the old night again from the panel's
    /// key.
    /// </summary>
    public void ChangeScale(GraphScale scale, int count)
    {
        var today = DateTimeEx.Today;
        scaleDay = today;
        rightData = today;
        selectedData = DateTime.MinValue;
        nowScale = scale;
        // Two columns wait outside the view, so three is the least that leaves one visible.
        nowCount = Math.Max(3, count);
        sleepGraphInfo?.Clear(scale);
        // The right end is one column past the current one. On a Wednesday (3) the week scale adds
        // 10 days, the Saturday of next week; in January the month scale gives the last day of
        // February; days add dayCount.
        rightData = scale switch
        {
            GraphScale.Week => today.AddDays(13 - (int)today.DayOfWeek),
            GraphScale.Month => new DateTime(today.Year, today.Month, 1).AddMonths(2).AddDays(-1),
            _ => today.AddDays(dayCount),
        };
        foreach (var d in dateList) d.bar?.Deselect();
        if (scrollRect?.Content is { } content)
        {
            // Movement is stopped before the position is zeroed, so that leftover speed doesn't
            // carry the content away from the centre again.
            scrollRect.StopMovement();
            content.AnchoredPosition = content.AnchoredPosition with { X = 0 };
        }
        sleepGraphScroll?.ResetPosition();
        Reset();
    }

    public void ClearSet() => Reset();

    /// <summary>The first date of the chart for the right end and the scale.</summary>
    public DateTime FirstDate(DateTime right) => nowScale switch
    {
        GraphScale.Week => right.AddDays(-(7 * nowCount - 1)),
        GraphScale.Month => right.AddMonths(-(nowCount - 1)),
        _ => right.AddDays(-(nowCount - 1)),
    };

    public void Reset()
    {
        // Tab or panel callbacks can arrive while the graph is hidden; nothing is built then, and
        // OnEnable lays it out later.
        if (!GameObject.ActiveInHierarchy) return;
        var r = rightData.Date;
        var records = Data?.SleepReco.GetRecord(FirstDate(r), r, (SleepRecord.Scale)nowScale) ?? [];
        var (bottom, top) = ResetTime(TimeCount, records);
        ResetDate(nowScale, nowCount, records, bottom, top);
        ResetTarget(bottom, top);
        headDate?.UpdateUI(r, nowScale == GraphScale.Day ? 1 : 0);
    }

    /// <summary>Minutes of a night as the graph draws it.</summary>
    public static int Minutes(SleepRecord.Record night) => SleepGraphInfo.CheckDif24Hour(night.WakeUpTime, night.SleepTime);

    /// <summary>The time axis (hours) for the nights and the goal: its bottom and top, and its six labels.</summary>
    public (float Bottom, float Top) ResetTime(int count, SleepRecord.Record[] records)
    {
        var (bottom, top, step) = Axis(Goal, records, count);
        // The pool needs its template and parent before Reset asks it for labels.
        timeAxis.pool.template = timeTemplate;
        timeAxis.pool.parent = timeParent;
        timeAxis.Reset(count, top, step);
        return (bottom, top);
    }

    /// <summary>The axis rule: whole hours of the nights and the goal, centred, in six steps of half, three or four hours.</summary>
    public static (float Bottom, float Top, float Step) Axis(int goal, SleepRecord.Record[] records, int count = TimeCount)
    {
        // Without nights only the goal counts. With nights the low end is fixed at 1 and the high
        // end is the longer of the goal and the longest night in whole hours, so 9 h 50 min counts
        // as 9.
        int hi = goal, lo = goal;
        if (records.Length > 0)
        {
            lo = 1;
            foreach (var night in records) hi = Math.Max(hi, Minutes(night) / 60);
        }
        float c, step;
        if (hi - lo <= 2)
        {
            // Goal 8 without nights: centre 8, span 6 x 0.5 = 3, axis 6.5 to 9.5.
            c = (lo + hi) / 2f;
            step = 0.5f;
        }
        else if (hi - lo <= 15)
        {
            // Goal 8, longest night 9 h: centre (1 + 9) / 2 = 5, span 18, so -4 to 14, which the
            // shift below turns into 0 to 18.
            c = (float)Math.Round((lo + hi) / 2.0, MidpointRounding.ToEven);
            step = 3;
        }
        else
        {
            // Longest night 24 h: 25 / 20 rounds to 1, centre 10, span 24, so -2 to 22 becomes 0
            // to 24.
            c = 10 * (float)Math.Round((lo + hi) / 20.0, MidpointRounding.ToEven);
            step = 4;
        }
        float span = count * step;
        float bottom = c - span / 2, top = c + span / 2;
        // The axis is moved, not cut, so the span and the step between labels stay the same. Goal
        // 24 alone gives 22.5 to 25.5 and ends as 21 to 24.
        if (bottom < 0) { bottom = 0; top = span; }
        else if (top > MaxTime) { top = MaxTime; bottom = MaxTime - span; }
        return (bottom, top, step);
    }

    /// <summary>The width of one column: the visible columns share the axis' width, two more wait outside it.</summary>
    public float LineUpDateAxis(int count)
    {
        float width = dateAxisParent?.Rect.Width ?? 0;
        // Nine columns on a width of 630 are 90 wide each: seven fill the view and two stay
        // outside.
        nowContentWidth = count > 2 ? width / (count - 2) : width;
        if (scrollRect != null) scrollRect.ScrollSensitivity = nowContentWidth;
        return nowContentWidth;
    }

    public void ReserveDate(int count)
    {
        float w = LineUpDateAxis(count);
        datePool.template = dateTemplate;
        datePool.parent = dateParent;
        datePool.Reserve(count);
        if (dateParent != null)
        {
            var size = new Vector2(w * count, dateParent.SizeDelta.Y);
            if (dateParent.SizeDelta != size) dateParent.SizeDelta = size;
        }
        // The place comes from the list index alone, which is why the shift methods only reorder
        // the list and call Reset.
        for (int i = 0; i < count && i < dateList.Count; i++)
        {
            var column = dateList[i];
            column.bar?.Initialize(barGroup, sleepGraphInfo, this);
            if (column.RectTransform is { } rt)
            {
                if (rt.SizeDelta.X != w) rt.SizeDelta = rt.SizeDelta with { X = w };
                var pos = new Vector2(i * w, 0);
                if (rt.AnchoredPosition != pos) rt.AnchoredPosition = pos;
            }
        }
    }

    /// <summary>
    /// Scales hours to the bar's full height: 9 h on an axis of 0 to 18 is half of HeightKeep.
    /// Hours outside the axis are clamped, and an empty axis gives 0 instead of a division by zero.
    /// </summary>
    private float BarHeight(SleepGraphBar? bar, float hours, float bottom, float top) =>
        bar == null || top <= bottom ? 0 : Math.Clamp((hours - bottom) * (bar.HeightKeep / (top - bottom)), 0, bar.HeightKeep);

    public void ResetDate(GraphScale scale, int count, SleepRecord.Record[] records, float bottom, float top)
    {
        ReserveDate(count);
        float w = nowContentWidth;
        var r = rightData.Date;
        for (int n = 0; n < count; n++)
        {
            // n counts back from the right end while the list runs from left to right, hence the
            // mirrored index.
            var column = dateList[count - 1 - n];
            column.GraphScaleType = scale;
            // Columns are reused, so the old sum and bar are emptied here; the fill methods touch
            // only columns that have nights.
            column.SleepSumTime = 0;
            column.bar?.Reset(0);
            switch (scale)
            {
                case GraphScale.Day:
                    var day = r.AddDays(-n);
                    column.Date = day;
                    // Up to 27 columns each carry their day. With more, a full date stands at each
                    // seventh column from the right and a single "…" between two of them.
                    if (count <= 27) column.ResetDay(day, true, true);
                    else if (n % 7 == 0) column.ResetMD(day, true, true);
                    else column.ResetText("…", false, n % 7 == 4);
                    column.bar?.SetBarWidth(count <= 9 ? 4 : 1.5f);
                    break;
                case GraphScale.Week:
                    column.Date = r.AddDays(-7 * n);
                    column.ResetWeek(column.Date, true, true);
                    column.bar?.SetBarWidth(3);
                    break;
                default:
                    column.Date = r.AddMonths(-n);
                    // A month index with January as 0, which drops below zero in the previous
                    // year: a right end in February with n = 3 gives -2 for November.
                    column.ResetMonth(r.Month - 1 - n, true, true);
                    column.bar?.SetBarWidth(1.5f);
                    break;
            }
        }
        if (scale == GraphScale.Day) FillDays(count, records, bottom, top);
        else FillBuckets(scale, count, records, bottom, top);
    }

    private void FillDays(int count, SleepRecord.Record[] records, float bottom, float top)
    {
        var r = rightData.Date;
        long selected = sleepGraphInfo?.SelectGraphKey ?? 0;
        var selectedDay = selected != 0 ? SleepRecord.BinToDateTime(selected).Date : DateTime.MinValue;
        foreach (var night in records)
        {
            var wakeDay = night.WakeUpTime.Date;
            // A night belongs to the day of waking. Right end 10 May, woken 7 May: n = 3, and with
            // nine columns that is index 5. If two nights share a day, the later one in the array
            // sets the column.
            int n = (r - wakeDay).Days;
            if (n < 0 || n >= count) continue;
            var column = dateList[count - 1 - n];
            int d = Minutes(night);
            column.SleepSumTime = d;
            column.bar?.Reset(BarHeight(column.bar, d / 60f, bottom, top));
            // Bars were just reset, so the night chosen in the panel is selected again here, on
            // whichever column now holds its day.
            if (wakeDay == selectedDay && column.bar != null)
            {
                column.bar.OnValueChanged(true);
                selectedData = night.WakeUpTime;
            }
        }
    }

    private void FillBuckets(GraphScale scale, int count, SleepRecord.Record[] records, float bottom, float top)
    {
        var r = rightData.Date;
        // One slot per column, with slot 0 at the right end.
        Span<int> nights = stackalloc int[count];
        Span<long> minutes = stackalloc long[count];
        nights.Clear();
        minutes.Clear();
        foreach (var night in records)
        {
            var wake = night.WakeUpTime.Date;
            int k;
            if (scale == GraphScale.Week)
            {
                // the week of a column ends on its date: a night after the right end belongs to none of them
                int t = (r - wake).Days;
                // Tested before the division, because -3 / 7 is 0 in C# and would put a later
                // night into the last week.
                if (t < 0) continue;
                k = t / 7;
            }
            else k = (r.Year - wake.Year) * 12 + r.Month - wake.Month;
            if (k < 0) continue;
            // Ends the loop instead of skipping one night, so the records must run from newest to
            // oldest.
            if (k >= count) break;
            // A night that Minutes reads as 0 still counts in the average.
            nights[k]++;
            minutes[k] += Minutes(night);
        }
        for (int k = 0; k < count; k++)
        {
            if (nights[k] == 0) continue;
            var column = dateList[count - 1 - k];
            // The panel gets whole minutes while the bar keeps the fraction: 400 and 425 minutes
            // give 412 for the panel and 412.5 for the height.
            column.SleepSumTime = (int)(minutes[k] / nights[k]);
            column.bar?.Reset(BarHeight(column.bar, minutes[k] / 60f / nights[k], bottom, top));
        }
    }

    public void ResetTarget(float bottom, float top)
    {
        int g = Goal;
        // Placed on each Reset because the axis can move under an unchanged goal: goal 8 on 0 to
        // 18 is a fraction of 0.44.
        if (top > bottom) GraphGoalLine.Place(goal, goalTop, goalBottom, (g - bottom) / (top - bottom));
        if (g != lastGoal)
        {
            lastGoal = g;
            var label = string.Format(GoalFormat, g);
            GraphGoalLine.SetLabel(goalTop, goalBottom, label);
            if (goalText != null) goalText.Value = label;
        }
    }

    /// <summary>The column whose day is the key's day, or null.</summary>
    public SleepGraphBar? GetBarInfo(long key)
    {
        var day = SleepRecord.BinToDateTime(key).Date;
        // Week and month columns stand for many nights, so they never match a key.
        for (int i = 0; i < dateList.Count && i < nowCount; i++)
            if (dateList[i].GraphScaleType == GraphScale.Day && dateList[i].Date.Date == day) return dateList[i].bar;
        return null;
    }

    /// <summary>The user moved towards later dates: the leftmost column becomes the new right end.</summary>
    public void LeftShiftContent()
    {
        // Until a Reset has reserved the columns there is nothing to move.
        if (dateList.Count < nowCount || nowCount == 0) return;
        var column = dateList[0];
        dateList.RemoveAt(0);
        // Inserted at nowCount - 1 and not at the end, so that pooled columns beyond the visible
        // count stay behind the ones in use.
        dateList.Insert(nowCount - 1, column);
        rightData = nowScale switch
        {
            GraphScale.Week => rightData.AddDays(7),
            GraphScale.Month => LastDay(rightData.AddMonths(1)),
            _ => rightData.AddDays(1),
        };
        column.Date = rightData;
        // The column now stands for another date; Reset selects it again if the chosen night falls
        // on it.
        column.bar?.Deselect();
        Reset();
    }

    /// <summary>The user moved towards earlier dates: the rightmost column becomes the new left end.</summary>
    public void RightShiftContent()
    {
        if (dateList.Count < nowCount || nowCount == 0) return;
        var column = dateList[nowCount - 1];
        dateList.RemoveAt(nowCount - 1);
        dateList.Insert(0, column);
        rightData = nowScale switch
        {
            GraphScale.Week => rightData.AddDays(-7),
            GraphScale.Month => LastDay(rightData.AddMonths(-1)),
            _ => rightData.AddDays(-1),
        };
        column.Date = rightData;
        column.bar?.Deselect();
        Reset();
    }

    /// <summary>
    /// AddMonths keeps the day number where it can, so 28 February plus a month is 28 March; this
    /// moves it to the 31st and keeps the right end on a month's last day.
    /// </summary>
    private static DateTime LastDay(DateTime inMonth) => new DateTime(inMonth.Year, inMonth.Month, 1).AddMonths(1).AddDays(-1);

    public void OnScrollValueChanged() => sleepGraphScroll?.OnScrollValueChanged();

    public void OnDelete()
    {
        DialogSystem.Instance?.Show(DeleteAskText, YesNoTexts, no =>
        {
            // Checked when the answer comes, since the save data or the selection may be gone by
            // then.
            if (no != 0 || Data is not { } data || selectedData == DateTime.MinValue) return;
            data.SleepReco.Remove(SleepRecord.DateTimeToBin(selectedData));
            SaveSystem.Instance?.Save();
            selectedData = DateTime.MinValue;
            foreach (var d in dateList) d.bar?.Deselect();
            // Clears the panel's key before Reset, so the removed night isn't looked for again.
            sleepGraphInfo?.Clear(nowScale);
            Reset();
        }, DialogSystem.Layout.Title);
    }
}
