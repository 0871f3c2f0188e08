/*
 * Draws the weight chart and handles its paging, selection and deletion. The state is the last
 * visible day, the scale, the number of columns and the selected day; tabs, arrows, flicks and the
 * wheel change it and then call Reset. Reset fetches the records once and rebuilds the parts in
 * order: date labels, weight axis, pins, lines, goal and arrows. The axis must come before the
 * pins, which are placed by it, and the pins before the lines that join them. The drawing code
 * expects records newest first, so columns and pins count from the right.
 */
using System.Globalization;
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
using Kuon.Memo;

namespace Kuon.Diet;

/// <summary>
/// The diet graph: weights as a line chart by day, week or month. Weeks and months show one pin at their average.
/// The axis is chosen from the visible weights and the goal; arrows, flicks and the wheel page one whole span;
/// a tap selects the nearest pin and shows it in the panel. Every pool only grows, to the widest tab's count.
/// </summary>
public sealed class DietGraphController : Component, IScrollHandler
{
    /// <summary>
    /// Reset casts these values straight to DietRecord.Scale, so the numbers of both enums must
    /// agree.
    /// </summary>
    public enum GraphScale { Day = 0, Week = 1, Month = 2 }

    /// <summary>
    /// Measured in the local units of pinParent, not in screen pixels.
    /// </summary>
    public const float TapLength = 30;
    public const string goalText = "目標:{0}kg";
    public const int WeightCount = 6;
    public const string DeleteAskText = "現在選択中の記録やメモを\n削除します\n本当によろしいですか？";
    public static readonly string[] YesNoTexts = ["はい", "いいえ"];

    public readonly float MaxWeight = DietRecord.MaxValue;

    public Prefab? dateTemplate, weightTemplate, pinTemplate, lineTemplate;
    public RectTransform? dateParent, weightParent, pinParent, lineParent;
    public DietGraphDateTab[] tabs = [];
    public RectTransform? goal;
    public Text? goalTop, goalBottom;
    public GameObject? leftArrow, rightArrow;
    public ToggleGroup? pinGroup;
    public DietGraphInfo? dietInfo;
    public DietGraphSSSensor? dietGraphSSSensor;
    public DietGraphHeadDate? headDate;

    private readonly GraphPool<DietGraphDate> dates = new();
    private readonly GraphScaleLabels weights = new();
    private readonly GraphPool<DietGraphPin> pins = new();
    private readonly GraphPool<GraphSegment> lines = new();

    /// <summary>
    /// The last day of the visible span; StartOf derives the first day from it.
    /// </summary>
    public DateTime rightData = DateTimeEx.Today;
    /// <summary>
    /// DateTime.MinValue means that nothing is selected.
    /// </summary>
    private DateTime selectedData = DateTime.MinValue;
    private GraphScale nowScale = GraphScale.Day;
    private int nowCount = 7;
    /// <summary>
    /// Keeps a second Awake from adding the tab callbacks twice.
    /// </summary>
    private bool bound;
    /// <summary>
    /// NaN is unequal to every number, so the first drawing writes the goal label.
    /// </summary>
    private float lastGoal = float.NaN;
    /// <summary>Today as of the last drawing: past midnight the span stays and the arrows are worked out again.</summary>
    private DateTime drawnToday;

    public List<DietGraphDate> dateList => dates.Items;
    public List<DietGraphWeight> weightList => weights.Items;
    public List<DietGraphPin> pinList => pins.Items;
    public List<GraphSegment> lineList => lines.Items;
    public DateTime SelectedData => selectedData;
    public GraphScale NowScale => nowScale;
    public int NowCount => nowCount;
    /// <summary>The axis of the last drawing.</summary>
    public float Bottom { get; private set; }
    public float Top { get; private set; }
    /// <summary>How many pins and segments the last drawing showed.</summary>
    public int PinCount { get; private set; }
    public int LineCount { get; private set; }
    /// <summary>How many times the chart was drawn (the page's cost is one drawing per change).</summary>
    public long ResetCount { get; private set; }
    /// <summary>
    /// Doubles as the permission to page: OnLeft and OnRight do nothing while their arrow is
    /// hidden.
    /// </summary>
    public bool LeftShown => leftArrow != null && leftArrow.ActiveSelf;
    public bool RightShown => rightArrow != null && rightArrow.ActiveSelf;

    private static DietData? Diet => SaveSystem.Instance?.DietData;
    private static float GoalWeight => Diet?.WeightGoal ?? DietData.ConstantWeightGoal;

    protected internal override void Awake()
    {
        if (bound) return;
        bound = true;
        foreach (var tab in tabs) tab.AddEnableCallback(ChangeScale);
        dietInfo?.Initialize(Reset);
        weights.sensor = dietGraphSSSensor;
        dates.template = dateTemplate; dates.parent = dateParent;
        weights.pool.template = weightTemplate; weights.pool.parent = weightParent;
        pins.template = pinTemplate; pins.parent = pinParent;
        lines.template = lineTemplate; lines.parent = lineParent;
    }

    /// <summary>Each visit redraws; a selected day whose weight is gone is let go.</summary>
    protected internal override void OnEnable()
    {
        // Missing save data gives null here too, so the selection is dropped in that case as well.
        if (selectedData != DateTime.MinValue && Diet?.WeightReco.GetRecord(DietRecord.DateTimeToKey(selectedData)) == null)
        {
            selectedData = DateTime.MinValue;
            pinGroup?.SetAllTogglesOff(false);
            dietInfo?.Clear(nowScale);
        }
        Reset();
    }

    protected internal override void Update()
    {
        // Reset stores the new day in drawnToday, so a change of date costs one drawing.
        if (DateTimeEx.Today != drawnToday) Reset();
    }

    public void ChangeScale(GraphScale scale, int count)
    {
        // A new tab starts again at today with nothing selected, since the old span and pin belong
        // to the other scale.
        rightData = DateTimeEx.Today;
        selectedData = DateTime.MinValue;
        pinGroup?.SetAllTogglesOff(false);
        dietInfo?.Clear(scale);
        nowScale = scale;
        // At least one column, because the width of a column is one divided by this count.
        nowCount = Math.Max(1, count);
        Reset();
    }

    /// <summary>The first day of the span that ends on <paramref name="right"/>.</summary>
    public DateTime StartOf(DateTime right) => nowScale switch
    {
        GraphScale.Month => right.AddMonths(1 - nowCount),
        GraphScale.Week => right.AddDays(1 - 7 * nowCount),
        _ => right.AddDays(1 - nowCount),
    };

    public void Reset()
    {
        // An inactive chart is not drawn; OnEnable redraws it on the next visit.
        if (!GameObject.ActiveInHierarchy) return;
        ResetCount++;
        drawnToday = DateTimeEx.Today;
        var right = rightData.Date;
        // Both ends count as visible: with 7 daily columns the start lies 6 days before right, and
        // with 4 weekly columns 27 days before it.
        var start = StartOf(right);
        var records = Diet?.WeightReco.GetRecord(start, right, (DietRecord.Scale)nowScale) ?? [];
        ResetDate();
        var (bottom, top) = ResetWeight(WeightCount, records);
        ResetPin(nowScale, nowCount, records, bottom, top);
        ResetLine();
        ResetTarget(bottom, top);
        ResetPageButton(nowScale, records, start, right);
        headDate?.UpdateUI(right, nowScale == GraphScale.Day ? 1 : 0);
    }

    // ---- date labels, filled from the right end

    public void ResetDate()
    {
        int count = nowCount;
        ReserveDate(count);
        var right = rightData.Date;
        for (int i = 0; i < count; i++)
        {
            // i counts back from the newest column, while the labels are stored from left to
            // right.
            var label = dates[count - 1 - i];
            switch (nowScale)
            {
                case GraphScale.Month:
                    // With twelve or more months every second label gives way to dots; the newest
                    // month keeps its name.
                    if (count > 11 && i % 2 == 1) label.ResetText("…", true, true);
                    else label.ResetMonth(right.Month - 1 - i, true, true);
                    break;
                case GraphScale.Week:
                    // Each column is a week ending on the weekday of the right end, so all the
                    // labels get the same weekday.
                    label.ResetWeek(right.DayOfWeek, true, true);
                    break;
                default:
                    var day = right.AddDays(-i);
                    // Up to 27 days each get a label of their own. Beyond that every seventh from
                    // the right carries a date, and the ones between get dots, with the last flag
                    // set for one in each seven.
                    if (count <= 27) label.ResetDay(day, true, true);
                    else if (i % 7 == 0) label.ResetMD(day, true, true);
                    else label.ResetText("…", false, i % 7 == 4);
                    break;
            }
        }
    }

    public void ReserveDate(int count)
    {
        dates.Reserve(count);
        for (int c = 0; c < count; c++)
        {
            if (dates[c].RectTransform is not { } rt) continue;
            // The anchors are fractions of the parent's width, so with 7 columns the first runs
            // from 0 to 1/7 and the labels follow a resize.
            var min = new Vector2(c / (float)count, 0);
            var max = new Vector2((c + 1) / (float)count, 1);
            // Labels already in place are left alone, so a redraw with the same count does not
            // touch their layout.
            if (rt.AnchorMin == min && rt.AnchorMax == max) continue;
            rt.AnchorMin = min;
            rt.AnchorMax = max;
            rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        }
    }

    // ---- the weight axis

    public (float Bottom, float Top) ResetWeight(int count, DietRecord.Record[] records)
    {
        var (bottom, top, step) = Axis(GoalWeight, records, MaxWeight, count);
        weights.Reset(count, top, step);
        Bottom = bottom;
        Top = top;
        return (bottom, top);
    }

    /// <summary>The axis over the goal and the weights: six steps of 0.5, 1, 3, 10 or 50 kg around their middle, within 0 to the top weight.</summary>
    public static (float Bottom, float Top, float Step) Axis(float goal, ReadOnlySpan<DietRecord.Record> records, float maxWeight = DietRecord.MaxValue, int count = WeightCount)
    {
        // Starting from the goal keeps it on the axis and gives a valid range when there are no
        // records.
        double lo = goal, hi = goal;
        foreach (var r in records)
        {
            lo = Math.Min(lo, r.Value);
            hi = Math.Max(hi, r.Value);
        }
        // Drops float noise first: a value a hair above 60 would otherwise be pushed up to 60.5 by
        // the ceiling below.
        lo = Math.Round(lo, 1);
        hi = Math.Round(hi, 1);
        double loHalf = Math.Floor(lo * 2) / 2, hiHalf = Math.Ceiling(hi * 2) / 2;
        double step, centre;
        // Six steps of 0.5 span 3 kg. A spread of 2.5 leaves 0.25 at each end, just what rounding
        // the centre can use up. For 60 to 62.5 the middle 61.25 becomes 61.5 and the axis runs
        // from 60 to 63.
        if (hiHalf - loHalf <= 2.5)
        {
            step = 0.5;
            double c = (loHalf + hiHalf) / 2;
            double f = c - Math.Floor(c);
            centre = Math.Floor(c) + (f < 0.25 ? 0 : f < 0.75 ? 0.5 : 1);
        }
        else
        {
            // Wider spreads are measured in whole kilos, rounded outwards so that no value is cut
            // off.
            double loInt = Math.Floor(lo), hiInt = Math.Ceiling(hi);
            double span = hiInt - loInt, c = (loInt + hiInt) / 2;
            // Each limit leaves room for the shift of the centre when there are six steps. For 58
            // to 63 the middle 60.5 rounds to the even 60, giving 57 to 63; for 50 to 75 the
            // centre is 60 and the axis runs from 30 to 90.
            if (span <= 5) { step = 1; centre = Math.Round(c, MidpointRounding.ToEven); }
            else if (span <= 15) { step = 3; centre = Math.Round(c, MidpointRounding.ToEven); }
            else if (span <= 50) { step = 10; centre = Math.Round(c / 10, MidpointRounding.ToEven) * 10; }
            else { step = 50; centre = 150; }
        }
        double range = step * count;
        double bottom = centre - range / 2, top = centre + range / 2;
        // The axis is shifted and not cut, which keeps the step even: a goal of 1 alone gives -0.5
        // to 2.5, moved to 0 to 3.
        if (bottom < 0) { bottom = 0; top = range; }
        else if (top > maxWeight) { top = maxWeight; bottom = maxWeight - range; }
        return ((float)bottom, (float)top, (float)step);
    }

    // ---- pins

    private static float HeightAt(DietData? diet, uint key) => diet?.HeightReco.GetRecordNear(key)?.Value ?? 0;

    /// <summary>
    /// The first such weekday on or after the date. For weeks ending on Wednesday, a Thursday moves
    /// 6 days ahead and a Wednesday stays, so the seven days of one week share a key.
    /// </summary>
    public static DateTime ToWeekDate(DateTime date, DayOfWeek dayOfWeek) => date.Date.AddDays(((int)dayOfWeek - (int)date.DayOfWeek + 7) % 7);

    public static DateTime ToMonthDate(DateTime date) => new(date.Year, date.Month, 1);

    /// <summary>
    /// Two records belong to the same pin when their keys are equal. The day scale does not group,
    /// and any scale but Week is treated as Month.
    /// </summary>
    private DateTime GroupKey(DateTime date, DateTime right) =>
        nowScale == GraphScale.Week ? ToWeekDate(date, right.DayOfWeek) : ToMonthDate(date);

    private static int Days(DateTime from, DateTime to) => (int)Math.Round((to - from).TotalDays, MidpointRounding.ToEven);

    /// <summary>
    /// Places one pin per record or per group, with x and y as fractions of the chart: x runs back
    /// from the right edge, y up from the bottom of the axis.
    /// </summary>
    public void ResetPin(GraphScale scale, int count, DietRecord.Record[] records, float bottom, float top)
    {
        var right = rightData.Date;
        float w = count == 0 ? 0 : 1f / count;
        float span = top - bottom;
        float Y(float weight) => span > 0 ? (weight - bottom) / span : 0;
        var diet = Diet;
        int n = 0;
        if (scale == GraphScale.Day)
        {
            ReservePin(records.Length);
            foreach (var r in records)
            {
                // Column 0 is the newest day. With 7 columns its pin sits in the middle of the
                // last one, at 1 - 0.5/7, about 0.93.
                int column = Days(r.Time.Date, right);
                // The BMI uses the height recorded near that day, not the latest one, so old pins
                // keep their value when the height changes. Without a height, 0 is passed.
                float bmi = DietScene.CalcBMI(r.Value, HeightAt(diet, r.Key));
                // The pins are refilled on each drawing, so the selected day has to be marked
                // again here.
                pins[n++].Reset(1 - w * (column + 0.5f), Y(r.Value), r.Key, r.Value, bmi, r.Time.Date == selectedData.Date);
            }
        }
        else
        {
            // records come newest first: a group ends where the key changes
            int groups = 0;
            // The groups are counted first, so that the pool holds enough pins before any is
            // written.
            var last = DateTime.MinValue;
            foreach (var r in records)
            {
                var k = GroupKey(r.Time, right);
                if (k != last) { groups++; last = k; }
            }
            ReservePin(groups);
            int i = 0;
            while (i < records.Length)
            {
                // The key must be formed as in the count above, or more pins could be written than
                // were reserved.
                var key = GroupKey(records[i].Time, right);
                // With the newest record first, this is the latest recorded day of the group; the
                // pin takes its key from it.
                var maxDay = records[i].Time.Date;
                int c = 0;
                double weight = 0, bmi = 0;
                // Moves i past the whole group, so the outer loop goes on at the next one. The
                // first record matches its own key, so c is at least 1 and the averages never
                // divide by zero.
                for (; i < records.Length && GroupKey(records[i].Time, right) == key; i++)
                {
                    c++;
                    weight += records[i].Value;
                    // Each day's BMI is worked out with its own height and then averaged, which
                    // can differ from the BMI of the average weight.
                    bmi += DietScene.CalcBMI(records[i].Value, HeightAt(diet, records[i].Key));
                }
                // Week keys fall on the weekday of right, so their distance divides evenly by 7.
                // For months, March against November of the year before gives 12 + 3 - 11 = 4
                // columns.
                int column = scale == GraphScale.Week
                    ? Days(key, right) / 7
                    : (right.Year - key.Year) * 12 + right.Month - key.Month;
                float ave = (float)(weight / c);
                pins[n++].Reset(1 - w * (column + 0.5f), Y(ave), DietRecord.DateTimeToKey(maxDay), ave, (float)(bmi / c), false);
            }
        }
        PinCount = n;
    }

    private void ReservePin(int count) => pins.Reserve(count, (pin, _) => pin.Initialize(pinGroup));

    // ---- lines, from each pin to the next, under the pins

    public void ResetLine()
    {
        // Active pins are expected at the front of the pool; the first inactive one ends the
        // count, as pins left from a wider drawing may follow.
        int n = 0;
        while (n < pins.Count && pins[n].IsActive) n++;
        // No pin or a single pin needs no line; three pins need two.
        int segments = Math.Max(0, n - 1);
        lines.Reserve(segments);
        for (int k = 1; k <= segments; k++) lines[k - 1].Join(pins[k - 1].Position, pins[k].Position);
        LineCount = segments;
    }

    // ---- the goal line

    public void ResetTarget(float bottom, float top)
    {
        float g = GoalWeight;
        // The goal's height is a fraction of the axis: 60 on an axis from 57 to 63 gives 0.5. An
        // axis without height leaves the line where it was.
        if (top > bottom) GraphGoalLine.Place(goal, goalTop, goalBottom, (g - bottom) / (top - bottom));
        // The label is formatted again only when the goal has changed, not on each drawing.
        if (g != lastGoal)
        {
            lastGoal = g;
            GraphGoalLine.SetLabel(goalTop, goalBottom, string.Format(CultureInfo.InvariantCulture, goalText, g));
        }
    }

    // ---- paging

    public void ResetPageButton(GraphScale scale, DietRecord.Record[] records, DateTime start, DateTime right)
    {
        if (records.Length == 0)
        {
            leftArrow?.WqSetActive(false);
            rightArrow?.WqSetActive(false);
            return;
        }
        var newest = records[0].Time.Date;
        var today = DateTimeEx.Today;
        // Today counts as the newest day even without a record, so the right arrow can lead back
        // to the present.
        if (today > newest) newest = today;
        var oldest = records[^1].Time.Date;
        if (scale == GraphScale.Month)
        {
            // Reduced to whole months, so that a few days' difference is no reason to page: the
            // 20th and the 15th of one month are equal here.
            newest = ToMonthDate(newest); oldest = ToMonthDate(oldest); start = ToMonthDate(start); right = ToMonthDate(right);
        }
        else if (scale == GraphScale.Week)
        {
            // Taken before right is replaced, so that all four dates are moved to the same
            // weekday.
            var dow = right.DayOfWeek;
            newest = ToWeekDate(newest, dow); oldest = ToWeekDate(oldest, dow); start = ToWeekDate(start, dow); right = ToWeekDate(right, dow);
        }
        rightArrow?.WqSetActive(newest > right);
        // Strictly earlier than the first column: the arrow appears only when records reaches back
        // beyond the visible span.
        leftArrow?.WqSetActive(oldest < start);
    }

    private DateTime Step(DateTime from, int sign) => nowScale switch
    {
        GraphScale.Month => from.AddMonths(sign * nowCount),
        GraphScale.Week => from.AddDays(sign * 7 * nowCount),
        _ => from.AddDays(sign * nowCount),
    };

    public void OnLeft()
    {
        // Flicks and the wheel come through here too, so the hidden arrow stops them at the oldest
        // data; OnRight does the same at the newest.
        if (!LeftShown) return;
        // Moves by a whole span, so the old and the new view share no column.
        rightData = Step(rightData, -1);
        Reset();
    }

    public void OnRight()
    {
        if (!RightShown) return;
        rightData = Step(rightData, 1);
        Reset();
    }

    /// <summary>A flick to the right brings the older span, any other the newer.</summary>
    public void OnFlick(PointerEventData? pointer)
    {
        if (pointer == null) return;
        if (pointer.Position.X - pointer.PressPosition.X > 0) OnLeft();
        else OnRight();
    }

    /// <summary>The wheel turned away from the user goes back in time, like a horizontal scroll does.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (eventData.ScrollDelta > 0) OnLeft();
        else if (eventData.ScrollDelta < 0) OnRight();
    }

    // ---- selection

    public void OnTap(PointerEventData? pointer)
    {
        if (pointer == null || pinParent == null) return;
        // Uses the point where the press began, so a small slide before release does not change
        // the choice.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(pinParent, pointer.PressPosition, out var local)) return;
        Select(local);
    }

    /// <summary>Selects the pin nearest to a point of the chart (from its centre) when it lies within the tap length.</summary>
    public DietGraphPin? Select(Vector2 local)
    {
        DietGraphPin? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < pins.Count; i++)
        {
            var pin = pins[i];
            // Pins left over in the pool and pins outside the visible window cannot be chosen.
            if (!pin.IsActive || !pin.IsInWindow) continue;
            float d = Vector2.Distance(pin.Position, local);
            // On equal distance the earlier pin in the pool wins, which is the newer one.
            if (d < bestDistance) { bestDistance = d; best = pin; }
        }
        // A distance of exactly 30 still counts. A miss returns null and leaves the previous
        // selection as it was.
        if (best == null || bestDistance > TapLength) return null;
        best.Select();
        // For a week or month this comes from the key of the group's latest recorded day, not from
        // its first or last calendar day.
        selectedData = best.Date;
        // A single day is passed by key, while a group is passed as the pin itself, since its
        // averages belong to no stored record.
        if (nowScale == GraphScale.Day) dietInfo?.Select(best.Key);
        else dietInfo?.Select(best);
        return best;
    }

    // ---- delete

    /// <summary>A memo that stays (a failure, or something else in its place) is said in one line; the weight stays removed.</summary>
    private static void DeleteMemo(string name)
    {
        var memos = DietMemoIOSystem.Instance;
        bool deleted = memos.Delete(name);
        var path = memos.DirectoryPath + name;
        // Warns when something still stands at the path, or when Delete reported failure although
        // the memo folder exists. Without the folder there was no memo to delete, so that case
        // stays quiet.
        if (File.Exists(path) || Directory.Exists(path) || (!deleted && Directory.Exists(memos.DirectoryPath)))
            Debug.WithLogOn(() => Debug.LogWarning($"The diet memo {path} could not be deleted"));
    }

    public void OnDelete()
    {
        DialogSystem.Instance?.Show(DeleteAskText, YesNoTexts, no =>
        {
            // Checked when the answer arrives, because the selection may have gone while the
            // dialog was open.
            if (no != 0 || Diet is not { } diet || selectedData == DateTime.MinValue) return;
            uint key = DietRecord.DateTimeToKey(selectedData);
            diet.WeightReco.Remove(key);
            // The removal of the weight is saved before the memo is touched, so a memo that cannot
            // be deleted does not bring the weight back.
            SaveSystem.Instance?.Save();
            DeleteMemo(key.ToString(CultureInfo.InvariantCulture));
            // The selection is let go before Reset, so the new drawing marks no pin for the
            // deleted day.
            selectedData = DateTime.MinValue;
            pinGroup?.SetAllTogglesOff(false);
            Reset();
            dietInfo?.Clear(nowScale);
        }, DialogSystem.Layout.Title);
    }
}
