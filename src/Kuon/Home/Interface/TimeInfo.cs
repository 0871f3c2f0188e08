/*
 * Keeps the home's clock texts current and brings in today's weather. Update redraws the clock
 * when the second changes and moves weatherstep on from request through waiting to display. After
 * that, OnConnect shows the forecast again whenever a weather connection reports. Both ways end in
 * WeatherShow, which uses telop to skip a forecast already shown.
 */
using System.Globalization;
using Kuon.Calendar;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Weather;
using StateType = Kuon.Data.Master.WeatherInfo.Type.StateType;

namespace Kuon.Home.Interface;

/// <summary>The home's clock with today's weather mark; it also tells the notification strip when to look again.</summary>
public sealed class TimeInfo : Component
{
    /// <summary>
    /// Indexed by the DayOfWeek number, where Sunday is 0, so the order must stay.
    /// </summary>
    public static readonly string[] DayOfWeekNames = ["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"];

    public DateTime beforeTime = DateTime.MinValue;
    public Text? yearText, monthText, dayText, dayOfWeekText, hourText, minuteText, secondText;
    public RectTransform? notification;
    public WeatherIconBox? weatherIconBox;
    public WeatherHomePopup? weatherHomePopup;
    private event Action? updateCallback;
    public int weatherstep;
    /// <summary>
    /// The weather code last shown; -1 stands for none yet.
    /// </summary>
    public int telop = -1;
    /// <summary>
    /// Records that Start really added the listener, so OnDestroy removes it even if the weather
    /// key has changed in between.
    /// </summary>
    private bool listening;

    private static SaveData? Save => RecordServices.CurrentSaveData();
    private static bool HasWeather => HomeKeys.Has(HomeKeys.Weather);

    public void AddUpdateCallback(Action callback) => updateCallback += callback;
    public void RemoveUpdateCallback(Action callback) => updateCallback -= callback;

    protected internal override void Start()
    {
        // Comes before the weather test, so the clock is filled at once for homes without weather
        // too.
        Refresh(DateTimeEx.Now);
        if (!HasWeather) return;
        WeatherConnect.WeatherConnectEvent.AddListener(OnConnect);
        listening = true;
    }

    protected internal override void OnDestroy()
    {
        if (listening) WeatherConnect.WeatherConnectEvent.RemoveListener(OnConnect);
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (!paused) Refresh(DateTimeEx.Now);
    }

    private void OnConnect(WeatherConnect.ConnectEventData _)
    {
        if (HasWeather) WeatherShow(WeatherData.LocationEnum.Area1);
    }

    protected internal override void Update()
    {
        var now = DateTimeEx.Now;
        // The second alone would miss a jump from 10:00:05 to 10:01:05; the difference of 60
        // seconds catches it. Duration drops the sign, so a clock set back is noticed as well.
        if (now.Second != beforeTime.Second || (now - beforeTime).Duration() >= TimeSpan.FromSeconds(1)) Refresh(now);
        if (weatherIconBox != null) WeatherStep();
    }

    private void Refresh(DateTime now)
    {
        var c = CultureInfo.InvariantCulture;
        Set(yearText, now.ToString("yyyy", c));
        Set(monthText, now.ToString("MM", c));
        Set(dayText, now.ToString("dd", c));
        Set(hourText, now.ToString("HH", c));
        Set(minuteText, now.ToString("mm", c));
        Set(secondText, now.ToString("ss", c));
        Set(dayOfWeekText, DayOfWeekNames[(int)now.DayOfWeek]);
        beforeTime = now;
    }

    private static void Set(Text? t, string v)
    {
        if (t != null && t.Value != v) t.Value = v;
    }

    private void WeatherStep()
    {
        // During a tutorial or without the key the icon is hidden and weatherstep stays where it
        // is, so the sequence resumes later from the same step.
        if (TutorialSystem.Instance is { IsTutorial: true } || !HasWeather)
        {
            if (weatherIconBox!.GameObject.ActiveSelf) weatherIconBox.GameObject.SetActive(false);
            return;
        }
        if (!weatherIconBox!.GameObject.ActiveSelf) weatherIconBox.GameObject.SetActive(true);
        // At most one step a frame. Step 3 has no case, so the request is made once and Update
        // then leaves the weather alone.
        switch (weatherstep)
        {
            case 0:
                WeatherAccesser.Instance.UpdateWeatherDataDaily(WeatherData.LocationEnum.Area1);
                weatherstep = 1;
                break;
            case 1:
                // Stays on this step, frame after frame, until the connection is over; the alarm
                // check and the display need its result.
                if (WeatherAccesser.Instance.IsConnecting()) break;
                WeatherHomePopup.CheckWeatherAlarm();
                weatherstep = 2;
                break;
            case 2:
                WeatherShow(WeatherData.LocationEnum.Area1);
                weatherstep = 3;
                break;
        }
    }

    /// <summary>Shows today's forecast of the area; false when nothing changed.</summary>
    public bool WeatherShow(WeatherData.LocationEnum location)
    {
        var day = SaveSystem.Instance?.WeatherData?.GetWeatherElement_Day(location, 0, false, true);
        if (day == null)
        {
            weatherIconBox?.SetIcon(StateType.None);
            return false;
        }
        int code = day.GetTelop();
        // An unchanged code leaves icon and calendar untouched, so repeated connection events do
        // not write the same record again.
        if (code == telop) return false;
        // Stored before the lookup, so a code without a table row clears the icon once and counts
        // as shown from then on.
        telop = code;
        int hour = UpdateHour(day.UpdateTime);
        var row = WeatherChecker.Instance.FindTelopNumberParam(code);
        if (row == null)
        {
            weatherIconBox?.SetIcon(StateType.None);
            return true;
        }
        weatherIconBox?.SetIcon(row.StateType);
        // Reached only with a new code that has a table row; the player's option decides whether
        // it also goes into the calendar.
        if (Save?.OptionData.WeatherOption.CalendarRecord == true) CalendarSystem.Instance.SetCalendarWeather(DateTimeEx.Now, code, hour);
        return true;
    }

    private static int UpdateHour(string? updateTime)
    {
        // MinValue is taken as no usable time and gives the default hour; an update time of 17:30
        // gives 17.
        var t = WeatherData.StringToDateTime(updateTime);
        return t == DateTime.MinValue ? Kuon.Calendar.CalendarEventStoreData.WeatherData.DefaultInfoTime : t.Hour;
    }

    /// <summary>
    /// The state itself is not passed on; listeners are only told that it changed and must read
    /// what they need.
    /// </summary>
    public void OnChangeState(GameScene.State state) => updateCallback?.Invoke();

    public void RefreshNotification()
    {
        LayoutOnce.Rebuild(notification);
    }
}
