/*
 * Draws one day of the month grid and keeps it in step with the stored events, the weather and the
 * shared selection. Init and Copy give the cell its date and then refresh the today marker, the
 * highlight and the event display, all of which read the date fields. UpdatedEvent asks
 * CalendarSystem for the day's events and weather and fills the stamp images from the front. The
 * selected date is static: UpdateSelect writes it, and a highlighted cell whose date no longer
 * matches hides its highlight in its next Update. A tap or a dragged stamp reaches Select, which
 * leaves the choice to CalendarMonthItem.
 */
using Kuon.Frame.Util;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Weather;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;
using StateType = Kuon.Data.Master.WeatherInfo.Type.StateType;

namespace Kuon.Calendar;

/// <summary>
/// One day cell of the month grid: the day number on the colour of its kind of day, the today marker, up to
/// <see cref="stampImages"/>.Length stamps of the day's events, the event mark, the weather and the selection.
/// A tap selects the day; pointer presses and drags go on to the month grid.
/// </summary>
public sealed class CalendarDayItem : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public enum Highlight { Hide, Start, Immediate }

    public const float HighlightFadeSeconds = 0.15f;

    public Text? dayNumberText;
    public Image? hasEventMarkImage;
    public GameObject? todayRect;
    public DayItemColorInfo? colorSet;
    public WeatherIconBox? weatherIconBox;
    public Image[] stampImages = [];
    /// <summary>The selection highlight.</summary>
    public Graphic? highlight;

    /// <summary>The date selected in the grid, shared by every cell.</summary>
    public static int selectedYear = 2017, selectedMonth = 1, selectedDay = 1;

    private StateType weather = StateType.None;
    private CalendarMonthItem? monthItem;
    private StampViewer? stampViewer;
    private int year = 2017, month = 1, day = 1;
    private bool isHoliday;
    private bool isActiveWeek;
    private readonly List<EventData> eventDataList = new();
    private readonly List<EventData> repeatEventList = new();
    private Highlight highlightState = Highlight.Hide;
    /// <summary>
    /// The alpha of a fully shown highlight, read from the graphic in Awake; it is the target of
    /// the fade and the value set by an immediate highlight.
    /// </summary>
    private float highlightAlpha = 1;
    private Tween? highlightTween;

    /// <summary>
    /// Has 32 entries so that a day indexes its own text, as DayTexts[31] is "31", and a redraw
    /// builds no new string.
    /// </summary>
    private static readonly string[] DayTexts = Enumerable.Range(0, 32).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Static fields outlive the cells, so shutdown puts the selection back to the same date the
    /// fields start with.
    /// </summary>
    static CalendarDayItem() => EngineHooks.OnShutdown(() => (selectedYear, selectedMonth, selectedDay) = (2017, 1, 1));

    public int Year => year;
    public int Month => month;
    public int Day => day;
    public DateTime Date => new(year, month, day);
    public DayOfWeek DayOfWeek => Date.DayOfWeek;
    public bool IsHoliday => isHoliday;
    public bool IsActiveWeek => isActiveWeek;
    public StateType Weather => weather;
    public IReadOnlyList<EventData> EventDataList => eventDataList;
    public IReadOnlyList<EventData> RepeatEventList => repeatEventList;
    public Highlight HighlightState => highlightState;
    /// <summary>
    /// Reads the marker object and not the date, so a cell without todayRect answers false even on
    /// the current day.
    /// </summary>
    public bool IsToday => todayRect != null && todayRect.ActiveSelf;
    /// <summary>Whether the event mark shows (full alpha).</summary>
    public bool HasEventMark => hasEventMarkImage != null && hasEventMarkImage.Color.A > 0;

    /// <summary>
    /// The year, month and day must form a real date, because Date builds a DateTime from them and
    /// that throws otherwise.
    /// </summary>
    public void Init(CalendarMonthItem monthItem, StampViewer? stampViewer, int year, int month, int day, bool isActiveWeek)
    {
        this.monthItem = monthItem;
        this.stampViewer = stampViewer;
        this.year = year;
        this.month = month;
        this.day = day;
        this.isActiveWeek = isActiveWeek;
        // Needs the grid and the three date fields assigned above, since Date is computed from
        // them.
        isHoliday = monthItem.IsHoliday(Date);
        RefreshToday();
        // A cell that is given the selected date shows its highlight at once; the fade is kept for
        // a selection made through UpdateSelect.
        SetHighlight(IsSelectedDate() ? Highlight.Immediate : Highlight.Hide);
        UpdatedEvent();
    }

    /// <summary>Takes over the date of another cell.</summary>
    public void Copy(CalendarDayItem item)
    {
        // Only a missing grid or stamp viewer is taken over, so a cell that already has its own
        // keeps it. The active-week flag also stays as it is.
        monthItem ??= item.monthItem;
        stampViewer ??= item.stampViewer;
        year = item.year;
        month = item.month;
        day = item.day;
        isHoliday = item.isHoliday;
        weather = item.weather;
        RefreshToday();
        SetHighlight(IsSelectedDate() ? Highlight.Immediate : Highlight.Hide);
        // The event lists are not taken from the other cell but collected again for the new date.
        UpdatedEvent();
    }

    /// <summary>Shows the today marker exactly on the month grid's today.</summary>
    public void RefreshToday()
    {
        bool isToday = monthItem != null && monthItem.Today.Year == year && monthItem.Today.Month == month && monthItem.Today.Day == day;
        todayRect?.WqSetActive(isToday);
    }

    /// <summary>Reads the day's events and weather again and redraws the stamps, the mark and the colours.</summary>
    public void UpdatedEvent()
    {
        var calendar = CalendarSystem.Instance;
        var date = Date;
        calendar.CollectNormalEvent(date, eventDataList);
        calendar.CollectRepeatEvent(date, repeatEventList);
        weather = CalendarWeatherStates.State(calendar.GetCalendarWeatherTelop(date));

        bool showWeather = weather != StateType.None && CalendarSettings.WeatherShown;
        int slot = 0;
        // When the weather shows, the first slot is emptied and skipped, so stamps start at the
        // second. With three slots, one repeating and two normal events, all drawable, the
        // repeating one takes slot 1, the first normal one slot 2, and the last is left out.
        if (showWeather && stampImages.Length > 0) ClearSlot(stampImages[slot++]);
        foreach (var e in repeatEventList) Stamp(e, ref slot);
        foreach (var e in eventDataList) Stamp(e, ref slot);
        // Empties what is left, because the cell may still hold stamps from an earlier date or
        // from an event since removed.
        for (; slot < stampImages.Length; slot++) ClearSlot(stampImages[slot]);

        if (hasEventMarkImage != null)
        {
            var c = hasEventMarkImage.Color;
            // Counts both lists in full, so the mark also appears for events that are hidden in
            // the grid or found no free slot.
            hasEventMarkImage.Color = c with { A = eventDataList.Count + repeatEventList.Count > 0 ? 1 : 0 };
        }
        colorSet?.Refresh();
        if (dayNumberText != null) dayNumberText.Value = DayTexts[day];
        if (weatherIconBox != null)
        {
            weatherIconBox.GameObject.WqSetActive(showWeather);
            if (showWeather) weatherIconBox.SetIcon(weather);
        }
    }

    /// <summary>
    /// Advances slot only when the event is drawn, so a hidden event or one with an unknown icon
    /// leaves no gap and the next event takes its place.
    /// </summary>
    private void Stamp(EventData e, ref int slot)
    {
        if (slot >= stampImages.Length || !e.isVisibleOnCalendar || stampViewer == null) return;
        if (!stampViewer.TryGetStampLook(e.iconID, out var texture, out var color)) return;
        var image = stampImages[slot++];
        image.Texture = texture;
        // A stamp that is known but has no texture still uses up its slot, which stays transparent
        // and is not counted by ShownStampCount.
        image.Color = texture != null ? color : Color.Clear;
    }

    private static void ClearSlot(Image image)
    {
        image.Texture = null;
        image.Color = Color.Clear;
    }

    /// <summary>How many stamp slots show a picture.</summary>
    public int ShownStampCount
    {
        get
        {
            int n = 0;
            foreach (var s in stampImages) if (s.Texture != null && s.Color.A > 0) n++;
            return n;
        }
    }

    /// <summary>Stores an all-day event named after the stamp on this day (the stamp drop onto the cell).</summary>
    public bool AddEvent(int stampNumber)
    {
        if (CalendarScene.RefuseWhileDamaged()) return false;
        var name = stampViewer?.GetStamp(stampNumber) is not null ? CalendarScene.StampName(stampNumber) : "";
        // The next full hour, kept within 0 to 23: at 14:20 it is 15, at 23:10 it wraps to 0 while
        // the date stays this cell's day. Start and end both get it.
        int hour = (Frame.Util.DateTimeEx.Now.Hour + 1) % 24;
        var e = EventData.Create(name, stampNumber, true, year, month, day, hour, 0, hour, 0, (int)EventData.REPEAT.None);
        bool stored = CalendarSystem.Instance.AddEvent(e);
        // Redraws from CalendarSystem whether or not the store accepted the event, so the cell
        // shows what is held there.
        UpdatedEvent();
        return stored;
    }

    /// <summary>
    /// CalendarDropArea passes false while a stamp moves over the cells and true once it is
    /// dropped. Without a grid nothing happens.
    /// </summary>
    public void Select(bool updateEventView) => monthItem?.SelectDayItem(year, month, day, updateEventView, false);

    /// <summary>Writes the selected date and shows the highlight when this cell holds it.</summary>
    public bool UpdateSelect(int year, int month, int day, bool immediate)
    {
        selectedYear = year;
        selectedMonth = month;
        selectedDay = day;
        // The parameters hide the fields of the same name, so the cell's own date needs "this".
        bool mine = this.year == year && this.month == month && this.day == day;
        SetHighlight(mine ? immediate ? Highlight.Immediate : Highlight.Start : Highlight.Hide);
        return mine;
    }

    private bool IsSelectedDate() => year == selectedYear && month == selectedMonth && day == selectedDay;

    private void SetHighlight(Highlight state)
    {
        // Only a repeated Hide is skipped; selecting the same day again goes on and restarts its
        // highlight.
        if (state == Highlight.Hide && highlightState == Highlight.Hide) return;
        highlightState = state;
        if (highlight == null) return;
        // A remembered alpha of 0 would make the highlight invisible, so the graphic's present
        // alpha is used, or 1 if that is 0 too.
        if (highlightAlpha <= 0) highlightAlpha = highlight.Color.A > 0 ? highlight.Color.A : 1;
        // only its own fade is stopped: the week steps change highlights without touching the tween list
        if (highlightTween is { IsActive: true }) highlightTween.Kill();
        highlightTween = null;
        switch (state)
        {
            case Highlight.Hide:
                highlight.GameObject.WqSetActive(false);
                break;
            case Highlight.Immediate:
                highlight.GameObject.WqSetActive(true);
                // Sets the alpha again because a fade stopped halfway leaves the graphic at a
                // partial value.
                highlight.Color = highlight.Color with { A = highlightAlpha };
                break;
            default:
                highlight.GameObject.WqSetActive(true);
                highlight.Color = highlight.Color with { A = 0 };
                highlightTween = Tweens.Fade(highlight, highlightAlpha, HighlightFadeSeconds);
                break;
        }
    }

    protected internal override void Awake()
    {
        if (highlight != null) highlightAlpha = highlight.Color.A;
    }

    protected internal override void Update()
    {
        // Clears the old highlight after another cell has changed the shared date, without that
        // cell having to know this one.
        if (highlightState != Highlight.Hide && !IsSelectedDate()) SetHighlight(Highlight.Hide);
    }

    public void OnClick()
    {
        stampViewer?.Close(false, true, null, 0.5f);
        Select(true);
    }

    public void OnLongTap() { }

    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnPointerDown(PointerEventData e) => monthItem?.OnPointerDown(e);

    public void OnPointerUp(PointerEventData e) => monthItem?.OnPointerUp(e);
}
