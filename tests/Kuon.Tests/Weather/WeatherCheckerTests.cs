/*
 * Checks how stored forecasts turn into weather states, effect tags, names, comments and talk
 * keys. A typical test opens a WeatherRig at a fixed morning, registers a small weather table with
 * UseTable, puts elements into Area1 with StoreToday and then questions WeatherChecker.Instance.
 * The rig has to come first, because StoreToday reads its clock and writes to its Area1, and the
 * table has to be registered before the checker is asked anything. The last test goes the long way
 * instead: it fetches loopback answers through WeatherAccesser and reads them against the shipped
 * table.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Weather;
using Category = Kuon.Data.Master.WeatherInfo.Category.CategoryType;
using State = Kuon.Data.Master.WeatherInfo.Type.StateType;

namespace Kuon.Tests.Weather;

/// <summary>From stored forecasts to weather states, effect kinds, comments and talk keys.</summary>
public sealed class WeatherCheckerTests
{
    /// <summary>
    /// 9:30 lies in the three-hour slot that starts at 09:00 and in the Time_9_12 span named by the
    /// TIME row further down. The rig's clock starts here, and tests that need another day add
    /// whole days to it.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 4, 1, 9, 30, 0);

    /// <summary>
    /// Gives a row one text and one condition. With a single text the character's personality makes
    /// no difference, since a personality without a text of its own reads the first.
    /// </summary>
    private static WeatherInfo.CommentParam Comment(string text, Category c, State t) => new() { Comment = [text], Category = [c], Type = [t] };

    /// <summary>
    /// Categories and states are paired by index: c[0] has to be in state t[0], c[1] in t[1], so
    /// both arrays need the same length.
    /// </summary>
    private static WeatherInfo.RandomParam Talk(string key, Category[] c, State[] t) => new() { WeatherTalkKey = key, Category = c, Type = t };

    /// <summary>A weather table of the test's own, in the cache before the checker loads it.</summary>
    private static void UseTable(IReadOnlyList<WeatherInfo.CommentParam>? highTouch = null, IReadOnlyList<WeatherInfo.RandomParam>? random = null,
        IReadOnlyList<WeatherInfo.CommentParam>? tomorrow = null)
    {
        // A telop without a row here, such as 999, gives no name and state None. The fifteen
        // numeric rows are alike, so a value is classed the same whichever row its category points
        // to: up to 10 Low, 20 Middle, 50 and 60 High, 70 More.
        var table = new WeatherInfo
        {
            TelopNumberSheet = new()
            {
                Param =
                [
                    new() { TelopNumber = 100, WeatherName = "晴れ", StateType = State.Sunny },
                    new() { TelopNumber = 101, WeatherName = "晴れ時々くもり", StateType = State.SunnyAndCloudy },
                    new() { TelopNumber = 200, WeatherName = "くもり", StateType = State.Cloudy },
                    new() { TelopNumber = 300, WeatherName = "雨", StateType = State.Rainy },
                    new() { TelopNumber = 400, WeatherName = "雪", StateType = State.Snowy },
                ],
            },
            NumericSheet = new() { Param = Enumerable.Range(0, 15).Select(_ => new WeatherInfo.NumericParam { low = 10, middle = 30, high = 60, overhigh = 80, More = 90 }).ToList() },
            GroupSheet = new() { Param = [new() { StateGroup = State.SunnyAndCloudyGroup, StateType = [State.SunnyAndCloudy, State.CloudyAndSunny] }] },
            HighTouchSheet = new() { Param = highTouch ?? [] },
            TomorrowConciergeSheet = new() { Param = tomorrow ?? [] },
            RandomSheet = new() { Param = random ?? [] },
        };
        // Registering under the checker's own path makes the lookup find this table instead of the
        // shipped one, so a test calls this before its first question to the checker.
        ExcelLoader.RegisterExcel(ExcelLoader.WeatherInfoPath, table);
    }

    /// <summary>Stores today's forecast of Area1 as answered for the option's area.</summary>
    private static void StoreToday(WeatherRig rig, string dayTelop, string slotTelop, string? temper = "20", string? prob = "50", DateTime? day = null)
    {
        // The default day follows the rig's clock, so a test that moves to another day must set
        // rig.Now before storing.
        var d = day ?? rig.Now.Date;
        // The temperatures are fixed: against UseTable's thresholds 70 is always More and 5 is
        // always Low, which the tests on TemperatureHighest and TemperatureLowest count on.
        rig.Area1.SetElementDays([new WeatherElement_Day { Date = d.ToString("yyyy-MM-dd"), Telop = dayTelop, MaxTemper = "70", MinTemper = "5", UpdateTime = "2026/04/01 5:00:00" }], true);
        // k runs from 0 to 7 and gives the slots 00:00, 03:00 and so on to 21:00. They share one
        // telop, so the current slot and the later ones report the same weather whatever the hour.
        rig.Area1.SetElementHours(Enumerable.Range(0, 8).Select(k => new WeatherElement_Hour
        {
            Datetime = d.AddHours(3 * k).ToString(WeatherConnect.DateFormat), Telop = slotTelop, Temper = temper, Probability = prob, WindSpeed = "3",
        }), false);
        // The area code is what ties the data to the option's area. When the two codes differ the
        // current weather yields tag 4, as if no forecast were there.
        foreach (var kind in new[] { WeatherConnect.ConnectType.Daily, WeatherConnect.ConnectType.Hourly }) rig.Area1.GetConnectInfo(kind)!.AreaCode = "6200";
    }

    /// <summary>
    /// With an empty record the map is still filled: each category is present with None, so readers
    /// can index it without a missing key. Tag 4 stands for no weather effect, and names come back
    /// as null.
    /// </summary>
    [Fact]
    public void Without_stored_forecasts_every_category_is_none()
    {
        using var rig = new WeatherRig(Morning);
        UseTable(random: [Talk("WEA_ANY", [Category.CurrentWeather], [State.AllType])]);
        var checker = WeatherChecker.Instance;
        checker.UpdateWeatherTypeList_All(false, true);
        Assert.Equal(27, checker.WeatherTypes.Count); // every category but personality and time
        Assert.All(checker.WeatherTypes.Values, s => Assert.Equal(State.None, s));
        Assert.Equal(4, checker.GetCurrentWeatherTag(true));
        Assert.Equal(4, checker.GetCurrentWeatherTag(false));
        Assert.Null(checker.GetWeatherName(Category.TodayAll, false, true));
        Assert.False(checker.HasTemperature(0, false, true));
        // an AllType row of a filled category is taken even with nothing stored
        Assert.Equal("WEA_ANY", checker.ChoiceRandomTalkKeyName());
        Assert.True(rig.Log.Any("今日のデータは所持してません"));
    }

    /// <summary>
    /// The counterpart of the AllType row above: this row asks for Sunny, the state is None, so no
    /// row is left and the fixed fallback key is returned.
    /// </summary>
    [Fact]
    public void Without_a_taken_row_the_random_talk_key_is_the_none_key()
    {
        using var rig = new WeatherRig(Morning);
        UseTable(random: [Talk("WEATHER_SUNNY", [Category.CurrentWeather], [State.Sunny])]);
        Assert.Equal(WeatherChecker.NoRandomTalkKey, WeatherChecker.Instance.ChoiceRandomTalkKeyName());
    }

    /// <summary>
    /// The thresholds are inclusive upper bounds: 10 is still Low and 60 still High. 70 is More
    /// although it lies below the table's overhigh (80) and More (90). Text that is not a whole
    /// number, such as 5.5, an empty text or null gives None and no exception.
    /// </summary>
    [Theory]
    [InlineData("5", State.Low)]
    [InlineData("10", State.Low)]
    [InlineData("20", State.Middle)]
    [InlineData("50", State.High)]
    [InlineData("60", State.High)]
    [InlineData("70", State.More)]
    [InlineData("", State.None)]
    [InlineData("5.5", State.None)]
    [InlineData(null, State.None)]
    public void Numbers_are_classed_against_their_threshold_row(string? value, State expected)
    {
        using var rig = new WeatherRig(Morning);
        UseTable();
        var checker = WeatherChecker.Instance;
        // The value is handed in directly, so no stored forecast is needed here.
        checker.SetNumeric(Category.RainyPercentNoon, WeatherInfo.Numeric.NumericValue.RainyPercentNoon, value);
        Assert.Equal(expected, checker.WeatherTypes[Category.RainyPercentNoon]);
    }

    /// <summary>
    /// Tags 0 to 3 belong to plain sunny, rainy, cloudy and snowy. A mixed telop such as 101 has a
    /// name but no effect, so it gets 4, and so does a telop that is unknown or not a number.
    /// </summary>
    [Theory]
    [InlineData("100", 0, "晴れ")]
    [InlineData("300", 1, "雨")]
    [InlineData("200", 2, "くもり")]
    [InlineData("400", 3, "雪")]
    [InlineData("101", 4, "晴れ時々くもり")]
    [InlineData("999", 4, null)]
    [InlineData("abc", 4, null)]
    public void The_current_slot_gives_the_effect_kind_and_the_day_its_name(string telop, int tag, string? name)
    {
        using var rig = new WeatherRig(Morning);
        UseTable();
        StoreToday(rig, telop, telop);
        var checker = WeatherChecker.Instance;
        Assert.Equal(tag, checker.GetCurrentWeatherTag(true));
        Assert.Equal(name, checker.GetWeatherName(Category.TodayAll, false, true));
        // Names exist for whole days; the current slot has none, even though its telop is stored.
        Assert.Null(checker.GetWeatherName(Category.CurrentWeather, false, true));

        // stored for another area than the options name: no weather effect
        rig.Option.SetWeatherArea(0, "4410");
        Assert.Equal(4, checker.GetCurrentWeatherTag(true));
    }

    [Fact]
    public void The_state_map_follows_todays_and_tomorrows_elements()
    {
        using var rig = new WeatherRig(Morning);
        UseTable();
        // Day and slots get different telops, which shows the source of each state: TodayAll reads
        // the day element (300, Rainy), while CurrentWeather and TodayNightLater read the slots
        // (101, SunnyAndCloudy).
        StoreToday(rig, "300", "101", temper: "20", prob: "50");
        var checker = WeatherChecker.Instance;
        checker.UpdateWeatherTypeList_All(false, true);
        var map = checker.WeatherTypes;
        Assert.Equal(State.Rainy, map[Category.TodayAll]);
        Assert.Equal(State.More, map[Category.TemperatureHighest]);
        Assert.Equal(State.Low, map[Category.TemperatureLowest]);
        Assert.Equal(State.SunnyAndCloudy, map[Category.TodayNightLater]);
        Assert.Equal(State.High, map[Category.RainyPercentNight]);
        Assert.Equal(State.SunnyAndCloudy, map[Category.CurrentWeather]);
        Assert.Equal(State.Middle, map[Category.CurrentTemperature]);
        // Tomorrow stays None because elements were stored for today alone; today's data must not
        // stand in for it.
        Assert.Equal(State.None, map[Category.TomorrowAll]);
        // A group holds just the states its row lists, so plain Sunny is not part of
        // SunnyAndCloudyGroup.
        Assert.True(checker.CheckGroup(State.SunnyAndCloudyGroup, State.SunnyAndCloudy));
        Assert.False(checker.CheckGroup(State.SunnyAndCloudyGroup, State.Sunny));
        Assert.True(checker.HasTemperature(0, false, true));
    }

    [Fact]
    public void The_high_touch_comment_stays_for_the_day_and_is_chosen_again_after_new_data_or_on_the_next_day()
    {
        using var rig = new WeatherRig(Morning);
        UseTable(highTouch:
        [
            Comment("晴れA", Category.TodayAll, State.Sunny),
            Comment("晴れB", Category.TodayAll, State.Sunny),
            Comment("グループ", Category.CurrentWeather, State.SunnyAndCloudyGroup),
            Comment("雨", Category.TodayAll, State.Rainy),
            Comment("何でも", Category.TodayAll, State.AllType),
        ]);
        StoreToday(rig, "100", "100");
        var checker = WeatherChecker.Instance;
        // The scripted draws make the choice exact. 0 takes the first sunny row and 1 the second.
        // The repeated call in between must not draw, or the 1 would be used up before the choice
        // that follows the event.
        RandomGen.Scripted = new Queue<int>([0, 1, 0]);
        Assert.Equal("晴れA", checker.GetOrChoiceHighTouchTalkComment());
        Assert.Equal("晴れA", checker.GetOrChoiceHighTouchTalkComment());
        Assert.True(rig.Log.Any("ハイタッチコメント再利用"));

        // an answer for Area1 makes the next call choose again
        WeatherConnect.WeatherConnectEvent.Invoke(new WeatherConnect.ConnectEventData
        {
            ConnType = WeatherConnect.ConnectType.Hourly, LocParam = new WeatherData.LocationSetting(WeatherData.LocationEnum.Area1, "6200"),
        });
        Assert.True(checker.ChoiceHightouchComment);
        Assert.Equal("晴れB", checker.GetOrChoiceHighTouchTalkComment());

        // the next day the slots say sunny-and-cloudy through the group; the AllType row is only a fallback
        rig.Now = Morning.AddDays(1);
        StoreToday(rig, "999", "101", day: rig.Now.Date);
        Assert.Equal("グループ", checker.GetOrChoiceHighTouchTalkComment());

        rig.Now = Morning.AddDays(2);
        // Day and slots are both unknown now, so neither the sunny rows nor the group row match
        // and the AllType row is what remains.
        StoreToday(rig, "999", "999", day: rig.Now.Date);
        Assert.Equal("何でも", checker.GetOrChoiceHighTouchTalkComment());
    }

    [Fact]
    public void Tomorrows_comment_and_a_row_of_several_conditions_needs_them_all()
    {
        using var rig = new WeatherRig(Morning);
        UseTable(
            tomorrow: [Comment("明日は晴れ", Category.TomorrowAll, State.Sunny)],
            random:
            [
                Talk("BOTH", [Category.CurrentWeather, Category.TemperatureHighest], [State.Rainy, State.More]),
                Talk("NOT_BOTH", [Category.CurrentWeather, Category.TemperatureHighest], [State.Rainy, State.Low]),
                Talk("TIME", [Category.CurrentTime, Category.CurrentWeather], [State.Time_9_12, State.AllType]),
            ]);
        // Today and tomorrow are stored by two calls, and the second must leave today's elements
        // in place: the BOTH row still needs today's rain and today's high of 70.
        StoreToday(rig, "100", "300");
        StoreToday(rig, "100", "300", day: Morning.Date.AddDays(1));
        var checker = WeatherChecker.Instance;
        Assert.Equal("明日は晴れ", checker.GetOrChoiceTommorowTalkComment());
        Assert.Equal("晴れ", checker.GetWeatherName(Category.TomorrowAll, false, true));
        // The key is drawn at random, so one call proves little. If two rows were equally likely,
        // twenty hits in a row would happen about once in a million runs. NOT_BOTH fails on its
        // second condition, as 70 is More and not Low.
        for (int i = 0; i < 20; i++) Assert.Equal("BOTH", checker.ChoiceRandomTalkKeyName());
    }

    [Fact]
    public void The_characters_personality_picks_the_comment_and_is_checked_by_name()
    {
        using var rig = new WeatherRig(Morning);
        // The texts of one row are indexed by personality: 0 reads the first, 1 the second.
        UseTable(highTouch: [new() { Comment = ["普通", "従者"], Category = [Category.TodayAll], Type = [State.Sunny] }]);
        StoreToday(rig, "100", "100");
        var chara = Kuon.Data.Save.SaveSystem.Instance!.SaveData!.CharacterData;
        chara.Personality = 1;
        var checker = WeatherChecker.Instance;
        Assert.Equal("従者", checker.GetOrChoiceHighTouchTalkComment());
        Assert.True(checker.CheckPersonality(null, Category.Personality, State.Servant));
        Assert.False(checker.CheckPersonality(null, Category.Personality, State.Normal));
        Assert.False(checker.CheckPersonality(null, Category.TodayAll, State.Servant));

        // a personality the row has no text for reads the first text
        chara.Personality = 5;
        // Without this flag the comment already chosen for the day would be reused and the new
        // personality would not show.
        checker.ChoiceHightouchComment = true;
        Assert.Equal("普通", checker.GetOrChoiceHighTouchTalkComment());
    }

    /// <summary>
    /// UseTable is not called here, so names, comments and keys come from the shipped table. The
    /// day answers and the slot answer arrive through separate requests, and both must be finished
    /// before the checker is asked.
    /// </summary>
    [Fact]
    public void The_shipped_table_maps_a_loopback_forecast_to_talk()
    {
        using var rig = new WeatherRig(Morning);
        rig.Reply("daily", ForecastSamples.Daily("2026-04-01", telop: "100"), "today");
        rig.Reply("daily", ForecastSamples.Daily("2026-04-02", telop: "300"), "tomorrow");
        rig.Reply("hour3", ForecastSamples.Hour3("2026-04-01", telop: "100"));
        var daily = WeatherAccesser.Instance.UpdateWeatherDataDaily(WeatherData.LocationEnum.Area1);
        var hourly = WeatherAccesser.Instance.UpdateWeatherDataHourly(WeatherData.LocationEnum.Area1);
        rig.WaitUntil(() => daily.IsDone() && hourly.IsDone);

        var checker = WeatherChecker.Instance;
        Assert.Equal(0, checker.GetCurrentWeatherTag(true));
        Assert.Equal("晴れ", checker.GetWeatherName(Category.TodayAll, false, true));
        Assert.False(string.IsNullOrEmpty(checker.GetWeatherName(Category.TomorrowAll, false, true)));
        Assert.False(string.IsNullOrEmpty(checker.GetOrChoiceHighTouchTalkComment()));
        Assert.Equal("WEATHER_SUNNY", checker.ChoiceRandomTalkKeyName());
    }
}
