using Kuon.Frame.Util;
using System.Globalization;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using Kuon.Weather;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;
using WeatherData = Kuon.Calendar.CalendarEventStoreData.WeatherData;

namespace Kuon.Calendar;

/// <summary>
/// One row of the day's list: an event (stamp, times or the all-day label, name) or the day's recorded weather
/// with the switch that shows the weather in the grid.
/// </summary>
public sealed class CalendarEventItem : Component
{
    public const string WeatherFormat = "{0}<size=60%>({1}時発表)</size>";
    public const string On = "ON", Off = "OFF";

    public Image? stampIconImage;
    public Text? startTimeText, endTimeText;
    public GameObject? endDateText;
    /// <summary>The separator between the start and end times, hidden with them.</summary>
    public GameObject? timeSeparator;
    public Text? eventNameText;
    public ColorTag deactiveIconColor = ColorTag.Deactive_main;
    public ISoundEffect? iconOnSE, iconOffSE;
    public GameObject? eventObject, weatherObject;
    public WeatherIconBox? weatherIconBox;
    public Text? weatherNameText, weatherButtonText;
    public SkinColor? weatherButtonColor, weatherButtonTextColor;

    private StampViewer? stampViewer;
    private CalendarMonthItem? monthItem;
    private CalendarEventSettingUI? eventSettingUI;
    private EventData? eventData;
    private EventViewer? eventViewer;

    public EventData? EventData => eventData;
    public bool IsWeather => eventData == null;

    /// <summary>An event row.</summary>
    public void Init(CalendarEventSettingUI? eventSettingUI, CalendarMonthItem? monthItem, StampViewer? stampViewer, EventData eventData)
    {
        this.eventSettingUI = eventSettingUI;
        this.monthItem = monthItem;
        this.stampViewer = stampViewer;
        this.eventData = eventData;
        eventObject?.WqSetActive(true);
        weatherObject?.WqSetActive(false);
        SetStampIcon();
        SetTimeText();
        SetEventName();
    }

    /// <summary>The weather row of the day.</summary>
    public void Init(EventViewer eventViewer, CalendarMonthItem? monthItem, WeatherData value)
    {
        this.eventViewer = eventViewer;
        this.monthItem = monthItem;
        eventData = null;
        eventObject?.WqSetActive(false);
        weatherObject?.WqSetActive(true);
        var row = CalendarWeatherStates.Row(value.telopno);
        weatherIconBox?.SetIcon(row?.StateType ?? Data.Master.WeatherInfo.Type.StateType.None);
        if (weatherNameText != null)
            weatherNameText.Value = row != null ? string.Format(CultureInfo.InvariantCulture, WeatherFormat, row.WeatherName, value.infotime) : "";
        bool shown = CalendarSettings.WeatherShown;
        if (weatherButtonText != null) weatherButtonText.Value = shown ? On : Off;
        weatherButtonColor?.Change(shown ? ColorTag.Yes_main : ColorTag.Deactive_main);
        // white on the on face, ink on the off face: both legible in every skin
        weatherButtonTextColor?.Change(shown ? ColorTag.Text_bar : ColorTag.Text_main);
    }

    public void SetStampIcon()
    {
        if (stampIconImage == null || eventData == null) return;
        if (stampViewer == null || !stampViewer.TryGetStampLook(eventData.iconID, out var texture, out var color) || texture == null)
        {
            stampIconImage.Texture = null;
            stampIconImage.Color = Color.Clear;
            return;
        }
        stampIconImage.Texture = texture;
        stampIconImage.Color = eventData.isVisibleOnCalendar ? color : SkinSystem.Instance.GetColor(deactiveIconColor);
    }

    public void SetTimeText()
    {
        if (eventData == null) return;
        bool allDay = eventData.isEndDate;
        endDateText?.WqSetActive(allDay);
        startTimeText?.GameObject.WqSetActive(!allDay);
        endTimeText?.GameObject.WqSetActive(!allDay);
        timeSeparator?.WqSetActive(!allDay);
        if (allDay) return;
        if (startTimeText != null) startTimeText.Value = TimeText(eventData.startDateTimeHour, eventData.startDateTimeMinute);
        if (endTimeText != null) endTimeText.Value = TimeText(eventData.endDateTimeHour, eventData.endDateTimeMinute);
    }

    /// <summary>Hour without a leading zero, two-digit minute; a stored time past 23:59 shows as the last one that exists.</summary>
    public static string TimeText(int hour, int minute) =>
        Math.Clamp(hour, 0, 23).ToString(CultureInfo.InvariantCulture) + ":" + Math.Clamp(minute, 0, 59).ToString("D2", CultureInfo.InvariantCulture);

    public void SetEventName()
    {
        if (eventNameText == null || eventData == null) return;
        // a name is shown as typed: markup in it is text
        eventNameText.RichText = false;
        eventNameText.Value = eventData.name ?? "";
    }

    /// <summary>The stamp icon: shows or hides the event's stamp in the grid and stores that at once.</summary>
    public void ChangeVisibleOnCalendar()
    {
        if (eventData == null || CalendarScene.RefuseWhileDamaged()) return;
        bool wasVisible = eventData.isVisibleOnCalendar;
        eventData.isVisibleOnCalendar = !wasVisible;
        (wasVisible ? iconOffSE : iconOnSE)?.Play();
        if (!CalendarSystem.Instance.AddEvent(eventData)) eventData.isVisibleOnCalendar = wasVisible;
        SetStampIcon();
        monthItem?.UpdatedEvent();
    }

    /// <summary>The row: opens the sheet on the event (a repeating one on its first date).</summary>
    public void OpenEventSettingUI()
    {
        if (eventData == null || eventSettingUI == null) return;
        eventSettingUI.Open(eventData.year, eventData.month, eventData.day, eventData);
    }

    /// <summary>The weather row's switch: the weather in the grid on or off, saved.</summary>
    public void OnWeatherSwitch()
    {
        if (SaveSystem.Instance?.SaveData is not { } save) return;
        var option = save.OptionData.WeatherOption;
        option.CalendarWeatherShow = !option.CalendarWeatherShow;
        SaveSystem.Instance.Save();
        monthItem?.UpdatedEvent();
        (eventViewer ?? GameObject.GetComponentInParent<EventViewer>())?.Reload();
    }
}
