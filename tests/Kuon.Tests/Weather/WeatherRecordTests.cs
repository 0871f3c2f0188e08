/*
 * Holds the rules by which forecasts are merged into a location, judged current or stale, matched
 * to the chosen area and written to the save. Tests of merging and of the saved form build a bare
 * WeatherLocation or WeatherData. Those that depend on the time, the options or the save engine
 * first create a WeatherRig, because the queries, even the static ones, take the current time from
 * its clock. Moving rig.Now is therefore enough to turn the same stored data from current to
 * stale. The area tests count on 6200 being the rig's first option area.
 */
using System.Globalization;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Json;
using Kuon.Engine.Platform;
using Kuon.Weather;
using static Kuon.Weather.WeatherConnect;

namespace Kuon.Tests.Weather;

/// <summary>The forecast record: merges and caps, the update hours, the queries, the area rules, its saved form.</summary>
public sealed class WeatherRecordTests
{
    /// <summary>
    /// Lies inside the 09:00 slot, not on a slot boundary, so the slot test also shows the rounding
    /// down.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 4, 1, 9, 30, 0);

    /// <summary>
    /// The fixed 05:00 update stamp is what the latestOnly queries judge, so a test's clock decides
    /// whether such a day is current.
    /// </summary>
    private static WeatherElement_Day Day(string date, string? telop = "100", string? prob = "10") =>
        new() { Date = date, Telop = telop, Probability = prob, UpdateTime = "2026/04/01 5:00:00" };

    /// <summary>
    /// Slots are keyed by date and time in the app's own DateFormat, where days and week days carry
    /// a date only.
    /// </summary>
    private static WeatherElement_Hour Slot(DateTime at) =>
        new() { Datetime = at.ToString(DateFormat, CultureInfo.InvariantCulture), Telop = "100", UpdateTime = "2026/04/01 5:00:00" };

    private static WeatherElement_WeekDay Week(DateTime at, string? prob = "30") =>
        new() { Date = at.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Telop = "200", Probability = prob };

    /// <summary>
    /// The merged counts have to stay above the caps. With a cap at or over its count, TakeLast
    /// would return everything and the row would no longer test the trimming.
    /// </summary>
    [Theory]
    [InlineData(WeatherElement.TimeStep.Day, 5, WeatherLocation.DayCount)]
    [InlineData(WeatherElement.TimeStep.Hour, 20, WeatherLocation.HourCount)]
    [InlineData(WeatherElement.TimeStep.Week, 15, WeatherLocation.WeekDayCount)]
    public void Merges_keep_the_latest_up_to_their_cap_in_date_order(WeatherElement.TimeStep step, int merged, int kept)
    {
        var loc = new WeatherLocation();
        var start = new DateTime(2026, 4, 1);
        // newest first, so only sorting puts them in order
        var times = Enumerable.Range(0, merged).Select(i => step == WeatherElement.TimeStep.Hour ? start.AddHours(3 * i) : start.AddDays(i)).Reverse().ToList();
        List<DateTime> stored;
        switch (step)
        {
            case WeatherElement.TimeStep.Day:
                loc.SetElementDays(times.Select(t => Day(t.ToString("yyyy-MM-dd"))), true);
                stored = loc.ElemDays.Select(e => WeatherData.StringToDateTime(e.Date)).ToList();
                break;
            case WeatherElement.TimeStep.Hour:
                loc.SetElementHours(times.Select(Slot), false);
                stored = loc.ElemHours.Select(e => WeatherData.StringToDateTime(e.Datetime)).ToList();
                break;
            default:
                loc.SetElementWeekDays(times.Select(t => Week(t)), true);
                stored = loc.ElemWeekDays.Select(e => WeatherData.StringToDateTime(e.Date)).ToList();
                break;
        }
        // Sorting comes before trimming, so the oldest dates drop out although they were handed in
        // last.
        Assert.Equal(times.OrderBy(t => t).TakeLast(kept), stored);
        Assert.True(loc.IsDirty);
    }

    [Fact]
    public void A_day_of_the_same_date_is_updated_in_place_by_the_field_rules()
    {
        var loc = new WeatherLocation();
        loc.SetElementDays([Day("2026-04-01", telop: "100", prob: "10")], true);
        // Held by reference: the later reads through this variable see the merged values only
        // because the merge writes into the same object instead of replacing it.
        var stored = loc.ElemDays[0];

        loc.SetElementDays([Day("2026-04-01", telop: "", prob: "20")], false);
        Assert.Same(stored, Assert.Single(loc.ElemDays));
        Assert.Equal(("100", "20"), (stored.Telop, stored.Probability)); // empty kept out without overriding

        loc.SetElementDays([Day("2026-04-01", telop: null, prob: "")], true);
        Assert.Equal(("100", ""), (stored.Telop, stored.Probability)); // no value never taken; an empty text is when overriding
    }

    /// <summary>
    /// Weekly fields follow another rule than daily ones. With overriding on, a null probability
    /// replaces the stored 30, whereas a day's null telop leaves the old value. Without overriding,
    /// the empty text is still kept out.
    /// </summary>
    [Fact]
    public void A_weekly_override_without_a_value_clears_the_field()
    {
        var loc = new WeatherLocation();
        var day = new DateTime(2026, 4, 3);
        loc.SetElementWeekDays([Week(day, prob: "30")], true);
        loc.SetElementWeekDays([Week(day, prob: "")], false);
        Assert.Equal("30", loc.ElemWeekDays[0].Probability);
        loc.SetElementWeekDays([Week(day, prob: null)], true);
        Assert.Null(loc.ElemWeekDays[0].Probability);
    }

    /// <summary>
    /// The rows touch both sides of the table's edges. At 00:05 the day's first time, 00:10, has
    /// not come yet, so the answer is 17:00 of the day before; 00:10 and 11:00 count from that very
    /// minute. The last row shows that stepping back a day also crosses the year.
    /// </summary>
    [Theory]
    [InlineData("2026-04-01 00:05", "2026-03-31 17:00")]
    [InlineData("2026-04-01 00:10", "2026-04-01 00:10")]
    [InlineData("2026-04-01 04:59", "2026-04-01 00:10")]
    [InlineData("2026-04-01 11:00", "2026-04-01 11:00")]
    [InlineData("2026-04-01 23:00", "2026-04-01 17:00")]
    [InlineData("2026-01-01 00:00", "2025-12-31 17:00")]
    public void The_latest_update_time_is_the_last_table_time_at_or_before_now(string now, string latest)
    {
        var n = DateTime.ParseExact(now, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        Assert.Equal(DateTime.ParseExact(latest, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            WeatherData.GetLatestTime(n, GetAppUpdatetimeList(ConnectType.Daily)));
    }

    [Fact]
    public void Data_fetched_at1059_is_current_until1100_and_service_data_of0500_until_then()
    {
        using var rig = new WeatherRig(new DateTime(2026, 4, 1, 10, 59, 59));
        // ConnectTime is when the app last fetched, while the text given to IsLatestData is when
        // the service made the data. Both are measured against the same table. At 10:59:59 the
        // last table time is no later than 05:00, so both pass; at 11:00:00 it is 11:00 and both
        // are too old.
        rig.Area1.ConnectInfo_Days.ConnectTime = WeatherAccesser.DateTimeToString(new DateTime(2026, 4, 1, 10, 59, 0));
        Assert.False(rig.Record.IsNeedConnect(WeatherData.LocationEnum.Area1, ConnectType.Daily));
        Assert.True(WeatherData.IsLatestData("2026/04/01 5:00:00", ConnectType.Daily));
        rig.Now = new DateTime(2026, 4, 1, 11, 0, 0);
        Assert.True(rig.Record.IsNeedConnect(WeatherData.LocationEnum.Area1, ConnectType.Daily));
        Assert.False(WeatherData.IsLatestData("2026/04/01 5:00:00", ConnectType.Daily));
        Assert.True(rig.Record.IsNeedConnect(WeatherData.LocationEnum.Area1, ConnectType.Weekly)); // never fetched
    }

    [Fact]
    public void Day_queries_count_whole_days_from_the_clocks_date()
    {
        // One minute before midnight the entry for 2 April is day 1, and at midnight it becomes
        // day 0. Counting elapsed hours instead of calendar dates would fail here.
        using var rig = new WeatherRig(new DateTime(2026, 4, 1, 23, 59, 0));
        rig.Area1.SetElementDays([Day("2026-04-02")], true);
        // Needed for the queries with checkArea on, which compare this code with the area in the
        // options. The positional arguments are the day, latestOnly and checkArea.
        rig.Area1.ConnectInfo_Days.AreaCode = "6200";
        Assert.NotNull(rig.Record.GetWeatherElement_Day(1, false, true));
        Assert.Null(rig.Record.GetWeatherElement_Day(0, false, true));
        rig.Now = new DateTime(2026, 4, 2, 0, 0, 0);
        Assert.NotNull(rig.Record.GetWeatherElement_Day(0, false, true));
        Assert.Null(rig.Record.GetWeatherElement_Day(0, latestOnly: true, checkArea: true)); // yesterday's 05:00 data is stale now

        // another area in the options: the stored data is not for it
        rig.Option.SetWeatherArea(0, "4410");
        Assert.Null(rig.Record.GetWeatherElement_Day(0, false, true));
        Assert.NotNull(rig.Record.GetWeatherElement_Day(0, false, false));
    }

    [Fact]
    public void Slot_queries_match_the_exact_start()
    {
        using var rig = new WeatherRig(Morning);
        rig.Area1.SetElementHours([Slot(new DateTime(2026, 4, 1, 9, 0, 0))], false);
        // 09:30 is rounded down to the slot start 09:00 and each step adds three hours, so step 5
        // is 09:00 plus 15 hours, midnight of the next day.
        Assert.Equal(new DateTime(2026, 4, 1, 9, 0, 0), WeatherAccesser.GetHour3(0));
        Assert.Equal(new DateTime(2026, 4, 2, 0, 0, 0), WeatherAccesser.GetHour3(5));
        Assert.NotNull(rig.Record.GetWeatherElement_Hour(WeatherAccesser.GetHour3(0), false, false));
        // 12:00 is not stored, and the query gives null instead of falling back to the nearest
        // slot.
        Assert.Null(rig.Record.GetWeatherElement_Hour(WeatherAccesser.GetHour3(1), false, false));
    }

    [Fact]
    public void A_location_without_an_option_area_is_never_the_same_area()
    {
        using var rig = new WeatherRig(Morning);
        var area2 = rig.Record.GetLocationData(WeatherData.LocationEnum.Area2)!;
        area2.ConnectInfo_Hours.AreaCode = "";
        Assert.False(rig.Record.IsSameArea(WeatherData.LocationEnum.Area2, ConnectType.Hourly));
        // With 6200 on both sides the areas match; the match must end once the option is cleared,
        // though the stored code stays.
        rig.Area1.ConnectInfo_Hours.AreaCode = "6200";
        Assert.True(rig.Record.IsSameArea(WeatherData.LocationEnum.Area1, ConnectType.Hourly));
        rig.Option.SetWeatherArea(0, "");
        Assert.False(rig.Record.IsSameArea(WeatherData.LocationEnum.Area1, ConnectType.Hourly));
    }

    [Fact]
    public void A_changed_area_clears_its_location_and_the_cleared_state_is_saved()
    {
        using var rig = new WeatherRig(Morning);
        // RefleshLocationData compares this stored code with the option, so without it the
        // location would be left alone, as the Area2 test shows.
        rig.Area1.LocationParam = new WeatherData.LocationSetting(WeatherData.LocationEnum.Area1, "6200");
        rig.Area1.SetElementDays([Day("2026-04-01")], true);
        SaveSystem.Instance!.Save();
        // The save finishes in the writer while frames are stepped. Waiting here gives a clean
        // starting point, so the later IsNeedSave can only come from the clearing.
        rig.WaitUntil(() => SaveSystem.Instance!.Writer!.IsIdle);
        Assert.False(rig.Record.IsNeedSave());

        rig.Option.SetWeatherArea(0, "4410");
        rig.Record.RefleshLocationData();
        Assert.Empty(rig.Area1.ElemDays);
        Assert.Equal("", rig.Area1.LocationParam.AreaCode);
        Assert.Contains(rig.Log.All, l => l.Contains("6200") && l.Contains("4410") && l.Contains("天気地域データクリア"));
        // If clearing did not mark the record as changed, the next save could leave the old area's
        // forecast on disk.
        Assert.True(rig.Record.IsNeedSave());
        SaveSystem.Instance!.Save();
        rig.WaitUntil(() => SaveSystem.Instance!.Writer!.IsIdle);

        // Read back from the file, since the record in memory would look empty even if nothing had
        // been written.
        var saved = Data.Save.SaveFixture.ReadRecord<WeatherData>(Path.Combine(rig.DataRoot, "Data", "WeatherData0"));
        Assert.Empty(saved.GetLocationData(WeatherData.LocationEnum.Area1)!.ElemDays);
    }

    [Fact]
    public void Area2_without_a_stored_code_is_left_alone()
    {
        using var rig = new WeatherRig(Morning);
        var area2 = rig.Record.GetLocationData(WeatherData.LocationEnum.Area2)!;
        area2.SetElementDays([Day("2026-04-01")], true);
        rig.Record.RefleshLocationData();
        Assert.Single(area2.ElemDays);
    }

    [Fact]
    public void The_saved_form_is_by_field_name_with_integer_enumerations()
    {
        var record = new WeatherData();
        var loc = record.GetLocationData(WeatherData.LocationEnum.Area2)!;
        loc.LocationParam = new WeatherData.LocationSetting(WeatherData.LocationEnum.Area2, "4410");
        loc.SetElementHours([Slot(new DateTime(2026, 4, 1, 6, 0, 0))], false);
        string json = FieldJson.Serialize(record);
        // The comparison is on exact text, so field names, their order and the enumeration numbers
        // are all part of the save format. Area1 is written as 0, Area2 as 1 and the hourly step
        // as 1; renumbering them would change the meaning of existing saves.
        Assert.StartsWith("""{"locAreas":[{"locationParam":{"location":0,"areaCode":""},"elemDays":[],"connInfo_Days":{"ConnectTime":"","UpdateTime":"","AreaCode":""},"elemHours":[]""", json);
        Assert.Contains("""{"locationParam":{"location":1,"areaCode":"4410"}""", json);
        Assert.Contains("""{"Step":1,"UpdateTime":"2026/04/01 5:00:00","Datetime":"2026-04-01 06:00:00","Telop":"100","Description":null""", json);
        Assert.DoesNotContain("isDirty", json);

        var back = FieldJson.Deserialize<WeatherData>(json)!;
        Assert.Equal(json, FieldJson.Serialize(back));
        // The changed flag is not part of the JSON, so a record just read starts with nothing to
        // save.
        Assert.False(back.IsNeedSave());
    }

    /// <summary>
    /// The rows damage different levels: a null list with the second location absent, null
    /// locations, a null element beside a good one with a null text, and no locations at all.
    /// Reading has to fill each gap, because the loop below uses both locations without checks.
    /// </summary>
    [Theory]
    [InlineData("""{"locAreas":[{"elemDays":null}]}""")]
    [InlineData("""{"locAreas":[null,null,{}]}""")]
    [InlineData("""{"locAreas":[{"elemDays":[null,{"Date":"2026-04-01"}],"connInfo_Days":{"ConnectTime":null}},{}]}""")]
    [InlineData("""{}""")]
    public void ADamagedRecordReadsAsTwoWholeLocations(string json)
    {
        var record = FieldJson.Deserialize<WeatherData>(json)!;
        foreach (var loc in new[] { WeatherData.LocationEnum.Area1, WeatherData.LocationEnum.Area2 })
        {
            var l = record.GetLocationData(loc)!;
            Assert.DoesNotContain(null, l.ElemDays);
            Assert.NotNull(l.ConnectInfo_Days.ConnectTime);
            Assert.NotNull(l.LocationParam);
        }
        // Count stands after the two areas and has no location, so asking for it gives null and
        // does not throw.
        Assert.Null(record.GetLocationData(WeatherData.LocationEnum.Count));
    }

    [Fact]
    public void A_record_written_under_one_locale_reads_under_another()
    {
        // Put back in the finally block, so that a failing assertion does not leave the German
        // culture set for whatever runs next on this thread.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            string json;
            using (var rig = new WeatherRig(new DateTime(2026, 12, 3, 18, 30, 0)))
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
                rig.Area1.ConnectInfo_Days.ConnectTime = WeatherAccesser.DateTimeToString(rig.Now);
                rig.Area1.ConnectInfo_Days.AreaCode = "6200";
                rig.Area1.SetElementDays([new WeatherElement_Day { Date = "2026-12-04", Telop = "100", UpdateTime = WeatherAccesser.DateTimeToString(new DateTime(2026, 12, 3, 17, 0, 0)) }], true);
                json = FieldJson.Serialize(rig.Record);
            }
            // The stamp must have this fixed shape under en-US too, whose own date form is
            // 12/3/2026. A culture-dependent format would write text that de-DE, with dots between
            // date parts, may not read back.
            Assert.Contains("2026/12/03 18:30:00", json);

            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using var later = new WeatherRig(new DateTime(2026, 12, 3, 19, 0, 0));
            var record = FieldJson.Deserialize<WeatherData>(json)!;
            // At 19:00 the last table time is 17:00. The fetch at 18:30 is later and the data's
            // 17:00 stamp is equal, so both still count as current. The record is not the rig's
            // own, but its checks use the rig's clock and options.
            Assert.False(record.IsNeedConnect(WeatherData.LocationEnum.Area1, ConnectType.Daily));
            Assert.NotNull(record.GetWeatherElement_Day(1, latestOnly: true, checkArea: true));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Element_texts_and_telop_numbers()
    {
        var d = new WeatherElement_Day { Date = "2026-04-01", UpdateTime = "u", Telop = "x", Description = "d", MaxTemper = "18", MinTemper = "8", Probability = "50" };
        Assert.Equal(("2026-04-01|u", "x|d", "18|8", "50"), (d.ToDateString(), d.ToTelopString(), d.ToTemperatureString(), d.ToProbabilityString()));
        // Opened before GetTelop, so the failure line is caught. A telop that is not a number
        // gives 0 and a log line, not an exception.
        using var log = new LogLines();
        Assert.Equal(0, d.GetTelop());
        Assert.True(log.Any("Parse失敗:Telop"));
        Assert.Equal(201, new WeatherElement_Hour { Telop = "201" }.GetTelop());
        // The service's update time comes before the connect time, the reverse of the order in
        // which the fields are set here.
        Assert.Equal("[6200]b(a)", new WeatherConnectInfo { ConnectTime = "a", UpdateTime = "b", AreaCode = "6200" }.ToString());
        Assert.Equal("Area2 4410", new WeatherData.LocationSetting(WeatherData.LocationEnum.Area2, "4410").ToString());
    }

    [Fact]
    public void Area_names_come_from_the_city_table()
    {
        // A live session is needed before the city table is loaded through ExcelLoader.
        using var s = new HeadlessSession();
        var table = Kuon.Data.Master.ExcelLoader.GetExcel<Kuon.Data.Master.CityNumberInfo>(Kuon.Data.Master.ExcelLoader.CityInfoAssetPath);
        Assert.Equal("大阪", WeatherData.GetAreaName(table, "6200"));
        // An unknown code and a missing table give the same result, and neither throws.
        Assert.Equal("", WeatherData.GetAreaName(table, "0000"));
        Assert.Equal("", WeatherData.GetAreaName(null, "6200"));
    }
}
