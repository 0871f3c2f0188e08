/*
 * Turns pointer input and jump requests into a vertical position of the grid, and that position
 * into week steps. The handlers and jumps set the move state; Update advances it each frame and
 * then calls CheckUpdateCalendar, which shifts the rows' dates once the grid is a whole row off.
 * The shown weeks follow from thisYear, thisMonth and offsetWeekFromAhead through BaseSunday, so
 * these and the rows must change together. Init must run first, as Update does no week step before
 * it. The selected day lives in static fields of CalendarDayItem, not in the view.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Util;

namespace Kuon.Calendar;

/// <summary>
/// The month grid: seven week rows, Sunday first, of which rows 1 to 5 are visible. Dragged up and down a week
/// at a time (with inertia and snapping), swiped sideways by a month, scrolled by itself to a date. The rows are
/// made once; a week step copies the cells' dates between rows and fills one row anew.
/// </summary>
public sealed partial class CalendarMonthItem : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Update advances InertiaWeek, AutoScrollMonth and Adjust, while Week and Month are moved by
    /// Drag as long as the pointer is held. InertiaWeek and AutoScrollMonth end in Adjust, and
    /// Adjust ends in NoMove once the grid rests at 0.
    /// </summary>
    public enum eMoveType
    {
        NoMove = 0,
        Week = 1,
        InertiaWeek = 2,
        Month = 3,
        AutoScrollMonth = 4,
        Adjust = 5,
    }

    public const int WeekCount = 7;
    public const int VisibleWeekCount = 5;
    /// <summary>
    /// Row 0 lies above the clip and row 6 below it, so the neighbouring week is already filled
    /// while the grid moves up to one row either way.
    /// </summary>
    public const int TopWeekIndex = 1;
    public const int OldDragDeltaStoreCount = 5;
    public const float AutoScrollTime = 0.4f;
    public const float OneWeekOffsetY = 120;
    public const float ScrollSpeed = 1.3f;
    public const int MinYear = 2000;
    /// <summary>
    /// An exclusive bound: row 5 may not start in 2100, whereas MinYear itself is allowed.
    /// </summary>
    public const int MaxYear = 2100;
    public const string MonthSuffix = "月";

    public Prefab? weekItemTemplate;
    public Prefab? dayItemTemplate;
    public Text? yearText;
    public Text? monthText;
    public StampViewer? stampViewer;
    public EventViewer? eventViewer;
    public ISoundEffect? scrollSE;
    /// <summary>The moving rectangle that holds the rows, under the clip of the visible five.</summary>
    public RectTransform? grid;
    /// <summary>How far a sideways swipe must go for a month step, in canvas units.</summary>
    public float monthScrollLength = CalendarSettings.DefaultSwipeUnits;

    private readonly CalendarWeekItem[] weekItems = new CalendarWeekItem[WeekCount];
    private int thisYear, thisMonth;
    private DateTime today;
    /// <summary>
    /// Weeks scrolled away from the week that holds the first of thisMonth. Scrolling changes this
    /// count and leaves thisYear and thisMonth alone.
    /// </summary>
    private int offsetWeekFromAhead;
    /// <summary>
    /// Signed weeks still to go in an automatic scroll, positive towards later dates. Each week
    /// step brings it one nearer to 0, and 0 ends the scroll.
    /// </summary>
    private int autoScrollOffsetWeek;
    private eMoveType moveType = eMoveType.NoMove;
    private Vector2 inertiaMove;
    /// <summary>
    /// The last five drag steps, newest first; EndDrag empties it so that one drag does not feed
    /// the swipe sum or inertia of the next.
    /// </summary>
    private readonly Vector2[] oldDragDelta = new Vector2[OldDragDeltaStoreCount];
    private Action? autoScrollEndAction;
    private bool isInitialized;
    private bool isDisable;
    private bool slideSEPlayedThisFrame;

    public bool SuppressSlideSE { get; set; }
    public eMoveType MoveType => moveType;
    public int OffsetWeekFromAhead => offsetWeekFromAhead;
    public int AutoScrollOffsetWeek => autoScrollOffsetWeek;
    public bool IsInitialized => isInitialized;
    public DateTime Today => today;
    public DateTime SelectedDay => new(CalendarDayItem.selectedYear, CalendarDayItem.selectedMonth, CalendarDayItem.selectedDay);
    /// <summary>The grid's vertical position, canvas units (up brings later weeks).</summary>
    public float PositionY => grid?.AnchoredPosition.Y ?? 0;
    public IReadOnlyList<CalendarWeekItem> WeekItems => weekItems;

    private static readonly string[] YearTexts = MakeTexts(MinYear - 1, MaxYear + 1, "");
    private static readonly string[] MonthTexts = MakeTexts(1, 12, MonthSuffix);

    private static string[] MakeTexts(int from, int to, string suffix)
    {
        var texts = new string[to - from + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = (from + i).ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        return texts;
    }

    // ---- set-up ---------------------------------------------------------------------------------------------------

    /// <summary>Builds the rows and the holidays and fills the rows from that month; once per month view.</summary>
    public void Init(int year, int month)
    {
        thisYear = year;
        thisMonth = month;
        today = DateTimeEx.Today;
        // A further call keeps the row objects and only refills them.
        if (!isInitialized)
        {
            for (int r = 0; r < WeekCount; r++)
            {
                var go = weekItemTemplate != null ? weekItemTemplate.Instantiate(grid ?? Transform) : GameObject.CreateUI("Week", grid ?? Transform);
                go.Name = "Week" + r;
                var rt = go.RectTransform!;
                rt.AnchorMin = new Vector2(0, 1);
                rt.AnchorMax = new Vector2(1, 1);
                rt.Pivot = new Vector2(0.5f, 1);
                rt.SizeDelta = new Vector2(0, OneWeekOffsetY);
                // Heights are measured from the top edge of the grid: row 0 sits at 120, row 1 at
                // 0 and row 6 at -600.
                rt.AnchoredPosition = new Vector2(0, -(r - TopWeekIndex) * OneWeekOffsetY);
                weekItems[r] = go.GetComponent<CalendarWeekItem>() ?? go.AddComponent<CalendarWeekItem>();
            }
        }
        // Until this call the view's map is empty and IsHoliday answers false, so it comes before
        // the rows are filled.
        CreateHolidayList();
        FillAllRows();
        SelectDayItem(today.Year, today.Month, today.Day, true, false);
        isInitialized = true;
    }

    /// <summary>The Sunday of row 1.</summary>
    public DateTime BaseSunday
    {
        get
        {
            var first = new DateTime(thisYear, thisMonth, 1);
            // DayOfWeek counts from Sunday = 0. March 2024 starts on a Friday (5), which gives 25
            // February at offset 0 and 10 March at offset 2.
            return first.AddDays(-(int)first.DayOfWeek + 7 * offsetWeekFromAhead);
        }
    }

    private void FillAllRows()
    {
        var sunday = BaseSunday;
        for (int r = 0; r < WeekCount; r++) FillRow(r, sunday.AddDays(7 * (r - TopWeekIndex)));
        UpdateLabels();
    }

    private void FillRow(int r, DateTime firstDay) =>
        weekItems[r].Init(this, stampViewer, thisYear, thisMonth, firstDay, r);

    private void UpdateLabels()
    {
        // The labels follow the Saturday of row 1, so a week from 25 February to 2 March already
        // reads as March.
        var saturday = BaseSunday.AddDays(6);
        // Index 0 is 1999, one year before MinYear, because row 1 can start in late December 1999.
        // The clamp keeps years beyond the table on its first or last text.
        if (yearText != null) yearText.Value = YearTexts[Math.Clamp(saturday.Year - (MinYear - 1), 0, YearTexts.Length - 1)];
        if (monthText != null) monthText.Value = MonthTexts[saturday.Month - 1];
    }

    // ---- selection ------------------------------------------------------------------------------------------------

    public void SelectDayItem(int year, int month, int day, bool updateEventView, bool immediate)
    {
        // The selection is static and so shared by every month view; it is stored before the cells
        // are told, and only the five visible rows are told here.
        CalendarDayItem.selectedYear = year;
        CalendarDayItem.selectedMonth = month;
        CalendarDayItem.selectedDay = day;
        if (updateEventView) eventViewer?.Load(year, month, day, true);
        for (int r = TopWeekIndex; r < TopWeekIndex + VisibleWeekCount; r++)
        {
            var week = weekItems[r];
            if (week == null) continue;
            for (int d = 0; d < CalendarWeekItem.DayCount; d++) week.GetDayItem(d)?.UpdateSelect(year, month, day, immediate);
        }
    }

    public void SelectDayItem(DateTime date, bool updateEventView, bool immediate) =>
        SelectDayItem(date.Year, date.Month, date.Day, updateEventView, immediate);

    public CalendarDayItem? GetDayItem(int weekIndex, int dayIndex) =>
        weekIndex < 0 || weekIndex >= WeekCount || dayIndex < 0 || dayIndex >= CalendarWeekItem.DayCount ? null : weekItems[weekIndex]?.GetDayItem(dayIndex);

    /// <summary>Every cell reads its events again (after a change of events or of the weather option).</summary>
    public void UpdatedEvent()
    {
        foreach (var week in weekItems) week?.UpdatedEvent();
    }

    /// <summary>
    /// The date of today moved on (the app runs past midnight): the marker follows, and so does Today.
    /// </summary>
    private void CheckToday()
    {
        var now = DateTimeEx.Today;
        if (now == today) return;
        // Stored before the cells refresh, so that a cell asking for Today then gets the new date.
        today = now;
        foreach (var week in weekItems)
        {
            if (week == null) continue;
            for (int d = 0; d < CalendarWeekItem.DayCount; d++) week.GetDayItem(d)?.RefreshToday();
        }
    }

    // ---- automatic scrolls ------------------------------------------------------------------------------------------

    /// <summary>Scrolls so that the first week of the date's month is row 1 (one more when the date lies in its sixth row).</summary>
    public void JumpMonthDay(DateTime date, Action? endAction)
    {
        var firstSaturday = SaturdayOf(new DateTime(date.Year, date.Month, 1));
        // Both dates are Saturdays, so the difference is a whole number of weeks, negative for
        // earlier months.
        int weeks = (int)(firstSaturday - RowSaturday(TopWeekIndex)).TotalDays / 7;
        // A sixth row lies 35 days after the first. For 31 May 2021 the first Saturday is 1 May
        // and the date's own is 5 June, so the scroll goes one week further to bring that row into
        // view.
        if ((SaturdayOf(date) - firstSaturday).TotalDays > 28) weeks++;
        autoScrollOffsetWeek = weeks;
        autoScrollEndAction = endAction;
        moveType = eMoveType.AutoScrollMonth;
    }

    /// <summary>Scrolls the date's week to the middle row, or (immediate) moves there at once.</summary>
    public void Jump(DateTime date, bool immediate)
    {
        if (!immediate)
        {
            // Row 3 is the middle of the visible rows 1 to 5. A result of 0 is allowed: the next
            // Update then finds nothing to scroll and goes on to Adjust.
            autoScrollOffsetWeek = (int)(SaturdayOf(date) - RowSaturday(3)).TotalDays / 7;
            moveType = eMoveType.AutoScrollMonth;
            return;
        }
        thisYear = date.Year;
        thisMonth = date.Month;
        FillAllRows();
    }

    private DateTime RowSaturday(int row) => BaseSunday.AddDays(7 * (row - TopWeekIndex) + 6);

    /// <summary>
    /// Sunday gets 6 days added and Saturday none, so all days of one grid row give the same date.
    /// </summary>
    private static DateTime SaturdayOf(DateTime d) => d.Date.AddDays(6 - (int)d.DayOfWeek);

    private void LoadLastMonth() => LoadMonth(-1);

    private void LoadNextMonth() => LoadMonth(1);

    private void LoadMonth(int step)
    {
        // The month is taken from the same Saturday as the label, so a swipe steps from the month
        // the user reads.
        var rowSaturday = RowSaturday(TopWeekIndex);
        var month = new DateTime(rowSaturday.Year, rowSaturday.Month, 1);
        // The guard keeps AddMonths inside the range of DateTime, which would throw beyond the
        // years 1 and 9999.
        if (!(step < 0 && month.Year <= 1) && !(step > 0 && month.Year >= 9999)) month = month.AddMonths(step);
        // The target is the week holding the first of the new month, then moved by weeks into the
        // allowed years. From 2 March 2024 a step forward gives 6 April, 35 days or 5 weeks; from
        // 1 January 2000 a step back ends on that same day, so 0 weeks.
        var target = SaturdayOf(month);
        while (target.Year < MinYear) target = target.AddDays(7);
        while (target.Year >= MaxYear) target = target.AddDays(-7);
        autoScrollOffsetWeek = (int)(target - rowSaturday).TotalDays / 7;
        moveType = eMoveType.AutoScrollMonth;
    }

    // ---- pointer ---------------------------------------------------------------------------------------------------

    public void OnPointerDown(PointerEventData e)
    {
        // A touch stops a running scroll or glide where it is, possibly between two rows.
        moveType = eMoveType.NoMove;
        inertiaMove = Vector2.Zero;
    }

    public void OnPointerUp(PointerEventData e)
    {
        // A tap without a drag leaves NoMove, so the grid stopped halfway still has to snap to a
        // row. After a drag the state differs and EndDrag decides.
        if (moveType == eMoveType.NoMove) moveType = eMoveType.Adjust;
    }

    public void OnBeginDrag(PointerEventData e) => BeginDrag(CanvasDelta(e));

    /// <summary>A drag starts with its first step (canvas units): sideways swipes months, else weeks.</summary>
    public void BeginDrag(Vector2 firstDelta) =>
        moveType = MathF.Abs(firstDelta.X) > MathF.Abs(firstDelta.Y) ? eMoveType.Month : eMoveType.Week;

    public void OnDrag(PointerEventData e) => Drag(CanvasDelta(e));

    public void OnEndDrag(PointerEventData e) => EndDrag();

    /// <summary>A drag step in canvas units (y up), before the speed factor.</summary>
    public void Drag(Vector2 delta)
    {
        delta *= ScrollSpeed;
        switch (moveType)
        {
            case eMoveType.Week:
                ScrollWeek(0, delta.Y);
                PushDelta(delta);
                break;
            case eMoveType.Month:
                PushDelta(delta);
                float sum = 0;
                foreach (var d in oldDragDelta) sum += d.X;
                // Only the last five steps count, after the speed factor: at the default 160 the
                // pointer must cover about 123 canvas units (160 / 1.3) within them. Loading a
                // month changes the state to AutoScrollMonth, so the rest of the same swipe is
                // ignored and EndDrag leaves the scroll running.
                if (sum > monthScrollLength) LoadLastMonth();
                else if (sum < -monthScrollLength) LoadNextMonth();
                break;
        }
    }

    public void EndDrag()
    {
        if (moveType == eMoveType.Month) moveType = eMoveType.Adjust;
        else if (moveType == eMoveType.Week)
        {
            var sum = Vector2.Zero;
            foreach (var d in oldDragDelta) sum += d;
            // Divides by five even when fewer steps were stored, so a very short drag glides less.
            inertiaMove = sum / OldDragDeltaStoreCount;
            moveType = eMoveType.InertiaWeek;
        }
        Array.Clear(oldDragDelta);
    }

    private void PushDelta(Vector2 d)
    {
        // Array.Copy handles the overlap, so the older steps move back one place intact and the
        // oldest drops out.
        Array.Copy(oldDragDelta, 0, oldDragDelta, 1, OldDragDeltaStoreCount - 1);
        oldDragDelta[0] = d;
    }

    private Vector2 CanvasDelta(PointerEventData e)
    {
        float scale = GameObject.GetComponentInParent<Canvas>()?.RootCanvas.Scale ?? 1;
        if (scale <= 0) scale = 1;
        // Pointer steps are in screen pixels with y down; the grid works in canvas units with y
        // up.
        return new Vector2(e.Delta.X / scale, -e.Delta.Y / scale);
    }

    private void ScrollWeek(float dx, float dy)
    {
        SetPosition(PositionY + dy);
        if (ViolatesYears()) SetPosition(0);
    }

    private void SetPosition(float y)
    {
        // Without a grid nothing moves and PositionY stays 0, so the week loops never start.
        if (grid != null) grid.AnchoredPosition = new Vector2(0, y);
    }

    // ---- each frame ------------------------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        // Only after an earlier disable: marks the selected day again at once, without loading the
        // event view anew.
        if (isDisable && isInitialized)
            SelectDayItem(CalendarDayItem.selectedYear, CalendarDayItem.selectedMonth, CalendarDayItem.selectedDay, false, true);
        isDisable = false;
    }

    protected internal override void OnDisable() => isDisable = true;

    protected internal override void Update()
    {
        if (isInitialized) CheckToday();
        switch (moveType)
        {
            case eMoveType.Adjust:
                AdjustPositionY();
                if (MathF.Abs(PositionY) < 0.1f) moveType = eMoveType.NoMove;
                break;
            case eMoveType.AutoScrollMonth:
                // The speed is proportional to the weeks left, so the scroll slows down as week
                // steps lower the count: 4 weeks give 4 * 120 / 0.4 = 1200 units per second of
                // fixed time, the last week 300.
                if (autoScrollOffsetWeek != 0)
                    SetPosition(PositionY + autoScrollOffsetWeek * OneWeekOffsetY / AutoScrollTime * Time.FixedDeltaTime);
                else
                {
                    moveType = eMoveType.Adjust;
                    var end = autoScrollEndAction;
                    // Cleared before the call, so that the action can start another jump with its
                    // own end action and state.
                    autoScrollEndAction = null;
                    end?.Invoke();
                }
                break;
            case eMoveType.InertiaWeek:
                // The glide loses a tenth of its speed each frame and ends below about 2.24 units
                // a frame, the root of 5. A start of 24 units travels less than 240 in all, under
                // two rows.
                if (inertiaMove.Y * inertiaMove.Y < 5) moveType = eMoveType.Adjust;
                else
                {
                    ScrollWeek(0, inertiaMove.Y);
                    inertiaMove *= 0.9f;
                }
                break;
        }
        // Runs after the move, so the rows shift in the same frame in which the grid passes a
        // whole row.
        if (isInitialized) CheckUpdateCalendar();
    }

    private void AdjustPositionY()
    {
        float y = PositionY;
        // Beyond half a row (60) the grid goes on to the next week, otherwise it returns to 0.
        float target = y < -OneWeekOffsetY / 2 ? -OneWeekOffsetY : y > OneWeekOffsetY / 2 ? OneWeekOffsetY : 0;
        // Halves the distance each frame: 80, 100, 110, 115 and so on towards 120. Within about
        // 0.3 it lands exactly on the target, which the week step needs, as it waits for a full
        // 120.
        SetPosition((target - y) * (target - y) < 0.1f ? target : y + (target - y) / 2);
    }

    /// <summary>The week steps: while the grid has moved a whole row, the rows shift by a week.</summary>
    public void CheckUpdateCalendar()
    {
        // One slide sound per call at most, however many weeks pass in it.
        slideSEPlayedThisFrame = false;
        while (PositionY <= -OneWeekOffsetY)
        {
            // Moving the grid back by one row while the rows take over their neighbours' dates
            // keeps the picture still.
            SetPosition(PositionY + OneWeekOffsetY);
            PlaySlide();
            offsetWeekFromAhead--;
            if (autoScrollOffsetWeek != 0) autoScrollOffsetWeek++;
            // The limit has undone the offset step, so the rows still match BaseSunday and must
            // not be shifted.
            if (ConstrainYear()) { StopAtLimit(); break; }
            // From the bottom up, so that each row is read before it is overwritten; the other
            // direction needs the reverse order.
            for (int r = WeekCount - 1; r > 0; r--) weekItems[r].Copy(weekItems[r - 1]);
            FillRow(0, BaseSunday.AddDays(-7));
            UpdateLabels();
        }
        while (PositionY >= OneWeekOffsetY)
        {
            SetPosition(PositionY - OneWeekOffsetY);
            PlaySlide();
            offsetWeekFromAhead++;
            if (autoScrollOffsetWeek != 0) autoScrollOffsetWeek--;
            if (ConstrainYear()) { StopAtLimit(); break; }
            for (int r = 0; r < WeekCount - 1; r++) weekItems[r].Copy(weekItems[r + 1]);
            // Row 6 starts 5 weeks after row 1, hence 35 days.
            FillRow(WeekCount - 1, BaseSunday.AddDays(35));
            UpdateLabels();
        }
    }

    private void StopAtLimit()
    {
        SetPosition(0);
        moveType = eMoveType.Adjust;
        inertiaMove = Vector2.Zero;
    }

    private void PlaySlide()
    {
        if (SuppressSlideSE || slideSEPlayedThisFrame) return;
        slideSEPlayedThisFrame = true;
        scrollSE?.Play();
    }

    private bool ViolatesYears()
    {
        var sunday = BaseSunday;
        return sunday.AddDays(7).Year < MinYear || sunday.AddDays(28).Year >= MaxYear;
    }

    /// <summary>Keeps the first visible week from starting before late 1999 and the last from starting in 2100.</summary>
    private bool ConstrainYear()
    {
        bool changed = false;
        // Tests the Sunday of row 2, so row 1 may start as early as 26 December 1999. The other
        // loop tests row 5, whose last allowed Sunday is 27 December 2099.
        while (BaseSunday.AddDays(7).Year < MinYear)
        {
            offsetWeekFromAhead++;
            if (autoScrollOffsetWeek != 0) autoScrollOffsetWeek--;
            changed = true;
        }
        while (BaseSunday.AddDays(28).Year >= MaxYear)
        {
            offsetWeekFromAhead--;
            if (autoScrollOffsetWeek != 0) autoScrollOffsetWeek++;
            changed = true;
        }
        if (!changed) return false;
        moveType = eMoveType.Adjust;
        inertiaMove = Vector2.Zero;
        return true;
    }
}
