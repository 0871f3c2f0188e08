using System.Globalization;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Frame.Services;
using Kuon.Frame.Util;
using Category = Kuon.Data.Master.WeatherInfo.Category.CategoryType;
using NumericValue = Kuon.Data.Master.WeatherInfo.Numeric.NumericValue;
using State = Kuon.Data.Master.WeatherInfo.Type.StateType;

namespace Kuon.Weather;

/// <summary>
/// Turns the stored forecasts of the first area into the app's weather vocabulary (states and classes of the
/// weather table) and chooses from it what the character says about the weather. Uses stored data only.
/// </summary>
public sealed class WeatherChecker : Singleton<WeatherChecker>
{
    public const string NoRandomTalkKey = "WEA_RAM_NONE_0";

    private readonly Category[] categorys =
    [
        Category.TodayMidNightFirst, Category.TodayMidNightLater, Category.TodayMorningFirst, Category.TodayMorningLater,
        Category.TodayNoonFirst, Category.TodayNoonLater, Category.TodayNightFirst, Category.TodayNightLater,
    ];
    private readonly Category[] categorysRainy =
        [Category.RainyPercentMidNight, Category.RainyPercentMorning, Category.RainyPercentNoon, Category.RainyPercentNight];
    private readonly NumericValue[] categorysNumeric =
        [NumericValue.RainyPercentMidNight, NumericValue.RainyPercentMorning, NumericValue.RainyPercentNoon, NumericValue.RainyPercentNight];
    private readonly Category[] tommorowCategorysRainy =
    [
        Category.Tomorrow_RainyPercentMidNight, Category.Tomorrow_RainyPercentMorning,
        Category.Tomorrow_RainyPercentNoon, Category.Tomorrow_RainyPercentNight,
    ];
    private readonly NumericValue[] tommorowCategorysNumeric =
    [
        NumericValue.Tomorrow_RainyPercentMidNight, NumericValue.Tomorrow_RainyPercentMorning,
        NumericValue.Tomorrow_RainyPercentNoon, NumericValue.Tomorrow_RainyPercentNight,
    ];
    private readonly WeatherInfoManager weatherInfoManager;
    private readonly Dictionary<Category, State> dataWeatherTypeList = new();
    private readonly List<string> talkKeyList = new();
    private string prevHightouchComment = "";
    private string prevTomorrowComment = "";
    private DateTime dateHitouchComment;
    private DateTime dateTomorrowComment;

    public WeatherChecker()
    {
        weatherInfoManager = new WeatherInfoManager(true);
        WeatherConnect.WeatherConnectEvent.AddListener(OnWeatherConnect);
    }

    /// <summary>The next high-touch comment is chosen anew.</summary>
    public bool ChoiceHightouchComment { get; set; }

    /// <summary>The next tomorrow comment is chosen anew.</summary>
    public bool ChoiceTommorowComment { get; set; }

    /// <summary>The state map of the last fill (category → state).</summary>
    public IReadOnlyDictionary<Category, State> WeatherTypes => dataWeatherTypeList;

    public IReadOnlyList<string> TalkKeyList => talkKeyList;

    public WeatherInfo.TelopNumberParam? FindTelopNumberParam(int telopnum) => weatherInfoManager.FindTelopNumberParam(telopnum);

    /// <summary>The effect kind of the current 3-hour slot: 0 sun, 1 rain, 2 cloud, 3 snow, 4 none.</summary>
    public int GetCurrentWeatherTag(bool checkArea)
    {
        if (checkArea && WeatherData.GetWeatherData()?.IsSameArea(WeatherData.LocationEnum.Area1, WeatherConnect.ConnectType.Hourly) != true)
            return 4;
        UpdateWeatherTypeList_CurrentHour(false, true);
        return dataWeatherTypeList.GetValueOrDefault(Category.CurrentWeather, State.None) switch
        {
            State.Sunny => 0,
            State.Rainy => 1,
            State.Cloudy => 2,
            State.Snowy => 3,
            _ => 4,
        };
    }

    /// <summary>The weather name of today (<c>TodayAll</c>) or tomorrow (<c>TomorrowAll</c>); null when there is none.</summary>
    public string? GetWeatherName(Category cate, bool latest, bool checkArea)
    {
        int day = cate switch { Category.TodayAll => 0, Category.TomorrowAll => 1, _ => -1 };
        if (day < 0) return null;
        var e = WeatherData.GetWeatherData()?.GetWeatherElement_Day(WeatherData.LocationEnum.Area1, day, latest, checkArea);
        if (e == null || !int.TryParse(e.Telop, NumberStyles.Integer, CultureInfo.InvariantCulture, out int telop)) return null;
        return FindTelopNumberParam(telop)?.WeatherName;
    }

    /// <summary>True when the day <paramref name="num"/> days ahead has both its highest and lowest temperature.</summary>
    public bool HasTemperature(int num, bool latest, bool checkArea)
    {
        var e = WeatherData.GetWeatherData()?.GetWeatherElement_Day(WeatherData.LocationEnum.Area1, num, latest, checkArea);
        return e != null && !string.IsNullOrEmpty(e.MaxTemper) && !string.IsNullOrEmpty(e.MinTemper);
    }

    /// <summary>The day's weather comment of the high touch and the today report; chosen once a day or after new data.</summary>
    public string GetOrChoiceHighTouchTalkComment()
    {
        var today = DateTimeEx.Today;
        if (today != dateHitouchComment) ChoiceHightouchComment = true;
        else if (!ChoiceHightouchComment && prevHightouchComment.Length > 0)
        {
            WeatherLog.Log("ハイタッチコメント再利用");
            return prevHightouchComment;
        }
        prevHightouchComment = ChooseComment(weatherInfoManager.HighTouchSheetParam);
        ChoiceHightouchComment = false;
        dateHitouchComment = today;
        return prevHightouchComment;
    }

    /// <summary>The comment of the tomorrow report; chosen once a day or after new data.</summary>
    public string GetOrChoiceTommorowTalkComment()
    {
        var today = DateTimeEx.Today;
        if (today != dateTomorrowComment) ChoiceTommorowComment = true;
        else if (!ChoiceTommorowComment && prevTomorrowComment.Length > 0)
        {
            WeatherLog.Log("明日コメント再利用");
            return prevTomorrowComment;
        }
        prevTomorrowComment = ChooseComment(weatherInfoManager.TomorrowConciergeSheet);
        ChoiceTommorowComment = false;
        dateTomorrowComment = today;
        return prevTomorrowComment;
    }

    /// <summary>The whole line key of a random weather talk, chosen anew at every call.</summary>
    public string ChoiceRandomTalkKeyName()
    {
        UpdateWeatherTypeList_All(false, true);
        var keys = new List<string>();
        foreach (var row in weatherInfoManager.RandomSheetParam)
            if (IsTaken(row.Category, row.Type, allowAllType: true, fallback: null)) keys.Add(row.WeatherTalkKey);
        return keys.Count > 0 ? RandUtil.LotElement(keys) : NoRandomTalkKey;
    }

    /// <summary>True when the category is the personality one and the state names the character's personality.</summary>
    public bool CheckPersonality(WeatherInfo? info, Category cate, State type)
    {
        if (cate != Category.Personality) return false;
        int personality = RecordServices.CurrentSaveData()?.CharacterData.PersonalityIndex ?? 0;
        return type.ToString() == ((CharaInfo.Personality.PersonalId)personality).ToString();
    }

    // ---- the state map ----

    internal void UpdateWeatherTypeList_All(bool latest, bool checkArea)
    {
        UpdateWeatherTypeList_CurrentHour(latest, checkArea);
        UpdateWeatherTypeList_Today(latest, checkArea);
        UpdateWeatherTypeList_Tomorrow(latest, checkArea);
    }

    internal void UpdateWeatherTypeList_CurrentHour(bool latest, bool checkArea)
    {
        var e = Hour(WeatherAccesser.GetHour3(0), latest, checkArea);
        if (e == null) WeatherLog.Log("現在のデータは所持してません");
        SetWeatherType(Category.CurrentWeather, e?.Telop);
        SetNumeric(Category.CurrentTemperature, NumericValue.CurrentTemperature, e?.Temper);
        SetNumeric(Category.CurrentRainyPercent, NumericValue.CurrentRainyPercent, e?.Probability);
        SetNumeric(Category.CurrentWindSpeed, NumericValue.CurrentWindSpeed, e?.WindSpeed);
    }

    internal void UpdateWeatherTypeList_Today(bool latest, bool checkArea)
    {
        var day = WeatherData.GetWeatherData()?.GetWeatherElement_Day(WeatherData.LocationEnum.Area1, 0, latest, checkArea);
        if (day == null) WeatherLog.Log("今日のデータは所持してません");
        SetWeatherType(Category.TodayAll, day?.Telop);
        SetNumeric(Category.TemperatureHighest, NumericValue.TemperatureHighest, day?.MaxTemper);
        SetNumeric(Category.TemperatureLowest, NumericValue.TemperatureLowest, day?.MinTemper);
        var midnight = DateTimeEx.Today;
        for (int k = 0; k < categorys.Length; k++)
            SetWeatherType(categorys[k], Hour(midnight.AddHours(3 * k), latest, checkArea)?.Telop);
        for (int k = 0; k < categorysRainy.Length; k++)
            SetNumeric(categorysRainy[k], categorysNumeric[k], Hour(midnight.AddHours(6 * k), latest, checkArea)?.Probability);
    }

    internal void UpdateWeatherTypeList_Tomorrow(bool latest, bool checkArea)
    {
        var day = WeatherData.GetWeatherData()?.GetWeatherElement_Day(WeatherData.LocationEnum.Area1, 1, latest, checkArea);
        if (day == null) WeatherLog.Log("明日のデータは所持してません");
        SetWeatherType(Category.TomorrowAll, day?.Telop);
        SetNumeric(Category.Tomorrow_TemperatureHighest, NumericValue.Tomorrow_TemperatureHighest, day?.MaxTemper);
        SetNumeric(Category.Tomorrow_TemperatureLowest, NumericValue.Tomorrow_TemperatureLowest, day?.MinTemper);
        var midnight = DateTimeEx.Today.AddDays(1);
        SetWeatherType(Category.TomorrowMidNightFirst, Hour(midnight, latest, checkArea)?.Telop);
        for (int k = 0; k < tommorowCategorysRainy.Length; k++)
            SetNumeric(tommorowCategorysRainy[k], tommorowCategorysNumeric[k], Hour(midnight.AddHours(6 * k), latest, checkArea)?.Probability);
    }

    private static WeatherElement_Hour? Hour(DateTime at, bool latest, bool checkArea) =>
        WeatherData.GetWeatherData()?.GetWeatherElement_Hour(WeatherData.LocationEnum.Area1, at, latest, checkArea);

    /// <summary>The state of a weather code: the table's state of that code, <c>None</c> for no code or no row.</summary>
    internal void SetWeatherType(Category category, string? telop)
    {
        State state = State.None;
        if (int.TryParse(telop, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            state = weatherInfoManager.FindTelopNumberParam(n)?.StateType ?? State.None;
        dataWeatherTypeList[category] = state;
    }

    /// <summary>The class of a number against the thresholds row of <paramref name="numValue"/>.</summary>
    internal void SetNumeric(Category categoryType, NumericValue numValue, string? valStr)
    {
        State state = State.None;
        var rows = weatherInfoManager.NumericSheetParam;
        if (int.TryParse(valStr, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && (int)numValue >= 0 && (int)numValue < rows.Count)
        {
            var row = rows[(int)numValue];
            state = v <= row.low ? State.Low : v <= row.middle ? State.Middle : v <= row.high ? State.High : State.More;
        }
        dataWeatherTypeList[categoryType] = state;
    }

    /// <summary>True when some group row of <paramref name="type"/> lists <paramref name="state"/>.</summary>
    internal bool CheckGroup(State type, State state) =>
        weatherInfoManager.GroupSheetParam.Any(g => g.StateGroup == type && g.StateType.Contains(state));

    // ---- rows ----

    private string ChooseComment(IReadOnlyList<WeatherInfo.CommentParam> sheet)
    {
        UpdateWeatherTypeList_All(false, true);
        var main = new List<string>();
        var fallback = new List<string>();
        foreach (var row in sheet)
        {
            string? comment = CommentOf(row);
            if (comment == null) continue;
            if (IsTaken(row.Category, row.Type, allowAllType: false, fallback: () => fallback.Add(comment))) main.Add(comment);
        }
        var from = main.Count > 0 ? main : fallback;
        return from.Count > 0 ? RandUtil.LotElement(from) : "";
    }

    /// <summary>
    /// A row without conditions is always taken; a row with conditions when each of them matches the state map
    /// (a row of several conditions means all of them). A condition of <c>AllType</c> on a filled category puts
    /// the row on the fallback list.
    /// </summary>
    private bool IsTaken(IReadOnlyList<Category> categories, IReadOnlyList<State> types, bool allowAllType, Action? fallback)
    {
        if (categories.Count == 0) return true;
        bool all = true, onFallback = false;
        for (int i = 0; i < categories.Count; i++)
        {
            if (i >= types.Count || !dataWeatherTypeList.TryGetValue(categories[i], out var state))
            {
                all = false;
                continue;
            }
            var type = types[i];
            if (type == State.AllType && fallback != null && !onFallback)
            {
                onFallback = true;
                fallback();
            }
            all &= type == state || CheckGroup(type, state) || allowAllType && type == State.AllType;
        }
        return all;
    }

    private static string? CommentOf(WeatherInfo.CommentParam row)
    {
        if (row.Comment.Count == 0) return null;
        int personality = RecordServices.CurrentSaveData()?.CharacterData.PersonalityIndex ?? 0;
        return personality < row.Comment.Count ? row.Comment[personality] : row.Comment[0];
    }

    private void OnWeatherConnect(WeatherConnect.ConnectEventData data)
    {
        if (data.LocParam.Location != WeatherData.LocationEnum.Area1) return;
        ChoiceHightouchComment = true;
        ChoiceTommorowComment = true;
    }
}
