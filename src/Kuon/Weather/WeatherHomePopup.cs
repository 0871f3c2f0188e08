using System.Globalization;
using Kuon.Alarm;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Services;
using Kuon.Frame.Sound;
using Kuon.Frame.Util;
using Kuon.Home;
using Kuon.Home.Interface;
using Kuon.Weather.Popup;
using MessageEnum = Kuon.Data.Master.WeatherInfo.Message.MessageEnum;
using ResultEnum = Kuon.Weather.WeatherConnect.ResultEnum;
using StateType = Kuon.Data.Master.WeatherInfo.Type.StateType;

namespace Kuon.Weather;

/// <summary>
/// The home's weather popup: today and tomorrow of one of the user's areas, below them the next 24 hours in
/// 3-hour slots or the five days after tomorrow. Each opening, tab change and area change refreshes what is stale,
/// waits for the answers, fills the views from the stored forecasts and shows the result with the announcement
/// times; a failed request leaves the older forecast on screen with the failure above it.
/// </summary>
public sealed class WeatherHomePopup : DialogUI
{
    public enum WeatherState { WeatherIdle = 0, WeatherStart = 1, GetWeatherDay = 2, GetWeatherHour = 3, ShowWeather = 4 }

    public const string CloseText = "閉じる";
    public const string TodayText = "今日";
    public const string TomorrowText = "明日";
    public const string UnknownWeather = "不明";
    public const string NoAreaText = "---";
    public const int HourSlots = 8;
    /// <summary>The weekly view: the days 2 to 6 after today.</summary>
    public const int FirstWeekDay = 2, WeekDays = 5;
    /// <summary>A rain or snow warning; the reminder is −1.</summary>
    public const int RainWarning = 100, Reminder = -1;

    public static readonly WeatherData.LocationEnum[] location = [WeatherData.LocationEnum.Area1, WeatherData.LocationEnum.Area2];
    public static WeatherHomePopup? instance;

    static WeatherHomePopup() => EngineHooks.OnShutdown(() => instance = null);

    // the layout
    public Transform? weatherDays;
    public Prefab? weather1Template;
    public RectTransform? weatherTimes;
    public RectTransform? TimeBody;
    public Prefab? weathertime1Template;
    public Transform? weatherWeek;
    public GameObject? iconFav, nextButton, backButton;
    public Text? adressText;
    public SoundSe? tapSe;
    public GameObject? SelectorLeft, SelectorRight;

    private HomeUI? homeUI;
    private readonly Fsm<WeatherState> fsm = new();
    private int activetab;
    private int adress;
    private bool[] isUse = [];
    private DateTime datetime;
    private WeatherConnect.MultiResult? weatherMultiResult;
    private WeatherConnect.Result? weatherResult;
    private WeatherInfo? weatherInfo;
    private CityNumberInfo? cityInfo;
    private string WeatherInfoTextDay = "";
    private string WeatherInfoTextWeekHour = "";
    private readonly Dictionary<ResultEnum, MessageEnum> messageDic = new();
    private readonly List<WeatherItem> dayItems = new();
    private readonly List<WeatherTime1> hourItems = new();
    private readonly List<WeatherTime1> weekItems = new();
    private readonly List<WeatherData.LocationSetting> areas = new();
    private bool created;

    /// <summary>From <see cref="Show"/> until the popup is closed.</summary>
    public bool IsShown { get; private set; }
    public bool IsNormal { get; private set; }
    /// <summary>The user's forecast areas with an area code, first area first.</summary>
    public IReadOnlyList<WeatherData.LocationSetting> Areas => areas;
    public WeatherState State => fsm.State;
    public int ActiveTab => activetab;
    /// <summary>The area slot shown.</summary>
    public int Adress => adress;
    public string MessageText { get; private set; } = "";
    /// <summary>How many cycles have ended by showing the popup.</summary>
    public int ShowCount { get; private set; }
    public string DayAnnouncement => WeatherInfoTextDay;
    public string WeekHourAnnouncement => WeatherInfoTextWeekHour;
    public IReadOnlyList<WeatherItem> DayItems => dayItems;
    public IReadOnlyList<WeatherTime1> HourItems => hourItems;
    public IReadOnlyList<WeatherTime1> WeekItems => weekItems;

    protected internal override void Awake()
    {
        base.Awake();
        Create();
    }

    private void Create()
    {
        if (created) return;
        created = true;
        instance = this;
        homeUI = Transform.Root.GameObject.GetComponent<GameScene>()?.homeUI;
        fsm.Add(WeatherState.WeatherStart, new FsmFuncData(WeatherStartEnter, WeatherStartUpdate, null));
        fsm.Add(WeatherState.GetWeatherDay, new FsmFuncData(GetWeatherDayEnter, GetWeatherDayUpdate, null));
        fsm.Add(WeatherState.GetWeatherHour, new FsmFuncData(GetWeatherHourEnter, GetWeatherHourUpdate, null));
        fsm.Add(WeatherState.ShowWeather, new FsmFuncData(ShowWeatherEnter, null, null));
        fsm.Add(WeatherState.WeatherIdle, new FsmFuncData(null, null, null));
        fsm.NextState = WeatherState.WeatherIdle;
        for (var r = ResultEnum.Success; r <= ResultEnum.Failed_Temp_Maintainance; r++)
            messageDic[r] = (MessageEnum)(int)r;
        SetUpAreas();
    }

    /// <summary>Notes that the user has looked at the weather and starts a fetch-and-show cycle.</summary>
    public void Show(bool isNormal, Action<int>? select, Action? disable)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        Create();
        IsNormal = isNormal;
        if (WeatherData.GetOptionData() is { } option)
        {
            option.WeatherCheck = true;
            SaveSystem.Instance?.Save();
        }
        adress = 0;
        AreaDisplay(0);
        var onSelect = select ?? (_ => { });
        Initialize(no =>
        {
            IsShown = false;
            onSelect(no);
        }, disable == null ? null : () => disable());
        IsShown = true;
        fsm.NextState = WeatherState.WeatherStart;
    }

    /// <summary>Presses the popup's button <paramref name="index"/> (0: "閉じる").</summary>
    public void Select(int index) => OnSelectExecute(index);

    /// <summary>Closes the popup; a cycle under way ends without showing it.</summary>
    public void Hide()
    {
        if (!IsShown) return;
        IsShown = false;
        fsm.NextState = WeatherState.WeatherIdle;
        homeUI?.WeatherWait?.Show(false);
        if (IsShowing) Disable();
        else disableCallback?.Invoke();
    }

    // ---- areas ---------------------------------------------------------------------------------------------------

    /// <summary>Which slots have an area code: read once, when the popup is made (the home is made anew after the options).</summary>
    private void SetUpAreas()
    {
        var option = WeatherData.GetOptionData();
        isUse = new bool[location.Length];
        areas.Clear();
        for (int i = 0; i < location.Length; i++)
        {
            string code = option?.GetWeatherArea(i) ?? "";
            isUse[i] = code.Length > 0;
            if (isUse[i]) areas.Add(new WeatherData.LocationSetting(location[i], code));
        }
        adress = 0;
        AreaDisplay(0);
    }

    public void AdressNext() => ChangeArea(+1);
    public void AdressBack() => ChangeArea(-1);

    private void ChangeArea(int step)
    {
        if (fsm.State != WeatherState.WeatherIdle || fsm.NextState != WeatherState.WeatherIdle) return;
        tapSe?.Play();
        AreaDisplay(step);
        fsm.NextState = WeatherState.WeatherStart;
    }

    private bool InUse(int slot) => slot >= 0 && slot < isUse.Length && isUse[slot];

    private void AreaDisplay(int step)
    {
        if (step > 0)
        {
            for (int i = adress + 1; i < isUse.Length; i++)
                if (isUse[i]) { adress = i; break; }
        }
        else if (step < 0)
        {
            for (int i = adress - 1; i >= 0; i--)
                if (isUse[i]) { adress = i; break; }
        }
        else if (!InUse(adress))
        {
            for (int i = isUse.Length - 1; i >= 0; i--)
                if (i != adress && isUse[i]) { adress = i; break; }
        }
        bool before = false, after = false;
        for (int i = 0; i < isUse.Length; i++)
        {
            if (!isUse[i]) continue;
            if (i < adress) before = true;
            if (i > adress) after = true;
        }
        backButton?.SetActive(before);
        nextButton?.SetActive(after);
        iconFav?.SetActive(!before);
        string name = NoAreaText;
        if (InUse(adress))
        {
            cityInfo = ExcelLoader.GetExcel<CityNumberInfo>(ExcelLoader.CityInfoAssetPath);
            string found = WeatherData.GetAreaName(cityInfo, WeatherData.GetOptionData()?.GetWeatherArea(adress));
            if (found.Length > 0) name = found;
        }
        else adress = 0;
        if (adressText != null) adressText.Value = name;
    }

    // ---- tabs ----------------------------------------------------------------------------------------------------

    /// <summary>Switches the popup in use to a tab; a different tab starts a cycle at once, a request under way or not.</summary>
    public static void WeatherTabActivate(int tab)
    {
        var popup = instance;
        if (popup == null || tab == popup.activetab) return;
        popup.activetab = tab;
        popup.fsm.NextState = WeatherState.WeatherStart;
    }

    // ---- the cycle -----------------------------------------------------------------------------------------------

    protected internal override void Update()
    {
        if (weatherTimes != null && TimeBody != null)
        {
            float x = weatherTimes.AnchoredPosition.X;
            SetActive(SelectorLeft, x < -1);
            SetActive(SelectorRight, x > TimeBody.Rect.Width - weatherTimes.Rect.Width + 1);
        }
        fsm.Update();
        base.Update();
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }

    private WeatherState FetchState => activetab == 0 ? WeatherState.GetWeatherHour : WeatherState.GetWeatherDay;

    private void WeatherStartEnter()
    {
        weatherInfo = ExcelLoader.GetExcel<WeatherInfo>(ExcelLoader.WeatherInfoPath);
        datetime = DateTimeEx.Now;
        fsm.NextState = FetchState;
    }

    // a tab switched in the frame the cycle started asks for this same state again, which the machine does not re-enter
    private void WeatherStartUpdate() => fsm.NextState = FetchState;

    private WeatherData.LocationEnum Shown => location[Math.Clamp(adress, 0, location.Length - 1)];

    private void GetWeatherHourEnter()
    {
        weatherMultiResult = WeatherAccesser.Instance.UpdateWeatherDataDaily(Shown);
        weatherResult = WeatherAccesser.Instance.UpdateWeatherDataHourly(Shown);
        WaitIfAsked();
    }

    private void GetWeatherDayEnter()
    {
        weatherMultiResult = WeatherAccesser.Instance.UpdateWeatherDataDaily(Shown);
        weatherResult = WeatherAccesser.Instance.UpdateWeatherDataWeekly(Shown);
        WaitIfAsked();
    }

    private void WaitIfAsked()
    {
        if (weatherMultiResult!.IsConnect() || weatherResult!.IsConnect) homeUI?.WeatherWait?.Show(true);
    }

    private void GetWeatherHourUpdate()
    {
        if (WeatherAccesser.Instance.IsConnecting()) return;
        FillDays();
        CheckWeatherAlarm();
        WeatherInfoTextWeekHour = Announcement(WeatherConnect.ConnectType.Hourly);
        FillHours();
        fsm.NextState = WeatherState.ShowWeather;
    }

    private void GetWeatherDayUpdate()
    {
        if (WeatherAccesser.Instance.IsConnecting()) return;
        FillDays();
        WeatherInfoTextWeekHour = Announcement(WeatherConnect.ConnectType.Weekly);
        FillWeek();
        fsm.NextState = WeatherState.ShowWeather;
    }

    private void ShowWeatherEnter()
    {
        fsm.NextState = WeatherState.WeatherIdle;
        homeUI?.WeatherWait?.Show(false);
        if (!IsShown) return;
        var result = weatherMultiResult?.GetResultEnum() ?? ResultEnum.Not_Connected;
        var other = weatherResult?.ResultEnum ?? ResultEnum.Not_Connected;
        if (result is ResultEnum.Success or ResultEnum.Not_Connected && other is not (ResultEnum.Success or ResultEnum.Not_Connected))
            result = other;
        MessageText = MessageOf(result);
        ShowCount++;
        Show([MessageText, WeatherInfoTextDay, WeatherInfoTextWeekHour], [CloseText]);
    }

    private string MessageOf(ResultEnum result)
    {
        if (!messageDic.TryGetValue(result, out var id)) return "";
        return weatherInfo?.MessageSheet.Param.FirstOrDefault(r => r.MessageId == id)?.MessageStr ?? "";
    }

    // ---- the views -----------------------------------------------------------------------------------------------

    /// <summary>The weather code of an element; none when it has no number (a slot the daily answer only gave a probability).</summary>
    private static int? Telop(string? telop) =>
        int.TryParse(telop, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : null;

    private static WeatherInfo.TelopNumberParam? Row(string? telop) =>
        Telop(telop) is { } n ? WeatherChecker.Instance.FindTelopNumberParam(n) : null;

    /// <summary>The day offset from today of a date counted from the start of the cycle.</summary>
    private static int Offset(DateTime date) => (date.Date - DateTimeEx.Now.Date).Days;

    private void FillDays()
    {
        WeatherInfoTextDay = Announcement(WeatherConnect.ConnectType.Daily);
        Grow(dayItems, 2, weather1Template, weatherDays);
        var data = WeatherData.GetWeatherData();
        for (int d = 0; d < dayItems.Count; d++)
        {
            var date = datetime.Date.AddDays(d);
            var e = data?.GetWeatherElement_Day(Shown, Offset(date), false, true);
            string label = d == 0 ? TodayText : TomorrowText;
            var row = Row(e?.Telop);
            if (e != null && row != null)
                dayItems[d].SetWeather(label, date.Month, date.Day, date.DayOfWeek, row.StateType, row.WeatherName, e.MinTemper, e.MaxTemper);
            else
                dayItems[d].SetWeather(label, date.Month, date.Day, date.DayOfWeek, StateType.None, UnknownWeather, e?.MinTemper, e?.MaxTemper);
        }
    }

    private void FillHours()
    {
        Grow(hourItems, HourSlots, weathertime1Template, weatherTimes);
        if (weatherTimes != null)
        {
            weatherTimes.GameObject.GetComponentInParent<ScrollRect>()?.StopMovement();
            weatherTimes.AnchoredPosition = weatherTimes.AnchoredPosition with { X = 0 };
        }
        var data = WeatherData.GetWeatherData();
        // the slot each title names, so a slot boundary passed while the answers came in cannot shift the values
        var t = datetime.Date.AddHours(datetime.Hour - datetime.Hour % 3);
        foreach (var item in hourItems)
        {
            var e = data?.GetWeatherElement_Hour(Shown, t, false, true);
            var row = Row(e?.Telop);
            if (e != null && row != null) item.SetWeatherHour(t.Hour, row.StateType, e.Temper, e.Probability);
            else item.SetWeatherHour(t.Hour, StateType.None, "", "");
            t = t.AddHours(3);
        }
    }

    private void FillWeek()
    {
        Grow(weekItems, WeekDays, weathertime1Template, weatherWeek);
        var data = WeatherData.GetWeatherData();
        for (int i = 0; i < weekItems.Count; i++)
        {
            var date = datetime.Date.AddDays(FirstWeekDay + i);
            var e = data?.GetWeatherElement_WeekDay(Shown, Offset(date), false, true);
            var row = Row(e?.Telop);
            if (e != null && row != null) weekItems[i].SetWeatherDay(date.Month, date.Day, row.StateType, e.MinTemper, e.MaxTemper, e.Probability);
            else weekItems[i].SetWeatherDay(date.Month, date.Day, StateType.None, "", "", "");
        }
    }

    /// <summary>The views keep their items and fill them anew, so a popup open for weeks holds the same few objects.</summary>
    private static void Grow<T>(List<T> items, int count, Prefab? template, Transform? parent) where T : Component, new()
    {
        while (items.Count < count)
        {
            var go = template != null && parent != null ? template.Instantiate(parent) : null;
            items.Add(go?.GetComponent<T>() ?? HiddenItem<T>());
        }
    }

    // a popup without a layout (the concierge's tests) still runs its cycle
    private static T HiddenItem<T>() where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    /// <summary>"5月3日11:00発表", or empty when the stored list is of another area or its time is not a date.</summary>
    private string Announcement(WeatherConnect.ConnectType kind)
    {
        var info = WeatherData.GetWeatherData()?.GetConnectInfo(Shown, kind, true);
        if (info == null)
        {
            WeatherLog.Log(Shown + "はエリア違いのデータ");
            return "";
        }
        if (!WeatherDateText.TryParse(info.UpdateTime, out var t))
        {
            WeatherLog.Log(Shown + "は日付データではない" + info.UpdateTime);
            return "";
        }
        return AnnouncementText(t);
    }

    public static string AnnouncementText(DateTime t) =>
        string.Format(CultureInfo.InvariantCulture, "{0}月{1}日{2}:{3:D2}発表", t.Month, t.Day, t.Hour, t.Minute);

    // ---- notifications -------------------------------------------------------------------------------------------

    /// <summary>
    /// Plans the rain or snow warning one hour before the first slot of rain or snow that follows a slot without,
    /// within the next 24 hours of the first area, and the reminder a day after its 3-hourly forecast was announced.
    /// Planning the same warning and reminder again changes nothing, so nothing is saved or registered anew.
    /// </summary>
    public static void CheckWeatherAlarm()
    {
        var alarms = AlarmSystem.Instance;
        if (alarms == null) return;
        var data = WeatherData.GetWeatherData();
        var area = location[0];
        var now = DateTimeEx.Now;
        var t = now.Date.AddHours(now.Hour - now.Hour % 3);
        (DateTime, int, int)? planned = null;
        int prev = 300;
        for (int k = 0; k < HourSlots; k++)
        {
            // a slot without a weather code counts as no slot
            if (Telop(data?.GetWeatherElement_Hour(area, t, false, true)?.Telop) is { } telop)
            {
                int w = telop / 100 * 100;
                if (prev < 300 && w >= 300 && alarms.CanWeatherAlarm(t.AddHours(-1)))
                {
                    planned = (t.AddHours(-1), w, t.Hour);
                    break;
                }
                prev = w;
            }
            t = t.AddHours(3);
        }
        // the warning planned again as it stands is left as it is
        bool changed = planned != Copy(alarms.GetWeatherAlarm(RainWarning));
        if (changed)
        {
            alarms.ClearWeatherAlarm(RainWarning);
            if (planned is { } p) alarms.RegistWeatherAlarm(p.Item1, p.Item2, p.Item3);
        }

        var info = data?.GetConnectInfo(area, WeatherConnect.ConnectType.Hourly, true);
        if (info != null && WeatherDateText.TryParse(info.UpdateTime, out var updated))
        {
            var t1 = updated.AddHours(24);
            var stored = alarms.GetWeatherAlarm(Reminder);
            if ((stored == null || t1 > stored.Time) && alarms.CanWeatherAlarm(t1))
            {
                alarms.RegistWeatherAlarm(t1, Reminder, t1.Hour);
                changed = true;
            }
        }
        if (!changed) return;
        SaveSystem.Instance?.Save();
        // a wake-up the user already answered early stays answered
        alarms.Reset(true);
    }

    private static (DateTime, int, int)? Copy(AlarmSettings.WeatherAlarm? a) => a == null ? null : (a.Time, a.Weather, a.Hour);
}
