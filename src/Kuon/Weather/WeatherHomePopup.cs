using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;

namespace Kuon.Weather;

/// <summary>The home's weather popup: the forecasts of the user's areas.</summary>
public sealed class WeatherHomePopup : Component
{
    private Action<int> onSelect = _ => { };
    private Action? onDisable;
    private readonly List<WeatherData.LocationSetting> areas = new();

    public bool IsShown { get; private set; }
    public bool IsNormal { get; private set; }
    /// <summary>The user's forecast areas with an area code, first area first.</summary>
    public IReadOnlyList<WeatherData.LocationSetting> Areas => areas;

    /// <summary>Notes that the user has looked at the weather, lists the areas and opens the popup.</summary>
    public void Show(bool isNormal, Action<int>? select, Action? disable)
    {
        onSelect = select ?? (_ => { });
        onDisable = disable;
        IsNormal = isNormal;
        if (RecordServices.CurrentSaveData()?.OptionData.WeatherOption is { } option)
        {
            option.WeatherCheck = true;
            SaveSystem.Instance?.Save();
        }
        areas.Clear();
        for (var loc = WeatherData.LocationEnum.Area1; loc < WeatherData.LocationEnum.Count; loc++)
        {
            var setting = WeatherAccesser.Instance.CreateLocationParam(loc);
            if (!string.IsNullOrEmpty(setting.AreaCode)) areas.Add(setting);
        }
        IsShown = true;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>An area picked in the popup.</summary>
    public void Select(int index) => onSelect(index);

    /// <summary>Re-plans the weather notifications from the stored 3-hourly forecast. The planning comes with the
    /// weather screens; until then the scheduler keeps the notifications it has.</summary>
    public static void CheckWeatherAlarm() { }

    public void Hide()
    {
        if (!IsShown) return;
        IsShown = false;
        onDisable?.Invoke();
    }
}
