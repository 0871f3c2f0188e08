using Kuon.Calendar;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Option;

namespace Kuon.Weather.Settings;

/// <summary>
/// The weather settings page: the two registered areas, the weather notice switch, the switch for recording each
/// day's weather in the calendar and the clearing of those records. The choices stay on the page and are written
/// to the options when the user leaves; the stored forecasts of a changed area are then dropped.
/// </summary>
public sealed class WeatherInfoSetting : OptionPage
{
    public const string DefaultCity_Osaka = WeatherOption.DefaultAreaCode;
    public const string NoneCity = "未設定";

    public Text?[] title = new Text?[2];
    public Toggle? weatherNoticeToggle, weatherNoticeToggleOFF;
    public Toggle? calendarRecordToggle, calendarRecordToggleOFF;
    public WeatherAreaCategoryList? weatherAreaCategoryList;
    public GameObject? baseBG, subBG;
    /// <summary>0 for on and for selections, 1 for off.</summary>
    public ISoundEffect?[] soundSe = new ISoundEffect?[2];
    /// <summary>Must be the topmost touch target for the back key to count.</summary>
    public GameObject? backObject;

    private CityNumberInfo? cityInfo;
    private string tmpSaveDataFirst = "";
    private string tmpSaveDataSecond = "";
    private bool initFlag;
    private bool open;

    public CityNumberInfo? CityNumInfo => cityInfo;
    public string TmpSaveDataFirst { get => tmpSaveDataFirst; set => tmpSaveDataFirst = value ?? ""; }
    public string TmpSaveDataSecond { get => tmpSaveDataSecond; set => tmpSaveDataSecond = value ?? ""; }
    public bool IsOpen => open;

    private static WeatherOption? Option => WeatherData.GetOptionData();

    protected internal override void Start() => initFlag = true;

    /// <summary>Opens the page with the stored settings.</summary>
    public void OnClick()
    {
        var option = Option;
        tmpSaveDataFirst = option?.GetWeatherArea(0) ?? "";
        tmpSaveDataSecond = option?.GetWeatherArea(1) ?? "";
        SetAreaText();
        bool notice = option?.WeatherNotice ?? false, record = option?.CalendarRecord ?? false;
        // set quietly: a switch set to what is stored plays no sound and changes nothing
        weatherNoticeToggle?.SetIsOnWithoutNotify(notice);
        weatherNoticeToggleOFF?.SetIsOnWithoutNotify(!notice);
        calendarRecordToggle?.SetIsOnWithoutNotify(record);
        calendarRecordToggleOFF?.SetIsOnWithoutNotify(!record);
        open = true;
        Enable(FadeType.SlideUp);
    }

    public void ReadExcel() => cityInfo = ExcelLoader.GetExcel<CityNumberInfo>(ExcelLoader.CityInfoAssetPath);

    public void SetAreaText()
    {
        if (title.Length > 0 && title[0] != null) title[0]!.Value = SearchCity(tmpSaveDataFirst);
        if (title.Length > 1 && title[1] != null) title[1]!.Value = SearchCity(tmpSaveDataSecond);
    }

    /// <summary>The city name of an area code; with nothing registered an empty slot stands for the default area.</summary>
    public string SearchCity(string cityNum)
    {
        ReadExcel();
        if (tmpSaveDataFirst.Length == 0 && tmpSaveDataSecond.Length == 0 && string.IsNullOrEmpty(cityNum)) cityNum = DefaultCity_Osaka;
        string name = WeatherData.GetAreaName(cityInfo, cityNum);
        return name.Length == 0 ? NoneCity : name;
    }

    public void SlideLeft()
    {
        baseBG?.SetActive(true);
        subBG?.SetActive(false);
        Disable(FadeType.SlideLeft);
    }

    public void SlideRight() => Enable(FadeType.SlideRight);

    public void BGChange(bool change)
    {
        baseBG?.SetActive(change);
        subBG?.SetActive(!change);
    }

    /// <summary>Leaves the settings: always stores the page's state, then drops the forecasts of a changed area.</summary>
    public void OnBack()
    {
        if (!open) return;
        open = false;
        soundSe.ElementAtOrDefault(1)?.Play();
        BGChange(false);
        Disable(FadeType.SlideDown);
        weatherAreaCategoryList?.DestroyItems();
        if (Option is { } option)
        {
            option.WeatherNotice = weatherNoticeToggle?.IsOn ?? option.WeatherNotice;
            option.CalendarRecord = calendarRecordToggle?.IsOn ?? option.CalendarRecord;
            option.SetWeatherArea(0, tmpSaveDataFirst);
            option.SetWeatherArea(1, tmpSaveDataSecond);
        }
        WeatherData.GetWeatherData()?.RefleshLocationData();
        SaveSystem.Instance?.Save();
    }

    /// <summary>Bound to the calendar switch: the option follows at once (leaving then stores the switch).</summary>
    public void RecordCalender()
    {
        if (Option is { } option) option.CalendarRecord = !option.CalendarRecord;
    }

    public void ClearCalender()
    {
        soundSe.ElementAtOrDefault(0)?.Play();
        CalendarSystem.Instance.ClearCalendarWeatherWithDialog();
    }

    public void PlaySe(bool v)
    {
        if (initFlag) soundSe.ElementAtOrDefault(v ? 0 : 1)?.Play();
    }

    public void PlaySeSelect() => soundSe.ElementAtOrDefault(0)?.Play();

    protected internal override void Update()
    {
        if (open && backObject != null && backObject.ActiveInHierarchy && InputSystem.GetEscapeDown() && InputSystem.RaycastTarget(backObject)) OnBack();
    }
}
