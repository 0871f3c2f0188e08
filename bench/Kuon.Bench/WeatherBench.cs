/*
 * Times reading a forecast answer from JSON text and applying it to one location that the class
 * holds, for the daily and the 3-hourly shape. Setup builds the 3-hourly text and applies both
 * answers once, and each benchmark call then reapplies the same text to that same location. The
 * returned count gives BenchmarkDotNet a result to consume, so the work is not optimised away.
 */
using BenchmarkDotNet.Attributes;
using Kuon.Weather;

namespace Kuon.Bench;

/// <summary>Reading one forecast answer and merging it into a location whose lists are already full.</summary>
[MemoryDiagnoser]
public class WeatherBench
{
    private const string Daily = """
        {"date":"2026-04-01","time":"05:00:00","areaCode":"6200","daily":{"date":"2026-04-01","telop":"100","wDescription":"晴れ",
         "minTemp":"8","maxTemp":"18","probPrecip":[{"time":"00-06","prob":"10"},{"time":"06-12","prob":"20"},{"time":"12-18","prob":"50"},{"time":"18-24","prob":"30"}]}}
        """;

    private string hour3 = "";
    private WeatherLocation location = new();

    [GlobalSetup]
    public void Setup()
    {
        // Sixteen slots three hours apart over two days: i = 9 gives 2026-04-02 at 03:00, as 9 / 8
        // and 9 % 8 are both 1.
        var weather = string.Join(",", Enumerable.Range(0, 16).Select(i =>
            $$"""{"date":"2026-04-0{{1 + i / 8}}","time":"{{3 * (i % 8):00}}:00","telop":"100","wDescription":"晴れ","ranking":"2" }"""));
        var temp = string.Join(",", Enumerable.Range(0, 16).Select(i =>
            $$"""{"date":"2026-04-0{{1 + i / 8}}","time":"{{3 * (i % 8):00}}:00","value":"{{10 + i}}" }"""));
        // With two dollar signs a doubled brace belongs to an interpolation, so the literal
        // closing braces at the end need the space between them.
        hour3 = $$"""{"date":"2026-04-01","time":"05:00:00","areaCode":"6200","hour3":{"fromDateTime":"a","toDateTime":"b","weather":[{{weather}}],"temp":[{{temp}}] } }""";
        location = new WeatherLocation();
        ForecastAnswer.Read(hour3, WeatherConnect.ConnectType.Hourly).ApplyTo(location, WeatherConnect.ConnectType.Hourly);
        ForecastAnswer.Read(Daily, WeatherConnect.ConnectType.Daily).ApplyTo(location, WeatherConnect.ConnectType.Daily);
    }

    [Benchmark(Description = "daily answer: read and merge")]
    public int DailyAnswer()
    {
        var a = ForecastAnswer.Read(Daily, WeatherConnect.ConnectType.Daily);
        a.ApplyTo(location, WeatherConnect.ConnectType.Daily);
        return location.ElemHours.Count;
    }

    [Benchmark(Description = "3-hourly answer of 16 slots: read and merge")]
    public int HourlyAnswer()
    {
        var a = ForecastAnswer.Read(hour3, WeatherConnect.ConnectType.Hourly);
        a.ApplyTo(location, WeatherConnect.ConnectType.Hourly);
        return location.ElemHours.Count;
    }
}
