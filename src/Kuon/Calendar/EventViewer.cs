/*
 * Shows the selected day's date and builds one row for its weather record and one for each of its
 * events. Load drives it: it stores and prints the date, destroys the old rows, asks
 * CalendarSystem for the day's data, adds rows and stacks them with Layout. The stored year, month
 * and day let Load skip a day already shown and let Reload rebuild it; year 0 means no day has
 * been set yet.
 */
using Kuon.Frame.Util;
using System.Globalization;
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;

namespace Kuon.Calendar;

/// <summary>The list of the selected day: its date, the day's recorded weather first, then its events in order.</summary>
public sealed class EventViewer : Component
{
    public const float RowHeight = 100;
    public const string DateSeparator = "/";
    public const string WeekdayGap = "    ";
    public static readonly string[] WeekdayNames = ["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"];

    public Text? dayText;
    public GameObject? addEventText;
    public StampViewer? stampViewer;
    public RectTransform? eventItemRoot;
    public Prefab? eventItemTemplate;
    public CalendarMonthItem? monthItem;
    public CalendarEventSettingUI? eventSettingUI;
    public ScrollRect? eventList;

    private int year, month, day;
    private readonly List<CalendarEventItem> rows = new();

    /// <summary>
    /// Year 0 is tested first because DateTime does not accept it.
    /// </summary>
    public DateTime Shown => year == 0 ? DateTime.MinValue : new DateTime(year, month, day);
    public IReadOnlyList<CalendarEventItem> Rows => rows;

    /// <summary>
    /// Scrolls back to the top even when the day is unchanged and nothing is rebuilt. Pass
    /// forceReload when the day's events may have changed but the date has not.
    /// </summary>
    public void Load(int year, int month, int day, bool forceReload)
    {
        if (eventList != null) eventList.VerticalNormalizedPosition = 1;
        if (!forceReload && year == this.year && month == this.month && day == this.day) return;
        SetAndShowDate(year, month, day);
        foreach (var r in rows) EngineObject.Destroy(r.GameObject);
        rows.Clear();
        var date = new DateTime(year, month, day);
        var calendar = CalendarSystem.Instance;
        var events = calendar.GetNormalEvent(date);
        events.AddRange(calendar.GetRepeatEvent(date));
        var weather = calendar.GetCalendarWeatherData(year, month, day);
        // The weather row is added before the event rows, and row order is screen order. With a
        // weather record but no events the method runs on, so the list holds that single row and
        // the add-event hint is hidden.
        if (weather != null) AddRow().Init(this, monthItem, weather);
        else if (events.Count == 0)
        {
            addEventText?.WqSetActive(true);
            Layout();
            return;
        }
        CalendarSystem.SortEvent(events);
        addEventText?.WqSetActive(false);
        foreach (var e in events) AddRow().Init(eventSettingUI, monthItem, stampViewer, e);
        Layout();
    }

    public void Reload()
    {
        if (year != 0) Load(year, month, day, true);
    }

    /// <summary>
    /// Changes the stored date and the heading but leaves the rows alone; after it, only a forced
    /// Load or Reload rebuilds the rows for that same date.
    /// </summary>
    public void SetAndShowDate(int year, int month, int day)
    {
        this.year = year;
        this.month = month;
        this.day = day;
        if (dayText == null) return;
        // DayOfWeek counts from Sunday as 0, which is why WeekdayNames must begin with Sunday.
        var weekday = WeekdayNames[(int)new DateTime(year, month, day).DayOfWeek];
        dayText.Value = string.Concat(year.ToString(CultureInfo.InvariantCulture), DateSeparator, month.ToString(CultureInfo.InvariantCulture),
            DateSeparator, day.ToString(CultureInfo.InvariantCulture), WeekdayGap, weekday);
    }

    /// <summary>
    /// Without a template a bare UI object is made, and the item component is added if the object
    /// lacks one. The row has no position until Layout runs.
    /// </summary>
    private CalendarEventItem AddRow()
    {
        var parent = eventItemRoot ?? RectTransform!;
        var go = eventItemTemplate?.Instantiate(parent) ?? GameObject.CreateUI("EventItem", parent);
        var item = go.GetComponent<CalendarEventItem>() ?? go.AddComponent<CalendarEventItem>();
        rows.Add(item);
        return item;
    }

    private void Layout()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var rt = rows[i].RectTransform!;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, RowHeight);
            // Rows hang from the top edge, so the third row (i = 2) sits at y -200, and three rows
            // make the root 300 high.
            rt.AnchoredPosition = new Vector2(0, -i * RowHeight);
        }
        if (eventItemRoot != null) eventItemRoot.SizeDelta = new Vector2(eventItemRoot.SizeDelta.X, rows.Count * RowHeight);
    }
}
